/*
 * Supplies stand-alone doubles for ads and ad networks, plus the base class that ad tests derive
 * from. NetworkRecorder.Install registers fake network plugins; their methods call back into the
 * recorder, which logs a line in Calls and then asks its Factory or Start delegate for the answer.
 * The default Factory builds ScriptedAd objects, which log their own use and answer through
 * replaceable delegates. AdTest resets the static ad state around each test, so that one test's
 * settings do not reach the next.
 */
using System.Numerics;
using QV;
using QV.Internal;

namespace Sdk.Tests;

/// <summary>An inner ad whose answers the test controls.</summary>
class ScriptedAd : ObserverManager<AdObserver>, IFullScreenAd, IBannerAd
{
    public string Name;
    public bool Loaded;
    public int Loads;
    public int Shows;
    public readonly List<string> Calls = new();
    /// <summary>
    /// Load and Show read these delegates at call time, so a test can swap them between calls, for
    /// instance for a task that completes later.
    /// </summary>
    public Func<Task<bool>> OnLoad;
    public Func<Task<AdResult>> OnShow;
    public Vector2 SizeValue;

    public ScriptedAd(string name = "ad", bool loaded = false, AdResult showResult = AdResult.Completed)
    {
        Name = name;
        Loaded = loaded;
        // Loading fails unless a test replaces OnLoad. Neither default touches Loaded, so a test
        // that needs IsLoaded to change must set the field itself.
        OnLoad = () => Task.FromResult(false);
        OnShow = () => Task.FromResult(showResult);
    }

    public bool IsLoaded => Loaded;

    public Task<bool> Load()
    {
        // Counted and logged before the delegate runs, so the delegate sees the new count and a
        // call that throws is still recorded. Show keeps the same order.
        Loads++;
        Calls.Add("load");
        return OnLoad();
    }

    public Task<AdResult> Show()
    {
        Shows++;
        Calls.Add("show");
        return OnShow();
    }

    public bool IsVisible
    {
        // Logs the bool's text, so hiding the ad reads "visible False".
        set => Calls.Add("visible " + value);
    }

    public Vector2 Anchor
    {
        set => Calls.Add($"anchor {value.X} {value.Y}");
    }

    public Vector2 Position
    {
        set => Calls.Add($"position {value.X} {value.Y}");
    }

    public Vector2 Size
    {
        // Reads back the last size set. A test can assign SizeValue directly to give the ad a size
        // without adding a log line.
        get => SizeValue;
        set
        {
            SizeValue = value;
            Calls.Add($"size {value.X} {value.Y}");
        }
    }

    /// <summary>
    /// Invocation lookup skips the bool field Loaded, because a bool cannot be called, and binds to
    /// a method of that name. This raises the event without setting the field.
    /// </summary>
    public void RaiseLoaded() => this.Loaded();
    public void RaiseClicked() => this.Clicked();
    public void RaiseLoadResult(AdLoadResult r) => this.LoadResult(r);
}

