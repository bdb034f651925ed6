/*
 * Drives rewarded ad requests through the facade and checks which callback runs, which analytics
 * events go out and when. The constructor registers a recording analytics service and a fake ads
 * service; the fake keeps the result callback of a show in its Shows list, and a test answers the
 * request by invoking it. With no video available, the facade waits about three seconds, then half
 * a second for the fade, before it answers. The tests step frames on the fake clock to hit the
 * edges of these times.
 */
using Engine;
using Game.Foundation.Startup;
using Game.Services;
using Game.Services.Ads;
using Game.Services.Analytics;
using AdResult = QV.AdResult;

namespace Game.Tests.Services;

/// <summary>The rewarded road of the ads facade over a hand-driven ads service, on the fake clock.</summary>
public sealed class AdsFacadeTests : GameFixture
{
    readonly EventLog events = new();
    readonly FakeAds ads = new();
    readonly List<string> calls = new();

    public AdsFacadeTests()
    {
        // The conversion counter outlives a test, so it is reset before and after; otherwise the
        // event for the first watched ad would depend on test order.
        ConversionManager.Reset();
        ServiceLocator.AddService<IAnalyticsManager>(events);
        ServiceLocator.AddService<IMultiAdsManager>(ads);
        // The level expected later in the Level parameter of the watch events.
        Game.Foundation.Data.DataManager.Data.CurrentLevel = 12;
    }

    public override void Dispose()
    {
        ConversionManager.Reset();
        base.Dispose();
    }

    MultiAdsController Facade => MultiAdsController.GetInstance();

    /// <summary>
    /// Sends a request whose three callbacks write to calls, with the tag in front, so that answers
    /// to overlapping requests can be told apart.
    /// </summary>
    void Ask(string tag = "", GameObject? panel = null, Image? spinner = null) =>
        Facade.ShowRewardedAd(panel, spinner, "dialog_booster", "booster_clear",
            () => calls.Add(tag + "no video"), () => calls.Add(tag + "reward"), () => calls.Add(tag + "close"));

