/*
 * Turns sprites and text placed in the world into draw items. Both components keep their look in
 * private fields; a setter that sees a different value stores it and calls Renderer.MarkDirty.
 * When Renderer gathers a frame, IDrawable.Gather adds at most one item, built from the current
 * fields and the object's LocalToWorld matrix. Nothing is added without a sprite or text, or when
 * the colour's alpha is 0 or less.
 */
using System.Numerics;

namespace Engine;

/// <summary>Draws a sprite at its object's pose, tinted by Color.</summary>
public sealed class SpriteRenderer : Behaviour, IDrawable, IColored
{
    Sprite? sprite;
    Color color = Color.White;
    int sortingOrder;
    bool flipX, flipY;

    public Sprite? Sprite
    {
        get => sprite;
        set { if (sprite != value) { sprite = value; Renderer.MarkDirty(); } }
    }

    /// <summary>Loads the sprite by content path (see Assets.LoadSprite).</summary>
    public string? SpritePath
    {
        // Reads back the name of the sprite's texture, which need not be the path that was
        // assigned.
        get => sprite?.Name;
        set => Sprite = value == null ? null : Assets.LoadSprite(value);
    }

    public Color Color
    {
        get => color;
        set { if (color != value) { color = value; Renderer.MarkDirty(); } }
    }

    /// <summary>Higher orders draw over lower ones, whatever their depth.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set { if (sortingOrder != value) { sortingOrder = value; Renderer.MarkDirty(); } }
    }

    public bool FlipX
    {
        get => flipX;
        set { if (flipX != value) { flipX = value; Renderer.MarkDirty(); } }
    }

    public bool FlipY
    {
        get => flipY;
        set { if (flipY != value) { flipY = value; Renderer.MarkDirty(); } }
    }

    /// <summary>World-space extent of the sprite in its local plane (before the object's scale).</summary>
    public Vector2 Size => sprite?.Size ?? Vector2.Zero;

    void IDrawable.Gather(List<DrawItem> items)
    {
        if (sprite == null || color.A <= 0f) return;
        // Only the x-y part of this matrix goes into the item's Transform; its z translation, M43,
        // becomes Depth, which orders items of equal SortingOrder.
        var m = Transform.LocalToWorld;
        var size = sprite.Size;
        // Pivot is a fraction of the size, so this shift puts the pivot on the object's origin: a
        // 2 by 1 sprite with pivot (0.5, 0.5) gets offset (-1, -0.5).
        var offset = -sprite.Pivot * size;
        var src = sprite.Rect;
        // A flip reads the same texels backwards: X 10 with Width 32 becomes X 42 with Width -32.
        // Offset stays as it is, so the picture mirrors about the middle of its rectangle, not
        // about the pivot.
        if (flipX) src = src with { X = src.X + src.Width, Width = -src.Width };
        if (flipY) src = src with { Y = src.Y + src.Height, Height = -src.Height };
        items.Add(new DrawItem
        {
            Kind = DrawKind.Sprite,
            Transform = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42),
            Depth = m.M43,
            SortingOrder = sortingOrder,
            Color = color,
            Texture = sprite.Texture,
            Source = src,
            Offset = offset,
            Size = size,
        });
    }

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        var t = (SpriteRenderer)template;
        // Only the reference is copied, so clone and template share one Sprite object.
        sprite = t.sprite;
        color = t.color;
        sortingOrder = t.sortingOrder;
        flipX = t.flipX;
        flipY = t.flipY;
    }
}

/// <summary>A line (or lines) of text in the world, centred on its object by default.</summary>
public sealed class WorldText : Behaviour, IDrawable, IColored
{
    string text = "";
    Color color = Color.White;
    float fontSize = 0.5f;
    int sortingOrder;
    TextAlign align = TextAlign.Center;
    string fontPath = Assets.DefaultFontPath;
    Font? font;
    /// <summary>
    /// True once a load was tried for the current fontPath, even if it gave null.
    /// </summary>
    bool fontLoaded;
    float outlineWidth;
    Color outlineColor = Color.Black;

    /// <summary>Content path of the font; the default font when unset.</summary>
    public string FontPath
    {
        get => fontPath;
        set
        {
            // Null and empty become the default path before the comparison, so clearing a font
            // that is already the default changes nothing.
            value = string.IsNullOrEmpty(value) ? Assets.DefaultFontPath : value;
            if (fontPath == value) return;
            fontPath = value;
            // Makes LoadedFont load again when the text is next gathered; the setter itself loads
            // nothing.
            fontLoaded = false;
            Renderer.MarkDirty();
        }
    }

    /// <summary>Outline thickness in world units; 0 for none.</summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        // The comparison sees the value before it is clamped; -1 is then stored as 0.
        set { if (outlineWidth != value) { outlineWidth = MathF.Max(0f, value); Renderer.MarkDirty(); } }
    }

    public Color OutlineColor
    {
        get => outlineColor;
        set { if (outlineColor != value) { outlineColor = value; Renderer.MarkDirty(); } }
    }

    Font? LoadedFont
    {
        get
        {
            if (!fontLoaded)
            {
                // Set before the call, so a load that returns null or throws is not repeated every
                // frame; changing FontPath allows another try.
                fontLoaded = true;
                font = Assets.LoadFont(fontPath);
            }
            return font;
        }
    }

    public string Text
    {
        get => text;
        // Null is stored as an empty string, so Gather can read text.Length without a null check.
        set { value ??= ""; if (text != value) { text = value; Renderer.MarkDirty(); } }
    }

    public Color Color
    {
        get => color;
        set { if (color != value) { color = value; Renderer.MarkDirty(); } }
    }

    /// <summary>Line height in world units.</summary>
    public float FontSize
    {
        get => fontSize;
        set { if (fontSize != value) { fontSize = value; Renderer.MarkDirty(); } }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set { if (sortingOrder != value) { sortingOrder = value; Renderer.MarkDirty(); } }
    }

    public TextAlign Align
    {
        get => align;
        set { if (align != value) { align = value; Renderer.MarkDirty(); } }
    }

    void IDrawable.Gather(List<DrawItem> items)
    {
        if (text.Length == 0 || color.A <= 0f) return;
        var m = Transform.LocalToWorld;
        // The outline's alpha is multiplied by the text's so that both fade together: 0.8 with a
        // text alpha of 0.5 gives 0.4.
        items.Add(new DrawItem
        {
            Kind = DrawKind.Text,
            Transform = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42),
            Depth = m.M43,
            SortingOrder = sortingOrder,
            Color = color,
            Text = text,
            FontSize = fontSize,
            Align = align,
            Font = LoadedFont,
            OutlineWidth = outlineWidth,
            OutlineColor = outlineColor with { A = outlineColor.A * color.A },
        });
    }

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        var t = (WorldText)template;
        text = t.text;
        color = t.color;
        fontSize = t.fontSize;
        sortingOrder = t.sortingOrder;
        align = t.align;
        // The loaded font and its flag are not copied, so a new clone loads from this path when it
        // is first gathered.
        fontPath = t.fontPath;
        outlineWidth = t.outlineWidth;
        outlineColor = t.outlineColor;
    }
}
