namespace Game;

/// <summary>The conversion counters, saved beside the player record. Load and Save keep nothing yet.</summary>
public static class ConversionManager
{
    public static void Load()
    {
    }

    public static void Save()
    {
    }
}
