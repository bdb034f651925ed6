/*
 * Works out sizes and positions for UI rectangles and writes them into their RectTransforms.
 * UiLayout walks the tree from a root: on an active object the fitters size the rectangle, then a
 * layout group places its children, then the walk goes into those children. Size requests run the
 * other way: LayoutUtility reads a LayoutElement first, then a group's Preferred, which may ask
 * the same of its own children, then the graphics. No result is cached here between passes, so a
 * changed setting shows once the pass runs again, from the canvas or from
 * ForceRebuildLayoutImmediate.
 */
using System.Numerics;

namespace Engine;

/// <summary>Sizes a widget asks of the layout group it sits in; negative values are unset.</summary>
public sealed class LayoutElement : Behaviour
{
    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float FlexibleWidth { get; set; } = -1f;
    public float FlexibleHeight { get; set; } = -1f;
    /// <summary>The group leaves this child where it is.</summary>
    public bool IgnoreLayout { get; set; }

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        var t = (LayoutElement)template;
        MinWidth = t.MinWidth;
        MinHeight = t.MinHeight;
        PreferredWidth = t.PreferredWidth;
        PreferredHeight = t.PreferredHeight;
        FlexibleWidth = t.FlexibleWidth;
        FlexibleHeight = t.FlexibleHeight;
        IgnoreLayout = t.IgnoreLayout;
    }
}

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>The preferred and minimum sizes layouts work with.</summary>
public static class LayoutUtility
{
    public static float GetPreferredWidth(RectTransform rt) => GetPreferred(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferred(rt, 1);

    /// <summary>
    /// The outer Max turns the unset -1 into 0, so callers can use the result as a lower bound
    /// without testing for "unset".
    /// </summary>
    public static float GetMinWidth(RectTransform rt) => MathF.Max(0f, rt.GetComponent<LayoutElement>() is { } e && e.IsActiveAndEnabled ? e.MinWidth : 0f);
    public static float GetMinHeight(RectTransform rt) => MathF.Max(0f, rt.GetComponent<LayoutElement>() is { } e && e.IsActiveAndEnabled ? e.MinHeight : 0f);

    /// <summary>
    /// A weight, not a size: Arrange divides it by the sum over all the children. Unset counts as
    /// 0, which earns no share of the spare room.
    /// </summary>
    public static float GetFlexible(RectTransform rt, int axis)
    {
        var e = rt.GetComponent<LayoutElement>();
        if (e == null || !e.IsActiveAndEnabled) return 0f;
        return MathF.Max(0f, axis == 0 ? e.FlexibleWidth : e.FlexibleHeight);
    }

    /// <summary>A layout element's preferred size when set; else what a group or the graphic asks; never below the minimum.</summary>
    internal static float GetPreferred(RectTransform rt, int axis)
    {
        float min = axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);
        var e = rt.GetComponent<LayoutElement>();
        if (e != null && e.IsActiveAndEnabled)
        {
            float p = axis == 0 ? e.PreferredWidth : e.PreferredHeight;
            // Zero counts as set, so a preferred size of 0 hides whatever the group or graphic
            // would ask. The minimum still wins: a minimum of 50 with a preferred size of 30 gives
            // 50.
            if (p >= 0f) return MathF.Max(min, p);
        }
        var g = rt.GetComponent<LayoutGroup>();
        // An active group answers alone, so a background picture on the same object does not widen
        // it. This call can recurse down the tree through nested groups whose children are
        // size-controlled.
        if (g != null && g.IsActiveAndEnabled) return MathF.Max(min, g.Preferred(axis));
        float best = 0f;
        // With several graphics on one object the largest request along the axis counts, not their
        // sum.
        foreach (var gr in rt.GetComponents<Graphic>())
            if (gr.IsActiveAndEnabled) best = MathF.Max(best, axis == 0 ? gr.PreferredSize.X : gr.PreferredSize.Y);
        return MathF.Max(min, best);
    }

