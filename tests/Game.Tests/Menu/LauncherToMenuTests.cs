/*
 * Runs the game from its launcher scene into the scene it chooses, and checks how the state of the
 * data folder decides that choice. Each test prepares the folder before calling Launch, which
 * registers the scenes and runs frames until the launcher gives way. The tests then read the
 * shared DataManager record and the static instances of the menu and the deck.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Startup;
using Game.Foundation.Ui;
using Game.LevelPlay;
using Game.Metagame.MainMenu;

namespace Game.Tests.Menu;

/// <summary>From a data folder through the launcher to the first real scene.</summary>
public sealed class LauncherToMenuTests : GameFixture
{
    void Launch()
    {
        GameApp.Register();
        SceneManager.LoadScene(GameScenes.Launcher);
        Frame();
        // The launcher gets up to 1,800 frames to leave its own scene; a launcher that hangs fails
        // here and not in a later, less clear assertion.
        Assert.True(FrameUntil(() => SceneManager.ActiveSceneName != GameScenes.Launcher, 60 * 30));
        Frames(3);
    }

    [Fact]
    public void A_new_player_starts_in_the_first_level()
    {
        Launch();
        Assert.Equal("area_1", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_returning_player_lands_on_the_menu_showing_the_record()
    {
        DataManager.Data = new DataInfo { IAmNew = true, MaxLevel = 12, CurrentLevel = 13, Golds = 4321 };
        DataManager.Load(null);
        DataManager.Data.MaxLevel = 12;
        DataManager.Data.CurrentLevel = 13;
        DataManager.Data.Golds = 4321;
        DataManager.Data.levelStars[0] = 3;
        DataManager.Save();
        // Drops the record from memory after the save, so the coins, stars and level seen on the
        // menu can only come from the file.
        DataManager.Data = new DataInfo();

        Launch();
        Assert.Equal(GameScenes.MainScene, SceneManager.ActiveSceneName);
        var main = MainNoMap.this_main!;
        Assert.NotNull(main);
        Assert.Equal("4,321", main.coinText!.Text);
        Assert.Equal("3", main.starText!.Text);
        Assert.Equal("Level 13", main.playLevelText!.Text);
        Assert.Equal(0, DialogAction.NumDialogShown);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_starts_plays_and_tells_once_that_progress_cannot_be_saved()
    {
        // Root ignores a read-only folder; a data home that is a plain file refuses the game's folder to anyone.
        var home = Path.Combine(Dir, "data-home");
        File.WriteAllText(home, "");
        AppPaths.SetPersistentDataPath(Path.Combine(home, "solitaire"));

        Launch();
        Assert.Equal("area_1", SceneManager.ActiveSceneName);
        // The property pattern also rejects a null deck, so the wait covers the deck's creation as
        // well as the deal.
        Assert.True(FrameUntil(() => deck.this_deck is { game_started: true, player_can_move: true }, 900), "the level never dealt");
        var d = deck.this_deck!;
        int before = DataManager.Data.Golds;
        Tap(Playable(d)[0]);
        Settle();
        Assert.True(DataManager.Data.Golds > before, "the take paid nothing");
        // A second scene change gives the game another chance to repeat the notice; the log must
        // still hold exactly one such line.
        SceneManager.LoadScene(GameScenes.MainScene);
        Frames(3);

        Assert.Contains("Progress cannot be saved", NoticeLine.Showing);
        Assert.Single(Logs, l => l.Text.StartsWith("Told the player", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(home, "solitaire", "gamesave.save")));
    }
}
