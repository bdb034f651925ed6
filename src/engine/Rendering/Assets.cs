namespace Engine;

/// <summary>Content by path, each loaded once and cached. Paths are relative to the content folder; ".png" may be left off.</summary>
public static partial class Assets
{
    static readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    static IGraphicsDevice device = new NullGraphicsDevice();

    /// <summary>Set by the host before the first scene.</summary>
    public static IGraphicsDevice Device
    {
        get => device;
        set
        {
            device = value ?? new NullGraphicsDevice();
            textures.Clear();
            sprites.Clear();
            fonts.Clear();
        }
    }

    /// <summary>Null (with one warning) when the file is missing or unreadable.</summary>
    public static Texture? LoadTexture(string path)
    {
        if (textures.TryGetValue(path, out var cached)) return cached;
        Texture? texture = null;
        var full = Resolve(path, ".png");
        if (full == null) Log.Warning($"Texture not found: {path}");
        else
        {
            try { texture = device.LoadTexture(full); }
            catch (Exception e) { Log.Warning($"Texture {path} could not be loaded: {e.Message}"); }
            if (texture == null) Log.Warning($"Texture could not be read: {path}");
        }
        textures[path] = texture;
        return texture;
    }

    /// <summary>The whole texture as a sprite, pivot at the centre.</summary>
    public static Sprite? LoadSprite(string path, float pixelsPerUnit = 100f)
    {
        var key = pixelsPerUnit == 100f ? path : path + "@" + pixelsPerUnit;
        if (sprites.TryGetValue(key, out var cached)) return cached;
        var texture = LoadTexture(path);
        var sprite = texture == null ? null : Sprite.FromTexture(texture, pixelsPerUnit);
        sprites[key] = sprite;
        return sprite;
    }

    /// <summary>The full path of a content file, trying the given extension when the path has none; null when absent.</summary>
    public static string? Resolve(string path, string defaultExtension = "")
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var full = Path.IsPathRooted(path) ? path : Path.Combine(AppPaths.ContentDirectory, path);
        if (File.Exists(full)) return full;
        if (defaultExtension.Length > 0 && !Path.HasExtension(full) && File.Exists(full + defaultExtension))
            return full + defaultExtension;
        return null;
    }

    internal static void Reset()
    {
        textures.Clear();
        sprites.Clear();
        ResetMore();
    }
}
