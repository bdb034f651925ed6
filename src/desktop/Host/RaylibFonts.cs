using System.Numerics;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>TrueType fonts baked at two sizes with mipmaps, so small and large text both stay crisp.</summary>
internal sealed unsafe class RaylibFonts : IDisposable
{
    const int Small = 36, Large = 96;
    // Padding raylib's own loader leaves around each glyph in the atlas.
    const int GlyphPadding = 4;
    static readonly int[] Codepoints = BuildCodepoints();
    // Glyph atlases rasterised on worker threads while the window opens; only the upload needs the GL context.
    static readonly Dictionary<(string Path, int Size), Task<Baked?>> prebaked = new();
    readonly List<Font> loaded = new();

    /// <summary>A font's glyphs and atlas (with its mipmaps) rasterised in memory, not yet on the GPU.</summary>
    sealed class Baked(GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public Image Atlas = atlas;
    }

    /// <summary>Starts rasterising every font in the folder at both sizes on worker threads.</summary>
    public static void Prebake(string directory)
    {
        string[] files;
        try { files = Directory.Exists(directory) ? Directory.GetFiles(directory, "*.ttf") : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        lock (prebaked)
        {
            foreach (var file in files)
            {
                var full = Path.GetFullPath(file);
                foreach (var size in new[] { Small, Large })
                    if (!prebaked.ContainsKey((full, size))) prebaked[(full, size)] = Task.Run(() => BakeInMemory(full, size));
            }
        }
    }

    static Baked? BakeInMemory(string path, int size)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = Codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cp, Codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, Codepoints.Length);
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            return null;
        }
        // Gray and alpha, two bytes a texel: the driver keeps it as a two-channel texture (half of RGBA) and
        // copies it without converting.
        Raylib.ImageFormat(&atlas, PixelFormat.UncompressedGrayAlpha);
        Raylib.ImageMipmaps(&atlas);
        return new Baked(glyphs, recs, atlas);
    }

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
        Task<Baked?>? task;
        lock (prebaked)
        {
            if (prebaked.Remove((Path.GetFullPath(path), size), out task) == false) task = null;
        }
        if (task != null && task.Result is { } baked) return Upload(baked, size);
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
        RaylibGraphics.CountUpload(tex);
        loaded.Add(f);
        return f;
    }

    Font? Upload(Baked baked, int size)
    {
        var tex = Raylib.LoadTextureFromImage(baked.Atlas);
        Raylib.UnloadImage(baked.Atlas);
        if (tex.Id == 0)
        {
            Raylib.UnloadFontData(baked.Glyphs, Codepoints.Length);
            Raylib.MemFree(baked.Recs);
            return null;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        RaylibGraphics.CountUpload(tex);
        var f = new Font
        {
            BaseSize = size, GlyphCount = Codepoints.Length, GlyphPadding = GlyphPadding, Texture = tex,
            Recs = baked.Recs, Glyphs = baked.Glyphs,
        };
        loaded.Add(f);
        return f;
    }

    public static Vector2 Measure(Pair pair, string text, float px) => Raylib.MeasureTextEx(pair.For(px), text, px, 0f);

    public void Dispose()
    {
        foreach (var f in loaded) Raylib.UnloadFont(f);
        loaded.Clear();
        // Atlases rasterised but never asked for.
        List<Task<Baked?>> left;
        lock (prebaked)
        {
            left = prebaked.Values.ToList();
            prebaked.Clear();
        }
        foreach (var t in left)
        {
            if (t.Result is not { } b) continue;
            Raylib.UnloadImage(b.Atlas);
            Raylib.UnloadFontData(b.Glyphs, Codepoints.Length);
            Raylib.MemFree(b.Recs);
        }
    }
}
