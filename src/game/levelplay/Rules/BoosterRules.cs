using System.Numerics;

namespace Game.LevelPlay.Rules;

/// <summary>A board card as the boosters' selections see it.</summary>
public readonly record struct BoosterCard(bool Active, bool Free, CardType Type, PadlockModel Padlock, int PadlockHp, int ChocolateCoins = 0);

/// <summary>What one deal does with the picked boosters, in the order it does it.</summary>
public readonly record struct BoosterPlan(bool Clear, bool Remove, bool Wild)
{
    public bool Any => Clear || Remove || Wild;
}

/// <summary>The boosters' rules: which picks a deal applies, which cards each booster acts on, where the clear card
/// goes and where a dropped wild card lies.</summary>
public static class BoosterRules
{
    public const int Remove = 0, Clear = 1, Wild = 2;

    /// <summary>A pick applies when the player still holds one of it: a pick left over from an earlier deal (a scene
    /// reloaded directly) whose count has run out does nothing.</summary>
    public static BoosterPlan Plan(bool[]? picked, int[]? counts)
    {
        bool On(int kind) => picked != null && counts != null && kind < picked.Length && kind < counts.Length &&
                             picked[kind] && counts[kind] > 0;
        return new BoosterPlan(On(Clear), On(Remove), On(Wild));
    }

    /// <summary>The remove booster's cards: free normal cards whose obstacle lets them go (none, web, bomb, up,
    /// down, an open rainbow, a chocolate that pays nothing more).</summary>
    public static bool IsRemovable(BoosterCard c) => c.Active && c.Free && c.Type == CardType.normal && c.Padlock switch
    {
        PadlockModel.none or PadlockModel.web or PadlockModel.bomb or PadlockModel.up or PadlockModel.down => true,
        PadlockModel.rainbow => c.PadlockHp <= 0,
        PadlockModel.chocolate => c.ChocolateCoins == 0,
        PadlockModel.fish or PadlockModel.jelly or PadlockModel.raspberry or PadlockModel.frootLoop => false,
        // A new kind says whether the booster takes it, rather than being left out in silence.
        _ => throw new ArgumentOutOfRangeException(nameof(c), c.Padlock, "no remove-booster rule for this obstacle"),
    };

    /// <summary>The clear card's cards: free, not a wild card, knife or snake, not held by a jelly or a locked rainbow.</summary>
    public static bool IsPlayable(BoosterCard c) =>
        c.Active && c.Free && c.Type is not (CardType.WildCard or CardType.KnifeCard or CardType.SnakeCard) &&
        !PadlockRule.Locks(c.Padlock, c.PadlockHp);

    /// <summary>Up to n random picks without repeats; short when the pool ran out first.</summary>
    public static List<T> Pick<T>(IReadOnlyList<T> pool, int n, Func<int, int, int> range, out bool isShort)
    {
        var left = pool.ToList();
        var picked = new List<T>();
        isShort = false;
        for (int k = 0; k < n; k++)
        {
            if (left.Count == 0)
            {
                isShort = true;
                continue;
            }
            int i = range(0, left.Count);
            picked.Add(left[i]);
            left.RemoveAt(i);
        }
        return picked;
    }

    /// <summary>The clear card's index in the stock before the deal turns its first card: never 0, never after the last
    /// card; the player's very first clear card goes to 1, the first card the player draws.</summary>
    public static int ClearCardPlace(Func<int, int, int> range, int stockCount, bool firstEver)
    {
        int r = stockCount > 1 ? range(1, stockCount) : 1;
        if (firstEver) r = 1;
        return Math.Min(r, Math.Max(stockCount, 0));
    }

    /// <summary>How far a dropped wild card lies behind its card: less than the 0.05 between two layers of a board,
    /// so that it lies in front of the cards under its card.</summary>
    public const float WildCardDepth = 0.01f;

    /// <summary>Where a wild card dropped behind a card lies: just behind it and peeking 0.1 beyond its upper edge,
    /// turned with the card.</summary>
    public static Vector3 WildCardBehind(Vector3 p, float zDegrees, bool faceUp)
    {
        float theta = zDegrees * MathF.PI / 180f;
        float dx = 0.1f * MathF.Sin(theta);
        return new Vector3(faceUp ? p.X - dx : p.X + dx, p.Y + 0.1f * MathF.Cos(theta), p.Z + WildCardDepth);
    }
}
