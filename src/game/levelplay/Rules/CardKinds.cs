namespace Game.LevelPlay.Rules;

// Value names follow the board's own vocabulary so that components can map them one to one.

/// <summary>Kind of a card value (deck.card_class.card_type).</summary>
public enum CardType { normal = 0, WildCard = 1, KnifeCard = 2, SnakeCard = 3, SuitOnlyCard = 4, ClearCard = 5, FrootBowl = 6 }

/// <summary>deck.card_class.joker_type.</summary>
public enum JokerType { none = 0, normal = 1, red = 2, black = 3 }

/// <summary>card.card_suit; -1 means drawn at random.</summary>
public enum CardSuit { random = -1, clubs = 0, spades = 1, diamonds = 2, hearts = 3 }

/// <summary>card.card_rank; -1 means drawn at random.</summary>
public enum CardRank { random = -1, _A = 0, _2, _3, _4, _5, _6, _7, _8, _9, _10, _J, _Q, _K }

/// <summary>card.my_setup.</summary>
public enum MySetup { automatic = 0, manual = 1 }

/// <summary>card.padlock_model: the obstacle on a normal board card.</summary>
public enum PadlockModel { none = 0, web = 1, bomb = 2, up = 3, down = 4, fish = 5, rainbow = 6, chocolate = 7, jelly = 8, raspberry = 9, frootLoop = 10 }

/// <summary>card.frootloop_color: a cereal loop and its bowl match by it.</summary>
public enum FrootloopColor { green = 0, blue = 1, red = 2, purple = 3 }

/// <summary>card.raspberry_color.</summary>
public enum RaspberryColor { random = 0, red = 1, black = 2 }

/// <summary>deck.main_rule.</summary>
public enum MainRule { chain = 0, sum13 = 1, matchSameRank = 2 }

/// <summary>Card value constants shared by the rules.</summary>
public static class CardValues
{
    /// <summary>Suit or rank of no card (the empty pile, special cards).</summary>
    public const int None = -99;

    /// <summary>A scene setting that is drawn at random.</summary>
    public const int Random = -1;

    public const int SuitCount = 4;
    public const int RankCount = 13;
    public const int Ace = 0;
    public const int King = 12;
}

/// <summary>The part of a card value the rules read: type, suit and rank.</summary>
public readonly record struct CardValue(CardType Type, int Suit, int Rank)
{
    /// <summary>No card: what the pile holds before its first card.</summary>
    public static readonly CardValue Empty = new(CardType.normal, CardValues.None, CardValues.None);

    public static CardValue Normal(int suit, int rank) => new(CardType.normal, suit, rank);
}
