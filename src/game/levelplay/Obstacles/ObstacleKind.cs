using System.Numerics;
using Engine;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Obstacles;

/// <summary>
/// One obstacle kind's part in each phase of a level, from the deal to the undo. The card's and the board's own
/// operations stay the entry points and hand over to the class of the card's padlock (<see cref="ObstacleKinds.Of"/>),
/// and for the card types that bring their own (knife and snake, the loops' bowl) to the class of the type
/// (<see cref="ObstacleKinds.OfType"/>); what a kind decides without a scene (hit points, ticks, the take rule) lies
/// in Rules.
/// </summary>
public abstract class ObstacleKind
{
    /// <summary>The padlock this class stands for (none for a card type that carries none).</summary>
    public abstract PadlockModel Model { get; }

    // The deal.

    /// <summary>The card's own part before the padlock is set up (a knife's picture, a bowl's count).</summary>
    public virtual void SetupCard(card c) { }

    /// <summary>After the hit points: the kind's component, colour and clock.</summary>
    public virtual void Setup(card c) { }

    /// <summary>Once the picture is set: what shows from the deal on.</summary>
    public virtual void ShowAtDeal(card c) { }

    // Showing.

    /// <summary>The picture of the kind in the board's skin; none for no picture.</summary>
    public virtual Sprite? Picture(deck d, FrootloopColor loop, RaspberryColor raspberry) => null;

    /// <summary>Where the picture sits on the card, in card units (a card is 0.5 × 0.7).</summary>
    public virtual Vector3 PictureOffset => Vector3.Zero;

    public virtual Vector3 PictureScale => Vector3.One;

    /// <summary>The hit-point counter sits on the padlock canvas (the bomb's plate) instead of the picture.</summary>
    public virtual bool CounterOnCanvas => false;

    /// <summary>The card has turned face up.</summary>
    public virtual void OnFaceUp(card c) => c.Show_padlock();

    /// <summary>The card has turned face down.</summary>
    public virtual void OnFaceDown(card c) => c.Hide_padlock();

    /// <summary>The kind's reset step before its padlock fades in.</summary>
    public virtual void BeforeShow(card c) { }

    /// <summary>The alpha the picture fades in to.</summary>
    public virtual float ShownAlpha(card c) => 1f;

    /// <summary>After the fade: the kind's canvas and counter.</summary>
    public virtual void AfterShow(card c) => c.padlockCanvas?.SetActive(false);

    /// <summary>The card turns (a loop dims while its bowl is missing); the target is face up or not.</summary>
    public virtual void BeforeRotate(card c, bool up) { }

    /// <summary>The covering cards are known: free or not.</summary>
    public virtual void BeforeTurn(card c, bool free) { }

    /// <summary>The first turn of the deal.</summary>
    public virtual void OnFirstTurn(card c) { }

    // The frame.

    /// <summary>A clock that runs while the card lies free and takes taps, with no dialog open.</summary>
    public virtual bool HasClock => false;

    public virtual void Tick(card c, float deltaTime) { }

    // The moves of other cards.

    /// <summary>The tick of another card's move, as <see cref="PadlockRule.Tick"/> decided it.</summary>
    public virtual void OnMove(card c, TickEffect effect) { }

    /// <summary>Its reversal, as <see cref="PadlockRule.UndoTick"/> decided it.</summary>
    public virtual void UndoMove(card c, TickEffect effect) { }

    // A tap, a take and a removal.

    /// <summary>The take rule's outcome that belongs to the kind (the web's spend, the knife's kill); false: not the
    /// kind's.</summary>
    public virtual bool OnTap(card c, TapOutcome outcome) => false;

    /// <summary>The take's follow-ups wait for the card's turn (a fish rides on it).</summary>
    public virtual bool WaitsAfterTake => false;

    /// <summary>The card has left the board (taken, removed, cleared): what rides on it goes on; its seconds. A take
    /// names its record kind, a removal none.</summary>
    public virtual float Leaves(card c, deck.last_move move) => 0f;

    /// <summary>The coins the card pays on top of the streak.</summary>
    public virtual int Bonus(card c) => 0;

    /// <summary>A hit by another card (the pile card, a fish) lands on the obstacle instead of the card.</summary>
    public virtual bool TakesHit(card c) => false;

    // Undo.

    /// <summary>The undo of a removal by another card gives the obstacle a hit back instead of the card.</summary>
    public virtual bool TakesHitBack(card c) => false;

    /// <summary>A card type's own undo of what a removed card's fish or loop reached (a loop back out of its bowl);
    /// false leaves the plain return.</summary>
    public virtual bool UndoReached(card reached) => false;

    /// <summary>The card is back on the board after the undo of its take.</summary>
    public virtual void Returned(card c) { }

    // Boosters.

    /// <summary>A remove or clear booster's hit lands on the obstacle instead of the card.</summary>
    public virtual bool TakesBoosterHit(card c, deck d) => false;

    /// <summary>The clear booster takes the card: the kind marks it for the undo.</summary>
    public virtual void Cleared(card c) { }

    // Out of cards.

    /// <summary>The obstacle holds the card (<see cref="PadlockRule.Locks"/>): it is no move, and with only such cards
    /// free the out-of-cards panels wait for the deadlock breaker.</summary>
    public bool Locks(card c) => PadlockRule.Locks(c.padlock_model_selected, c.current_padlock_hp);

    /// <summary>The deadlock breaker lets the card go.</summary>
    public virtual void Unlock(card c) { }
}

/// <summary>Each obstacle kind's class, by padlock and by the card types that bring their own.</summary>
public static class ObstacleKinds
{
    static readonly ObstacleKind[] all =
    [
        new NoObstacle(), new WebObstacle(), new BombObstacle(), new UpObstacle(), new DownObstacle(), new FishObstacle(),
        new RainbowObstacle(), new ChocolateObstacle(), new JellyObstacle(), new RaspberryObstacle(), new CerealLoopObstacle(),
    ];

    static readonly ObstacleKind[] byModel = Index(all);
    static readonly ObstacleKind knifeAndSnake = new KnifeAndSnakeObstacle();

    static ObstacleKind[] Index(ObstacleKind[] kinds)
    {
        var table = new ObstacleKind[kinds.Max(k => (int)k.Model) + 1];
        foreach (var k in kinds) table[(int)k.Model] = k;
        return table;
    }

    /// <summary>The class of a padlock; a padlock without one is a fault of the build, not of the board.</summary>
    public static ObstacleKind Of(PadlockModel model) =>
        (uint)model < (uint)byModel.Length && byModel[(int)model] is { } k ? k
            : throw new ArgumentOutOfRangeException(nameof(model), model, "no obstacle class for this padlock");

    /// <summary>The class of a card type's own obstacle (knife and snake, the loops' bowl); none for the others.</summary>
    public static ObstacleKind? OfType(CardType type) => type switch
    {
        CardType.KnifeCard or CardType.SnakeCard => knifeAndSnake,
        CardType.FrootBowl => Of(PadlockModel.frootLoop),
        _ => null,
    };
}