/// <summary>Records what the ads configuration asked of the ad networks; ads come from a factory.</summary>
sealed class NetworkRecorder
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Gets the kind as "network kind" and the id, so the default ad for rewarded unit R1 on ad_mob
    /// is named "ad_mob rewarded:R1". Returning null plays a network that gives no ad.
    /// </summary>
    public Func<string, string, IAd?> Factory = (kind, id) => new ScriptedAd(kind + ":" + id);
    public Func<string, Task<bool>> Start = _ => Task.FromResult(true);

    /// <summary>
    /// The size is typed as object so that each network's own size type fits; its text goes into
    /// both the log line and the ad's kind. The request is logged even when the factory returns
    /// null or an ad that is no banner, both of which come out as null.
    /// </summary>
    public IBannerAd? Banner(string network, string id, object size)
    {
        Calls.Add($"{network} banner {id} {size}");
        return Factory(network + " banner " + size, id) as IBannerAd;
    }

    public IFullScreenAd? FullScreen(string network, string kind, string id)
    {
        Calls.Add($"{network} {kind} {id}");
        return Factory(network + " " + kind, id) as IFullScreenAd;
    }

    public Task<bool> Initialize(string network, string args)
    {
        // No space is put before args, so callers bring their own: " G False" gives "unity_ads
        // initialize G False" and an empty string gives "ad_mob initialize". The line is logged
        // before Start runs, so a start that never finishes still shows up.
        Calls.Add($"{network} initialize{args}");
        return Start(network);
    }

    /// <summary>
    /// Both delegates of each registration build a fake bound to this recorder, so whichever one is
    /// used, the calls land in the same list.
    /// </summary>
    public void Install()
    {
        PluginManager.Register<IAdMob>("AdMob", (_, _, _) => new FakeAdMob(this), (_, _, _) => new FakeAdMob(this));
        PluginManager.Register<IFacebookAds>("FacebookAds", (_, _, _) => new FakeFacebook(this), (_, _, _) => new FakeFacebook(this));
        PluginManager.Register<IIronSource>("IronSource", (_, _, _) => new FakeIronSource(this), (_, _, _) => new FakeIronSource(this));
        PluginManager.Register<IUnityAds>("UnityAds", (_, _, _) => new FakeUnity(this), (_, _, _) => new FakeUnity(this));
    }

    sealed class FakeAdMob(NetworkRecorder r) : IAdMob
    {
        public Task<bool> Initialize() => r.Initialize("ad_mob", "");
        public IBannerAd? CreateBannerAd(string adId, AdMobBannerAdSize adSize) => r.Banner("ad_mob", adId, adSize);
        public IFullScreenAd? CreateAppOpenAd(string adId) => r.FullScreen("ad_mob", "app_open", adId);
        public IFullScreenAd? CreateInterstitialAd(string adId) => r.FullScreen("ad_mob", "interstitial", adId);
        public IFullScreenAd? CreateRewardedInterstitialAd(string adId) => r.FullScreen("ad_mob", "rewarded_interstitial", adId);
        public IFullScreenAd? CreateRewardedAd(string adId) => r.FullScreen("ad_mob", "rewarded", adId);
    }

    sealed class FakeFacebook(NetworkRecorder r) : IFacebookAds
    {
        public Task<bool> Initialize() => r.Initialize("facebook_ads", "");
        public IBannerAd? CreateBannerAd(string adId, FacebookBannerAdSize adSize) => r.Banner("facebook_ads", adId, adSize);
        public IFullScreenAd? CreateInterstitialAd(string adId) => r.FullScreen("facebook_ads", "interstitial", adId);
        public IFullScreenAd? CreateRewardedAd(string adId) => r.FullScreen("facebook_ads", "rewarded", adId);
    }

    sealed class FakeIronSource(NetworkRecorder r) : IIronSource
    {
        public Task<bool> Initialize(string appKey) => r.Initialize("iron_source", " " + appKey);
        public IBannerAd? CreateBannerAd(string adId, IronSourceBannerAdSize adSize) => r.Banner("iron_source", adId, adSize);
        public IFullScreenAd? CreateInterstitialAd(string adId) => r.FullScreen("iron_source", "interstitial", adId);
        public IFullScreenAd? CreateRewardedAd(string adId) => r.FullScreen("iron_source", "rewarded", adId);
    }

    sealed class FakeUnity(NetworkRecorder r) : IUnityAds
    {
        /// <summary>
        /// Both settings go into the log line, which lets tests check the test-mode flag as the
        /// text True or False.
        /// </summary>
        public Task<bool> Initialize(string gameId, bool testModeEnabled) => r.Initialize("unity_ads", $" {gameId} {testModeEnabled}");
        public IBannerAd? CreateBannerAd(string adId, UnityBannerAdSize adSize) => r.Banner("unity_ads", adId, adSize);
        public IFullScreenAd? CreateInterstitialAd(string adId) => r.FullScreen("unity_ads", "interstitial", adId);
        public IFullScreenAd? CreateRewardedAd(string adId) => r.FullScreen("unity_ads", "rewarded", adId);
    }
}

/// <summary>Ad tests: the SDK started over the simulated native host, a fresh shared displayer, seeded chance.</summary>
public abstract class AdTest : SdkTest
{
    protected AdTest()
    {
        // The reset and the fixed seed come before StartSdk, so the SDK starts with a clean
        // displayer and repeatable random choices.
        MediationManager.Reset();
        NullAd.Random = new Random(7);
        StartSdk();
    }

    /// <summary>
    /// Puts back static values that would otherwise outlive the test, including the connectivity
    /// host, which the constructor does not set but a test may change. The base clean-up runs last.
    /// </summary>
    public override void Dispose()
    {
        MediationManager.Reset();
        NullAd.Random = Random.Shared;
        GenericFullScreenAd.ConnectivityTestHost = "example.com";
        base.Dispose();
    }
}
