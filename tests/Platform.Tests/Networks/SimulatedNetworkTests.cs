/*
 * Checks the simulated ad networks through the same string-based bridge calls and callback tags
 * the game uses. A typical test adds a network's plugin, creates and loads an ad, shows it on the
 * overlay and compares the messages that come back. Two sources of time are involved: the fake
 * clock drives start, load and retry delays, while frames of the headless game drive a running
 * show. Host and overlay are shared by the process, so both are replaced or reset around each
 * test.
 */
using System.Text.Json;
using Engine;
using Microsoft.Extensions.Time.Testing;
using Platform.Native;
using Platform.Native.Networks;

namespace Platform.Tests.Networks;

public sealed class SimulatedNetworkTests : IDisposable
{
    sealed class Receiver : IMessageBridgeCallback
    {
        public readonly List<(string Tag, string Message, int Thread)> Got = new();

        public void callCpp(string tag, string message)
        {
            lock (Got) Got.Add((tag, message, Environment.CurrentManagedThreadId));
        }

        public (string Tag, string Message)[] Messages
        {
            // Returns a copy taken under the lock, so later deliveries cannot alter it during an
            // assertion. The thread id is left out so that the pairs compare directly with
            // expected ones.
            get { lock (Got) return Got.Select(g => (g.Tag, g.Message)).ToArray(); }
        }
    }

    readonly FakeTimeProvider _clock = new();
    readonly NativeHost _host;
    readonly Receiver _receiver = new();
    readonly HeadlessHost _game;

    public SimulatedNetworkTests()
    {
        Log.ConsoleLevel = LogLevel.Error + 1;
        _game = new HeadlessHost();
        // The overlay is static, so a show, script or banner left by an earlier test could
        // otherwise leak into this one.
        AdOverlay.Reset();
        _host = NativeHost.Install(new NativeHost(_clock));
        NativeMessageBridge.initialize(_receiver);
    }

    public void Dispose()
    {
        AdOverlay.Reset();
        _game.Dispose();
        NativeHost.Install(new NativeHost());
    }

    static string Call(string tag, string message = "") => NativeMessageBridge.call(tag, message);

    /// <summary>
    /// The serializer escapes the inner message, so JSON can be passed as the message text.
    /// </summary>
    static string Request(string callbackTag, string message) =>
        JsonSerializer.Serialize(new Dictionary<string, string> { ["callback_tag"] = callbackTag, ["message"] = message });

    (string Tag, string Message)[] Settle(double seconds = 0)
    {
        // Advancing makes delayed answers due, and the wait then lets the native thread hand them
        // over. The result holds everything since the receiver was last cleared, not just what is
        // new, so tests clear it first or look at the last entry. With 0 seconds it collects what
        // is already due.
        _clock.Advance(TimeSpan.FromSeconds(seconds));
        Assert.True(_host.WaitForDeliveries());
        return _receiver.Messages;
    }

    void Add(string plugin) => NativePluginManager.addPlugin(plugin);

    /// <summary>An AdMob unit of a kind, created and loaded.</summary>
    string LoadedAdMob(string kind, string prefix, string id = "U")
    {
        Add("AdMob");
        Assert.Equal("true", Call("AdMobBridgeCreate" + kind + "Ad", id));
        Call(prefix + "_load_" + id);
        Settle(0.5);
        Assert.Equal("true", Call(prefix + "_isLoaded_" + id));
        // Clears the load report, so a test's expected list starts with the show.
        _receiver.Got.Clear();
        return id;
    }

    [Fact]
    public void A_start_is_answered_later_on_its_reply_tag_from_the_native_thread()
    {
        Add("AdMob");
        Assert.Equal("", Call("AdMobBridgeInitialize", Request("AdMobBridgeInitialize0", "")));
        // The start takes 0.2 seconds on the clock: nothing has come after 0.1, and the answer is
        // there after another 0.1.
        Assert.Empty(Settle(0.1));
        var got = Settle(0.1);
        Assert.Equal([("AdMobBridgeInitialize0", "true")], got);
        Assert.NotEqual(Environment.CurrentManagedThreadId, _receiver.Got[0].Thread);
        Assert.True(_host.AdNetworks.AdMob.Started);
    }

