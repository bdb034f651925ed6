/*
 * Decides how a level ends and carries that ending out. Goals live in arrays parallel to
 * win_condition_selected; Board_cleared_test and Check_win_condition mark them, and
 * Show_end_screen turns the result into a win or a loss prompt. A win is credited and saved first,
 * then runs through the leftover-stock animation, the ad and You_win, each started by the one
 * before. A loss goes through LoseSteps, from play or from the pause dialog. The game_end flag
 * keeps an ending from being decided again, and only CancelEndGame here clears it.
 */
#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using System.Globalization;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Sound;
using Game.LevelPlay.Ending;
using Game.LevelPlay.Tutorial;
using Game.Services;
using Game.Services.Ads;
using Game.Services.Analytics;

namespace Game.LevelPlay;

/// <summary>How a level ends: goals, the board-cleared test, the win, the loss prompt and the out-of-cards offers.</summary>
public sealed partial class deck
{
    public enum win_condition
    {
        collect_all_cards = 0,
        collect_all_cards_in_n_boards = 1,
        collect_all_gold_cards = 2,
        collect_all_gold_cards_in_n_boards = 3,
        collect_n_gold_cards = 4,
        reach_target_score = 5,
        reach_this_combo_multiplier = 6,
        reach_this_combo_length = 7,
        reach_this_combo_sum = 8,
        reach_this_star_score_sum = 9,
    }

    /// <summary>
    /// With all, every listed goal is needed; with just_one, a single satisfied goal wins.
    /// </summary>
    public enum win_conditions_indispensable { all = 0, just_one = 1 }
    /// <summary>
    /// Read when a board is cleared: independently lets one cleared board satisfy
    /// collect_all_cards, while the sum asks for every board.
    /// </summary>
    public enum win_condition_must_be_reach { independently_in_each_board = 0, as_sum_of_all_boards_into_array = 1 }
    public enum show_goals_window_at_start { no = 0, only_on_first_board = 1, always = 2 }

    // Tutorial steps by number; the same number indexes the record's tutorial flags.
    public const int StepMoreCard = (int)TutorialScript.TutorialStep.MoreCard,
        StepHowToPlay = (int)TutorialScript.TutorialStep.HowToPlay,
        StepHowToWin = (int)TutorialScript.TutorialStep.HowToWin,
        StepFlipDeck = (int)TutorialScript.TutorialStep.FlipDeck,
        StepWild = (int)TutorialScript.TutorialStep.Wild;

    public const string CategoryPlaying = "scene_playing";
    public const string NoVideoText = "No video availble";
    public const string CancelVideoText = "Cancel watching video";

    // Win-condition settings of the level.
    public int number_of_win_conditions;
    /// <summary>
    /// Its length is the true number of goals. number_of_win_conditions is brought into line by
    /// Reset_win_conditions, without a warning when it is still 0.
    /// </summary>
    public win_condition[] win_condition_selected = [win_condition.collect_all_cards];
    public win_conditions_indispensable win_conditions_indispensable_selected = win_conditions_indispensable.all;
    public win_condition_must_be_reach win_condition_must_be_reach_selected = win_condition_must_be_reach.independently_in_each_board;
    public show_goals_window_at_start show_goals_window_at_start_selected = show_goals_window_at_start.only_on_first_board;
    public bool show_goal_window_at_each_win_condition_satisfied;
    public bool play_until_no_more_cards_then_check_win_condition;
    public float show_win_or_lose_screen_after_delay;
    public int collect_all_cards_in_n_boards_target;
    public int collect_all_gold_cards_in_n_boards_target;
    public int collect_n_gold_cards_target;
    public int win_target_score;
    public float reach_this_combo_multiplier_target;
    public int reach_this_combo_length_target;
    public int reach_this_combo_sum_target;
    public int target_star_score_sum;
    public GameObject? goal_toggle;
    public Transform? goals_screen_list;
    /// <summary>Boards of the level scene (one per scene here).</summary>
    public int board_array_length = 1;

    // Goal state.
    public bool[] win_conditions_satisfied = [];
    /// <summary>
    /// Same indexes as win_conditions_satisfied, and both are set together.
    /// </summary>
    public bool[] win_condition_satisfied_in_this_board = [];
    public bool[] all_cards_collected_in_this_board = [];
    public int collect_all_cards_in_n_boards_current_count;
    public List<goal_toggle?> goal_toggle_list = [];
    public bool last_board;

