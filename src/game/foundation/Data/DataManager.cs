using Engine;
using Game.Foundation.Config;
using Game.Foundation.Timing;

namespace Game.Foundation.Data;

/// <summary>
/// Process-wide game state: the current player record, the configuration records and the run flags, with the
/// load, repair and save of the record and the rules every screen shares.
/// </summary>
/// <summary>A file saved and loaded together with the player record.</summary>
public sealed record FileBeside(string Name, Action Load, Action Save);

public static partial class DataManager
{
    public const string SaveFileName = "gamesave.save";
    public const string BackupFileName = "gamesave.save.bak";
    const long MaxSaveBytes = 16 * 1024 * 1024;

    public static DataInfo Data = new();

    public static string SavePath => Path.Combine(AppPaths.PersistentDataPath, SaveFileName);
    public static string BackupPath => Path.Combine(AppPaths.PersistentDataPath, BackupFileName);

    /// <summary>Back to the state of process start (a test starting clean).</summary>
    public static void Reset()
    {
        Data = new DataInfo();
        ResetProgressState();
        ResetConfigs();
        ResetRunState();
    }

    /// <summary>Reads the save file (or its backup) when there is one, repairs the current record against the
    /// configuration, counts the app start, loads the conversion counters and calls back once. Never throws:
    /// an unreadable file is moved aside and start-up goes on.</summary>
    public static void Load(Action? callback)
    {
        int now = Epoch.CurrentSeconds;
        RemoveLeftovers();
        var loaded = ReadSaveFile();
        if (loaded != null)
        {
            // A name the social login set before the load wins over the saved one.
            if (!string.IsNullOrEmpty(Data.FacebookName)) loaded.FacebookName = Data.FacebookName;
            Data = loaded;
        }
        Repair(Data, now);
        foreach (var file in FilesBeside)
        {
            try
            {
                file.Load();
            }
            catch (Exception e)
            {
                Log.Error($"{file.Name} could not be loaded: " + e.Message);
            }
        }
        Loaded = true;
        callback?.Invoke();
    }

    /// <summary>Writes the whole record atomically, keeping the previous file as the backup, then the conversion
    /// counters. A failed write is logged and leaves the previous save in place.</summary>
    public static void Save()
    {
        var path = SavePath;
        try
        {
            AtomicFile.WriteAllBytes(path, DataInfoFile.Write(Data), BackupPath);
        }
        catch (Exception e)
        {
            Log.Error($"Save file {path} could not be written ({e.Message}); the previous save is kept");
            TellUnsaved();
            return;
        }
        foreach (var file in FilesBeside)
        {
            try
            {
                file.Save();
            }
            catch (Exception e)
            {
                Log.Error($"{file.Name} could not be saved: " + e.Message);
            }
        }
    }

    /// <summary>Files kept beside the save (the conversion counters): loaded after the record, saved after it.
    /// The composition root adds them.</summary>
    public static readonly List<FileBeside> FilesBeside = new();

    /// <summary>Banks the foreground seconds of the time bonus, then saves; the stretch's start stays as it is.</summary>
    public static void SaveOnApplicationQuit()
    {
        int now = StampsNotAhead();
        Data.lastTimeSeconds = (int)Math.Clamp(Data.lastTimeSeconds + Epoch.SecondsSince(Data.timeBonusCoinBegin, now), 0, int.MaxValue);
        Save();
    }

    static DataInfo? ReadSaveFile()
    {
        var path = SavePath;
        var backup = BackupPath;
        // Every save replaces the backup; a folder in its place would fail them all.
        if (Directory.Exists(backup)) Log.Warning($"Save backup {backup} is a folder; kept it as {MoveAside(backup)}");
        if (Present(path))
        {
            if (TryRead(path, out var record, out var error)) return record;
            var movedTo = MoveAside(path);
            var line = $"Save file {path} could not be read ({error}); kept it as {movedTo}";
            var fromBackup = ReadBackup(backup, line);
            if (fromBackup == null) TellUnreadable(movedTo);
            return fromBackup;
        }
        if (Present(backup))
            return ReadBackup(backup, $"Save file {path} is missing");
        return null;
    }

