namespace Engine;

/// <summary>The game's one random source (xorshift128), seedable for tests and replays.</summary>
public static class GameRandom
{
    static uint x, y, z, w;

    static GameRandom() => InitState(Environment.TickCount);

    public static void InitState(int seed)
    {
        // Spread the seed over the four words (as an LCG would), never all zero.
        x = (uint)seed;
        y = x * 1812433253u + 1;
        z = y * 1812433253u + 1;
        w = z * 1812433253u + 1;
        if ((x | y | z | w) == 0) w = 1;
    }

    static uint Next()
    {
        uint t = x ^ (x << 11);
        x = y; y = z; z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (Next() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>An int in [min, max); min when they are equal; in (max, min] when max is below min.</summary>
    public static int Range(int min, int max)
    {
        if (min == max) return min;
        if (max < min) return max + 1 + (int)(Next() % (uint)(min - max));
        return min + (int)(Next() % (uint)(max - min));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;
}
