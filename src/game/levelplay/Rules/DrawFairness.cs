namespace Game.LevelPlay.Rules;

/// <summary>The bounds of the draw-fairness control.</summary>
public static class DrawFairness
{
    /// <summary>
    /// Draws in a row without a take that the level tolerates: round(sqrt(uselessHard) / sqrt(n) * 5 + 0.4),
    /// halves to even. With no card left on the board (a draw while the last card is still flying) it counts as one.
    /// </summary>
    public static int GetMaxUC(float uselessHard, int activeBoardCards)
    {
        double n = Math.Max(1, activeBoardCards);
        double value = Math.Sqrt(Math.Max(0, uselessHard)) / Math.Sqrt(n) * 5 + 0.4;
        return (int)Math.Round(value, MidpointRounding.ToEven);
    }

    public static int GetMinUC(int maxUC) => Math.Max(0, maxUC - 3);

    /// <summary>The bounds for a level: levels 1 and 2 always get a useful card.</summary>
    public static (int Min, int Max) Bounds(int currentLevel, float uselessHard, int activeBoardCards)
    {
        if (currentLevel < 3) return (0, 0);
        int max = GetMaxUC(uselessHard, activeBoardCards);
        return (GetMinUC(max), max);
    }
}