    // The out-of-cards panels, the end screen and the level's message dialog.
    public EndGame? gameEndButton, freeFiveCardButton, freeThreeCardButton;
    public end_screen? my_end_screen;
    public GameObject? modelOK, dialogOK;
    public WorldText? dialogTitle, descriptionOK;

    /// <summary>Every ending decided, for listeners such as tests: true for a win.</summary>
    public event Action<bool>? EndingDecided;

    static DataInfo Record => DataManager.Data;
    static AnalyticsController Analytics => AnalyticsController.GetInstance();

    /// <summary>
    /// A missing tutorial array or a step outside it reads as not done.
    /// </summary>
    public static bool TutorialFlag(int step)
    {
        var t = Record.Tutorials;
        return t != null && step >= 0 && step < t.Length && t[step];
    }

    /// <summary>
    /// Changes only the record in memory and ignores a step outside the array; someone must save
    /// afterwards, as CreditWin does on a win.
    /// </summary>
    static void SetTutorialFlag(int step)
    {
        var t = Record.Tutorials;
        if (t != null && step >= 0 && step < t.Length) t[step] = true;
    }

    /// <summary>(Re)makes the goal state for the condition list. The count follows the list, so that a scene whose
    /// count disagrees with its list cannot index past the arrays.</summary>
    public void Reset_win_conditions()
    {
        win_condition_selected ??= [];
        if (number_of_win_conditions != win_condition_selected.Length)
        {
            if (number_of_win_conditions != 0)
                Log.Warning($"The level names {number_of_win_conditions} win conditions but lists {win_condition_selected.Length}; the list is used");
            number_of_win_conditions = win_condition_selected.Length;
        }
        // Both goal arrays start afresh, whereas the board marks below survive as long as the
        // number of boards is unchanged. At least one board is assumed, so index 0 exists.
        win_conditions_satisfied = new bool[number_of_win_conditions];
        win_condition_satisfied_in_this_board = new bool[number_of_win_conditions];
        if (all_cards_collected_in_this_board.Length != Math.Max(1, board_array_length))
            all_cards_collected_in_this_board = new bool[Math.Max(1, board_array_length)];
    }

    /// <summary>
    /// Compares lengths only. Whoever swaps in a different list of equal length has to call
    /// Reset_win_conditions, or the old marks carry over to the new goals.
    /// </summary>
    void EnsureGoalState()
    {
        if (win_conditions_satisfied.Length != win_condition_selected.Length ||
            win_condition_satisfied_in_this_board.Length != win_condition_selected.Length ||
            all_cards_collected_in_this_board.Length == 0)
            Reset_win_conditions();
    }

    // Goals.

    public bool This_win_conditon_is_active(win_condition c) => Array.IndexOf(win_condition_selected, c) >= 0;

    /// <summary>
    /// Gives the first matching index, or -1 when the level does not have this goal.
    /// </summary>
    public int Get_condition_ID(win_condition c) => Array.IndexOf(win_condition_selected, c);

    public void This_win_condition_is_satisfied(win_condition c)
    {
        EnsureGoalState();
        for (int i = 0; i < win_condition_selected.Length; i++)
        {
            // No break after a match, so a goal listed twice is marked in both places and the
            // counts still add up.
            if (win_condition_selected[i] != c || win_conditions_satisfied[i]) continue;
            win_conditions_satisfied[i] = true;
            win_condition_satisfied_in_this_board[i] = true;
        }
    }

    public int How_many_win_conditons_are_satisfied() => win_conditions_satisfied.Count(s => s);

    public bool All_win_condition_are_satisfied() => How_many_win_conditons_are_satisfied() == number_of_win_conditions;

    public bool Goals_are_met()
    {
        EnsureGoalState();
        int n = How_many_win_conditons_are_satisfied();
        // An empty list counts as met under all (0 of 0) but not under just_one, which needs at
        // least one.
        return win_conditions_indispensable_selected == win_conditions_indispensable.all ? n == number_of_win_conditions : n >= 1;
    }

    /// <summary>
    /// Marks a goal once its value reaches the target, equality included: 5 of 5 passes. Nothing
    /// happens for a goal the level lacks or one already marked, so it can be called after each
    /// change of the value.
    /// </summary>
    public void Check_win_condition(win_condition c, float current_value, float target_value)
    {
        EnsureGoalState();
        int id = Get_condition_ID(c);
        if (current_value < target_value || id < 0 || win_conditions_satisfied[id]) return;
        This_win_condition_is_satisfied(c);
        if (Goals_are_met())
        {
            // The ending is tried first; the goals window is updated only when no ending was
            // opened, for instance because the level plays on until the cards run out.
            if (!Check_if_show_win_screen_now() && show_goal_window_at_each_win_condition_satisfied)
                StartRoutine(Update_goals_window(id));
        }
        else if (current_total_card_on_board > 1 && show_goal_window_at_each_win_condition_satisfied)
            StartRoutine(Update_goals_window(id));
    }

