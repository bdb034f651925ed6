/*
 * Checks the lucky wheel's rules as plain calculations, with no scene loaded: where a drawn
 * segment leaves the pointer, how weights steer the draw, and when a configuration is replaced by
 * the built-in one. Segments are indexed 0 to 7. The configuration tests change an object from
 * LuckyRules.Defaults(), pass it to LuckyRules.Checked and look at which object comes back and
 * which warnings were written.
 */
using Engine;
using Game.Foundation.Config;
using Game.Foundation.Data;
using Game.Metagame.Lucky;

namespace Game.Tests.FactoryMap;

public sealed class LuckyRulesTests : GameFixture
{
    /// <summary>
    /// A segment spans 45 degrees: k = 7 turns 1800 + 7 * 45 = 2115, which is 315 past a full turn,
    /// and the rest angle is 360 - 315 = 45.
    /// </summary>
    [Theory]
    [InlineData(7, 2115f, 45f)]
    [InlineData(0, 1800f, 0f)]
    [InlineData(2, 1890f, 270f)]
    public void The_pointer_turns_five_times_and_k_eighths_and_rests_on_the_segment(int k, float turn, float rest)
    {
        Assert.Equal(turn, LuckyRules.TurnDegrees(k));
        Assert.Equal(rest, LuckyRules.RestAngle(k));
        // The lights at rest are those of octant (8 - k) mod 8.
        Assert.Equal((8 - k) % 8, LuckyRules.Octant(rest));
    }

    [Fact]
    public void Weights_on_the_last_segment_only_always_land_there()
    {
        var weights = new[] { 0, 0, 0, 0, 0, 0, 0, 1 };
        for (int i = 0; i < 50; i++) Assert.Equal(7, LuckyRules.Draw(weights));
    }

    [Fact]
    public void A_segment_comes_up_with_its_share_of_the_weights()
    {
        GameRandom.InitState(3);
        var weights = LuckyRules.Defaults().normal_percent!;
        var counts = new int[8];
        const int draws = 98_000;
        for (int i = 0; i < draws; i++) counts[LuckyRules.Draw(weights)]++;
        // The bounds expect weights that add up to 98, so 98,000 draws give about 1000 per unit of
        // weight; the extra 200 leaves room for small weights.
        for (int k = 0; k < 8; k++) Assert.InRange(counts[k], weights[k] * 1000 * 0.9, weights[k] * 1000 * 1.1 + 200);
    }

    /// <summary>
    /// An octant is centred on its multiple of 45 and owns its upper edge: 22.5 still gives 0, 22.6
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0), InlineData(22.5f, 0), InlineData(22.6f, 1), InlineData(67.5f, 1), InlineData(112.5f, 2), InlineData(180f, 4),
     InlineData(292.6f, 7), InlineData(337.5f, 7), InlineData(337.6f, 0), InlineData(-45f, 7)]
    public void The_lights_follow_the_pointer_s_octant(float z, int octant) => Assert.Equal(octant, LuckyRules.Octant(z));

    public static TheoryData<string, Action<DataConfigManager.LuckyWheelConfig>> BadConfigs => new()
    {
        { "7 weights", c => c.normal_percent = new[] { 1, 1, 1, 1, 1, 1, 1 } },
        { "weights that sum to 0", c => c.super_percent = new int[8] },
        { "2 amounts for 3 rewards", c => c.super_value2 = new[] { 3, 3 } },
        { "0 amounts", c => c.normal_value_1 = null },
    };

    [Theory]
    [MemberData(nameof(BadConfigs))]
    public void A_configuration_the_wheels_cannot_use_falls_back_to_the_built_in_one_with_a_line(string what, Action<DataConfigManager.LuckyWheelConfig> spoil)
    {
        // Defaults() has to build a new object per call, or the 7 weights would also turn up in
        // the expected value below.
        var config = LuckyRules.Defaults();
        spoil(config);
        var used = LuckyRules.Checked(config);
        Assert.NotSame(config, used);
        Assert.Equal(LuckyRules.Defaults().normal_percent, used.normal_percent);
        Assert.Single(Warnings("Lucky wheel configuration"));
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void A_good_configuration_is_used_as_it_is()
    {
        var config = LuckyRules.Defaults();
        config.normal_value_1 = new[] { 99, 1 };
        Assert.Same(config, LuckyRules.Checked(config));
        Assert.Empty(Warnings("Lucky wheel"));
    }
}
