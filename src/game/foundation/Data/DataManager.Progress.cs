using Engine;

namespace Game.Foundation.Data;

public static partial class DataManager
{
    /// <summary>True once this run's record came from <see cref="Load"/>; before that there is nothing of the
    /// player's to save, and a blank record must never replace their save.</summary>
    public static bool Loaded { get; private set; }

    static bool toldUnsaved;

    /// <summary>Shows the player a line they must read although nothing asked; set by the composition root (the
    /// notice line). Until then the line only goes to the log.</summary>
    public static Action<string> TellPlayer = line => Log.Warning("Nowhere to tell the player: " + line);

    /// <summary>Saves at once when the record was loaded: at a level's end, after a purchase or grant and at every
    /// scene change, so that a kill loses little.</summary>
    public static void SaveProgress()
    {
        if (Loaded) Save();
    }

    /// <summary>Tells the player once a run that the save failed; the game plays on.</summary>
    static void TellUnsaved()
    {
        if (toldUnsaved) return;
        toldUnsaved = true;
        TellPlayer($"Progress cannot be saved: {AppPaths.PersistentDataPath} cannot be written");
    }

    static void TellUnreadable(string keptAs) =>
        TellPlayer($"Your old save could not be read, so a new game starts; it is kept as {keptAs}");

    static void ResetProgressState()
    {
        Loaded = false;
        toldUnsaved = false;
    }
}
