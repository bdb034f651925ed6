/*
 * Checks how a level's cards are dealt and how their faces are chosen. BucketDecks supplies cards,
 * DealRules uses it to size and fill the stock and to give board cards their values, and
 * DrawFairness limits useless draws. CardPictures then maps a card value to a picture, repairing
 * bad values on the way. Each deal gets its own seeded Random, so results repeat, and tests of
 * random output look at many draws or many seeds.
 */
using Engine;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;

namespace Game.Tests.LevelPlay.Rules;

public class DealRulesTests
{
    /// <summary>
    /// Sorting the 13 drawn ranks and matching them to 0 to 12 shows that no rank repeats within a
    /// cycle. Draws remove cards, so 52 - 13 = 39 remain.
    /// </summary>
    [Fact]
    public void Thirteen_rank_cycle_draws_give_thirteen_ranks_and_the_fourteenth_starts_a_new_cycle()
    {
        var buckets = new BucketDecks(new Random(3));
        var ranks = Enumerable.Range(0, 13).Select(_ => buckets.PickRandom().Rank).ToList();
        Assert.Equal(Enumerable.Range(0, 13), ranks.Order());
        Assert.Equal(39, buckets.Count);

        buckets.PickRandom();
        // The fourteenth draw clears the used flags before marking its own rank, which leaves
        // exactly one set.
        Assert.Equal(1, buckets.RanksUsed.Count(u => u));
    }

    [Fact]
    public void A_draw_by_rank_that_finds_none_makes_one_up_and_leaves_the_buckets()
    {
        var buckets = new BucketDecks(new Random(1));
        // A deck holds four cards of a rank, one per suit, so these draws use up rank 5 and the
        // next request has to invent a card.
        for (int i = 0; i < 4; i++) Assert.Equal(5, buckets.PickWithRank(5).Rank);
        int left = buckets.Count;
        var made = buckets.PickWithRank(5);
        Assert.Equal(5, made.Rank);
        Assert.InRange(made.Suit, 0, 3);
        // An invented card is not taken from the buckets, so the count must not move.
        Assert.Equal(left, buckets.Count);
    }

    [Fact]
    public void Whole_decks_leave_out_the_hand_set_cards()
    {
        // Only the manual card is withheld, giving 52 - 1 = 51; the automatic one stays in
        // although it names a suit and rank. Entries in Cards are (suit, rank) pairs.
        var buckets = new BucketDecks(new Random(1));
        buckets.Create(true, [
            new BoardCardData { my_setup_selected = MySetup.manual, card_suit_selected = 2, card_rank_selected = 7 },
            new BoardCardData { my_setup_selected = MySetup.automatic, card_suit_selected = 1, card_rank_selected = 3 },
        ]);
        Assert.Equal(51, buckets.Count);
        Assert.DoesNotContain((2, 7), buckets.Cards);

        // Create replaces the earlier contents: without whole decks the buckets end up empty, not
        // still at 51.
        buckets.Create(false, []);
        Assert.Equal(0, buckets.Count);
    }

    /// <summary>
    /// Positive hardness shrinks the stock and keeps the difficulty; negative hardness enlarges the
    /// stock and lowers the difficulty. Both directions level off, at 4 and 30 cards for a level of
    /// 25, and the int extremes must give those same limits without overflowing. A level with 0
    /// cards still gets a stock of 1.
    /// </summary>
    [Theory]
    [InlineData(0, 25, 25, 0.05f)]
    [InlineData(1, 25, 16, 0.05f)]
    [InlineData(2, 25, 12, 0.05f)]
    [InlineData(9, 25, 4, 0.05f)]
    [InlineData(-3, 25, 28, 0.025f)]
    [InlineData(-4, 25, 30, 0.015f)]
    [InlineData(-9, 25, 30, 0.015f)]
    [InlineData(0, 0, 1, 0.05f)]
    [InlineData(int.MinValue, 25, 30, 0.015f)]
    [InlineData(int.MaxValue, 25, 4, 0.05f)]
    public void Stock_size_follows_the_replay_hardness(int hardness, int totalCard, int size, float difficulty)
    {
        var (s, d) = DealRules.StockFor(new LevelScript { totalCard = totalCard, uselessHard = 0.05f }, hardness, ReplaySettings.BuiltIn);
        Assert.Equal(size, s);
        Assert.Equal(difficulty, d, 4);
    }

