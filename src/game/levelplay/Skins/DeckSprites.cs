using Engine;

namespace Game.LevelPlay.Skins;

/// <summary>One card skin: faces by suit and rank, their gold twins, the backs and four padlock pictures.</summary>
public sealed class DeckSprites
{
    public const int Ranks = 13;
    static readonly string[] SuitNames = ["clubs", "spades", "diamonds", "hearts"];

    public string name = "";
    public Sprite? card_back_sprite, gold_card_back_sprite;
    public Sprite?[] clubs = new Sprite?[Ranks], spades = new Sprite?[Ranks], diamonds = new Sprite?[Ranks], hearts = new Sprite?[Ranks];
    public Sprite?[] gold_clubs = new Sprite?[Ranks], gold_spades = new Sprite?[Ranks], gold_diamonds = new Sprite?[Ranks], gold_hearts = new Sprite?[Ranks];
    public Sprite?[] wild = new Sprite?[Ranks];
    public Sprite? web_padlock_sprite, bomb_padlock_sprite, up_padlock_sprite, down_padlock_sprite;

    /// <summary>The faces of a suit (0 clubs, 1 spades, 2 diamonds, 3 hearts), or the gold ones.</summary>
    public Sprite?[] Suit(int suit, bool gold) => (suit, gold) switch
    {
        (0, false) => clubs,
        (1, false) => spades,
        (2, false) => diamonds,
        (3, false) => hearts,
        (0, true) => gold_clubs,
        (1, true) => gold_spades,
        (2, true) => gold_diamonds,
        _ => gold_hearts,
    };

    /// <summary>A skin from a content folder laid out like "Textures/Cards".</summary>
    public static DeckSprites Load(string name, string folder)
    {
        Sprite? Card(string file) => Assets.LoadSprite(folder + "/" + file, LevelPictures.CardPixelsPerUnit);
        var d = new DeckSprites { name = name };
        for (int s = 0; s < SuitNames.Length; s++)
            for (int r = 0; r < Ranks; r++)
            {
                d.Suit(s, false)[r] = Card($"{SuitNames[s]}_{r}");
                d.Suit(s, true)[r] = Card($"gold_{SuitNames[s]}_{r}");
            }
        d.card_back_sprite = Card("card_back");
        d.gold_card_back_sprite = Card("gold_card_back");
        // The web covers a card; the other three are icons on it, drawn at the obstacles' icon scale.
        Sprite? Icon(string file) => Assets.LoadSprite(folder + "/" + file, Obstacles.ObstacleParts.IconPixelsPerUnit);
        d.web_padlock_sprite = Card("web_padlock");
        d.bomb_padlock_sprite = Icon("bomb_padlock");
        d.up_padlock_sprite = Icon("up_padlock");
        d.down_padlock_sprite = Icon("down_padlock");
        return d;
    }

    /// <summary>The skins the game offers, in order: the classic cards first.</summary>
    public static DeckSprites[] Offered() =>
    [
        Load("Classic", "Textures/Cards"),
        Load("Night", "Textures/Skins/Night"),
        Load("Jumbo", "Textures/Skins/Jumbo"),
    ];

    /// <summary>The backs offered, in order.</summary>
    public static readonly string[] BackPaths = ["Textures/Cards/card_back", "Textures/Skins/back_red", "Textures/Skins/back_green"];

    /// <summary>The backgrounds offered, in order.</summary>
    public static readonly string[] BackgroundPaths = ["Textures/playing_bg", "Textures/Skins/bg_night", "Textures/Skins/bg_sunset"];
}
