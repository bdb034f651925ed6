/*
 * Pins the game rules in DataManager: prices and rewards by level, replay hardness, daily wins,
 * stars, unlocks and boosters. The constructor fixes the clock and loads the player record, after
 * which a test sets fields of that record, calls a rule and reads the result. Several rules keep
 * their result or a running count in static state, so the number and order of calls are part of
 * what is tested. The last tests replace the remote configuration to see how short or missing
 * tables are handled.
 */
using Game.Foundation.Data;
namespace Game.Tests.Foundation;

public class RulesTests : GameFixture
{
    public RulesTests()
    {
        // Noon is relied on later: twelve hours more is exactly the next midnight.
        SetLocal(new DateTime(2024, 3, 15, 12, 0, 0));
        LoadNow();
    }

    /// <summary>
    /// A property and not a field, because a reset and load in the middle of a test can replace the
    /// record.
    /// </summary>
    static DataInfo D => DataManager.Data;

    /// <summary>
    /// Most rows sit just before or on a boundary, so a band moved by one level fails. The play
    /// cost, for example, steps up at levels 20, 58, 118 and 198.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 0, 0)]
    [InlineData(4, 0, 0, 0, 0, 0)]
    [InlineData(5, 0, 0, 1, 0, 0)]
    [InlineData(10, 0, 0, 1, 0, 0)]
    [InlineData(11, 0, 0, 2, 0, 0)]
    [InlineData(12, 0, 0, 2, 0, 0)]
    [InlineData(13, 0, 0, 2, 1, 1)]
    [InlineData(19, 0, 0, 2, 1, 1)]
    [InlineData(20, 1, 1, 2, 2, 2)]
    [InlineData(21, 1, 1, 3, 2, 2)]
    [InlineData(27, 1, 1, 3, 2, 2)]
    [InlineData(28, 1, 1, 3, 2, 3)]
    [InlineData(39, 1, 1, 3, 2, 3)]
    [InlineData(40, 1, 2, 3, 3, 4)]
    [InlineData(41, 1, 2, 4, 3, 4)]
    [InlineData(54, 1, 2, 4, 3, 4)]
    [InlineData(55, 1, 2, 4, 4, 5)]
    [InlineData(57, 1, 2, 4, 4, 5)]
    [InlineData(58, 2, 2, 4, 4, 5)]
    [InlineData(74, 2, 2, 4, 4, 5)]
    [InlineData(75, 2, 3, 4, 4, 6)]
    [InlineData(99, 2, 3, 4, 4, 6)]
    [InlineData(100, 2, 3, 4, 5, 7)]
    [InlineData(117, 2, 3, 4, 5, 7)]
    [InlineData(118, 3, 3, 4, 5, 7)]
    [InlineData(129, 3, 3, 4, 5, 7)]
    [InlineData(130, 3, 4, 4, 6, 8)]
    [InlineData(164, 3, 4, 4, 6, 8)]
    [InlineData(165, 3, 4, 4, 6, 9)]
    [InlineData(197, 3, 4, 4, 6, 9)]
    [InlineData(198, 4, 4, 4, 6, 9)]
    [InlineData(204, 4, 4, 4, 6, 9)]
    [InlineData(205, 4, 5, 4, 6, 10)]
    [InlineData(249, 4, 5, 4, 6, 10)]
    [InlineData(250, 4, 5, 4, 7, 10)]
    public void Level_bands(int level, int play, int undo, int more, int wild, int cleared)
    {
        D.CurrentLevel = level;
        Assert.Equal(play, DataManager.GetPlayCostIndex(level));
        // An argument of -1 stands for the player's current level. The getters below take no level
        // and read CurrentLevel, which is why it is set first.
        Assert.Equal(play, DataManager.GetPlayCostIndex(-1));
        Assert.Equal(undo, DataManager.GetUndoIndex());
        Assert.Equal(undo, DataManager.GetExcessCardIndex());
        Assert.Equal(more, DataManager.GetMoreCardIndex());
        Assert.Equal(wild, DataManager.GetWildCardIndex());
        Assert.Equal(cleared, DataManager.GetLevelClearedIndex());
    }

