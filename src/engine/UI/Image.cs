using System.Numerics;

namespace Engine;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A sprite stretched over its rectangle, tinted by its colour. Sliced keeps the borders (texels, one texel per UI
/// unit) and stretches the middle; Filled shows FillAmount of the picture from FillOrigin (0 left or bottom, 1 right
/// or top). Without a sprite it is a plain coloured rectangle.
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
        set { value = value != 0 ? 1 : 0; if (fillOrigin != value) { fillOrigin = value; Renderer.MarkDirty(); } }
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
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = size.X * f, sw = src.Width * f;
            if (fillOrigin == 0) AddQuad(items, ctx, m, tex, src with { Width = sw }, min, size with { X = w }, c);
            else AddQuad(items, ctx, m, tex, src with { X = src.X + src.Width - sw, Width = sw }, min with { X = min.X + size.X - w }, size with { X = w }, c);
        }
        else
        {
            float h = size.Y * f, sh = src.Height * f;
            // Source rows run from the top: the bottom part of the picture is its last rows.
            if (fillOrigin == 0) AddQuad(items, ctx, m, tex, src with { Y = src.Y + src.Height - sh, Height = sh }, min, size with { Y = h }, c);
            else AddQuad(items, ctx, m, tex, src with { Height = sh }, min with { Y = min.Y + size.Y - h }, size with { Y = h }, c);
        }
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
        fillAmount = t.fillAmount;
        preserveAspect = t.preserveAspect;
    }
}