    [Fact]
    public void A_hard_replay_that_would_leave_no_stock_still_deals_one_card()
    {
        // The with expression copies the settings, so the shared BuiltIn values stay unchanged for
        // other tests.
        var config = ReplaySettings.BuiltIn with { replayDeckReset = 8, replayHardFactor = 4 };
        Assert.Equal(1, DealRules.StockFor(new LevelScript { totalCard = 20 }, 4, config).StockSize);
    }

    [Fact]
    public void First_stock_cards_come_from_the_lists_and_bypass_fairness()
    {
        // The lists differ in length and one is empty, yet both listed positions are marked to
        // bypass fairness, including the one whose rank is -1. The remaining eight cards are
        // ordinary draws.
        var level = new LevelScript { firstRankList = [12, -1], firstSuitList = [] };
        var stock = DealRules.FillStock(level, 10, MainRule.chain, new Random(5), new BucketDecks(new Random(5)));
        Assert.Equal(10, stock.Count);
        Assert.Equal(12, stock[0].Rank);
        Assert.True(stock[0].ByPassMinMaxUseless && stock[1].ByPassMinMaxUseless);
        Assert.All(stock.Skip(2), c => Assert.False(c.ByPassMinMaxUseless));

        // The lists win over the requested size: three listed cards are dealt although only 2 were
        // asked for.
        var longer = DealRules.FillStock(new LevelScript { firstRankList = [1, 2, 3], firstSuitList = [0, 1, 2] }, 2, MainRule.chain, new Random(5), new BucketDecks(new Random(5)));
        Assert.Equal([(0, 1), (1, 2), (2, 3)], longer.Select(c => (c.Suit, c.Rank)));
    }

    [Fact]
    public void Under_sum13_no_random_stock_card_is_a_king()
    {
        // Ranks are zero-based, so 12 is the king. With 500 cards, missing it by luck is
        // practically impossible.
        var stock = DealRules.FillStock(new LevelScript(), 500, MainRule.sum13, new Random(9), new BucketDecks(new Random(9)));
        Assert.DoesNotContain(stock, c => c.Rank == 12);
    }

    [Fact]
    public void Board_values_follow_the_card_types_and_a_hard_replay_redraws_fixed_cards()
    {
        // The cases in order are a fixed card, a suit-only card, a wild card, a card with only its
        // suit set and one with only its rank set. In the last two the deal must keep the half
        // that is given.
        var cards = new List<BoardCardData>
        {
            new() { card_suit_selected = 3, card_rank_selected = 4 },
            new() { card_type_selected = CardType.SuitOnlyCard, card_suit_selected = 1, card_rank_selected = 0 },
            new() { card_type_selected = CardType.WildCard },
            new() { card_suit_selected = 2 },
            new() { card_rank_selected = 9 },
        };
        var values = DealRules.DealBoard(cards, new BucketDecks(new Random(2)), hardReplay: false);
        Assert.Equal(CardValue.Normal(3, 4), values[0]);
        Assert.Equal(new CardValue(CardType.SuitOnlyCard, 1, 0), values[1]);
        Assert.Equal(new CardValue(CardType.WildCard, CardValues.None, CardValues.None), values[2]);
        Assert.Equal(2, values[3].Suit);
        Assert.Equal(9, values[4].Rank);

        // Over many hard replays the fixed card is redrawn; the suit-only card keeps its suit.
        var redrawn = Enumerable.Range(0, 20).Select(i => DealRules.DealBoard(cards, new BucketDecks(new Random(i)), hardReplay: true)).ToList();
        // A redraw can land on the same value by chance, so it is enough that one of the 20 seeds
        // differs.
        Assert.Contains(redrawn, v => v[0] != CardValue.Normal(3, 4));
        Assert.All(redrawn, v => Assert.Equal(new CardValue(CardType.SuitOnlyCard, 1, 0), v[1]));
    }

