/*
 * Runs the ads document that ships with the game through DefaultAdsManager, with all four networks
 * simulated. Each test either parses the document directly or starts a manager on it, flips
 * network switches, and lets simulated time pass so that loads, time-outs and fallbacks happen.
 * Switches set before Started affect the first loads, while those set after it affect only what
 * follows. Changing the document's network order or formats will change what these tests see.
 */
using Platform.Native.Networks;
using QV;
using QV.Internal;

namespace Sdk.Tests.Plugins;

/// <summary>The game's built-in ads document over the four simulated networks, through the ads manager.</summary>
public class BuiltInAdsDocumentTests : PluginTest
{
    /// <summary>
    /// Walks up from the test binaries' folder until a parent holds content/Config, so the tests
    /// run from any build output depth. Past the root Parent is null and the search ends in an
    /// exception.
    /// </summary>
    static string Document()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "Config", "solitaire_android.txt");
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("content/Config/solitaire_android.txt");
    }

    DefaultAdsManager Started()
    {
        var manager = new DefaultAdsManager(Document());
        var init = manager.Initialize();
        // The 1.5 seconds cover both the start of the networks and the first loads: callers find a
        // rewarded ad ready without asking for one.
        AdvanceSeconds(1.5);
        Assert.True(init.Done());
        return manager;
    }

    [Fact]
    public void It_starts_all_four_networks_and_gives_the_rewarded_format_a_waterfall()
    {
        var config = AdsConfig.Parse(Document());
        var networks = ((NetworkConfigManager)config.Networks).Networks.Select(n => n.Network);
        Assert.Equal([AdNetwork.AdMob, AdNetwork.FacebookAds, AdNetwork.IronSource, AdNetwork.UnityAds], networks);
        var rewarded = ((AdConfigManager)config.Ads).Ads.OfType<RewardedConfig>().Single();
        var items = Assert.IsType<WaterfallInstanceConfig<IFullScreenAd, MultiFullScreenAd>>(rewarded.Instance).Instances;
        // The order of the instances is the order in which the networks are tried, which the
        // fallback tests below depend on.
        Assert.Equal([AdNetwork.AdMob, AdNetwork.FacebookAds, AdNetwork.IronSource, AdNetwork.UnityAds],
            items.Cast<SingleInstanceConfig<IFullScreenAd>>().Select(i => i.Network));

        Started();
        // AppsFlyer is left out because it is no ad network, and the names are sorted, so the
        // order in which plugins were created is not checked.
        Assert.Equal(["AdMob", "FacebookAds", "IronSource", "UnityAds"], Host.Plugins.Where(p => p != "AppsFlyer").Order());
        Assert.All(Networks.All, n => Assert.True(n.Started, n.Name));
    }

    [Fact]
    public void With_no_remote_value_the_game_has_rewarded_videos_to_show()
    {
        var manager = Started();
        Assert.True(manager.RewardedAd.IsLoaded);
        Assert.Equal(AdResult.Completed, Watch(manager.RewardedAd));
        Assert.Contains(Host.Calls, c => c.Tag.StartsWith("AdMobRewardedAd_show_"));

        // The test never calls Load: the manager fetches the next video by itself within a second
        // of the last one closing.
        AdvanceSeconds(1);
        Assert.True(manager.RewardedAd.IsLoaded);
        Assert.Equal(AdResult.Canceled, Watch(manager.RewardedAd, closeAfter: 2));
    }

    [Fact]
    public void When_the_first_network_cannot_fill_a_later_one_serves_the_video()
    {
        // With the first two networks empty, the third in the waterfall, ironSource, has to serve
        // the video.
        Networks.AdMob.Switches.NoFill = true;
        Networks.FacebookAds.Switches.NoFill = true;
        var manager = Started();
        AdvanceSeconds(3);
        Assert.True(manager.RewardedAd.IsLoaded);
        AdOverlay.Script = AdViewerScript.WatchToEnd;
        var show = manager.RewardedAd.Show();
        AdvanceSeconds(0.3);
        Assert.Equal("ironSource", AdOverlay.Current?.Network);
        WatchToClose();
        Assert.Equal(AdResult.Completed, show.Done());
    }

    [Fact]
    public void A_network_that_never_answers_a_show_hands_the_video_to_the_next_one_after_the_show_time_out()
    {
        var manager = Started();
        // Set after the start, so the AdMob video is already loaded and only its show goes
        // unanswered.
        Networks.AdMob.Switches.NeverAnswer = true;
        var show = manager.RewardedAd.Show();
        AdvanceSeconds(1);
        Assert.False(show.IsCompleted);
        Assert.False(AdOverlay.IsShowing);
        // Within these 120 seconds the silent show is given up and Facebook, the next network,
        // takes over. The caller's task stays the same one and ends with that second video's
        // result.
        AdvanceSeconds(120, stepMilliseconds: 1000);
        Assert.Equal("Facebook Audience Network", AdOverlay.Current?.Network);
        WatchToClose();
        Assert.Equal(AdResult.Completed, show.Done());
    }
}
