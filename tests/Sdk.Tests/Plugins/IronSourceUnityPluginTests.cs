/*
 * Tests the ironSource and Unity Ads plugins, whose native messages are shared by a whole network
 * where AdMob has tags per ad. The tests create ads, let simulated time pass for loads, show them
 * through the overlay or send native events by hand, and compare results, observer lines and
 * recorded messages. Rewarded and Unity full-screen ads are asked to load and then asked again
 * once time has passed, because their first Load only tells whether an ad is ready now.
 */
using System.Numerics;
using Platform.Native.Networks;
using QV;
using QV.Internal;

namespace Sdk.Tests.Plugins;

public class IronSourceUnityPluginTests : PluginTest
{
    IIronSource IronSource => PluginManager.CreatePlugin<IIronSource>();

    IUnityAds Unity => PluginManager.CreatePlugin<IUnityAds>();

    // ---- ironSource ----

    [Fact]
    public void IronSource_starts_with_the_app_key_and_then_reports_rewarded_videos_it_loaded_itself()
    {
        var plugin = IronSource;
        var rewarded = Observe(plugin.CreateRewardedAd("DefaultRewardedVideo")!, "rewarded");
        // Before the network has started, Load answers false after a single availability query,
        // and no load message is sent.
        Assert.False(rewarded.Load().Done());
        Assert.Equal([("IronSourceBridgeHasRewardedAd", "")], CallsOf("IronSourceBridge").Where(c => !c.Tag.Contains("Initialize")));

        Assert.True(Started(plugin.Initialize("key1")));
        Assert.Equal("key1", Networks.IronSource.AppKey);
        Assert.Contains("\"message\":\"key1\"", CallsOf("IronSourceBridgeInitialize").Single().Message);
        // Once started, ironSource fetches rewarded videos itself; the loaded event arrives with
        // no load call from the plugin, which the check on LoadRewarded confirms.
        AdvanceSeconds(0.5);
        Assert.Equal(["rewarded loaded"], Events);
        Assert.DoesNotContain(Host.Calls, c => c.Tag.Contains("LoadRewarded"));
        Assert.True(rewarded.Load().Done());

        Assert.Equal(AdResult.Completed, Watch(rewarded, clickAfter: 0.5f));
        Assert.Contains("rewarded clicked", Events);
        Assert.Contains(("IronSourceBridgeShowRewardedAd", "DefaultRewardedVideo"), Host.Calls);
        // The network needs this time to fetch the next video after a show; Load then only reports
        // that it is there.
        AdvanceSeconds(0.6);
        Assert.True(rewarded.Load().Done());
        Assert.Equal(AdResult.Canceled, Watch(rewarded, closeAfter: 2));
    }

    [Fact]
    public void IronSource_interstitial_loads_through_one_pending_load_and_reports_its_result()
    {
        var plugin = IronSource;
        var ad = Observe(plugin.CreateInterstitialAd("I")!, "interstitial");
        // There is one interstitial object for the network, so another id gets the same ad.
        Assert.Same(ad, plugin.CreateInterstitialAd("other"));
        Assert.True(Loaded(ad));
        Assert.Equal(["interstitial result iron_source True 0 -", "interstitial loaded"], Events);
        // Unlike the rewarded ad, the interstitial does send a load message, and its answer
        // resolves the pending load.
        Assert.Single(CallsOf("IronSourceBridgeLoadInterstitialAd"));
        Assert.Equal(AdResult.Completed, Watch(ad, closeAfter: 0.2f));

        // Cleared so that the exact comparison below sees the failed load alone.
        Events.Clear();
        Networks.IronSource.Switches.NoFill = true;
        Assert.False(Loaded(ad));
        Assert.Equal(["interstitial result iron_source False 3 No fill"], Events);
    }

    [Fact]
    public void IronSource_interstitial_events_without_a_pending_load_give_no_load_result()
    {
        Observe(IronSource.CreateInterstitialAd("I")!, "interstitial");
        // Nobody called Load, so there is no pending load to resolve: the loaded and clicked
        // events still reach observers, but the failure produces no line at all.
        Host.Send("IronSourceBridgeOnInterstitialAdLoaded", "");
        Host.Send("IronSourceBridgeOnInterstitialAdFailedToLoad", "{\"code\":3,\"message\":\"No fill\"}");
        Host.Send("IronSourceBridgeOnInterstitialAdClicked", "");
        Frame();
        Assert.Equal(["interstitial loaded", "interstitial clicked"], Events);
    }

