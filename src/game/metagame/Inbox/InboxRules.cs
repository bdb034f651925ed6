using static Game.Foundation.Config.DataConfigManager;
using Game.Foundation.Data;
using Game.Foundation.Timing;

namespace Game.Metagame.Inbox;

/// <summary>What the daily quest's panel shows.</summary>
public enum DailyQuestState
{
    Claimable,
    Playing,
    Completed,
}

/// <summary>The inbox's rules: the time bonus from the foreground seconds, and the daily quest.</summary>
public static class InboxRules
{
    public const int ClaimFontSize = 24;
    public const int PlayingFontSize = 18;

    /// <summary>Foreground seconds since the last claim, as coins, up to the cap. A clock set back before the
    /// stretch began would make it negative; it reads 0 instead.</summary>
    public static int TimeBonusCoin(DataInfo data, DataConfig config, int now)
    {
        long seconds = data.lastTimeSeconds + Epoch.SecondsSince(data.timeBonusCoinBegin, now);
        return (int)Math.Clamp(seconds, 0, Math.Max(0, config.maxTimeBonusCoin));
    }

    /// <summary>Seconds until the time bonus can be claimed, never below 0.</summary>
    public static int TimeBonusWait(int coins, DataConfig config) => Math.Max(0, config.timeBonusClaim - coins);

    public static bool IsDailyBonusEffective(DataInfo data, DailyReward reward, int today) =>
        Epoch.IsNewDate(data.lastDailyBonusDate, today) && data.noWinToday >= reward.dailyQuestWin;

    public static DailyQuestState DailyState(DataInfo data, DailyReward reward, int today)
    {
        if (IsDailyBonusEffective(data, reward, today)) return DailyQuestState.Claimable;
        return Epoch.IsNewDate(data.lastDailyBonusDate, today) ? DailyQuestState.Playing : DailyQuestState.Completed;
    }

    public static (string Text, int Size) DailyCaption(DataInfo data, DailyReward reward, int today) =>
        DailyState(data, reward, today) switch
        {
            DailyQuestState.Claimable => ("Claim", ClaimFontSize),
            DailyQuestState.Playing => (string.Format("Play {0}/{1} round", data.noWinToday, reward.dailyQuestWin), PlayingFontSize),
            _ => ("Completed", ClaimFontSize),
        };

    /// <summary>The daily claim: the tickets and today's date; the coins go through the menu's counter.</summary>
    public static void GrantDailyBonus(DataInfo data, DataConfig config, int today)
    {
        data.FreeTicket += config.dailyBonusTicket;
        data.lastDailyBonusDate = today;
    }

    /// <summary>The time claim restarts the count: the current stretch begins now with nothing banked.</summary>
    public static void RestartTimeBonus(DataInfo data, int now)
    {
        data.timeBonusCoinBegin = now;
        data.lastTimeSeconds = 0;
    }
}