    /// <summary>
    /// Prices are the band index looked up in the table: level 60 has wild card band 4, and entry 4
    /// of wildCardCost is 3500. Levels beyond the last band stay on its entry, so playing costs
    /// 3000 at both 200 and 260.
    /// </summary>
    [Theory]
    [InlineData(1, 1000, 100, 500, 500, 820, 540, 280, 10)]
    [InlineData(25, 1500, 200, 1900, 2000, 1000, 650, 350, 15)]
    [InlineData(60, 2000, 300, 2500, 3500, 1320, 900, 450, 20)]
    [InlineData(120, 2500, 400, 2500, 4000, 1560, 1050, 500, 25)]
    [InlineData(200, 3000, 500, 2500, 5000, 1840, 1250, 600, 30)]
    [InlineData(260, 3000, 600, 2500, 5500, 1980, 1300, 650, 35)]
    public void Fees_and_rewards_by_level(int level, int play, int undo, int more, int wild, int one, int two, int three, int excess)
    {
        D.CurrentLevel = level;
        // The fees are stored values that the Calculate calls set, so those must run before the
        // fees are read. A first call gives the first price; later ones may give a higher one.
        DataManager.CalculateUndoFee();
        DataManager.CalculateMoreCardFee();
        DataManager.CalculateWildCardFee();
        Assert.Equal(play, DataManager.GetPlayCost());
        Assert.Equal(undo, DataManager.UndoFee);
        Assert.Equal(more, DataManager.MoreCardFee);
        Assert.Equal(wild, DataManager.WildCardFee);
        Assert.Equal((one, two, three), (DataManager.GetLevelCleared(1), DataManager.GetLevelCleared(2), DataManager.GetLevelCleared(3)));
        Assert.Equal(0, DataManager.GetLevelCleared(0));
        Assert.Equal(excess, DataManager.GetFirstExcessCardReward());
    }

    [Fact]
    public void Paid_undos_cost_first_second_then_the_later_fee()
    {
        var fees = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            DataManager.CalculateUndoFee();
            fees.Add(DataManager.UndoFee);
        }
        Assert.Equal(new[] { 100, 150, 400, 400, 400 }, fees);

