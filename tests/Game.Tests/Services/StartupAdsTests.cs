/*
 * Runs the whole launcher start-up and then asks the registered ads manager whether a rewarded
 * video is available, once with the remote value left alone and once with a broken one. Both tests
 * look the manager up only after RunToHandOver, because start-up is what registers it.
 */
using Engine;
using Game.Foundation.Startup;
using Game.Services.Ads;
using Platform.Firebase;

namespace Game.Tests.Services;

/// <summary>The launcher's ads step with the remote "ads_config_v2" as it comes.</summary>
public sealed class StartupAdsTests : GameFixture
{
    void RunToHandOver()
    {
        GameApp.Register();
        SceneManager.LoadScene(GameScenes.Launcher);
        Frame();
        Assert.True(FrameUntil(() => SceneManager.ActiveSceneName != GameScenes.Launcher, 60 * 30), "the launcher never left");
    }

    [Fact]
    public void With_the_default_value_the_built_in_document_gives_the_game_rewarded_videos()
    {
        RunToHandOver();
        var ads = ServiceLocator.GetService<IMultiAdsManager>();
        Assert.True(FrameUntil(ads.IsRewardedVideoAvailable));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_malformed_remote_ads_document_does_not_hold_up_start_up_and_leaves_the_game_without_ads()
    {
        var source = Path.Combine(Dir, "remote.json");
        // The outer JSON is valid and only the string inside it breaks off, so the failure falls
        // on reading the ads document, not on the fetch.
        File.WriteAllText(source, """{ "ads_config_v2": "{\"networks\": [" }""");
        FirebaseSettings.RemoteConfigSource = source;
        RunToHandOver();
        var ads = ServiceLocator.GetService<IMultiAdsManager>();
        // Gives a late load time to finish, so the check below is not met merely by being early.
        Seconds(3);
        Assert.False(ads.IsRewardedVideoAvailable());
        Assert.Single(Errors, e => e.StartsWith("The ads configuration could not be read"));
    }
}
