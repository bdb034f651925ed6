using System.Numerics;

namespace Engine;

/// <summary>A 2D shape in the object's x-y plane that taps and overlap queries find.</summary>
public abstract class Collider2D : Behaviour
{
    Vector2 offset;

    /// <summary>Centre of the shape in the object's local plane.</summary>
    public Vector2 Offset
    {
        get => offset;
        set => offset = value;
    }

    /// <summary>World z of the object; smaller lies on top.</summary>
    public float Z => Transform.Position.Z;

    /// <summary>Whether the shape comes within radius of a world x-y point.</summary>
    public abstract bool OverlapsCircle(Vector2 point, float radius);

    public bool OverlapsPoint(Vector2 point) => OverlapsCircle(point, 0f);

    protected internal override void OnCloned(Component template, CloneMap map) => offset = ((Collider2D)template).offset;
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public override bool OverlapsCircle(Vector2 point, float radius)
    {
        var c = Transform.TransformPoint(new Vector3(Offset, 0f));
        var s = Transform.LossyScale;
        float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        return Vector2.Distance(new Vector2(c.X, c.Y), point) <= r + radius;
    }

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        base.OnCloned(template, map);
        Radius = ((CircleCollider2D)template).Radius;
    }
}

/// <summary>A rectangle; turned or squeezed with its object, projected onto the x-y plane.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool OverlapsCircle(Vector2 point, float radius)
    {
        var m = Transform.LocalToWorld;
        Vector2 Corner(float x, float y)
        {
            var w = Vector3.Transform(new Vector3(Offset.X + x * Size.X / 2f, Offset.Y + y * Size.Y / 2f, 0f), m);
            return new Vector2(w.X, w.Y);
        }
        Span<Vector2> q = [Corner(-1, -1), Corner(1, -1), Corner(1, 1), Corner(-1, 1)];
        if (Inside(q, point)) return true;
        float best = float.MaxValue;
        for (int i = 0; i < 4; i++) best = MathF.Min(best, SegmentDistance(point, q[i], q[(i + 1) % 4]));
        return best <= radius;
    }

    static bool Inside(ReadOnlySpan<Vector2> q, Vector2 p)
    {
        // Same side of all four edges (either winding; a mirrored box winds the other way).
        int sign = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = q[i];
            var b = q[(i + 1) % 4];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            int s = cross > 1e-9f ? 1 : cross < -1e-9f ? -1 : 0;
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return sign != 0;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        base.OnCloned(template, map);
        Size = ((BoxCollider2D)template).Size;
    }
}

/// <summary>2D overlap queries over the active, enabled colliders.</summary>
public static class Physics2D
{
    static readonly List<Collider2D> colliders = new();

    internal static void Register(Collider2D c) => colliders.Add(c);
    internal static void Compact() => colliders.RemoveAll(c => c.tornDown || c.GameObject.tornDown);
    internal static void Reset() => colliders.Clear();

    /// <summary>Every collider that comes within radius of point, topmost (smallest z) first; equal z in creation order.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius)
    {
        var found = new List<Collider2D>();
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled && c.OverlapsCircle(point, radius)) found.Add(c);
        if (found.Count > 1)
        {
            var z = found.Select(c => c.Z).ToArray();
            var idx = Enumerable.Range(0, found.Count).OrderBy(i => z[i]).ThenBy(i => i).ToArray();
            return idx.Select(i => found[i]).ToArray();
        }
        return found.ToArray();
    }

    public static Collider2D[] OverlapPointAll(Vector2 point) => OverlapCircleAll(point, 0f);

    /// <summary>The topmost collider under a world point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point)
    {
        Collider2D? best = null;
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || !c.OverlapsPoint(point)) continue;
            if (best == null || c.Z < best.Z) best = c;
        }
        return best;
    }
}
