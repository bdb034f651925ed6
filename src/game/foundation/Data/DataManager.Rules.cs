using Engine;
using Game.Foundation.Timing;

namespace Game.Foundation.Data;

public static partial class DataManager
{
    // Run state: never saved, zero at process start.
    public static int Streak;
    public static int WildCardFee;
    public static int UndoFee;
    public static int MoreCardFee;
    public static int LastStar;
    public static bool IsThisSessionHadShowRating;
    public static bool GoToPlaying;
    public static int GoToPlayingLevel;
    public static bool StopCardMoving;
    public static bool IsShowDialog;

    /// <summary>Receives the booster-use event (category, result, sink type, source type, booster name, value);
    /// the analytics facade plugs in here.</summary>
    public static Action<string, string, string, string, string, int>? TrackBoosterEvent;

    static readonly string[] BoosterNames = { "booster_remove", "booster_clear", "booster_wild_card" };
    static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    static void ResetRunState()
    {
        Streak = WildCardFee = UndoFee = MoreCardFee = LastStar = GoToPlayingLevel = 0;
        IsThisSessionHadShowRating = GoToPlaying = StopCardMoving = IsShowDialog = false;
        TrackBoosterEvent = null;
        Reported.Clear();
        ResetFriends();
    }

    public static void IncreaseStreak() => Streak++;

    public static void DecreaseStreak()
    {
        if (Streak > 0) Streak--;
    }

    public static void DecreaseBooster(int kind)
    {
        if (Data.boosters[kind] <= 0) return;
        Data.boosters[kind]--;
        TrackBoosterEvent?.Invoke("scene_playing", "booster_used", "sink_booster", "", BoosterNames[kind], 1);
    }

    /// <summary>After a loss: a positive hardness stays; otherwise the level gets one step easier, down to the
    /// easiest step that replayEasyMoreCards has an entry for.</summary>
    public static void UpdateLevelHardnessWhenLose()
    {
        int i = CurrentLevelSlot(ref Data.replayHardness);
        if (i < 0) return;
        var hardness = Data.replayHardness;
        if (hardness[i] > 0) return;
        // With no easy table at all the level stays at 0 rather than turning hard after a loss.
        hardness[i] = Math.Max(hardness[i] - 1, HardnessRange.Min);
    }

    /// <summary>Win bookkeeping of the current level: the day's win count, the highest level won and one step
    /// of hardness up to replayMaxHardness.</summary>
    public static void updateMaxLevelAndLevelHardness()
    {
        int today = Epoch.CurrentDate;
        if (today == Data.lastWinLevelDate)
        {
            Data.noWinToday++;
        }
        else
        {
            Data.lastWinLevelDate = today;
            Data.noWinToday = 1;
        }
        Data.MaxLevel = Math.Max(Data.MaxLevel, Data.CurrentLevel);
        int i = CurrentLevelSlot(ref Data.replayHardness);
        if (i < 0) return;
        Data.replayHardness[i] = Math.Min(Math.Max(Data.replayHardness[i], 0) + 1, dataConfig.replayMaxHardness);
    }

    public static void UpdateMaxLevelStars(int stars)
    {
        LastStar = stars;
        int i = CurrentLevelSlot(ref Data.levelStars);
        if (i < 0) return;
        Data.levelStars[i] = Math.Max(Data.levelStars[i], stars);
    }

    public static bool IsFactoryUnlock(int factory) => Data.factoryUnlock[factory - 1];

    public static void SetFactoryUnlock(int factory) => Data.factoryUnlock[factory - 1] = true;

    /// <summary>0-based index of the last factory of the leading run of unlocked ones; 0 when there is none.</summary>
    public static int GetMaxFactoyUnlock()
    {
        var unlocked = Data.factoryUnlock;
        int run = 0;
        while (run < unlocked.Length && unlocked[run]) run++;
        return Math.Max(0, run - 1);
    }

    public static bool IsGotLucky(int area) => Data.GotLucky[area - 1];

    public static void SetGotLucky() => Data.GotLucky[Data.currentArea - 1] = true;

    public static bool FreeForPlay(int area, int level) => level <= Data.MaxLevel + 1;

