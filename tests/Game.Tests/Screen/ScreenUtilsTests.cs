/*
 * Checks the unit conversions and Euler angle helpers by known values and round trips. The
 * conversions read the current screen, so those tests create a headless host of the wanted width
 * or dpi first and dispose it at the end.
 */
using System.Numerics;
using Engine;
using Game.Foundation.ScreenFit;

namespace Game.Tests.Screen;

public sealed class ScreenUtilsTests
{
    /// <summary>
    /// The screen's width counts as 800 units: on 1080 pixels, 135 pixels give 135 * 800 / 1080 =
    /// 100 units.
    /// </summary>
    [Theory]
    [InlineData(1080, 135f, 100f)]
    [InlineData(800, 50f, 50f)]
    [InlineData(1600, 80f, 40f)]
    public void Pixels_and_units(int width, float pixels, float units)
    {
        using var host = new HeadlessHost(width, 1920);
        Assert.Equal(units, ScreenUtils.ConvertPixelsToUnit(pixels), 3);
        Assert.Equal(pixels, ScreenUtils.ConvertUnitToPixels(units), 3);
    }

    [Fact]
    public void A_window_with_no_width_gives_finite_values()
    {
        using var host = new HeadlessHost(0, 0);
        Assert.True(float.IsFinite(ScreenUtils.ConvertPixelsToUnit(100f)));
    }

    /// <summary>
    /// The base is 160 dpi: 320 pixels at 480 dpi give 320 * 160 / 480 = 106.667. A dpi of 0 leaves
    /// the pixels unchanged.
    /// </summary>
    [Theory]
    [InlineData(480f, 320f, 106.667f)]
    [InlineData(160f, 320f, 320f)]
    [InlineData(0f, 320f, 320f)]
    public void Density_independent_pixels(float dpi, float pixels, float dp)
    {
        using var host = new HeadlessHost(1080, 1920, dpi: dpi);
        Assert.Equal(dp, ScreenUtils.ConvertPixelsToDp(pixels), 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(0f, 180f, 0f)]
    public void Euler_round_trip(float pitch, float yaw, float roll)
    {
        var q = RotationUtils.ToQ(new Vector3(pitch, yaw, roll));
        var back = RotationUtils.FromQ2(q);
        // Different angles can describe one rotation, so the quaternions are compared and not the
        // angles.
        var again = RotationUtils.ToQ(back);
        // The same rotation (q and -q are one rotation).
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(q), Quaternion.Normalize(again))), 3);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void Identity_and_a_quarter_turn_down()
    {
        Assert.Equal(Vector3.Zero, RotationUtils.FromQ2(Quaternion.Identity));
        // Angles are reported from 0 to 360, so a turn of -90 degrees about x reads as 270.
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        Assert.Equal(270f, RotationUtils.FromQ2(q).X, 2);
    }
}
