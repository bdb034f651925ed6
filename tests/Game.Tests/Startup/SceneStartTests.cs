/*
 * Opens the game through GameApp.Start, with and without a scene name, and checks that a scene
 * opened directly loads the save and writes it back on quit.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Startup;

namespace Game.Tests.Startup;

/// <summary>Opening a scene by name (the executable's --scene) instead of the launcher.</summary>
public sealed class SceneStartTests : GameFixture
{
    public SceneStartTests() : base(Start.Scenes) { }

    [Theory]
    [InlineData("MainScene")]
    [InlineData("area_1")]
    public void A_scene_opened_by_name_shows_the_players_record_and_a_quit_saves_it_back(string scene)
    {
        LoadNow();
        DataManager.Data.Golds = 4321;
        DataManager.Data.MaxLevel = 3;
        DataManager.Save();
        // Drops the data in memory, so the golds seen later can only come from the save file.
        DataManager.Reset();

        GameApp.Start(scene);
        Host.RunSeconds(1);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        Assert.Equal(4321, DataManager.Data.Golds);
        Host.Quit();

        // Forgets the data again, so the last checks read what the quit wrote.
        DataManager.Reset();
        LoadNow();
        Assert.Equal(4321, DataManager.Data.Golds);
        Assert.Equal(3, DataManager.Data.MaxLevel);
    }

    [Fact]
    public void No_scene_starts_the_launcher()
    {
        GameApp.Start();
        Host.RunFrames(2);
        Assert.Equal(GameScenes.Launcher, SceneManager.ActiveSceneName);
    }
}
