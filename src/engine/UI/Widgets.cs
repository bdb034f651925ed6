using System.Numerics;

namespace Engine;

/// <summary>
/// Clips its object's graphics and everything below it to the ellipse inscribed in its rectangle (a circle for a
/// square one); animate the rectangle's size to open or close a circle transition. Taps outside the ellipse do not
/// reach what it clips.
/// </summary>
public sealed class CircleMask : Behaviour
{
    protected internal override void OnEnable() => Renderer.MarkDirty();
    protected internal override void OnDisable() => Renderer.MarkDirty();

    /// <summary>Radius in UI units (half the rectangle's width); setting it sizes the rectangle to a square.</summary>
    public float Radius
    {
        get => RectTransform.Of(GameObject).Width / 2f;
        set
        {
            var rt = RectTransform.Of(GameObject);
            float d = MathF.Max(0f, value * 2f);
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, d);
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, d);
        }
    }

    /// <summary>Centre and radii in screen pixels (world units for a world-space canvas).</summary>
    internal Vector4 ScreenEllipse(bool screenSpace)
    {
        var rt = RectTransform.Of(GameObject);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
        var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
        var c = (min + max) / 2f;
        var r = (max - min) / 2f;
        // A zero radius would mean "no clip": keep a closed mask closed.
        return new Vector4(c.X, c.Y, MathF.Max(r.X, 1e-4f), MathF.Max(r.Y, 1e-4f));
    }

    internal bool Contains(Vector2 screenPoint)
    {
        var rt = RectTransform.Of(GameObject);
        if (!rt.ScreenPointToLocal(screenPoint, out var local)) return false;
        var r = rt.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        var d = (local - r.Center) / (r.Size / 2f);
        return d.LengthSquared() <= 1f;
    }
}

/// <summary>Turns its object about the screen's axis without end (a waiting indicator).</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>Degrees per second, counter-clockwise when positive.</summary>
    public float Speed { get; set; } = -360f;

    protected internal override void Update()
    {
        if (Speed == 0f) return;
        Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Z = (Transform.LocalEulerAngles.Z + Speed * Time.UnscaledDeltaTime) % 360f };
    }

    protected internal override void OnCloned(Component template, CloneMap map) => Speed = ((Spinner)template).Speed;
}

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>Keeps its rectangle at a width-to-height ratio, by its own width or height or inside or around its parent.</summary>
public sealed class AspectRatioFitter : Behaviour
{
    AspectMode mode;
    float aspectRatio = 1f;

    public AspectMode Mode
    {
        get => mode;
        set { mode = value; Apply(); }
    }

    /// <summary>Width over height.</summary>
    public float AspectRatio
    {
        get => aspectRatio;
        set { aspectRatio = float.IsFinite(value) && value > 0.001f ? value : 1f; Apply(); }
    }

    protected internal override void OnEnable() => Apply();

    internal void Apply()
    {
        if (!IsActiveAndEnabled || mode == AspectMode.None) return;
        var rt = RectTransform.Of(GameObject);
        switch (mode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rt.Width / aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rt.Height * aspectRatio);
                break;
            default:
                var parent = rt.ParentRect;
                if (parent == null) return;
                var ps = parent.Size;
                if (ps.X <= 0f || ps.Y <= 0f) return;
                bool widthLimits = ps.X / ps.Y < aspectRatio;
                if (mode == AspectMode.EnvelopeParent) widthLimits = !widthLimits;
                var size = widthLimits ? new Vector2(ps.X, ps.X / aspectRatio) : new Vector2(ps.Y * aspectRatio, ps.Y);
                rt.SetAnchors(Vector2.Zero, Vector2.One);
                rt.AnchoredPosition = Vector2.Zero;
                rt.SizeDelta = size - ps;
                break;
        }
    }

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        var t = (AspectRatioFitter)template;
        mode = t.mode;
        aspectRatio = t.aspectRatio;
    }
}
