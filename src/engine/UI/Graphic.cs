using System.Numerics;

namespace Engine;

/// <summary>A drawn UI widget: a colour (its alpha fades), whether it takes taps, and its quads.</summary>
public abstract class Graphic : Behaviour, IColored
{
    Color color = Color.White;
    Color tint = Color.White;
    bool raycastTarget = true;
    RectTransform? rect;

    public Color Color
    {
        get => color;
        set { if (color != value) { color = value; Renderer.MarkDirty(); } }
    }

    /// <summary>Multiplies Color; buttons use it for their pressed and disabled looks.</summary>
    public Color Tint
    {
        get => tint;
        set { if (tint != value) { tint = value; Renderer.MarkDirty(); } }
    }

    public float Alpha
    {
        get => color.A;
        set => Color = color.WithAlpha(value);
    }

    /// <summary>Whether presses stop at this widget (even when fully transparent).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    public RectTransform RectTransform => rect != null && !rect.IsDestroyed ? rect : rect = RectTransform.Of(GameObject);

    /// <summary>The size it would like in a layout (its picture or its text).</summary>
    public virtual Vector2 PreferredSize => Vector2.Zero;

    protected Color DrawColor => color * tint;

    protected internal override void Awake() => _ = RectTransform;
    protected internal override void OnEnable() => Renderer.MarkDirty();
    protected internal override void OnDisable() => Renderer.MarkDirty();

    internal abstract void Populate(List<DrawItem> items, in UiContext ctx);

    internal Matrix3x2 Matrix2D()
    {
        var m = Transform.LocalToWorld;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    /// <summary>Adds one textured quad: local min and size, source texels from the texture's top-left.</summary>
    internal static void AddQuad(List<DrawItem> items, in UiContext ctx, Matrix3x2 m, Texture tex, Rect source, Vector2 min, Vector2 size, Color c)
    {
        if (size.X <= 0f || size.Y <= 0f) return;
        items.Add(new DrawItem
        {
            Kind = DrawKind.Sprite,
            Transform = m,
            Depth = ctx.Depth,
            SortingOrder = ctx.SortingOrder,
            ScreenSpace = ctx.ScreenSpace,
            Color = c,
            Texture = tex,
            Source = source,
            Offset = min,
            Size = size,
            Clip = ctx.Clip,
        });
    }

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        var t = (Graphic)template;
        color = t.color;
        tint = t.tint;
        raycastTarget = t.raycastTarget;
    }
}