    /// <summary>
    /// Tests the child's own active flag, not its ancestors', so a group can be measured even while
    /// a parent is hidden. A disabled LayoutElement cannot opt its object out.
    /// </summary>
    internal static bool Ignored(RectTransform rt) =>
        !rt.GameObject.ActiveSelf || rt.GetComponent<LayoutElement>() is { IgnoreLayout: true } e && e.IsActiveAndEnabled;
}

/// <summary>Places its active children; runs in the canvas's layout pass or when forced.</summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding Padding { get; set; }
    /// <summary>Where the children sit when they need less room than the group has.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    protected RectTransform Rect => RectTransform.Of(GameObject);

    /// <summary>
    /// Keeps hierarchy order, which becomes the placing order. Preferred and Arrange both go
    /// through this list, so the size a group asks for and the places it hands out count the same
    /// children.
    /// </summary>
    internal List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var t in Transform.children)
        {
            var rt = t.GameObject.GetComponent<RectTransform>();
            if (rt != null && !LayoutUtility.Ignored(rt)) list.Add(rt);
        }
        return list;
    }

    /// <summary>The size the children need along an axis (0 horizontal, 1 vertical), padding included.</summary>
    internal abstract float Preferred(int axis);

    internal abstract void Arrange();

    /// <summary>Kept for callers that mark a group stale; the pass runs every frame anyway.</summary>
    public void SetDirty() { }

    /// <summary>
    /// Reads the anchor as a number running row by row, three to a row, and gives 0, 0.5 or 1 as
    /// the part of the spare room left before the children. Value 5 gives 5 % 3 * 0.5 = 1 across
    /// and 5 / 3 * 0.5 = 0.5 down, so the integer division below matters.
    /// </summary>
    protected float AlignX => (int)ChildAlignment % 3 * 0.5f;
    protected float AlignYFromTop => (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Puts a child's top-left corner at (x, y from the top) of this rectangle with a size.</summary>
    protected static void Place(RectTransform parent, RectTransform child, float x, float yFromTop, float w, float h)
    {
        // Both anchors meet in one point, so SizeDelta is the full size and not an offset from the
        // parent's size.
        child.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        child.SizeDelta = new Vector2(w, h);
        var pv = child.Pivot;
        // Anchor point is the parent's top-left; positions are from there.
        child.AnchoredPosition = new Vector2(x + w * pv.X, -(yFromTop + h * (1f - pv.Y)));
    }

    /// <summary>
    /// Derived groups override this and must call the base, or the clone loses its padding and
    /// alignment.
    /// </summary>
    protected internal override void OnCloned(Component template, CloneMap map)
    {
        var t = (LayoutGroup)template;
        Padding = t.Padding;
        ChildAlignment = t.ChildAlignment;
    }
}

