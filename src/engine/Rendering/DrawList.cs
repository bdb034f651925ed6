using System.Numerics;

namespace Engine;

public enum DrawKind { Sprite, Text }

public enum TextAlign { Left, Center, Right }

/// <summary>
/// One thing to draw. Transform maps the item's local plane (world units, origin at the pivot) into the world's
/// x-y plane; for screen-space items (ScreenSpace set) into screen pixels, origin lower-left, y up.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Matrix3x2 Transform;
    /// <summary>World z; farther (greater) draws first at equal sorting order.</summary>
    public float Depth;
    public int SortingOrder;
    public bool ScreenSpace;
    public Color Color;
    // Sprite
    public Texture? Texture;
    /// <summary>Texels of the texture, from its top-left corner.</summary>
    public Rect Source;
    /// <summary>The quad in local units: from Offset to Offset + Size.</summary>
    public Vector2 Offset;
    public Vector2 Size;
    /// <summary>When set, only these triangles (local points, three per triangle) of the quad are drawn, textured as the quad would be.</summary>
    public Vector2[]? Mesh;
    // Text
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    /// <summary>Null: the host's default font.</summary>
    public Font? Font;
    /// <summary>Outline around the glyphs, in the same units as FontSize; 0 for none.</summary>
    public float OutlineWidth;
    public Color OutlineColor;
    /// <summary>Only the part inside this ellipse shows: centre x, y and radii x, y in screen pixels; zero radii for no clip.</summary>
    public Vector4 Clip;
    internal long Order;
}

/// <summary>A frame's draw items in drawing order, with the view to draw them through.</summary>
public sealed class DrawList
{
    public readonly List<DrawItem> Items = new();
    public Vector2 CameraPosition;
    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize = 5f;
    public Color Background = Color.Black;
    public int ScreenWidth;
    public int ScreenHeight;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => ScreenHeight / (2f * OrthographicSize);

    /// <summary>A world x-y point in screen pixels from the top-left, y down (the window's own coordinates).</summary>
    public Vector2 WorldToWindow(Vector2 world)
    {
        float ppu = PixelsPerUnit;
        return new Vector2((world.X - CameraPosition.X) * ppu + ScreenWidth / 2f,
            ScreenHeight / 2f - (world.Y - CameraPosition.Y) * ppu);
    }

    public Vector2 ScreenToWindow(Vector2 screen) => new(screen.X, ScreenHeight - screen.Y);
}

/// <summary>A component that contributes draw items.</summary>
public interface IDrawable
{
    void Gather(List<DrawItem> items);
}

/// <summary>Anything with a colour that fades can act on.</summary>
public interface IColored
{
    Color Color { get; set; }
}
