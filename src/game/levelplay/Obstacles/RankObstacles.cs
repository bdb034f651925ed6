using System.Numerics;
using Engine;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Obstacles;

/// <summary>A card whose rank climbs (or falls) by one at every move while it lies free and face up.</summary>
public abstract class RankObstacle : ObstacleKind
{
    public override Vector3 PictureScale => new(0.85f, 0.85f, 1f);

    public override void OnMove(card c, TickEffect effect) => Step(c, effect, 1);

    // The rank climbs back with the up sound, and falls back with the down sound.
    public override void UndoMove(card c, TickEffect effect) => Step(c, effect, -1);

    static void Step(card c, TickEffect effect, int steps)
    {
        if (effect == TickEffect.RankUp)
        {
            c.changeRankUpDown += steps;
            c.RunningUpCard();
        }
        else if (effect == TickEffect.RankDown)
        {
            c.changeRankUpDown += steps;
            c.RunningDownCard();
        }
    }
}

/// <summary>The rank climbs, king to ace.</summary>
public sealed class UpObstacle : RankObstacle
{
    public override PadlockModel Model => PadlockModel.up;

    public override Sprite? Picture(deck d, FrootloopColor loop, RaspberryColor raspberry) => d.up_padlock_sprite;
}

/// <summary>The rank falls, ace to king.</summary>
public sealed class DownObstacle : RankObstacle
{
    public override PadlockModel Model => PadlockModel.down;

    public override Sprite? Picture(deck d, FrootloopColor loop, RaspberryColor raspberry) => d.down_padlock_sprite;
}