    [Fact]
    public void IronSource_a_malformed_failure_still_ends_the_pending_load()
    {
        Networks.IronSource.Switches.NoFill = true;
        Networks.IronSource.Switches.MalformedPayloads = true;
        var ad = Observe(IronSource.CreateInterstitialAd("I")!, "interstitial");
        Assert.False(Loaded(ad));
        // With no readable code the result carries -1. The load must still end, or its caller
        // would wait forever for a second answer.
        Assert.StartsWith("interstitial result iron_source False -1", Events.Single());
        Assert.Contains(LinesOf(Engine.LogLevel.Warning), l => l.Contains("malformed failure payload"));
    }

    [Fact]
    public void IronSource_has_one_banner_whatever_id_and_size_are_asked_next()
    {
        var plugin = IronSource;
        var banner = plugin.CreateBannerAd("B", IronSourceBannerAdSize.Banner);
        // The first call fixes both id and size; later calls return that banner, which keeps its
        // 320 by 50 even when a rectangle is asked for.
        Assert.Same(banner, plugin.CreateBannerAd("R", IronSourceBannerAdSize.Rectangle));
        Assert.Equal([("IronSourceBridgeCreateBannerAd", "{\"adId\":\"B\",\"adSize\":0}")], CallsOf("IronSourceBridgeCreate"));
        Assert.Equal(new Vector2(320, 50), banner!.Size);
    }

    [Fact]
    public void A_stray_close_from_one_network_does_not_end_another_networks_show()
    {
        var admob = PluginManager.CreatePlugin<IAdMob>().CreateRewardedAd("A")!;
        Assert.True(Loaded(admob));
        IronSource.CreateInterstitialAd("I");
        // The script closes the AdMob video early, so its true result is Canceled; a stray close
        // that paid would show up as Completed.
        AdOverlay.Script = AdViewerScript.CloseAt(1);
        var show = admob.Show();
        Frame();
        // ironSource has no rewarded object and nothing on screen: its close belongs to no show.
        Host.Send("IronSourceBridgeOnRewardedAdClosed", "true");
        Host.Send("IronSourceBridgeOnInterstitialAdClosed", "");
        Host.Send("UnityAdsBridgeOnClosed", "{\"ad_id\":\"X\",\"rewarded\":true}");
        // The Unity ad named in the close is created before the frame runs, so even a matching ad
        // object must not let it end AdMob's show.
        Unity.CreateRewardedAd("X");
        Frame();
        Assert.False(show.IsCompleted);
        WatchToClose();
        Assert.Equal(AdResult.Canceled, show.Done());
    }

    // ---- Unity Ads ----

    [Fact]
    public void Unity_starts_with_the_game_id_and_test_mode_off()
    {
        Assert.True(Started(Unity.Initialize("G", false)));
        // The start options are JSON carried as a string inside the callback envelope, which is
        // why their quotes are escaped once more.
        Assert.Contains("\"message\":\"{\\\"gameId\\\":\\\"G\\\",\\\"testModeEnabled\\\":false}\"",
            CallsOf("UnityAdsBridgeInitialize").Single().Message);
        Assert.Equal(("G", (bool?)false), (Networks.UnityAds.GameId, Networks.UnityAds.TestMode));
    }

    [Fact]
    public void Unity_load_answers_at_once_and_the_loaded_event_comes_later()
    {
        var ad = Observe(Unity.CreateRewardedAd("R")!, "rewarded");
        var load = ad.Load();
        // The first Load sends the request and answers false without waiting. The loaded event
        // follows later, with no load result line, and only then does Load give true.
        Assert.False(load.Done());
        Assert.Contains(CallsOf("UnityAdsBridgeLoadRewardedAd"), c => c.Message.Contains("\"message\":\"R\""));
        AdvanceSeconds(0.6);
        Assert.Equal(["rewarded loaded"], Events);
        Assert.True(ad.Load().Done());

        Assert.Equal(AdResult.Completed, Watch(ad));
        Assert.Contains(("UnityAdsBridgeShowRewardedAd", "R"), Host.Calls);
        // The displaying flag must be cleared by the close, otherwise the plugin would still count
        // as busy when the next ad is shown.
        Assert.False(((UnityAds)Unity).IsDisplaying);
        ad.Load();
        AdvanceSeconds(0.6);
        Assert.True(ad.Load().Done());
        Assert.Equal(AdResult.Canceled, Watch(ad, closeAfter: 2));
    }

