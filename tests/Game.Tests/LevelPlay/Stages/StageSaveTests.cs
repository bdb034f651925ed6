/*
 * Checks the stage mode's progress: what a first start writes, what a restart reads back, what
 * erasing removes, and how taps, wins, pause and sound change it. GameMaster keeps the live arrays
 * and copies them to PlayerPrefs under names built by StageKeys. Taps on an icon load a stage
 * scene, and a win there raises the progress and opens the next icon or shows the end panel. The
 * stages have 2, 2 and 1 boards, which is why some keys exist for one stage and not for another.
 * To imitate a restart, the host is disposed and a new one reloads the stored values.
 */
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Stages;

namespace Game.Tests.LevelPlay.Stages;

public class StageSaveTests : StageTestBase
{
    /// <summary>
    /// The frames let the scene's objects start, so the returned master has already loaded or
    /// created its save.
    /// </summary>
    GameMaster OpenSelect()
    {
        SceneManager.LoadScene(StageScenes.SelectScene);
        Host.RunFrames(2);
        return Master;
    }

    /// <summary>A real tap at the centre of a widget on the stage canvas; the pointer must deliver it to the widget.</summary>
    void TapWidget(Component widget)
    {
        // Keeps the first object reached. If another widget lies on top, that one is recorded and
        // the final check fails, which calling the button's handler directly could not reveal.
        GameObject? reached = null;
        void OnTapped(GameObject go) => reached ??= go;
        Input.Tapped += OnTapped;
        var rt = widget.GetComponent<RectTransform>()!;
        Host.Tap(rt.LocalToScreenPoint(rt.Rect.Center));
        Input.Tapped -= OnTapped;
        Assert.Same(widget.GameObject, reached);
    }

