namespace Game.Services;

/// <summary>The conversion counters, saved beside the player record.</summary>
public static class ConversionManager
{
    public static void Load()
    {
    }

    public static void Save()
    {
    }

    /// <summary>The level-completed conversion of the current level.</summary>
    public static void TrackCompleteLevel()
    {
    }

    /// <summary>The daily quest's claim.</summary>
    public static void TrackGotDailyReward()
    {
    }
}