    public static void CalculateMoreCardFee()
    {
        int b = GetMoreCardIndex();
        MoreCardFee = MoreCardFee == 0
            ? At(dataConfig.moreCardCost, b, "moreCardCost")
            : MoreCardFee + At(dataConfig.moreCardAdd, b, "moreCardAdd");
    }

    public static void CalculateUndoFee()
    {
        if (Data.FreeUndo > 0)
        {
            UndoFee = 0;
            return;
        }
        int b = GetUndoIndex();
        int first = At(dataConfig.undoCostFirst, b, "undoCostFirst");
        if (UndoFee == 0) UndoFee = first;
        else if (UndoFee == first) UndoFee = At(dataConfig.undoCostSecond, b, "undoCostSecond");
        else UndoFee = At(dataConfig.undoCostThen, b, "undoCostThen");
    }

    public static void CalculateWildCardFee() => WildCardFee = At(dataConfig.wildCardCost, GetWildCardIndex(), "wildCardCost");

    public static bool IsNotEnoughCoinsForLastestLevel() =>
        Data.Golds < At(dataConfig.playCost, GetPlayCostIndex(Data.MaxLevel + 1), "playCost");

    /// <summary>Play-cost band of a level; a negative level means the current one.</summary>
    public static int GetPlayCostIndex(int level)
    {
        int l = level < 0 ? Data.CurrentLevel : level;
        return l <= 19 ? 0 : l <= 57 ? 1 : l <= 117 ? 2 : l <= 197 ? 3 : 4;
    }

    public static int GetPlayCost() => At(dataConfig.playCost, GetPlayCostIndex(-1), "playCost");

    /// <summary>Level-clear bonus coins of a win with 1, 2 or 3 stars at the current level; 0 for other counts.</summary>
    public static int GetLevelCleared(int stars)
    {
        int b = GetLevelClearedIndex();
        return stars switch
        {
            1 => At(dataConfig.levelStars1, b, "levelStars1"),
            2 => At(dataConfig.levelStars2, b, "levelStars2"),
            3 => At(dataConfig.levelStars3, b, "levelStars3"),
            _ => 0,
        };
    }

    public static int GetFirstExcessCardReward() => At(dataConfig.excessCards, GetExcessCardIndex(), "excessCards");

    public static int GetUndoIndex() => UndoBand(Data.CurrentLevel);

    public static int GetExcessCardIndex() => UndoBand(Data.CurrentLevel);

    public static int GetMoreCardIndex()
    {
        int l = Data.CurrentLevel;
        return l <= 4 ? 0 : l <= 10 ? 1 : l <= 20 ? 2 : l <= 40 ? 3 : 4;
    }

    public static int GetWildCardIndex()
    {
        int l = Data.CurrentLevel;
        return l <= 12 ? 0 : l <= 19 ? 1 : l <= 39 ? 2 : l <= 54 ? 3 : l <= 99 ? 4 : l <= 129 ? 5 : l <= 249 ? 6 : 7;
    }

    public static int GetLevelClearedIndex()
    {
        int l = Data.CurrentLevel;
        return l <= 12 ? 0 : l <= 19 ? 1 : l <= 27 ? 2 : l <= 39 ? 3 : l <= 54 ? 4 : l <= 74 ? 5
            : l <= 99 ? 6 : l <= 129 ? 7 : l <= 164 ? 8 : l <= 204 ? 9 : 10;
    }

    static int UndoBand(int l) => l <= 19 ? 0 : l <= 39 ? 1 : l <= 74 ? 2 : l <= 129 ? 3 : l <= 204 ? 4 : 5;

    // A remote table shorter than the band would crash every screen that reads it: the last entry stands in
    // (0 for an absent or empty table), and the fault is logged once.
    static int At(int[]? table, int band, string field)
    {
        if (table != null && band < table.Length) return table[band];
        if (table == null || table.Length == 0)
        {
            ReportOnce(field, $"DataConfig.{field} is empty; its fee or reward reads 0");
            return 0;
        }
        ReportOnce(field, $"DataConfig.{field} has {table.Length} entries, band {band} needs more; using the last");
        return table[^1];
    }

    static void ReportOnce(string key, string message)
    {
        lock (Reported)
        {
            if (!Reported.Add(key)) return;
        }
        Log.Warning(message);
    }
}
