/*
 * Tests how a JSON ads document becomes started networks and ready-made ads. Each test parses a
 * document with AdsConfig.Parse, most often through Started, which also runs Initialize on
 * simulated time, and then calls CreateAd for a format. Results are judged by the call log of
 * NetworkRecorder and by private fields read through reflection. The tests also settle when errors
 * appear: shape errors while parsing, bad numbers while building an ad, and start failures only in
 * the log.
 */
using QV;
using QV.Internal;

namespace Sdk.Tests;

public class AdsConfigTests : AdTest
{
    readonly NetworkRecorder _networks = new();

    /// <summary>
    /// The base constructor has already started the SDK by now, and the fakes are registered before
    /// a test body parses its document.
    /// </summary>
    public AdsConfigTests() => _networks.Install();

    /// <summary>
    /// Needs networks whose start completes at once, as the recorder's default does. One that hangs
    /// would leave init pending after this short step and fail the assertion; such tests call
    /// Initialize themselves.
    /// </summary>
    AdsConfig Started(string json)
    {
        var config = AdsConfig.Parse(json);
        var init = config.Initialize();
        Advance(1);
        Assert.True(init.IsCompletedSuccessfully);
        return config;
    }

    /// <summary>
    /// Reads the ad wrapped by the generic one from a private field. The name is a plain string, so
    /// renaming _ad in GenericAd breaks these tests only at run time.
    /// </summary>
    static IAd Inner(IAd generic) =>
        (IAd)typeof(GenericAd).GetField("_ad", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(generic)!;

    /// <summary>
    /// Looks on the direct base type because reflection does not return a base class's private
    /// fields from the derived type. It therefore works only for fields declared exactly one level
    /// above the object's own class.
    /// </summary>
    static T Field<T>(object o, string name) =>
        (T)o.GetType().BaseType!.GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(o)!;

    [Fact]
    public void The_example_document_starts_its_networks_in_order_and_builds_the_waterfall()
    {
        var config = Started("""
            {"networks":[{"network":"ad_mob"},{"network":"unity_ads","app_id":"G"}],
             "ads":[{"format":"rewarded","load_interval":5,"reload_params":[2,2,60],
                     "instance":[{"network":"ad_mob","id":"R1"},{"network":"unity_ads","id":"R2"}]}]}
            """);
        // The False at the end shows that test mode is off when the document does not mention it.
        Assert.Equal(["ad_mob initialize", "unity_ads initialize G False"], _networks.Calls);
        var rewarded = Assert.IsType<GenericFullScreenAd>(config.CreateAd(AdFormat.Rewarded));
        var waterfall = Assert.IsType<MultiFullScreenAd>(Inner(rewarded));
        Assert.Equal(["ad_mob rewarded:R1", "unity_ads rewarded:R2"], waterfall.Items.Select(i => ((ScriptedAd)i).Name));
        Assert.IsType<Capper>(Field<ICapper>(rewarded, "_loadCapper"));
        Assert.Equal(5f, ((Capper)Field<ICapper>(rewarded, "_loadCapper")).Interval);
        var retrier = Assert.IsType<Retrier>(Field<IRetrier>(rewarded, "_loadRetrier"));
        // The three reload_params are, in order, the base delay, the multiplier and the limit.
        Assert.Equal((2f, 2f, 60f), (retrier.BaseDelay, retrier.Multiplier, retrier.Limit));
        // _displayCapper is declared on GenericFullScreenAd itself, so the Field helper, which
        // starts one level up, would miss it. With no interval key the display side gets a
        // LockCapper.
        Assert.IsType<LockCapper>(typeof(GenericFullScreenAd).GetField("_displayCapper",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(rewarded));
        // A format without an entry gives a bare NullAd. The exact type matters, since an entry
        // whose network cannot serve it gives a generic ad around NullBannerAd or NullFullScreenAd
        // instead.
        foreach (var format in new[] { AdFormat.Banner, AdFormat.Rectangle, AdFormat.AppOpen, AdFormat.Interstitial, AdFormat.RewardedInterstitial })
            Assert.Equal(typeof(NullAd), config.CreateAd(format).GetType());
    }

    /// <summary>
    /// "Banner" with a capital is an unknown format, so its entry is skipped and its invalid
    /// instance, 5, raises no error; "native" gets by without any instance. Of the two real banner
    /// entries only the first is built, as the log shows.
    /// </summary>
    [Fact]
    public void The_first_entry_of_a_format_wins_and_unknown_formats_are_ignored()
    {
        var config = Started("""
            {"networks":[{"network":"ad_mob"}],
             "ads":[{"format":"Banner","instance":5},{"format":"native"},
                    {"format":"banner","instance":{"network":"ad_mob","id":"first"}},
                    {"format":"banner","instance":{"network":"ad_mob","id":"second"}}]}
            """);
        config.CreateAd(AdFormat.Banner);
        Assert.Equal(["ad_mob initialize", "ad_mob banner first Normal"], _networks.Calls);
    }

    /// <summary>
    /// The last value is the expected log line, or null where the network does not offer the
    /// format. A rect is requested as a banner of a larger size, so ad_mob logs "banner u
    /// MediumRectangle", while unity_ads has no such size and gives a placeholder.
    /// </summary>
    [Theory]
    [InlineData("ad_mob", "banner", "ad_mob banner u Normal")]
    [InlineData("ad_mob", "rect", "ad_mob banner u MediumRectangle")]
    [InlineData("ad_mob", "app_open", "ad_mob app_open u")]
    [InlineData("ad_mob", "rewarded_interstitial", "ad_mob rewarded_interstitial u")]
    [InlineData("facebook_ads", "banner", "facebook_ads banner u BannerHeight50")]
    [InlineData("facebook_ads", "rect", "facebook_ads banner u RectangleHeight250")]
    [InlineData("facebook_ads", "app_open", null)]
    [InlineData("iron_source", "rect", "iron_source banner u Rectangle")]
    [InlineData("iron_source", "interstitial", "iron_source interstitial u")]
    [InlineData("unity_ads", "banner", "unity_ads banner u Normal")]
    [InlineData("unity_ads", "rect", null)]
    [InlineData("unity_ads", "rewarded_interstitial", null)]
    public void Each_network_gives_its_kind_of_ad_or_a_placeholder(string network, string format, string? call)
    {
        // These two networks are refused at parsing without an app_id, so the key is added for
        // them only.
        var appId = network is "iron_source" or "unity_ads" ? ",\"app_id\":\"k\"" : "";
        var config = Started("{\"networks\":[{\"network\":\"" + network + "\"" + appId + "}],\"ads\":[{\"format\":\"" + format +
                             "\",\"instance\":{\"network\":\"" + network + "\",\"id\":\"u\"}}]}");
        // Drops the initialize line, leaving just what CreateAd asks for.
        _networks.Calls.Clear();
        var ad = config.CreateAd(AdsConfigUtils.ParseFormat(format));
        if (call != null)
        {
            Assert.Equal([call], _networks.Calls);
            return;
        }
        // An unsupported format must not reach the network at all; the placeholder is made without
        // a call.
        Assert.Empty(_networks.Calls);
        var inner = Inner(ad);
        Assert.True(inner is NullBannerAd or NullFullScreenAd);
    }

    /// <summary>
    /// Unknown names and an explicit null all count as no network. The entry still gives an ad that
    /// fits its format: a banner placeholder for rect, a full-screen one for interstitial. The
    /// network key may be null here but may not be left out.
    /// </summary>
    [Fact]
    public void Null_networks_give_placeholders_of_the_format()
    {
        var config = Started("""
            {"networks":[{"network":"none"}],
             "ads":[{"format":"rect","instance":{"network":"other"}},{"format":"interstitial","instance":{"network":null,"id":null}}]}
            """);
        Assert.IsType<NullBannerAd>(Inner(config.CreateAd(AdFormat.Rectangle)));
        Assert.IsType<NullFullScreenAd>(Inner(config.CreateAd(AdFormat.Interstitial)));
        Assert.Empty(_networks.Calls);
    }

    [Fact]
    public void Missing_keys_take_their_defaults()
    {
        var config = Started("""
            {"networks":[{"network":"unity_ads","app_id":"G"}],
             "ads":[{"format":"interstitial","interval":"2.5","instance":{"network":"unity_ads"}}]}
            """);
        var unity = Assert.IsType<UnityAdsConfig>(((NetworkConfigManager)config.Networks).Networks[0]);
        Assert.Equal(30, unity.TimeOut);
        var ad = config.CreateAd(AdFormat.Interstitial);
        // The text ends in a space because the id, missing from the document, is logged as
        // nothing.
        Assert.Contains("unity_ads interstitial ", _networks.Calls);
        // Without load_interval the load side gets a LockCapper, and without reload_params a
        // NullRetrier.
        Assert.IsType<LockCapper>(Field<ICapper>(ad, "_loadCapper"));
        Assert.IsType<NullRetrier>(Field<IRetrier>(ad, "_loadRetrier"));
        var display = (Capper)typeof(GenericFullScreenAd).GetField("_displayCapper",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(ad)!;
        // The interval was written as the string "2.5" and is still taken as a number, unlike
        // time_out, where a string is refused.
        Assert.Equal(2.5f, display.Interval);
    }

    /// <summary>
    /// An array inside an array becomes a waterfall that is itself one item of the outer one, not
    /// flattened into it: A and B sit together in item 0 and C is item 1. An empty array gives a
    /// waterfall with no items, not a placeholder.
    /// </summary>
    [Fact]
    public void Nested_and_empty_waterfalls()
    {
        var config = Started("""
            {"networks":[{"network":"ad_mob"}],
             "ads":[{"format":"rewarded","instance":[[{"network":"ad_mob","id":"A"},{"network":"ad_mob","id":"B"}],{"network":"ad_mob","id":"C"}]},
                    {"format":"banner","instance":[]}]}
            """);
        var outer = (MultiFullScreenAd)Inner(config.CreateAd(AdFormat.Rewarded));
        var nested = Assert.IsType<MultiFullScreenAd>(outer.Items[0]);
        Assert.Equal(2, nested.Items.Count);
        Assert.Equal("ad_mob rewarded:C", ((ScriptedAd)outer.Items[1]).Name);
        Assert.Empty(Assert.IsType<MultiBannerAd>(Inner(config.CreateAd(AdFormat.Banner))).Items);
    }

    /// <summary>
    /// Each document must fail in Parse, before anything starts. Among the rules: networks must be
    /// an array, a network key must be present and not a number, iron_source and unity_ads need
    /// app_id, and time_out must be a JSON integer, so both 30.0 and "30" fail. In the last case
    /// one valid entry does not excuse a known format that lacks its instance.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("not json")]
    [InlineData("{\"networks\":{}}")]
    [InlineData("{\"ads\":[1]}")]
    [InlineData("{\"networks\":[{}]}")]
    [InlineData("{\"networks\":[{\"network\":\"iron_source\"}]}")]
    [InlineData("{\"networks\":[{\"network\":\"unity_ads\"}]}")]
    [InlineData("{\"networks\":[{\"network\":\"unity_ads\",\"app_id\":\"G\",\"time_out\":30.0}]}")]
    [InlineData("{\"networks\":[{\"network\":\"unity_ads\",\"app_id\":\"G\",\"time_out\":\"30\"}]}")]
    [InlineData("{\"networks\":[{\"network\":5}]}")]
    [InlineData("{\"ads\":[{\"instance\":{}}]}")]
    [InlineData("{\"ads\":[{\"format\":\"banner\"}]}")]
    [InlineData("{\"ads\":[{\"format\":\"banner\",\"instance\":null}]}")]
    [InlineData("{\"ads\":[{\"format\":\"banner\",\"instance\":[null]}]}")]
    [InlineData("{\"ads\":[{\"format\":\"banner\",\"instance\":{\"id\":\"x\"}}]}")]
    [InlineData("{\"ads\":[{\"format\":\"banner\",\"instance\":{\"network\":\"ad_mob\",\"id\":7}}]}")]
    [InlineData("{\"ads\":[{\"format\":\"banner\",\"instance\":{\"network\":\"ad_mob\"}},{\"format\":\"rect\"}]}")]
    public void Documents_outside_the_format_are_refused(string json)
    {
        Assert.ThrowsAny<Exception>(() => AdsConfig.Parse(json));
    }

    /// <summary>
    /// The accepting side of the same limits; a case passes when Parse does not throw. An unneeded
    /// app_id or an extra top-level key is tolerated, a required app_id may be null as long as the
    /// key is there, and interval is not checked for being a number yet.
    /// </summary>
    [Theory]
    [InlineData("{\"networks\":[{\"network\":\"ad_mob\",\"app_id\":\"x\"}]}")]
    [InlineData("{\"networks\":[{\"network\":\"unity_ads\",\"app_id\":null,\"time_out\":0}]}")]
    [InlineData("{\"ads\":[{\"format\":\"rewarded\",\"interval\":{},\"reload_params\":[2,1.5],\"instance\":{\"network\":\"x\"}}],\"extra\":1}")]
    public void Documents_inside_the_format_parse(string json)
    {
        AdsConfig.Parse(json);
    }

    /// <summary>
    /// The value {} passes both parsing and initialization, because interval is converted to a
    /// number only inside CreateAd.
    /// </summary>
    [Fact]
    public void A_bad_number_fails_only_when_the_ad_is_built()
    {
        var config = Started("""{"ads":[{"format":"interstitial","interval":{},"instance":{"network":"x"}}]}""");
        Assert.ThrowsAny<Exception>(() => config.CreateAd(AdFormat.Interstitial));
    }

    [Fact]
    public void The_same_network_twice_starts_twice_and_shares_its_plugin()
    {
        Started("""{"networks":[{"network":"ad_mob"},{"network":"ad_mob"}]}""");
        Assert.Equal(["ad_mob initialize", "ad_mob initialize"], _networks.Calls);
        // Two entries mean two initialize calls, but the native host sees the plugin added once.
        Assert.Single(Host.History, e => e.Kind == "addPlugin" && e.Name == "AdMob");
    }

    /// <summary>
    /// A missing key means 30 seconds. For 5, the wait is still pending after 4,999 ms and over one
    /// millisecond later; for 0 there is nothing to check beforehand, so only the final step runs.
    /// </summary>
    [Theory]
    [InlineData(null, 30_000)]
    [InlineData(0, 0)]
    [InlineData(5, 5_000)]
    public void Unity_ads_is_waited_for_at_most_its_time_out(int? timeOut, int waitMs)
    {
        // A task that never completes, so only the time-out can end the wait. Initialization still
        // counts as successful afterwards.
        _networks.Start = _ => new TaskCompletionSource<bool>().Task;
        var key = timeOut == null ? "" : ",\"time_out\":" + timeOut;
        var config = AdsConfig.Parse("{\"networks\":[{\"network\":\"unity_ads\",\"app_id\":\"G\"" + key + "}]}");
        var init = config.Initialize();
        if (waitMs > 0)
        {
            Advance(waitMs - 1, 1000);
            Assert.False(init.IsCompleted);
        }
        Advance(1);
        Assert.True(init.IsCompletedSuccessfully);
    }

    /// <summary>
    /// ad_mob has no time_out in its entry, yet the walk gives up on it after 30 seconds: at 29 the
    /// second network has not been started, at 30 it has. The second one answers false, which does
    /// not fail the initialization either.
    /// </summary>
    [Fact]
    public void A_network_start_that_never_answers_holds_the_walk_only_for_a_while()
    {
        _networks.Start = n => n == "ad_mob" ? new TaskCompletionSource<bool>().Task : Task.FromResult(false);
        var config = AdsConfig.Parse("""{"networks":[{"network":"ad_mob"},{"network":"facebook_ads"}]}""");
        var init = config.Initialize();
        AdvanceSeconds(29, 500);
        Assert.Equal(["ad_mob initialize"], _networks.Calls);
        AdvanceSeconds(1, 500);
        Assert.True(init.IsCompletedSuccessfully);
        Assert.Equal(["ad_mob initialize", "facebook_ads initialize"], _networks.Calls);
    }

    /// <summary>
    /// The log holds no unity_ads line, so the failure comes before the plugin's own Initialize is
    /// called. It is reported as an error line and does not fault the overall task.
    /// </summary>
    [Fact]
    public void A_negative_time_out_skips_that_network_with_a_log_line_and_starts_the_rest()
    {
        var config = AdsConfig.Parse("""{"networks":[{"network":"unity_ads","app_id":"G","time_out":-1},{"network":"ad_mob"}]}""");
        var init = config.Initialize();
        Advance(1);
        Assert.True(init.IsCompletedSuccessfully);
        Assert.Equal(["ad_mob initialize"], _networks.Calls);
        Assert.Contains(LinesOf(Engine.LogLevel.Error), l => l.StartsWith("Ad network UnityAds failed to start"));
    }

    /// <summary>
    /// Matching is case-sensitive, and an empty, null or unknown name gives AdFormat.Null instead
    /// of an exception.
    /// </summary>
    [Theory]
    [InlineData("banner", AdFormat.Banner)]
    [InlineData("rect", AdFormat.Rectangle)]
    [InlineData("rewarded", AdFormat.Rewarded)]
    [InlineData("Banner", AdFormat.Null)]
    [InlineData("", AdFormat.Null)]
    [InlineData(null, AdFormat.Null)]
    public void Format_names_match_exactly(string? name, AdFormat format) => Assert.Equal(format, AdsConfigUtils.ParseFormat(name));

    /// <summary>
    /// The underscore is part of the name: "admob" is not recognised and, like null, gives
    /// AdNetwork.Null.
    /// </summary>
    [Theory]
    [InlineData("ad_mob", AdNetwork.AdMob)]
    [InlineData("facebook_ads", AdNetwork.FacebookAds)]
    [InlineData("iron_source", AdNetwork.IronSource)]
    [InlineData("unity_ads", AdNetwork.UnityAds)]
    [InlineData("admob", AdNetwork.Null)]
    [InlineData(null, AdNetwork.Null)]
    public void Network_names_match_exactly(string? name, AdNetwork network) => Assert.Equal(network, AdsConfigUtils.ParseNetwork(name));
}
