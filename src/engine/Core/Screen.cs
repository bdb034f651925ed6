namespace Engine;

/// <summary>The drawing surface as the host reports it. Screen points are pixels from the lower-left corner, y up.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 450;
    public static int Height { get; private set; } = 800;
    /// <summary>Dots per inch, 0 when unknown.</summary>
    public static float Dpi { get; private set; }
    /// <summary>The part of the screen clear of notches and rounded corners.</summary>
    public static Rect SafeArea { get; private set; } = new(0, 0, 450, 800);

    internal static void Set(int width, int height, float dpi)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height && dpi == Dpi) return;
        Width = width;
        Height = height;
        Dpi = dpi;
        SafeArea = new Rect(0, 0, width, height);
        Renderer.MarkDirty();
    }

    /// <summary>A host on a screen with notches or rounded corners reports the part clear of them.</summary>
    internal static void SetSafeArea(Rect area)
    {
        if (area == SafeArea) return;
        SafeArea = area;
        Renderer.MarkDirty();
    }

    /// <summary>The whole screen is safe again until a host reports otherwise (a new host starts so).</summary>
    internal static void ResetSafeArea() => SafeArea = new Rect(0, 0, Width, Height);
}
