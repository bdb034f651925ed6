/*
 * Derives the far edges, centre and size from one corner and the extents.
 */
namespace Engine;

/// <summary>An axis-aligned rectangle: X, Y is the lower-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public System.Numerics.Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public System.Numerics.Vector2 Size => new(Width, Height);

    /// <summary>
    /// Far edges are excluded, so rectangles that meet at an edge never both contain a point.
    /// </summary>
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
}