/// <summary>A row (or, for the vertical group, a column) of children with spacing between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The main axis: 0 lays children out in a row, 1 in a column. The other axis is always 1 -
    /// axis.
    /// </summary>
    readonly int axis;

    protected HorizontalOrVerticalLayoutGroup(int axis) => this.axis = axis;

    public float Spacing { get; set; }
    /// <summary>Children are sized to their preferred size (plus a share of the room left when forced to expand).</summary>
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    bool Control(int a) => a == 0 ? ChildControlWidth : ChildControlHeight;
    bool Expand(int a) => a == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    /// <summary>
    /// A child that is not controlled reports its present size, and Arrange writes that same size
    /// back, so repeated passes leave it unchanged.
    /// </summary>
    float ChildSize(RectTransform c, int a) => Control(a) ? LayoutUtility.GetPreferred(c, a) : a == 0 ? c.Width : c.Height;

    /// <summary>
    /// Along the main axis sizes add up; across it the largest child decides. Widths 50, 30 and 20
    /// with spacing 10 and padding 5 on both sides ask for 10 + 100 + 20 = 130. Flexible weights
    /// and forced expansion play no part, as they only divide room that is left over.
    /// </summary>
    internal override float Preferred(int a)
    {
        var kids = LayoutChildren();
        float pad = a == 0 ? Padding.Horizontal : Padding.Vertical;
        if (a == axis)
        {
            float sum = 0f;
            foreach (var c in kids) sum += ChildSize(c, a);
            // Without the Max an empty group would subtract one spacing from its padding.
            return pad + sum + Spacing * Math.Max(0, kids.Count - 1);
        }
        float max = 0f;
        foreach (var c in kids) max = MathF.Max(max, ChildSize(c, a));
        return pad + max;
    }

    internal override void Arrange()
    {
        var rt = Rect;
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        var size = rt.Size;
        float innerMain = (axis == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical);
        float innerCross = (axis == 0 ? size.Y - Padding.Vertical : size.X - Padding.Horizontal);
        int cross = 1 - axis;
        var main = new float[kids.Count];
        float sum = 0f, flexSum = 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            main[i] = ChildSize(kids[i], axis);
            sum += main[i];
            flexSum += LayoutUtility.GetFlexible(kids[i], axis);
        }
        float used = sum + Spacing * (kids.Count - 1);
        float extra = innerMain - used;
        float gap = Spacing;
        // Spare room goes to one of three uses. With 300 inside, children of 100 and 50 and
        // spacing 10, extra is 140. Controlled children grow: by 70 each when only forced to
        // expand, or by 35 and 105 with flexible weights 1 and 3.
        if (extra > 0f && Control(axis) && (Expand(axis) || flexSum > 0f))
        {
            for (int i = 0; i < kids.Count; i++)
            {
                // Once any child has a weight, those without one get nothing, even when expansion
                // is forced.
                float share = flexSum > 0f ? LayoutUtility.GetFlexible(kids[i], axis) / flexSum : 1f / kids.Count;
                main[i] += extra * share;
            }
            extra = 0f;
        }
        else if (extra > 0f && Expand(axis) && kids.Count > 1)
        {
            // Children that may not be resized are spread apart instead: in the example above the
            // gap becomes 10 + 140 = 150, and the last child ends at the inner edge. A single
            // child has no gap to widen, so its spare room is left to the alignment.
            gap += extra / (kids.Count - 1);
            extra = 0f;
        }
        float align = axis == 0 ? AlignX : AlignYFromTop;
        float crossAlign = axis == 0 ? AlignYFromTop : AlignX;
        // Whatever is still spare is split by the alignment. A negative extra is held at 0, so
        // children that need too much room start at the padding and run over the far edge; they
        // are not shrunk.
        float pos = (axis == 0 ? Padding.Left : Padding.Top) + MathF.Max(0f, extra) * align;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            // Across the axis a controlled child fills the inner room when forced to expand, else
            // takes its preferred size capped to that room. An uncontrolled child keeps its size
            // even if larger; crossPos then goes negative by the alignment's share, so a centred
            // one sticks out equally on both sides.
            float cs = Control(cross)
                ? (Expand(cross) ? innerCross : MathF.Min(innerCross, LayoutUtility.GetPreferred(c, cross)))
                : (cross == 0 ? c.Width : c.Height);
            float crossPos = (cross == 0 ? Padding.Left : Padding.Top) + (innerCross - cs) * crossAlign;
            if (axis == 0) Place(rt, c, pos, crossPos, main[i], cs);
            else Place(rt, c, crossPos, pos, cs, main[i]);
            pos += main[i] + gap;
        }
    }

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        base.OnCloned(template, map);
        var t = (HorizontalOrVerticalLayoutGroup)template;
        Spacing = t.Spacing;
        ChildControlWidth = t.ChildControlWidth;
        ChildControlHeight = t.ChildControlHeight;
        ChildForceExpandWidth = t.ChildForceExpandWidth;
        ChildForceExpandHeight = t.ChildForceExpandHeight;
    }
}

public sealed class HorizontalLayoutGroup() : HorizontalOrVerticalLayoutGroup(0);

