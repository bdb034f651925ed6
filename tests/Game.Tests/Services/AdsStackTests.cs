/*
 * Drives the game's ads manager and controller against simulated ad networks, and checks which
 * callback answers a request, which analytics events go out and what the overlay shows. A test
 * normally starts a manager through Start, steps the fake clock until ads have loaded, then asks
 * for a show and waits for the answer. Answers collect in calls and analytics in events, both
 * fresh for each test because xUnit builds a new instance of the class every time. The overlay and
 * the conversion counters are static, so they are reset before and after each test.
 */
using Engine;
using Game.Foundation.Startup;
using Game.Services;
using Game.Services.Ads;
using Game.Services.Analytics;
using Platform.Native;
using Platform.Native.Networks;
using AdResult = QV.AdResult;

namespace Game.Tests.Services;

/// <summary>The game's ads service over the SDK and the four simulated networks, on the fake clock.</summary>
public sealed class AdsStackTests : GameFixture
{
    readonly EventLog events = new();
    readonly List<string> calls = new();

    public AdsStackTests()
    {
        AdOverlay.Reset();
        ConversionManager.Reset();
        QV.PluginManager.InitializePlugins();
        ServiceLocator.AddService<IAnalyticsManager>(events);
    }

    public override void Dispose()
    {
        // Clears the static state again, so a viewer script or counter set by this test cannot
        // reach a class that does not reset it for itself.
        AdOverlay.Reset();
        ConversionManager.Reset();
        base.Dispose();
    }

    static AdNetworks Networks => NativeHost.Current.AdNetworks;

    /// <summary>
    /// The document is handed to the SDK's own locator, not the game's, and before Initialize,
    /// which needs it to choose the networks. With the default "{}" the built-in document is used.
    /// </summary>
    MultiAdsManager Start(string remote = "{}")
    {
        QV.ServiceLocator.Provide(new FixedRemoteConfig(remote));
        var manager = new MultiAdsManager();
        ServiceLocator.AddService<IMultiAdsManager>(manager);
        manager.Initialize();
        return manager;
    }

    /// <summary>
    /// Goes through the controller rather than the manager. The callbacks add different words to
    /// one list, so a test sees both which outcome came and whether a second one followed.
    /// </summary>
    void Ask() => MultiAdsController.GetInstance().ShowRewardedAd(null, null, "scene_playing", "free_three_cards",
        () => calls.Add("no video"), () => calls.Add("reward"), () => calls.Add("close"));

    [Fact]
    public void The_built_in_document_gives_a_rewarded_video_that_pays_only_once_watched_to_the_end()
    {
        var manager = Start();
        Assert.True(FrameUntil(manager.IsRewardedVideoAvailable));
        // AppsFlyer is filtered out because it is a plugin but not one of the ad networks. Sorting
        // keeps the check independent of the order in which the networks came up.
        Assert.Equal(["AdMob", "FacebookAds", "IronSource", "UnityAds"], NativeHost.Current.Plugins.Where(p => p != "AppsFlyer").Order());

        Ask();
        Assert.True(FrameUntil(() => AdOverlay.Current != null));
        Assert.Equal(AdShowKind.Rewarded, AdOverlay.Current!.Kind);
        // The video is on screen but nothing is paid yet; the reward comes only after more frames
        // have played it to the end.
        Assert.Empty(calls);
        Assert.True(FrameUntil(() => calls.Count > 0));
        Assert.Equal(["reward"], calls);
        // The milestone event appears because the counter was reset, which makes this video number
        // 1. Both conversions go out before watch_done.
        Assert.Equal(["track_watch watch_show", "conversion_watched_ad", "conversion_watched_ad_1_times", "track_watch watch_done"], events.Lines);
        Assert.False(manager.IsLocked);
    }

    [Fact]
    public void Closing_the_video_early_pays_nothing()
    {
        var manager = Start();
        Assert.True(FrameUntil(manager.IsRewardedVideoAvailable));
        AdOverlay.Script = AdViewerScript.CloseAt(1);
        Ask();
        Assert.True(FrameUntil(() => calls.Count > 0));
        Assert.Equal(["close"], calls);
        Assert.Equal(["track_watch watch_show", "track_watch watch_cancel"], events.Lines);
        // The counter moves only for a video that pays, so an early close does not bring the next
        // milestone nearer.
        Assert.Equal(0, ConversionManager.Data.NumWatchAd);
    }

