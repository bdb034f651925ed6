using System.Numerics;

namespace Game.Foundation.Flight;

/// <summary>Points of the quadratic and cubic Bezier curves the flights follow.</summary>
public static class GeneratePoints
{
    public readonly struct BezierPoint
    {
        public BezierPoint(Vector3 position, float angle, bool flip)
        {
            Position = position;
            Angle = angle;
            Flip = flip;
        }

        public Vector3 Position { get; }

        /// <summary>Direction of travel in [-180, 180): minus the angle to the left when the tangent points up or level.</summary>
        public float Angle { get; }

        /// <summary>The curve goes from left to right.</summary>
        public bool Flip { get; }
    }

    /// <summary>segments + 1 points; the last is exactly the destination. z is 0.</summary>
    public static Vector3[] GenerateBezierPoints(Vector3 origin, Vector3 control, Vector3 destination, int segments)
    {
        if (segments < 1) return new[] { new Vector3(destination.X, destination.Y, 0f) };
        var points = new Vector3[segments + 1];
        float step = 1f / segments;
        float t = 0f;
        for (int k = 0; k < segments; k++)
        {
            float u = 1f - t;
            points[k] = new Vector3(
                u * u * origin.X + 2f * t * u * control.X + t * t * destination.X,
                u * u * origin.Y + 2f * t * u * control.Y + t * t * destination.Y,
                0f);
            t += step;
        }
        points[segments] = new Vector3(destination.X, destination.Y, 0f);
        return points;
    }

    public static BezierPoint StepBezierPoint(int step, Vector3 origin, Vector3 control, Vector3 destination, int seqments)
    {
        float t = 1f / seqments * step;
        float u = 1f - t;
        var position = u * u * origin + 2f * t * u * control + t * t * destination;
        var tangent = new Vector2(
            -u * origin.X + (1f - 2f * t) * control.X + t * destination.X,
            -u * origin.Y + (1f - 2f * t) * control.Y + t * destination.Y);
        return new BezierPoint(position, AngleOf(tangent), origin.X < destination.X);
    }

    public static BezierPoint StepCubicBezierPoint(int step, Vector3 origin, Vector3 control1, Vector3 control2, Vector3 destination, int segments)
    {
        float t = 1f / segments * step;
        float u = 1f - t;
        var position = u * u * u * origin + 3f * t * u * u * control1 + 3f * t * t * u * control2 + t * t * t * destination;
        float a = -3f * u * u, b = 3f - 12f * t + 9f * t * t, c = 6f * t - 9f * t * t, d = 3f * t * t;
        var tangent = new Vector2(
            a * origin.X + b * control1.X + c * control2.X + d * destination.X,
            a * origin.Y + b * control1.Y + c * control2.Y + d * destination.Y);
        return new BezierPoint(position, AngleOf(tangent), origin.X < destination.X);
    }

    static float AngleOf(Vector2 tangent)
    {
        // Unsigned angle between the tangent and the left direction; a zero tangent counts as pointing left.
        float length = tangent.Length();
        float s = 0f;
        if (length > 1e-15f)
        {
            float cos = Math.Clamp(-tangent.X / length, -1f, 1f);
            s = MathF.Acos(cos) * (180f / MathF.PI);
        }
        return tangent.Y >= 0f ? -s : s;
    }
}