    /// <summary>
    /// The maximum rises with difficulty and as the cards run out: at 1 it is 1 with 30 cards left
    /// and 5 with one left. The minimum is three less but not below 0, so 5 gives 2. Zero cards
    /// left must still give a result.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 30, 1)]
    [InlineData(0.05f, 1, 2)]
    [InlineData(1f, 30, 1)]
    [InlineData(1f, 10, 2)]
    [InlineData(1f, 4, 3)]
    [InlineData(1f, 1, 5)]
    [InlineData(0f, 30, 0)]
    [InlineData(1f, 0, 5)]
    [InlineData(0.05f, 0, 2)]
    public void Max_useless_draws_follow_the_difficulty_and_the_cards_left(float uselessHard, int cards, int max)
    {
        Assert.Equal(max, DrawFairness.GetMaxUC(uselessHard, cards));
        Assert.Equal(Math.Max(0, max - 3), DrawFairness.GetMinUC(max));
    }

    [Fact]
    public void Levels_one_and_two_always_get_a_useful_card()
    {
        // Identical difficulty and cards left give no useless draws on level 2 but 2 to 5 on level
        // 3, so the level alone makes the difference.
        Assert.Equal((0, 0), DrawFairness.Bounds(2, 1f, 1));
        Assert.Equal((2, 5), DrawFairness.Bounds(3, 1f, 1));
    }
}

/// <summary>
/// xUnit creates a new instance per test case, so lines starts empty each time. Log.Written is
/// static and would keep calling finished instances if Dispose did not unsubscribe.
/// </summary>
public class CardPictureTests : IDisposable
{
    readonly List<string> lines = [];
    public CardPictureTests() => Log.Written += OnLog;
    public void Dispose() => Log.Written -= OnLog;
    void OnLog(LogLevel level, string message) => lines.Add(message);

    /// <summary>
    /// A value above the range becomes 0 and one below it becomes the highest, so rank 13 turns
    /// into 0 and -99 into 12. Only a bad rank is logged; suit 4 is repaired silently.
    /// </summary>
    [Theory]
    [InlineData(2, 7, 2, 7, false)]
    [InlineData(0, 13, 0, 0, true)]
    [InlineData(4, 3, 0, 3, false)]
    [InlineData(-99, -99, 3, 12, true)]
    public void A_normal_value_out_of_range_is_repaired_in_place(int suit, int rank, int newSuit, int newRank, bool logged)
    {
        var picture = CardPictures.Face(CardType.normal, ref suit, ref rank);
        Assert.Equal(new CardPicture(CardPictureKind.Face, newSuit, newRank), picture);
        // Suit and rank are passed by ref, so the repair has to show in the caller's variables as
        // well as in the picture.
        Assert.Equal((newSuit, newRank), (suit, rank));
        Assert.Equal(logged, lines.Any(l => l.StartsWith("????? WHY THE RANK IS")));
    }

    /// <summary>
    /// The suit matters for the suit-only card: 2 has a face, while 5 is out of range and gives
    /// None instead of being repaired.
    /// </summary>
    [Theory]
    [InlineData(CardType.WildCard, -99, CardPictureKind.Wild)]
    [InlineData(CardType.KnifeCard, -99, CardPictureKind.Knife)]
    [InlineData(CardType.SnakeCard, -99, CardPictureKind.Snake)]
    [InlineData(CardType.SuitOnlyCard, 2, CardPictureKind.SuitOnly)]
    [InlineData(CardType.SuitOnlyCard, 5, CardPictureKind.None)]
    [InlineData(CardType.ClearCard, 1, CardPictureKind.Clear)]
    [InlineData(CardType.FrootBowl, -99, CardPictureKind.None)]
    public void Special_values_show_their_own_faces(CardType type, int suit, CardPictureKind kind)
    {
        int rank = 0;
        Assert.Equal(kind, CardPictures.Face(type, ref suit, ref rank).Kind);
    }

    [Fact]
    public void Backs_are_the_clear_picture_the_wild_face_or_the_card_back()
    {
        Assert.Equal(CardPictureKind.Clear, CardPictures.Back(CardType.ClearCard).Kind);
        Assert.Equal(CardPictureKind.Wild, CardPictures.Back(CardType.WildCard).Kind);
        Assert.Equal(CardPictureKind.Back, CardPictures.Back(CardType.KnifeCard).Kind);
    }
}
