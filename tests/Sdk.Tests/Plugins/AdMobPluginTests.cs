/*
 * Drives the AdMob plugin, and the Facebook one where the same rules matter, against simulated
 * networks whose switches make them fail, repeat or garble their answers. A test creates an ad
 * through the plugin, loads it with Loaded, which lets 0.6 seconds pass, and then shows it with
 * Watch or by sending the native close message itself. Outcomes are read in three places: the
 * AdResult of the show, the observer lines in Events, and the messages recorded in Host.Calls. A
 * load has to succeed before a show can, so each Watch follows a Loaded.
 */
using System.Numerics;
using Platform.Native.Networks;
using QV;

namespace Sdk.Tests.Plugins;

public class AdMobPluginTests : PluginTest
{
    /// <summary>
    /// Each read asks the manager again, yet created ads survive between reads: the shared-id test
    /// gets the same rewarded ad back from two separate reads.
    /// </summary>
    IAdMob Plugin => PluginManager.CreatePlugin<IAdMob>();

    IFacebookAds Facebook => PluginManager.CreatePlugin<IFacebookAds>();

    [Fact]
    public void Initialize_is_true_only_on_the_networks_reply_true()
    {
        var plugin = Plugin;
        Assert.Contains("AdMob", Host.Plugins);
        Assert.True(Started(plugin.Initialize()));
        // The callback tag is the message name plus a counter, 0 for this first call. The check
        // stands before the later starts because Single fails once a second message has this
        // prefix.
        Assert.Equal("{\"callback_tag\":\"AdMobBridgeInitialize0\",\"message\":\"\"}", CallsOf("AdMobBridgeInitialize").Single().Message);

        // An earlier success is not remembered: the same plugin asks again and gives false when
        // the network is offline.
        Networks.AdMob.Switches.Offline = true;
        Assert.False(Started(plugin.Initialize()));
        Host.MalformedAnswers = true;
        // The network is back online here, so only the malformed answer can make this start false.
        Networks.AdMob.Switches.Offline = false;
        Assert.False(Started(plugin.Initialize()));
    }

    [Fact]
    public void A_rewarded_ad_loads_shows_and_pays_only_when_watched_to_the_end()
    {
        var ad = Observe(Plugin.CreateRewardedAd("R")!, "rewarded");
        // The prefix matches the create messages of all ad kinds, so the exact list also proves
        // that nothing else was created.
        Assert.Equal([("AdMobBridgeCreateRewardedAd", "R")], CallsOf("AdMobBridgeCreate"));
        Assert.IsType<GuardedFullScreenAd>(ad);
        Assert.True(Loaded(ad));
        // The fields are network, success, error code and message, with a dash for a null message.
        // The load result reaches observers before the loaded event.
        Assert.Equal(["rewarded result ad_mob True 0 -", "rewarded loaded"], Events);

        Assert.Equal(AdResult.Completed, Watch(ad, clickAfter: 1));
        Assert.Contains("rewarded clicked", Events);
        Assert.Contains(("AdMobRewardedAd_show_R", ""), Host.Calls);

        // The ad is loaded again after its first show; closing the second video after 2 seconds
        // gives Canceled and no reward.
        Assert.True(Loaded(ad));
        Assert.Equal(AdResult.Canceled, Watch(ad, closeAfter: 2));
    }

    [Fact]
    public void A_failed_load_reports_the_networks_code_and_message()
    {
        Networks.AdMob.Switches.NoFill = true;
        var ad = Observe(Plugin.CreateInterstitialAd("I")!, "interstitial");
        Assert.False(Loaded(ad));
        Assert.Equal(["interstitial result ad_mob False 3 No fill"], Events);
        // Showing an ad whose load failed ends in Failed instead of leaving the caller waiting for
        // a close that cannot come.
        Assert.Equal(AdResult.Failed, ad.Show().Done());
    }

    /// <summary>
    /// Both rewarded kinds pay only on the exact lower-case text true, so "True" and "1" count as
    /// Canceled. Interstitial and app-open ads complete on whatever the payload says, even "false".
    /// </summary>
    [Theory]
    [InlineData("Rewarded", "true", AdResult.Completed)]
    [InlineData("Rewarded", "false", AdResult.Canceled)]
    [InlineData("Rewarded", "", AdResult.Canceled)]
    [InlineData("Rewarded", "True", AdResult.Canceled)]
    [InlineData("RewardedInterstitial", "1", AdResult.Canceled)]
    [InlineData("RewardedInterstitial", "true", AdResult.Completed)]
    [InlineData("Interstitial", "false", AdResult.Completed)]
    [InlineData("AppOpen", "anything", AdResult.Completed)]
    public void A_close_payload_gives_the_kinds_result(string kind, string payload, AdResult expected)
    {
        var plugin = Plugin;
        // The kind strings also form the native tag below, so they must keep the spelling the
        // plugin listens for; the last arm serves AppOpen.
        IFullScreenAd ad = kind switch
        {
            "Rewarded" => plugin.CreateRewardedAd("U")!,
            "RewardedInterstitial" => plugin.CreateRewardedInterstitialAd("U")!,
            "Interstitial" => plugin.CreateInterstitialAd("U")!,
            _ => plugin.CreateAppOpenAd("U")!,
        };
        Assert.True(Loaded(ad));
        // In interactive mode no script closes the ad, so the message sent below is what ends the
        // show.
        AdOverlay.Interactive = true;
        var show = ad.Show();
        Frame();
        Assert.False(show.IsCompleted);
        // For the kind Rewarded the tag becomes AdMobRewardedAd_onClosed_U. The frame after it
        // delivers the message, and only then can the show task finish.
        Host.Send("AdMob" + kind + "Ad_onClosed_U", payload);
        Frame();
        Assert.Equal(expected, show.Done());
    }

