using System.Numerics;
using Engine;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Obstacles;

/// <summary>A jelly: its card is never taken; after each take it hops to another free card (JellyCard).</summary>
public sealed class JellyObstacle : ObstacleKind
{
    public override PadlockModel Model => PadlockModel.jelly;

    public override Sprite? Picture(deck d, FrootloopColor loop, RaspberryColor raspberry) => d.jelly_padlock_sprite;

    public override Vector3 PictureOffset => new(0f, 0.1f, 0f);

    public override Vector3 PictureScale => new(0.8f, 0.8f, 1f);

    public override void Setup(card c) => JellyCard.Of(c).CurrentMove = 1;

    public override void BeforeShow(card c) => c.GetComponent<JellyCard>()?.ResetJellyPosition();

    // With only locked cards free, the jelly swims away.
    public override void Unlock(card c) => JellyCard.Of(c).DoJelly(null);
}
