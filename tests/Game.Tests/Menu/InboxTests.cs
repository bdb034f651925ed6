/*
 * Tests the inbox and its three rewards: a time bonus that grows by the second, a daily quest for
 * five wins, and a bonus for watching a video. OpenInbox goes through the menu button, Wait moves
 * the clock and runs a frame, and the tests compare captions, buttons, the menu's badge and the
 * player data. The time bonus is the banked lastTimeSeconds plus the stretch since
 * timeBonusCoinBegin, so most clock cases are built by setting these two fields. Videos go to a
 * FakeAds service and are answered by the test. Data and clock are set before the dialog is
 * opened.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Timing;
using Game.Metagame.Inbox;
using Game.Metagame.MainMenu;
using Game.Services.Ads;
using Game.Tests.Services;
using AdResult = QV.AdResult;

namespace Game.Tests.Menu;

public sealed class InboxTests : GameFixture
{
    readonly FakeAds ads = new();

    /// <summary>
    /// The fake is in place before a test opens the menu, so the video button reaches it.
    /// </summary>
    public InboxTests() : base(Start.Menu) => Game.Foundation.Startup.ServiceLocator.AddService<IMultiAdsManager>(ads);

    /// <summary>
    /// Looked up on each use, so it follows DataManager.Data even if the object is exchanged.
    /// </summary>
    static DataInfo D => DataManager.Data;

    (MainNoMap Main, InboxScript Inbox) OpenInbox(MainNoMap? main = null)
    {
        // Reopening through the same menu keeps the same inbox object, so a test can go on using
        // its first reference.
        main ??= OpenMenu();
        Tap(Button(main.GameObject, "inboxButton"));
        Settle();
        var inbox = main.inboxDialog!;
        Assert.True(inbox.IsShown);
        return (main, inbox);
    }

    /// <summary>
    /// The frame after the step lets the menu and the inbox redraw for the new time.
    /// </summary>
    void Wait(int seconds)
    {
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Host.RunFrames(1);
    }

    /// <summary>
    /// Inactive children are included, and only the red channel is compared; 0.5 is exact as a
    /// float. All is also true for no sprites, so a check for "not grey" elsewhere shows that some
    /// exist.
    /// </summary>
    static bool Grey(GameObject background) =>
        background.GetComponentsInChildren<SpriteRenderer>(true).All(s => s.Color.R == 0.5f);

    /// <summary>
    /// One coin is gained per second. The bonus opens at 1200 and goes on growing to 5000.
    /// </summary>
    [Fact]
    public void The_time_bonus_counts_down_to_claimable_at_1200_seconds()
    {
        Player(golds: 100);
        var (main, inbox) = OpenInbox();
        // Opening the inbox may already have used some seconds, so they are taken off to land on
        // exactly 1199.
        int start = inbox.GetTimeBonusCoin();
        Wait(1199 - start);
        Assert.Equal("1199/5000", inbox.timeBonusCoinText!.Text);
        Assert.Equal("00:01", inbox.TimeBonusText!.Text);
        Assert.False(inbox.timeBonusButton!.Interactable);
        Assert.True(Grey(inbox.timeBonusBgk!));
        Assert.False(main.inBox!.ActiveSelf);

        Wait(1);
        Assert.Equal("Claim", inbox.TimeBonusText.Text);
        Assert.True(inbox.timeBonusButton.Interactable);
        Assert.False(Grey(inbox.timeBonusBgk!));
        Assert.True(main.inBox.ActiveSelf);
        Assert.Equal("1", main.inBoxText!.Text);

        // A claimable bonus keeps "Claim" while the amount counts on, up to the cap.
        Wait(10_000);
        Assert.Equal("5000/5000", inbox.timeBonusCoinText.Text);
        Assert.Equal("Claim", inbox.TimeBonusText.Text);
    }

    /// <summary>
    /// 234 banked seconds and a stretch of 1000 make 1234 coins, so 100 becomes 1334. The claim
    /// clears both parts: the bank goes to 0 and the stretch starts now, which puts the caption
    /// back to 20:00.
    /// </summary>
    [Fact]
    public void A_claim_at_1234_pays_1234_flies_the_coins_and_restarts_the_count()
    {
        Player(golds: 100);
        D.timeBonusCoinBegin = Epoch.CurrentSeconds - 1000;
        D.lastTimeSeconds = 234;
        var (main, inbox) = OpenInbox();
        Assert.Equal(1234, inbox.GetTimeBonusCoin());

        Tap(inbox.timeBonusButton!);
        // The record is raised with the tap, before the coins have flown.
        Assert.Equal(1334, D.Golds);
        Assert.Equal(0, D.lastTimeSeconds);
        Assert.Equal(Epoch.CurrentSeconds, D.timeBonusCoinBegin);
        Assert.False(inbox.timeBonusButton!.Interactable);
        Assert.Equal("20:00", inbox.TimeBonusText!.Text);
        Assert.Equal(1234, Analytics.Events.Single(e => e.Name == "track_iap").Values["Value"]);
        var reward = Analytics.Events.Single(e => e.Name == "track_reward").Values;
        Assert.Equal("Time Bonus", reward["rewardName"]);
        Assert.Equal("dialog_daily_reward", reward["Category"]);

        // The coins fly from the panel and the counter ends on the record.
        Assert.NotNull(FindFlight(main));
        // The last coin lands within 0.03 x 29 + 1 + 0.53 s.
        Settle(2.5);
        Assert.Equal("1,334", main.coinText!.Text);
        Assert.Null(FindFlight(main));

        // A second tap on the greyed button pays nothing.
        Tap(inbox.timeBonusButton);
        Assert.Equal(1334, D.Golds);
    }

    /// <summary>
    /// Returns null when no flight is running. Inactive objects are searched too, and destroyed
    /// ones are left out.
    /// </summary>
    static GameObject? FindFlight(MainNoMap main) =>
        main.GameObject.GetComponentsInChildren<Transform>(true)
            .Select(t => t.GameObject).FirstOrDefault(g => g.Name == "flyContainer" && !g.IsDestroyed);

    /// <summary>
    /// Before the pause 600 s are counted and after it 599, which makes 1199; the 3600 s without
    /// focus are missing from the sum.
    /// </summary>
    [Fact]
    public void Time_in_the_background_does_not_count()
    {
        Player();
        var main = OpenMenu();
        Wait(600);
        Host.SetFocus(false);
        // The loss of focus needs a frame of its own before the clock moves on, so that the 600 s
        // are settled first.
        Host.RunFrames(1);
        Wait(3600);
        Host.SetFocus(true);
        Host.RunFrames(1);
        Wait(599);
        var (_, inbox) = OpenInbox(main);
        Assert.Equal(1199, inbox.GetTimeBonusCoin());
        Assert.Equal("00:01", inbox.TimeBonusText!.Text);
    }

    /// <summary>
    /// A negative stretch puts the start 500 s ahead of now. The caption is the rest to 1200: 300
    /// banked leave 900 s, or 15:00. A negative bank is shown as 0.
    /// </summary>
    [Theory]
    [InlineData(0, -500, "0/5000", "20:00")]
    [InlineData(300, -500, "300/5000", "15:00")]
    [InlineData(600, -500, "600/5000", "10:00")]
    [InlineData(-800, 0, "0/5000", "20:00")]
    public void A_clock_set_back_shows_no_negative_bonus_and_keeps_what_was_banked(int banked, int stretch, string amount, string caption)
    {
        Player();
        D.lastTimeSeconds = banked;
        // The stretch began later than now: the clock went back since, and the stretch begins now instead.
        D.timeBonusCoinBegin = Epoch.CurrentSeconds - stretch;
        var (main, inbox) = OpenInbox();
        Assert.Equal(amount, inbox.timeBonusCoinText!.Text);
        Assert.Equal(caption, inbox.TimeBonusText!.Text);
        Assert.False(inbox.timeBonusButton!.Interactable);
        Assert.False(main.inBox!.ActiveSelf);
    }

    /// <summary>
    /// 100 banked seconds and ten minutes across the wrap must give 700. The later stamp is
    /// negative, yet its distance from the earlier one still has to come out as 600.
    /// </summary>
    [Fact]
    public void The_time_bonus_counts_on_across_the_2068_wrap_of_the_seconds_stamp()
    {
        // The 32-bit seconds since 2000 wrap at 2068-01-19 03:14:08 local.
        SetLocal(new DateTime(2068, 1, 19, 3, 10, 0));
        Player();
        D.lastTimeSeconds = 100;
        D.timeBonusCoinBegin = Epoch.CurrentSeconds;
        SetLocal(new DateTime(2068, 1, 19, 3, 20, 0));
        // Makes sure the chosen times really lie on both sides of the wrap; otherwise the test
        // would show nothing.
        Assert.True(Epoch.CurrentSeconds < 0, "the stamp did not wrap");

        var (_, inbox) = OpenInbox();

        Assert.Equal("700/5000", inbox.timeBonusCoinText!.Text);
    }

    /// <summary>
    /// Follows one player over two days: four wins, the fifth, the claim, further wins and the next
    /// morning. The same inbox object is reopened after each change.
    /// </summary>
    [Fact]
    public void The_daily_quest_from_four_wins_to_completed_and_the_next_day()
    {
        SetLocal(new DateTime(2026, 5, 1, 10, 0, 0));
        Player(golds: 0);
        // The four wins count for today only together with today's date.
        D.lastWinLevelDate = Epoch.CurrentDate;
        D.noWinToday = 4;
        var (main, inbox) = OpenInbox();
        Assert.Equal("Play 4/5 round", inbox.dailyBonusText!.Text);
        // The longer progress caption is set in size 18; the one-word captions use 24.
        Assert.Equal(18, inbox.dailyBonusText.FontSize);
        Assert.False(inbox.dailyBonusButton!.Interactable);
        Assert.True(Grey(inbox.dailyBonusBgk!));
        Assert.Equal("3,000", inbox.dailyBonusCoinText!.Text);
        Assert.Equal("x2", inbox.dailyBonusTicketText!.Text);
        TapOutside();
        Settle();

        // The fifth win of the day.
        D.CurrentLevel = 1;
        // Stands for winning a level: it raises noWinToday from 4 to 5.
        DataManager.updateMaxLevelAndLevelHardness();
        Assert.Equal(5, D.noWinToday);
        Host.RunFrames(1);
        Assert.Equal("1", main.inBoxText!.Text);
        OpenInbox(main);
        Assert.Equal("Claim", inbox.dailyBonusText.Text);
        Assert.Equal(24, inbox.dailyBonusText.FontSize);
        Assert.True(inbox.dailyBonusButton.Interactable);

        Tap(inbox.dailyBonusButton);
        Assert.Equal(3000, D.Golds);
        Assert.Equal(2, D.FreeTicket);
        // The claim is stored as a date number, 20260501 for 1 May 2026, so a further claim on
        // that day can be refused.
        Assert.Equal(20260501, D.lastDailyBonusDate);
        Assert.Equal("Completed", inbox.dailyBonusText.Text);
        Assert.Equal(24, inbox.dailyBonusText.FontSize);
        Assert.False(inbox.dailyBonusButton.Interactable);
        Assert.Contains(Analytics.Events, e => e.Name == "track_item" && (string)e.Values["ItemName"] == "free_play" && (int)e.Values["Value"] == 2);
        TapOutside();
        Settle();

        // More wins the same day pay nothing more.
        DataManager.updateMaxLevelAndLevelHardness();
        OpenInbox(main);
        Assert.Equal("Completed", inbox.dailyBonusText.Text);
        Tap(inbox.dailyBonusButton);
        Assert.Equal(2, D.FreeTicket);
        TapOutside();
        Settle();

        // The next day the menu clears the count and the quest starts over.
        SetLocal(new DateTime(2026, 5, 2, 9, 0, 0));
        // The menu itself notices the new day in its next frame, before the inbox is opened.
        Host.RunFrames(1);
        Assert.Equal(0, D.noWinToday);
        OpenInbox(main);
        Assert.Equal("Play 0/5 round", inbox.dailyBonusText.Text);
    }

    /// <summary>
    /// The two minutes from 23:59 to 00:01 are enough to lose the claim, since the count belongs to
    /// a calendar day.
    /// </summary>
    [Fact]
    public void Five_wins_yesterday_unclaimed_are_gone_after_midnight()
    {
        SetLocal(new DateTime(2026, 5, 1, 23, 59, 0));
        Player();
        D.lastWinLevelDate = Epoch.CurrentDate;
        D.noWinToday = 5;
        var main = OpenMenu();
        Assert.Equal("1", main.inBoxText!.Text);
        SetLocal(new DateTime(2026, 5, 2, 0, 1, 0));
        Host.RunFrames(1);
        var (_, inbox) = OpenInbox(main);
        Assert.Equal("Play 0/5 round", inbox.dailyBonusText!.Text);
        Assert.False(inbox.dailyBonusButton!.Interactable);
    }

    /// <summary>
    /// After the wait for a video the message appears and the 50 coins are unchanged.
    /// </summary>
    [Fact]
    public void Without_a_video_the_video_bonus_pays_nothing_and_says_why()
    {
        Player(golds: 50);
        var (main, inbox) = OpenInbox();
        Assert.Equal("1,000", inbox.videoBonusCoinText!.Text);
        Tap(inbox.videoBonusButton!);
        Seconds(3.6);
        Settle();
        Assert.True(main.modelOK!.IsShown);
        Assert.Equal("VIDEO", main.dialogTitle!.Text);
        Assert.Equal("No video availble", main.description!.Text);
        Assert.Equal(50, D.Golds);
    }

    /// <summary>
    /// Unlike the hourly ladder the amount does not rise: two completed videos pay 1,000 each, and
    /// the cancelled one between them pays nothing.
    /// </summary>
    [Fact]
    public void Every_watched_video_pays_the_video_bonus_and_a_cancelled_one_nothing()
    {
        Player(golds: 0);
        ads.Available = true;
        var (main, inbox) = OpenInbox();
        foreach (var result in new[] { AdResult.Completed, AdResult.Canceled, AdResult.Completed })
        {
            Tap(inbox.videoBonusButton!);
            Host.RunFrames(1);
            // The last entry belongs to the video just asked for; earlier callbacks stay in the
            // list.
            ads.Shows[^1](result);
            Host.RunFrames(1);
            if (result == AdResult.Canceled)
            {
                Assert.Equal("Cancel watching video", main.description!.Text);
                Settle();
                // The message has to be closed first, or the next round could not reach the video
                // button.
                Tap(Button(main.modelOK!, "okButton"));
                Settle();
                Assert.False(main.modelOK!.IsShown);
            }
        }
        Assert.Equal(3, ads.Shows.Count);
        Assert.Equal(2000, D.Golds);
        Settle(2);
        Assert.Equal("2,000", main.coinText!.Text);
        Assert.Equal(2, Analytics.Events.Count(e => e.Name == "track_iap" && (string)e.Values["IapName"] == "Video Bonus"));
    }

    [Fact]
    public void A_tap_outside_closes_the_inbox_and_stops_its_refresh()
    {
        Player();
        var (_, inbox) = OpenInbox();
        Assert.True(inbox.isReadyToUpdate);
        TapOutside();
        // Checked before Settle: the refresh stops with the tap itself, not when the closing
        // movement has ended.
        Assert.False(inbox.isReadyToUpdate);
        Settle();
        Assert.False(inbox.IsShown);
        Assert.Equal(0, Game.Foundation.Dialog.DialogAction.NumDialogShown);
    }
}