    /// <summary>Past the logo, the home screen's PLAY opens the stage icons.</summary>
    void ToStageScreen(GameMaster m)
    {
        // The logo gives way by itself after a while, so the test waits for the home screen up to
        // a limit instead of a fixed time.
        Assert.True(Host.RunUntil(() => m.current_screen_selected == GameMaster.current_screen.home, 600), "no home screen");
        var home = m.screens_array[(int)GameMaster.current_screen.home]!;
        TapWidget(home.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Play"));
        Assert.Equal(GameMaster.current_screen.stage, m.current_screen_selected);
    }

    /// <summary>
    /// Starting without a save state writes a complete save at once, so that later reads find every
    /// key of the existing boards.
    /// </summary>
    [Fact]
    public void A_first_start_unlocks_icon_zero_only_turns_sound_on_and_saves_everything_at_once()
    {
        var m = OpenSelect();
        Assert.Equal(1, PlayerPrefs.GetInt(StageKeys.SaveState));
        Assert.Equal(1, PlayerPrefs.GetInt(StageKeys.AudioOn));
        Assert.Equal(new[] { true, false, false }, m.padlock_open);
        Assert.Equal(new[] { 1, 0, 0 }, Enumerable.Range(0, 3).Select(i => PlayerPrefs.GetInt(StageKeys.Padlock(i))));
        // The total adds all stages: 2 + 2 + 1 = 5.
        Assert.Equal(5, PlayerPrefs.GetInt(StageKeys.TotalBoards));
        Assert.True(PlayerPrefs.HasKey(StageKeys.StarScore(1, 1)));
        // Stage 2 has one board, index 0, so no key may exist for its board 1.
        Assert.False(PlayerPrefs.HasKey(StageKeys.StarScore(2, 1)));
        Assert.Equal(GameMaster.current_screen.logo, m.current_screen_selected);
        Host.RunSeconds(2);
        Assert.Equal(GameMaster.current_screen.home, m.current_screen_selected);
    }

    /// <summary>
    /// These strings are the names of values already stored on players' devices. Changing a letter,
    /// even in an odd spelling, would make existing progress unreadable. In some keys the stage
    /// number comes first, in others last.
    /// </summary>
    [Fact]
    public void Keys_are_named_as_stored()
    {
        Assert.Equal("padlock_3", StageKeys.Padlock(3));
        Assert.Equal("stage_solved3", StageKeys.StageSolved(3));
        Assert.Equal("stage2win_condition_n4", StageKeys.WinCondition(2, 4));
        Assert.Equal("star_score_stage1_board0", StageKeys.StarScore(1, 0));
        Assert.Equal("all_cards_collected_in_this_board1_board0", StageKeys.AllCardsCollected(1, 0));
        Assert.Equal("2bonus1", StageKeys.StageBonus(2, 1));
        Assert.Equal("2wild_card1", StageKeys.StageWildCard(2, 1));
        Assert.Equal("number_of_win_conditons_in_stage0", StageKeys.WinConditionCount(0));
    }

    /// <summary>
    /// Two things must survive: the number of boards done and the padlock of icon 1, which solving
    /// stage 0 opened. Progress is set by hand, since no board is played here.
    /// </summary>
    [Fact]
    public void Progress_and_padlocks_come_back_at_the_next_start_and_a_solved_stage_opens_the_next()
    {
        var m = OpenSelect();
        m.current_board_in_this_stage[0] = 2;
        m.Stage_solved(0);
        m.Save_everything();
        Host.Dispose();
        using var host = new HeadlessHost(450, 800);
        PlayerPrefs.Reload();
        StageScenes.Register();
        SceneManager.LoadScene(StageScenes.SelectScene);
        host.RunFrames(2);
        var again = Master;
        Assert.NotSame(m, again);
        Assert.Equal(2, again.current_board_in_this_stage[0]);
        Assert.True(again.padlock_open[1]);
        // Stage 0 has two boards, both done.
        Assert.Equal("2/2", again.stageButton_array[0]!.progress_text!.Value);
    }

    /// <summary>
    /// The skin choice and the remote config share the same storage. Erasing must therefore go key
    /// by key, as clearing everything would take them along.
    /// </summary>
    [Fact]
    public void Erasing_the_saves_removes_the_stage_keys_only()
    {
        PlayerPrefs.SetInt(SkinChoice.CardKey, 2);
        PlayerPrefs.SetString("qv_firebase_remote_config", "{}");
        var m = OpenSelect();
        m.Erase_saves();
        Assert.False(m.exist_a_save_state);
        Assert.False(PlayerPrefs.HasKey(StageKeys.SaveState));
        Assert.False(PlayerPrefs.HasKey(StageKeys.Padlock(0)));
        Assert.False(PlayerPrefs.HasKey(StageKeys.Progress(1)));
        Assert.False(PlayerPrefs.HasKey(StageKeys.StarScore(1, 1)));
        Assert.Equal(2, PlayerPrefs.GetInt(SkinChoice.CardKey));
        Assert.Equal("{}", PlayerPrefs.GetString("qv_firebase_remote_config"));
    }

    /// <summary>
    /// Stages 0 and 1 get equal values, so that erasing too much shows up as a changed stage 1.
    /// </summary>
    [Fact]
    public void Erasing_one_stage_zeroes_its_statistics_and_leaves_the_other_stages_and_the_shared_wild_cards()
    {
        var m = OpenSelect();
        m.save_wild_cards_selected = StageSaveType.different_saves_for_each_stage;
        // The array is made by hand to match the mode with a save per stage: one row for each
        // stage and two slots. Its entries start at 0, so the -99 expected below must have been
        // written by the erase.
        m.wild_cards = new int[m.total, 2];
        m.max_number_of_wildcards = 2;
        m.general_wild_cards_quantity = 4;
        m.best_combo[0] = m.best_combo[1] = 7;
        m.current_board_in_this_stage[0] = m.current_board_in_this_stage[1] = 2;
        m.star_score[0, 1] = 3;
        m.Save_everything();

        m.Erase_this_stage_save(0);
        Assert.Equal(0, m.best_combo[0]);
        Assert.Equal(0, m.current_board_in_this_stage[0]);
        Assert.Equal(0, m.star_score[0, 1]);
        Assert.Equal(-99, m.wild_cards[0, 1]);
        // The shared number of wild cards belongs to no single stage and stays at 4.
        Assert.Equal(4, m.general_wild_cards_quantity);
        // No save is called after the erase, so it has to write the zeros to storage itself.
        Assert.Equal(0, PlayerPrefs.GetInt(StageKeys.BestCombo(0)));
        Assert.Equal(7, PlayerPrefs.GetInt(StageKeys.BestCombo(1)));
        Assert.Equal(2, PlayerPrefs.GetInt(StageKeys.Progress(1)));
        Assert.Equal("0/2", m.stageButton_array[0]!.progress_text!.Value);
    }

    /// <summary>
    /// The arrays have room for ten conditions per stage. A larger stored count must be cut before
    /// it is used as a loop bound.
    /// </summary>
    [Fact]
    public void A_stored_count_of_more_than_ten_win_conditions_is_cut_to_ten_with_a_warning()
    {
        // The save state marks an existing save. Without it the start would count as the first one
        // and write its own values instead of reading the 12.
        PlayerPrefs.SetInt(StageKeys.SaveState, 1);
        PlayerPrefs.SetInt(StageKeys.WinConditionCount(1), 12);
        var m = OpenSelect();
        Assert.Equal(StageKeys.MaxWinConditions, m.number_of_win_conditons[1]);
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("12 win conditions"));
    }

