/*
 * Exercises an older set of ads classes on their own: the facade, two null services, a network
 * service without a body and the helper that retries loads. The constructor registers only the
 * event log, so a test that needs an ads service behind the facade has to add one itself. The null
 * services answer inside the call, while the helper's waits need the host's clock to be run
 * forward.
 */
using Engine;
using Game.Foundation.Startup;
using Game.Services;
using Game.Services.Ads.Dormant;
using Game.Services.Analytics;
using AdResult = QV.AdResult;

namespace Game.Tests.Services;

/// <summary>The older ads layer that nothing in the game reaches.</summary>
public sealed class DormantAdsTests : GameFixture
{
    readonly EventLog events = new();
    readonly List<string> calls = new();

    public DormantAdsTests()
    {
        ConversionManager.Reset();
        ServiceLocator.AddService<IAnalyticsManager>(events);
    }

    public override void Dispose()
    {
        ConversionManager.Reset();
        base.Dispose();
    }

    void Ask() => AdsContoller.GetInstance().ShowRewardedAd(null, null, "dialog_booster", "booster_remove",
        () => calls.Add("no video"), () => calls.Add("reward"), () => calls.Add("close"));

    [Fact]
    public void The_older_facade_fails_its_first_lookup_since_no_ads_service_is_registered()
    {
        var e = Assert.Throws<InvalidOperationException>(Ask);
        Assert.Equal("The requested service is not registered", e.Message);
        // GetInstance still works after the failure, and its game object carries the name of the
        // class.
        Assert.Equal("AdsContoller", AdsContoller.GetInstance().GameObject.Name);
    }

    [Fact]
    public void Over_the_null_service_a_video_pays_at_once_without_an_ad()
    {
        ServiceLocator.AddService<IAdsManager>(new NullAds());
        Ask();
        Assert.Equal(["reward"], calls);
        // The same events in the same order as for a video really watched; the milestone is there
        // because the counter starts at zero.
        Assert.Equal(["track_watch watch_show", "conversion_watched_ad", "conversion_watched_ad_1_times", "track_watch watch_done"], events.Lines);
        AdsContoller.GetInstance().OnClickedAds();
        Assert.Equal("conversion_clicked_interstitial", events.Lines.Last());
        Assert.False(AdsContoller.GetInstance().HasBannerAds(AdSpaceId.start_banner));
        Assert.Equal(0f, AdsContoller.GetInstance().GetBottomRemainSpaceForBannerStart(260));
    }

    [Fact]
    public void The_null_game_ads_service_completes_every_show_at_once()
    {
        var ads = new NullMultiAds();
        var results = new List<AdResult>();
        // The list's own Add is the callback. No frame is run before the check, so both answers
        // must come during the calls.
        ads.ShowRewardedVideoAd(results.Add);
        ads.ShowInterstitial(results.Add);
        Assert.Equal([AdResult.Completed, AdResult.Completed], results);
        Assert.True(ads.IsRewardedVideoAvailable() && ads.HasBannerAd() && ads.HasRectangleAd() && ads.IsInterstitialReady());
        Assert.Equal(System.Numerics.Vector2.Zero, ads.GetBannerAdSize());
    }

    [Fact]
    public void The_unfinished_network_service_raises_not_implemented()
    {
        var admob = new AdmobManager();
        // A caller gets an exception rather than a silent false or zero, so this service cannot
        // stand behind the facade as it is.
        Assert.Throws<NotImplementedException>(admob.Initialize);
        Assert.Throws<NotImplementedException>(() => admob.IsRewardedVideoAvailable());
        Assert.Throws<NotImplementedException>(() => admob.getBannerSizeInPixels(AdSpaceId.pause_banner));
    }

    [Fact]
    public void The_ad_helper_retries_a_failed_load_after_a_doubling_wait_and_resets_it_on_success()
    {
        var helper = new AdHelper();
        int loads = 0;
        helper.SetLoader(() => loads++);
        helper.Load();
        helper.LoadFailed();
        Assert.Equal(2, helper.TimeWaitForReload);
        // The two runs bracket the 2 s wait: nothing is loaded after 1.9 s, and the second load
        // has happened by 2.1 s.
        Host.RunSeconds(1.9);
        Assert.Equal(1, loads);
        Host.RunSeconds(0.2);
        Assert.Equal(2, loads);
        // A second failure in a row doubles the wait from 2 to 4. The success that follows puts it
        // back to 1, so the next failure would wait 2 again.
        helper.LoadFailed();
        Assert.Equal(4, helper.TimeWaitForReload);
        helper.LoadSuccess();
        Assert.True(helper.IsLoaded());
        Assert.Equal(1, helper.TimeWaitForReload);
        // Forty doublings from 1 would come to about a million million seconds; the wait must stop
        // at the maximum instead of growing or overflowing.
        for (int i = 0; i < 40; i++) helper.LoadFailed();
        Assert.Equal(AdHelper.MaxWaitForReload, helper.TimeWaitForReload);
    }
}