    [Fact]
    public void Duplicate_answers_resolve_once_and_a_second_close_ends_no_later_show()
    {
        Networks.AdMob.Switches.DuplicateAnswers = true;
        var first = Observe(Plugin.CreateRewardedAd("R")!, "first");
        var second = Plugin.CreateInterstitialAd("I")!;
        Assert.True(Loaded(first));
        Assert.True(Loaded(second));
        // The repeated answer yields a second loaded event but no second load result, because the
        // pending load was already resolved by the first one.
        Assert.Equal(["first result ad_mob True 0 -", "first loaded", "first loaded"], Events);

        Assert.Equal(AdResult.Canceled, Watch(first, closeAfter: 1));
        AdOverlay.Interactive = true;
        var show = second.Show();
        Frame();
        // The first ad's close, sent again, must not end the interstitial on screen.
        Host.Send("AdMobRewardedAd_onClosed_R", "true");
        Frame();
        Assert.False(show.IsCompleted);
        // Only the interstitial's own close, coming from the overlay, completes its show.
        AdOverlay.Close();
        Frame();
        Assert.Equal(AdResult.Completed, show.Done());
    }

    [Fact]
    public void A_show_that_fails_on_the_native_side_gives_failed_and_frees_the_displayer()
    {
        var ad = Plugin.CreateRewardedAd("R")!;
        var other = Plugin.CreateInterstitialAd("I")!;
        Assert.True(Loaded(ad));
        Assert.True(Loaded(other));
        // The network goes offline after both loads have succeeded, so it is the show that fails
        // and not the load.
        Networks.AdMob.Switches.Offline = true;
        Assert.Equal(AdResult.Failed, Watch(ad));
        Networks.AdMob.Switches.Offline = false;
        // This show could not complete if the failed one still held the displayer, which lets one
        // full-screen ad run at a time.
        Assert.Equal(AdResult.Completed, Watch(other));
    }

    [Fact]
    public void Ads_are_cached_per_id_and_a_refused_create_is_tried_again()
    {
        var plugin = Plugin;
        var banner = plugin.CreateBannerAd("B", AdMobBannerAdSize.Normal);
        // The cache goes by id alone: the second call gets the first banner, and its different
        // size is ignored.
        Assert.Same(banner, plugin.CreateBannerAd("B", AdMobBannerAdSize.MediumRectangle));
        // An id already used for a banner gives null for an interstitial, and the list below shows
        // that no create message was sent for it.
        Assert.Null(plugin.CreateInterstitialAd("B"));
        Assert.Equal([("AdMobBridgeCreateBannerAd", "{\"adId\":\"B\",\"adSize\":0}")], CallsOf("AdMobBridgeCreate"));
        Assert.Equal([("AdMobBridgeGetBannerAdSize", "0")], CallsOf("AdMobBridgeGetBannerAdSize"));
        Assert.Equal(new Vector2(320, 50), banner!.Size);

        Networks.AdMob.Switches.RefuseCreate = true;
        Assert.Null(plugin.CreateRewardedAd("R"));
        Networks.AdMob.Switches.RefuseCreate = false;
        Assert.NotNull(plugin.CreateRewardedAd("R"));
        // A refused create is not cached as null: the second request sends a new message, which
        // makes two in all.
        Assert.Equal(2, CallsOf("AdMobBridgeCreateRewardedAd").Length);

        var rect = plugin.CreateBannerAd("M", AdMobBannerAdSize.MediumRectangle);
        // The size travels as the enum's number, 3 for MediumRectangle, and the network's reply of
        // 300 by 250 becomes the banner's Size.
        Assert.Equal(("AdMobBridgeGetBannerAdSize", "3"), CallsOf("AdMobBridgeGetBannerAdSize").Last());
        Assert.Equal(new Vector2(300, 250), rect!.Size);
    }

    [Fact]
    public void A_banner_size_reply_that_is_not_a_size_gives_no_banner()
    {
        Networks.AdMob.Switches.MalformedPayloads = true;
        // The banner needs a readable size, so a garbled size reply gives null and a warning that
        // names the message, not a banner of unknown size.
        Assert.Null(Plugin.CreateBannerAd("B", AdMobBannerAdSize.Normal));
        Assert.Contains(LinesOf(Engine.LogLevel.Warning), l => l.Contains("AdMobBridgeGetBannerAdSize"));
    }

