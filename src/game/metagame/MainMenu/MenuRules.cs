using Engine;
using static Game.Foundation.Config.DataConfigManager;
using Game.Foundation.Data;
using Game.Foundation.Timing;
using Game.Metagame.Inbox;

namespace Game.Metagame.MainMenu;

/// <summary>How a booster slot of the confirm dialog looks.</summary>
public enum BoosterSlotState
{
    Locked,
    Selected,
    Count,
    Plus,
}

/// <summary>The main menu's rules, apart from its screen: areas, costs, unlocks, badges and the rating prompt.</summary>
public static class MenuRules
{
    /// <summary>The first level of each area.</summary>
    public static readonly int[] startLevelFactories = { 1, 5, 10, 21, 30, 51, 71, 91, 111, 131, 151, 171 };

    /// <summary>1-based area of a level: the index of the first area start above it, or 12 when none is.</summary>
    public static int AreaOfLevel(int level)
    {
        for (int i = 0; i < startLevelFactories.Length; i++)
            if (startLevelFactories[i] > level) return Math.Max(1, i);
        return startLevelFactories.Length;
    }

    /// <summary>An element of a configuration array, or 0 (with a warning) when a remote record lacks it.</summary>
    public static int At(int[]? values, int index, string name)
    {
        if (values != null && index >= 0 && index < values.Length) return values[index];
        Log.Warning($"Configuration {name} has no entry {index}; using 0");
        return 0;
    }

    public static bool CanPlay(DataInfo data, int playCost) => data.FreeTicket > 0 || data.Golds >= playCost;

    /// <summary>The rating prompt is due after a three-star win early in the player's life, once per run.</summary>
    public static bool IsRatingDue(DataInfo data, bool shownThisSession, int lastStar) =>
        !data.IsHadRating && !shownThisSession && data.Session <= 3 && (data.Session != 1 || data.MaxLevel > 10) && lastStar == 3;

    /// <summary>Unlocks every booster kind whose level is reached, raising its count to the starting amount.
    /// Gives 0, or 1 + the last kind unlocked now.</summary>
    public static int CheckToUnlockBooster(DataInfo data, DataConfig config)
    {
        int unlocked = 0;
        for (int i = 0; i < 3; i++)
        {
            if (data.boosterUnlock[i] || data.MaxLevel < At(config.boosterLevel, i, "boosterLevel") - 1) continue;
            unlocked = i + 1;
            data.boosterUnlock[i] = true;
            if (data.boosters[i] < config.beginBooster) data.boosters[i] = config.beginBooster;
        }
        return unlocked;
    }

    public static bool AnyBoosterUnlocked(DataInfo data) => data.boosterUnlock.Any(u => u);

    public static BoosterSlotState SlotState(DataInfo data, int kind)
    {
        if (!data.boosterUnlock[kind]) return BoosterSlotState.Locked;
        if (data.boosterActive[kind]) return BoosterSlotState.Selected;
        return data.boosters[kind] > 0 ? BoosterSlotState.Count : BoosterSlotState.Plus;
    }

    /// <summary>A slot tap: toggles the pick of an unlocked kind held at least once. False when the booster shop
    /// must open instead (locked, or none left).</summary>
    public static bool ToggleBooster(DataInfo data, int kind)
    {
        if (!data.boosterUnlock[kind]) return false;
        if (data.boosterActive[kind])
        {
            data.boosterActive[kind] = false;
            return true;
        }
        if (data.boosters[kind] <= 0) return false;
        data.boosterActive[kind] = true;
        return true;
    }

    public static bool IsTimeBonusClaimable(DataInfo data, DataConfig config, int now) =>
        InboxRules.TimeBonusCoin(data, config, now) >= config.timeBonusClaim;

    /// <summary>Whether the daily quest bonus can be claimed today; a new day first clears yesterday's wins.</summary>
    public static bool IsDailyQuestClaimable(DataInfo data, DailyReward reward, int today)
    {
        if (!Epoch.IsNewDate(data.lastDailyBonusDate, today)) return false;
        if (today != data.lastWinLevelDate) data.noWinToday = 0;
        return data.noWinToday >= reward.dailyQuestWin;
    }

    public static int InboxCount(DataInfo data, DataConfig config, DailyReward reward, int now, int today) =>
        (IsTimeBonusClaimable(data, config, now) ? 1 : 0) + (IsDailyQuestClaimable(data, reward, today) ? 1 : 0);

    public static bool IsHourlyDue(DataInfo data, DailyReward reward, int now) => Epoch.SecondsSince(data.hourlyBonusBegin, now) > reward.timeHourlyClaim;

    public static string LevelLabel(int level) => "Level " + level;
}
