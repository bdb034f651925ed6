/*
 * Runs the stage icons of the select screen, plus two small display helpers for a recap line and
 * the sound icon. Update_me gives an icon its indices, lock and progress; a tap then goes through
 * Click_me, which records the chosen stage on the live GameMaster and starts Load_stage to open
 * the matching scene. After a won board the deck calls Update_progress to refresh the count.
 */
#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using Engine;

namespace Game.LevelPlay.Stages;

/// <summary>One stage icon: its number, padlock and progress; a tap loads its stage.</summary>
public sealed class stageButton : Behaviour
{
    /// <summary>
    /// StageScenes.Register builds its scene names from this prefix and a zero-based stage index,
    /// so Load_stage can reach them as "stage_0" and so on.
    /// </summary>
    public const string ScenePrefix = "stage_";

    public int number, stage_number, progress, total_boards_in_this_stage;
    public bool padlock;
    public Text? stage_number_text, progress_text;
    public Image? icon_image;
    public Sprite? padlock_sprite, normal_sprite;

    static GameMaster? Master => GameMaster.Live;

    // Listeners are not copied with a template, so each icon hooks its own button.
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Click_me);

    /// <summary>
    /// With an icon per board, the icon index and stage index differ and each icon stands for one
    /// board. Otherwise both are my_number, and the total comes from the manager, or is 1 without a
    /// manager or past the end of its table.
    /// </summary>
    public void Update_me(int my_number, int my_progress, bool my_padlock, int stage_scene_number)
    {
        var m = Master;
        if (m != null && m.create_a_stage_icon_for_each_board)
        {
            total_boards_in_this_stage = 1;
            number = my_number;
            stage_number = stage_scene_number;
        }
        else
        {
            number = my_number;
            stage_number = my_number;
            total_boards_in_this_stage = m != null && my_number < m.boards_in_each_stage.Length ? m.boards_in_each_stage[my_number] : 1;
        }
        if (stage_number_text != null) stage_number_text.Value = (my_number + 1).ToString();
        // Runs after the total is set, because the lock display depends on it.
        Update_padlock(my_padlock);
        Update_progress(my_progress);
    }

    public void Update_padlock(bool my_padlock)
    {
        padlock = my_padlock;
        if (icon_image != null) icon_image.Sprite = my_padlock ? padlock_sprite : normal_sprite;
        // A stage with a single board shows no count, even when unlocked.
        if (progress_text != null) progress_text.Enabled = !my_padlock && total_boards_in_this_stage > 1;
        if (stage_number_text != null) stage_number_text.Enabled = !my_padlock;
    }

    public void Update_progress(int my_progress)
    {
        progress = my_progress;
        // Uses the total stored by Update_me, so one win in a two-board stage reads "1/2".
        if (progress_text != null) progress_text.Value = my_progress + "/" + total_boards_in_this_stage;
    }

    /// <summary>The icon's tap.</summary>
    public void Click_me()
    {
        var m = Master;
        if (m == null) return;
        if (padlock)
        {
            m.Gui_sfx(m.tap_error_sfx);
            return;
        }
        if (m.create_a_stage_icon_for_each_board)
        {
            Log.Info(number + "," + progress);
            m.current_icon = number;
            m.current_stage = stage_number;
            // In this mode progress serves as the index of the board to open, and that board's
            // save is erased before play.
            m.current_board_in_this_stage[stage_number] = progress;
            m.Erase_this_board_save(stage_number, progress);
        }
        else
        {
            m.current_icon = stage_number;
            // A stage already won in full, such as 2 of 2, has its save erased when tapped again.
            if (m.current_board_in_this_stage[stage_number] == m.boards_in_each_stage[stage_number]) m.Erase_this_stage_save(stage_number);
            m.current_stage = stage_number;
        }
        m.Gui_sfx(m.tap_sfx);
        // Run by the manager, which outlives the scene change, rather than by the icon, whose
        // panel gives way to the loading screen.
        m.StartRoutine(Load_stage(m, stage_number));
    }

    static IEnumerator<object?> Load_stage(GameMaster m, int stage)
    {
        // Real time, so the wait does not depend on Time.TimeScale.
        yield return Wait.SecondsRealtime(0.5f);
        m.Show_this_screen(GameMaster.current_screen.loading);
        SceneManager.LoadScene(ScenePrefix + stage);
    }
}

/// <summary>One line of a stage recap: stars, a number and a done mark.</summary>
public sealed class recap_element : Behaviour
{
    public GameObject?[] stars = [];
    public Text? my_number, no_stars;
    public Image? my_image;
    public Sprite? bk_to_do, bk_done;
    public GameObject? crown_icon;

    /// <summary>
    /// Lights the first quantity stars: 2 of 3 turns slots 0 and 1 on and slot 2 off. Zero writes
    /// "X" and leaves the stars as they are.
    /// </summary>
    public void Star_on(int quantity)
    {
        if (quantity == 0)
        {
            if (no_stars != null) no_stars.Value = "X";
            return;
        }
        if (no_stars != null) no_stars.Value = "";
        for (int i = 0; i < stars.Length; i++) stars[i]?.SetActive(i < quantity);
    }

    public void Star_off()
    {
        foreach (var s in stars) s?.SetActive(false);
    }

    public void Done(bool done, bool crown)
    {
        if (my_image != null) my_image.Sprite = done ? bk_done : bk_to_do;
        crown_icon?.SetActive(crown);
    }
}

/// <summary>The sound switch's icon: full with sound on, half with it off.</summary>
public sealed class audio_ico : Behaviour
{
    public Image? my_image;

    /// <summary>
    /// Sets the icon once at the start; a later change of audio_on shows only after another
    /// Update_me call.
    /// </summary>
    protected override void Start() => Update_me();

    public void Update_me()
    {
        if (GameMaster.Live is not { } m || my_image == null) return;
        my_image.FillAmount = m.audio_on ? 1f : 0.5f;
    }
}