    // The one log line of a recovery says what was wrong and where the player's record came from.
    static DataInfo? ReadBackup(string backup, string line)
    {
        if (!Present(backup))
        {
            Log.Warning(line + "; there is no backup, starting from a new record");
            return null;
        }
        if (TryRead(backup, out var record, out var error))
        {
            Log.Warning(line + $"; loaded the backup {backup}");
            return record;
        }
        var movedTo = MoveAside(backup);
        Log.Warning(line + $"; the backup could not be read either ({error}), kept it as {movedTo}; starting from a new record");
        return null;
    }

    // A folder in a save's place is as unreadable as a torn file, and keeps every later save out.
    static bool Present(string path) => File.Exists(path) || Directory.Exists(path);

    static bool TryRead(string path, out DataInfo? record, out string error)
    {
        record = null;
        if (Directory.Exists(path))
        {
            error = "it is a folder";
            return false;
        }
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxSaveBytes)
            {
                error = $"{length} bytes is far beyond any save";
                return false;
            }
            record = DataInfoFile.Read(File.ReadAllBytes(path));
            error = "";
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    // Never deletes: the unreadable file goes to a new name beside it (copied when it cannot be moved).
    static string MoveAside(string path)
    {
        var stamp = Epoch.Clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.unreadable-{stamp}";
        for (int n = 2; Present(target); n++) target = $"{path}.unreadable-{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Copy(path, target);
                return target + " (copied; the original could not be moved: " + e.Message + ")";
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                return path + " (it could not be moved or copied: " + e2.Message + ")";
            }
        }
    }

    static void Repair(DataInfo d, int now)
    {
        int levels = ConfiguredCount(dataConfig.totalLevel, Constants.totalLevel_, MaxLevels, "totalLevel");
        int factories = ConfiguredCount(dataConfig.totalFactory, Constants.totalFactory_, MaxFactories, "totalFactory");
        ClampPosition(d);
        // A configuration smaller than the player's progress never cuts it.
        levels = Math.Max(levels, Math.Max(d.MaxLevel, d.CurrentLevel));

        d.Tutorials = Resized(d.Tutorials, 20);
        d.replayHardness = Resized(d.replayHardness, levels);
        d.factoryUnlock = Resized(d.factoryUnlock, factories);
        d.boosterUnlock = AtLeastThree(d.boosterUnlock);
        d.boosterActive = AtLeastThree(d.boosterActive);
        d.boosters = AtLeastThree(d.boosters);
        d.lastDailyBoosterAds = AtLeastThree(d.lastDailyBoosterAds);
        d.GotLucky = Resized(d.GotLucky, factories);
        d.levelStars = Resized(d.levelStars, levels);
        ClampFields(d);

        if (d.MaxLevel == 0)
        {
            d.currentArea = 1;
            d.CurrentLevel = 1;
        }
        if (!d.IAmNew)
        {
            d.IAmNew = true;
            d.Golds = dataConfig.beginGold;
            for (int i = 0; i < 3; i++) d.boosters[i] = dataConfig.beginBooster;
        }
        d.timeBonusCoinBegin = now;
        if (d.timeHarvestBegin == 0) d.timeHarvestBegin = now;
        StampsNotAhead(d, now);

        int offers = scheduleConfig.popupOfferId?.Length ?? 0;
        if (d.HadBuySchedulePopup != null && d.HadBuySchedulePopup.Length == offers)
        {
            int today = Epoch.CurrentSecondsOfDateOnly;
            for (int i = 0; i < offers; i++)
                if (d.HadBuySchedulePopup[i] != today) d.HadBuySchedulePopup[i] = 0;
        }
        else
        {
            d.HadBuySchedulePopup = new int[offers];
        }

        if (d.Session <= 999) d.Session++;
    }

    static T[] Resized<T>(T[]? array, int length)
    {
        if (array == null) return new T[length];
        if (array.Length == length) return array;
        var result = new T[length];
        Array.Copy(array, result, Math.Min(array.Length, length));
        return result;
    }

    // Booster arrays are indexed by the three kinds; a shorter one from a foreign file is extended, never cut.
    static T[] AtLeastThree<T>(T[]? array) => array == null || array.Length < 3 ? Resized(array, 3) : array;
}
