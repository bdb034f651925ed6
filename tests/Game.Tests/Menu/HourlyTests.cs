/*
 * Tests the hourly reward dialog: a plain reward, or a ladder of videos with rising multiples,
 * followed by an hour's wait. Ready stamps the start of the wait an hour back, OpenHourly reaches
 * the dialog through the menu button, and the tests claim, close or move the clock and then
 * compare coins, captions and the stamp hourlyBonusBegin. The dialog's numGetReward holds the
 * multiple the next video pays, while the stamp lives in the player data and outlasts the scene.
 * Videos come from a FakeAds service, whose recorded callbacks a test answers itself. After a
 * clock change a frame has to run before captions and buttons are read.
 */
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Timing;
using Game.Metagame.Hourly;
using Game.Metagame.MainMenu;
using Game.Services.Ads;
using Game.Tests.Services;
using AdResult = QV.AdResult;

namespace Game.Tests.Menu;

public sealed class HourlyTests : GameFixture
{
    readonly FakeAds ads = new();

    /// <summary>
    /// The fake is registered before a test opens the menu, so the dialogs ask it for videos.
    /// </summary>
    public HourlyTests() : base(Start.Menu) => Game.Foundation.Startup.ServiceLocator.AddService<IMultiAdsManager>(ads);

    /// <summary>
    /// Looked up on each use, so it follows DataManager.Data even if Player puts a new object
    /// there.
    /// </summary>
    static DataInfo D => DataManager.Data;

    (MainNoMap Main, HourlyScript Hourly) OpenHourly(MainNoMap? main = null)
    {
        // Passing a menu keeps its dialog and that dialog's state; without one a new menu is
        // opened.
        main ??= OpenMenu();
        Tap(Button(main.GameObject, "hourlyButton"));
        Settle();
        var hourly = main.hourlyDialog!;
        Assert.True(hourly.IsShown);
        return (main, hourly);
    }

    /// <summary>A player whose hour has run out.</summary>
    static void Ready(int level = 1, int golds = 0)
    {
        Player(level: level, maxLevel: level - 1, golds: golds);
        // Exactly 3600 seconds already count as a finished wait.
        D.hourlyBonusBegin = Epoch.CurrentSeconds - 3600;
    }

    void Close()
    {
        TapOutside();
        Settle();
    }

    /// <summary>
    /// Turns the button's local position, measured from the box's centre, into the layout height
    /// the tests expect: 80 beside the plain button, 64 once that is gone.
    /// </summary>
    static float AdsHeight(HourlyScript h) => h.adsButton!.Transform.LocalPosition.Y + HourlyScript.BoxHeight / 2 - 45f;

