/*
 * Covers the rules for obstacles on cards: padlocks that change with each move and back on undo,
 * timed bombs and chocolate, and the targets of fish and jellies. PadlockRule and ChocolateRule
 * work on plain values, so most cases are tables of inputs and one result. MovingRule chooses at
 * random, so its tests repeat over many seeds and check what must hold for each. ObstacleSpot
 * describes one card to the two targeting rules.
 */
using Game.LevelPlay.Rules;

namespace Game.Tests.LevelPlay.Rules;

public class ObstacleRuleTests
{
    /// <summary>
    /// Ranks count from 0, so rank 4 is a five and the king is 12.
    /// </summary>
    const int A = 0, K = 12;

    /// <summary>
    /// Rising and falling cards tick on any move, but a rainbow loses a point only when the move
    /// removed a card. Being covered or face down stops all three, while bombs, webs and chocolate
    /// do not react to moves here.
    /// </summary>
    [Theory]
    // kind, free, face up, removal -> effect
    [InlineData(PadlockModel.up, true, true, false, TickEffect.RankUp)]
    [InlineData(PadlockModel.up, true, true, true, TickEffect.RankUp)]
    [InlineData(PadlockModel.up, false, true, true, TickEffect.None)]
    [InlineData(PadlockModel.up, true, false, true, TickEffect.None)]
    [InlineData(PadlockModel.down, true, true, false, TickEffect.RankDown)]
    [InlineData(PadlockModel.down, false, false, false, TickEffect.None)]
    [InlineData(PadlockModel.rainbow, true, true, true, TickEffect.RainbowDown)]
    [InlineData(PadlockModel.rainbow, true, true, false, TickEffect.None)]
    [InlineData(PadlockModel.rainbow, false, true, true, TickEffect.None)]
    [InlineData(PadlockModel.bomb, true, true, true, TickEffect.None)]
    [InlineData(PadlockModel.web, true, true, true, TickEffect.None)]
    [InlineData(PadlockModel.chocolate, true, true, true, TickEffect.None)]
    public void A_move_ticks_only_free_face_up_rising_falling_and_rainbow_cards(PadlockModel kind, bool free, bool up, bool removal, TickEffect effect) =>
        Assert.Equal(effect, PadlockRule.Tick(kind, free, up, removal));

    /// <summary>
    /// Undo reverses the direction: a rising card steps down, but only while its step count is
    /// above 0. A rainbow needs an undone removal and points below its maximum, so 3 of 5 goes up,
    /// 5 of 5 stays, and -2 can still climb back.
    /// </summary>
    [Theory]
    // kind, free, removal, hp, max, steps -> effect
    [InlineData(PadlockModel.up, true, false, 0, 0, 1, TickEffect.RankDown)]
    [InlineData(PadlockModel.up, true, false, 0, 0, 0, TickEffect.None)]
    [InlineData(PadlockModel.up, false, false, 0, 0, 3, TickEffect.None)]
    [InlineData(PadlockModel.down, true, true, 0, 0, 2, TickEffect.RankUp)]
    [InlineData(PadlockModel.rainbow, true, true, 3, 5, 0, TickEffect.RainbowUp)]
    [InlineData(PadlockModel.rainbow, true, true, -2, 5, 0, TickEffect.RainbowUp)]
    [InlineData(PadlockModel.rainbow, true, true, 5, 5, 0, TickEffect.None)]
    [InlineData(PadlockModel.rainbow, true, false, 3, 5, 0, TickEffect.None)]
    public void Undo_walks_back_only_steps_taken_and_never_above_the_rainbows_start(PadlockModel kind, bool free, bool removal, int hp, int max, int steps, TickEffect effect) =>
        Assert.Equal(effect, PadlockRule.UndoTick(kind, free, true, removal, hp, max, steps));

    [Theory]
    [InlineData(K, A, 11)]
    [InlineData(A, 1, K)]
    [InlineData(5, 6, 4)]
    public void Ranks_wrap_between_king_and_ace(int rank, int up, int down)
    {
        Assert.Equal(up, PadlockRule.RankUp(rank));
        Assert.Equal(down, PadlockRule.RankDown(rank));
    }

