namespace Game.LevelPlay.Rules;

/// <summary>What one tick (or its undo) does to a board card's obstacle.</summary>
public enum TickEffect { None, RankUp, RankDown, RainbowDown, RainbowUp }

/// <summary>What an obstacle with hit points left does to the take rule.</summary>
public enum StrengthTap
{
    /// <summary>The hit points do not matter to the tap: the rule goes on.</summary>
    Ordinary,
    /// <summary>A fitting tap spends the pile card on the obstacle (a web).</summary>
    SpendsPile,
    /// <summary>The tap does nothing.</summary>
    Nothing,
}

/// <summary>The padlock obstacles' arithmetic: set-up, the ticks of a move and their undo, the timers.</summary>
public static class PadlockRule
{
    /// <summary>Hit points at the deal (max, current): a web and a bomb keep the authored value, a rainbow takes the
    /// configured removals, every other kind has none.</summary>
    public static (int Max, int Current) Setup(PadlockModel kind, int authored, int rainbowPadlock) => kind switch
    {
        PadlockModel.web or PadlockModel.bomb => (authored, authored),
        PadlockModel.rainbow => (rainbowPadlock, rainbowPadlock),
        _ => (0, 0),
    };

    /// <summary>Every kind's answer to a tap while it has hit points left. A kind without one is a fault of the
    /// build (it throws), so that a new kind is never untappable by default.</summary>
    public static StrengthTap TapWithStrength(PadlockModel kind) => kind switch
    {
        PadlockModel.web => StrengthTap.SpendsPile,
        PadlockModel.bomb or PadlockModel.fish or PadlockModel.frootLoop => StrengthTap.Ordinary,
        // Hit points these kinds never get at the deal; a locked rainbow and a jelly are refused before.
        PadlockModel.none or PadlockModel.up or PadlockModel.down or PadlockModel.chocolate or PadlockModel.raspberry
            or PadlockModel.rainbow or PadlockModel.jelly => StrengthTap.Nothing,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no take rule for this obstacle"),
    };

    /// <summary>Whether the obstacle holds its card: a jelly, a rainbow with hit points left. A held card is refused
    /// and is no move. A kind without an answer throws.</summary>
    public static bool Locks(PadlockModel kind, int hp) => kind switch
    {
        PadlockModel.jelly => true,
        PadlockModel.rainbow => hp > 0,
        PadlockModel.none or PadlockModel.web or PadlockModel.bomb or PadlockModel.up or PadlockModel.down or
            PadlockModel.fish or PadlockModel.chocolate or PadlockModel.raspberry or PadlockModel.frootLoop => false,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no lock rule for this obstacle"),
    };

    /// <summary>A board card's rank after one tick of a move, while it lies free and face up.</summary>
    public static int RankAfterTick(PadlockModel kind, int rank) => kind switch
    {
        PadlockModel.up => RankUp(rank),
        PadlockModel.down => RankDown(rank),
        _ => rank,
    };

    /// <summary>King wraps to ace.</summary>
    public static int RankUp(int rank) => rank >= CardValues.King ? CardValues.Ace : rank + 1;

    /// <summary>Ace wraps to king.</summary>
    public static int RankDown(int rank) => rank <= CardValues.Ace ? CardValues.King : rank - 1;

    /// <summary>The tick of a move on one other card: a removal counts down a free, face-up rainbow; every move
    /// turns a free, face-up rising or falling card one rank.</summary>
    public static TickEffect Tick(PadlockModel kind, bool free, bool faceUp, bool removal)
    {
        if (!free || !faceUp) return TickEffect.None;
        return kind switch
        {
            PadlockModel.rainbow when removal => TickEffect.RainbowDown,
            PadlockModel.up => TickEffect.RankUp,
            PadlockModel.down => TickEffect.RankDown,
            _ => TickEffect.None,
        };
    }

    /// <summary>The reversal of <see cref="Tick"/>, as the card lies at the time of the undo: a rainbow gains back a
    /// point up to its maximum; a rising or falling card walks back only steps it has taken.</summary>
    public static TickEffect UndoTick(PadlockModel kind, bool free, bool faceUp, bool removal, int hp, int maxHp, int steps)
    {
        if (!free || !faceUp) return TickEffect.None;
        return kind switch
        {
            PadlockModel.rainbow when removal && hp < maxHp => TickEffect.RainbowUp,
            PadlockModel.up when steps > 0 => TickEffect.RankDown,
            PadlockModel.down when steps > 0 => TickEffect.RankUp,
            _ => TickEffect.None,
        };
    }