    [Fact]
    public void With_every_network_unable_to_fill_the_request_ends_in_no_video_after_the_wait()
    {
        // Set before Start, so the loads made during start-up already find nothing.
        Networks.ForAll(s => s.NoFill = true);
        var manager = Start();
        Seconds(2);
        Assert.False(manager.IsRewardedVideoAvailable());
        double start = Now;
        Ask();
        Assert.True(FrameUntil(() => calls.Count > 0));
        Assert.Equal(["no video"], calls);
        // With no ad ready the request is held for about 3.5 s before it gives up; 0.1 s either
        // side leaves room for whole frames.
        Assert.InRange(Now - start, 3.4, 3.6);
        Assert.Empty(events.Sent);
        Assert.Null(AdOverlay.Current);
    }

    [Fact]
    public void A_show_asked_while_another_runs_is_answered_at_once_as_capped_and_the_first_still_answers()
    {
        var manager = Start();
        Assert.True(FrameUntil(manager.IsRewardedVideoAvailable));
        var results = new List<string>();
        manager.ShowRewardedVideoAd(r => results.Add("first " + r));
        Assert.True(manager.IsLocked);
        manager.ShowRewardedVideoAd(r => results.Add("second " + r));
        // No frame has run since the second call, so its answer came from inside the call itself
        // and stands first in the list.
        Assert.Equal(["second " + AdResult.Capped], results);
        Assert.True(FrameUntil(() => results.Count == 2));
        Assert.Equal("first " + AdResult.Completed, results[1]);
        Assert.False(manager.IsLocked);
    }

    [Fact]
    public void A_click_on_a_shown_ad_sends_the_clicked_conversion()
    {
        var manager = Start();
        Assert.True(FrameUntil(manager.IsRewardedVideoAvailable));
        AdOverlay.Script = new AdViewerScript(ClickAfter: 1);
        Ask();
        Assert.True(FrameUntil(() => calls.Count > 0));
        Assert.Contains("conversion_clicked_ad", events.Lines);
    }

    [Fact]
    public void A_malformed_remote_document_goes_to_the_sdk_unchanged_and_start_up_goes_on_without_ads()
    {
        // The array is left open, so the text cannot be parsed as JSON. Initialize must still
        // finish, with the problem logged and no network plugin started.
        var manager = Start("{\"networks\": [");
        Assert.True(manager.IsInitialized);
        Assert.Contains(Errors, e => e.Contains("ads configuration"));
        Seconds(2);
        Assert.False(manager.IsRewardedVideoAvailable());
        Assert.DoesNotContain(NativeHost.Current.Plugins, p => p != "AppsFlyer");
    }

    [Fact]
    public void A_remote_document_other_than_the_default_is_used_in_place_of_the_built_in_one()
    {
        var manager = Start("""
            { "networks": [ { "network": "unity_ads", "app_id": "1", "time_out": 10 } ],
              "ads": [ { "format": "rewarded", "instance": { "network": "unity_ads", "id": "Rewarded_Android" } } ] }
            """);
        Assert.True(FrameUntil(() => NativeHost.Current.Plugins.Contains("UnityAds")));
        // The extra two seconds give any other network time to appear, so the equality below also
        // shows that none did.
        Seconds(2);
        Assert.Equal(["UnityAds"], NativeHost.Current.Plugins.Where(p => p != "AppsFlyer"));
    }

    [Fact]
    public void Without_a_remote_configuration_the_built_in_document_is_used()
    {
        // Start is not used because it would provide a remote configuration. The error expected
        // below names the key that could not be looked up.
        var manager = new MultiAdsManager();
        manager.Initialize();
        Assert.True(FrameUntil(manager.IsRewardedVideoAvailable));
        Assert.Contains(Errors, e => e.Contains("ads_config_v2"));
    }

    [Fact]
    public void Hides_set_the_sdk_ads_invisible_and_nothing_is_shown()
    {
        var manager = Start();
        Assert.True(FrameUntil(() => manager.HasBannerAd()));
        manager.ShowBannerAd();
        // The overlay is checked only after a couple of frames, both for showing and for hiding,
        // since the change is applied as frames run.
        Frames(2);
        Assert.NotEmpty(AdOverlay.Banners);
        MultiAdsController.GetInstance().HideBannerAd();
        Frames(2);
        Assert.Empty(AdOverlay.Banners);
    }
}
