/*
 * Pins down the combo track rules: how dots fill a track for a reward, when it completes, what it
 * pays, which reward comes next and how an undo puts a track back. The tests call the static
 * ComboRules methods directly on a ComboTrack that those methods change in place, so the order of
 * calls matters: Advance, then AddDot, then Complete. Random choices come through a Range delegate
 * over a seeded Random, which keeps each run repeatable.
 */
using Game.LevelPlay.Rules;
using static Game.LevelPlay.Combo.ComboScript;

namespace Game.Tests.LevelPlay.Rules;

public class ComboRulesTests
{
    /// <summary>
    /// Builds a track by the rules themselves: the reward is queued as NextReward, Advance makes it
    /// current, and only then are dots added. A dot character other than b counts as red.
    /// </summary>
    static ComboTrack Track(comboReward reward, string dots)
    {
        var t = new ComboTrack(6) { NextReward = reward };
        ComboRules.Advance(t);
        foreach (var ch in dots) ComboRules.AddDot(t, ch == 'b' ? dotStatus.dotBlack : dotStatus.dotRed);
        return t;
    }

    // Dots are b (black) and r (red); the track fills up for the reward, then is taken off.
    [Theory]
    [InlineData(comboReward.comboCoins, "bbb", false, false, 3, "")]
    [InlineData(comboReward.comboCoins, "bbbb", true, true, 0, "")]
    [InlineData(comboReward.comboCoins, "rrrr", true, true, 0, "")]
    [InlineData(comboReward.comboCoins, "bbrb", true, false, 0, "")]
    [InlineData(comboReward.comboCard, "rrrr", false, false, 4, "")]
    [InlineData(comboReward.comboCard, "rrrrb", true, false, 0, "")]
    [InlineData(comboReward.comboCard, "rrrrr", true, true, 0, "")]
    [InlineData(comboReward.comboWildCard, "bbbbbb", true, true, 0, "")]
    [InlineData(comboReward.comboWildCard, "bbbbbr", true, false, 0, "")]
    // A berry after the last dot stays as the first dot of the next combo, in its own colour.
    [InlineData(comboReward.comboCoins, "bbbbr", true, true, 1, "r")]
    [InlineData(comboReward.comboCard, "bbbbbr", true, true, 1, "r")]
    public void A_track_completes_at_its_rewards_dot_count_and_pays_double_for_one_colour(
        comboReward reward, string dots, bool complete, bool isDouble, int left, string carried)
    {
        var t = Track(reward, dots);
        Assert.Equal(complete, ComboRules.IsComplete(t));
        if (!complete)
        {
            // An incomplete track keeps its dots, so three blacks towards coins leave DotIndex at
            // 3.
            Assert.Equal(left, t.DotIndex);
            return;
        }
        // Complete returns a record of the finished combo and also takes its dots off the track.
        // For coins with "bbbbr", the first four blacks pay double, and the red moves to index 0
        // with DotIndex 1.
        var done = ComboRules.Complete(t);
        Assert.Equal(isDouble, done.IsDouble);
        Assert.Equal(ComboRules.numDots[(int)reward], done.TotalDot);
        Assert.Equal(left, t.DotIndex);
        for (int i = 0; i < carried.Length; i++)
            Assert.Equal(carried[i] == 'b' ? dotStatus.dotBlack : dotStatus.dotRed, t.statusList[i]);
    }

    /// <summary>
    /// Five points per dot give 4 × 5 = 20, 5 × 5 = 25 and 6 × 5 = 30. One colour doubles the coins
    /// from 200 to 400 but not the stars.
    /// </summary>
    [Theory]
    [InlineData(comboReward.comboCoins, false, 20, 200)]
    [InlineData(comboReward.comboCoins, true, 20, 400)]
    [InlineData(comboReward.comboCard, false, 25, 200)]
    [InlineData(comboReward.comboWildCard, true, 30, 400)]
    public void Star_points_go_by_the_dots_and_are_never_doubled(comboReward reward, bool isDouble, int stars, int coins)
    {
        Assert.Equal(stars, ComboRules.StarPoints(5, ComboRules.numDots[(int)reward]));
        Assert.Equal(coins, ComboRules.Coins(200, isDouble));
    }

