/*
 * Turns the list of board counts per stage into the sizes of a run, and builds the preference key
 * strings under which such a run is stored. StageLayout.Of comes first: its icon, stage and board
 * counts bound the loops in StageKeys.All, which calls OfStage once per stage. Nothing here reads
 * or writes a preference; callers get strings to use against the store. The same builders serve
 * single lookups and the full listing, so a new key has to be yielded by OfStage or All as well,
 * or erasing a run leaves it behind.
 */
namespace Game.LevelPlay.Rules;

/// <summary>How bonus and wild-card counts are kept among the stages.</summary>
public enum StageSaveType { no = 0, different_saves_for_each_stage = 1, only_one_save_to_keep_among_stages = 2 }

/// <summary>The shape of a stage-select run: S stages, B the most boards of one, T boards in all, N icons.</summary>
public readonly record struct StageLayout(int Stages, int MaxBoards, int TotalBoards, int Icons, bool IconPerBoard)
{
    public static StageLayout Of(IReadOnlyList<int> boardsInEachStage, bool iconPerBoard)
    {
        int s = boardsInEachStage.Count;
        // Max throws on an empty list of int, so a run without stages gets 0 here; Sum already
        // gives 0 for it.
        int b = s == 0 ? 0 : boardsInEachStage.Max();
        int t = boardsInEachStage.Sum();
        // Boards [2, 3] give 2 stages, at most 3 boards and 5 in all, so 5 icons with one per
        // board, otherwise 2.
        return new StageLayout(s, b, t, iconPerBoard ? t : s, iconPerBoard);
    }

    /// <summary>Stage and board within it of icon n, when there is an icon per board.</summary>
    public static (int Stage, int Board) BoardOfIcon(IReadOnlyList<int> boardsInEachStage, int icon)
    {
        // Walks the stages, taking each one's boards off the icon number until the rest falls
        // inside a stage. With [2, 3], icon 3 fails 3 < 2, becomes 1 and gives stage 1, board 1. A
        // stage with no boards is passed over.
        for (int s = 0; s < boardsInEachStage.Count; s++)
        {
            if (icon < boardsInEachStage[s]) return (s, icon);
            icon -= boardsInEachStage[s];
        }
        // The icon lies past the last board, such as icon 5 of [2, 3]; callers must test for -1
        // before indexing.
        return (-1, -1);
    }
}

/// <summary>The player-preference keys of the stage-select screens.</summary>
public static class StageKeys
{
    /// <summary>Win conditions a stage can hold.</summary>
    public const int MaxWinConditions = 10;

    /// <summary>
    /// These texts are the stored names themselves: altering one character, even in the spelling,
    /// cuts the link to values saved under it.
    /// </summary>
    public const string SaveState = "savestate";
    public const string AudioOn = "audio_on";
    public const string CurrentStage = "current_stage";
    public const string TotalBoards = "total_boards";
    public const string GeneralWildCardsQuantity = "general_wild_cards_quantity";

    /// <summary>
    /// Numbered by icon, not stage: with an icon per board the number runs on across stages, and
    /// BoardOfIcon turns it back.
    /// </summary>
    public static string Padlock(int icon) => "padlock_" + icon;
    public static string StageSolved(int icon) => "stage_solved" + icon;
    public static string WinConditionCount(int stage) => "number_of_win_conditons_in_stage" + stage;
    public static string WinCondition(int stage, int i) => "stage" + stage + "win_condition_n" + i;
    public static string Progress(int stage) => "current_progress_in_stage_" + stage;
    public static string BestCombo(int stage) => "best_combo_" + stage;
    public static string ComboCount(int stage) => "combo_count_" + stage;
    public static string TotalComboSum(int stage) => "total_combo_sum_" + stage;
    public static string ScoreMultiplier(int stage) => "score_multiplier_" + stage;
    public static string TotalStarScore(int stage) => "total_star_score_" + stage;
    public static string CurrentStageTotalScore(int stage) => "current_stage_total_score_" + stage;
    public static string CollectAllCards(int stage) => "collect_all_cards_in_n_boards_current_count_" + stage;
    public static string CollectAllGoldCards(int stage) => "collect_all_gold_cards_in_n_boards_current_count_" + stage;
    public static string TotalGoldCards(int stage) => "total_gold_cards_taken_in_all_boards_" + stage;
    public static string StarScore(int stage, int board) => "star_score_stage" + stage + "_board" + board;
    public static string AllCardsCollected(int stage, int board) => "all_cards_collected_in_this_board" + stage + "_board" + board;
    /// <summary>
    /// The stage number leads here, and the word between keeps the two numbers apart: stage 1, slot
    /// 12 is "1bonus12".
    /// </summary>
    public static string StageBonus(int stage, int slot) => stage + "bonus" + slot;
    public static string StageWildCard(int stage, int slot) => stage + "wild_card" + slot;
    public static string GeneralBonus(int slot) => "general_bonus" + slot;
    public static string GeneralWildCard(int slot) => "general_wild_card" + slot;

    /// <summary>The win conditions a stage keeps: a stored count above the limit is cut to it.</summary>
    public static int UsableWinConditions(int count) => Math.Clamp(count, 0, MaxWinConditions);

    /// <summary>The keys one stage writes.</summary>
    public static IEnumerable<string> OfStage(int stage, int boards, int winConditions, StageSaveType saveType, int bonuses, int wildCards)
    {
        // An iterator: the keys are produced only while the caller enumerates. A stage with 3
        // boards yields 21 fixed keys and 2 per board, 27 before any bonus or wild-card slots.
        yield return WinConditionCount(stage);
        for (int i = 0; i < MaxWinConditions; i++) yield return WinCondition(stage, i);
        yield return Progress(stage);
        yield return BestCombo(stage);
        yield return ComboCount(stage);
        yield return TotalComboSum(stage);
        yield return ScoreMultiplier(stage);
        yield return TotalStarScore(stage);
        yield return CurrentStageTotalScore(stage);
        yield return CollectAllCards(stage);
        yield return CollectAllGoldCards(stage);
        yield return TotalGoldCards(stage);
        for (int b = 0; b < boards; b++)
        {
            yield return StarScore(stage, b);
            yield return AllCardsCollected(stage, b);
        }
        // Slots belong to a stage only in this mode; in the others the listing ends here.
        if (saveType != StageSaveType.different_saves_for_each_stage) yield break;
        for (int j = 0; j < bonuses; j++) yield return StageBonus(stage, j);
        for (int k = 0; k < wildCards; k++) yield return StageWildCard(stage, k);
    }

    /// <summary>Every key of a run: what erasing its saves removes, and nothing else.</summary>
    public static IEnumerable<string> All(StageLayout layout, StageSaveType saveType, int bonuses, int wildCards)
    {
        yield return SaveState;
        yield return AudioOn;
        yield return CurrentStage;
        yield return TotalBoards;
        for (int i = 0; i < layout.Icons; i++)
        {
            yield return Padlock(i);
            yield return StageSolved(i);
        }
        // The layout keeps only the largest board count, so shorter stages also yield keys for
        // boards they lack: with [2, 3], stage 0 gets board 2 too.
        for (int s = 0; s < layout.Stages; s++)
            foreach (var k in OfStage(s, layout.MaxBoards, MaxWinConditions, saveType, bonuses, wildCards))
                yield return k;
        // The general slots are listed whatever the save type, so they are covered even when
        // stages keep their own.
        for (int j = 0; j < bonuses; j++) yield return GeneralBonus(j);
        yield return GeneralWildCardsQuantity;
        for (int k = 0; k < wildCards; k++) yield return GeneralWildCard(k);
    }
}
