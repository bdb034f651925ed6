using Engine;
using static Game.Foundation.Config.DataConfigManager;
using Game.Foundation.Data;

namespace Game.Metagame.Hourly;

/// <summary>The hourly reward's rules: the plain amount, the wait, the titles and the video ladder.</summary>
public static class HourlyRules
{
    /// <summary>The wait inside the dialog, whatever the menu's badge uses.</summary>
    public const int WaitSeconds = 3600;

    public const int FirstMultiplier = 2;
    public const int WaitingTitle = 6;

    public static readonly string[] titles =
    {
        "", "", "CHOOSE REWARD", "WATCH AGAIN?", "WATCH AGAIN?", "WATCH FINAL REWARD?", "WAIT FOR NEXT REWARD",
    };

    /// <summary>The play cost times the multiplier, in single precision, toward zero.</summary>
    public static int NormalClaim(int playCost, float hourlyMultiply) => (int)(playCost * hourlyMultiply);

    public static int Remaining(DataInfo data, int now) => (int)Math.Max(0L, (long)data.hourlyBonusBegin + WaitSeconds - now);

    public static string Title(int remaining, int numGetReward)
    {
        if (remaining > 0) return titles[WaitingTitle];
        return numGetReward >= 0 && numGetReward < titles.Length ? titles[numGetReward] : "";
    }

    /// <summary>The multiplier after a video paid at n; the wait restarts past the last one.</summary>
    public static (int Next, bool Restart) AfterVideo(int n, DailyReward reward) =>
        n + 1 > reward.maxNumGetMoreHourly ? (FirstMultiplier, true) : (n + 1, false);
}

/// <summary>
/// Where the video ladder survives the app: player preferences hold the multiplier next to the wait it belongs
/// to, so a multiplier reached in one run is offered again after a restart rather than the first one.
/// </summary>
public static class HourlyLadder
{
    public const string Key = "hourly_ladder";

    /// <summary>The multiplier saved for this wait, or the first one.</summary>
    public static int Load(DataInfo data, DailyReward reward)
    {
        var text = PlayerPrefs.GetString(Key, "");
        if (text.Length == 0) return HourlyRules.FirstMultiplier;
        var parts = text.Split(':');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int begin) || !int.TryParse(parts[1], out int n))
        {
            Log.Warning($"Hourly reward: saved ladder \"{text}\" is not begin:multiplier; starting at x{HourlyRules.FirstMultiplier}");
            return HourlyRules.FirstMultiplier;
        }
        // A ladder of another wait (claimed since, or a record from elsewhere) does not carry over.
        if (begin != data.hourlyBonusBegin || n < HourlyRules.FirstMultiplier || n > reward.maxNumGetMoreHourly)
            return HourlyRules.FirstMultiplier;
        return n;
    }

    public static void Store(DataInfo data, int n) => PlayerPrefs.SetString(Key, data.hourlyBonusBegin + ":" + n);
}
