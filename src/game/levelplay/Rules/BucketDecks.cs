using Game.LevelPlay.Boards;
namespace Game.LevelPlay.Rules;

/// <summary>
/// Whole 52-card decks from which board (and, when the level asks, stock) values are drawn, so that a board
/// spreads over all ranks and suits like real cards.
/// </summary>
public sealed class BucketDecks
{
    readonly List<(int Suit, int Rank)> cards = [];
    readonly bool[] ranksUsed = new bool[CardValues.RankCount];
    readonly Random random;

    public BucketDecks(Random random) => this.random = random;

    public int Count => cards.Count;
    public IReadOnlyList<(int Suit, int Rank)> Cards => cards;

    /// <summary>bucketRanks: ranks dealt in the current cycle.</summary>
    public IReadOnlyList<bool> RanksUsed => ranksUsed;

    /// <summary>Appends n cards in deck order (clubs ace to king, then spades, diamonds, hearts, then again).</summary>
    public void Build(int n)
    {
        ResetRanks();
        for (int i = 0; i < n; i++) cards.Add((i / CardValues.RankCount % CardValues.SuitCount, i % CardValues.RankCount));
    }

    /// <summary>
    /// Empties the buckets after a board read; with whole decks for board and stock, one deck is built and the
    /// hand-set cards with fixed suit and rank are taken out of it.
    /// </summary>
    public void Create(bool useMinimumDecks, IEnumerable<BoardCardData> board)
    {
        cards.Clear();
        if (!useMinimumDecks) return;
        Build(52);
        foreach (var c in board)
            if (c.my_setup_selected == MySetup.manual && c.card_suit_selected >= 0 && c.card_rank_selected >= 0)
                Remove(c.card_suit_selected, c.card_rank_selected);
    }

    public void Remove(int suit, int rank)
    {
        int i = cards.IndexOf((suit, rank));
        if (i >= 0) cards.RemoveAt(i);
    }

    public bool AllRanksUsed() => ranksUsed.All(u => u);

    public void ResetRanks() => Array.Clear(ranksUsed);

    /// <summary>True when no card has a rank other than king, also when empty.</summary>
    public bool OnlyKingsLeft() => cards.All(c => c.Rank == CardValues.King);

    void EnsureFilled()
    {
        if (cards.Count == 0) Build(52);
    }

    /// <summary>The rank cycle: a card of a rank not dealt yet in this cycle, from a random start.</summary>
    public (int Suit, int Rank) PickRandom()
    {
        EnsureFilled();
        int start = random.Next(cards.Count);
        if (AllRanksUsed()) ResetRanks();
        int pick = Find(start, c => !ranksUsed[c.Rank]);
        if (pick < 0) pick = start;
        else ranksUsed[cards[pick].Rank] = true;
        var card = cards[pick];
        cards.RemoveAt(pick);
        return card;
    }

    /// <summary>A card of that rank; without one a random suit is made up and the buckets stay as they are.</summary>
    public (int Suit, int Rank) PickWithRank(int rank)
    {
        EnsureFilled();
        int start = random.Next(cards.Count);
        int pick = Find(start, c => c.Rank == rank);
        if (pick < 0) return (random.Next(CardValues.SuitCount), rank);
        var card = cards[pick];
        cards.RemoveAt(pick);
        return card;
    }

    /// <summary>A card of that suit; without one a random rank is made up and the buckets stay as they are.</summary>
    public (int Suit, int Rank) PickWithSuit(int suit)
    {
        EnsureFilled();
        int start = random.Next(cards.Count);
        int pick = Find(start, c => c.Suit == suit);
        if (pick < 0) return (suit, random.Next(CardValues.RankCount));
        var card = cards[pick];
        cards.RemoveAt(pick);
        return card;
    }

    // First match at or after start, else the first before it.
    int Find(int start, Func<(int Suit, int Rank), bool> match)
    {
        for (int i = start; i < cards.Count; i++) if (match(cards[i])) return i;
        for (int i = 0; i < start; i++) if (match(cards[i])) return i;
        return -1;
    }
}