    [Fact]
    public void A_load_is_reported_after_the_load_delay_and_never_inside_the_call()
    {
        Add("FacebookAds");
        Assert.Equal("true", Call("FacebookAdsBridgeCreateRewardedAd", "R"));
        Call("FacebookRewardedAd_load_R");
        // Asking straight after the load proves it did not finish inside the call. The report then
        // comes at 0.5 seconds, not at 0.4.
        Assert.Equal("false", Call("FacebookRewardedAd_isLoaded_R"));
        Assert.Empty(Settle(0.4));
        Assert.Equal([("FacebookRewardedAd_onLoaded_R", "")], Settle(0.1));
        Assert.Equal("true", Call("FacebookRewardedAd_isLoaded_R"));
    }

    /// <summary>
    /// No fill gives code 3 and offline gives code 2. The malformed case is the no-fill payload cut
    /// after 15 of its 30 characters, so it breaks off inside a key.
    /// </summary>
    [Theory]
    [InlineData("NoFill", "{\"code\":3,\"message\":\"No fill\"}")]
    [InlineData("Offline", "{\"code\":2,\"message\":\"Network error\"}")]
    [InlineData("Malformed+NoFill", "{\"code\":3,\"mess")]
    public void A_load_that_cannot_fill_fails_with_a_code_and_message(string switches, string payload)
    {
        var s = _host.AdNetworks.AdMob.Switches;
        // Matched by substring because the combined case has to turn on both no fill and malformed
        // payloads.
        s.NoFill = switches.Contains("NoFill");
        s.Offline = switches == "Offline";
        s.MalformedPayloads = switches.Contains("Malformed");
        Add("AdMob");
        Call("AdMobBridgeCreateInterstitialAd", "I");
        Call("AdMobInterstitialAd_load_I");
        Assert.Equal([("AdMobInterstitialAd_onFailedToLoad_I", payload)], Settle(0.5));
        Assert.Equal("false", Call("AdMobInterstitialAd_isLoaded_I"));
    }

    [Fact]
    public void Switches_for_silence_duplicates_offline_starts_and_refused_creates()
    {
        var s = _host.AdNetworks.AdMob.Switches;
        Add("AdMob");
        s.RefuseCreate = true;
        Assert.Equal("false", Call("AdMobBridgeCreateRewardedAd", "R"));
        Assert.Equal("false", Call("AdMobBridgeCreateBannerAd", "{\"adId\":\"B\",\"adSize\":0}"));
        s.RefuseCreate = false;
        Assert.Equal("true", Call("AdMobBridgeCreateRewardedAd", "R"));

        // A minute of clock time brings neither the start's answer nor the load's. The exact pair
        // expected further down also shows that the silenced load is not reported later.
        s.NeverAnswer = true;
        Call("AdMobBridgeInitialize", Request("AdMobBridgeInitialize0", ""));
        Call("AdMobRewardedAd_load_R");
        Assert.Empty(Settle(60));

        s.NeverAnswer = false;
        s.DuplicateAnswers = true;
        Call("AdMobRewardedAd_load_R");
        Assert.Equal([("AdMobRewardedAd_onLoaded_R", ""), ("AdMobRewardedAd_onLoaded_R", "")], Settle(0.5));

        _receiver.Got.Clear();
        s.Offline = true;
        Call("AdMobBridgeInitialize", Request("AdMobBridgeInitialize1", ""));
        Assert.Equal([("AdMobBridgeInitialize1", "false")], Settle(0.2));
    }

    /// <summary>
    /// A null time means that the viewer watches to the end. Closing a rewarded ad at 2 seconds
    /// pays nothing and closing at 6 pays, while the kinds without a reward close with no payload.
    /// </summary>
    [Theory]
    [InlineData("Rewarded", "AdMobRewardedAd", null, "true")]
    [InlineData("Rewarded", "AdMobRewardedAd", 2f, "false")]
    [InlineData("RewardedInterstitial", "AdMobRewardedInterstitialAd", 6f, "true")]
    [InlineData("Interstitial", "AdMobInterstitialAd", null, "")]
    [InlineData("AppOpen", "AdMobAppOpenAd", 0.5f, "")]
    public void A_show_runs_on_the_overlay_until_the_viewer_closes_it(string kind, string prefix, float? closeAfter, string payload)
    {
        var id = LoadedAdMob(kind, prefix);
        AdOverlay.Script = new AdViewerScript(closeAfter);
        Call(prefix + "_show_" + id);
        var show = AdOverlay.Current!;
        Assert.Equal("AdMob", show.Network);
        Assert.Equal(kind.StartsWith("Rewarded"), show.IsRewarded);
        // Showing uses up the loaded ad, so another show needs another load.
        Assert.Equal("false", Call(prefix + "_isLoaded_" + id));
        // Without a close time the show lasts for its countdown plus the viewer's linger; the
        // extra 0.1 leaves room for the frame that closes it.
        _game.RunSeconds((closeAfter ?? show.Countdown + AdViewerScript.Linger) + 0.1);
        Assert.Null(AdOverlay.Current);
        Assert.Equal([(prefix + "_onClosed_" + id, payload)], Settle());
    }