        // While free undos are left the fee is 0, and the price ladder starts over: the next paid
        // undo costs 100 again, not 400.
        D.FreeUndo = 2;
        DataManager.CalculateUndoFee();
        Assert.Equal(0, DataManager.UndoFee);
        D.FreeUndo = 0;
        DataManager.CalculateUndoFee();
        Assert.Equal(100, DataManager.UndoFee);
    }

    [Fact]
    public void Five_more_cards_fee_grows_by_its_increase()
    {
        var fees = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            DataManager.CalculateMoreCardFee();
            fees.Add(DataManager.MoreCardFee);
        }
        // The first call gives the base fee of 500 and each later one adds 250.
        Assert.Equal(new[] { 500, 750, 1000 }, fees);
    }

    [Fact]
    public void Replay_hardness_falls_with_losses_and_rises_with_wins()
    {
        D.CurrentLevel = 7;
        var seen = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            DataManager.UpdateLevelHardnessWhenLose();
            seen.Add(D.replayHardness[6]);
        }
        for (int i = 0; i < 5; i++)
        {
            DataManager.updateMaxLevelAndLevelHardness();
            seen.Add(D.replayHardness[6]);
        }
        DataManager.UpdateLevelHardnessWhenLose();
        seen.Add(D.replayHardness[6]);
        // Losses step down to -4 and stop there. The first win jumps from -4 straight to 1, not to
        // -3, and further wins climb to 4. The final loss leaves a level that stands at 4
        // unchanged.
        Assert.Equal(new[] { -1, -2, -3, -4, -4, 1, 2, 3, 4, 4, 4 }, seen);
        // Level 7 is entry 6; no other level may be touched.
        Assert.All(D.replayHardness.Where((_, i) => i != 6), h => Assert.Equal(0, h));
    }

    /// <summary>
    /// The lower limit is one less than the length of the easy table, negated: three entries give
    /// -2. The upper limit is replayMaxHardness. Six losses and six wins are enough to run into
    /// both.
    /// </summary>
    [Theory]
    [InlineData(3, 2, -2, 2)]
    [InlineData(0, 1, 0, 1)] // no easy table: a loss leaves the level at 0
    public void Hardness_limits_follow_the_configuration(int easyLength, int maxHardness, int easiest, int hardest)
    {
        DataManager.dataConfig.replayEasyMoreCards = easyLength == 0 ? null : new int[easyLength];
        DataManager.dataConfig.replayMaxHardness = maxHardness;
        for (int i = 0; i < 6; i++) DataManager.UpdateLevelHardnessWhenLose();
        Assert.Equal(easiest, D.replayHardness[0]);
        for (int i = 0; i < 6; i++) DataManager.updateMaxLevelAndLevelHardness();
        Assert.Equal(hardest, D.replayHardness[0]);
    }

    [Fact]
    public void Wins_count_per_day_and_raise_the_highest_level()
    {
        D.MaxLevel = 9;
        D.CurrentLevel = 5;
        DataManager.updateMaxLevelAndLevelHardness();
        // Winning level 5 counts for the day but leaves the highest level at 9; winning level 10
        // below raises it.
        Assert.Equal((1, 20240315, 9), (D.noWinToday, D.lastWinLevelDate, D.MaxLevel));
        D.CurrentLevel = 10;
        DataManager.updateMaxLevelAndLevelHardness();
        Assert.Equal((2, 10), (D.noWinToday, D.MaxLevel));

        Clock.Advance(TimeSpan.FromHours(12)); // 00:00 the next day
        DataManager.updateMaxLevelAndLevelHardness();
        // The first win on a new date restarts the count at 1 instead of going on to 3.
        Assert.Equal((1, 20240316), (D.noWinToday, D.lastWinLevelDate));
    }

    [Fact]
    public void Best_stars_are_kept_and_the_last_stars_remembered()
    {
        D.CurrentLevel = 3;
        DataManager.UpdateMaxLevelStars(2);
        DataManager.UpdateMaxLevelStars(1);
        // The second result is worse, so the stored best stays at 2 while LastStar follows the
        // latest result.
        Assert.Equal(2, D.levelStars[2]);
        Assert.Equal(1, DataManager.LastStar);
        DataManager.UpdateMaxLevelStars(3);
        Assert.Equal(3, D.levelStars[2]);
    }

    /// <summary>
    /// Factories are numbered from 1, but the result is one less than the length of the unbroken
    /// run from factory 1: 1, 2, 3 gives 2, and 1, 2, 4, 5 stops at the gap and gives 1. Nothing
    /// unlocked, factory 1 alone and a run that lacks factory 1 all give 0.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 1 }, 0)]
    [InlineData(new[] { 1, 2, 3 }, 2)]
    [InlineData(new[] { 2, 3 }, 0)]
    [InlineData(new[] { 1, 2, 4, 5 }, 1)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }, 11)]
    public void Max_factory_unlock_is_the_end_of_the_leading_run(int[] unlocked, int expected)
    {
        foreach (var f in unlocked) DataManager.SetFactoryUnlock(f);
        Assert.Equal(expected, DataManager.GetMaxFactoyUnlock());
        Assert.All(unlocked, f => Assert.True(DataManager.IsFactoryUnlock(f)));
    }

    [Fact]
    public void Lucky_wheel_flag_is_per_current_area()
    {
        D.currentArea = 4;
        // The setter takes no area and marks currentArea, so that has to be set first.
        DataManager.SetGotLucky();
        Assert.True(DataManager.IsGotLucky(4));
        Assert.False(DataManager.IsGotLucky(3));
    }

    /// <summary>
    /// A level is free up to MaxLevel + 1: after winning 10, level 11 is open and 12 is not.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    [InlineData(10, 11, true)]
    [InlineData(10, 3, true)]
    [InlineData(10, 12, false)]
    public void Free_for_play_up_to_one_past_the_highest_win(int maxLevel, int level, bool free)
    {
        D.MaxLevel = maxLevel;
        Assert.Equal(free, DataManager.FreeForPlay(9, level));
    }

    /// <summary>
    /// The price is that of level MaxLevel + 1, and holding exactly the price is enough. At
    /// MaxLevel 0 the next level is 1, which costs 1000, so 999 is short.
    /// </summary>
    [Theory]
    [InlineData(19, 1499, true)]  // next level 20 costs 1500
    [InlineData(19, 1500, false)]
    [InlineData(0, 999, true)]
    public void Not_enough_coins_for_the_next_level(int maxLevel, int golds, bool short_)
    {
        D.MaxLevel = maxLevel;
        D.Golds = golds;
        Assert.Equal(short_, DataManager.IsNotEnoughCoinsForLastestLevel());
    }

    [Fact]
    public void Streak_never_goes_below_zero()
    {
        DataManager.IncreaseStreak();
        DataManager.DecreaseStreak();
        DataManager.DecreaseStreak();
        Assert.Equal(0, DataManager.Streak);
    }

    [Fact]
    public void Using_a_booster_takes_one_and_reports_it()
    {
        var events = new List<(string, string, string, string, string, int)>();
        DataManager.TrackBoosterEvent = (c, r, sink, source, name, v) => events.Add((c, r, sink, source, name, v));
        D.boosters = new[] { 0, 2, 1 };

        // There is none of booster 0 to take, so the count stays at 0 and no event is sent; the
        // other two send one each.
        DataManager.DecreaseBooster(0);
        DataManager.DecreaseBooster(1);
        DataManager.DecreaseBooster(2);

        Assert.Equal(new[] { 0, 1, 0 }, D.boosters);
        Assert.Equal(new[]
        {
            ("scene_playing", "booster_used", "sink_booster", "", "booster_clear", 1),
            ("scene_playing", "booster_used", "sink_booster", "", "booster_wild_card", 1),
        }, events);
    }

    [Fact]
    public void A_remote_table_shorter_than_the_band_uses_its_last_entry_and_logs_once()
    {
        // Level 250 falls in play cost band 4, but the table sent has two entries, so the last
        // one, 1500, is used. An empty table has no last entry and gives 0, as does an absent one.
        DataManager.FetchRemoteConfigData(k => k == "data_config"
            ? "{\"totalLevel\":300,\"playCost\":[1000,1500],\"wildCardCost\":[]}"
            : null);
        D.CurrentLevel = 250;

        Assert.Equal(1500, DataManager.GetPlayCost());
        Assert.Equal(1500, DataManager.GetPlayCost());
        Assert.Equal(0, DataManager.GetFirstExcessCardReward()); // the table is absent
        DataManager.CalculateWildCardFee();
        // The play cost and the wild card fee are looked up twice, so a warning repeated on each
        // lookup would fail the Single checks below.
        DataManager.CalculateWildCardFee();
        Assert.Equal(0, DataManager.WildCardFee);

        Assert.Single(Warnings("playCost"));
        Assert.Single(Warnings("wildCardCost"));
        Assert.Single(Warnings("excessCards"));
    }

    [Fact]
    public void A_remote_record_without_counts_keeps_the_players_levels()
    {
        var saved = Records.Full();
        // The order matters: the save is written, the state reset and the configuration fetched
        // before the load, so that the load works with a record that lacks the counts.
        File.WriteAllBytes(SavePath, DataInfoFile.Write(saved));
        DataManager.Reset();
        DataManager.FetchRemoteConfigData(k => k == "data_config" ? "{\"beginGold\":1}" : null);

        LoadNow();

        // Missing counts read as 0. Fitting the arrays to that would wipe out 190 levels and 12
        // factories, so the saved arrays must come back whole, with one warning for each missing
        // count.
        Assert.Equal(saved.levelStars, D.levelStars);
        Assert.Equal(saved.factoryUnlock, D.factoryUnlock);
        Assert.Single(Warnings("totalLevel"));
        Assert.Single(Warnings("totalFactory"));
    }
}