    /// <summary>
    /// Only a JSON boolean true pays; the string "true", the number 1, a missing field and text cut
    /// off in the middle all give Canceled. Unreadable payloads must still end the show, so they
    /// fall on the unpaid side.
    /// </summary>
    [Theory]
    [InlineData("{\"ad_id\":\"R\",\"rewarded\":true}", AdResult.Completed)]
    [InlineData("{\"ad_id\":\"R\",\"rewarded\":false}", AdResult.Canceled)]
    [InlineData("{\"ad_id\":\"R\",\"rewarded\":\"true\"}", AdResult.Canceled)]
    [InlineData("{\"ad_id\":\"R\",\"rewarded\":1}", AdResult.Canceled)]
    [InlineData("{\"ad_id\":\"R\"}", AdResult.Canceled)]
    [InlineData("{\"ad_id\":\"R\",\"rewa", AdResult.Canceled)]
    [InlineData("{\"ad_id\":\"R\",\"message\":\"broken\"}", AdResult.Canceled)]
    public void Unity_pays_only_a_json_true_and_an_unreadable_close_still_ends_the_show(string payload, AdResult expected)
    {
        var ad = Unity.CreateRewardedAd("R")!;
        // The result of this first Load is ignored, as it only starts the request; the one after
        // the wait proves the ad is ready.
        ad.Load();
        AdvanceSeconds(0.6);
        Assert.True(ad.Load().Done());
        AdOverlay.Interactive = true;
        var show = ad.Show();
        Frame();
        Host.Send("UnityAdsBridgeOnClosed", payload);
        Frame();
        Assert.Equal(expected, show.Done());
        Assert.False(((UnityAds)Unity).IsDisplaying);
    }

    [Fact]
    public void Unity_a_failed_show_gives_failed_even_with_an_unreadable_payload()
    {
        var ad = Unity.CreateRewardedAd("R")!;
        ad.Load();
        AdvanceSeconds(0.6);
        Assert.True(ad.Load().Done());
        AdOverlay.Interactive = true;
        var show = ad.Show();
        Frame();
        // The message itself says that the show failed, so the result is Failed even though the
        // payload cannot be parsed.
        Host.Send("UnityAdsBridgeOnFailedToShow", "not json");
        Frame();
        Assert.Equal(AdResult.Failed, show.Done());
    }

    [Fact]
    public void Unity_interstitial_completes_whatever_rewarded_says()
    {
        var ad = Unity.CreateInterstitialAd("I")!;
        ad.Load();
        AdvanceSeconds(0.6);
        Assert.True(ad.Load().Done());
        // The early close that cancels a rewarded video still counts as Completed for an
        // interstitial.
        Assert.Equal(AdResult.Completed, Watch(ad, closeAfter: 1));
    }

    [Fact]
    public void Unity_one_id_for_both_kinds_does_not_pay_a_cancelled_rewarded_video()
    {
        var plugin = Unity;
        var interstitial = plugin.CreateInterstitialAd("U")!;
        var rewarded = Observe(plugin.CreateRewardedAd("U")!, "rewarded");
        // The cache keeps the kinds apart, so one id can hold an interstitial and a rewarded ad,
        // and each repeated call returns its own kind.
        Assert.NotSame(interstitial, rewarded);
        Assert.Same(rewarded, plugin.CreateRewardedAd("U"));
        Assert.Same(interstitial, plugin.CreateInterstitialAd("U"));

        rewarded.Load();
        AdvanceSeconds(0.6);
        // Both ads share the id U, yet the loaded event reaches the rewarded ad's observers
        // exactly once.
        Assert.Equal(["rewarded loaded"], Events);
        Assert.True(rewarded.Load().Done());
        Assert.Equal(AdResult.Canceled, Watch(rewarded, closeAfter: 1));

        interstitial.Load();
        AdvanceSeconds(0.6);
        Assert.True(interstitial.Load().Done());
        Assert.Equal(AdResult.Completed, Watch(interstitial, closeAfter: 1));
    }

    [Fact]
    public void Unity_a_loaded_event_for_a_banner_id_changes_nothing()
    {
        var banner = Observe(Unity.CreateBannerAd("B", UnityBannerAdSize.Normal)!, "banner");
        Assert.Equal([("UnityAdsBridgeCreateBannerAd", "{\"adId\":\"B\",\"adSize\":0}")], CallsOf("UnityAdsBridgeCreate"));
        Assert.Equal(("UnityAdsBridgeGetBannerAdSize", "0"), CallsOf("UnityAdsBridgeGetBannerAdSize").Single());
        // The network-wide loaded event carries only an id. One that belongs to a banner is
        // dropped, as a banner learns of its load through its own answer, which the last check
        // shows.
        Host.Send("UnityAdsBridgeOnLoaded", "B");
        Frame();
        Assert.Empty(Events);
        Assert.True(Loaded(banner));
        Assert.Equal(["banner result unity_ads True 0 -", "banner loaded"], Events);
    }
}