    [Fact]
    public void A_click_is_reported_without_ending_the_show_and_the_countdown_counts_down()
    {
        var id = LoadedAdMob("Rewarded", "AdMobRewardedAd");
        AdOverlay.Script = new AdViewerScript(ClickAfter: 1f);
        Call("AdMobRewardedAd_show_" + id);
        Assert.Equal(5, AdOverlay.Current!.SecondsLeft);
        _game.RunSeconds(1.5);
        // After 1.5 of 5 seconds, 3.5 remain, and the counter shows 4 because it rounds up.
        Assert.Equal(4, AdOverlay.Current!.SecondsLeft);
        Assert.Equal([("AdMobRewardedAd_onClicked_U", "")], Settle());
        _game.RunSeconds(4.5);
        Assert.Null(AdOverlay.Current);
        // The receiver was not cleared, so the click appears again ahead of the close; a second
        // click report would fail the comparison.
        Assert.Equal([("AdMobRewardedAd_onClicked_U", ""), ("AdMobRewardedAd_onClosed_U", "true")], Settle());
    }

    [Fact]
    public void A_player_in_the_window_closes_the_ad_and_early_closing_pays_nothing()
    {
        var id = LoadedAdMob("Rewarded", "AdMobRewardedAd");
        AdOverlay.Interactive = true;
        try
        {
            Call("AdMobRewardedAd_show_" + id);
            // In interactive mode no script ends the show: it is still open after 30 seconds, long
            // past the countdown, until Close is called.
            _game.RunSeconds(30);
            Assert.NotNull(AdOverlay.Current);
            AdOverlay.Close();
            Assert.Equal([("AdMobRewardedAd_onClosed_U", "true")], Settle());

            _receiver.Got.Clear();
            Call("AdMobRewardedAd_load_U");
            Settle(0.5);
            Call("AdMobRewardedAd_show_U");
            // 4.5 seconds fall short of the five-second countdown, so this close reports false.
            _game.RunSeconds(4.5);
            AdOverlay.Close();
            Assert.Equal(("AdMobRewardedAd_onClosed_U", "false"), Settle().Last());
        }
        finally
        {
            // The flag is static, so it is put back even when an assertion throws.
            AdOverlay.Interactive = false;
        }
    }

    [Fact]
    public void A_show_that_cannot_run_fails_to_show()
    {
        var id = LoadedAdMob("Interstitial", "AdMobInterstitialAd");
        Call("AdMobBridgeCreateRewardedAd", "R");
        Call("AdMobRewardedAd_show_R");
        // Both refusals carry code 4, and the message tells them apart: here the ad was created
        // but not loaded.
        Assert.Equal([("AdMobRewardedAd_onFailedToShow_R", "{\"code\":4,\"message\":\"The ad is not ready\"}")], Settle());

        Call("AdMobRewardedAd_load_R");
        Settle(0.5);
        _receiver.Got.Clear();
        Call("AdMobInterstitialAd_show_" + id);
        // No frames run between the two shows, so the interstitial is still open and blocks this
        // one. The check that follows shows that a refused show does not use up the loaded ad.
        Call("AdMobRewardedAd_show_R");
        Assert.Equal([("AdMobRewardedAd_onFailedToShow_R", "{\"code\":4,\"message\":\"Another ad is showing\"}")], Settle());
        Assert.Equal("true", Call("AdMobRewardedAd_isLoaded_R"));
    }

