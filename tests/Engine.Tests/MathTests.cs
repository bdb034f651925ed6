/*
 * Checks the numeric helpers: rounding, random draws, smoothing, curves, rotation blends and the
 * camera's mapping. The tests compare static helper calls with values worked out by hand, and the
 * camera test does the same with a camera from MakeCamera. GameRandom keeps static state that only
 * the seed test sets, so the two range tests have to hold for whatever draws they happen to get.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class MathTests : EngineTest
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundToIntGoesHalfToEven(float v, int expected) => Assert.Equal(expected, Mathf.RoundToInt(v));

    [Fact]
    public void IntRangeNeverReachesTheTopAndEqualBoundsGiveTheBound()
    {
        // With 2000 draws over four values, a missing value is all but impossible, so the set
        // shows both that 3 can come up and that 7 cannot.
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(GameRandom.Range(3, 7));
        Assert.Equal(new[] { 3, 4, 5, 6 }, seen.OrderBy(x => x));
        Assert.Equal(5, GameRandom.Range(5, 5));
    }

    [Fact]
    public void FloatRangeStaysInsideBothBounds()
    {
        for (int i = 0; i < 2000; i++)
        {
            float v = GameRandom.Range(-60f, 60f);
            Assert.InRange(v, -60f, 60f);
        }
        Assert.Equal(2f, GameRandom.Range(2f, 2f));
    }

    [Fact]
    public void TheSameSeedGivesTheSameDraws()
    {
        GameRandom.InitState(42);
        // ToArray makes the ten draws happen here. A lazy query would draw inside the assertion,
        // after the second InitState, and the two sequences would no longer start from the same
        // state.
        var a = Enumerable.Range(0, 10).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        GameRandom.InitState(42);
        var b = Enumerable.Range(0, 10).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
    }

    [Fact]
    public void SmoothDampArrivesWithoutOvershootAndKeepsVelocity()
    {
        var pos = Vector3.Zero;
        var target = new Vector3(10, -5, 0);
        var vel = Vector3.Zero;
        float lastDistance = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            pos = Mathf.SmoothDamp(pos, target, ref vel, 0.25f, float.PositiveInfinity, 1f / 60f);
            float d = Vector3.Distance(pos, target);
            // Passing the target would make the distance grow again, so a distance that keeps
            // shrinking rules out overshoot. The small slack absorbs float rounding once the
            // position has all but arrived.
            Assert.True(d <= lastDistance + 1e-5f);
            lastDistance = d;
            if (i == 5) Assert.True(vel.Length() > 1f);
        }
        Assert.True(lastDistance < 0.01f);

        float x = 0, v = 0;
        x = Mathf.SmoothDamp(x, 1f, ref v, 0.1f, float.PositiveInfinity, 0.02f);
        float x2 = 0, v2 = 0;
        x2 = Mathf.SmoothDamp(x2, 1f, ref v2, 0.1f, float.PositiveInfinity, 0.02f);
        x2 = Mathf.SmoothDamp(x2, 1f, ref v2, 0.1f, float.PositiveInfinity, 0.02f);
        // This variable is first the zero velocity passed by ref and then receives the returned
        // position. It ends as a second step from x without the velocity built up by the first,
        // while x2 took the same two steps with v2 kept.
        float fresh = 0;
        fresh = Mathf.SmoothDamp(x, 1f, ref fresh, 0.1f, float.PositiveInfinity, 0.02f);
        Assert.True(x2 > fresh, "the kept velocity carries the motion on");
    }

    [Fact]
    public void BezierCurvesRunFromTheFirstToTheLastPoint()
    {
        var a = new Vector3(0, 0, 0);
        var c = new Vector3(1, 2, 0);
        var b = new Vector3(2, 0, 0);
        Assert.Equal(a, Bezier.Quadratic(a, c, b, 0));
        Assert.Equal(b, Bezier.Quadratic(a, c, b, 1));
        // The weights at 0.5 are 0.25, 0.5 and 0.25, so X is 0.5 + 0.5 = 1 and Y is 0.5 * 2 = 1.
        Assert.Equal(new Vector3(1, 1, 0), Bezier.Quadratic(a, c, b, 0.5f));
        Assert.Equal(new Vector3(3, 0, 0), Bezier.Cubic(a, c, c, new Vector3(3, 0, 0), 1));
        Assert.Equal(new Vector3(2, 0, 0), Bezier.QuadraticTangent(a, c, b, 0.5f));
    }

    [Fact]
    public void AnimationCurvesPassThroughTheirKeysAndClampOutside()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        Assert.Equal(0f, curve.Evaluate(-1));
        Assert.Equal(1f, curve.Evaluate(0.5f));
        Assert.Equal(0f, curve.Evaluate(2));
        Assert.InRange(curve.Evaluate(0.25f), 0.4f, 0.6f);
        Assert.Equal(0.3f, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(0.3f), 4);
    }

    [Fact]
    public void RotationBlendsTakeTheShortWay()
    {
        // The two angles are 20 degrees apart through 0. Halfway along the long way round would be
        // 180.
        var a = Rotation.Euler(0, 0, 10);
        var b = Rotation.Euler(0, 0, 350);
        Assert.Equal(0f, Rotation.ToEuler(Rotation.Lerp(a, b, 0.5f)).Z, 2);
        Assert.Equal(0f, Rotation.ToEuler(Rotation.Slerp(a, b, 0.5f)).Z, 2);
        Assert.Equal(20f, Rotation.Angle(a, b), 2);
    }

    [Fact]
    public void TheCameraMapsWorldAndScreenBothWays()
    {
        var cam = MakeCamera(4f);
        cam.Transform.Position = new Vector3(1, 1, -10);
        var s = cam.WorldToScreenPoint(new Vector3(2, 3, 0));
        // The camera's own position lands on (225, 400). The point is 1 right and 2 up from it, at
        // 100 pixels per unit, and its depth is 0 - (-10) = 10.
        Assert.Equal(new Vector3(225 + 100, 400 + 200, 10), s);
        Assert.Equal(new Vector3(2, 3, 0), cam.ScreenToWorldPoint(new Vector3(s.X, s.Y, 10)));
    }
}