    [Fact]
    public void A_banner_is_placed_on_screen_by_its_per_ad_messages()
    {
        Host.ViewSize = () => (450, 800);
        var banner = Observe(Plugin.CreateBannerAd("B", AdMobBannerAdSize.Normal)!, "banner");
        Assert.True(Loaded(banner));
        banner.Anchor = new Vector2(0.5f, 1);
        banner.Position = new Vector2(225, 800);
        banner.IsVisible = true;
        // Anchor is the fraction of the banner that sits on Position, while the native side wants
        // the top-left corner: x = 225 - 0.5 * 320 = 65 and y = 800 - 1 * 50 = 750.
        Assert.Equal(("AdMobBannerAd_setPosition_B", "{\"x\":65,\"y\":750}"), CallsOf("AdMobBannerAd_setPosition_B").Last());
        var view = Assert.Single(AdOverlay.Banners);
        Assert.Equal((65f, 750f, 320f, 50f, "AdMob"), (view.X, view.Y, view.Width, view.Height, view.Network));
        view.Clicked();
        // The click is reported as a native message, so observers hear of it only after a frame.
        Frame();
        Assert.Contains("banner clicked", Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_id_for_the_interstitial_and_the_rewarded_ad_does_not_pay_a_cancelled_video(bool facebook)
    {
        // The ads manager asks for the interstitial first.
        var interstitial = facebook ? Facebook.CreateInterstitialAd("U")! : Plugin.CreateInterstitialAd("U")!;
        // If the cached interstitial came back here, an early close would count as Completed and
        // pay the player, since interstitials complete on any close.
        var rewarded = facebook ? Facebook.CreateRewardedAd("U")! : Plugin.CreateRewardedAd("U")!;
        Assert.NotSame(interstitial, rewarded);
        var prefix = facebook ? "FacebookRewardedAd" : "AdMobRewardedAd";
        // The last create message proves that a rewarded ad was really made on the native side for
        // the id already in use.
        Assert.Equal((facebook ? "FacebookAdsBridgeCreateRewardedAd" : "AdMobBridgeCreateRewardedAd", "U"),
            Host.Calls.Last(c => c.Tag.Contains("CreateRewardedAd")));
        Assert.Same(rewarded, facebook ? Facebook.CreateRewardedAd("U") : Plugin.CreateRewardedAd("U"));

        Assert.True(Loaded(rewarded));
        Assert.Equal(AdResult.Canceled, Watch(rewarded, closeAfter: 1));
        Assert.Contains((prefix + "_show_U", ""), Host.Calls);
        Assert.True(Loaded(rewarded));
        Assert.Equal(AdResult.Completed, Watch(rewarded));
        Assert.True(Loaded(interstitial));
        Assert.Equal(AdResult.Completed, Watch(interstitial, closeAfter: 0.5f));
    }

    [Fact]
    public void Facebook_banner_and_rectangle_of_one_id_share_the_banner()
    {
        Host.ViewSize = () => (450, 800);
        var plugin = Facebook;
        var rect = plugin.CreateBannerAd("R", FacebookBannerAdSize.RectangleHeight250);
        Assert.Equal([("FacebookAdsBridgeCreateBannerAd", "{\"adId\":\"R\",\"adSize\":3}")], CallsOf("FacebookAdsBridgeCreate"));
        Assert.Equal(("FacebookAdsBridgeGetBannerAdSize", "3"), CallsOf("FacebookAdsBridgeGetBannerAdSize").Single());
        // The width is that of the 450-wide view and only the height, 250, comes from the size
        // asked for.
        Assert.Equal(new Vector2(450, 250), rect!.Size);
        // As with AdMob the id decides: asking for the 50-high banner returns the existing
        // rectangle without a second create message.
        Assert.Same(rect, plugin.CreateBannerAd("R", FacebookBannerAdSize.BannerHeight50));
        Assert.Single(CallsOf("FacebookAdsBridgeCreate"));
    }

    [Fact]
    public void A_facebook_rewarded_video_pays_on_the_exact_close_true()
    {
        var plugin = Facebook;
        Assert.True(Started(plugin.Initialize()));
        var ad = Observe(plugin.CreateRewardedAd("F")!, "fb");
        Assert.True(Loaded(ad));
        Assert.Equal(["fb result facebook_ads True 0 -", "fb loaded"], Events);
        Assert.Equal(AdResult.Completed, Watch(ad));
        Assert.True(Loaded(ad));
        // A video closed after 3 seconds is Canceled, although the same ad paid on its previous
        // full view.
        Assert.Equal(AdResult.Canceled, Watch(ad, closeAfter: 3));
        Assert.Equal("Facebook Audience Network", Networks.FacebookAds.DisplayName);
    }
}
