/*
 * Checks when the come-back notifications are scheduled, cancelled and shown as the game gains or
 * loses focus, quits or runs on. The constructor fixes the clock at 10:00 on 4 May 2026 and starts
 * the hourly bonus wait at that moment, so every expected time is counted from there. Most tests
 * first call Started, because focus changes before Initialize have no effect. The scheduled list
 * is static and shared between tests, so it is reset before and after each one.
 */
using System.Text.Json;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Startup;
using Game.Foundation.Timing;
using Game.Services.Notifications;
using Platform.Notifications;

namespace Game.Tests.Services;

/// <summary>The seven come-back notifications over the notification stand-in, on the fake local clock.</summary>
public sealed class NotificationTests : GameFixture
{
    readonly List<ScheduledNotification> shown = new();

    public NotificationTests()
    {
        LocalNotifications.Reset();
        // Records what would be displayed; returning true reports it as shown, in place of a real
        // desktop notification.
        LocalNotifications.Display = n => { shown.Add(n); return true; };
        SetLocal(new DateTime(2026, 5, 4, 10, 0, 0));
        // Comes after SetLocal so that the wait starts at the fake time; it lasts 1200 seconds and
        // so ends at 10:20.
        DataManager.Data.hourlyBonusBegin = Epoch.CurrentSeconds;
    }

    public override void Dispose()
    {
        LocalNotifications.Reset();
        base.Dispose();
    }

    static NotiManager Started()
    {
        var noti = NotiManager.Instance!;
        noti.Initialize(null);
        return noti;
    }

    static DateTime At(int day, int hour, int minute = 0, int second = 0) => new(2026, 5, day, hour, minute, second);

    /// <summary>
    /// The gift was last claimed the day before, so today's is open and its reminder comes at 12:00
    /// the same day. The last five times are 1, 3, 7, 14 and 30 days from now.
    /// </summary>
    [Fact]
    public void Losing_focus_schedules_the_seven_with_their_texts_and_times_in_order()
    {
        Started();
        DataManager.Data.lastDailyBonusDate = 20260503;
        Host.SetFocus(false);
        Frame();
        var list = LocalNotifications.Scheduled;
        Assert.Equal([
            ("We have some gift for you, come back & get it", At(4, 12)),
            ("Your hourly reward is full, claim it now!", At(4, 10, 20)),
            ("Marrowbell world is missing you!", At(5, 10)),
            ("Let's start a new adventure", At(7, 10)),
            ("We have some candy for you.", At(11, 10)),
            ("Let's complete your adventure", At(18, 10)),
            ("A new adventure needs your discovery", new DateTime(2026, 6, 3, 10, 0, 0)),
        ], list.Select(n => (n.Text, n.FireTime)));
        Assert.All(list, n => Assert.Equal(("Marrowbell", "solitaire_channel0", "icon_0"), (n.Title, n.ChannelId, n.SmallIcon)));
    }

    /// <summary>
    /// The claim date equals today's, so the reminder moves from 12:00 today to this time tomorrow.
    /// </summary>
    [Fact]
    public void With_todays_gift_claimed_the_gift_notification_comes_a_day_later()
    {
        var noti = Started();
        DataManager.Data.lastDailyBonusDate = 20260504;
        noti.NotiDailyBonus();
        Assert.Equal(At(5, 10), Assert.Single(LocalNotifications.Scheduled).FireTime);
    }

    /// <summary>
    /// The wait is 1200 seconds: after 300 of them 900 remain, after 1199 just 1. From 1200 on the
    /// bonus is full already, and the reminder comes 3600 seconds from now.
    /// </summary>
    [Theory]
    [InlineData(300, 900)]
    [InlineData(1199, 1)]
    [InlineData(1200, 3600)]
    [InlineData(5000, 3600)]
    public void The_hourly_notification_comes_when_the_wait_ends_or_an_hour_after_it_has(int waited, int after)
    {
        var noti = Started();
        DataManager.Data.hourlyBonusBegin = Epoch.CurrentSeconds - waited;
        noti.NotiHourlyBonus();
        Assert.Equal(At(4, 10).AddSeconds(after), Assert.Single(LocalNotifications.Scheduled).FireTime);
    }

    [Fact]
    public void Coming_back_cancels_everything_pending_and_clears_the_file()
    {
        Started();
        Host.SetFocus(false);
        Frame();
        var file = Path.Combine(Dir, LocalNotifications.FileName);
        Assert.Equal(7, JsonSerializer.Deserialize<List<ScheduledNotification>>(File.ReadAllText(file))!.Count);
        Host.SetFocus(true);
        Frame();
        Assert.Empty(LocalNotifications.Scheduled);
        // The file stays behind holding an empty list, so a later read finds nothing pending.
        Assert.Empty(JsonSerializer.Deserialize<List<ScheduledNotification>>(File.ReadAllText(file))!);
    }

