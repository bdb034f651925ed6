namespace Game.LevelPlay.Rules;

/// <summary>What a tap on a free board card does.</summary>
public enum TapOutcome
{
    /// <summary>The tap is ignored without a sound (a tap on a bowl, an obstacle that does nothing).</summary>
    Nothing,
    /// <summary>The card flies to the pile.</summary>
    Take,
    /// <summary>Wrong-card sound and a shake.</summary>
    Refuse,
    /// <summary>The pile card is spent on the card's web.</summary>
    SpendOnWeb,
    /// <summary>A knife and a snake remove each other.</summary>
    KillPartner,
    /// <summary>The card goes to the pair rules.</summary>
    Pair,
}

/// <summary>The tapped card as the take rule sees it.</summary>
public readonly record struct TapCard(CardType Type, int Suit, int Rank, PadlockModel Padlock = PadlockModel.none, int PadlockHp = 0)
{
    public static TapCard Normal(int suit, int rank, PadlockModel padlock = PadlockModel.none, int hp = 0) =>
        new(CardType.normal, suit, rank, padlock, hp);
}

/// <summary>What the take rule asks of the rest of the board.</summary>
public readonly record struct BoardQuery(bool FreeSnake = false, bool FreeKnife = false, bool FreeBowlOfColour = false);

/// <summary>The take rule and the move test, apart from any scene.</summary>
public static class TakeRule
{
    /// <summary>A board rank fits a pile rank one above or below; ace and king wrap; no card (negative) never fits.</summary>
    public static bool RankFits(int boardRank, int pileRank)
    {
        if (boardRank < 0 || pileRank < 0) return false;
        if (boardRank == CardValues.Ace) return pileRank == CardValues.King || pileRank == 1;
        if (boardRank == CardValues.King) return pileRank == 11 || pileRank == CardValues.Ace;
        return pileRank == boardRank + 1 || pileRank == boardRank - 1;
    }

    /// <summary>The tap on a free card that passed the tap guards; the first step that applies decides.</summary>
    public static TapOutcome Decide(TapCard board, CardValue pile, BoardQuery query, MainRule rule = MainRule.chain)
    {
        bool pairRule = rule != MainRule.chain;

        // A bowl is never taken; a tap on it does nothing at all.
        if (board.Type == CardType.FrootBowl) return TapOutcome.Nothing;

        if (PadlockRule.Locks(board.Padlock, board.PadlockHp)) return TapOutcome.Refuse;

        if (board.Type == CardType.KnifeCard) return query.FreeSnake ? TapOutcome.KillPartner : TapOutcome.Refuse;
        if (board.Type == CardType.SnakeCard) return query.FreeKnife ? TapOutcome.KillPartner : TapOutcome.Refuse;

        if (board.PadlockHp > 0)
        {
            switch (PadlockRule.TapWithStrength(board.Padlock))
            {
                case StrengthTap.SpendsPile:
                    if (pairRule) return TapOutcome.Pair;
                    return ByPile(board, pile, TapOutcome.SpendOnWeb);
                case StrengthTap.Nothing:
                    return TapOutcome.Nothing;
            }
        }

        if (board.Padlock == PadlockModel.frootLoop && !query.FreeBowlOfColour) return TapOutcome.Refuse;

        if (board.Type == CardType.WildCard) return TapOutcome.Take;
        if (board.Type == CardType.SuitOnlyCard)
            return pile.Type == CardType.WildCard || board.Suit == pile.Suit ? TapOutcome.Take : TapOutcome.Refuse;
        if (pairRule) return TapOutcome.Pair;
        return ByPile(board, pile, TapOutcome.Take);
    }

    // The pile side of the rule for a normal board card.
    static TapOutcome ByPile(TapCard board, CardValue pile, TapOutcome success) => pile.Type switch
    {
        CardType.WildCard => success,
        CardType.KnifeCard or CardType.SnakeCard => TapOutcome.Refuse,
        CardType.SuitOnlyCard => board.Suit == pile.Suit ? success : TapOutcome.Refuse,
        _ => RankFits(board.Rank, pile.Rank) ? success : TapOutcome.Refuse,
    };

    /// <summary>
    /// The move test for one free, active board card against a pile record: whether it counts as a move
    /// for draw fairness, the out-of-cards check and the tutorial (a web with strength counts).
    /// </summary>
    public static bool IsMove(TapCard board, CardValue pile, BoardQuery query)
    {
        if (board.Type == CardType.WildCard) return true;
        if (board.Type == CardType.KnifeCard && query.FreeSnake) return true;
        if (board.Type == CardType.SnakeCard && query.FreeKnife) return true;

        bool locked = PadlockRule.Locks(board.Padlock, board.PadlockHp);
        if (board.Type == CardType.SuitOnlyCard || pile.Type == CardType.SuitOnlyCard)
            return !locked && board.Suit == pile.Suit;

        if (locked) return false;
        if (board.Padlock == PadlockModel.frootLoop && !query.FreeBowlOfColour) return false;
        return RankFits(board.Rank, pile.Rank);
    }
}