    /// <summary>
    /// Result given, event lines expected in order, and the callback expected. An undefined value
    /// such as 42 is handled like a cancel, while the four results for an ad that could not be
    /// offered send watch_no_ads without a watch_show.
    /// </summary>
    public static TheoryData<AdResult, string[], string> Results => new()
    {
        { AdResult.Completed, ["track_watch watch_show", "conversion_watched_ad", "conversion_watched_ad_1_times", "track_watch watch_done"], "reward" },
        { AdResult.Failed, ["track_watch watch_show", "track_watch watch_cancel"], "close" },
        { AdResult.Canceled, ["track_watch watch_show", "track_watch watch_cancel"], "close" },
        { AdResult.Capped, ["track_watch watch_show", "track_watch watch_cancel"], "close" },
        { (AdResult)42, ["track_watch watch_show", "track_watch watch_cancel"], "close" },
        { AdResult.NotInitialized, ["track_watch watch_no_ads"], "close" },
        { AdResult.NotConfigured, ["track_watch watch_no_ads"], "close" },
        { AdResult.NoInternet, ["track_watch watch_no_ads"], "close" },
        { AdResult.NotLoaded, ["track_watch watch_no_ads"], "close" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Each_show_result_sends_its_watch_events_and_runs_one_callback(AdResult result, string[] lines, string callback)
    {
        ads.Available = true;
        Ask();
        var show = Assert.Single(ads.Shows);
        // Nothing may be called back until the ads service has given its result.
        Assert.Empty(calls);
        show(result);
        Assert.Equal(lines, events.Lines);
        Assert.Equal([callback], calls);
        // Compares the parameter keys in order, so a reordered event fails too.
        Assert.All(events.Sent.Where(e => e.Name == "track_watch"), e =>
            Assert.Equal(["Category", "Level", "Result"], e.Parameters.Select(p => p.Key)));
        Assert.Equal("dialog_booster", events.Value(0, "Category"));
        Assert.Equal(12, events.Value(0, "Level"));

        // A second answer to the same request must be ignored, even one that would grant a reward.
        show(AdResult.Completed);
        Assert.Single(calls);
        Assert.False(Facade.IsBusy);
    }

    [Fact]
    public void With_no_video_the_panel_shows_for_just_over_three_seconds_then_fades_and_no_video_follows_without_events()
    {
        var panel = new GameObject("Waiting");
        panel.AddComponent<Image>();
        var spinner = new GameObject("Spinner").AddComponent<Image>();
        spinner.Transform.SetParent(panel.Transform, false);
        panel.SetActive(false);

        Ask(panel: panel, spinner: spinner);
        Assert.True(panel.ActiveSelf);
        Assert.True(Facade.IsWaiting);
        double start = Now;
        Assert.True(FrameUntil(() => !Facade.IsWaiting));
        double waited = Now - start;
        // The wait ends in the first frame past three seconds: exactly 3.0 is too short, and two
        // steps over is the upper limit.
        Assert.InRange(waited, 3.0 + 1e-6, 3.0 + 2 * Host.Step);
        Assert.Empty(calls);
        // Stops two frames short of the half-second fade to show that the callback has not come
        // early; the two frames after it complete the fade.
        Seconds(0.5 - 2 * Host.Step);
        Assert.Empty(calls);
        Frames(2);
        Assert.Equal(["no video"], calls);
        Assert.False(panel.ActiveSelf);
        // A wait that ends without a video never reaches the ads service, so it counts as no watch
        // attempt.
        Assert.Empty(events.Sent);
        Assert.Empty(ads.Shows);
    }

    [Fact]
    public void A_video_that_turns_up_in_the_frame_that_crosses_three_seconds_is_too_late()
    {
        // The loop below stops when one more frame would take the progress past 3 seconds, so the
        // video arrives in the frame that ends the wait.
        Ask();
        while (Facade.WaitingProgress + (float)Host.Step <= 3f) Frame();
        Assert.True(Facade.IsWaiting);
        ads.Available = true;
        Frame();
        Assert.False(Facade.IsWaiting);
        Seconds(0.6);
        Assert.Equal(["no video"], calls);
        Assert.Empty(ads.Shows);
    }

    [Fact]
    public void A_video_that_turns_up_in_the_last_frame_within_three_seconds_is_shown()
    {
        // The loop below leaves room for exactly one more frame within 3 seconds, the last one in
        // which an arriving video still counts.
        Ask();
        while (Facade.WaitingProgress + 2 * (float)Host.Step <= 3f) Frame();
        ads.Available = true;
        Frame();
        Assert.False(Facade.IsWaiting);
        // Longer than the half-second fade, after which the show is requested.
        Seconds(0.6);
        Assert.Single(ads.Shows);
    }

    [Fact]
    public void A_video_that_loads_one_second_into_the_wait_is_shown_after_the_fade()
    {
        Ask();
        Seconds(1);
        ads.Available = true;
        Frame();
        Assert.False(Facade.IsWaiting);
        // The wait is over as soon as the video is there, but the show is held back until the fade
        // has run.
        Assert.Empty(ads.Shows);
        Seconds(0.5 - 2 * Host.Step);
        Assert.Empty(ads.Shows);
        Frames(2);
        // Assert.Single returns the stored result callback, which is then invoked to complete the
        // video.
        Assert.Single(ads.Shows)(AdResult.Completed);
        Assert.Equal(["reward"], calls);
    }

    [Fact]
    public void A_ready_video_shows_at_once_without_a_panel()
    {
        ads.Available = true;
        var panel = new GameObject("Waiting");
        panel.AddComponent<Image>();
        panel.SetActive(false);
        var spinner = new GameObject("Spinner").AddComponent<Image>();
        Ask(panel: panel, spinner: spinner);
        Assert.Single(ads.Shows);
        Assert.False(panel.ActiveSelf);
        Assert.False(Facade.IsWaiting);
    }

    /// <summary>
    /// One request is served at a time. A refusal must be answered at once, so that the second
    /// caller is not left hanging, and must not touch the callbacks of the first.
    /// </summary>
    [Fact]
    public void A_second_request_while_one_is_served_is_refused_with_its_own_close_and_the_first_keeps_its_callbacks()
    {
        ads.Available = true;
        Ask("first ");
        Ask("second ");
        Assert.Equal(["second close"], calls);
        // The watch_show belongs to the first request, the watch_cancel to the refused second one.
        Assert.Equal(["track_watch watch_show", "track_watch watch_cancel"], events.Lines);
        Single(ads.Shows)(AdResult.Completed);
        Assert.Equal(["second close", "first reward"], calls);

        // Once the first is answered the next request is served again.
        Ask("third ");
        // Two shows after three requests: the refused one never reached the ads service.
        Assert.Equal(2, ads.Shows.Count);
        ads.Shows[1](AdResult.Canceled);
        Assert.Equal(["second close", "first reward", "third close"], calls);
    }

    static T Single<T>(List<T> list) => Assert.Single(list);

    [Fact]
    public void A_second_request_during_the_wait_does_not_take_over_the_first_one()
    {
        Ask("first ");
        Seconds(1);
        Ask("second ");
        Assert.Equal(["second close"], calls);
        // Runs on until the first request's own wait ends; its answer must come after the refusal
        // and carry its own tag.
        Assert.True(FrameUntil(() => calls.Count == 2));
        Assert.Equal(["second close", "first no video"], calls);
    }

    /// <summary>
    /// Null callbacks, panel and spinner are accepted on all three ways out: a reward, a close and
    /// no video.
    /// </summary>
    [Fact]
    public void Missing_callbacks_are_skipped()
    {
        ads.Available = true;
        Facade.ShowRewardedAd(null, null, "scene_playing", "free_three_cards", null, null, null);
        ads.Shows[0](AdResult.Completed);
        Facade.ShowRewardedAd(null, null, "scene_playing", "free_three_cards", null, null, null);
        ads.Shows[1](AdResult.NotLoaded);
        ads.Available = false;
        Facade.ShowRewardedAd(null, null, "scene_playing", "free_three_cards", null, null, null);
        // There is no callback to watch here, so the end of the request is read from IsBusy.
        Assert.True(FrameUntil(() => !Facade.IsBusy));
        // The third request adds no lines, since a wait that finds no video sends no events.
        Assert.Equal(["track_watch watch_show", "conversion_watched_ad", "conversion_watched_ad_1_times", "track_watch watch_done",
            "track_watch watch_no_ads"], events.Lines);
    }

    [Fact]
    public void Without_an_ads_service_a_request_waits_and_ends_in_no_video()
    {
        // Drops the ads service that the constructor registered, then puts only the analytics
        // service back.
        ServiceLocator.Reset();
        ServiceLocator.AddService<IAnalyticsManager>(events);
        Ask();
        Assert.True(FrameUntil(() => calls.Count > 0));
        Assert.Equal(["no video"], calls);
    }

    [Fact]
    public void Interstitials_continue_before_returning_and_banners_are_never_there_but_hides_reach_the_service()
    {
        var order = new List<string>();
        Facade.ShowInterstitial("scene_menu", () => order.Add("menu"));
        Facade.ShowInterstitialWithMask(new Rect(0, 0, 1, 1), "scene_playing", () => order.Add("mask"));
        order.Add("returned");
        // Both continuations run inside the call, so "returned" comes last.
        Assert.Equal(["menu", "mask", "returned"], order);
        Assert.Empty(events.Sent);
        Assert.False(Facade.HasBannerAds());
        Assert.False(Facade.HasRectangleAd());
        Facade.HideBannerAd();
        Facade.HideRectangleAd();
        // The facade reports no banner, yet passes the hide calls on to the service once for each
        // call.
        Assert.Equal((1, 1), (ads.BannerHides, ads.RectangleHides));
        Assert.Equal(new System.Numerics.Vector2(320, 50), Facade.GetBannerSizeInPixels());
    }

    /// <summary>
    /// Without a banner, or with a dialog low enough to clear it, the shift is 0. On 450 by 800 a
    /// dialog 1500 high gives 750 + 88.9 + 20 - 711.1 = 147.8; on 800 by 1280 one 1200 high gives
    /// 90 + 20 - 40 = 70.
    /// </summary>
    [Theory]
    [InlineData(260, 450, 800, 0, 0)]
    [InlineData(260, 450, 800, 50, 0)]
    [InlineData(1500, 450, 800, 50, 1500 / 2f + 50 * 800 / 450f + 20 - 800 / 450f * 800 / 2)]
    [InlineData(300, 800, 1280, 90, 0)]
    [InlineData(1200, 800, 1280, 90, 90 + 20 - (1280 - 1200) / 2f)]
    public void The_banner_shift_clears_the_banner_or_is_zero(float dialogHeight, float width, float height, float banner, float expected)
    {
        Assert.Equal(expected, MultiAdsController.BottomShift(dialogHeight, width, height, banner), 3);
    }

    [Fact]
    public void The_facade_is_one_object_kept_across_scenes()
    {
        var facade = Facade;
        Assert.Equal(MultiAdsController.ObjectName, facade.GameObject.Name);
        // An empty scene is enough: loading it would remove a facade that was not kept across
        // scenes, and GetInstance would then return another object.
        SceneManager.Register("next", () => { });
        SceneManager.LoadScene("next");
        Frame();
        Assert.Same(facade, MultiAdsController.GetInstance());
    }
}
