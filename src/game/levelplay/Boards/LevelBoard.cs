using System.Numerics;
using System.Text.Json.Serialization;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Boards;

/// <summary>The settings each board carries (stock size, stars, draw fairness, first stock cards).</summary>
public sealed class LevelScript
{
    /// <summary>Stock size before replay hardness.</summary>
    public int totalCard { get; set; }
    public float multiplierStar { get; set; } = 1f;
    public float uselessHard { get; set; } = 0.05f;
    /// <summary>Ranks of the first stock cards; -1 draws it.</summary>
    public int[] firstRankList { get; set; } = [];
    /// <summary>Suits of the first stock cards; -1 draws it.</summary>
    public int[] firstSuitList { get; set; } = [];
    public bool firstCardAlwaysUsual { get; set; }
    public bool neverSameCardRankTwiceInARow { get; set; }
    public bool allowCheatWhenGiveANewCard { get; set; }
    public bool useMinimumAmountOfDecksToFillBoardAndBottomDeck { get; set; }
}

/// <summary>One board card as authored: pose, overlap circles, type, value and obstacle.</summary>
public sealed class BoardCardData
{
    public int id { get; set; }

    // Nullable so that a missing coordinate is reported instead of read as 0.
    public float? x { get; set; }
    public float? y { get; set; }
    public float? z { get; set; }
    /// <summary>Turn about the view axis, degrees.</summary>
    public float rotation { get; set; }

    public MySetup my_setup_selected { get; set; } = MySetup.automatic;
    public CardType card_type_selected { get; set; } = CardType.normal;
    public JokerType joker_type_selected { get; set; } = JokerType.none;
    /// <summary>Fixed suit 0-3 or -1 (random).</summary>
    public int card_suit_selected { get; set; } = CardValues.Random;
    /// <summary>Fixed rank 0-12 or -1 (random).</summary>
    public int card_rank_selected { get; set; } = CardValues.Random;
    public bool always_face_up { get; set; }

    /// <summary>Overlap points as [x, y] pairs in the card's frame.</summary>
    public float[][]? overlap_small { get; set; }
    public float small_radius { get; set; }
    public float big_radius { get; set; }

    public PadlockModel padlock_model_selected { get; set; } = PadlockModel.none;
    /// <summary>Web strength, bomb seconds, or a bowl's capacity.</summary>
    public int padlock_hp { get; set; }
    public FrootloopColor loopColor { get; set; } = FrootloopColor.green;
    public RaspberryColor raspberryColor { get; set; } = RaspberryColor.random;

    [JsonIgnore]
    public Vector3 Position => new(x ?? 0, y ?? 0, z ?? 0);

    /// <summary>The card's footprint for the free test.</summary>
    public CardFootprint ToFootprint() => new()
    {
        Position = Position,
        Rotation = rotation,
        OverlapPoints = (overlap_small ?? []).Where(p => p is { Length: 2 }).Select(p => new Vector2(p[0], p[1])).ToArray(),
        SmallRadius = small_radius,
        BigRadius = big_radius,
    };
}

/// <summary>One level's board: its number, settings and cards in board order.</summary>
public sealed class LevelBoard
{
    public int level { get; set; }
    /// <summary>The layout's shape, for people reading the files.</summary>
    public string? name { get; set; }
    public LevelScript? settings { get; set; }
    public List<BoardCardData>? cards { get; set; }

    [JsonIgnore] public LevelScript Settings => settings ?? new LevelScript();
    [JsonIgnore] public IReadOnlyList<BoardCardData> Cards => cards ?? [];

    public IReadOnlyList<CardFootprint> Footprints() => Cards.Select(c => c.ToFootprint()).ToArray();
}

/// <summary>One area's file: the boards of its levels in order.</summary>
public sealed class AreaBoards
{
    public int area { get; set; }
    public List<LevelBoard>? levels { get; set; }
}