public sealed class VerticalLayoutGroup() : HorizontalOrVerticalLayoutGroup(1);

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    int constraintCount = 2;

    public int ConstraintCount
    {
        get => constraintCount;
        // Columns divides by this count, so it must stay at least 1.
        set => constraintCount = Math.Max(1, value);
    }

    /// <summary>Columns for n children in the current width.</summary>
    public int Columns(int n)
    {
        if (n <= 0) return 1;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return constraintCount;
            // Division rounded up: 7 children in 3 rows give (7 + 2) / 3 = 3 columns.
            case GridConstraint.FixedRowCount: return Math.Max(1, (n + constraintCount - 1) / constraintCount);
            default:
                float w = Rect.Width - Padding.Horizontal;
                // One spacing is added to the width because the last column has no gap after it:
                // 320 wide with cells of 100 and spacing 10 gives 330 / 110 = 3. The small addend
                // keeps float rounding from losing a column that fits exactly.
                int fit = (int)MathF.Floor((w + Spacing.X + 0.001f) / (CellSize.X + Spacing.X));
                return Math.Clamp(fit, 1, n);
        }
    }

    internal override float Preferred(int axis)
    {
        int n = LayoutChildren().Count;
        // A flexible grid cannot derive the width it wants from the width it has, so it asks for a
        // roughly square block: 7 children give a root of about 2.65, so 3 columns.
        int cols = Constraint == GridConstraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : Columns(n);
        if (axis == 0) return Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        // The height does use the current width, through Columns, so the width has to be settled
        // before the height is asked for.
        int rows = n == 0 ? 0 : (n + Columns(n) - 1) / Columns(n);
        return Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    internal override void Arrange()
    {
        var rt = Rect;
        var kids = LayoutChildren();
        int n = kids.Count;
        if (n == 0) return;
        int cols = Columns(n);
        int rows = (n + cols - 1) / cols;
        // Aligns by the columns really filled: 2 children in a grid fixed at 4 columns are centred
        // as a block of 2. A short last row is not aligned by itself; it starts at the block's
        // left edge.
        int usedCols = Math.Min(cols, n);
        float needW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float needH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float x0 = Padding.Left + MathF.Max(0f, rt.Width - Padding.Horizontal - needW) * AlignX;
        float y0 = Padding.Top + MathF.Max(0f, rt.Height - Padding.Vertical - needH) * AlignYFromTop;
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            Place(rt, kids[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        base.OnCloned(template, map);
        var t = (GridLayoutGroup)template;
        CellSize = t.CellSize;
        Spacing = t.Spacing;
        Constraint = t.Constraint;
        constraintCount = t.constraintCount;
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to what its content (layout group or graphic) asks.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    internal void Apply()
    {
        if (!IsActiveAndEnabled) return;
        var rt = RectTransform.Of(GameObject);
        // Width goes before height because a flexible grid's preferred height depends on the width
        // set here.
        if (HorizontalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, HorizontalFit == FitMode.MinSize ? LayoutUtility.GetMinWidth(rt) : LayoutUtility.GetPreferredWidth(rt));
        if (VerticalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, VerticalFit == FitMode.MinSize ? LayoutUtility.GetMinHeight(rt) : LayoutUtility.GetPreferredHeight(rt));
    }

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        var t = (ContentSizeFitter)template;
        HorizontalFit = t.HorizontalFit;
        VerticalFit = t.VerticalFit;
    }
}

/// <summary>The layout pass: from the top down, fitters size their rectangles and groups place their children.</summary>
public static class LayoutRebuilder
{
    /// <summary>Runs the layout pass over a rectangle and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rt) => UiLayout.Run(rt);
}

internal static class UiLayout
{
    internal static void Run(RectTransform root)
    {
        root.Apply();
        Visit(root.Transform);
    }

    /// <summary>
    /// An inactive object ends the walk for its whole subtree, so rectangles below it keep their
    /// last values until it is shown and a pass runs.
    /// </summary>
    static void Visit(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        // Sizing has its own loop ahead of the groups, so the order of components on an object
        // does not matter: a group listed before its fitter would otherwise arrange children in
        // the old size.
        foreach (var c in go.components)
        {
            switch (c)
            {
                case ContentSizeFitter f when f.IsActiveAndEnabled: f.Apply(); break;
                case AspectRatioFitter a when a.IsActiveAndEnabled: a.Apply(); break;
            }
        }
        foreach (var c in go.components)
            if (c is LayoutGroup g && g.IsActiveAndEnabled) g.Arrange();
        // Children come last because Arrange has just set their sizes, which fitters and groups
        // further down read.
        foreach (var child in t.children) Visit(child);
    }
}
