/*
 * Holds the state of a stage-based run in memory, mirrors it to the player preferences and
 * switches between the full-screen panels. Awake claims the static instance, sizes the arrays from
 * boards_in_each_stage, loads an existing save, builds the stage icons and writes the state back;
 * Start then runs Begin, which leads from the logo to the home panel and starts the music.
 * Padlocks and solved flags are indexed by icon, the statistics by stage. StageData both loads and
 * saves a stage's statistics, while padlocks, solved flags, audio and the shared stores have their
 * own code. Pause and retry act on deck.this_deck when there is one.
 */
using Engine;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Skins;

namespace Game.LevelPlay.Stages;

/// <summary>
/// The stage-select run: full-screen panels (logo, home, stage select, loading, game, pause, end, skin), one icon
/// per stage (or per board) with its padlock and progress, and the stages' progress and statistics in player
/// preferences. One instance lives for the whole run once made.
/// </summary>
public sealed class GameMaster : Behaviour
{
    /// <summary>
    /// The numbers are indices into screens_array, so a new panel needs a matching slot there. Logo
    /// is 0 and therefore the initial value of current_screen_selected, which Begin relies on.
    /// </summary>
    public enum current_screen { logo = 0, home = 1, stage = 2, loading = 3, game = 4, pause = 5, end = 6, skin = 7 }

    public static GameMaster? my_GameMaster;

    /// <summary>The live manager, or null (also once the engine has been reset under it).</summary>
    public static GameMaster? Live => my_GameMaster.IsAlive() ? my_GameMaster : null;

    // Scene values.
    public float show_logo_for_n_seconds;
    /// <summary>
    /// Decides what an icon index means: a single board when true, a whole stage when false.
    /// </summary>
    public bool create_a_stage_icon_for_each_board;
    /// <summary>
    /// One entry per stage, holding its number of boards: {3, 2} is two stages, and star_score then
    /// needs three columns.
    /// </summary>
    public int[] boards_in_each_stage = [];
    public int max_number_of_wildcards;
    public int max_number_of_bonuses = 4;
    public StageSaveType save_bonus_selected;
    public StageSaveType save_wild_cards_selected;
    public AudioSource? sfx_source, music_source;
    public AudioClip? tap_sfx, tap_error_sfx, music;
    public GameObject?[] screens_array = new GameObject?[8];
    public GameObject? stageIcoObj;
    public Transform? stage_container;

    // Computed at set-up.
    public current_screen current_screen_selected;
    /// <summary>
    /// Two counts to keep apart: loops over padlocks and icons run to total, loops over stage
    /// statistics to max_stages. They can differ when each board has its own icon.
    /// </summary>
    public int max_stages, max_board, total_boards, total;
    public stageButton?[] stageButton_array = [];
    public bool exist_a_save_state;
    public bool audio_on;
    public bool[] padlock_open = [];
    public bool[] stage_solved = [];
    public int current_stage, current_icon;
    /// <summary>
    /// Progress within a stage, as a board index. It may run past the end: in a stage of 3 boards a
    /// value of 3 makes Board_to_play return 2.
    /// </summary>
    public int[] current_board_in_this_stage = [];
    public int[] number_of_win_conditons = [];
    public bool[,] win_conditions_satisfied = new bool[0, 0];
    public int[] total_star_score = [], current_stage_total_score = [], best_combo = [], combo_count = [], total_combo_sum = [];
    public int[] collect_all_cards_in_n_boards_current_count = [], collect_all_gold_cards_in_n_boards_current_count = [];
    public int[] total_gold_cards_taken_in_all_boards = [];
    public float[] score_multiplier = [];
    public int[,] star_score = new int[0, 0];
    public bool[,] all_cards_collected_in_this_board = new bool[0, 0];
    /// <summary>
    /// The save type decides whether the per-stage table or the shared array is allocated; the one
    /// not in use stays empty. The wild cards below follow the same rule.
    /// </summary>
    public int[,] bonus_quantity = new int[0, 0];
    public int[] general_bonus = [];
    public int[,] wild_cards = new int[0, 0];
    public int[] general_wild_card = [];
    public int general_wild_cards_quantity;
    public SkinManager? skinManager;

