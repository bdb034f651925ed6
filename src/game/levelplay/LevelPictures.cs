/*
 * Holds the sprites a board draws its cards and padlocks with. Load fills a new instance once, and
 * the fields are then read directly or through Face, Back and Picture. Those ask the CardPictures
 * rules which picture a card type needs and map the answer to a loaded sprite. A sprite field may
 * be null, so callers must accept a missing picture.
 */
using Engine;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay;

/// <summary>The card and level pictures a board controller shows, loaded by path.</summary>
public sealed class LevelPictures
{
    /// <summary>Card pictures are 140×190 px and a card is 0.5 world units wide.</summary>
    public const float CardPixelsPerUnit = 280f;

    /// <summary>
    /// The order is the suit number used across this class: it builds the file names, indexes the
    /// first dimension of the card tables and matches the SuitOnly cases in Picture. Reordering it
    /// alone would show wrong suits.
    /// </summary>
    static readonly string[] SuitNames = ["clubs", "spades", "diamonds", "hearts"];

    public Sprite? card_back_sprite;
    public readonly Sprite?[,] card_deck_sprite = new Sprite?[4, 13];
    public readonly Sprite?[,] gold_card_deck_sprite = new Sprite?[4, 13];
    public Sprite? wild_card_sprite, knife_card_sprite, snake_card_sprite;
    public Sprite? suite_only_club, suite_only_spade, suite_only_diamond, suite_only_heart;
    public Sprite? froot_loop_front_sprite;
    public Sprite? web_padlock_sprite, bomb_padlock_sprite, up_padlock_sprite, down_padlock_sprite;

    public static LevelPictures Load()
    {
        var p = new LevelPictures();
        Sprite? Card(string name) => Assets.LoadSprite("Textures/Cards/" + name, CardPixelsPerUnit);
        p.card_back_sprite = Card("card_back");
        for (int s = 0; s < 4; s++)
            for (int r = 0; r < 13; r++)
            {
                // Ranks in file names count from 0: suit 2 with rank 0 loads "diamonds_0" here and
                // "gold_diamonds_0" below.
                p.card_deck_sprite[s, r] = Card($"{SuitNames[s]}_{r}");
                p.gold_card_deck_sprite[s, r] = Card($"gold_{SuitNames[s]}_{r}");
            }
        p.wild_card_sprite = Card("wild_card");
        p.knife_card_sprite = Card("knife_card");
        p.snake_card_sprite = Card("snake_card");
        p.suite_only_club = Card("suite_only_club");
        p.suite_only_spade = Card("suite_only_spade");
        p.suite_only_diamond = Card("suite_only_diamond");
        p.suite_only_heart = Card("suite_only_heart");
        p.froot_loop_front_sprite = Card("froot_loop_front");
        p.web_padlock_sprite = Card("web_padlock");
        // Padlock icons come from the same folder but use their own pixels per unit, so they must
        // not go through Card, which would give them the card scale.
        Sprite? Icon(string name) => Assets.LoadSprite("Textures/Cards/" + name, Obstacles.ObstacleParts.IconPixelsPerUnit);
        p.bomb_padlock_sprite = Icon("bomb_padlock");
        p.up_padlock_sprite = Icon("up_padlock");
        p.down_padlock_sprite = Icon("down_padlock");
        return p;
    }

    /// <summary>The face of a card value; a normal value out of range is repaired in place first.</summary>
    public Sprite? Face(deck.card_class value)
    {
        // The rule gets copies by ref and may change them. They are written back only for a normal
        // card, so other card types keep their stored suit and rank.
        int suit = value.suit, rank = value.rank;
        var pic = CardPictures.Face(value.card_type_selected, ref suit, ref rank);
        if (value.card_type_selected == CardType.normal)
        {
            value.suit = suit;
            value.rank = rank;
        }
        return Picture(pic);
    }

    public Sprite? Back(deck.card_class value) => Picture(CardPictures.Back(value.card_type_selected));

    /// <summary>
    /// A Face picture must have a suit of 0 to 3 and a rank of 0 to 12, or the table lookup throws.
    /// For SuitOnly, a suit other than 0, 1 or 2 gives the heart. The Clear picture is requested by
    /// path at each call instead of being kept in a field, and an unlisted kind gives null.
    /// </summary>
    public Sprite? Picture(CardPicture pic) => pic.Kind switch
    {
        CardPictureKind.Face => card_deck_sprite[pic.Suit, pic.Rank],
        CardPictureKind.Wild => wild_card_sprite,
        CardPictureKind.Knife => knife_card_sprite,
        CardPictureKind.Snake => snake_card_sprite,
        CardPictureKind.SuitOnly => pic.Suit switch { 0 => suite_only_club, 1 => suite_only_spade, 2 => suite_only_diamond, _ => suite_only_heart },
        CardPictureKind.Clear => Assets.LoadSprite(CardPictures.ClearCardPath, CardPixelsPerUnit),
        CardPictureKind.Back => card_back_sprite,
        _ => null,
    };
}
