using System.Numerics;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>TrueType fonts baked at two sizes with mipmaps, so small and large text both stay crisp.</summary>
internal sealed class RaylibFonts : IDisposable
{
    const int Small = 36, Large = 96;
    static readonly int[] Codepoints = BuildCodepoints();
    readonly List<Font> loaded = new();

    /// <summary>The pair of baked sizes behind one engine font.</summary>
    internal sealed class Pair(Font small, Font large)
    {
        public Font Small { get; } = small;
        public Font Large { get; } = large;
        public Font For(float px) => px <= Small.BaseSize * 1.2f ? Small : Large;
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Card suits (filled and outlined), dashes, quotes, bullet, ellipsis, euro, star, check mark, arrows.
        list.AddRange([0x2660, 0x2661, 0x2662, 0x2663, 0x2664, 0x2665, 0x2666, 0x2667, 0x2013, 0x2014, 0x2018, 0x2019,
            0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2606, 0x2713, 0x2190, 0x2192]);
        return list.ToArray();
    }

    public Engine.Font? Load(string fullPath)
    {
        var small = Bake(fullPath, Small);
        if (small == null) return null;
        var large = Bake(fullPath, Large) ?? small.Value;
        return new Engine.Font(fullPath, new Pair(small.Value, large));
    }

    Font? Bake(string path, int size)
    {
        var f = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        // A failed load hands back the built-in font, which must not be unloaded.
        bool builtIn = f.Texture.Id == Raylib.GetFontDefault().Texture.Id;
        if (f.Texture.Id == 0 || builtIn || f.GlyphCount <= 0 || f.BaseSize != size)
        {
            if (f.Texture.Id != 0 && !builtIn) Raylib.UnloadFont(f);
            return null;
        }
        var tex = f.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        f.Texture = tex;
        loaded.Add(f);
        return f;
    }

    public static Vector2 Measure(Pair pair, string text, float px) => Raylib.MeasureTextEx(pair.For(px), text, px, 0f);

    public void Dispose()
    {
        foreach (var f in loaded) Raylib.UnloadFont(f);
        loaded.Clear();
    }
}
