using System.Numerics;

namespace Engine;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite stretched over its rectangle, tinted by its colour. Sliced keeps the borders (texels, one texel per UI
/// unit) and stretches the middle; Filled shows FillAmount of the picture from FillOrigin (0 left or bottom, 1 right
/// or top; for Radial360 0 bottom, 1 right, 2 top, 3 left, turning FillClockwise). Without a sprite it is a plain
/// coloured rectangle.
/// </summary>
public sealed class Image : Graphic
{
    Sprite? sprite;
    ImageType type;
    Vector4 border;
    FillMethod fillMethod;
    int fillOrigin;
    float fillAmount = 1f;
    bool preserveAspect;

    public Sprite? Sprite
    {
        get => sprite;
        set { if (sprite != value) { sprite = value; Renderer.MarkDirty(); } }
    }

    /// <summary>Loads the sprite by content path (see Assets.LoadSprite).</summary>
    public string? SpritePath
    {
        get => sprite?.Name;
        set => Sprite = string.IsNullOrEmpty(value) ? null : Assets.LoadSprite(value);
    }

    public ImageType Type
    {
        get => type;
        set { if (type != value) { type = value; Renderer.MarkDirty(); } }
    }

    /// <summary>Slice borders in texels: left, bottom, right, top.</summary>
    public Vector4 Border
    {
        get => border;
        set { if (border != value) { border = Vector4.Max(value, Vector4.Zero); Renderer.MarkDirty(); } }
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set { if (fillMethod != value) { fillMethod = value; Renderer.MarkDirty(); } }
    }

    public int FillOrigin
    {
        get => fillOrigin;
        set { value = Math.Clamp(value, 0, 3); if (fillOrigin != value) { fillOrigin = value; Renderer.MarkDirty(); } }
    }

    bool fillClockwise = true;

    /// <summary>Which way a radial fill turns from its origin.</summary>
    public bool FillClockwise
    {
        get => fillClockwise;
        set { if (fillClockwise != value) { fillClockwise = value; Renderer.MarkDirty(); } }
    }

    /// <summary>0 to 1; only drawn as such when Type is Filled.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (fillAmount != value) { fillAmount = value; Renderer.MarkDirty(); }
        }
    }

    /// <summary>Fits the picture inside the rectangle at its own aspect (Simple and Filled).</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set { if (preserveAspect != value) { preserveAspect = value; Renderer.MarkDirty(); } }
    }

    /// <summary>The sprite's texel size (one texel per UI unit).</summary>
    public override Vector2 PreferredSize => sprite == null ? Vector2.Zero : new Vector2(sprite.Rect.Width, sprite.Rect.Height);

    /// <summary>Sizes the rectangle to the sprite's texels.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, sprite.Rect.Width);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, sprite.Rect.Height);
    }

    internal override void Populate(List<DrawItem> items, in UiContext ctx)
    {
        var c = DrawColor;
        if (c.A <= 0f) return;
        var tex = sprite?.Texture ?? Assets.WhiteTexture;
        if (tex == null) return;
        var src = sprite?.Rect ?? new Rect(0, 0, tex.Width, tex.Height);
        var r = RectTransform.Rect;
        var m = Matrix2D();
        var min = new Vector2(r.X, r.Y);
        var size = r.Size;
        if (preserveAspect && type != ImageType.Sliced && src.Width > 0 && src.Height > 0 && size.X > 0 && size.Y > 0)
        {
            float aspect = src.Width / src.Height;
            var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            min += (size - fitted) * RectTransform.Pivot;
            size = fitted;
        }
        switch (type)
        {
            case ImageType.Sliced when sprite != null && border != Vector4.Zero:
                AddSliced(items, ctx, m, tex, src, min, size, c);
                break;
            case ImageType.Filled:
                AddFilled(items, ctx, m, tex, src, min, size, c);
                break;
            default:
                AddQuad(items, ctx, m, tex, src, min, size, c);
                break;
        }
    }

    void AddFilled(List<DrawItem> items, in UiContext ctx, Matrix3x2 m, Texture tex, Rect src, Vector2 min, Vector2 size, Color c)
    {
        if (fillAmount <= 0f) return;
        float f = fillAmount;
        if (fillMethod == FillMethod.Radial360)
        {
            if (f >= 1f) AddQuad(items, ctx, m, tex, src, min, size, c);
            else AddRadial(items, ctx, m, tex, src, min, size, c, f);
            return;
        }
        int origin = Math.Min(fillOrigin, 1);
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = size.X * f, sw = src.Width * f;
            if (origin == 0) AddQuad(items, ctx, m, tex, src with { Width = sw }, min, size with { X = w }, c);
            else AddQuad(items, ctx, m, tex, src with { X = src.X + src.Width - sw, Width = sw }, min with { X = min.X + size.X - w }, size with { X = w }, c);
        }
        else
        {
            float h = size.Y * f, sh = src.Height * f;
            // Source rows run from the top: the bottom part of the picture is its last rows.
            if (origin == 0) AddQuad(items, ctx, m, tex, src with { Y = src.Y + src.Height - sh, Height = sh }, min, size with { Y = h }, c);
            else AddQuad(items, ctx, m, tex, src with { Height = sh }, min with { Y = min.Y + size.Y - h }, size with { Y = h }, c);
        }
    }

    /// <summary>A pie slice of the picture: a fan from the centre along the rectangle's edge, corners included.</summary>
    void AddRadial(List<DrawItem> items, in UiContext ctx, Matrix3x2 m, Texture tex, Rect src, Vector2 min, Vector2 size, Color c, float f)
    {
        var centre = min + size / 2f;
        var half = size / 2f;
        float start = fillOrigin switch { 0 => -MathF.PI / 2f, 1 => 0f, 2 => MathF.PI / 2f, _ => MathF.PI };
        float dir = fillClockwise ? -1f : 1f;
        float sweep = f * MathF.Tau;
        var angles = new List<float> { 0f };
        // Corners met on the way, as distances turned from the start.
        Span<float> corners = [MathF.Atan2(half.Y, half.X), MathF.Atan2(half.Y, -half.X), MathF.Atan2(-half.Y, -half.X), MathF.Atan2(-half.Y, half.X)];
        foreach (var corner in corners)
        {
            float d = (corner - start) * dir;
            d = ((d % MathF.Tau) + MathF.Tau) % MathF.Tau;
            if (d > 0f && d < sweep) angles.Add(d);
        }
        angles.Add(sweep);
        angles.Sort();
        var mesh = new Vector2[(angles.Count - 1) * 3];
        Vector2 Edge(float turned)
        {
            float a = start + dir * turned;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(d.Y);
            return centre + d * MathF.Min(tx, ty);
        }
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            mesh[i * 3] = centre;
            mesh[i * 3 + 1] = Edge(angles[i]);
            mesh[i * 3 + 2] = Edge(angles[i + 1]);
        }
        AddQuad(items, ctx, m, tex, src, min, size, c);
        var item = items[^1];
        item.Mesh = mesh;
        items[^1] = item;
    }

    void AddSliced(List<DrawItem> items, in UiContext ctx, Matrix3x2 m, Texture tex, Rect src, Vector2 min, Vector2 size, Color c)
    {
        float l = MathF.Min(border.X, src.Width), b = MathF.Min(border.Y, src.Height);
        float rr = MathF.Min(border.Z, src.Width - l), t = MathF.Min(border.W, src.Height - b);
        // Borders shrink together when the rectangle is smaller than they are.
        float k = 1f;
        if (l + rr > size.X && l + rr > 0) k = MathF.Min(k, size.X / (l + rr));
        if (b + t > size.Y && b + t > 0) k = MathF.Min(k, size.Y / (b + t));
        Span<float> xs = [min.X, min.X + l * k, min.X + size.X - rr * k, min.X + size.X];
        Span<float> ys = [min.Y, min.Y + b * k, min.Y + size.Y - t * k, min.Y + size.Y];
        Span<float> us = [src.X, src.X + l, src.X + src.Width - rr, src.X + src.Width];
        // Texel rows from the top: local bottom is the last rows.
        Span<float> vs = [src.Y + src.Height, src.Y + src.Height - b, src.Y + t, src.Y];
        for (int iy = 0; iy < 3; iy++)
        for (int ix = 0; ix < 3; ix++)
        {
            var qMin = new Vector2(xs[ix], ys[iy]);
            var qSize = new Vector2(xs[ix + 1] - xs[ix], ys[iy + 1] - ys[iy]);
            var s = new Rect(us[ix], vs[iy + 1], us[ix + 1] - us[ix], vs[iy] - vs[iy + 1]);
            if (s.Width <= 0 || s.Height <= 0) continue;
            AddQuad(items, ctx, m, tex, s, qMin, qSize, c);
        }
    }

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        base.OnCloned(template, map);
        var t = (Image)template;
        sprite = t.sprite;
        type = t.type;
        border = t.border;
        fillMethod = t.fillMethod;
        fillOrigin = t.fillOrigin;
        fillClockwise = t.fillClockwise;
        fillAmount = t.fillAmount;
        preserveAspect = t.preserveAspect;
    }
}