    /// <summary>The number picture of a rainbow: its hit points clamped to 0..max.</summary>
    public static int RainbowPicture(int hp, int maxHp) => Math.Clamp(hp, 0, Math.Max(0, maxHp));

    /// <summary>The bomb's clock after a frame: true when a full second (strictly more) has passed; the rest of the
    /// frame that crossed it is dropped.</summary>
    public static bool BombSecond(ref float timer, float frame)
    {
        timer += frame;
        if (timer <= 1f) return false;
        timer = 0f;
        return true;
    }

    /// <summary>A free web's strength after the deal: the board-cleared test adds what is left of every web.</summary>
    public static int WebStrength(PadlockModel kind, CardType type, int authored) =>
        type == CardType.normal && kind == PadlockModel.web ? Math.Max(0, authored) : 0;
}

/// <summary>The melting chocolate's bonus.</summary>
public static class ChocolateRule
{
    /// <summary>Ring fill and bonus after <paramref name="t"/> seconds free (the timer starts at −2): the bonus is the
    /// coins times the whole seconds left (halves to even) over the melting time, never below 0. A melting time of 0
    /// or less has melted at once.</summary>
    public static (float Fill, int Coins) Melt(float t, int chocolateTime, int chocolateCoins)
    {
        if (chocolateTime <= 0) return (0f, 0);
        float left = chocolateTime - t;
        int r = (int)MathF.Round(left, MidpointRounding.ToEven);
        return (left / chocolateTime, Math.Max(0, chocolateCoins * r / chocolateTime));
    }
}

/// <summary>A board card as the moving obstacles see it.</summary>
public readonly record struct ObstacleSpot(CardType Type, PadlockModel Padlock, int Hp, int Rank,
    bool Active, bool Free, bool FaceUp, bool WillBeDestroy = false, int ChocolateCoins = 0, bool FreeBowlOfColour = false);

/// <summary>Where jellies hop and what fish eat.</summary>
public static class MovingRule
{
    /// <summary>A jelly that hops (or swims away) at this take: free, face up, on a normal card.</summary>
    public static bool JellyCanHop(ObstacleSpot s) =>
        s.Active && s.Free && s.FaceUp && s.Type == CardType.normal && s.Padlock == PadlockModel.jelly;

    /// <summary>A card a jelly can land on: free, normal, no obstacle that still acts or moves, no chocolate bonus left.</summary>
    public static bool JellyCanLand(ObstacleSpot s) =>
        s.Active && s.Free && s.Type == CardType.normal &&
        s.Padlock is not (PadlockModel.bomb or PadlockModel.up or PadlockModel.down or PadlockModel.fish or PadlockModel.jelly or PadlockModel.frootLoop) &&
        s.ChocolateCoins <= 0 && (s.Padlock == PadlockModel.none || s.Hp <= 0);

    /// <summary>A card a fish can eat: free, normal, not chosen already, and nothing left to protect it.</summary>
    public static bool FishCanEat(ObstacleSpot s) =>
        s.Active && s.Free && !s.WillBeDestroy && s.Type == CardType.normal &&
        (s.Padlock == PadlockModel.none ||
         (s.Padlock == PadlockModel.frootLoop ? s.FreeBowlOfColour : s.Hp <= 0));

    /// <summary>The jellies' destinations, one per jelly in order: a random remaining candidate while the jelly has
    /// hops left, else none (−1, it swims away). No two jellies share a card.</summary>
    public static int[] JellyDestinations(IReadOnlyList<int> hopsSoFar, int maxMoves, IReadOnlyList<int> candidates, Random random)
    {
        var left = candidates.ToList();
        var dest = new int[hopsSoFar.Count];
        for (int i = 0; i < hopsSoFar.Count; i++)
        {
            dest[i] = -1;
            if (hopsSoFar[i] >= maxMoves || left.Count == 0) continue;
            int k = random.Next(left.Count);
            dest[i] = left[k];
            left.RemoveAt(k);
        }
        return dest;
    }

    /// <summary>The fish's prey among the candidates (index, rank): a random one that does not fit the fish's rank,
    /// else a random fitting one, else none (−1).</summary>
    public static int PickPrey(IReadOnlyList<(int Index, int Rank)> candidates, int fishRank, Random random)
    {
        var rest = candidates.ToList();
        var near = new List<(int Index, int Rank)>();
        for (int i = rest.Count - 1; i >= 0; i--)
        {
            if (!TakeRule.RankFits(rest[i].Rank, fishRank)) continue;
            near.Add(rest[i]);
            rest.RemoveAt(i);
        }
        if (rest.Count > 0) return rest[random.Next(rest.Count)].Index;
        if (near.Count > 0) return near[random.Next(near.Count)].Index;
        return -1;
    }
}