    /// <summary>
    /// With a plain reward of 2000 the multiples 2 to 5 pay 4000, 6000, 8000 and 10000, 28,000
    /// together. The fourth video ends the ladder, sets the multiple back to 2 and starts the wait.
    /// </summary>
    [Fact]
    public void Below_level_20_the_plain_reward_is_2000_and_videos_pay_4000_to_10000_then_the_wait_restarts()
    {
        Ready(golds: 0);
        var (main, hourly) = OpenHourly();
        Assert.Equal(2000, hourly.normalClaim);
        Assert.Equal("CHOOSE REWARD", hourly.titleText!.Text);
        Assert.Equal("4000", hourly.coinText!.Text);
        Assert.Equal("2000", hourly.normalText!.Text);
        Assert.Equal("x2", hourly.redText!.Text);
        Assert.True(hourly.normalButton!.GameObject.ActiveSelf);
        Assert.True(hourly.adsButton!.GameObject.ActiveSelf);
        Assert.False(hourly.timer!.ActiveSelf);
        Assert.Equal(80f, AdsHeight(hourly), 3);

        var paid = new List<int>();
        var titles = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            int before = D.Golds;
            // Called directly in place of a finished video, so no ad is needed here.
            hourly.OnAfterWatchVideo();
            Host.RunFrames(1);
            paid.Add(D.Golds - before);
            titles.Add(hourly.titleText.Text);
            // After the last video the button is hidden, so its height no longer matters.
            if (i < 3)
            {
                Assert.False(hourly.normalButton.GameObject.ActiveSelf);
                Assert.Equal(64f, AdsHeight(hourly), 3);
            }
        }
        Assert.Equal(new[] { 4000, 6000, 8000, 10000 }, paid);
        Assert.Equal(new[] { "WATCH AGAIN?", "WATCH AGAIN?", "WATCH FINAL REWARD?", "WAIT FOR NEXT REWARD" }, titles);
        Assert.Equal(2, hourly.numGetReward);
        Assert.Equal(Epoch.CurrentSeconds, D.hourlyBonusBegin);
        Assert.True(hourly.timer.ActiveSelf);
        Assert.False(hourly.adsButton.GameObject.ActiveSelf);
        Assert.Equal(new[] { "Watch X2", "Watch X3", "Watch X4", "Watch X5" },
            Analytics.Events.Where(e => e.Name == "track_iap").Select(e => (string)e.Values["IapName"]));
        // Coins are booked at once, but the menu's counter needs time to run up to the total.
        Settle(2.5);
        Assert.Equal("28,000", main.coinText!.Text);
    }

    /// <summary>
    /// The expected rewards of 2000, 3000 and 6000 stand for play costs of 1000, 1500 and 3000.
    /// </summary>
    [Theory]
    [InlineData(1, 2000)]
    [InlineData(20, 3000)]
    [InlineData(198, 6000)]
    public void The_plain_reward_is_twice_the_play_cost_of_the_level(int level, int expected)
    {
        Ready(level: level, golds: 100);
        var (main, hourly) = OpenHourly();
        Tap(hourly.normalButton!);
        Assert.Equal(100 + expected, D.Golds);
        Assert.Equal("WAIT FOR NEXT REWARD", hourly.titleText!.Text);
        Assert.Equal(Epoch.CurrentSeconds, D.hourlyBonusBegin);
        var iap = Analytics.Events.Single(e => e.Name == "track_iap").Values;
        Assert.Equal("Hourly Coins", iap["IapName"]);
        Assert.Equal(expected, iap["Value"]);
        Assert.Equal("Hourly Reward", Analytics.Events.Single(e => e.Name == "track_reward").Values["rewardName"]);
        Settle(2.5);
        Assert.Equal((100 + expected).ToString("N0"), main.coinText!.Text);
    }

    /// <summary>
    /// The steps add up to a full hour: 61 s leave 3539 (58:59), 1140 more make 1201 s and leave
    /// 2399 (39:59), and the last 2399 end the wait.
    /// </summary>
    [Fact]
    public void A_fresh_wait_shows_60_00_and_counts_down_while_the_badge_lights_after_1200_seconds()
    {
        Ready();
        var (main, hourly) = OpenHourly();
        Tap(hourly.normalButton!);
        Host.RunFrames(1);
        Assert.Equal("60:00", hourly.timeText!.Text);
        Assert.True(hourly.timer!.ActiveSelf);
        Assert.False(hourly.normalButton!.GameObject.ActiveSelf);
        Assert.False(main.hourlyBox!.ActiveSelf);

        Clock.Advance(TimeSpan.FromSeconds(61));
        Host.RunFrames(1);
        Assert.Equal("58:59", hourly.timeText.Text);

        Clock.Advance(TimeSpan.FromSeconds(1140));
        Host.RunFrames(1);
        // The menu's badge lights after 1201 s, although the dialog still counts down: the two
        // follow different limits.
        Assert.True(main.hourlyBox.ActiveSelf);
        Assert.Equal("39:59", hourly.timeText.Text);
        Assert.True(hourly.timer.ActiveSelf);

        Clock.Advance(TimeSpan.FromSeconds(2399));
        Host.RunFrames(1);
        Assert.False(hourly.timer.ActiveSelf);
        Assert.True(hourly.normalButton.GameObject.ActiveSelf);
        Assert.Equal("CHOOSE REWARD", hourly.titleText!.Text);
    }

    /// <summary>
    /// Closing ends a ladder that has been started, and the wait begins then. With nothing watched,
    /// the old stamp stays and the reward can still be taken.
    /// </summary>
    [Fact]
    public void Closing_after_two_videos_restarts_the_wait_and_closing_before_any_keeps_the_reward()
    {
        Ready();
        var (main, hourly) = OpenHourly();
        Close();
        Assert.Equal(Epoch.CurrentSeconds - 3600, D.hourlyBonusBegin);
        Assert.Equal(0, HourlyScript.GetTimeHourlyRemain());

        OpenHourly(main);
        hourly.OnAfterWatchVideo();
        hourly.OnAfterWatchVideo();
        // Two videos have moved the multiple from 2 to 4.
        Assert.Equal(4, hourly.numGetReward);
        Close();
        Assert.Equal(2, hourly.numGetReward);
        Assert.Equal(Epoch.CurrentSeconds, D.hourlyBonusBegin);
        Assert.Equal(3600, HourlyScript.GetTimeHourlyRemain());
    }

    /// <summary>
    /// A stamp of 0 means that no reward was claimed yet, not a wait begun at second 0.
    /// </summary>
    [Fact]
    public void A_wait_never_claimed_is_ready_at_once()
    {
        Player();
        D.hourlyBonusBegin = 0;
        var (_, hourly) = OpenHourly();
        Assert.Equal("CHOOSE REWARD", hourly.titleText!.Text);
        Assert.True(hourly.normalButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Nothing is paid and the multiple stays at 2, so the player can try the same step again.
    /// </summary>
    [Fact]
    public void Without_a_video_nothing_is_paid_and_the_multiplier_stays()
    {
        Ready(golds: 10);
        var (main, hourly) = OpenHourly();
        Tap(hourly.adsButton!);
        Seconds(3.6);
        Settle();
        Assert.True(main.modelOK!.IsShown);
        Assert.Equal("No video availble", main.description!.Text);
        Assert.Equal(10, D.Golds);
        Assert.Equal(2, hourly.numGetReward);
    }

    /// <summary>
    /// Completed pays 2 x 2000 and raises the multiple to 3; Canceled changes neither coins nor
    /// multiple.
    /// </summary>
    [Fact]
    public void A_watched_video_pays_its_multiple_and_a_cancelled_one_keeps_the_multiplier()
    {
        Ready(golds: 0);
        ads.Available = true;
        var (main, hourly) = OpenHourly();
        Tap(hourly.adsButton!);
        Host.RunFrames(1);
        // Shows holds one callback per video asked for. Single returns the only one, and it is
        // called at once with the result.
        Assert.Single(ads.Shows)(AdResult.Completed);
        Host.RunFrames(1);
        Assert.Equal(4000, D.Golds);
        Assert.Equal(3, hourly.numGetReward);

        Tap(hourly.adsButton!);
        Host.RunFrames(1);
        ads.Shows[1](AdResult.Canceled);
        Host.RunFrames(1);
        Assert.Equal("Cancel watching video", main.description!.Text);
        Assert.Equal(4000, D.Golds);
        Assert.Equal(3, hourly.numGetReward);
        Assert.Equal("WATCH AGAIN?", hourly.titleText!.Text);
    }

    /// <summary>
    /// The multiple belongs to the dialog object and is lost with it. The stamp is unchanged
    /// because the ladder was neither finished nor closed.
    /// </summary>
    [Fact]
    public void A_new_menu_scene_starts_the_ladder_at_x2_again_without_touching_the_wait()
    {
        Ready(golds: 0);
        var (_, hourly) = OpenHourly();
        hourly.OnAfterWatchVideo();
        Assert.Equal(3, hourly.numGetReward);
        int begin = D.hourlyBonusBegin;

        var (_, again) = OpenHourly(OpenMenu());
        Assert.NotSame(hourly, again);
        Assert.Equal(2, again.numGetReward);
        Assert.Equal(begin, D.hourlyBonusBegin);
        Assert.Equal("CHOOSE REWARD", again.titleText!.Text);
        Assert.True(again.normalButton!.GameObject.ActiveSelf);
        Assert.Equal("4000", again.coinText!.Text);
    }

    /// <summary>
    /// Each row gives the local time of the claim, the time the dialog is opened again, and the
    /// timer expected then.
    /// </summary>
    public static TheoryData<DateTime, DateTime, string> ClockChanges() => new()
    {
        // Claimed with the clock 400 days ahead, then the clock went back: one hour from now, not 400 days.
        { new DateTime(2027, 6, 5, 12, 0, 0), new DateTime(2026, 5, 1, 12, 0, 0), "60:00" },
        // Across the wrap of the 32-bit seconds stamp (2068-01-19 03:14:08 local).
        { new DateTime(2068, 1, 19, 3, 0, 0), new DateTime(2068, 1, 19, 3, 30, 0), "30:00" },
        { new DateTime(2068, 1, 19, 3, 0, 0), new DateTime(2068, 1, 19, 3, 59, 30), "00:30" },
    };

    [Theory]
    [MemberData(nameof(ClockChanges))]
    public void The_hourly_wait_never_runs_longer_than_an_hour_whatever_the_clock_did(DateTime claimed, DateTime shown, string timer)
    {
        // The clock is set before Ready, because Ready derives its stamp from the current time.
        SetLocal(claimed);
        Ready();
        var (_, hourly) = OpenHourly();
        Tap(hourly.normalButton!);
        Settle();
        Assert.True(hourly.timer!.ActiveSelf);

        SetLocal(shown);
        (_, hourly) = OpenHourly();
        Assert.True(hourly.timer!.ActiveSelf);
        // Comparing five characters and then the length shows both a wrong time and a longer text,
        // such as one with more hours.
        Assert.Equal(timer, hourly.timeText!.Text[..5]);
        Assert.Equal(timer.Length, hourly.timeText.Text.Length);

        // One second more than the longest wait of 3600, so the reward is ready in each row.
        SetLocal(shown.AddSeconds(3601));
        Host.RunFrames(2);
        Assert.False(hourly.timer.ActiveSelf);
        Assert.True(hourly.normalButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// By 2070 the seconds stamp has wrapped, and a stored 0 must still read as "no claim yet"
    /// rather than as a time to wait from.
    /// </summary>
    [Fact]
    public void A_reward_never_claimed_is_ready_after_the_2068_wrap_too()
    {
        SetLocal(new DateTime(2070, 3, 1, 9, 0, 0));
        Player();
        D.hourlyBonusBegin = 0;
        var (main, hourly) = OpenHourly();
        Assert.False(hourly.timer!.ActiveSelf);
        Assert.True(hourly.normalButton!.GameObject.ActiveSelf);
        Assert.True(main.hourlyBox!.ActiveSelf);
    }
}
