using Engine;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Obstacles;

/// <summary>Chocolate: a ring melts while its card lies free, and a take pays what is left of its bonus.</summary>
public sealed class ChocolateObstacle : ObstacleKind
{
    public override PadlockModel Model => PadlockModel.chocolate;

    public override Sprite? Picture(deck d, FrootloopColor loop, RaspberryColor raspberry) => d.chocolate_padlock_sprite;

    public override void Setup(card c)
    {
        if (c.GetComponent<ChocolateCard>() == null) ChocolateCard.Attach(c);
        c.timePadLockCount = -2f;
    }

    public override void BeforeShow(card c) => c.GetComponent<ChocolateCard>()?.ShowPadlock();

    public override bool HasClock => true;

    public override void Tick(card c, float deltaTime)
    {
        c.timePadLockCount += deltaTime;
        c.GetComponent<ChocolateCard>()?.UpdatePadlock(c.timePadLockCount);
    }

    public override int Bonus(card c) => c.GetComponent<ChocolateCard>()?.GetCurrentCoins() ?? 0;
}