    /// <summary>
    /// The test makes no load call: starting the network triggers the first fetch, and closing a
    /// show triggers the next. The start takes 0.2 seconds and each fetch another 0.5.
    /// </summary>
    [Fact]
    public void IronSource_loads_rewarded_videos_itself_and_again_after_each_show()
    {
        Add("IronSource");
        Assert.Equal("false", Call("IronSourceBridgeHasRewardedAd"));
        Call("IronSourceBridgeInitialize", Request("IronSourceBridgeInitialize0", "key1"));
        Assert.Equal([("IronSourceBridgeInitialize0", "true")], Settle(0.2));
        Assert.Equal("key1", _host.AdNetworks.IronSource.AppKey);
        Assert.Equal(("IronSourceBridgeOnRewardedAdLoaded", ""), Settle(0.5).Last());
        Assert.Equal("true", Call("IronSourceBridgeHasRewardedAd"));

        _receiver.Got.Clear();
        // One second is before the end of the countdown, so the close below reports false.
        AdOverlay.Script = AdViewerScript.CloseAt(1);
        Call("IronSourceBridgeShowRewardedAd", "DefaultRewardedVideo");
        Assert.Equal("ironSource", AdOverlay.Current!.Network);
        Assert.Equal("false", Call("IronSourceBridgeHasRewardedAd"));
        _game.RunSeconds(1.1);
        Assert.Equal([("IronSourceBridgeOnRewardedAdClosed", "false")], Settle());
        Assert.Equal(("IronSourceBridgeOnRewardedAdLoaded", ""), Settle(0.5).Last());
    }

    [Theory]
    [InlineData("no fill")]
    [InlineData("offline")]
    public void IronSource_keeps_fetching_a_rewarded_video_after_a_spell_without_fill(string spell)
    {
        Add("IronSource");
        var network = _host.AdNetworks.IronSource;
        void Set(bool on)
        {
            if (spell == "no fill") network.Switches.NoFill = on;
            else network.Switches.Offline = on;
        }
        Call("IronSourceBridgeInitialize", Request("IronSourceBridgeInitialize0", "key1"));
        Settle(0.2);
        // The spell begins after the start is answered but before the first fetch completes, so
        // that fetch already fails.
        Set(true);
        Settle(0.5);
        Assert.Equal("false", Call("IronSourceBridgeHasRewardedAd"));
        // One more retry falls within the spell, which shows that the network goes on after a
        // single failure.
        Settle(network.RewardedRetryDelay.TotalSeconds);
        Assert.Equal("false", Call("IronSourceBridgeHasRewardedAd"));

        Set(false);
        Settle(network.RewardedRetryDelay.TotalSeconds);
        // The retry delay starts a new fetch, and this half second lets it complete.
        Settle(0.5);
        Assert.Equal("true", Call("IronSourceBridgeHasRewardedAd"));
        // Exactly one load report means that the failed attempts were not announced as loaded.
        Assert.Single(_receiver.Messages, m => m.Tag == "IronSourceBridgeOnRewardedAdLoaded");
    }

    [Fact]
    public void IronSource_interstitials_load_on_request_and_fail_without_fill()
    {
        Add("IronSource");
        // No initialize call comes first: here interstitials load as soon as the plugin is added,
        // and on request, unlike the rewarded videos.
        Call("IronSourceBridgeLoadInterstitialAd");
        Assert.Equal([("IronSourceBridgeOnInterstitialAdLoaded", "")], Settle(0.5));
        Assert.Equal("true", Call("IronSourceBridgeHasInterstitialAd"));
        Call("IronSourceBridgeShowInterstitialAd", "I");
        _game.RunSeconds(1);
        Assert.Equal(("IronSourceBridgeOnInterstitialAdClosed", ""), Settle().Last());

        _receiver.Got.Clear();
        _host.AdNetworks.IronSource.Switches.NoFill = true;
        Call("IronSourceBridgeLoadInterstitialAd");
        Assert.Equal([("IronSourceBridgeOnInterstitialAdFailedToLoad", "{\"code\":3,\"message\":\"No fill\"}")], Settle(0.5));
        // No rewarded video has been fetched in this test, so the show fails at once with the
        // network's own message.
        Call("IronSourceBridgeShowRewardedAd", "R");
        Assert.Equal(("IronSourceBridgeOnRewardedAdFailedToShow", "{\"code\":4,\"message\":\"No ads to show\"}"), Settle().Last());
    }