    [Fact]
    public void The_first_reward_is_coins_up_to_level_3_and_no_wild_card_is_drawn_before_the_wild_step()
    {
        var random = new Random(5);
        int Range(int a, int b) => random.Next(a, b);
        // wildDone is true here, so coins on levels 1 to 3 come from the level and not from the
        // wild card being withheld.
        for (int level = 1; level <= 3; level++)
            Assert.Equal(comboReward.comboCoins, ComboRules.First(level, Range, wildDone: true));
        var without = Enumerable.Range(0, 300).Select(_ => ComboRules.Draw(Range, false)).ToHashSet();
        var with = Enumerable.Range(0, 300).Select(_ => ComboRules.Draw(Range, true)).ToHashSet();
        // Comparing the whole set checks both sides: coins and card each turn up in 300 draws, and
        // nothing else does.
        Assert.Equal([comboReward.comboCoins, comboReward.comboCard], without.Order());
        Assert.Contains(comboReward.comboWildCard, with);
    }

    /// <summary>
    /// The last argument, 3, is the first level with a track. Hardness enables it earlier only when
    /// positive; -3 on level 2 does not.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(2, 0, false)]
    [InlineData(2, -3, false)]
    [InlineData(3, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 2, true)]
    public void The_track_plays_from_level_3_and_on_every_hard_replay(int level, int hardness, bool enabled) =>
        Assert.Equal(enabled, ComboRules.IsEnabled(level, hardness, 3));

    [Fact]
    public void A_reward_card_goes_among_the_cards_still_to_draw_never_last_and_to_the_end_of_an_empty_stock()
    {
        var random = new Random(3);
        int Range(int a, int b) => random.Next(a, b);
        // With 4 and 10 the place runs from 5 to 9, and 400 draws must hit all five. With 9 that
        // range is empty, so the result is 10.
        var places = Enumerable.Range(0, 400).Select(_ => ComboRules.RewardPlace(Range, 4, 10)).ToHashSet();
        Assert.Equal(Enumerable.Range(5, 5), places.Order());
        // Only the pile card left: the card becomes the stock's only card.
        Assert.Equal(10, ComboRules.RewardPlace(Range, 9, 10));
    }

    [Fact]
    public void A_restored_completion_gives_back_its_star_points_and_a_reset_or_dormant_record_none()
    {
        var t = Track(comboReward.comboCoins, "bbbb");
        // The snapshot must precede Complete, which removes the four dots the restore has to bring
        // back.
        var completion = ComboRules.Snapshot(t, false, true);
        ComboRules.Complete(t);
        ComboRules.Advance(t);
        Assert.Equal(20, ComboRules.Restore(t, completion, 5));
        Assert.Equal((4, 4), (t.DotIndex, t.TotalDot));
        Assert.All(t.statusList.Take(4), s => Assert.Equal(dotStatus.dotBlack, s));

        // Restoring the reset record still replaces the dots, so DotIndex becomes 2, but it
        // returns no star points to take back.
        var reset = ComboRules.Snapshot(Track(comboReward.comboCard, "rb"), true, true);
        Assert.Equal(0, ComboRules.Restore(t, reset, 5));
        Assert.Equal(2, t.DotIndex);

        // A record with no reward and a null dot list must leave the track alone: DotIndex stays
        // at the 2 set by the previous restore.
        var dormant = new Track_Combo(comboReward.comboNone, comboReward.comboNone, null, 7, 0, false, true);
        Assert.Equal(0, ComboRules.Restore(t, dormant, 5));
        Assert.Equal(2, t.DotIndex);
    }
}
