/*
 * Converts between Euler angles in degrees and quaternions, with pitch about X, yaw about Y and
 * roll about Z. ToQ builds a quaternion that rolls first, then pitches, then yaws; FromQ2 undoes
 * that order and passes its angles through Normalize, so a pitch of -20 comes back as 340.
 */
using System.Numerics;

namespace Game.Foundation.ScreenFit;

/// <summary>Euler angles and quaternions for the card animations.</summary>
public static class RotationUtils
{
    const float Deg2Rad = MathF.PI / 180f;
    const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion ToQ(Vector3 v) => ToQ(v.Y, v.X, v.Z);

    public static Quaternion ToQ(float yaw, float pitch, float roll)
    {
        yaw *= Deg2Rad * 0.5f;
        pitch *= Deg2Rad * 0.5f;
        roll *= Deg2Rad * 0.5f;
        float sr = MathF.Sin(roll), cr = MathF.Cos(roll);
        float sp = MathF.Sin(pitch), cp = MathF.Cos(pitch);
        float sy = MathF.Sin(yaw), cy = MathF.Cos(yaw);
        return new Quaternion(
            cp * sy * sr + sp * cy * cr,
            cp * sy * cr - sp * cy * sr,
            cp * cy * sr - sp * sy * cr,
            sp * sy * sr + cp * cy * cr);
    }

    /// <summary>(pitch, yaw, roll) in degrees, each in [0, 360].</summary>
    public static Vector3 FromQ2(Quaternion q1)
    {
        float x = q1.X, y = q1.Y, z = q1.Z, w = q1.W;
        float unit = x * x + y * y + z * z + w * w;
        float test = x * w - y * z;
        Vector3 v;
        // The test value is half the sine of the pitch for a unit quaternion, so this catches
        // pitches above about 87 degrees, where yaw and roll turn about the same axis. Roll
        // becomes 0 and yaw takes both: pitch 90, yaw 50, roll 20 gives (90, 30, 0).
        if (test > 0.4995f * unit)
        {
            v = new Vector3(MathF.PI / 2f, 2f * MathF.Atan2(y, x), 0f);
        }
        else if (test < -0.4995f * unit)
        {
            v = new Vector3(-MathF.PI / 2f, -2f * MathF.Atan2(y, x), 0f);
        }
        else
        {
            v = new Vector3(
                MathF.Asin(2f * (w * x - y * z)),
                MathF.Atan2(2f * (w * y + z * x), 1f - 2f * (y * y + x * x)),
                MathF.Atan2(2f * (w * z + x * y), 1f - 2f * (z * z + x * x)));
        }
        return new Vector3(Normalize(v.X * Rad2Deg), Normalize(v.Y * Rad2Deg), Normalize(v.Z * Rad2Deg));
    }

    static float Normalize(float angle)
    {
        // NaN would pass through both loops unchanged, and an infinite angle would never leave
        // them.
        if (!float.IsFinite(angle)) return 0f;
        while (angle > 360f) angle -= 360f;
        while (angle < 0f) angle += 360f;
        return angle;
    }
}
