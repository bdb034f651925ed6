namespace Game.Services;

/// <summary>The conversion counters, saved beside the player record. Load and Save keep nothing yet.</summary>
public static class ConversionManager
{
    public static void Load()
    {
    }

    public static void Save()
    {
    }

    /// <summary>The level-completed conversion of the current level; counted once the conversion issue lands.</summary>
    public static void TrackCompleteLevel()
    {
    }
}