    /// <summary>The panel to go back to when the skin screen closes.</summary>
    public current_screen screen_before_skin = current_screen.home;

    /// <summary>
    /// Kept after set-up because Erase_saves derives the keys to delete from it.
    /// </summary>
    StageLayout layout;

    /// <summary>Runs the set-up; the scene values must be set before the object is first active.</summary>
    protected override void Awake()
    {
        // A second instance, as when a scene that contains one is loaded again, leaves here before
        // it touches the arrays or the preferences.
        if (my_GameMaster.IsAlive() && my_GameMaster != this)
        {
            Destroy(GameObject);
            return;
        }
        my_GameMaster = this;
        DontDestroyOnLoad(GameObject);

        max_stages = boards_in_each_stage.Length;
        skinManager = GetComponent<SkinManager>();
        // SkinManager has no Awake of its own, so its toggles exist only after this call.
        skinManager?.AwakeMe();

        layout = StageLayout.Of(boards_in_each_stage, create_a_stage_icon_for_each_board);
        max_board = layout.MaxBoards;
        total_boards = layout.TotalBoards;
        total = layout.Icons;
        int n = total;
        stageButton_array = new stageButton?[n];
        padlock_open = new bool[n];
        stage_solved = new bool[n];
        current_board_in_this_stage = new int[n];
        number_of_win_conditons = new int[n];
        win_conditions_satisfied = new bool[n, StageKeys.MaxWinConditions];
        total_star_score = new int[n];
        current_stage_total_score = new int[n];
        best_combo = new int[n];
        combo_count = new int[n];
        total_combo_sum = new int[n];
        collect_all_cards_in_n_boards_current_count = new int[n];
        collect_all_gold_cards_in_n_boards_current_count = new int[n];
        total_gold_cards_taken_in_all_boards = new int[n];
        score_multiplier = new float[n];
        star_score = new int[max_stages, max_board];
        all_cards_collected_in_this_board = new bool[max_stages, max_board];
        // Both stores must be allocated before Load, since StageData indexes into the per-stage
        // tables.
        CreateStores(save_bonus_selected, max_number_of_bonuses, ref bonus_quantity, ref general_bonus);
        CreateStores(save_wild_cards_selected, max_number_of_wildcards, ref wild_cards, ref general_wild_card);

        exist_a_save_state = PlayerPrefs.GetInt(StageKeys.SaveState) != 0;
        // Must come before Generate_stage_screen, which draws the icons from padlock_open and ends
        // in Save_everything: the other way round, the stored progress would be overwritten with
        // zeros. Without a save, audio_on is set directly, because a missing key reads as 0, which
        // means off.
        if (exist_a_save_state) Load();
        else audio_on = true;
        ApplyAudio();
        Generate_stage_screen();
        // Opens a padlock that is still closed behind a solved stage, as when stages were added
        // after the last one was solved: with icon 2 solved, a new icon 3 opens. The last icon has
        // no successor, hence n - 1. On a first run the flag is already true here, set by
        // Save_everything, but no stage is solved yet.
        if (exist_a_save_state)
            for (int i = 0; i < n - 1; i++)
                if (stage_solved[i] && !padlock_open[i + 1]) Unlock_this_stage_icon(i + 1);
        // Hides the panels without changing current_screen_selected; Begin decides which one
        // appears first.
        foreach (var s in screens_array) s?.SetActive(false);
    }

    void CreateStores(StageSaveType type, int slots, ref int[,] perStage, ref int[] shared)
    {
        // Any other save type leaves both arrays empty, so the loops over general_bonus and
        // general_wild_card then do nothing.
        if (type == StageSaveType.only_one_save_to_keep_among_stages) shared = new int[slots];
        else if (type == StageSaveType.different_saves_for_each_stage) perStage = new int[total, slots];
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by Awake comes through here as well and must not clear the
        // reference to the live instance.
        if (my_GameMaster == this) my_GameMaster = null;
    }

    protected override void Start() => StartRoutine(Begin());

