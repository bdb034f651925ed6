/*
 * Tests the ways a level can end: a cleared board, a give-up, a bomb loss and a quit from the
 * pause dialog. The tests start a level, set the deck's counters or goals by hand, trigger the
 * ending and let the host run while dialogs open or close. They then compare the deck, the end
 * screen, the player record and the sent events, which must agree on one result.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.LevelPlay;
using Game.LevelPlay.Ending;

namespace Game.Tests.LevelPlay.Ending;

public class EndingTests : GameFixture
{
    public EndingTests() : base(Start.Flow) { }

    /// <summary>Empties the board as the last take would, then runs the board-cleared test.</summary>
    static void ClearBoard(deck d)
    {
        foreach (var c in d.cards_on_board) c.GameObject.SetActive(false);
        d.current_total_card_on_board = 0;
        d.current_total_padlock_hp_on_board = 0;
        d.Check_how_many_card_remain_on_board();
    }

    /// <summary>
    /// Collects later endings in the list, true for a win and false for a loss. The count is
    /// returned before an ending can occur, so it is 0 for a new list; callers read the list
    /// instead.
    /// </summary>
    int Endings(deck d, List<bool> into)
    {
        d.EndingDecided += into.Add;
        return into.Count;
    }

    [Fact]
    public void A_cleared_board_wins_once_records_stars_and_counts_the_reward_up()
    {
        // A new player: the win, not the fixture, sets the first two tutorial flags.
        DataManager.Data.Tutorials[deck.StepHowToPlay] = DataManager.Data.Tutorials[deck.StepHowToWin] = false;
        var d = StartLevel(1);
        Assert.False(DataManager.Data.Tutorials[deck.StepHowToWin]);
        var endings = new List<bool>();
        Endings(d, endings);
        bool choosing = false;
        Screen.Choosing += () => choosing = true;
        // A known credit set after the start lets the test split the final one: whatever exceeds
        // 120 was paid for the leftover stock.
        Play.CreditCollect = 120;
        int before = DataManager.Data.Golds;

        ClearBoard(d);
        // Two further attempts to end a finished level. The list must still hold a single true, so
        // neither may decide the ending or pay again.
        d.Check_how_many_card_remain_on_board();
        d.Show_end_screen(true);

        Assert.True(d.game_end && d.player_win);
        Assert.Equal([true], endings);
        Assert.False(Play.optionButton!.Interactable);
        Assert.False(Play.iapButton!.Interactable);
        Assert.True(Host.RunUntil(() => choosing, 900), "the count-up never ended");
        int stars = DataManager.LastStar;
        Assert.InRange(stars, 1, 3);
        Assert.Equal(stars, DataManager.Data.levelStars[0]);
        Assert.Equal(1, DataManager.Data.MaxLevel);
        Assert.True(DataManager.Data.Tutorials[deck.StepHowToPlay] && DataManager.Data.Tutorials[deck.StepHowToWin]);
        int bonus = DataManager.GetLevelCleared(stars);
        int leftover = Play.CreditCollect - 120;
        Assert.True(leftover > 0, "the leftover stock paid nothing");
        // The final score includes the 120 put in by hand, while the gold grows by bonus and
        // leftover alone. With a bonus of 100 and a leftover of 30, r is 250, the gold rises by
        // 130, and the buttons offer 500 and 2000.
        int r = bonus + Play.CreditCollect;
        Assert.Equal(bonus, Screen.levelCleared);
        Assert.Equal(r, Screen.finalScoreLevel);
        Assert.Equal(before + leftover + bonus, DataManager.Data.Golds);
        Assert.Equal(end_screen.N0(r * 2), Screen.normalText!.Text);
        Assert.Equal(end_screen.N0(r * 8), Screen.AdsText!.Text);
        var play = Assert.Single(EventsNamed("track_play"));
        Assert.Equal("play_completed", play["Result"]);
        Assert.Equal(stars, play["stars"]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Web_strength_left_keeps_a_board_without_cards_in_play()
    {
        var d = StartLevel(3);
        foreach (var c in d.cards_on_board) c.GameObject.SetActive(false);
        d.current_total_card_on_board = 0;
        // Both totals must reach 0 before the check ends the level; here 2 points of padlock
        // strength remain.
        d.current_total_padlock_hp_on_board = 2;
        d.Check_how_many_card_remain_on_board();
        Assert.False(d.game_end);
    }

    [Fact]
    public void A_cleared_board_after_a_give_up_changes_nothing()
    {
        var d = StartLevel(3);
        var endings = new List<bool>();
        Endings(d, endings);
        d.EndGame();
        Host.RunSeconds(0.6);
        // The give-up has already decided the ending, so clearing the board now must not add a win
        // or raise MaxLevel.
        ClearBoard(d);
        Host.RunSeconds(1);

        Assert.Equal([false], endings);
        Assert.True(d.game_end);
        Assert.False(d.player_win);
        Assert.Equal(end_screen.TitleEndGame, Screen.end_screen_name!.Text);
        Assert.Equal(0, DataManager.Data.MaxLevel);
        Assert.Equal("play_fail", Assert.Single(EventsNamed("track_play"))["Result"]);
    }

    [Fact]
    public void A_touch_outside_the_prompt_returns_to_play_and_a_second_give_up_is_reported_again()
    {
        var d = StartLevel(3);
        d.EndGame();
        Host.RunSeconds(0.6);
        Assert.Equal(1, DialogAction.NumDialogShown);

        // The deck is checked right after the press, but the dialog count needs another 0.6
        // seconds for the prompt to close.
        PressOutsideBox();
        Assert.False(d.game_end);
        Assert.True(d.player_can_move);
        Host.RunSeconds(0.6);
        Assert.Equal(0, DialogAction.NumDialogShown);
        Assert.False(DataManager.IsShowDialog);

        d.EndGame();
        Host.RunSeconds(0.6);
        Assert.True(d.game_end);
        Assert.Equal(2, EventsNamed("track_play").Count(e => (string)e["Result"] == "play_fail"));
    }

    void PressOutsideBox()
    {
        var cam = Camera.Main!;
        // The pointer takes screen coordinates, so a world point is projected through the camera.
        // It must lie outside the prompt's box, or the touch would not count as one beside it.
        var s = cam.WorldToScreenPoint(new Vector3(0, 4.6f, 0));
        Host.PointerDown(new Vector2(s.X, s.Y));
        Host.RunFrames(2);
        Host.PointerUp();
        Host.RunFrames(1);
    }

    [Fact]
    public void The_bomb_loss_says_you_lose_and_a_touch_outside_does_nothing()
    {
        var d = StartLevel(3);
        d.Show_end_screen(false);
        Host.RunSeconds(0.6);
        PressOutsideBox();
        Assert.True(d.game_end);
        Assert.Equal(end_screen.TitleYouLose, Screen.end_screen_name!.Text);
    }

    [Fact]
    public void Quit_from_the_pause_dialog_swaps_it_for_a_cancellable_end_game_prompt()
    {
        var d = StartLevel(3);
        d.ShowPauseDialog();
        Host.RunSeconds(0.6);
        Assert.True(DataManager.IsShowDialog);
        d.pauseDialog!.OnQuitButtonClicked();
        // Twice the usual 0.6 seconds, because one dialog closes and another opens in its place;
        // the count must end at 1, not 2.
        Host.RunSeconds(1.2);

        Assert.True(d.game_end);
        Assert.Equal(end_screen.TitleEndGame, Screen.end_screen_name!.Text);
        Assert.Equal(1, DialogAction.NumDialogShown);
        Assert.False(d.pauseDialog.dialog!.ActiveSelf);
        Assert.True(Screen.dialog!.ActiveSelf);
        Assert.Equal("play_quit", Assert.Single(EventsNamed("track_play"))["Result"]);

        PressOutsideBox();
        Assert.False(d.game_end);
    }

    [Fact]
    public void The_first_loss_on_level_one_offers_only_retry_centred()
    {
        DataManager.Data.Tutorials[deck.StepHowToPlay] = false;
        var d = StartLevel(1);
        d.EndGame();
        Assert.True(Screen.retry_button!.ActiveSelf);
        Assert.False(Screen.quit_button!.ActiveSelf);
        Assert.Equal(0f, Screen.retry_button.Transform.LocalPosition.X);
    }

    [Fact]
    public void Default_goal_settings_win_a_cleared_board_without_indexing_past_their_arrays()
    {
        var d = StartLevel(3);
        // One goal is selected but the result arrays are empty, so reading a result at index 0
        // would be out of range. The win and the empty error list show that this does not happen.
        d.number_of_win_conditions = 0;
        d.win_condition_selected = [deck.win_condition.collect_all_cards];
        d.win_conditions_satisfied = [];
        d.win_condition_satisfied_in_this_board = [];
        ClearBoard(d);
        Assert.True(d.player_win);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_default_goals_window_does_not_hold_the_deal_when_the_scene_has_no_goals_panel()
    {
        var d = StartLevel(3);
        d.show_goals_window_at_start_selected = deck.show_goals_window_at_start.only_on_first_board;
        d.current_board = 0;
        Assert.False(d.Setup_goals_window());
        Assert.False(d.goals_window_is_open);
    }

    [Fact]
    public void Goals_beyond_the_cleared_board_turn_a_cleared_board_into_the_loss_prompt()
    {
        var d = StartLevel(3);
        // Clearing the board meets one goal of two, and the unmet score goal turns the result into
        // a loss. The win state is reset after the goals are replaced so that it matches them.
        d.win_condition_selected = [deck.win_condition.collect_all_cards, deck.win_condition.reach_target_score];
        d.Reset_win_conditions();
        ClearBoard(d);
        Assert.True(d.game_end);
        Assert.False(d.player_win);
        Assert.Equal(end_screen.TitleEndGame, Screen.end_screen_name!.Text);
    }
}
