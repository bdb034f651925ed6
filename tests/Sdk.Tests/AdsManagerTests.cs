/*
 * Runs DefaultAdsManager from a JSON configuration down to the messages sent to a scripted native
 * network, and back up through native events to show results and analytics lines. The fixture
 * registers two things under the name AdMob: the native plugin that answers messages, and the
 * managed BridgeAdMob that builds guarded ads over the bridge. A typical test builds and
 * initializes the manager, feeds events through Native, moves the clock, then checks task results
 * and sent tags. Registration has to come before Initialize, because that is when the plugin is
 * added and the ads are built.
 */
using System.Numerics;
using QV;
using QV.Internal;

namespace Sdk.Tests;

/// <summary>A small managed plugin over the bridge ads: guarded bridge ads cached by id, as the networks build them.</summary>
sealed class BridgeAdMob : IAdMob
{
    readonly IMessageBridge _bridge;
    readonly ILogger _logger;
    /// <summary>
    /// One cache serves banners and full-screen ads alike, so an id must belong to one format.
    /// Asking for an id as a banner and then as an interstitial would find the cached banner and
    /// fail the cast.
    /// </summary>
    readonly Dictionary<string, IAd> _ads = new();
    /// <summary>
    /// Makes CreateBannerAd return null, which the manager has to treat as an ad that could not be
    /// built.
    /// </summary>
    public bool RefuseBanners;

    public BridgeAdMob(IMessageBridge bridge, ILogger logger)
    {
        _bridge = bridge;
        _logger = logger;
    }

    public Task<bool> Initialize() => Task.FromResult(true);

    public IBannerAd? CreateBannerAd(string adId, AdMobBannerAdSize adSize)
    {
        if (RefuseBanners) return null;
        return (IBannerAd)(_ads.TryGetValue(adId, out var ad) ? ad : _ads[adId] = new GuardedBannerAd(
            new DefaultBannerAd("TestBannerAd", _bridge, _logger, () => { }, "ad_mob", adId, (320, 50))));
    }

    /// <summary>
    /// Builds the ad on the first request for an id and returns the same object later; prefix and
    /// parser have no effect on a cache hit. Reuse matters because a second bridge ad with the same
    /// prefix and id would fail when registering its handlers.
    /// </summary>
    IFullScreenAd FullScreen(string prefix, string adId, Func<string, AdResult> parser) =>
        (IFullScreenAd)(_ads.TryGetValue(adId, out var ad) ? ad : _ads[adId] = new GuardedFullScreenAd(
            new DefaultFullScreenAd(prefix, _bridge, _logger, MediationManager.Instance.AdDisplayer, () => { }, parser, "ad_mob", adId)));

    public IFullScreenAd? CreateAppOpenAd(string adId) => FullScreen("TestAppOpenAd", adId, _ => AdResult.Completed);
    public IFullScreenAd? CreateInterstitialAd(string adId) => FullScreen("TestInterstitialAd", adId, _ => AdResult.Completed);
    public IFullScreenAd? CreateRewardedInterstitialAd(string adId) => FullScreen("TestRewardedInterstitialAd", adId, Rewarded);
    public IFullScreenAd? CreateRewardedAd(string adId) => FullScreen("TestRewardedAd", adId, Rewarded);

    /// <summary>
    /// The close payload carries the reward decision: the exact text true gives Completed, and
    /// other text, the empty string included, gives Canceled.
    /// </summary>
    static AdResult Rewarded(string payload) => payload == "true" ? AdResult.Completed : AdResult.Canceled;
}

public class AdsManagerTests : AdTest
{
    readonly ScriptedNetwork _network = new("TestBannerAd", "TestRewardedAd", "TestInterstitialAd", "TestAppOpenAd");
    BridgeAdMob? _plugin;
    readonly RecordingAnalytics _analytics = new();

    public AdsManagerTests()
    {
        Host.RegisterPlugin("AdMob", _ => _network);
        PluginManager.Register<IAdMob>("AdMob", (b, l, _) => _plugin = new BridgeAdMob(b, l), (b, l, _) => new BridgeAdMob(b, l));
    }

    /// <summary>
    /// Interstitials must rest 30 seconds after a completed show. The first two reload_params are
    /// the waits in seconds before the first and second retry of a failed load.
    /// </summary>
    const string TwoFormats = """
        {"networks":[{"network":"ad_mob"}],
         "ads":[{"format":"interstitial","interval":30,"instance":{"network":"ad_mob","id":"I"}},
                {"format":"rewarded","reload_params":[1,2,8],"instance":{"network":"ad_mob","id":"R"}}]}
        """;

    /// <summary>
    /// Initialize needs a frame to finish, so the frame runs before the result is read. A test that
    /// expects an ad to fail to build cannot use this helper, since it asserts a true result.
    /// </summary>
    DefaultAdsManager Started(string json)
    {
        var manager = new DefaultAdsManager(json, _analytics);
        var init = manager.Initialize();
        Frame();
        Assert.True(init.Done());
        return manager;
    }

