namespace Game.LevelPlay.Rules;

/// <summary>The stored skin choice: its preference keys and how a stored index meets the choices offered.</summary>
public static class SkinChoice
{
    public const string CardKey = "skin_selected_card";
    public const string BackKey = "skin_selected_card_back";
    public const string BackgroundKey = "skin_selected_background";

    /// <summary>A stored index that the offered choices no longer hold (or a negative one) falls back to the first.</summary>
    public static int Usable(int stored, int offered) => stored >= 0 && stored < offered ? stored : 0;

    /// <summary>The index of the first toggle that is on, or the old index when none is.</summary>
    public static int FirstOn(IReadOnlyList<bool> on, int old)
    {
        for (int i = 0; i < on.Count; i++)
            if (on[i]) return i;
        return old;
    }
}
