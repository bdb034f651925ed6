using Engine;
using Game.Foundation.Config;

namespace Game.Metagame.Lucky;

/// <summary>The wheel's rules: the segments' kinds, the draw by weight, the turn and its landing, the octant of
/// the lights, and the configuration checked against the kinds.</summary>
public static class LuckyRules
{
    public const int Segments = 8;

    public static readonly LuckyScript.LuckyReward[][] normalReward =
    {
        new[] { LuckyScript.LuckyReward.luckyCoins },
        new[] { LuckyScript.LuckyReward.luckyFreeRounds },
        new[] { LuckyScript.LuckyReward.luckyCoins },
        new[] { LuckyScript.LuckyReward.luckyDoubleCredits },
        new[] { LuckyScript.LuckyReward.luckyCollect },
        new[] { LuckyScript.LuckyReward.luckyFreeRounds },
        new[] { LuckyScript.LuckyReward.luckyCoins },
        new[] { LuckyScript.LuckyReward.luckyDoubleCredits },
    };

    public static readonly LuckyScript.LuckyReward[][] specialReward =
    {
        new[] { LuckyScript.LuckyReward.luckyCoins },
        new[] { LuckyScript.LuckyReward.luckyClearBooster, LuckyScript.LuckyReward.luckyClearBooster, LuckyScript.LuckyReward.luckyWildDropBooster },
        new[] { LuckyScript.LuckyReward.luckyCoins },
        new[] { LuckyScript.LuckyReward.luckyWildCard, LuckyScript.LuckyReward.luckyMoreFiveCard },
        new[] { LuckyScript.LuckyReward.luckyWildCard, LuckyScript.LuckyReward.luckyCollect },
        new[] { LuckyScript.LuckyReward.luckyMoreFiveCard, LuckyScript.LuckyReward.luckyFreeRounds },
        new[] { LuckyScript.LuckyReward.luckyCoins },
        new[] { LuckyScript.LuckyReward.luckyDoubleCredits },
    };

    public static LuckyScript.LuckyReward[][] Kinds(LuckyScript.LuckyType type) =>
        type == LuckyScript.LuckyType.luckySpecial ? specialReward : normalReward;

    public static int[]?[] Amounts(DataConfigManager.LuckyWheelConfig c, LuckyScript.LuckyType type) =>
        type == LuckyScript.LuckyType.luckySpecial
            ? new[] { c.super_value1, c.super_value2, c.super_value3, c.super_value4, c.super_value5, c.super_value6, c.super_value7, c.super_value8 }
            : new[] { c.normal_value_1, c.normal_value_2, c.normal_value_3, c.normal_value_4, c.normal_value_5, c.normal_value_6, c.normal_value_7, c.normal_value_8 };

    public static int[]? Weights(DataConfigManager.LuckyWheelConfig c, LuckyScript.LuckyType type) =>
        type == LuckyScript.LuckyType.luckySpecial ? c.super_percent : c.normal_percent;

    /// <summary>The built-in wheels.</summary>
    public static DataConfigManager.LuckyWheelConfig Defaults() => DataConfigManager.NewDefaultLuckyWheelConfig();

    /// <summary>Why a wheel of the configuration cannot be used, or null when it can.</summary>
    public static string? Problem(DataConfigManager.LuckyWheelConfig c, LuckyScript.LuckyType type)
    {
        var weights = Weights(c, type);
        if (weights == null || weights.Length != Segments) return $"needs {Segments} weights, has {weights?.Length ?? 0}";
        if (weights.Any(w => w < 0)) return "has a negative weight";
        if (weights.Sum(w => (long)w) <= 0) return "has weights that sum to 0";
        var amounts = Amounts(c, type);
        var kinds = Kinds(type);
        for (int i = 0; i < Segments; i++)
            if (amounts[i] == null || amounts[i]!.Length < kinds[i].Length)
                return $"gives segment {i} {amounts[i]?.Length ?? 0} amounts for {kinds[i].Length} rewards";
        return null;
    }

    /// <summary>The configuration when both wheels can use it; else the built-in one, with a line saying why.</summary>
    public static DataConfigManager.LuckyWheelConfig Checked(DataConfigManager.LuckyWheelConfig? c)
    {
        if (c == null) return DataConfigManager.NewDefaultLuckyWheelConfig();
        foreach (var type in new[] { LuckyScript.LuckyType.luckyNormal, LuckyScript.LuckyType.luckySpecial })
        {
            var problem = Problem(c, type);
            if (problem == null) continue;
            Log.Warning($"Lucky wheel configuration: the {(type == LuckyScript.LuckyType.luckySpecial ? "super" : "normal")} wheel {problem}; using the built-in wheels");
            return DataConfigManager.NewDefaultLuckyWheelConfig();
        }
        return c;
    }

    /// <summary>Segment i comes up with probability weight[i] ÷ the sum: the i-th run of a list holding each
    /// index weight[i] times, at a uniform whole number of [0, sum).</summary>
    public static int Draw(int[] weights)
    {
        int sum = 0;
        foreach (var w in weights) sum += Math.Max(0, w);
        int r = GameRandom.Range(0, sum);
        for (int i = 0; i < weights.Length; i++)
        {
            r -= Math.Max(0, weights[i]);
            if (r < 0) return i;
        }
        return weights.Length - 1;
    }

    /// <summary>The clockwise turn that lands on segment k: five turns and k eighths.</summary>
    public static float TurnDegrees(int k) => 1800f + 45f * k;

    /// <summary>Where the pointer rests on segment k, as an angle in [0, 360).</summary>
    public static float RestAngle(int k) => ((360f - 45f * k) % 360f + 360f) % 360f;

    /// <summary>The octant of the lights for a pointer angle.</summary>
    public static int Octant(float z)
    {
        z = (z % 360f + 360f) % 360f;
        if (z > 337.5f || z <= 22.5f) return 0;
        if (z <= 67.5f) return 1;
        if (z <= 112.5f) return 2;
        if (z <= 157.5f) return 3;
        if (z <= 202.5f) return 4;
        if (z <= 247.5f) return 5;
        if (z <= 292.5f) return 6;
        return 7;
    }
}
