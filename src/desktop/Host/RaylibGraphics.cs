/*
 * Turns image files and raw pixels into GPU textures for the engine and measures text, delegating
 * TrueType fonts to RaylibFonts. Decoding needs no GL context, so Prefetch can run it on workers
 * before the window opens; everything that uploads or unloads must run while the window is open.
 * LoadTexture normally reads just the picture's size and leaves a callback that calls Upload
 * later, which takes a prefetched image if there is one and reads the file otherwise. Textures
 * uploaded here stay in one list until UnloadTexture or Dispose releases them, while the prefetch
 * table and the byte counter are static and shared by all instances.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using Font = Raylib_cs.Font;
using Image = Raylib_cs.Image;

namespace Desktop.Host;

/// <summary>Textures and text measuring on the window's GPU context.</summary>
internal sealed unsafe class RaylibGraphics : IGraphicsDevice, IDisposable
{
    readonly List<Texture2D> loaded = new();

    public Font Font { get; } = Raylib.GetFontDefault();

    public RaylibFonts Fonts { get; } = new();

    public Engine.Font? LoadFont(string fullPath) => Fonts.Load(fullPath);

    public Vector2 MeasureText(string text, float fontSize, Engine.Font? font) =>
        font?.Handle is RaylibFonts.Pair pair ? RaylibFonts.Measure(pair, text, fontSize) : MeasureText(text, fontSize);

    // Images decoded on worker threads while the window opens, by full path.
    static readonly Dictionary<string, Task<Image>> prefetched = new(StringComparer.Ordinal);
    /// <summary>
    /// Limits one Prefetch call, not the table: paths past the first 32 are decoded when they are
    /// uploaded.
    /// </summary>
    const int MaxPrefetch = 32;

    /// <summary>Paths of the textures loaded so far, in order.</summary>
    public List<string> LoadedPaths { get; } = new();

    /// <summary>Starts decoding these image files on worker threads; LoadTexture then only uploads them.</summary>
    public static void Prefetch(IEnumerable<string> fullPaths)
    {
        lock (prefetched)
        {
            foreach (var path in fullPaths.Take(MaxPrefetch))
                if (!prefetched.ContainsKey(path)) prefetched[path] = Task.Run(() => Raylib.LoadImage(path));
        }
    }

    /// <summary>
    /// Removing the entry passes the image to the caller, who must unload it. Waits if the decode
    /// is still running, outside the lock so other users of the table are not held up. Null means
    /// not prefetched or not decoded, and Upload then reads the file itself.
    /// </summary>
    static Image? TakePrefetched(string fullPath)
    {
        Task<Image>? task;
        lock (prefetched)
        {
            if (!prefetched.Remove(fullPath, out task)) return null;
        }
        var image = task.Result;
        if (image.Data != null) return image;
        return null;
    }

    static void DropPrefetched()
    {
        List<Task<Image>> left;
        lock (prefetched)
        {
            left = prefetched.Values.ToList();
            prefetched.Clear();
        }
        foreach (var t in left)
            if (t.Result.Data != null) Raylib.UnloadImage(t.Result);
    }

    /// <summary>Bytes of texture data handed to the GPU so far (every mipmap level), fonts included.</summary>
    public static long UploadedBytes => Interlocked.Read(ref uploadedBytes);
    static long uploadedBytes;

    internal static void CountUpload(Texture2D t)
    {
        long bytes = 0;
        // Each level halves both sides, never below 1: a 4x2 RGBA texture with 3 levels counts 32
        // + 8 + 4 = 44 bytes.
        for (int i = 0, w = t.Width, h = t.Height; i < Math.Max(1, t.Mipmaps); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += Raylib.GetPixelDataSize(w, h, t.Format);
        Interlocked.Add(ref uploadedBytes, bytes);
    }

    bool disposed;

    /// <summary>A PNG is read when it is first drawn: a screen builds many pictures it does not show yet (all the
    /// card faces, the shop's icons), and each would cost its decoding and its texture memory.</summary>
    public Engine.Texture? LoadTexture(string fullPath)
    {
        // Without a readable PNG size there is nothing to promise the engine, so the file is
        // uploaded at once and a failure returns null here.
        if (PngInfo.ReadSize(fullPath) is not { } size) return Upload(fullPath);
        return new Engine.Texture(fullPath, size.width, size.height, () =>
        {
            // The engine may still hold this callback after Dispose; an upload then would land in
            // a list already emptied.
            if (disposed) return null;
            var t = Upload(fullPath);
            if (t == null) Log.Warning($"Texture {fullPath} could not be read");
            return t?.Handle;
        });
    }

    Engine.Texture? Upload(string fullPath)
    {
        Texture2D t;
        if (TakePrefetched(fullPath) is { } image)
        {
            t = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        else t = Raylib.LoadTexture(fullPath);
        LoadedPaths.Add(fullPath);
        if (t.Id == 0) return null;
        CountUpload(t);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        loaded.Add(t);
        return new Engine.Texture(fullPath, t.Width, t.Height, t);
    }

    public void UnloadTexture(Engine.Texture texture)
    {
        // Being in the list is proof of ownership, so a second unload, or one after Dispose, does
        // nothing.
        if (texture.Handle is not Texture2D t || !loaded.Remove(t)) return;
        Raylib.UnloadTexture(t);
    }

    public Engine.Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        // A 2x3 texture needs 24 bytes; a longer span is accepted and its tail ignored.
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"Texture {name}: {width}x{height} needs {width * height * 4} bytes");
        uint id;
        fixed (byte* p = rgba) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var t = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (id != 0) CountUpload(t);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        loaded.Add(t);
        return new Engine.Texture(name, width, height, t);
    }

    public Vector2 MeasureText(string text, float fontSize)
    {
        // Measured at size 100 with spacing 10, then scaled: a width of 250 becomes 60 at size 24.
        // The tenth matches the spacing used when drawing with the built-in font.
        const float probe = 100f;
        var size = Raylib.MeasureTextEx(Font, text, probe, probe / 10f);
        return size / probe * fontSize;
    }

    public void Dispose()
    {
        disposed = true;
        foreach (var t in loaded) Raylib.UnloadTexture(t);
        loaded.Clear();
        DropPrefetched();
        Fonts.Dispose();
    }
}
