using static Game.Foundation.Config.DataConfigManager;
using Game.Foundation.Data;
using Game.Foundation.Timing;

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

    /// <summary>Seconds left of the wait, 0 to <see cref="WaitSeconds"/>.</summary>
    public static int Remaining(DataInfo data, int now) => (int)Math.Clamp(WaitSeconds - Epoch.SecondsSince(data.hourlyBonusBegin, now), 0, WaitSeconds);

    public static string Title(int remaining, int numGetReward)
    {
        if (remaining > 0) return titles[WaitingTitle];
        return numGetReward >= 0 && numGetReward < titles.Length ? titles[numGetReward] : "";
    }

    /// <summary>The multiplier after a video paid at n; the wait restarts past the last one.</summary>
    public static (int Next, bool Restart) AfterVideo(int n, DailyReward reward) =>
        n + 1 > reward.maxNumGetMoreHourly ? (FirstMultiplier, true) : (n + 1, false);
}
