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
        Assert.Equal(shown, ScrollMath.RubberDelta(over, view), 0.5f);
        Assert.True(MathF.Abs(ScrollMath.RubberDelta(over, view)) <= view);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-10f)]
    public void A_window_of_no_size_stretches_nothing(float view)
    {
        Assert.Equal(0f, ScrollMath.RubberDelta(300f, view));
        Assert.Equal(0.5f, ScrollMath.HorizontalNormalized(new Bounds(Vector3.Zero, new Vector3(view, 100, 0)),
            new Bounds(Vector3.Zero, new Vector3(1000, 100, 0)), 0, 2, 5));
    }

    [Fact]
    public void A_glide_keeps_its_rate_per_second_and_stops_below_one_unit_per_second()
    {
        float v = 1000f;
        for (int i = 0; i < 60; i++) v = ScrollMath.Decelerate(v, 0.135f, 1f / 60f);
        Assert.Equal(135f, v, 0.5f);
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
        Assert.Equal(Vector2.Zero, ScrollMath.CalculateOffset(view, content, new Vector2(-1000, 0), true, false, LoopFactories.MovementType.Elastic));
        Assert.Equal(Vector2.Zero, ScrollMath.CalculateOffset(view, content, Vector2.Zero, true, false, LoopFactories.MovementType.Unrestricted));
    }
}