    IEnumerator<object?> Begin()
    {
        // The wait runs in real time, so a TimeScale of 0 does not hold it up. With 0 seconds the
        // logo is skipped and Begin goes straight on to the choice of panel.
        if (show_logo_for_n_seconds > 0f)
        {
            Show_this_screen(current_screen.logo);
            yield return Wait.SecondsRealtime(show_logo_for_n_seconds);
        }
        // A stage scene opened by name has shown its game panel meanwhile.
        if (current_screen_selected is current_screen.logo || !AnyShown()) Show_this_screen(current_screen.home);
        Play_music();
    }

    /// <summary>
    /// Lets Begin fall back to the home panel when the selected screen is no longer the logo but no
    /// panel is visible.
    /// </summary>
    bool AnyShown() => screens_array.Any(s => s != null && s.ActiveSelf);

    public void Quit()
    {
        Log.Info("Quit");
        Gui_sfx(tap_sfx);
        Application.Quit();
    }

    /// <summary>A panel button: the tap sound, then the panel.</summary>
    public void Show_this_screen(int screen)
    {
        Gui_sfx(tap_sfx);
        // The cast accepts any number and the overload checks the range: 9 hides the present panel
        // and shows none.
        Show_this_screen((current_screen)screen);
    }

    public void Show_this_screen(current_screen screen)
    {
        int old = (int)current_screen_selected;
        // The old panel goes off before the new one comes on, so asking for the panel already
        // shown switches it off and on again.
        if (old >= 0 && old < screens_array.Length) screens_array[old]?.SetActive(false);
        current_screen_selected = screen;
        int i = (int)screen;
        if (i >= 0 && i < screens_array.Length) screens_array[i]?.SetActive(true);
    }

    public void Open_pause()
    {
        Gui_sfx(tap_sfx);
        Show_this_screen(current_screen.pause);
        // Stopping scaled time does not by itself refuse input, so the board's moves are blocked
        // separately.
        Time.TimeScale = 0f;
        if (deck.this_deck is { } d) d.player_can_move = false;
    }

    /// <summary>
    /// Does not switch the panel itself. The game panel has to be selected before this call: on any
    /// other screen time runs again but player_can_move is left as it was.
    /// </summary>
    public void Close_pause()
    {
        Time.TimeScale = 1f;
        if (deck.this_deck is { } d && current_screen_selected == current_screen.game) d.player_can_move = true;
    }

    public void Retry()
    {
        if (deck.this_deck is { } d) d.Retry();
    }

    public void Unlock_this_stage_icon(int this_icon)
    {
        // Opening an icon also marks the one before it as solved: opening 3 solves 2, while icon 0
        // has nothing before it. The preferences are set at once, but flushing them with
        // PlayerPrefs.Save is left to the caller.
        if (this_icon < 0 || this_icon >= total) return;
        padlock_open[this_icon] = true;
        stageButton_array[this_icon]?.Update_padlock(false);
        PlayerPrefs.SetInt(StageKeys.Padlock(this_icon), 1);
        if (this_icon > 0) Stage_solved(this_icon - 1);
    }

    public void Stage_solved(int this_icon)
    {
        Log.Info("Stage_solved: " + this_icon);
        if (this_icon < 0 || this_icon >= total) return;
        // Does not open the next padlock; that is the work of Unlock_this_stage_icon. The key is
        // written here because Save_everything does not include the solved flags.
        stage_solved[this_icon] = true;
        PlayerPrefs.SetInt(StageKeys.StageSolved(this_icon), 1);
    }

    public void Sfx_on_off()
    {
        audio_on = !audio_on;
        ApplyAudio();
        Save_options();
        // Inactive children are included, since an audio icon may sit on a panel that is hidden at
        // the moment.
        foreach (var icon in GetComponentsInChildren<audio_ico>(true)) icon.Update_me();
    }

    void ApplyAudio()
    {
        // Muting rather than stopping lets the music run on silently, so switching audio back on
        // is heard at once. It also covers Play_music, which does not look at audio_on.
        if (sfx_source != null) sfx_source.Mute = !audio_on;
        if (music_source != null) music_source.Mute = !audio_on;
    }

