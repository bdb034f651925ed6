using System.Numerics;

namespace Engine;

/// <summary>An image the host can draw. Handle is the host's own object (a GPU texture in the window host).</summary>
public sealed class Texture
{
    Func<object?>? load;
    object? handle;

    public Texture(string name, int width, int height, object? handle = null)
    {
        Name = name;
        Width = width;
        Height = height;
        this.handle = handle;
    }

    /// <summary>A texture whose pixels the host loads when it first draws it (on the thread that draws).</summary>
    public Texture(string name, int width, int height, Func<object?> load) : this(name, width, height) => this.load = load;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    public object? Handle
    {
        get
        {
            if (load is { } l)
            {
                load = null;
                handle = l();
            }
            return handle;
        }
    }

    /// <summary>False while a lazily loaded texture has not been drawn yet.</summary>
    public bool IsLoaded => load == null;
}

/// <summary>A rectangle of a texture with a pivot, drawn PixelsPerUnit texels to one world unit.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
    }

    /// <summary>The whole texture, pivot at its centre.</summary>
    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public Texture Texture { get; }
    /// <summary>In texels, from the texture's top-left corner.</summary>
    public Rect Rect { get; }
    /// <summary>0..1 within the rect, (0, 0) the lower-left corner.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name => Texture.Name;
    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}

/// <summary>What the host offers the engine for drawing: texture creation and text measuring.</summary>
public interface IGraphicsDevice
{
    /// <summary>Loads an image file; null when it cannot be read.</summary>
    Texture? LoadTexture(string fullPath);

    /// <summary>A texture from RGBA bytes, row by row from the top.</summary>
    Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>Frees a texture this device loaded; nothing draws it afterwards.</summary>
    void UnloadTexture(Texture texture) { }

    /// <summary>Width and height of a line of text at a font size, in the same units as the size.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Loads a TrueType font file; null when it cannot be read or the device draws no text.</summary>
    Font? LoadFont(string fullPath) => null;

    /// <summary>As MeasureText, in a given font (null: the default one).</summary>
    Vector2 MeasureText(string text, float fontSize, Font? font) => MeasureText(text, fontSize);
}

/// <summary>A font the host can draw with. Handle is the host's own object.</summary>
public sealed class Font
{
    public Font(string name, object? handle = null)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }
    public object? Handle { get; }
}

/// <summary>The device of a host that draws nothing: image sizes are read from the PNG header, text is measured roughly.</summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    public Texture? LoadTexture(string fullPath)
    {
        var size = PngInfo.ReadSize(fullPath);
        return size == null ? null : new Texture(fullPath, size.Value.width, size.Value.height);
    }

    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba) => new(name, width, height);

    public Vector2 MeasureText(string text, float fontSize)
    {
        int lines = 1, longest = 0, current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; current = 0; continue; }
            longest = Math.Max(longest, ++current);
        }
        return new Vector2(longest * fontSize * 0.55f, lines * fontSize);
    }
}

public static class PngInfo
{
    /// <summary>Width and height from a PNG file's header, or null.</summary>
    public static (int width, int height)? ReadSize(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            Span<byte> head = stackalloc byte[24];
            using var fs = File.OpenRead(path);
            if (fs.Read(head) < 24) return null;
            ReadOnlySpan<byte> sig = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
            if (!head[..8].SequenceEqual(sig)) return null;
            int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            return w > 0 && h > 0 ? (w, h) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
