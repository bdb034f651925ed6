/*
 * Supplies the horizontal axis to the scroll view: it measures cells by width and decides at which
 * end cells come and go. Awake reaches OnCreated, which sets the axis before any fill; later,
 * UpdateBounds calls UpdateItems with freshly measured bounds.
 */
using System.Numerics;
using Engine;

namespace Game.Metagame.FactoryMap;

/// <summary>The recycling scroll view on the horizontal axis: cells side by side, the row filling to the right.</summary>
public sealed class LoopHorizontalFactories : LoopFactories
{
    protected override void OnCreated()
    {
        directionSign = 1;
        // A grid line is treated as one column of ConstraintCount cells, which holds only for a
        // fixed row count.
        if (GridLayout is { } grid && grid.Constraint != GridConstraint.FixedRowCount)
            Log.Error("[LoopHorizontalFactories] unsupported GridLayoutGroup constraint");
    }

    /// <summary>
    /// Includes the spacing, so content shifts match the full step from cell to cell.
    /// </summary>
    protected override float GetSize(RectTransform item) =>
        contentSpacing + (GridLayout is { } grid ? grid.CellSize.X : LayoutUtility.GetPreferredWidth(item));

    protected override float GetDimension(Vector2 vector) => -vector.X;

    protected override Vector2 GetVector(float value) => new(-value, 0f);

    protected override bool UpdateItems(Bounds viewBounds, Bounds contentBounds)
    {
        bool changed = false;
        if (viewBounds.Max.X > contentBounds.Max.X)
        {
            float size = NewItemAtEnd(), total = size;
            // The bounds are not measured again inside the loop, so total stands in for the
            // growth: a gap of 250 with cells of 200 takes two.
            while (size > 0f && viewBounds.Max.X > contentBounds.Max.X + total)
            {
                size = NewItemAtEnd();
                total += size;
            }
            if (total > 0f) changed = true;
        }
        else if (viewBounds.Max.X < contentBounds.Max.X - threshold)
        {
            float size = DeleteItemAtEnd(), total = size;
            // With threshold 300 and cells of 200, content reaching 350 past the window loses one
            // cell and keeps 150.
            while (size > 0f && viewBounds.Max.X < contentBounds.Max.X - threshold - total)
            {
                size = DeleteItemAtEnd();
                total += size;
            }
            if (total > 0f) changed = true;
        }

        if (viewBounds.Min.X < contentBounds.Min.X)
        {
            float size = NewItemAtStart(), total = size;
            while (size > 0f && viewBounds.Min.X < contentBounds.Min.X - total)
            {
                size = NewItemAtStart();
                total += size;
            }
            if (total > 0f) changed = true;
        }
        else if (viewBounds.Min.X > contentBounds.Min.X + threshold)
        {
            float size = DeleteItemAtStart(), total = size;
            while (size > 0f && viewBounds.Min.X > contentBounds.Min.X + threshold + total)
            {
                size = DeleteItemAtStart();
                total += size;
            }
            if (total > 0f) changed = true;
        }
        return changed;
    }
}
