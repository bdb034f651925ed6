using Engine;

namespace Game.LevelPlay.Rules;

/// <summary>Which picture shows a card value.</summary>
public enum CardPictureKind { None, Face, Wild, Knife, Snake, SuitOnly, Clear, Back }

/// <summary>A picture: a face at (suit, rank), a special face, or none.</summary>
public readonly record struct CardPicture(CardPictureKind Kind, int Suit = 0, int Rank = 0);

/// <summary>Card value to picture, as the pile, the stock and the flights show them.</summary>
public static class CardPictures
{
    public const string ClearCardPath = "Textures/Cards/booster_clear";

    /// <summary>
    /// The face of a value. A normal value out of range is logged and repaired in place (negative rank to king,
    /// above king to ace, negative suit to hearts, above hearts to clubs), so an empty value shows the king of hearts.
    /// </summary>
    public static CardPicture Face(CardType type, ref int suit, ref int rank)
    {
        switch (type)
        {
            case CardType.normal:
                if (rank < 0 || rank > CardValues.King) Log.Info($"????? WHY THE RANK IS {rank} ??????");
                if (rank < 0) rank = CardValues.King;
                else if (rank > CardValues.King) rank = CardValues.Ace;
                if (suit < 0) suit = 3;
                else if (suit > 3) suit = 0;
                return new CardPicture(CardPictureKind.Face, suit, rank);
            case CardType.WildCard: return new CardPicture(CardPictureKind.Wild);
            case CardType.KnifeCard: return new CardPicture(CardPictureKind.Knife);
            case CardType.SnakeCard: return new CardPicture(CardPictureKind.Snake);
            case CardType.SuitOnlyCard:
                return suit is >= 0 and <= 3 ? new CardPicture(CardPictureKind.SuitOnly, suit) : new CardPicture(CardPictureKind.None);
            case CardType.ClearCard: return new CardPicture(CardPictureKind.Clear);
            default: return new CardPicture(CardPictureKind.None);
        }
    }

    /// <summary>The back of a value: the clear booster's picture, the wild face, or the card back.</summary>
    public static CardPicture Back(CardType type) => type switch
    {
        CardType.ClearCard => new CardPicture(CardPictureKind.Clear),
        CardType.WildCard => new CardPicture(CardPictureKind.Wild),
        _ => new CardPicture(CardPictureKind.Back),
    };
}
