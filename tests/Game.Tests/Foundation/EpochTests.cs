/*
 * Pins the time arithmetic of Epoch: second stamps counted from 2000, date numbers, time strings,
 * the day of the week and daily windows. SetLocal puts a fake clock behind Epoch that shows the
 * given local time, at UTC+2 unless a zone is passed, so it has to run before Epoch is asked.
 * Stamps and windows follow local time, while the day of the week is taken in UTC.
 */
using Game.Foundation.Timing;
namespace Game.Tests.Foundation;

public class EpochTests : GameFixture
{
    public EpochTests()
    {
        SetLocal(new DateTime(2024, 3, 15, 12, 0, 0));
    }

    /// <summary>
    /// For 13:00 on 2 January the stamp is 86400 + 46800 = 133200, and the day stamp drops the
    /// 46800 to give midnight. Fractions of a second are cut off, not rounded: .999 changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("2000-01-01 00:00:30", 30, 0, 20000101)]
    [InlineData("2000-01-02 00:00:00", 86400, 86400, 20000102)]
    [InlineData("2000-01-02 13:00:00", 133200, 86400, 20000102)]
    [InlineData("2000-01-02 13:00:00.999", 133200, 86400, 20000102)]
    [InlineData("2024-03-15 12:34:56", 763821296, 763776000, 20240315)]
    public void Stamps_count_wall_clock_seconds_from_2000(string local, int seconds, int dayStamp, int date)
    {
        SetLocal(DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(seconds, Epoch.CurrentSeconds);
        Assert.Equal(dayStamp, Epoch.CurrentSecondsOfDateOnly);
        Assert.Equal(date, Epoch.CurrentDate);
    }

    [Fact]
    public void Stamps_follow_local_time_not_universal_time()
    {
        // 2000-01-01 00:00:30 at UTC+2 is 1999-12-31 22:00:30 UTC.
        SetLocal(new DateTime(2000, 1, 1, 0, 0, 30));
        // Counted in UTC, this moment would be 30 - 7200 = -7170 and the date would fall in 1999.
        Assert.Equal(30, Epoch.CurrentSeconds);
        Assert.Equal(20000101, Epoch.CurrentDate);
    }

    [Fact]
    public void A_daylight_saving_change_moves_the_stamp_by_an_hour()
    {
        // Week 5 in a floating rule means the last one of the month, so summer time runs from
        // 02:00 on the last Sunday of March to 03:00 on the last Sunday of October.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+1", TimeSpan.FromHours(1), "Test+1", "Std", "Dst", new[] { rule });
        SetLocal(new DateTime(2024, 3, 31, 1, 59, 59), zone);
        int before = Epoch.CurrentSeconds;
        Clock.Advance(TimeSpan.FromSeconds(1));
        // 31 March 2024 is such a Sunday. One real second after 01:59:59 the local clock reads
        // 03:00:00, so the stamp grows by 1 + 3600.
        Assert.Equal(before + 3601, Epoch.CurrentSeconds);
    }

    [Fact]
    public void Next_day_is_tomorrow_at_midnight()
    {
        SetLocal(new DateTime(2024, 12, 31, 23, 59, 59));
        Assert.Equal(new DateTime(2025, 1, 1), Epoch.GetNextDay());
    }

    /// <summary>
    /// In the first format minutes do not roll over into hours: 3661 seconds are 61 minutes and 1
    /// second. In the second the hours may grow past two digits.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00", "00:00:00")]
    [InlineData(59, "00:59", "00:00:59")]
    [InlineData(60, "01:00", "00:01:00")]
    [InlineData(3661, "61:01", "01:01:01")]
    [InlineData(4505, "75:05", "01:15:05")]
    [InlineData(360000, "6000:00", "100:00:00")]
    public void Time_strings(int seconds, string minutes, string hours)
    {
        Assert.Equal(minutes, Epoch.GetTimeString(seconds));
        Assert.Equal(hours, Epoch.GetTimeStringHHMMSS(seconds));
    }

    /// <summary>
    /// Sunday is 1 and Monday is 2, one more than the .NET DayOfWeek values.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]   // ahead of UTC: Sunday 23:30 local is Sunday 21:30 UTC
    [InlineData(-5, 2)]  // behind UTC: Sunday 23:30 local is Monday 04:30 UTC
    public void Day_of_week_is_taken_in_universal_time(int offsetHours, int expected)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("Z", TimeSpan.FromHours(offsetHours), "Z", "Z");
        SetLocal(new DateTime(2024, 3, 17, 23, 30, 0), zone); // a Sunday
        Assert.Equal(expected, Epoch.GetDayOfWeek());
    }

    /// <summary>
    /// The remainder is begin + duration - now, and both ends of the window count as inside. A
    /// positive remainder does not mean the window is open: one second before 17:00 it is 3601. At
    /// 01:00 the 22:00 window is today's coming one, ending 26 hours after midnight, so 25 hours or
    /// 90000 seconds remain.
    /// </summary>
    [Theory]
    [InlineData("17:00", 3600, "16:59:59", false, 3601)]
    [InlineData("17:00", 3600, "17:00:00", true, 3600)]
    [InlineData("17:00", 3600, "18:00:00", true, 0)]
    [InlineData("17:00", 3600, "18:00:01", false, -1)]
    [InlineData("22:00", 14400, "23:59:00", true, 7260)]
    [InlineData("22:00", 14400, "01:00:00", false, 90000)] // after midnight today's window counts
    [InlineData("17:00:30", 60, "17:01:30", true, 0)]
    [InlineData("1.17:00:00", 3600, "17:30:00", true, 1800)] // the days part is ignored
    public void Daily_windows_are_anchored_on_today(string begin, int duration, string now, bool inside, int remain)
    {
        SetLocal(DateTime.Parse("2024-03-15 " + now, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(inside, Epoch.IsInTime(begin, duration));
        Assert.Equal(remain, Epoch.GetTimeRemain(begin, duration));
    }

    [Theory]
    [InlineData("five o'clock")]
    [InlineData("")]
    [InlineData("25:00")]
    public void A_bad_time_of_day_is_a_closed_window_logged_once(string begin)
    {
        Assert.False(Epoch.IsInTime(begin, 3600));
        // Zero is also the remainder in the last second of an open window, so IsInTime is what
        // tells the two apart.
        Assert.Equal(0, Epoch.GetTimeRemain(begin, 3600));
        Assert.False(Epoch.IsInTime(begin, 3600));
        Assert.Single(Warnings($"\"{begin}\""));
    }
}
