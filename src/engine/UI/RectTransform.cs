using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned box: centre and size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - Size / 2f;
    public Vector3 Max => Center + Size / 2f;
    public Vector3 Extents => Size / 2f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2f, max - min);

    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

/// <summary>
/// A UI rectangle placed in its parent's rectangle by anchors (fractions of the parent), a pivot (fraction of its
/// own size), a size delta (its size minus the anchors' span) and an anchored position (pivot from the anchor
/// point). It drives the x and y of its object's local position; moving the object directly moves the anchored
/// position with it. Rotation and scale stay on the transform. Units are UI units (the overlay canvas is 800 wide).
/// </summary>
public sealed class RectTransform : Component
{
    public enum Edge { Left, Right, Top, Bottom }
    public enum Axis { Horizontal, Vertical }

    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    Vector2 sizeDelta = new(100f, 100f), anchoredPosition;
    Vector2 written;
    Transform? writtenParent;
    bool hasWritten;

    /// <summary>The parent's RectTransform, or null for a root or a child of a plain object.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    public Vector2 AnchorMin { get => anchorMin; set { if (value != anchorMin) { Sync(); anchorMin = value; Changed(true); } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (value != anchorMax) { Sync(); anchorMax = value; Changed(true); } } }
    public Vector2 Pivot { get => pivot; set { if (value != pivot) { Sync(); pivot = value; Changed(true); } } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (value != sizeDelta) { Sync(); sizeDelta = value; Changed(true); } } }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return anchoredPosition; }
        set { Sync(); if (value != anchoredPosition) { anchoredPosition = value; Changed(false); } }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return anchoredPosition - sizeDelta * pivot; }
        set
        {
            var change = value - OffsetMin;
            if (change == Vector2.Zero) return;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
            Changed(true);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return anchoredPosition + sizeDelta * (Vector2.One - pivot); }
        set
        {
            var change = value - OffsetMax;
            if (change == Vector2.Zero) return;
            sizeDelta += change;
            anchoredPosition += change * pivot;
            Changed(true);
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            var p = ParentRect;
            if (p == null) return sizeDelta;
            var ps = p.Size;
            return ps * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Z rotation in degrees (counter-clockwise), on the object's transform.</summary>
    public float Rotation
    {
        get => Transform.LocalEulerAngles.Z;
        set => Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Z = value };
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>Sets both anchors at once (one layout pass instead of two).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (min == anchorMin && max == anchorMax) return;
        Sync();
        anchorMin = min;
        anchorMax = max;
        Changed(true);
    }

    /// <summary>Stretches over the whole parent, with the given insets (left, bottom) and (right, top).</summary>
    public void Stretch(Vector2 insetMin = default, Vector2 insetMax = default)
    {
        Sync();
        var size = -(insetMin + insetMax);
        var pos = insetMin * (Vector2.One - pivot) - insetMax * pivot;
        if (anchorMin == Vector2.Zero && anchorMax == Vector2.One && sizeDelta == size && anchoredPosition == pos) return;
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = size;
        anchoredPosition = pos;
        Changed(true);
    }

    /// <summary>Gives the rectangle a size along one axis, keeping its anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = ParentRect?.Size ?? Vector2.Zero;
        var d = sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - ps.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - ps.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Anchors one edge to the parent's, inset by inset, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Sync();
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float a = end ? 1f : 0f;
        float pos = end ? -inset - size * (1f - Get(pivot, axis)) : inset + size * Get(pivot, axis);
        var newMin = Set(anchorMin, axis, a);
        var newMax = Set(anchorMax, axis, a);
        var newSize = Set(sizeDelta, axis, size);
        var newPos = Set(anchoredPosition, axis, pos);
        if (newMin == anchorMin && newMax == anchorMax && newSize == sizeDelta && newPos == anchoredPosition) return;
        anchorMin = newMin;
        anchorMax = newMax;
        sizeDelta = newSize;
        anchoredPosition = newPos;
        Changed(true);
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4)
        {
            Log.Error("GetWorldCorners needs an array of four");
            return;
        }
        GetLocalCorners(corners);
        var m = Transform.LocalToWorld;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>The canvas this rectangle lies on (the nearest up the chain), or null.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Where the x-y plane of the object lies under a screen point, in local units; false when the plane is edge-on.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        var world = ScreenToWorldOnCanvas(Canvas, screenPoint);
        var m = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        // Intersect the view ray (along z) with the object's plane.
        var origin = Vector3.Transform(new Vector3(world.X, world.Y, 0), inv);
        var dir = Vector3.TransformNormal(Vector3.UnitZ, inv);
        if (MathF.Abs(dir.Z) < 1e-6f)
        {
            if (MathF.Abs(origin.Z) > 1e-4f) return false;
            local = new Vector2(origin.X, origin.Y);
            return true;
        }
        var p = origin - dir * (origin.Z / dir.Z);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a screen point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!ScreenPointToLocal(screenPoint, out var local)) return false;
        var r = Rect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }

    /// <summary>A local point in screen pixels (lower-left origin).</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        var w = Transform.TransformPoint(new Vector3(local, 0));
        var canvas = Canvas;
        if (canvas != null && canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay) return new Vector2(w.X, w.Y);
        var cam = Camera.Main;
        if (cam == null) return new Vector2(w.X, w.Y);
        var s = cam.WorldToScreenPoint(w);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The box around another rectangle's corners in this rectangle's local space.</summary>
    public Bounds BoundsOf(RectTransform other)
    {
        var corners = new Vector3[4];
        other.GetWorldCorners(corners);
        var inv = Transform.WorldToLocal;
        var first = Vector3.Transform(corners[0], inv);
        var b = new Bounds(first, Vector3.Zero);
        for (int i = 1; i < 4; i++) b = b.Encapsulate(Vector3.Transform(corners[i], inv));
        return b;
    }

    static Vector2 ScreenToWorldOnCanvas(Canvas? canvas, Vector2 screenPoint)
    {
        if (canvas != null && canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay) return screenPoint;
        var cam = Camera.Main;
        if (cam == null) return screenPoint;
        var w = cam.ScreenToWorldPoint(screenPoint);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Where the pivot sits in the parent's local plane for the current anchors and a zero anchored position.</summary>
    Vector2 AnchorReference(RectTransform parent)
    {
        var pr = parent.Rect;
        var min = new Vector2(pr.X, pr.Y) + anchorMin * pr.Size;
        var max = new Vector2(pr.X, pr.Y) + anchorMax * pr.Size;
        return min + (max - min) * pivot;
    }

    /// <summary>Takes in a direct move of the object (its local x, y changed since this rectangle placed it).</summary>
    void Sync()
    {
        if (!IsAttached || !hasWritten) return;
        var p = ParentRect;
        if (p == null) return;
        var lp = Transform.LocalPosition;
        if (lp.X == written.X && lp.Y == written.Y)
        {
            // Reparented keeping the local pose: the anchored position stays.
            writtenParent = Transform.Parent;
            return;
        }
        anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(p);
        written = new Vector2(lp.X, lp.Y);
        writtenParent = Transform.Parent;
    }

    void Changed(bool sizeMayChange)
    {
        Apply();
        Renderer.MarkDirty();
    }

    /// <summary>Places the object from the anchors, then its children (their anchors depend on this size).</summary>
    internal void Apply()
    {
        if (!IsAttached) return;
        var p = ParentRect;
        if (p != null)
        {
            Sync();
            var pos = AnchorReference(p) + anchoredPosition;
            var lp = Transform.LocalPosition;
            if (lp.X != pos.X || lp.Y != pos.Y) Transform.LocalPosition = new Vector3(pos.X, pos.Y, lp.Z);
            written = pos;
            writtenParent = Transform.Parent;
            hasWritten = true;
        }
        foreach (var c in Transform.children)
        {
            var rt = c.GameObject.GetComponent<RectTransform>();
            rt?.Apply();
        }
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    /// <summary>The object's RectTransform, added (at the default size) when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>A new UI object under parent with a RectTransform.</summary>
    public static RectTransform Create(string name, RectTransform? parent)
    {
        var go = new GameObject(name, parent?.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.Apply();
        return rt;
    }

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        var t = (RectTransform)template;
        anchorMin = t.anchorMin;
        anchorMax = t.anchorMax;
        pivot = t.pivot;
        sizeDelta = t.sizeDelta;
        t.Sync();
        anchoredPosition = t.anchoredPosition;
        // The clone starts at the template's local pose; a later direct move of it is taken in like any other.
        written = t.written;
        hasWritten = t.hasWritten;
        writtenParent = null;
    }
}
