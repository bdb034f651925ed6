/*
 * Drives DefaultFullScreenAd and DefaultBannerAd directly, without a manager or guard around them,
 * against a native network scripted by the test. Commands such as load and show go out as tags of
 * prefix, verb and ad id, and land in Host.Calls; answers come back as events sent through Native,
 * which runs a frame so that the ad's handlers fire. Observe turns observer callbacks into text in
 * _events, so a test can check their order. The full-screen ads share the AdDisplayer of
 * MediationManager, which is why a show of one ad affects the others.
 */
using System.Numerics;
using Platform.Native;
using QV;
using QV.Internal;

namespace Sdk.Tests;

/// <summary>A native ad network scripted by the test: answers "isLoaded" and accepts every per-ad message.</summary>
sealed class ScriptedNetwork : INativePlugin
{
    public readonly string[] Prefixes;
    public string IsLoadedReply = "false";

    public ScriptedNetwork(params string[] prefixes) => Prefixes = prefixes;

    public string Name => "ScriptedNetwork";

    public bool TryCall(string tag, string message, out string reply)
    {
        reply = tag.Contains("_isLoaded_") ? IsLoadedReply : "";
        // The added underscore makes the whole prefix count, so TestBannerAd does not also accept
        // a tag such as TestBannerAdX_load_B. Returning false tells the caller that this plugin
        // does not handle the tag.
        return Prefixes.Any(p => tag.StartsWith(p + "_"));
    }

    public void Removed() { }
}

public class BridgeAdTests : AdTest
{
    readonly ScriptedNetwork _network = new("TestBannerAd", "TestRewardedAd", "TestInterstitialAd");
    readonly List<string> _events = new();

    public BridgeAdTests()
    {
        Host.RegisterPlugin("ScriptedNetwork", _ => _network);
        // No manager is here to add the plugin, so the fixture does it before a test creates an
        // ad.
        NativePluginManager.addPlugin("ScriptedNetwork");
    }

    static AdResult Rewarded(string payload) => payload == "true" ? AdResult.Completed : AdResult.Canceled;

    /// <summary>
    /// An id can be used once per prefix within a test, since the constructor registers handlers
    /// under both. The parser is Rewarded whatever the prefix, so even a TestInterstitialAd closed
    /// with an empty payload ends as Canceled.
    /// </summary>
    DefaultFullScreenAd FullScreen(string prefix = "TestRewardedAd", string id = "U")
    {
        var ad = new DefaultFullScreenAd(prefix, PluginManager.Bridge!, PluginManager.Logger,
            MediationManager.Instance.AdDisplayer, () => { }, Rewarded, "ad_mob", id);
        Observe(ad, prefix + " " + id);
        return ad;
    }

    DefaultBannerAd Banner(int width = 320, int height = 50)
    {
        var ad = new DefaultBannerAd("TestBannerAd", PluginManager.Bridge!, PluginManager.Logger, () => { }, "ad_mob", "B",
            (width, height));
        Observe(ad, "banner");
        return ad;
    }

    /// <summary>
    /// A null error message is written as a dash, which keeps it apart from an empty one.
    /// </summary>
    void Observe(IAd ad, string name) => ad.AddObserver(new AdObserver
    {
        OnLoaded = () => _events.Add(name + " loaded"),
        OnLoadResult = r => _events.Add($"{name} result {r.Network} {r.Result} {r.ErrorCode} {r.ErrorMessage ?? "-"}"),
        OnClicked = () => _events.Add(name + " clicked"),
    });

    int Sent(string tag) => Host.Calls.Count(c => c.Tag == tag);

    void Native(string tag, string payload)
    {
        Host.Send(tag, payload);
        Frame();
    }

    [Fact]
    public void Overlapping_loads_send_one_load_and_share_the_answer()
    {
        var ad = FullScreen();
        var a = ad.Load();
        var b = ad.Load();
        // The second Load joins the one in flight instead of sending again, and a single event
        // completes both tasks.
        Assert.Equal(1, Sent("TestRewardedAd_load_U"));
        Native("TestRewardedAd_onLoaded_U", "");
        Assert.True(a.Done());
        Assert.True(b.Done());
        // The order matters: the load result is reported before the loaded event.
        Assert.Equal(["TestRewardedAd U result ad_mob True 0 -", "TestRewardedAd U loaded"], _events);
        Assert.Contains("qvkit: DefaultFullScreenAd: constructor: prefix = TestRewardedAd id = U", LinesOf(Engine.LogLevel.Info));
        Assert.Contains("qvkit: DefaultFullScreenAd: Load: prefix = TestRewardedAd id = U loading = True", LinesOf(Engine.LogLevel.Info));
    }