    /// <summary>
    /// Points and maximum start out equal. The authored number counts only for webs and bombs; a
    /// rainbow authored with 2 still gets the configured 5, and other kinds get 0 whatever was
    /// authored.
    /// </summary>
    [Theory]
    [InlineData(PadlockModel.web, 3, 3)]
    [InlineData(PadlockModel.bomb, 10, 10)]
    [InlineData(PadlockModel.rainbow, 2, 5)]
    [InlineData(PadlockModel.up, 4, 0)]
    [InlineData(PadlockModel.frootLoop, 3, 0)]
    [InlineData(PadlockModel.none, 7, 0)]
    public void The_deal_gives_webs_and_bombs_their_authored_points_and_rainbows_the_configured_five(PadlockModel kind, int authored, int hp) =>
        Assert.Equal((hp, hp), PadlockRule.Setup(kind, authored, 5));

    /// <summary>
    /// The points are limited to between 0 and the maximum, and a negative maximum gives 0 as well,
    /// so the picture index is never negative.
    /// </summary>
    [Theory]
    [InlineData(6, 5, 5, 0)]
    [InlineData(5, -3, 0, 0)]
    [InlineData(-2, 5, 0, 0)]
    public void A_rainbow_shows_its_points_clamped_to_its_pictures(int hp, int max, int picture, int _) =>
        Assert.Equal(picture, PadlockRule.RainbowPicture(hp, max));

    [Fact]
    public void A_bomb_counts_a_second_only_past_a_full_second_and_drops_the_rest()
    {
        // BombSecond adds each frame's time to t by ref and resets it once a second is counted, so
        // the caller has to keep t between frames.
        float t = 0f;
        int steps = 0;
        for (int i = 0; i < 60; i++) if (PadlockRule.BombSecond(ref t, 1f / 60f)) steps++;
        Assert.Equal(0, steps);
        // Sixty frames of 1/60 do not get past one second; the 61st does. The excess is dropped,
        // not carried over, so a single frame of 2.5 seconds also counts one step and leaves t at
        // 0.
        Assert.True(PadlockRule.BombSecond(ref t, 1f / 60f));
        Assert.Equal(0f, t);
        Assert.True(PadlockRule.BombSecond(ref t, 2.5f));
        Assert.Equal(0f, t);
    }

    /// <summary>
    /// The timer is rounded to whole seconds first, with halves going to the even number, then the
    /// coins follow the time left. At 0.5 counted, -1.5 rounds to -2 and 50 × 22 / 20 = 55. At 0.6,
    /// -1.4 rounds to -1 and 52.5 pays 52. At 21.5, 19.5 rounds to 20 and nothing is left.
    /// </summary>
    [Theory]
    // counted seconds free (the timer starts at -2) -> bonus, with the defaults of 20 s and 50 coins
    [InlineData(0.0, 55)]
    [InlineData(0.5, 55)]
    [InlineData(0.6, 52)]
    [InlineData(2.0, 50)]
    [InlineData(12.0, 25)]
    [InlineData(21.4, 2)]
    [InlineData(21.5, 0)]
    [InlineData(40.0, 0)]
    public void The_chocolate_bonus_melts_by_whole_seconds_halves_to_even(double counted, int coins) =>
        Assert.Equal(coins, ChocolateRule.Melt((float)counted - 2f, 20, 50).Coins);

    [Fact]
    public void A_chocolate_time_of_zero_has_melted_instead_of_dividing_by_zero()
    {
        // Zero and negative melting times return early with nothing left, even while the timer is
        // still below 0.
        Assert.Equal((0f, 0), ChocolateRule.Melt(-2f, 0, 50));
        Assert.Equal((0f, 0), ChocolateRule.Melt(3f, -1, 50));
    }

    /// <summary>
    /// The expected number is an index into the ranks, not a rank, and -1 means no prey. Fitting
    /// means one rank away with wrap-around, so for an ace both the king and the two fit, and the
    /// card at index 2 is eaten.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 5, 8 }, 4, 2)]       // a 5 taken with a 4, a 6 and a 9 free eats the 9
    [InlineData(new[] { 3, 5 }, 4, -9)]         // only fitting ones: one of them
    [InlineData(new int[0], 4, -1)]             // nothing to eat
    [InlineData(new[] { K, 1, 5 }, A, 2)]       // around an ace: the king and the two fit
    public void A_fish_eats_a_card_that_does_not_fit_its_rank_when_there_is_one(int[] ranks, int fish, int expected)
    {
        var cands = ranks.Select((r, i) => (i, r)).ToList();
        for (int seed = 0; seed < 20; seed++)
        {
            int got = MovingRule.PickPrey(cands, fish, new Random(seed));
            // The -9 is this test's own marker for "either index": when both cards fit, the seed
            // decides between them.
            if (expected == -9) Assert.Contains(got, new[] { 0, 1 });
            else Assert.Equal(expected, got);
        }
    }

