using Engine;

namespace Game.Foundation.ScreenFit;

/// <summary>Pixels, UI units (the screen is 800 units wide) and density-independent pixels.</summary>
public static class ScreenUtils
{
    public const float UnitsWide = 800f;

    // A minimised window can report no width; the engine keeps it at least 1, and this guards the rest.
    static float Width => Math.Max(1, Screen.Width);

    public static float ConvertPixelsToUnit(float pixels) => pixels * UnitsWide / Width;

    public static float ConvertUnitToPixels(float unit) => unit * Width / UnitsWide;

    public static float ConvertPixelsToDp(float pixels) => Screen.Dpi > 0f ? pixels / (Screen.Dpi / 160f) : pixels;
}
