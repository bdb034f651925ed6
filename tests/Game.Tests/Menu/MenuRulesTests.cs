/*
 * Checks the rules behind the menu by calling MenuRules directly, without opening a scene. Tests
 * set fields on the shared DataManager record or config, pass them in, and compare both the
 * returned number and the changes left in the record. Some of these calls write as well as read:
 * the booster check sets unlock flags and counts, and the inbox count can clear old wins.
 */
using Game.Foundation.Data;
using Game.Foundation.Startup;
using Game.Foundation.Timing;
using Game.Metagame.MainMenu;

namespace Game.Tests.Menu;

public sealed class MenuRulesTests : GameFixture
{
    public MenuRulesTests() : base(Start.Menu) { }

    /// <summary>
    /// The rows sit on both sides of each boundary: level 4 is in area 1 and 5 in area 2, level 20
    /// in area 3 and 21 in area 4. The bands are not equally wide.
    /// </summary>
    [Theory]
    [InlineData(1, 1), InlineData(4, 1), InlineData(5, 2), InlineData(9, 2), InlineData(10, 3), InlineData(20, 3),
     InlineData(21, 4), InlineData(29, 4), InlineData(30, 5), InlineData(50, 5), InlineData(51, 6), InlineData(70, 6),
     InlineData(71, 7), InlineData(90, 7), InlineData(91, 8), InlineData(110, 8), InlineData(111, 9), InlineData(130, 9),
     InlineData(131, 10), InlineData(150, 10), InlineData(151, 11), InlineData(170, 11), InlineData(171, 12), InlineData(190, 12)]
    public void A_level_plays_in_its_area(int level, int area)
    {
        Assert.Equal(area, MenuRules.AreaOfLevel(level));
        Assert.Equal("area_" + area, GameScenes.AreaScene(MenuRules.AreaOfLevel(level)));
    }

    /// <summary>
    /// The first session needs a level above 10, so 10 fails and 11 passes. Sessions 2 and 3 pass
    /// at level 3, while session 4 fails even at 30. The last three rows each spoil one condition
    /// of a passing row: two stars, already rated, already shown.
    /// </summary>
    [Theory]
    // session, maxLevel, lastStar, hadRating, shownThisRun, due
    [InlineData(1, 10, 3, false, false, false)]
    [InlineData(1, 11, 3, false, false, true)]
    [InlineData(2, 3, 3, false, false, true)]
    [InlineData(3, 3, 3, false, false, true)]
    [InlineData(4, 30, 3, false, false, false)]
    [InlineData(2, 3, 2, false, false, false)]
    [InlineData(2, 3, 3, true, false, false)]
    [InlineData(2, 3, 3, false, true, false)]
    public void The_rating_prompt_is_due_after_an_early_three_star_win(int session, int maxLevel, int lastStar, bool hadRating,
        bool shown, bool due)
    {
        Player(maxLevel: maxLevel);
        DataManager.Data.Session = session;
        DataManager.Data.IsHadRating = hadRating;
        Assert.Equal(due, MenuRules.IsRatingDue(DataManager.Data, shown, lastStar));
    }

    [Fact]
    public void A_booster_kind_unlocks_once_and_its_count_is_only_raised()
    {
        Player(maxLevel: 24);
        var d = DataManager.Data;
        d.boosters[0] = 5;
        // The result is the kind counted from one, so 1 means index 0. The count of 5 stays, as
        // unlocking lifts a count but does not lower it.
        Assert.Equal(1, MenuRules.CheckToUnlockBooster(d, DataManager.dataConfig));
        Assert.Equal(new[] { true, false, false }, d.boosterUnlock);
        Assert.Equal(5, d.boosters[0]);
        // With the kind already unlocked, a second check returns 0 and leaves the emptied count
        // alone, so used boosters are not handed out again.
        d.boosters[0] = 0;
        Assert.Equal(0, MenuRules.CheckToUnlockBooster(d, DataManager.dataConfig));
        Assert.Equal(0, d.boosters[0]);
    }

    [Fact]
    public void When_two_kinds_unlock_at_once_the_later_one_is_named()
    {
        Player(maxLevel: 40);
        var d = DataManager.Data;
        // At level 40 each of the three kinds gets its count of 3 in one call, and the returned
        // number is that of the last one.
        Assert.Equal(3, MenuRules.CheckToUnlockBooster(d, DataManager.dataConfig));
        Assert.Equal(new[] { 3, 3, 3 }, d.boosters);
    }

    [Fact]
    public void A_remote_record_without_booster_levels_does_not_crash_the_menu()
    {
        Player(maxLevel: 3);
        // With no thresholds at all, the check still runs to the last kind and returns 3 rather
        // than throwing on the null array.
        DataManager.dataConfig.boosterLevel = null;
        DataManager.dataConfig.playCost = new[] { 100 };
        Assert.Equal(3, MenuRules.CheckToUnlockBooster(DataManager.Data, DataManager.dataConfig));
        // Index 3 lies beyond the single entry, and At answers 0 instead of throwing.
        Assert.Equal(0, MenuRules.At(DataManager.dataConfig.playCost, 3, "playCost"));
    }

    /// <summary>
    /// Banked and running seconds add up: 1000 + 200 reaches the 1200 needed, while 1199 falls one
    /// short. Five wins earn the daily bonus only if they are from today and it is not yet taken.
    /// The last row meets both conditions and counts 2.
    /// </summary>
    [Theory]
    // seconds banked, seconds since the stretch began, wins today, win date is today, bonus taken today, count
    [InlineData(0, 0, 0, true, false, 0)]
    [InlineData(1000, 200, 0, true, false, 1)]
    [InlineData(0, 1199, 0, true, false, 0)]
    [InlineData(0, 0, 5, true, false, 1)]
    [InlineData(0, 0, 5, false, false, 0)]
    [InlineData(0, 0, 5, true, true, 0)]
    [InlineData(1200, 0, 7, true, false, 2)]
    public void The_inbox_badge_counts_the_claimable_bonuses(int banked, int stretch, int wins, bool winToday, bool takenToday, int count)
    {
        Player();
        var d = DataManager.Data;
        int now = Epoch.CurrentSeconds, today = Epoch.CurrentDate;
        d.lastTimeSeconds = banked;
        d.timeBonusCoinBegin = now - stretch;
        d.noWinToday = wins;
        d.lastWinLevelDate = winToday ? today : today - 1;
        d.lastDailyBonusDate = takenToday ? today : today - 1;
        Assert.Equal(count, MenuRules.InboxCount(d, DataManager.dataConfig, DataManager.dailyReward, now, today));
        // Counting has a side effect: wins dated before today are set back to 0 in the record
        // itself.
        if (!winToday) Assert.Equal(0, d.noWinToday);
    }
}