    /// <summary>
    /// True means Show_end_screen was called. With
    /// play_until_no_more_cards_then_check_win_condition set, meeting the goals mid-play never ends
    /// the level from here.
    /// </summary>
    public bool Check_if_show_win_screen_now()
    {
        if (game_end || play_until_no_more_cards_then_check_win_condition) return false;
        if (!Goals_are_met()) return false;
        Show_end_screen(true);
        return true;
    }

    public IEnumerator<object?> Update_goals_window(int id)
    {
        // With one card or none left, the board is about to end and the window would only get in
        // the way of that.
        if (current_total_card_on_board <= 1) yield break;
        // Moves stay blocked after the routine ends; Close_goals_window gives them back.
        player_can_move = false;
        goals_window_is_open = true;
        yield return Wait.Seconds(show_win_or_lose_screen_after_delay);
        if (id >= 0 && id < goal_toggle_list.Count) goal_toggle_list[id]?.Done(true);
    }

    public static string Goal_text(win_condition c, deck d) => c switch
    {
        win_condition.collect_all_cards => "Collect all cards",
        win_condition.collect_all_cards_in_n_boards => "Collect all cards in " + Thousands(d.collect_all_cards_in_n_boards_target) + " boards",
        win_condition.collect_all_gold_cards => "Collect all gold cards",
        win_condition.collect_all_gold_cards_in_n_boards => "Collect all gold cards in " + Thousands(d.collect_all_gold_cards_in_n_boards_target) + " boards",
        win_condition.collect_n_gold_cards => "Collect " + Thousands(d.collect_n_gold_cards_target) + " gold cards",
        win_condition.reach_target_score => "Reach this score: " + Thousands(d.win_target_score),
        win_condition.reach_this_combo_multiplier => "Reach this combo multiplier: " + d.reach_this_combo_multiplier_target.ToString(CultureInfo.InvariantCulture),
        win_condition.reach_this_combo_length => "Reach this combo: " + Thousands(d.reach_this_combo_length_target),
        win_condition.reach_this_combo_sum => "Reach this combo sum: " + Thousands(d.reach_this_combo_sum_target),
        win_condition.reach_this_star_score_sum => "Gain " + Thousands(d.target_star_score_sum) + " stars",
        _ => "",
    };

