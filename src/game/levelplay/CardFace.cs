using System.Numerics;
using Engine;

namespace Game.LevelPlay;

/// <summary>
/// Shows a card's face or back by how the card is turned: turned past 90° about its own y axis, the back
/// is what faces the viewer.
/// </summary>
public sealed class CardFace : Behaviour
{
    public SpriteRenderer? Renderer;
    public Sprite? Face;
    public Sprite? Back;

    public bool ShowsFace { get; private set; } = true;

    protected override void Awake() => Renderer ??= GetComponent<SpriteRenderer>();

    protected override void LateUpdate() => Refresh();

    public void Set(Sprite? face, Sprite? back)
    {
        Face = face;
        Back = back;
        Refresh();
    }

    public void Refresh()
    {
        if (Renderer == null) return;
        var m = Transform.LocalToWorld;
        // A mirrored 2D image means the card shows its other side.
        bool front = m.M11 * m.M22 - m.M12 * m.M21 >= 0f;
        ShowsFace = front;
        var want = front ? Face : Back;
        if (Renderer.Sprite != want) Renderer.Sprite = want;
        if (Renderer.FlipX != !front) Renderer.FlipX = !front;
    }

    /// <summary>Whether a rotation shows the front of a card.</summary>
    public static bool IsFront(Quaternion rotation)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        var y = Vector3.Transform(Vector3.UnitY, rotation);
        return x.X * y.Y - x.Y * y.X >= 0f;
    }
}
