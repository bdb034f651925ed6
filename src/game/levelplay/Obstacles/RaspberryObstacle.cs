using System.Numerics;
using Engine;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Obstacles;

/// <summary>A raspberry of a colour: when its card leaves the board it flies to the combo track, which gives it a dot
/// of its own (RaspberryCard).</summary>
public sealed class RaspberryObstacle : ObstacleKind
{
    public override PadlockModel Model => PadlockModel.raspberry;

    public override Sprite? Picture(deck d, FrootloopColor loop, RaspberryColor raspberry) =>
        raspberry == RaspberryColor.black ? d.raspberry_black_sprite : d.raspberry_red_sprite;

    public override Vector3 PictureOffset => new(-0.05f, 0.11f, 0f);

    public override Vector3 PictureScale => new(1.3f, 1.3f, 1f);

    public override void Setup(card c)
    {
        if (c.GetComponent<RaspberryCard>() == null) c.GameObject.AddComponent<RaspberryCard>();
        DrawColour(c, deck.this_deck?.random ?? new Random());
    }

    /// <summary>A raspberry of no colour set gets red or black.</summary>
    public static void DrawColour(card c, Random random)
    {
        if (c.raspberryColor == RaspberryColor.random)
            c.raspberryColor = random.Next(2) == 0 ? RaspberryColor.red : RaspberryColor.black;
    }

    public override void BeforeShow(card c) => c.GetComponent<RaspberryCard>()?.ResetRaspberryPosition();
}
