/*
 * Checks ScrollMath with plain numbers and Bounds, so no host or scene is needed and the tests
 * share no state. Bounds take a centre and a size, and live cells are a start index and an
 * exclusive end index within a total. The window sits around the origin, and content edges are
 * placed to touch it or miss it by a round amount.
 */
using System.Numerics;
using Engine;
using Game.Metagame.FactoryMap;

namespace Game.Tests.FactoryMap;

public sealed class ScrollMathTests
{
    [Theory]
    [InlineData(800f, 800f, 284.1f)]
    [InlineData(-800f, 800f, -284.1f)]
    [InlineData(0f, 800f, 0f)]
    [InlineData(1e9f, 800f, 800f)]
    public void The_rubber_band_shows_0_355_of_a_window_pulled_one_window_and_never_more_than_one(float over, float view, float shown)
    {
        // The third argument is a tolerance, not a count of decimals: 0.355 * 800 = 284 passes for
        // 284.1.
        Assert.Equal(shown, ScrollMath.RubberDelta(over, view), 0.5f);
        Assert.True(MathF.Abs(ScrollMath.RubberDelta(over, view)) <= view);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-10f)]
    public void A_window_of_no_size_stretches_nothing(float view)
    {
        Assert.Equal(0f, ScrollMath.RubberDelta(300f, view));
        // Cells 0 and 1 are live here, yet a width of 0 or -10 still has to give the neutral 0.5.
        Assert.Equal(0.5f, ScrollMath.HorizontalNormalized(new Bounds(Vector3.Zero, new Vector3(view, 100, 0)),
            new Bounds(Vector3.Zero, new Vector3(1000, 100, 0)), 0, 2, 5));
    }

    [Fact]
    public void A_glide_keeps_its_rate_per_second_and_stops_below_one_unit_per_second()
    {
        float v = 1000f;
        // Sixty steps of 1/60 s make one second, so 1000 falls to 1000 * 0.135 = 135.
        for (int i = 0; i < 60; i++) v = ScrollMath.Decelerate(v, 0.135f, 1f / 60f);
        Assert.Equal(135f, v, 0.5f);
        // 1.05 * 0.135^0.1 is about 0.86, below one unit per second, so the result is exactly 0.
        Assert.Equal(0f, ScrollMath.Decelerate(1.05f, 0.135f, 0.1f));
    }

    [Fact]
    public void The_normalized_position_is_a_half_with_no_live_cell_and_runs_from_0_to_1_along_the_row()
    {
        var view = new Bounds(new Vector3(0, 0, 0), new Vector3(800, 100, 0));
        Assert.Equal(0.5f, ScrollMath.HorizontalNormalized(view, default, 3, 3, 12));
        // Cells 0 and 1 (1000 each) live, the row 12 000 long, the window at its start.
        var atStart = new Bounds(new Vector3(600, 0, 0), new Vector3(2000, 100, 0));
        Assert.Equal(0f, ScrollMath.HorizontalNormalized(view, atStart, 0, 2, 12), 3);
        // Cells 10 and 11 live with the last cell's right edge on the window's right edge.
        var atEnd = new Bounds(new Vector3(-600, 0, 0), new Vector3(2000, 100, 0));
        // Ten cells of 1000 precede the content and 1200 of it lies left of the window: 11200 /
        // (12000 - 800) = 1.
        Assert.Equal(1f, ScrollMath.HorizontalNormalized(view, atEnd, 10, 12, 12), 3);
        float x = ScrollMath.HorizontalPositionFor(1f, 0f, view, atStart, 0, 2, 12);
        Assert.Equal(-11200f, x, 1);
    }

    [Fact]
    public void The_offset_brings_the_content_back_inside_the_ends()
    {
        var view = new Bounds(Vector3.Zero, new Vector3(800, 100, 0));
        var content = new Bounds(new Vector3(1000, 0, 0), new Vector3(2000, 100, 0));
        // Content starts at 0: the window's left edge (−400) shows nothing: pull left by 400.
        Assert.Equal(new Vector2(-400, 0), ScrollMath.CalculateOffset(view, content, Vector2.Zero, true, false, LoopFactories.MovementType.Elastic));
        // The delta counts before the ends are checked: 0 to 2000 moved by -1000 spans -1000 to
        // 1000 and covers the window.
        Assert.Equal(Vector2.Zero, ScrollMath.CalculateOffset(view, content, new Vector2(-1000, 0), true, false, LoopFactories.MovementType.Elastic));
        Assert.Equal(Vector2.Zero, ScrollMath.CalculateOffset(view, content, Vector2.Zero, true, false, LoopFactories.MovementType.Unrestricted));
    }

    // The window is 800 x 600 around the origin; the content is given by its extents on both axes.
    [Theory]
    [InlineData(-300f, 1700f, -1000f, 1000f, 0f, true, true, -100f, 0f)]
    [InlineData(-1700f, 300f, -1000f, 1000f, 0f, true, true, 100f, 0f)]
    [InlineData(-1000f, 1000f, -1000f, 1000f, 0f, true, true, 0f, 0f)]
    [InlineData(-1000f, 1000f, -1000f, 200f, 0f, true, true, 0f, 100f)]
    [InlineData(-1000f, 1000f, -200f, 1000f, 0f, true, true, 0f, -100f)]
    [InlineData(-1000f, 1000f, -1000f, 1000f, 700f, true, true, -100f, 0f)]
    [InlineData(-300f, 1700f, -200f, 1000f, 0f, false, true, 0f, -100f)]
    [InlineData(-300f, 1700f, -200f, 1000f, 0f, true, false, -100f, 0f)]
    public void The_offset_on_each_axis_is_the_move_back_to_the_nearer_end(float minX, float maxX, float minY, float maxY, float deltaX,
        bool horizontal, bool vertical, float x, float y)
    {
        var view = new Bounds(Vector3.Zero, new Vector3(800, 600, 0));
        var content = new Bounds(new Vector3((minX + maxX) / 2, (minY + maxY) / 2, 0), new Vector3(maxX - minX, maxY - minY, 0));
        // The window's edges are at ±400 and ±300. A content top of 200 leaves 100 empty, so y is
        // +100; a delta of 700 brings the left edge from -1000 to -300, so x is -100. An axis
        // switched off gives 0 even with a gap.
        var o = ScrollMath.CalculateOffset(view, content, new Vector2(deltaX, 0), horizontal, vertical, LoopFactories.MovementType.Clamped);
        Assert.Equal(new Vector2(x, y), o);
    }

    [Theory]
    [InlineData(300f, 0, 2, 12, 0f)]
    [InlineData(1700f, 10, 12, 12, 1f)]
    [InlineData(1000f, 5, 7, 12, 5700f / 11400f)]
    [InlineData(300f, 0, 1, 1, 0f)]
    [InlineData(400f, 0, 1, 1, 1f)]
    public void The_vertical_normalized_position_runs_from_0_at_the_top_to_1_at_the_bottom(float contentTop, int start, int end, int total, float v)
    {
        var view = new Bounds(Vector3.Zero, new Vector3(800, 600, 0));
        // Two live cells make 2000. The single cell of 400 is shorter than the window, so its
        // cases expect only 0 or 1.
        float height = total == 1 ? 400f : 2000f;
        var content = new Bounds(new Vector3(0, contentTop - height / 2, 0), new Vector3(800, height, 0));
        // In the middle case five cells above give 5000 and the top is 700 past the window's, so
        // 5700 / (12000 - 600) = 0.5.
        Assert.Equal(v, ScrollMath.VerticalNormalized(view, content, start, end, total), 4);
        if (total > 1)
        {
            // Setting the value read leaves the content where it is.
            Assert.Equal(0f, ScrollMath.VerticalPositionFor(v, 0f, view, content, start, end, total), 2);
        }
    }

    [Theory]
    [InlineData(0f, 200f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, -200f)]
    public void Content_narrower_than_the_window_fills_it_from_its_pivot(float pivotX, float centreX)
    {
        var view = new Bounds(Vector3.Zero, new Vector3(800, 600, 0));
        // The pivot stays put while the width doubles: with pivot 0 the left edge stays at -200,
        // the right goes to 600 and the centre to 200.
        var filled = ScrollMath.FillWindow(view, new Bounds(Vector3.Zero, new Vector3(400, 600, 0)), new Vector2(pivotX, 0.5f));
        Assert.Equal(800f, filled.Size.X);
        Assert.Equal(centreX, filled.Center.X);
        Assert.Equal(600f, filled.Size.Y);
    }
}
