using Game.Foundation.Config;
using Game.Foundation.Data;
using Game.Foundation.Timing;

namespace Game.Metagame.Harvest;

/// <summary>The harvest's arithmetic: the producers counted, the credit, and the sizes of the flights.</summary>
public static class HarvestRules
{
    /// <summary>The run of producing factories from factory 1; 1 also when factory 1 does not produce.</summary>
    public static int Producers(bool[]? factoryUnlock)
    {
        int run = 0;
        while (factoryUnlock != null && run < factoryUnlock.Length && factoryUnlock[run]) run++;
        return Math.Max(1, run);
    }

    public static int Credit(DataConfigManager.DataConfig config, int producers) => config.harvestBase + config.harvestCoin * producers;

    public static int StreamCount(int maxIndex) => maxIndex < 5 ? 30 : 50;

    public static float FountainPeriod(int maxIndex) => maxIndex < 5 ? 0.1f : 0.05f;

    /// <summary>Seconds left of the wait, at most the full wait; ready at 0 or below.</summary>
    public static int TimeLeft(DataConfigManager.DataConfig config, int now, int begin) =>
        (int)Math.Clamp(config.harvestTime - Epoch.SecondsSince(begin, now), int.MinValue, Math.Max(0, config.harvestTime));
}