    [Fact]
    public void A_second_loaded_report_only_raises_loaded()
    {
        var banner = Banner();
        var load = banner.Load();
        Native("TestBannerAd_onLoaded_B", "");
        Native("TestBannerAd_onLoaded_B", "");
        Assert.True(load.Done());
        // The first report ends the pending load and so yields a result; the second finds no load
        // pending and just repeats the loaded event.
        Assert.Equal(["banner result ad_mob True 0 -", "banner loaded", "banner loaded"], _events);
    }

    [Fact]
    public void A_failed_load_reports_the_networks_code_and_message()
    {
        var ad = FullScreen();
        var load = ad.Load();
        Native("TestRewardedAd_onFailedToLoad_U", "{\"code\":3,\"message\":\"no fill\"}");
        Assert.False(load.Done());
        Assert.Equal(["TestRewardedAd U result ad_mob False 3 no fill"], _events);
        // No load is pending any more, so a repeated failure is dropped without an event, unlike a
        // repeated loaded report.
        Native("TestRewardedAd_onFailedToLoad_U", "{\"code\":3,\"message\":\"no fill\"}");
        Assert.Single(_events);
    }

    /// <summary>
    /// The cases are text that is not JSON, a missing code, a fractional code, a missing message
    /// and a message of the wrong type. The load must still end, or its callers would keep waiting.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"message\":\"m\"}")]
    [InlineData("{\"code\":1.5,\"message\":\"m\"}")]
    [InlineData("{\"code\":1}")]
    [InlineData("{\"code\":1,\"message\":7}")]
    public void A_malformed_failure_payload_still_ends_the_load(string payload)
    {
        var ad = FullScreen();
        var load = ad.Load();
        Native("TestRewardedAd_onFailedToLoad_U", payload);
        Assert.False(load.Done());
        Assert.Contains(LinesOf(Engine.LogLevel.Warning), l => l.Contains("malformed failure payload"));
        // A second load being sent shows that the failed one left no loading state behind.
        ad.Load();
        Assert.Equal(2, Sent("TestRewardedAd_load_U"));
    }

    [Fact]
    public void A_null_message_in_a_failure_is_accepted()
    {
        var ad = FullScreen();
        var load = ad.Load();
        // An explicit null counts as no message, whereas leaving the key out makes the payload
        // malformed.
        Native("TestRewardedAd_onFailedToLoad_U", "{\"code\":2,\"message\":null}");
        Assert.False(load.Done());
        Assert.Equal(["TestRewardedAd U result ad_mob False 2 -"], _events);
    }

    [Fact]
    public void IsLoaded_is_true_only_for_the_exact_reply()
    {
        var ad = FullScreen();
        Assert.False(ad.IsLoaded);
        // The comparison is case-sensitive. A changed reply takes effect at the next read, so the
        // ad asks the network instead of keeping a cached value.
        _network.IsLoadedReply = "True";
        Assert.False(ad.IsLoaded);
        _network.IsLoadedReply = "true";
        Assert.True(ad.IsLoaded);
    }

    /// <summary>
    /// An empty payload brings no reward, so the parser makes it Canceled and not Failed.
    /// </summary>
    [Theory]
    [InlineData("true", AdResult.Completed)]
    [InlineData("false", AdResult.Canceled)]
    [InlineData("", AdResult.Canceled)]
    public void A_close_ends_the_show_with_the_parsed_result(string payload, AdResult result)
    {
        var ad = FullScreen();
        var show = ad.Show();
        Assert.Equal(1, Sent("TestRewardedAd_show_U"));
        Assert.False(show.IsCompleted);
        Native("TestRewardedAd_onClosed_U", payload);
        Assert.Equal(result, show.Done());
    }

    [Fact]
    public void One_full_screen_show_is_in_flight_across_all_ads()
    {
        var rewarded = FullScreen();
        var interstitial = FullScreen("TestInterstitialAd");
        var first = rewarded.Show();
        // This Show sends nothing and takes on the result of the show already running. It ends
        // Completed although the interstitial never appeared, so that result is no proof that the
        // caller's own ad was shown.
        var second = interstitial.Show();
        Assert.Equal(0, Sent("TestInterstitialAd_show_U"));
        Native("TestRewardedAd_onClosed_U", "true");
        Assert.Equal(AdResult.Completed, first.Done());
        Assert.Equal(AdResult.Completed, second.Done());
    }

    [Fact]
    public void A_close_of_another_ad_does_not_end_the_show_on_screen()
    {
        var rewarded = FullScreen();
        var interstitial = FullScreen("TestInterstitialAd");
        var show = rewarded.Show();
        // Neither event comes from the ad on screen, so the running show stays open. Otherwise the
        // rewarded show would end with the interstitial's outcome.
        Native("TestInterstitialAd_onClosed_U", "");
        Native("TestInterstitialAd_onFailedToShow_U", "{\"code\":1,\"message\":\"m\"}");
        Assert.False(show.IsCompleted);
        Native("TestRewardedAd_onClosed_U", "false");
        Assert.Equal(AdResult.Canceled, show.Done());
        Native("TestInterstitialAd_onClosed_U", "");
        Assert.Equal(0, Sent("TestInterstitialAd_show_U"));
    }