    /// <summary>
    /// Host.Send leaves the event queued for the main thread; the frame drains the queue, so the
    /// handlers have run when this returns.
    /// </summary>
    void Native(string tag, string payload)
    {
        Host.Send(tag, payload);
        Frame();
    }

    int Sent(string tag) => Host.Calls.Count(c => c.Tag == tag);

    [Fact]
    public void The_getters_hand_out_placeholders_from_the_start()
    {
        var manager = new DefaultAdsManager(TwoFormats, _analytics);
        Assert.Same(manager.RewardedAd, manager.RewardedAd);
        Assert.Equal(AdResult.NotInitialized, manager.RewardedAd.Show().Done());
        Assert.Equal(["qv_ad format=rewarded result=not_initialized"], _analytics.Lines);
        // Creating the manager and using its placeholders must not touch the network; the plugin
        // is added by Initialize.
        Assert.DoesNotContain(Host.History, e => e.Kind == "addPlugin" && e.Name == "AdMob");
        Assert.Same(manager.Initialize(), manager.Initialize());
    }

    [Fact]
    public void An_empty_document_starts_nothing_and_leaves_every_slot_empty()
    {
        var manager = Started("{}");
        Assert.Equal(AdResult.NotInitialized, manager.InterstitialAd.Show().Done());
        Assert.False(manager.BannerAd.IsLoaded);
        Assert.False(manager.RectangleAd.Load().Done());
    }

    /// <summary>
    /// The first text is not JSON, while the other two are well-formed JSON that the configuration
    /// reader still rejects. In each case Initialize completes with true, as it does for an empty
    /// configuration.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"networks\":[{\"network\":\"unity_ads\",\"app_id\":\"G\",\"time_out\":30.0}]}")]
    [InlineData("{\"ads\":[{\"format\":\"banner\"}]}")]
    public void A_document_that_does_not_parse_gives_a_manager_without_ads_and_one_log_line(string json)
    {
        var manager = new DefaultAdsManager(json);
        var init = manager.Initialize();
        Frame();
        Assert.True(init.Done());
        Assert.Equal(AdResult.NotInitialized, manager.RewardedAd.Show().Done());
        Assert.Single(LinesOf(Engine.LogLevel.Error), l => l.StartsWith("The ads configuration could not be read"));
    }

    [Fact]
    public void Only_the_configured_formats_get_real_ads_and_each_starts_loading()
    {
        var manager = Started(TwoFormats);
        // The tag ends in the ad id, so a count of 1 shows both that this ad's load was sent and
        // that it was sent once.
        Assert.Equal(1, Sent("TestInterstitialAd_load_I"));
        Assert.Equal(1, Sent("TestRewardedAd_load_R"));
        Assert.Equal(AdResult.NotInitialized, manager.AppOpenAd.Show().Done());
        Advance(100);
        Assert.Equal(AdResult.NotInitialized, manager.RewardedInterstitialAd.Show().Done());
        Assert.False(manager.BannerAd.IsLoaded);
        manager.Initialize();
        Assert.Single(Host.History, e => e.Kind == "addPlugin" && e.Name == "AdMob");
    }

    [Fact]
    public void A_rewarded_video_goes_through_the_whole_stack_and_pays_once()
    {
        var manager = Started(TwoFormats);
        Native("TestRewardedAd_onLoaded_R", "");
        // The scripted network still answers false to isLoaded here, so this value comes from the
        // onLoaded event and not from asking the network.
        Assert.True(manager.RewardedAd.IsLoaded);
        var show = manager.RewardedAd.Show();
        Advance(10);
        Assert.Equal(1, Sent("TestRewardedAd_show_R"));
        // The rewarded video is still open, and the interstitial request ends at once as Capped.
        // Its analytics line therefore comes before the rewarded one, which is written when that
        // show ends.
        Assert.Equal(AdResult.Capped, manager.InterstitialAd.Show().Done());
        Native("TestRewardedAd_onClosed_R", "true");
        Assert.Equal(AdResult.Completed, show.Done());
        // One load came from Initialize and the second from the end of the show, which fetches the
        // next video.
        Assert.Equal(2, Sent("TestRewardedAd_load_R"));
        Assert.Equal(["qv_ad format=interstitial result=capped", "qv_ad format=rewarded result=completed"], _analytics.Lines);
    }