    [Fact]
    public void Jellies_never_share_a_landing_card_and_a_jelly_at_its_limit_swims_away()
    {
        for (int seed = 0; seed < 30; seed++)
        {
            // The third jelly has reached the limit of 3, so it gets -1 instead of a card. The
            // other three must share out the three landing cards without repeats, whatever the
            // seed.
            var dest = MovingRule.JellyDestinations([1, 2, 3, 1], 3, [10, 11, 12], new Random(seed));
            Assert.Equal(-1, dest[2]);
            var landed = dest.Where(x => x >= 0).ToList();
            Assert.Equal(landed.Count, landed.Distinct().Count());
            Assert.Equal(3, landed.Count);
        }
        // A jelly below its limit also gets -1 when there is no card to land on.
        Assert.Equal([-1], MovingRule.JellyDestinations([1], 3, [], new Random(1)));
    }

    /// <summary>
    /// Webs and rainbows protect a card only while they have points: a web at 2 blocks both, a web
    /// at 0 neither. Some cases split the two: a rising card, another jelly or chocolate with coins
    /// stops a jelly but not a fish, while a card about to be destroyed stops only the fish. A
    /// froot loop can be eaten only when a bowl of its colour is free.
    /// </summary>
    public static TheoryData<ObstacleSpot, bool, bool> Spots => new()
    {
        // spot, a jelly lands on it, a fish eats it
        { new(CardType.normal, PadlockModel.none, 0, 4, true, true, true), true, true },
        { new(CardType.normal, PadlockModel.none, 0, 4, true, false, false), false, false },
        { new(CardType.normal, PadlockModel.web, 2, 4, true, true, true), false, false },
        { new(CardType.normal, PadlockModel.web, 0, 4, true, true, true), true, true },
        { new(CardType.normal, PadlockModel.rainbow, 3, 4, true, true, true), false, false },
        { new(CardType.normal, PadlockModel.rainbow, 0, 4, true, true, true), true, true },
        { new(CardType.normal, PadlockModel.bomb, 9, 4, true, true, true), false, false },
        { new(CardType.normal, PadlockModel.up, 0, 4, true, true, true), false, true },
        { new(CardType.normal, PadlockModel.jelly, 0, 4, true, true, true), false, true },
        { new(CardType.normal, PadlockModel.chocolate, 0, 4, true, true, true, ChocolateCoins: 30), false, true },
        { new(CardType.normal, PadlockModel.chocolate, 0, 4, true, true, true), true, true },
        { new(CardType.normal, PadlockModel.raspberry, 0, 4, true, true, true), true, true },
        { new(CardType.normal, PadlockModel.frootLoop, 0, 4, true, true, true), false, false },
        { new(CardType.normal, PadlockModel.frootLoop, 0, 4, true, true, true, FreeBowlOfColour: true), false, true },
        { new(CardType.normal, PadlockModel.none, 0, 4, true, true, true, WillBeDestroy: true), true, false },
        { new(CardType.FrootBowl, PadlockModel.none, 0, -99, true, true, true), false, false },
        { new(CardType.KnifeCard, PadlockModel.none, 0, -99, true, true, true), false, false },
        { new(CardType.WildCard, PadlockModel.none, 0, -99, true, true, true), false, false },
        { new(CardType.SuitOnlyCard, PadlockModel.none, 0, -99, true, true, true), false, false },
    };

    /// <summary>
    /// Both rules get the same spot, so a change to one that wrongly follows the other fails on the
    /// rows where the two answers differ.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spots))]
    public void Jellies_land_and_fish_eat_only_where_nothing_protects_the_card(ObstacleSpot spot, bool land, bool eat)
    {
        Assert.Equal(land, MovingRule.JellyCanLand(spot));
        Assert.Equal(eat, MovingRule.FishCanEat(spot));
    }
}