    [Theory]
    [InlineData(null, "true")]
    [InlineData(1f, "false")]
    public void Unity_loads_on_request_and_its_close_says_rewarded_as_a_json_boolean(float? closeAfter, string rewarded)
    {
        Add("UnityAds");
        Call("UnityAdsBridgeInitialize", Request("UnityAdsBridgeInitialize0", "{\"gameId\":\"G\",\"testModeEnabled\":false}"));
        Settle(0.2);
        Assert.Equal(("G", false), (_host.AdNetworks.UnityAds.GameId, _host.AdNetworks.UnityAds.TestMode));
        _receiver.Got.Clear();
        Call("UnityAdsBridgeLoadRewardedAd", Request("UnityAdsBridgeLoadRewardedAd0", "R"));
        Assert.Equal("false", Call("UnityAdsBridgeHasRewardedAd", "R"));
        // A successful load reports twice, first on the request's callback tag and then as an
        // event that carries the ad id.
        Assert.Equal([("UnityAdsBridgeLoadRewardedAd0", "true"), ("UnityAdsBridgeOnLoaded", "R")], Settle(0.5));
        Assert.Equal("true", Call("UnityAdsBridgeHasRewardedAd", "R"));

        _receiver.Got.Clear();
        AdOverlay.Script = new AdViewerScript(closeAfter);
        Call("UnityAdsBridgeShowRewardedAd", "R");
        Assert.Equal("Unity Ads", AdOverlay.Current!.Network);
        // Six seconds cover both cases, the close after one second and the full view.
        _game.RunSeconds(6);
        // The reward is an unquoted boolean inside a JSON object here, where the other networks
        // send it as the whole message text.
        Assert.Equal([("UnityAdsBridgeOnClosed", "{\"ad_id\":\"R\",\"rewarded\":" + rewarded + "}")], Settle());
    }

    [Fact]
    public void Unity_reports_a_load_without_fill_as_false_and_a_show_of_nothing_as_failed()
    {
        _host.AdNetworks.UnityAds.Switches.NoFill = true;
        Add("UnityAds");
        Call("UnityAdsBridgeLoadRewardedAd", Request("UnityAdsBridgeLoadRewardedAd0", "R"));
        // Unity's failed load is a plain false on the callback tag, with no error code and no
        // separate event.
        Assert.Equal([("UnityAdsBridgeLoadRewardedAd0", "false")], Settle(0.5));
        Call("UnityAdsBridgeShowRewardedAd", "R");
        Assert.Equal(("UnityAdsBridgeOnFailedToShow", "{\"ad_id\":\"R\",\"message\":\"Placement not ready\"}"), Settle().Last());
    }

    /// <summary>
    /// The second case expects a width of 450, which equals the view width set in the test, while
    /// the others have fixed sizes. Size 3 is the one case expected to be marked as a rectangle.
    /// </summary>
    [Theory]
    [InlineData("AdMob", "AdMobBridge", "AdMobBannerAd", 3, true, 300, 250)]
    [InlineData("FacebookAds", "FacebookAdsBridge", "FacebookBannerAd", 0, false, 450, 50)]
    [InlineData("IronSource", "IronSourceBridge", "IronSourceBannerAd", 0, false, 320, 50)]
    [InlineData("UnityAds", "UnityAdsBridge", "UnityBannerAd", 0, false, 320, 50)]
    public void A_banner_is_on_screen_at_its_place_only_once_loaded_and_visible(string plugin, string bridge, string prefix,
        int size, bool rectangle, int width, int height)
    {
        _host.ViewSize = () => (450, 800);
        Add(plugin);
        // Banners are created from a JSON object with id and size, where the other ad kinds in
        // these tests take a bare id.
        Assert.Equal("true", Call(bridge + "CreateBannerAd", "{\"adId\":\"B\",\"adSize\":" + size + "}"));
        Assert.Equal("{\"width\":" + width + ",\"height\":" + height + "}", Call(bridge + "GetBannerAdSize", size.ToString()));
        Call(prefix + "_setPosition_B", "{\"x\":10,\"y\":700}");
        Call(prefix + "_setVisible_B", "true");
        // Visible but not yet loaded puts nothing on screen. The visibility is remembered, so the
        // banner appears when its load completes without being set again.
        Assert.Empty(AdOverlay.Banners);
        Call(prefix + "_load_B");
        Assert.Equal([(prefix + "_onLoaded_B", "")], Settle(0.5));
        var banner = Assert.Single(AdOverlay.Banners);
        Assert.Equal((10f, 700f, (float)width, (float)height, rectangle), (banner.X, banner.Y, banner.Width, banner.Height, banner.Rectangle));
        // Invokes the overlay's click hook directly, and the click comes back on the banner's own
        // tag.
        banner.Clicked();
        Assert.Equal((prefix + "_onClicked_B", ""), Settle().Last());
        Call(prefix + "_setVisible_B", "false");
        Assert.Empty(AdOverlay.Banners);
    }
}