    public void Gui_sfx(AudioClip? gui_sound)
    {
        if (sfx_source == null || gui_sound == null || !audio_on) return;
        // Interface sounds share one source, so a quick second tap cuts off the first sound
        // instead of mixing with it.
        if (sfx_source.IsPlaying) sfx_source.Stop();
        sfx_source.Clip = gui_sound;
        sfx_source.Loop = false;
        sfx_source.Play();
    }

    void Save_options() => PlayerPrefs.SetInt(StageKeys.AudioOn, audio_on ? 1 : 0);

    void Play_music()
    {
        if (music == null || music_source == null) return;
        music_source.Clip = music;
        music_source.Loop = true;
        music_source.Play();
    }

    public void Stop_music() => music_source?.Stop();

    void Generate_stage_screen()
    {
        Log.Info("Generate_stage_screen()");
        if (stageIcoObj != null && stage_container != null)
            for (int n = 0; n < total; n++)
            {
                var go = Instantiate(stageIcoObj, stage_container);
                go.SetActive(true);
                var icon = go.GetComponent<stageButton>()!;
                stageButton_array[n] = icon;
                // With an icon per board, the layout turns the icon index into a stage and a
                // board. Otherwise the index is the stage itself, and its progress is passed in
                // the board's place.
                if (create_a_stage_icon_for_each_board)
                {
                    var (stage, board) = StageLayout.BoardOfIcon(boards_in_each_stage, n);
                    icon.Update_me(n, board, !padlock_open[n], stage);
                }
                else icon.Update_me(n, current_board_in_this_stage[n], !padlock_open[n], 0);
            }
        // Runs after the loop so that icon 0, drawn locked on a first run, is redrawn open. The
        // save that follows records this and creates the save state if there was none.
        Unlock_this_stage_icon(0);
        Save_everything();
    }

    // Saving and loading.

    public void Save_everything()
    {
        Save_options();
        PlayerPrefs.SetInt(StageKeys.CurrentStage, current_stage);
        for (int i = 0; i < total; i++) PlayerPrefs.SetInt(StageKeys.Padlock(i), padlock_open[i] ? 1 : 0);
        for (int s = 0; s < max_stages; s++) Save_this_stage(s);
        PlayerPrefs.SetInt(StageKeys.TotalBoards, total_boards);
        exist_a_save_state = true;
        // Makes the next Awake load instead of starting afresh. The shared bonus and wild-card
        // stores are not part of this save; their own Save_general methods write them.
        PlayerPrefs.SetInt(StageKeys.SaveState, 1);
        PlayerPrefs.Save();
    }

    void Load()
    {
        audio_on = PlayerPrefs.GetInt(StageKeys.AudioOn) != 0;
        current_stage = PlayerPrefs.GetInt(StageKeys.CurrentStage);
        for (int i = 0; i < total; i++)
        {
            padlock_open[i] = PlayerPrefs.GetInt(StageKeys.Padlock(i)) != 0;
            stage_solved[i] = PlayerPrefs.GetInt(StageKeys.StageSolved(i)) != 0;
        }
        // Runs to max_stages, not total: the statistics are kept per stage even when every board
        // has its own icon.
        for (int s = 0; s < max_stages; s++) Load_this_stage(s);
    }

    public void Save_this_stage(int this_stage) => StageData(this_stage, save: true);

    public void Load_this_stage(int this_stage) => StageData(this_stage, save: false);