    [Fact]
    public void A_failure_to_show_ends_the_show_failed_even_with_a_malformed_payload()
    {
        var ad = FullScreen();
        var show = ad.Show();
        Native("TestRewardedAd_onFailedToShow_U", "{\"code\":\"x\"}");
        // The result does not depend on the payload, so text that cannot be read does not leave
        // the displayer busy. The second show message below proves that it was released.
        Assert.Equal(AdResult.Failed, show.Done());
        ad.Show();
        Assert.Equal(2, Sent("TestRewardedAd_show_U"));
        Assert.Empty(_events);
    }

    [Fact]
    public void A_show_the_native_side_never_ends_gives_way_after_the_show_time_out()
    {
        var ad = FullScreen();
        var other = FullScreen("TestInterstitialAd");
        var show = ad.Show();
        // The show time-out is 120 seconds: at 119.9 the show is still open, and the last 0.1 ends
        // it as Failed.
        AdvanceSeconds(119.9, 1000);
        Assert.False(show.IsCompleted);
        AdvanceSeconds(0.1);
        Assert.Equal(AdResult.Failed, show.Done());
        var next = other.Show();
        Assert.Equal(1, Sent("TestInterstitialAd_show_U"));
        // This late close belongs to the show that timed out, and must not end the interstitial
        // now on screen.
        Native("TestRewardedAd_onClosed_U", "true");
        Assert.False(next.IsCompleted);
        Native("TestInterstitialAd_onClosed_U", "");
        Assert.Equal(AdResult.Canceled, next.Done());
    }

    [Fact]
    public void A_close_without_a_show_changes_nothing()
    {
        FullScreen();
        Native("TestRewardedAd_onClosed_U", "true");
        // With no show running there is nothing to end, and the displayer must stay idle.
        Assert.False(MediationManager.Instance.AdDisplayer.IsProcessing);
        Assert.Empty(_events);
    }

    [Fact]
    public void Clicks_are_reported_and_do_not_end_a_show()
    {
        var ad = FullScreen();
        var show = ad.Show();
        Native("TestRewardedAd_onClicked_U", "");
        Assert.Equal(["TestRewardedAd U clicked"], _events);
        Assert.False(show.IsCompleted);
        Assert.Contains("qvkit: DefaultFullScreenAd: OnClicked: prefix = TestRewardedAd id = U", LinesOf(Engine.LogLevel.Info));
    }

    [Fact]
    public void Two_ads_with_the_same_prefix_and_id_cannot_coexist()
    {
        FullScreen();
        var e = Assert.Throws<ArgumentException>(() => FullScreen());
        // The loaded handler is the first to clash, so its tag is the one named in the message.
        Assert.Equal("Failed to register handler: TestRewardedAd_onLoaded_U", e.Message);
    }

    [Fact]
    public void Banner_geometry_keeps_the_reference_point_while_anchor_and_size_change()
    {
        var banner = Banner();
        banner.Anchor = new Vector2(0.5f, 1);
        banner.Position = new Vector2(540, 1920);
        banner.Size = new Vector2(640, 100);
        banner.Anchor = new Vector2(0.5f, 1);
        banner.IsVisible = true;
        var sent = Host.Calls.Where(c => c.Tag.StartsWith("TestBannerAd_set")).Select(c => c.Tag + " " + c.Message);
        // What is sent is the reference point minus anchor times size. The anchor alone gives 0 -
        // 160 and 0 - 50; the position gives 540 - 160 = 380 and 1920 - 50 = 1870; the new size
        // gives 540 - 320 = 220 and 1920 - 100 = 1820. A size change sends the new position before
        // the size, and setting the same anchor again repeats the position.
        Assert.Equal([
            "TestBannerAd_setPosition_B {\"x\":-160,\"y\":-50}",
            "TestBannerAd_setPosition_B {\"x\":380,\"y\":1870}",
            "TestBannerAd_setPosition_B {\"x\":220,\"y\":1820}",
            "TestBannerAd_setSize_B {\"width\":640,\"height\":100}",
            "TestBannerAd_setPosition_B {\"x\":220,\"y\":1820}",
            "TestBannerAd_setVisible_B true",
        ], sent);
    }

    [Fact]
    public void Sizes_are_sent_whole_but_kept_exact()
    {
        var banner = Banner();
        banner.Size = new Vector2(320.7f, 50.2f);
        // Fractions are cut, not rounded: 320.7 is sent as 320, where rounding would give 321. The
        // property still returns what was set.
        Assert.Contains(("TestBannerAd_setSize_B", "{\"width\":320,\"height\":50}"), Host.Calls);
        Assert.Equal(new Vector2(320.7f, 50.2f), banner.Size);
    }
}
