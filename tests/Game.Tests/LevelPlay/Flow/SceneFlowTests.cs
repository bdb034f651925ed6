/*
 * Tests how the game moves between the level scenes and the menu, and what it carries across. An
 * exit stores GoToPlaying and GoToPlayingLevel in DataManager before the next scene loads, which
 * is how the menu learns whether to start a level and which one. Leave runs an exit and reports
 * the scene that was loaded, so a test can check the scene and the stored values together. Other
 * tests cover the background per level, saving on lost focus or quit, and the pause dialog's
 * switches.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Startup;
using Game.Foundation.Timing;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Flow;

namespace Game.Tests.LevelPlay.Flow;

public class SceneFlowTests : GameFixture
{
    public SceneFlowTests() : base(Start.Flow) { }

    /// <summary>Runs an exit and gives the name of the scene it loads.</summary>
    string? Leave(Action exit)
    {
        // Subscribes before the exit runs, so a scene loaded at once is not missed, and keeps the
        // first name if several load. The result stays null when nothing loads within the limit,
        // which fails the caller's comparison.
        string? loaded = null;
        void OnLoaded(string name) => loaded ??= name;
        SceneManager.SceneLoaded += OnLoaded;
        exit();
        Host.RunUntil(() => loaded != null, 400);
        SceneManager.SceneLoaded -= OnLoaded;
        return loaded;
    }

    [Theory]
    [InlineData(false, "area_1")]
    [InlineData(true, "MainScene")]
    public void Retry_on_level_one_replays_the_area_until_how_to_play_is_done(bool howToPlayDone, string scene)
    {
        var d = StartLevel(1);
        // Both cases ask for level 1 again; the flag decides whether the area scene reloads
        // directly or the menu comes first.
        DataManager.Data.Tutorials[deck.StepHowToPlay] = howToPlayDone;
        d.EndGame();
        Settle(0.6);
        Assert.Equal(scene, Leave(() => Tap(Screen.retry_button!)));
        Assert.True(DataManager.GoToPlaying);
        Assert.Equal(1, DataManager.GoToPlayingLevel);
    }

    [Fact]
    public void Continue_after_a_win_hands_the_next_level_to_the_menu()
    {
        var d = StartLevel(7);
        bool choosing = false;
        Screen.Choosing += () => choosing = true;
        foreach (var c in d.cards_on_board) c.GameObject.SetActive(false);
        d.current_total_card_on_board = 0;
        d.current_total_padlock_hp_on_board = 0;
        d.Check_how_many_card_remain_on_board();
        // The message prints the ending state and logged errors, since a timeout alone would not
        // tell whether the win or the count-up failed.
        Assert.True(Host.RunUntil(() => choosing, 3000), $"{d.game_end} {d.player_win} {Screen.GameObject.ActiveSelf} {string.Join(" | ", Errors)}");
        int r = Screen.finalScoreLevel;
        int before = DataManager.Data.Golds;
        Assert.Equal(GameScenes.MainScene, Leave(() =>
        {
            // The second tap arrives while the first is being handled; the reward r must be added
            // to the gold once.
            Tap(Screen.normal_button!);
            Tap(Screen.normal_button!);
            Assert.Equal(before + r, DataManager.Data.Golds);
        }));
        Assert.True(DataManager.GoToPlaying);
        Assert.Equal(8, DataManager.GoToPlayingLevel);
        Assert.Equal(7, DataManager.Data.MaxLevel);
    }

    [Fact]
    public void A_video_reward_of_nothing_still_moves_on()
    {
        var d = StartLevel(7);
        // A reward of 0 leaves nothing to count up, yet the handler must still go on from level 7
        // to level 8.
        Screen.finalScoreLevel = 0;
        d.game_end = true;
        Assert.Equal(GameScenes.MainScene, Leave(Screen.AfterShowRewardAds));
        Assert.Equal(8, DataManager.GoToPlayingLevel);
    }

    [Fact]
    public void Continue_past_the_last_level_opens_the_congratulation_and_its_ok_quits_to_the_menu()
    {
        int last = DataManager.dataConfig.totalLevel;
        var d = StartLevel(last);
        var unlock = DataManager.Data.factoryUnlock;
        // Cleared first, so that finding the last unlock and CollectNow set afterwards proves that
        // passing the last level set them.
        unlock[^1] = false;
        DataManager.Data.CollectNow = false;
        d.Go_to_next_board();
        Settle(1.2);
        Assert.True(d.modelCongratulation!.ActiveSelf);
        Assert.True(unlock[^1]);
        Assert.True(DataManager.Data.CollectNow);
        // The congratulation opens inside the level's scene; the menu loads after its OK, without
        // a level to play.
        Assert.Equal(LevelBoards.SceneName(LevelBoards.AreaOfLevel(last)), SceneManager.ActiveSceneName);

        Assert.Equal(GameScenes.MainScene, Leave(() => Tap(Button(d.dialogCongratulation!, "OK"))));
        Assert.False(DataManager.GoToPlaying);
    }

    /// <summary>
    /// The values sit on both sides of the changes: 50 is the last level with the first background,
    /// 51 to 90 use the second, and 91 starts the third.
    /// </summary>
    [Theory]
    [InlineData(1, "Textures/playing_bg")]
    [InlineData(50, "Textures/playing_bg")]
    [InlineData(51, "Textures/playing_bg2")]
    [InlineData(90, "Textures/playing_bg2")]
    [InlineData(91, "Textures/playing_bg3")]
    public void The_background_follows_the_level(int level, string path)
    {
        var play = new GameObject("p").AddComponent<PlaySceneScript>();
        Assert.Equal(path, play.BackgroundFor(level));
    }

    [Fact]
    public void Losing_focus_saves_the_record_and_a_return_restarts_the_time_bonus()
    {
        StartLevel(3);
        DataManager.Data.Golds = 4321;
        Host.SetFocus(false);
        Host.RunFrames(1);
        Assert.True(File.Exists(DataManager.SavePath));
        // The value in memory is wiped before loading, so 4321 can come back only from the saved
        // file.
        DataManager.Data.Golds = 0;
        DataManager.Load(null);
        Assert.Equal(4321, DataManager.Data.Golds);

        DataManager.Data.timeBonusCoinBegin = 0;
        Host.SetFocus(true);
        Host.RunFrames(1);
        // Allows 5 seconds between the restart of the bonus and this check, as both use the real
        // clock.
        Assert.InRange(DataManager.Data.timeBonusCoinBegin, Epoch.CurrentSeconds - 5, Epoch.CurrentSeconds);
    }

    [Fact]
    public void Quitting_the_app_in_a_level_saves_the_record()
    {
        StartLevel(3);
        DataManager.Data.Golds = 777;
        Host.Quit();
        DataManager.Data.Golds = 0;
        DataManager.Load(null);
        Assert.Equal(777, DataManager.Data.Golds);
    }

    [Fact]
    public void The_pause_switches_change_music_and_sound_and_continue_closes_it()
    {
        var d = StartLevel(3);
        Tap(Play.optionButton!);
        Settle(0.6);
        var pause = d.pauseDialog!;
        Tap(Button(pause, "Music"));
        Assert.True(DataManager.Data.MusicOff);
        Assert.EndsWith(PauseScript.MusicOffIcon + ".png", pause.musicImage!.Sprite!.Name);
        Tap(Button(pause, "Sound"));
        Assert.True(DataManager.Data.SoundOff);
        Assert.EndsWith(PauseScript.MuteIcon + ".png", pause.soundImage!.Sprite!.Name);
        Tap(Button(pause, "Continue"));
        Settle(0.6);
        Assert.False(pause.model!.ActiveSelf);
        Assert.False(DataManager.IsShowDialog);
        Assert.False(d.game_end);

        d.EndGame();
        // The handler's own guard against a level that has ended, called in the frame of the end.
        d.ShowPauseDialog();
        Assert.False(pause.model.ActiveSelf);
    }
}
