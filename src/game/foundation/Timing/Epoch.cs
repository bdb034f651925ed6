using System.Globalization;
using Engine;

namespace Game.Foundation.Timing;

/// <summary>
/// Time helpers on the local wall clock: dates as yyyymmdd, seconds and days since 2000-01-01 00:00, countdown
/// texts and daily windows. Differences are wall-clock differences, so a day is always 86400 seconds.
/// </summary>
public static class Epoch
{
    static readonly DateTime Origin = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    static readonly HashSet<string> ReportedBadTimes = new(StringComparer.Ordinal);

    /// <summary>The clock every helper reads; tests put a fake one here.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    static DateTime LocalNow => Clock.GetLocalNow().DateTime;

    public static int CurrentDate
    {
        get
        {
            var d = LocalNow;
            return d.Year * 10000 + d.Month * 100 + d.Day;
        }
    }

    /// <summary>Seconds since the epoch in 32 bits, as the save format holds them: the count wraps past
    /// int.MaxValue in January 2068, so spans are taken with <see cref="SecondsSince"/>.</summary>
    public static int CurrentSeconds => SecondsSinceOrigin(LocalNow);

    /// <summary>Seconds from a stamp to now, right across the 2068 wrap (for spans under 68 years); negative for
    /// a stamp ahead of now. The stamp 0 (never) counts as long ago.</summary>
    public static long SecondsSince(int stamp, int now) => stamp == 0 ? int.MaxValue : unchecked(now - stamp);

    /// <summary>The stamp, or now when it lies ahead of now (a clock that was set ahead and went back), so that a
    /// wait from it never runs longer than its length.</summary>
    public static int NotAhead(int stamp, int now) => SecondsSince(stamp, now) < 0 ? now : stamp;

    /// <summary>Whether today is a new date after the last one a daily reward paid on; a clock set back to an
    /// earlier date pays nothing again.</summary>
    public static bool IsNewDate(int lastDate, int today) => today > lastDate;

    public static int CurrentSecondsOfDateOnly => SecondsSinceOrigin(LocalNow.Date);

    /// <summary>Tomorrow at 00:00:00, local.</summary>
    public static DateTime GetNextDay() => LocalNow.Date.AddDays(1);

    public static string GetTimeString(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);

    public static string GetTimeStringHHMMSS(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}",
            seconds / 3600, seconds % 3600 / 60, seconds % 3600 % 60);

    /// <summary>Sunday = 1 … Saturday = 7, of today's date in universal time.</summary>
    public static int GetDayOfWeek() => (int)Clock.GetUtcNow().DayOfWeek + 1;

    /// <summary>Whether now lies in today's window [begin, begin + duration], both ends included. A time of day
    /// that does not parse is logged once and counts as a window that is never open.</summary>
    public static bool IsInTime(string timeOfDay, int duration)
    {
        var now = LocalNow;
        if (!TryWindow(timeOfDay, duration, now, out var begin, out var end)) return false;
        return begin <= now && now <= end;
    }

    /// <summary>Seconds from now to the end of today's window, toward zero; 0 for a time of day that does not parse.</summary>
    public static int GetTimeRemain(string timeOfDay, int duration)
    {
        var now = LocalNow;
        if (!TryWindow(timeOfDay, duration, now, out _, out var end)) return 0;
        return (int)((end - now).Ticks / TimeSpan.TicksPerSecond);
    }

    static int SecondsSinceOrigin(DateTime t) => unchecked((int)((t - Origin).Ticks / TimeSpan.TicksPerSecond));

    static bool TryWindow(string timeOfDay, int duration, DateTime now, out DateTime begin, out DateTime end)
    {
        // Remote configuration supplies these texts; a bad one must not stop the screens that poll it.
        if (!TimeSpan.TryParse(timeOfDay, CultureInfo.InvariantCulture, out var span))
        {
            lock (ReportedBadTimes)
            {
                if (ReportedBadTimes.Add(timeOfDay ?? ""))
                    Log.Warning($"Epoch: time of day \"{timeOfDay}\" is not a time span; its window never opens");
            }
            begin = end = default;
            return false;
        }
        begin = now.Date + new TimeSpan(span.Hours, span.Minutes, span.Seconds);
        end = begin.AddSeconds(duration);
        return true;
    }
}
