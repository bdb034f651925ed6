using System.Numerics;
using Engine;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Obstacles;

/// <summary>A fish: when its card leaves the board it swims to a free card and eats it (FishCard).</summary>
public sealed class FishObstacle : ObstacleKind
{
    public override PadlockModel Model => PadlockModel.fish;

    public override Sprite? Picture(deck d, FrootloopColor loop, RaspberryColor raspberry) => d.fish_padlock_sprite;

    public override Vector3 PictureOffset => new(-0.04f, 0.11f, 0f);

    public override Vector3 PictureScale => new(0.8f, 0.8f, 1f);

    public override void Setup(card c)
    {
        if (c.GetComponent<FishCard>() == null) c.GameObject.AddComponent<FishCard>();
    }

    public override void BeforeShow(card c) => c.GetComponent<FishCard>()?.ResetFishPosition();

    public override bool WaitsAfterTake => true;

    public override float Leaves(card c, deck.last_move move) => c.GetComponent<FishCard>()?.DoFish(move) ?? 0f;
}
