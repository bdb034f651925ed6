using Engine;
using Game.Foundation.Ui;

namespace Game.Foundation.Data;

public static partial class DataManager
{
    /// <summary>True once this run's record came from <see cref="Load"/>; before that there is nothing of the
    /// player's to save, and a blank record must never replace their save.</summary>
    public static bool Loaded { get; private set; }

    static bool toldUnsaved;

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
        NoticeLine.Show($"Progress cannot be saved: {AppPaths.PersistentDataPath} cannot be written");
    }

    static void TellUnreadable(string keptAs) =>
        NoticeLine.Show($"Your old save could not be read, so a new game starts; it is kept as {keptAs}");

    static void ResetProgressState()
    {
        Loaded = false;
        toldUnsaved = false;
    }
}