    static string Thousands(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Builds or refreshes the goals window at a deal; true when it opened and the deal must wait for
    /// <see cref="Close_goals_window"/>. Without a goals panel in the scene it never opens, so the deal goes on.</summary>
    public bool Setup_goals_window()
    {
        EnsureGoalState();
        bool open = show_goals_window_at_start_selected == show_goals_window_at_start.always ||
                    (show_goals_window_at_start_selected == show_goals_window_at_start.only_on_first_board && current_board == 0);
        // Without a list, a line template or any goal there is nothing to show. Clearing the flag
        // matters as much as the false result, since it may still be set from before.
        if (!open || goals_screen_list == null || goal_toggle == null || win_condition_selected.Length == 0)
        {
            goals_window_is_open = false;
            return false;
        }
        // Lines are built once and kept for later deals, where only their marks are refreshed and
        // the text stays as first written. A null first line has the whole list built again.
        if (goal_toggle_list.Count == 0 || goal_toggle_list[0] == null)
        {
            goal_toggle_list = [];
            for (int i = 0; i < win_condition_selected.Length; i++)
            {
                var line = Instantiate(goal_toggle, goals_screen_list);
                line.SetActive(true);
                var g = line.GetComponent<goal_toggle>();
                g?.Setup(Goal_text(win_condition_selected[i], this), win_conditions_satisfied[i], false);
                goal_toggle_list.Add(g);
            }
        }
        else
            for (int i = 0; i < goal_toggle_list.Count && i < win_conditions_satisfied.Length; i++)
                goal_toggle_list[i]?.Done(win_conditions_satisfied[i]);
        goals_window_is_open = true;
        goals_screen_list.GameObject.SetActive(true);
        return true;
    }

    /// <summary>Closes the goals window and hands the move back.</summary>
    public void Close_goals_window()
    {
        goals_window_is_open = false;
        goals_screen_list?.GameObject.SetActive(false);
        player_can_move = true;
    }

    // The board-cleared test and the ending decision.

    /// <summary>No cards and no web strength left: marks the board and decides the ending.</summary>
    public void Board_cleared_test()
    {
        // Cards and padlock strength must both be gone: 0 cards with 2 strength left is not yet a
        // cleared board.
        if (current_total_card_on_board + current_total_padlock_hp_on_board != 0) return;
        EnsureGoalState();
        // The clamp keeps a current_board beyond the array from throwing; it then marks the last
        // board.
        int b = Math.Clamp(current_board, 0, all_cards_collected_in_this_board.Length - 1);
        all_cards_collected_in_this_board[b] = true;
        // Counts calls, not distinct boards, so this test should run once per cleared board.
        collect_all_cards_in_n_boards_current_count += 1;
        if (This_win_conditon_is_active(win_condition.collect_all_cards_in_n_boards))
            Check_win_condition(win_condition.collect_all_cards_in_n_boards, collect_all_cards_in_n_boards_current_count, collect_all_cards_in_n_boards_target);
        // Playing only the current board, or judging boards independently, makes one cleared board
        // enough. Otherwise it must be the last one with all cleared: for three boards,
        // current_board 2 and a count of 3.
        if (boards_to_use_selected == boards_to_use.current_only ||
            win_condition_must_be_reach_selected == win_condition_must_be_reach.independently_in_each_board)
            This_win_condition_is_satisfied(win_condition.collect_all_cards);
        else if (current_board + 1 == board_array_length && collect_all_cards_in_n_boards_current_count >= board_array_length)
            This_win_condition_is_satisfied(win_condition.collect_all_cards);
        // Asked for even if Check_win_condition has already opened an ending, as the game_end test
        // there stops a second one. A cleared board with unmet goals can end in the loss prompt.
        Show_end_screen(true);
    }

    /// <summary>Decides the level's ending once: the win when the goals are met, else the loss prompt.</summary>
    public void Show_end_screen(bool allowCancel)
    {
        if (game_end) return;
        // True means the board was dealt with there, so no ending is decided and game_end stays
        // unset.
        if (Stage_board_won()) return;
        last_board = current_board + 1 == board_array_length;
        if (Goals_are_met())
        {
            tutorialScript?.EndTutorial();
            int level = Record.CurrentLevel;
            if (level == 1)
            {
                // Set before CreditWin so that its save includes the flags; winning the first
                // levels counts as having learned their steps.
                SetTutorialFlag(StepHowToPlay);
                SetTutorialFlag(StepHowToWin);
            }
            else if (level == 2) SetTutorialFlag(StepFlipDeck);
            DataManager.updateMaxLevelAndLevelHardness();
            // Must come before the routine, which only plays animations and raises game_end.
            CreditWin();
            playScene?.DisableMenu();
            StartRoutine(DoExcessCardsRewarded());
        }
        else
        {
            TrackPlay("play_fail", 0);
            StartRoutine(You_lose(allowCancel));
        }
    }

    /// <summary>
    /// Sends how many helpers were used, or zeros when there is no play scene.
    /// </summary>
    void TrackPlay(string result, int stars)
    {
        var p = playScene;
        Analytics.TrackEventPlay(CategoryPlaying, result, stars, p?.FiveCardUsed ?? 0, p?.ThreeCardUsed ?? 0, p?.WildCardUsed ?? 0);
    }

    public IEnumerator<object?> DoExcessCardsRewarded()
    {
        if (game_end) yield break;
        game_end = true;
        player_win = true;
        player_can_move = false;
        SetPlayerCanClick(false);
        EndingDecided?.Invoke(true);
        // The stock's animation calls back when it is finished; without a stock the next step runs
        // directly, so the win still reaches its screen.
        if (stock_container_ != null) stock_container_.DoExcessCardsRewarded(OnAfterExcessCardsRewared);
        else OnAfterExcessCardsRewared();
    }

    public void OnAfterExcessCardsRewared()
    {
        if (target_new_card != null)
        {
            // The local keeps the fade and its callback on the same renderer, even if
            // target_new_card changes within that second.
            var pile = target_new_card;
            Tween.Fade(pile, 0f, 1f).OnComplete(() => pile.Enabled = false);
        }
        LevelCleared?.Invoke();
        showInterstitialWithMask();
    }

    /// <summary>
    /// The win screen starts from the ad's callback, so the end of the win depends on that callback
    /// being called.
    /// </summary>
    public void showInterstitialWithMask() =>
        MultiAdsController.GetInstance().ShowInterstitialWithMask(playScene?.MaskRect ?? default, CategoryPlaying, () => StartRoutine(You_win()));

    /// <summary>Stars of the win, settled when the ending was decided.</summary>
    public int winStars = 1;

    // A kill or quit during the win's animations loses nothing: the stars, the leftover stock's coins and the
    // level-clear reward are in the record and saved at the decision; the animations only show them.
    void CreditWin()
    {
        var excess = stock_container_?.ExcessCardRewards() ?? [];
        int excessCoins = excess.Sum();
        // Leftover cards also earn star points, by number and not by coins: three cards at 50
        // points each would add 150.
        int points = (playScene?.StarPoint ?? 0) + excess.Length * DataManager.dataConfig.starPointExcessCard;
        // Settled here, leftover cards included, and reused by You_win so the screen and the
        // record agree. A win is worth at least one star.
        winStars = Math.Max(1, playScene?.StarsAt(points) ?? 1);
        DataManager.UpdateMaxLevelStars(winStars);
        int credit = excessCoins;
        if (playScene != null)
        {
            // CreditCollect becomes the total the end screen shows. With 400 collected in play and
            // 600 from the stock, the end screen is given 1000.
            playScene.CreditCollect += excessCoins;
            credit = playScene.CreditCollect;
        }
        // Only the stock's coins and the amount the end screen returns are paid here; the coins
        // collected during play are not added again.
        CreditCoins(excessCoins + (my_end_screen?.CreditWin(credit, winStars) ?? 0));
        DataManager.SaveProgress();
    }

    public IEnumerator<object?> You_win()
    {
        my_end_screen?.End_screen_type(true);
        SoundManager.instance.PlaySoundWin();
        playScene?.CalculateStar(); // the star bar shows at least the first star
        int s = winStars;
        DataManager.SaveProgress();
        ConversionManager.TrackCompleteLevel();
        TrackPlay("play_completed", s);
        my_end_screen?.UpdateFinalInfo(true, playScene?.CreditCollect ?? 0, s);
        my_end_screen?.ShowStar(s);
        yield break;
    }

    public IEnumerator<object?> You_lose(bool allowCancel)
    {
        // Shared steps first; if the level has already ended, the prompt is not shown.
        if (!LoseSteps(allowCancel)) yield break;
        my_end_screen?.ShowEndScreenWithSoundLose(allowCancel);
    }

    /// <summary>Steps 1 to 5 of the loss prompt; false when the level had already ended.</summary>
    bool LoseSteps(bool allowCancel)
    {
        if (game_end) return false;
        // Set before the listeners and the screen are called, so a further ending asked for from
        // one of them is refused.
        game_end = true;
        player_win = false;
        player_can_move = false;
        EndingDecided?.Invoke(false);
        my_end_screen?.End_screen_type(false);
        // The title says the level is lost only when there is no way back; a cancellable prompt
        // keeps the title End_screen_type gave it.
        if (!allowCancel) my_end_screen?.SetTitleYouLose();
        SoundManager.instance.PlaySoundLose();
        my_end_screen?.UpdateFinalInfo(false, playScene?.CreditCollect ?? 0, 0);
        return true;
    }

    /// <summary>The give-up panel.</summary>
    public void EndGame() => Show_end_screen(true);

    /// <summary>The pause dialog's Quit: reports it and puts the cancellable prompt in the dialog's place.</summary>
    public void QuitGameFromPause(GameObject? modelPause, GameObject? dialogPause)
    {
        // Reported before the prompt, so a quit the player then cancels has still been sent.
        TrackPlay("play_quit", 0);
        StartRoutine(YouLoseFromPause(modelPause, dialogPause));
    }

    public IEnumerator<object?> YouLoseFromPause(GameObject? modelPause, GameObject? dialogPause)
    {
        if (!LoseSteps(true)) yield break;
        // The end screen takes over from the pause dialog; without one, the pause panel just moves
        // out.
        if (my_end_screen != null) my_end_screen.ChangeDialogToMe(modelPause, dialogPause, true);
        else PanelOf(modelPause)?.MoveOut();
    }

    /// <summary>A touch outside a cancellable prompt: back to play.</summary>
    public void CancelEndGame()
    {
        // Opens the decision again, so a later win or loss in the same level can still be decided.
        game_end = false;
        player_can_move = true;
        my_end_screen?.hideMe(null);
        SoundManager.instance.PlayMusic(DataManager.musicArea);
    }
}
