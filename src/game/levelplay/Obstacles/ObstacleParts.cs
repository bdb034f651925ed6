#pragma warning disable CS8981 // the card-game core keeps its lower-case names
using System.Numerics;
using Engine;
using Game.LevelPlay.Rules;

namespace Game.LevelPlay.Obstacles;

/// <summary>
/// The padlock objects of a board card, made the first time the card carries an obstacle: the padlock picture, its
/// counter, the bomb's plate and the chocolate's ring, on an object that stays upright over the card's face.
/// </summary>
public static class ObstacleParts
{
    /// <summary>Obstacle icons are about 100 px; at this density they cover the middle of a 0.5-wide card.</summary>
    public const float IconPixelsPerUnit = 340f;
    public static readonly Vector3 BombScale = Vector3.One;

    // Nearer than the card's face, farther than the next layer of cards (0.05 away).
    const float PadlockZ = -0.004f, TextZ = -0.006f;

    public static void Ensure(card c)
    {
        if (c.padlock != null) return;
        var root = new GameObject("Padlock", c.Transform);
        root.Transform.LocalPosition = new Vector3(0, 0, PadlockZ);
        root.AddComponent<PadlockFollower>();
        c.padlock = root.Transform;

        c.padlock_front = Renderer(root.Transform, "Padlock front");
        c.padlock_back = Renderer(root.Transform, "Padlock back");
        c.padlockBomb = c.padlock_front;

        var canvas = new GameObject("Padlock canvas", root.Transform);
        canvas.Transform.LocalPosition = new Vector3(0.08f, -0.15f, TextZ - PadlockZ + 0.001f);
        var plate = canvas.AddComponent<SpriteRenderer>();
        plate.Sprite = Assets.LoadSprite("Textures/UI/circle", 256f / 0.19f);
        plate.Color = new Color(0.85f, 0.15f, 0.15f);
        c.padlockTimeBase = plate;
        canvas.SetActive(false);
        c.padlockCanvas = canvas;

        c.padlock_front_text = Text(root.Transform, "Padlock text");
        c.padlock_back_text = Text(root.Transform, "Padlock back text");
        if (c.padlock_model_selected == PadlockModel.chocolate && c.GetComponent<ChocolateCard>() == null)
            ChocolateCard.Attach(c);
    }

    /// <summary>Where the picture and the counter sit for a kind, in card units (a card is 0.5 × 0.7).</summary>
    public static void Place(card c, PadlockModel kind)
    {
        if (c.padlock_front == null || c.padlock_front_text == null) return;
        var front = c.padlock_front.Transform;
        var of = ObstacleKinds.Of(kind);
        front.LocalScale = of.PictureScale;
        front.LocalPosition = of.PictureOffset;
        var text = c.padlock_front_text;
        if (of.CounterOnCanvas)
        {
            text.Transform.SetParent(c.padlockCanvas!.Transform, false);
            text.Transform.LocalPosition = new Vector3(0f, -0.005f, -0.001f);
            text.FontSize = 0.13f;
        }
        else
        {
            text.Transform.SetParent(c.padlock, false);
            text.Transform.LocalPosition = new Vector3(0f, -0.015f, TextZ - PadlockZ);
            text.FontSize = 0.22f;
        }
    }

    public static Vector3 ScaleOf(PadlockModel kind) => ObstacleKinds.Of(kind).PictureScale;

    static SpriteRenderer Renderer(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Enabled = false;
        return sr;
    }

    static WorldText Text(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0, 0, TextZ - PadlockZ);
        var t = go.AddComponent<WorldText>();
        t.FontSize = 0.22f;
        t.Color = Color.White;
        t.OutlineWidth = 0.02f;
        t.OutlineColor = new Color(0f, 0f, 0f, 0.85f);
        t.Enabled = false;
        return t;
    }
}

/// <summary>Keeps the padlock upright over the card's face, also while the card lies turned over (a rainbow shows on
/// the back), turning with the card about the view axis only.</summary>
public sealed class PadlockFollower : Behaviour
{
    const float Lift = 0.004f;

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        var card = Transform.Parent;
        if (card == null) return;
        // A turn about the card's own y axis leaves that axis alone, so it gives the turn about the view axis.
        var up = Vector3.Transform(Vector3.UnitY, card.Rotation);
        float angle = MathF.Atan2(-up.X, up.Y) * (180f / MathF.PI);
        var rot = Rotation.Euler(0, 0, angle);
        var pos = card.Position with { Z = card.Position.Z - Lift };
        if (Rotation.Angle(Transform.Rotation, rot) > 0.01f) Transform.Rotation = rot;
        if (Vector3.DistanceSquared(Transform.Position, pos) > 1e-12f) Transform.Position = pos;
    }
}
