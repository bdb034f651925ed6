namespace Game.LevelPlay.Rules;

/// <summary>What a tap on a free board card does under a pair rule, before any comparison.</summary>
public enum PairPick
{
    /// <summary>A king under sum 13 with padlock points left: refused.</summary>
    RefuseKing,
    /// <summary>A king under sum 13 leaves the board alone.</summary>
    LoneKing,
    /// <summary>Nothing was picked: this card becomes the pick.</summary>
    Pick,
    /// <summary>The tapped card is the pick: it is un-picked.</summary>
    Unpick,
    /// <summary>The tapped card is compared with the pick.</summary>
    Compare,
}

/// <summary>What a tap on the pile does under a pair rule.</summary>
public enum PileTap { Ignore, DiscardKing, MarkOn, MarkOff, Pair, Refuse }

/// <summary>The pair-removal rules (sum 13 and same rank), apart from any scene.</summary>
public static class PairRule
{
    /// <summary>Values ace 1 to king 13: two ranks make 13.</summary>
    public static int Sum(int rankA, int rankB) => rankA + rankB + 2;

    public static bool IsKing(int rank) => rank == CardValues.King;

    /// <summary>The rule test of two ranks: equal ranks, or a sum of 13; never under the chain rule.</summary>
    public static bool RanksPair(MainRule rule, int rankA, int rankB) => rule switch
    {
        MainRule.matchSameRank => rankA == rankB && rankA >= 0,
        MainRule.sum13 => rankA >= 0 && rankB >= 0 && Sum(rankA, rankB) == 13,
        _ => false,
    };

    /// <summary>A joker pick pairs with the pile card by colour: normal always, red with diamonds and hearts,
    /// black with clubs and spades.</summary>
    public static bool JokerFits(JokerType joker, int pileSuit) => joker switch
    {
        JokerType.normal => true,
        JokerType.red => pileSuit is 2 or 3,
        JokerType.black => pileSuit is 0 or 1,
        _ => false,
    };

    /// <summary>A board tap: a lone king first, then pick, un-pick or compare.</summary>
    /// <param name="pickIsEmpty">Nothing is picked.</param>
    /// <param name="pickIsThisCard">The pick belongs to the tapped card.</param>
    public static PairPick OnBoardTap(MainRule rule, int rank, int padlockHp, bool pickIsEmpty, bool pickIsThisCard)
    {
        if (rule == MainRule.sum13 && IsKing(rank)) return padlockHp > 0 ? PairPick.RefuseKing : PairPick.LoneKing;
        if (pickIsEmpty) return PairPick.Pick;
        return pickIsThisCard ? PairPick.Unpick : PairPick.Compare;
    }

    /// <summary>A pile tap, given the pick (empty when none), the pile's marker and the pile card.</summary>
    public static PileTap OnPileTap(MainRule rule, bool pickIsEmpty, JokerType pickJoker, int pickRank, bool markOn, CardValue pile)
    {
        if (rule == MainRule.chain) return PileTap.Ignore;
        if (rule == MainRule.sum13 && IsKing(pile.Rank)) return PileTap.DiscardKing;
        if (pickIsEmpty) return markOn ? PileTap.MarkOff : PileTap.MarkOn;
        return JokerFits(pickJoker, pile.Suit) || RanksPair(rule, pickRank, pile.Rank) ? PileTap.Pair : PileTap.Refuse;
    }
}
