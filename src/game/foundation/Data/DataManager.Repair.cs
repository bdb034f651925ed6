using Engine;
using Game.Foundation.Startup;

namespace Game.Foundation.Data;

public static partial class DataManager
{
    /// <summary>The most levels and factories a configuration may set; more would not fit any record.</summary>
    public const int MaxLevels = 10_000, MaxFactories = 1_000;

    public const int MaxStars = 3;

    // A remote record that lacks the count reads 0, and a huge one cannot be held: both keep the built-in size.
    static int ConfiguredCount(int configured, int builtIn, int most, string field)
    {
        if (configured > 0 && configured <= most) return configured;
        ReportOnce(field, configured > 0
            ? $"DataConfig.{field} is {configured}, above the most a record holds ({most}); the record keeps {builtIn} entries"
            : $"DataConfig.{field} is {configured}; the record keeps {builtIn} entries");
        return builtIn;
    }

    // Before the per-level arrays are sized, since their length follows the player's progress.
    static void ClampPosition(DataInfo d)
    {
        d.MaxLevel = Clamped(d.MaxLevel, 0, MaxLevels, "MaxLevel");
        d.CurrentLevel = Clamped(d.CurrentLevel, 1, MaxLevels, "CurrentLevel");
    }

    static void ClampFields(DataInfo d)
    {
        d.currentArea = Clamped(d.currentArea, 1, GameScenes.AreaCount, "currentArea");
        d.Golds = Clamped(d.Golds, 0, int.MaxValue, "Golds");
        d.FreeSuperLucky = Clamped(d.FreeSuperLucky, 0, int.MaxValue, "FreeSuperLucky");
        d.DoubleCredit = Clamped(d.DoubleCredit, 0, int.MaxValue, "DoubleCredit");
        d.FreeWildCard = Clamped(d.FreeWildCard, 0, int.MaxValue, "FreeWildCard");
        d.FreeFiveCard = Clamped(d.FreeFiveCard, 0, int.MaxValue, "FreeFiveCard");
        d.FreeUndo = Clamped(d.FreeUndo, 0, int.MaxValue, "FreeUndo");
        d.FreeTicket = Clamped(d.FreeTicket, 0, int.MaxValue, "FreeTicket");
        ClampEntries(d.levelStars, 0, MaxStars, "levelStars");
        ClampEntries(d.boosters, 0, int.MaxValue, "boosters");
    }

    /// <summary>The replay hardness the game gives a level: down to the easiest step replayEasyMoreCards has an
    /// entry for, up to replayMaxHardness. A save keeps what it holds (the deal reads any value).</summary>
    public static (int Min, int Max) HardnessRange =>
        (Math.Min(0, 1 - (dataConfig.replayEasyMoreCards?.Length ?? 0)), Math.Max(0, dataConfig.replayMaxHardness));

    static int Clamped(int value, int min, int max, string field)
    {
        if (value >= min && value <= max) return value;
        int repaired = Math.Clamp(value, min, max);
        Log.Warning($"Save field {field} was {value}, outside {min} to {max}; repaired to {repaired}");
        return repaired;
    }

    static void ClampEntries(int[] values, int min, int max, string field)
    {
        int bad = 0;
        for (int i = 0; i < values.Length; i++)
        {
            if (values[i] >= min && values[i] <= max) continue;
            values[i] = Math.Clamp(values[i], min, max);
            bad++;
        }
        if (bad > 0) Log.Warning($"Save field {field} had {bad} entries outside {min} to {max}; repaired them to the nearest");
    }

    /// <summary>The current level's index into a per-level array, grown when the level lies beyond it (a
    /// configuration that counts fewer levels than the player reached); -1 when there is no current level.</summary>
    static int CurrentLevelSlot(ref int[] perLevel)
    {
        int i = Data.CurrentLevel - 1;
        if (i < 0) return -1;
        if (i >= perLevel.Length) perLevel = Resized(perLevel, i + 1);
        return i;
    }

    // A save cut short by a kill leaves its temporary file; the record itself is the save or its backup.
    static void RemoveLeftovers()
    {
        foreach (var path in new[] { SavePath, BackupPath })
        {
            try
            {
                if (AtomicFile.RemoveLeftovers(path)) Log.Info($"Removed {path}{AtomicFile.TempSuffix} left by an unfinished save");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{path}{AtomicFile.TempSuffix} left by an unfinished save could not be removed ({e.Message})");
            }
        }
    }
}