    /// <summary>
    /// One walk over the fields serves both directions, so a value is read from the same key it was
    /// written to. A new statistic needs only one line here, besides its key and its array.
    /// </summary>
    void StageData(int s, bool save)
    {
        if (s < 0 || s >= max_stages)
        {
            Log.Warning("IndexOutOfRange");
            return;
        }
        // By ref, because loading replaces the array element in place while saving only reads it.
        void Int(string key, ref int value)
        {
            if (save) PlayerPrefs.SetInt(key, value);
            else value = PlayerPrefs.GetInt(key);
        }
        void Bool(string key, ref bool value)
        {
            if (save) PlayerPrefs.SetInt(key, value ? 1 : 0);
            else value = PlayerPrefs.GetInt(key) != 0;
        }
        // The count comes first because it sets how many flags follow. It is limited to the width
        // of the win_conditions_satisfied row, since a larger stored count would index past its
        // end.
        Int(StageKeys.WinConditionCount(s), ref number_of_win_conditons[s]);
        int conditions = StageKeys.UsableWinConditions(number_of_win_conditons[s]);
        if (conditions != number_of_win_conditons[s])
        {
            Log.Warning($"Stage {s} has {number_of_win_conditons[s]} win conditions; only {StageKeys.MaxWinConditions} are kept");
            number_of_win_conditons[s] = conditions;
        }
        for (int i = 0; i < conditions; i++) Bool(StageKeys.WinCondition(s, i), ref win_conditions_satisfied[s, i]);
        Int(StageKeys.Progress(s), ref current_board_in_this_stage[s]);
        Int(StageKeys.BestCombo(s), ref best_combo[s]);
        Int(StageKeys.ComboCount(s), ref combo_count[s]);
        Int(StageKeys.TotalComboSum(s), ref total_combo_sum[s]);
        if (save) PlayerPrefs.SetFloat(StageKeys.ScoreMultiplier(s), score_multiplier[s]);
        else score_multiplier[s] = PlayerPrefs.GetFloat(StageKeys.ScoreMultiplier(s));
        Int(StageKeys.TotalStarScore(s), ref total_star_score[s]);
        Int(StageKeys.CurrentStageTotalScore(s), ref current_stage_total_score[s]);
        Int(StageKeys.CollectAllCards(s), ref collect_all_cards_in_n_boards_current_count[s]);
        Int(StageKeys.CollectAllGoldCards(s), ref collect_all_gold_cards_in_n_boards_current_count[s]);
        Int(StageKeys.TotalGoldCards(s), ref total_gold_cards_taken_in_all_boards[s]);
        // Runs over the stage's own boards, not max_board: with {3, 2}, stage 1 uses columns 0 and
        // 1 and its third column has no stored value.
        for (int b = 0; b < boards_in_each_stage[s]; b++)
        {
            Int(StageKeys.StarScore(s, b), ref star_score[s, b]);
            Bool(StageKeys.AllCardsCollected(s, b), ref all_cards_collected_in_this_board[s, b]);
        }
        // For the other save types the table is 0 by 0, and indexing it would throw.
        if (save_bonus_selected == StageSaveType.different_saves_for_each_stage)
            for (int j = 0; j < max_number_of_bonuses; j++) Int(StageKeys.StageBonus(s, j), ref bonus_quantity[s, j]);
        if (save_wild_cards_selected == StageSaveType.different_saves_for_each_stage)
            for (int k = 0; k < max_number_of_wildcards; k++) Int(StageKeys.StageWildCard(s, k), ref wild_cards[s, k]);
    }

    public void Save_general_bonus()
    {
        // Does nothing unless the bonuses are shared among stages, as the array is empty
        // otherwise. The values are set but not flushed to disk here.
        for (int j = 0; j < general_bonus.Length; j++) PlayerPrefs.SetInt(StageKeys.GeneralBonus(j), general_bonus[j]);
    }

    public void Load_general_bonus()
    {
        for (int j = 0; j < general_bonus.Length; j++) general_bonus[j] = PlayerPrefs.GetInt(StageKeys.GeneralBonus(j));
    }

    public void Save_general_wild_cards()
    {
        // The quantity is stored whatever the save type is; only the slots depend on the shared
        // array having been allocated.
        PlayerPrefs.SetInt(StageKeys.GeneralWildCardsQuantity, general_wild_cards_quantity);
        for (int k = 0; k < general_wild_card.Length; k++) PlayerPrefs.SetInt(StageKeys.GeneralWildCard(k), general_wild_card[k]);
    }

    public void Load_general_wild_cards()
    {
        general_wild_cards_quantity = PlayerPrefs.GetInt(StageKeys.GeneralWildCardsQuantity);
        for (int k = 0; k < general_wild_card.Length; k++) general_wild_card[k] = PlayerPrefs.GetInt(StageKeys.GeneralWildCard(k));
    }

    // Erasing.

    public void Erase_this_board_save(int this_stage, int this_board)
    {
        if (this_stage < 0 || this_stage >= max_stages || this_board < 0 || this_board >= max_board) return;
        // Changes memory only. The preferences follow with the next Save_this_stage, which
        // Erase_this_stage_save calls at its end.
        star_score[this_stage, this_board] = 0;
        all_cards_collected_in_this_board[this_stage, this_board] = false;
    }