    /// <summary>
    /// Stages count from zero, so max_stages is one past the last. The call must log and return
    /// without throwing or leaving a stray key behind.
    /// </summary>
    [Fact]
    public void Saving_a_stage_beyond_the_last_only_warns()
    {
        var m = OpenSelect();
        Logs.Clear();
        m.Save_this_stage(m.max_stages);
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text == "IndexOutOfRange");
        Assert.False(PlayerPrefs.HasKey(StageKeys.Progress(m.max_stages)));
    }

    [Fact]
    public void A_tap_on_a_locked_icon_does_nothing_and_on_a_completed_stage_erases_it_before_loading()
    {
        var m = OpenSelect();
        ToStageScreen(m);
        TapWidget(m.stageButton_array[1]!);
        // A load takes half a second to begin, so waiting a full second proves that the locked
        // icon never started one.
        Host.RunSeconds(1);
        Assert.Equal(StageScenes.SelectScene, SceneManager.ActiveSceneName);

        // Two of two boards done means completed, and a tap on such an icon starts the stage over.
        m.current_board_in_this_stage[0] = 2;
        m.best_combo[0] = 5;
        TapWidget(m.stageButton_array[0]!);
        // Checked before time moves on: the numbers are erased at the tap itself, before the scene
        // loads.
        Assert.Equal(0, m.current_board_in_this_stage[0]);
        Assert.Equal(0, m.best_combo[0]);
        Host.RunSeconds(0.6);
        Host.RunFrames(2);
        Assert.Equal("stage_0", SceneManager.ActiveSceneName);
        Assert.Equal(GameMaster.current_screen.game, m.current_screen_selected);
    }

    /// <summary>
    /// Stage boards keep their own progress. A win there must not touch the level numbers of the
    /// main game.
    /// </summary>
    [Fact]
    public void A_won_stage_board_counts_towards_its_stage_opens_the_next_icon_after_the_last_board_and_leaves_the_player_level_alone()
    {
        int maxLevel = DataManager.Data.MaxLevel, level = DataManager.Data.CurrentLevel;
        var d = StartStage(0);
        var m = Master;
        // One of the two boards is already done, so the coming win is the last of the stage and
        // raises the progress to 2.
        m.current_board_in_this_stage[0] = 1;
        Settle();
        // The board is emptied by hand. Hiding the cards is not enough: the check goes by the
        // counter, so that must be zero before it is called.
        foreach (var c in d.cards_on_board) c.GameObject.SetActive(false);
        d.current_total_card_on_board = 0;
        d.Check_how_many_card_remain_on_board();
        Assert.True(d.game_end && d.player_win);
        // The win is recorded and the select scene loaded only after a delay, so the checks on
        // stored values have to wait.
        Host.RunSeconds(1.5);
        Host.RunFrames(2);
        Assert.Equal(2, PlayerPrefs.GetInt(StageKeys.Progress(0)));
        Assert.True(m.padlock_open[1]);
        Assert.True(m.stage_solved[0]);
        Assert.Equal(1, PlayerPrefs.GetInt(StageKeys.Padlock(1)));
        Assert.Equal(GameMaster.current_screen.stage, m.current_screen_selected);
        Assert.Equal(StageScenes.SelectScene, SceneManager.ActiveSceneName);
        Assert.Equal(maxLevel, DataManager.Data.MaxLevel);
        Assert.Equal(level, DataManager.Data.CurrentLevel);
    }

    /// <summary>
    /// Pausing sets the time scale to 0 and blocks moves. The game screen is shown before the pause
    /// is closed, and closing must undo both.
    /// </summary>
    [Fact]
    public void Pause_stops_game_time_and_moves_until_it_is_closed()
    {
        var d = StartStage(1);
        Master.Open_pause();
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(d.player_can_move);
        Master.Show_this_screen(GameMaster.current_screen.game);
        Master.Close_pause();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(d.player_can_move);
    }

    /// <summary>
    /// Taps through the pointer rather than the handler. The two waits bracket the delay: nothing
    /// has loaded after 0.3 seconds, and the stage is there after 0.6.
    /// </summary>
    [Fact]
    public void A_real_tap_on_an_open_icon_loads_its_stage_half_a_second_later()
    {
        var m = OpenSelect();
        m.Show_this_screen(GameMaster.current_screen.stage);
        Host.RunFrames(2);
        var corners = new System.Numerics.Vector3[4];
        m.stageButton_array[0]!.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their average is the centre of the icon.
        Host.Tap(new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        Host.RunSeconds(0.3);
        Assert.Equal(StageScenes.SelectScene, SceneManager.ActiveSceneName);
        Host.RunSeconds(0.3);
        Assert.Equal("stage_0", SceneManager.ActiveSceneName);
        Assert.Equal(GameMaster.current_screen.game, m.current_screen_selected);
        // The rule comes with the loaded stage: stage 0 plays by sum 13.
        Assert.Equal(MainRule.sum13, Deck.main_rule_selected);
    }

    /// <summary>
    /// The same limit applies when a board hands over its conditions, not only when they are
    /// loaded.
    /// </summary>
    [Fact]
    public void A_board_with_more_than_ten_win_conditions_gives_its_stage_the_first_ten_with_a_warning()
    {
        var m = OpenSelect();
        // Even indexes are true, so 8 and 9, the last two that are kept, must be true and false. A
        // shift by one would swap them.
        var flags = Enumerable.Range(0, 12).Select(i => i % 2 == 0).ToArray();
        m.Copy_win_conditions(1, flags);
        Assert.Equal(10, m.number_of_win_conditons[1]);
        Assert.True(m.win_conditions_satisfied[1, 8]);
        Assert.False(m.win_conditions_satisfied[1, 9]);
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("12 win conditions"));
        m.Save_this_stage(1);
        Assert.Equal(10, PlayerPrefs.GetInt(StageKeys.WinConditionCount(1)));
        Assert.Equal(1, PlayerPrefs.GetInt(StageKeys.WinCondition(1, 8)));
    }

    /// <summary>
    /// No icon follows stage 2, so there is nothing to unlock. The end panel appears over the stage
    /// and the select scene is not loaded.
    /// </summary>
    [Fact]
    public void A_win_on_the_last_icon_marks_it_solved_and_shows_the_end_panel()
    {
        var d = StartStage(2);
        var m = Master;
        Settle();
        foreach (var c in d.cards_on_board) c.GameObject.SetActive(false);
        d.current_total_card_on_board = 0;
        d.Check_how_many_card_remain_on_board();
        Host.RunSeconds(1.5);
        Assert.Equal(GameMaster.current_screen.end, m.current_screen_selected);
        Assert.True(m.stage_solved[2]);
        Assert.Equal(1, PlayerPrefs.GetInt(StageKeys.StageSolved(2)));
        Assert.Equal("stage_2", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// Sound effects and music hang on one switch. Each press is stored at once, without a separate
    /// save.
    /// </summary>
    [Fact]
    public void The_sound_switch_mutes_both_sources_and_is_stored()
    {
        var m = OpenSelect();
        m.Sfx_on_off();
        Assert.False(m.audio_on);
        Assert.True(m.sfx_source!.Mute && m.music_source!.Mute);
        Assert.Equal(0, PlayerPrefs.GetInt(StageKeys.AudioOn));
        // The icon shows the muted state by filling only half of its picture.
        Assert.Equal(0.5f, m.GetComponentsInChildren<audio_ico>(true).Single().my_image!.FillAmount);
        m.Sfx_on_off();
        Assert.False(m.sfx_source.Mute);
        Assert.Equal(1, PlayerPrefs.GetInt(StageKeys.AudioOn));
    }

    /// <summary>
    /// Builds a small master by hand, because the stage scenes use one icon per stage and not one
    /// per board.
    /// </summary>
    [Fact]
    public void An_icon_per_board_with_two_stages_of_three_numbers_six_icons_with_no_progress_text()
    {
        var root = new GameObject("GameMaster");
        // The object is inactive while its fields are set, since adding the component to an active
        // one would start it with the default settings.
        root.SetActive(false);
        var m = root.AddComponent<GameMaster>();
        m.boards_in_each_stage = [3, 3];
        m.create_a_stage_icon_for_each_board = true;
        var canvas = Canvas.Create("c");
        canvas.Transform.SetParent(root.Transform, false);
        var container = RectTransform.Create("icons", canvas.RectTransform);
        var template = RectTransform.Create("icon", container);
        template.GameObject.AddComponent<Image>();
        var icon = template.GameObject.AddComponent<stageButton>();
        icon.stage_number_text = RectTransform.Create("n", template).GameObject.AddComponent<Text>();
        icon.progress_text = RectTransform.Create("p", template).GameObject.AddComponent<Text>();
        // The template itself stays hidden; the icons counted below are those the master keeps in
        // its array.
        template.GameObject.SetActive(false);
        m.stageIcoObj = template.GameObject;
        m.stage_container = container.Transform;
        // Activation starts the master, which now finds its settings complete and creates the
        // icons.
        root.SetActive(true);

        Assert.Equal(6, m.total);
        var icons = m.stageButton_array.Select(b => b!).ToArray();
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6" }, icons.Select(b => b.stage_number_text!.Value));
        // Icons 0 to 5 map to a stage and a board within it: icon 4 is stage 1, board 1, although
        // its label reads 5.
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 1 }, icons.Select(b => b.stage_number));
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2 }, icons.Select(b => b.progress));
        // Each icon stands for a single board, so a text such as 1/1 would say nothing and is
        // switched off.
        Assert.All(icons, b => Assert.Equal(1, b.total_boards_in_this_stage));
        Assert.All(icons, b => Assert.False(b.progress_text!.Enabled));
        Assert.Equal(new[] { true, false, false, false, false, false }, m.padlock_open);
    }
}
