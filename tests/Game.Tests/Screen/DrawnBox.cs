using System.Numerics;
using Engine;

namespace Game.Tests.Screen;

/// <summary>A rectangle of the world's x-y plane, as far as a thing is drawn there.</summary>
public readonly record struct DrawnBox(float MinX, float MinY, float MaxX, float MaxY)
{
    public bool Intersects(DrawnBox o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;

    public DrawnBox Union(DrawnBox o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    public override string ToString() => $"({MinX:0.#}, {MinY:0.#})-({MaxX:0.#}, {MaxY:0.#})";

    /// <summary>What the active pictures and texts of an object and its children draw this frame; null for nothing.</summary>
    public static DrawnBox? Of(GameObject go)
    {
        DrawnBox? all = null;
        void Add(DrawnBox b) => all = all?.Union(b) ?? b;
        var items = new List<DrawItem>();
        var corners = new Vector3[4];
        foreach (var c in go.GetComponentsInChildren<Component>(false))
        {
            if (c is Behaviour { IsActiveAndEnabled: false }) continue;
            if (c is Graphic g)
            {
                // A widget of a canvas: its rectangle.
                if (g.Color.A <= 0f) continue;
                g.RectTransform.GetWorldCorners(corners);
                Add(Around(corners.Select(p => new Vector2(p.X, p.Y))));
            }
            else if (c is IDrawable d and not Canvas)
            {
                items.Clear();
                d.Gather(items);
                foreach (var i in items) Add(Of(i));
            }
        }
        return all;
    }

    /// <summary>The quad of a picture, or the line box of a text (its height the font size).</summary>
    public static DrawnBox Of(DrawItem i)
    {
        Vector2 min, max;
        if (i.Kind == DrawKind.Sprite)
        {
            min = i.Offset;
            max = i.Offset + i.Size;
        }
        else
        {
            float w = Assets.Device.MeasureText(i.Text ?? "", i.FontSize, i.Font).X;
            float left = i.Align switch { TextAlign.Left => 0f, TextAlign.Center => -w / 2f, _ => -w };
            min = new Vector2(left, -i.FontSize / 2f);
            max = new Vector2(left + w, i.FontSize / 2f);
        }
        var m = i.Transform;
        return Around(new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) }.Select(p => Vector2.Transform(p, m)));
    }

    static DrawnBox Around(IEnumerable<Vector2> points)
    {
        var p = points.ToArray();
        return new DrawnBox(p.Min(q => q.X), p.Min(q => q.Y), p.Max(q => q.X), p.Max(q => q.Y));
    }
}