    public void Erase_this_stage_save(int this_stage)
    {
        Log.Warning("Erase_current_stage_save: " + this_stage);
        if (this_stage < 0 || this_stage >= max_stages) return;
        int s = this_stage;
        best_combo[s] = combo_count[s] = total_combo_sum[s] = 0;
        score_multiplier[s] = 0f;
        total_star_score[s] = current_stage_total_score[s] = 0;
        collect_all_cards_in_n_boards_current_count[s] = collect_all_gold_cards_in_n_boards_current_count[s] = 0;
        total_gold_cards_taken_in_all_boards[s] = 0;
        // Clears the whole row, not just the flags in use, so that a later and larger condition
        // count finds no old flag. The count itself is kept.
        for (int i = 0; i < StageKeys.MaxWinConditions; i++) win_conditions_satisfied[s, i] = false;
        if (save_bonus_selected == StageSaveType.different_saves_for_each_stage)
            for (int j = 0; j < max_number_of_bonuses; j++) bonus_quantity[s, j] = 0;
        // The shared wild-card count belongs to every stage: erasing one stage leaves it alone.
        if (save_wild_cards_selected == StageSaveType.different_saves_for_each_stage)
            for (int k = 0; k < max_number_of_wildcards; k++) wild_cards[s, k] = -99;
        // Progress and board results are reset only when an icon stands for a whole stage; with an
        // icon per board they keep their values.
        if (!create_a_stage_icon_for_each_board)
        {
            current_board_in_this_stage[s] = 0;
            // The third argument is the locked state, so the icon is redrawn open with progress 0.
            // padlock_open is not changed.
            stageButton_array[s]?.Update_me(s, 0, false, 0);
            for (int b = 0; b < boards_in_each_stage[s]; b++) Erase_this_board_save(s, b);
        }
        // Comes last, because it writes the cleared values over the stored ones; before the resets
        // it would store the old statistics again.
        Save_this_stage(s);
    }

    /// <summary>Erases the stage saves: only the keys this run writes, so the skin choice and every other
    /// preference of the app stay.</summary>
    public void Erase_saves()
    {
        Log.Warning("Erase_save data");
        foreach (var key in StageKeys.All(layout, save_bonus_selected == StageSaveType.different_saves_for_each_stage ||
                                                  save_wild_cards_selected == StageSaveType.different_saves_for_each_stage
                         ? StageSaveType.different_saves_for_each_stage : StageSaveType.no,
                     max_number_of_bonuses, max_number_of_wildcards))
            PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
        // Only the stored keys are gone: the arrays keep their values, so a Save_everything in the
        // same run writes them out again.
        exist_a_save_state = false;
    }

    /// <summary>Takes a board's win-condition flags into the stage's row; a board with more conditions than a
    /// stage keeps gives only the first ones, with a warning.</summary>
    public void Copy_win_conditions(int stage, bool[] satisfied)
    {
        if (stage < 0 || stage >= max_stages) return;
        int n = StageKeys.UsableWinConditions(satisfied.Length);
        if (n < satisfied.Length)
            Log.Warning($"The board of stage {stage} has {satisfied.Length} win conditions; only {StageKeys.MaxWinConditions} are kept");
        number_of_win_conditons[stage] = n;
        // Slots past the board's own conditions are set to false, so no flag of a previous board
        // remains: two flags fill slots 0 and 1 and clear the rest. The test i < n comes first to
        // avoid reading past the end of satisfied. Storing the row is left to Save_this_stage.
        for (int i = 0; i < StageKeys.MaxWinConditions; i++) win_conditions_satisfied[stage, i] = i < n && satisfied[i];
    }

    /// <summary>The board of the chosen stage that is played next (its progress, the last one once done).</summary>
    public int Board_to_play(int stage) =>
        stage < 0 || stage >= max_stages ? 0 : Math.Clamp(current_board_in_this_stage[stage], 0, Math.Max(0, boards_in_each_stage[stage] - 1));
}
