using System.Numerics;
using Engine;

namespace Game.Metagame.FactoryMap;

/// <summary>The scroll view's arithmetic, apart from its widgets: rubber band, gliding, offsets from the ends and
/// the normalized position.</summary>
public static class ScrollMath
{
    /// <summary>How far content pulled past an end by over shows, for a window of viewSize: never more than one
    /// window. A window of no size shows nothing.</summary>
    public static float RubberDelta(float overStretching, float viewSize)
    {
        if (!(viewSize > 0f)) return 0f;
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>One gliding step of a speed: kept rate^dt of it, and stopped once below 1 unit per second.</summary>
    public static float Decelerate(float velocity, float decelerationRate, float dt)
    {
        velocity *= MathF.Pow(decelerationRate, dt);
        return MathF.Abs(velocity) < 1f ? 0f : velocity;
    }

    /// <summary>The move that brings content (its box moved by delta) back inside the window's ends.</summary>
    public static Vector2 CalculateOffset(Bounds view, Bounds content, Vector2 delta, bool horizontal, bool vertical,
        LoopFactories.MovementType movementType)
    {
        var offset = Vector2.Zero;
        if (movementType == LoopFactories.MovementType.Unrestricted) return offset;
        var min = new Vector2(content.Min.X, content.Min.Y) + delta;
        var max = new Vector2(content.Max.X, content.Max.Y) + delta;
        if (horizontal)
        {
            if (view.Min.X < min.X) offset.X = view.Min.X - min.X;
            else if (view.Max.X > max.X) offset.X = view.Max.X - max.X;
        }
        if (vertical)
        {
            if (view.Max.Y > max.Y) offset.Y = view.Max.Y - max.Y;
            else if (view.Min.Y < min.Y) offset.Y = view.Min.Y - min.Y;
        }
        return offset;
    }

    /// <summary>Content shorter than the window on an axis counts as filling it from its pivot.</summary>
    public static Bounds FillWindow(Bounds view, Bounds content, Vector2 contentPivot)
    {
        var size = content.Size;
        var center = content.Center;
        var excess = view.Size - size;
        if (excess.X > 0f)
        {
            center.X -= excess.X * (contentPivot.X - 0.5f);
            size.X = view.Size.X;
        }
        if (excess.Y > 0f)
        {
            center.Y -= excess.Y * (contentPivot.Y - 0.5f);
            size.Y = view.Size.Y;
        }
        return new Bounds(center, size);
    }

    /// <summary>Where along the whole row the window is, 0 at the first cell and 1 at the last; 0.5 with no
    /// cells, an unbounded row or a window of no size.</summary>
    public static float HorizontalNormalized(Bounds view, Bounds content, int itemStart, int itemEnd, int totalCount)
    {
        int n = itemEnd - itemStart;
        if (totalCount <= 0 || n <= 0 || !(view.Size.X > 0f)) return 0.5f;
        float e = content.Size.X / n;
        float total = e * totalCount;
        float start = content.Min.X - e * itemStart;
        if (total <= view.Size.X) return view.Min.X > start ? 1f : 0f;
        return (view.Min.X - start) / (total - view.Size.X);
    }

    public static float VerticalNormalized(Bounds view, Bounds content, int itemStart, int itemEnd, int totalCount)
    {
        int n = itemEnd - itemStart;
        if (totalCount <= 0 || n <= 0 || !(view.Size.Y > 0f)) return 0.5f;
        float e = content.Size.Y / n;
        float total = e * totalCount;
        float start = content.Max.Y + e * itemStart;
        if (total <= view.Size.Y) return start > view.Max.Y ? 1f : 0f;
        return (start - view.Max.Y) / (total - view.Size.Y);
    }

    /// <summary>The content's local x that puts the window at normalized value v.</summary>
    public static float HorizontalPositionFor(float v, float contentX, Bounds view, Bounds content, int itemStart, int itemEnd, int totalCount)
    {
        int n = itemEnd - itemStart;
        float e = content.Size.X / n;
        float total = e * totalCount;
        float start = content.Min.X - e * itemStart;
        return contentX + view.Min.X - v * (total - view.Size.X) - start;
    }

    public static float VerticalPositionFor(float v, float contentY, Bounds view, Bounds content, int itemStart, int itemEnd, int totalCount)
    {
        int n = itemEnd - itemStart;
        float e = content.Size.Y / n;
        float total = e * totalCount;
        float start = content.Max.Y + e * itemStart;
        return contentY - (start - v * (total - view.Size.Y) - view.Max.Y);
    }

    /// <summary>A scrollbar's handle size: the part of the row the window shows.</summary>
    public static float ScrollbarSize(float viewSize, float offset, float contentSize, int live, int totalCount) =>
        contentSize > 0f && totalCount > 0
            ? Math.Clamp((viewSize - MathF.Abs(offset)) / contentSize * live / totalCount, 0f, 1f)
            : 1f;
}
