/*
 * Checks the Bezier helpers in GeneratePoints, which are called statically and need no host. One
 * test compares the whole array from GenerateBezierPoints with a single StepBezierPoint; the
 * others check angle, flip and end points of single steps, for both quadratic and cubic curves.
 */
using System.Numerics;
using Game.Foundation.Flight;

namespace Game.Tests.Flight;

public sealed class GeneratePointsTests
{
    [Fact]
    public void Quadratic_points_start_at_the_origin_and_end_exactly_at_the_destination()
    {
        var origin = new Vector3(-3.3f, 7.1f, 5f);
        var control = new Vector3(40f, -20f, 9f);
        var destination = new Vector3(123.456f, 78.9f, 4f);

        var points = GeneratePoints.GenerateBezierPoints(origin, control, destination, 16);

        // Sixteen steps have seventeen ends, so index 16 is the destination itself.
        Assert.Equal(17, points.Length);
        Assert.Equal(new Vector3(origin.X, origin.Y, 0f), points[0]);
        Assert.Equal(new Vector3(destination.X, destination.Y, 0f), points[16]);
        // Step 8 of 16 is the halfway point, (origin + 2 * control + destination) / 4, about
        // (50.04, 11.5).
        var mid = GeneratePoints.StepBezierPoint(8, origin, control, destination, 16).Position;
        Assert.Equal(mid.X, points[8].X, 3);
        Assert.Equal(mid.Y, points[8].Y, 3);
        Assert.All(points, p => Assert.Equal(0f, p.Z));
    }

    [Theory]
    [InlineData(1f, 0f, -180f)]
    [InlineData(0f, 1f, -90f)]
    [InlineData(0f, -1f, 90f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(-1f, 1f, -45f)]
    [InlineData(1f, -1f, 135f)]
    public void Angle_follows_the_tangent(float tx, float ty, float angle)
    {
        // A straight curve: the tangent is the direction from origin to destination.
        var origin = Vector3.Zero;
        var destination = new Vector3(tx, ty, 0f) * 10f;
        // With the control point halfway the tangent is the same at every step, so step 3 is as
        // good as another. The expected angle is the tangent's direction less 180 degrees,
        // wrapped: (1, -1) points at -45, giving -225, which becomes 135.
        var point = GeneratePoints.StepBezierPoint(3, origin, destination / 2f, destination, 10);
        Assert.Equal(angle, point.Angle, 3);
        Assert.Equal(tx > 0f, point.Flip);
    }

    [Fact]
    public void Steps_at_the_ends_give_the_end_points()
    {
        var o = new Vector3(1, 2, 3);
        var c = new Vector3(5, 9, 1);
        var c2 = new Vector3(-4, 3, 2);
        var d = new Vector3(10, -6, 7);
        // Single steps keep Z, unlike the generated array, which flattens it to 0.
        Assert.Equal(o, GeneratePoints.StepBezierPoint(0, o, c, d, 8).Position);
        Assert.Equal(d, GeneratePoints.StepBezierPoint(8, o, c, d, 8).Position);
        Assert.Equal(o, GeneratePoints.StepCubicBezierPoint(0, o, c, c2, d, 8).Position);
        var end = GeneratePoints.StepCubicBezierPoint(8, o, c, c2, d, 8);
        Assert.Equal(d.X, end.Position.X, 4);
        Assert.Equal(d.Y, end.Position.Y, 4);
        // At the end the cubic's tangent is 3(d - c2): pointing right and down here.
        Assert.InRange(end.Angle, 90f, 180f);
    }
}