    [Fact]
    public void Failed_loads_are_retried_as_the_retrier_says()
    {
        Started(TwoFormats);
        Native("TestRewardedAd_onFailedToLoad_R", "{\"code\":3,\"message\":\"no fill\"}");
        // With waits of 1 and 2 seconds, nothing is sent at 0.9 s but a load is by 1.1 s; after
        // the second failure nothing is sent at 1.8 s but a load is by 2.1 s. The successful load
        // ends the retries, so ten more seconds add none.
        AdvanceSeconds(0.9, 100);
        Assert.Equal(1, Sent("TestRewardedAd_load_R"));
        AdvanceSeconds(0.2, 100);
        Assert.Equal(2, Sent("TestRewardedAd_load_R"));
        Native("TestRewardedAd_onFailedToLoad_R", "{\"code\":3,\"message\":\"no fill\"}");
        AdvanceSeconds(1.8, 100);
        Assert.Equal(2, Sent("TestRewardedAd_load_R"));
        AdvanceSeconds(0.3, 100);
        Assert.Equal(3, Sent("TestRewardedAd_load_R"));
        Native("TestRewardedAd_onLoaded_R", "");
        AdvanceSeconds(10, 100);
        Assert.Equal(3, Sent("TestRewardedAd_load_R"));
    }

    [Fact]
    public void A_banner_set_up_early_is_placed_flipped_when_its_network_banner_arrives()
    {
        Host.ViewSize = () => (1080, 1920);
        var manager = new DefaultAdsManager("""
            {"networks":[{"network":"ad_mob"}],"ads":[{"format":"banner","instance":{"network":"ad_mob","id":"B"}}]}
            """, _analytics);
        // This is still a placeholder. It must keep the settings made below and replay them on the
        // real banner once Initialize has built it.
        var banner = manager.BannerAd;
        banner.IsVisible = true;
        banner.Anchor = new Vector2(0.5f, 0);
        banner.Position = new Vector2(540, 0);
        manager.Initialize();
        Frame();
        var sent = Host.Calls.Where(c => c.Tag.StartsWith("TestBannerAd_")).Select(c => c.Tag + " " + c.Message);
        // The view is 1920 high, so y 0 becomes 1920 and anchor y 0 becomes 1. The anchor is sent
        // while the reference point is still (0, 0): 0 - 0.5 * 320 = -160 and 0 - 50 = -50. The
        // position then gives 540 - 160 = 380 and 1920 - 50 = 1870. Load comes last, so the banner
        // is placed before it is fetched.
        Assert.Equal([
            "TestBannerAd_setVisible_B true",
            "TestBannerAd_setPosition_B {\"x\":-160,\"y\":-50}",
            "TestBannerAd_setPosition_B {\"x\":380,\"y\":1870}",
            "TestBannerAd_load_B ",
        ], sent);
    }

    [Fact]
    public void A_format_that_cannot_be_built_does_not_empty_the_formats_after_it()
    {
        // Registering again under the same name replaces the fixture's plugin with one that
        // returns null for banners.
        PluginManager.Register<IAdMob>("AdMob", (b, l, _) => new BridgeAdMob(b, l) { RefuseBanners = true }, (b, l, _) => new BridgeAdMob(b, l));
        var manager = new DefaultAdsManager("""
            {"networks":[{"network":"ad_mob"}],
             "ads":[{"format":"banner","instance":{"network":"ad_mob","id":"B"}},
                    {"format":"rect","instance":{"network":"facebook_ads","id":"F"}},
                    {"format":"rewarded","instance":{"network":"ad_mob","id":"R"}}]}
            """, _analytics);
        var init = manager.Initialize();
        Frame();
        // The failure is reported, and the formats that could be built still work.
        Assert.False(init.Done());
        // The banner fails because the plugin returns null, and the rect because facebook_ads is
        // not among the configured networks, which makes two log lines.
        Assert.Equal(2, LinesOf(Engine.LogLevel.Error).Count(l => l.Contains("ad could not be built")));
        Native("TestRewardedAd_onLoaded_R", "");
        var show = manager.RewardedAd.Show();
        Advance(10);
        Native("TestRewardedAd_onClosed_R", "false");
        Assert.Equal(AdResult.Canceled, show.Done());
    }

    [Fact]
    public void The_interstitial_rests_thirty_seconds_after_a_completed_show()
    {
        var manager = Started(TwoFormats);
        Native("TestInterstitialAd_onLoaded_I", "");
        var first = manager.InterstitialAd.Show();
        Advance(10);
        Native("TestInterstitialAd_onClosed_I", "");
        Assert.Equal(AdResult.Completed, first.Done());
        // Reports the next ad as loaded, so that the interval is what holds back the show below.
        Native("TestInterstitialAd_onLoaded_I", "");
        AdvanceSeconds(10, 100);
        Assert.Equal(AdResult.Capped, manager.InterstitialAd.Show().Done());
        // 10 s plus 21 s passes the 30 s interval, so the next show is let through.
        AdvanceSeconds(21, 500);
        var later = manager.InterstitialAd.Show();
        Advance(10);
        // The capped request never reached the network, so the two shows sent are the first and
        // the last.
        Assert.Equal(2, Sent("TestInterstitialAd_show_I"));
        Native("TestInterstitialAd_onClosed_I", "");
        Assert.Equal(AdResult.Completed, later.Done());
    }
}