    [Fact]
    public void Initialising_registers_the_channel_once_runs_the_next_step_then_cancels_what_was_left()
    {
        // The channel has to exist before the old notification is sent, or that would be dropped;
        // Initialize must then not add a second one.
        LocalNotifications.RegisterChannel(NotiManager.Channel);
        LocalNotifications.SendNotification(new ScheduledNotification("solitaire_channel0", "Marrowbell", "old", "icon_0", At(9, 9)));
        var noti = NotiManager.Instance!;
        int pendingAtStep = -1, steps = 0;
        noti.Initialize(() => { steps++; pendingAtStep = LocalNotifications.Scheduled.Count; });
        noti.Initialize(() => steps++);
        // One notification was still pending when the step ran, so the cancelling comes after it.
        // The second call does not run its step.
        Assert.Equal((1, 1), (steps, pendingAtStep));
        Assert.Empty(LocalNotifications.Scheduled);
        var channel = Assert.Single(LocalNotifications.Channels);
        Assert.Equal(("solitaire_channel0", "Default Channel", "Generic notifications", 4), (channel.Id, channel.Name, channel.Description, channel.Importance));
        Assert.False(channel.EnableVibration || channel.EnableLights || channel.CanShowBadge || channel.CanBypassDnd);
        Assert.Equal("NotiManager", noti.GameObject.Name);
    }

    [Fact]
    public void Focus_changes_before_initialisation_schedule_and_cancel_nothing()
    {
        var noti = NotiManager.Instance!;
        LocalNotifications.RegisterChannel(NotiManager.Channel);
        LocalNotifications.SendNotification(new ScheduledNotification("solitaire_channel0", "Marrowbell", "old", "icon_0", At(9, 9)));
        Host.SetFocus(false);
        Frame();
        Host.SetFocus(true);
        Frame();
        Assert.Equal(["old"], LocalNotifications.Scheduled.Select(n => n.Text));
        // The focus is tracked even before initialisation, although nothing is scheduled or
        // cancelled.
        Assert.True(noti.InForeground);
    }

    /// <summary>
    /// The quit follows a loss of focus that has already scheduled the seven, so scheduling again
    /// would leave 14.
    /// </summary>
    [Fact]
    public void Losing_focus_then_quitting_schedules_the_seven_once()
    {
        Started();
        Host.SetFocus(false);
        Frame();
        Host.Quit();
        Assert.Equal(7, LocalNotifications.Scheduled.Count);
    }

    [Fact]
    public void Quitting_from_the_foreground_schedules_them_at_the_quit()
    {
        Started();
        Host.Quit();
        Assert.Equal(7, LocalNotifications.Scheduled.Count);
    }

    /// <summary>
    /// Initialize is never called here, so the quit itself has to register the channel; otherwise
    /// all seven would be dropped with a warning.
    /// </summary>
    [Fact]
    public void A_quit_before_initialisation_registers_the_channel_before_scheduling()
    {
        _ = NotiManager.Instance!;
        Host.Quit();
        Assert.Equal(7, LocalNotifications.Scheduled.Count);
        Assert.Single(LocalNotifications.Channels);
        Assert.Empty(Warnings("not registered"));
    }

    [Fact]
    public void A_notification_on_an_unregistered_channel_is_dropped_with_a_warning()
    {
        Assert.False(LocalNotifications.SendNotification(new ScheduledNotification("other", "t", "x", "icon_0", At(5, 1))));
        Assert.Empty(LocalNotifications.Scheduled);
        Assert.Single(Warnings("not registered"));
    }

    [Fact]
    public void While_the_game_runs_a_due_notification_is_shown_once_and_leaves_the_list()
    {
        var noti = Started();
        // 1195 of the 1200 seconds are over, so the hourly notification is due in 5 and the 6.5
        // seconds below pass it.
        DataManager.Data.hourlyBonusBegin = Epoch.CurrentSeconds - 1195;
        Host.SetFocus(false);
        Frame();
        Assert.Empty(shown);
        Seconds(6.5);
        var only = Assert.Single(shown);
        Assert.Equal("Your hourly reward is full, claim it now!", only.Text);
        Assert.Equal(6, noti.PendingCount);
        // Runs on past the due time, to show that a displayed notification does not come up again.
        Seconds(2);
        Assert.Single(shown);
    }

    [Fact]
    public void Without_a_desktop_notification_service_a_due_notification_is_only_logged()
    {
        // False means that nothing could be displayed; the notification must leave the list even
        // so, or it would stay due forever.
        LocalNotifications.Display = _ => false;
        var noti = Started();
        noti.SendNotification("Marrowbell", "now", At(4, 10));
        Seconds(1.5);
        Assert.Equal(0, noti.PendingCount);
        Assert.Empty(Errors);
    }
}
