/*
 * Checks that every padlock kind in the enum has a matching obstacle class and an answer from each
 * rule that switches on the kind. The cases come from the enum itself, so a new member is tested
 * without touching this code. An unknown value must throw rather than fall back to a default.
 */
using Game.LevelPlay.Obstacles;
using Game.LevelPlay.Rules;

namespace Game.Tests.LevelPlay.Obstacles;

/// <summary>Every obstacle kind has its class and its rules: a kind added to the enum without them fails here.</summary>
public class ObstacleKindTests
{
    /// <summary>
    /// The values are read from the enum at run time, so each member becomes its own test case.
    /// </summary>
    public static TheoryData<PadlockModel> Kinds() => [.. Enum.GetValues<PadlockModel>()];

    [Theory, MemberData(nameof(Kinds))]
    public void Every_padlock_has_its_class(PadlockModel kind) => Assert.Equal(kind, ObstacleKinds.Of(kind).Model);

    [Theory, MemberData(nameof(Kinds))]
    public void Every_padlock_has_its_take_lock_and_booster_rules(PadlockModel kind)
    {
        var tap = PadlockRule.TapWithStrength(kind);
        Assert.True(Enum.IsDefined(tap));
        // The answers of this call and the next are not compared; a kind without a rule throws,
        // and that alone fails the test.
        PadlockRule.Locks(kind, 1);
        BoosterRules.IsRemovable(new BoosterCard(true, true, CardType.normal, kind, 1));
    }

    [Fact]
    public void A_padlock_without_a_class_or_rules_is_no_silent_default()
    {
        // One above the highest member is a number that no kind has, and it stays so when members
        // are added.
        var unknown = (PadlockModel)(Enum.GetValues<PadlockModel>().Max(k => (int)k) + 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => ObstacleKinds.Of(unknown));
        Assert.Throws<ArgumentOutOfRangeException>(() => PadlockRule.TapWithStrength(unknown));
        Assert.Throws<ArgumentOutOfRangeException>(() => PadlockRule.Locks(unknown, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => BoosterRules.IsRemovable(new BoosterCard(true, true, CardType.normal, unknown, 0)));
        // The take rule asks for the kind's answer instead of refusing the tap in silence.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            TakeRule.Decide(TapCard.Normal(0, 4, unknown, 1), CardValue.Normal(1, 5), default));
    }

    /// <summary>
    /// A null expectation means that the type has no obstacle of its own. GetType compares the
    /// exact class, so a subclass would not pass.
    /// </summary>
    [Theory]
    [InlineData(CardType.KnifeCard, typeof(KnifeAndSnakeObstacle))]
    [InlineData(CardType.SnakeCard, typeof(KnifeAndSnakeObstacle))]
    [InlineData(CardType.FrootBowl, typeof(CerealLoopObstacle))]
    [InlineData(CardType.normal, null)]
    [InlineData(CardType.WildCard, null)]
    [InlineData(CardType.SuitOnlyCard, null)]
    [InlineData(CardType.ClearCard, null)]
    public void The_card_types_with_an_obstacle_of_their_own_have_its_class(CardType type, Type? expected) =>
        Assert.Equal(expected, ObstacleKinds.OfType(type)?.GetType());
}
