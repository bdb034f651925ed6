using Game.LevelPlay.Boards;
namespace Game.LevelPlay.Rules;

/// <summary>A stock card as the deal makes it.</summary>
public sealed record StockCardValue(int Suit, int Rank, bool ByPassMinMaxUseless);

/// <summary>The replay tunables of the configuration that the deal reads.</summary>
public sealed record ReplaySettings(
    int replayDeckReset, int replayHardFactor, int replayMaxHardness, int[] replayEasyMoreCards, int[] replayEasyHardnessPercent)
{
    public static readonly ReplaySettings BuiltIn = new(20, 4, 4, [0, 0, 0, 3, 5], [0, 0, 0, 50, 70]);
}

/// <summary>The deal's value rules: board values, stock size and stock fill.</summary>
public static class DealRules
{
    /// <summary>
    /// Stock size and difficulty value of a level at replay hardness h. The result is at least one card, so that
    /// the first flip always finds a card; an easy hardness beyond the tables takes their last entry.
    /// </summary>
    public static (int StockSize, float UselessHard) StockFor(LevelScript level, int hardness, ReplaySettings config)
    {
        int size;
        float difficulty = level.uselessHard;
        if (hardness == 0) size = level.totalCard;
        else if (hardness < 0)
        {
            int extra = Entry(config.replayEasyMoreCards, -hardness);
            int percent = Entry(config.replayEasyHardnessPercent, -hardness);
            size = level.totalCard + extra;
            difficulty = level.uselessHard - level.uselessHard * percent / 100f;
        }
        else size = config.replayDeckReset - Math.Min(hardness, config.replayMaxHardness) * config.replayHardFactor;
        return (Math.Max(1, size), difficulty);
    }

    // The lowest hardness has no positive opposite: it stays the easiest step, not an index below zero.
    static int Entry(int[] table, int index) =>
        table.Length == 0 ? 0 : table[index < 0 ? table.Length - 1 : Math.Min(index, table.Length - 1)];

    /// <summary>The value a board card draws: random parts come out of the buckets.</summary>
    public static (int Suit, int Rank) DrawValue(int suitSelected, int rankSelected, BucketDecks buckets)
    {
        bool randomSuit = suitSelected == CardValues.Random, randomRank = rankSelected == CardValues.Random;
        if (randomSuit && randomRank) return buckets.PickRandom();
        if (randomSuit) return (buckets.PickWithRank(rankSelected).Suit, rankSelected);
        if (randomRank) return (suitSelected, buckets.PickWithSuit(suitSelected).Rank);
        return (suitSelected, rankSelected);
    }

    /// <summary>What a card's type makes of its value once its face is set.</summary>
    public static (int Suit, int Rank) ApplyType(CardType type, int suit, int rank) => type switch
    {
        CardType.WildCard or CardType.KnifeCard or CardType.SnakeCard or CardType.FrootBowl => (CardValues.None, CardValues.None),
        CardType.SuitOnlyCard => (suit, 0),
        _ => (suit, rank),
    };

    /// <summary>
    /// Every board card's value in board order, as the cards draw them when the level starts; a hard replay
    /// draws every normal card at random.
    /// </summary>
    public static List<CardValue> DealBoard(IReadOnlyList<BoardCardData> cards, BucketDecks buckets, bool hardReplay)
    {
        var values = new List<CardValue>(cards.Count);
        foreach (var c in cards)
        {
            var type = c.card_type_selected;
            bool redraw = hardReplay && type == CardType.normal;
            var (suit, rank) = DrawValue(redraw ? CardValues.Random : c.card_suit_selected,
                                         redraw ? CardValues.Random : c.card_rank_selected, buckets);
            (suit, rank) = ApplyType(type, suit, rank);
            values.Add(new CardValue(type, suit, rank));
        }
        return values;
    }

    /// <summary>
    /// The stock in draw order: the level's first cards (bypassing draw fairness, added even beyond the stock
    /// size), then random cards, from the buckets when the level uses whole decks. Kings are left out under sum13.
    /// </summary>
    public static List<StockCardValue> FillStock(LevelScript level, int stockSize, MainRule rule, Random random, BucketDecks buckets)
    {
        var stock = new List<StockCardValue>();
        int rankRange = rule == MainRule.sum13 ? 12 : 13;
        int firsts = Math.Max(level.firstRankList.Length, level.firstSuitList.Length);
        for (int i = 0; i < firsts; i++)
        {
            int rank = i < level.firstRankList.Length && level.firstRankList[i] >= 0 ? level.firstRankList[i] : random.Next(rankRange);
            int suit = i < level.firstSuitList.Length && level.firstSuitList[i] >= 0 ? level.firstSuitList[i] : random.Next(CardValues.SuitCount);
            stock.Add(new StockCardValue(suit, rank, true));
        }
        while (stock.Count < stockSize)
        {
            int suit = random.Next(CardValues.SuitCount);
            int rank = random.Next(rankRange);
            if (level.useMinimumAmountOfDecksToFillBoardAndBottomDeck) (suit, rank) = buckets.PickRandom();
            stock.Add(new StockCardValue(suit, rank, false));
        }
        return stock;
    }
}
