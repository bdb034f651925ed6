namespace Engine;

// Fonts, sound clips and text resources, in the same one-load cache as the textures.
public static partial class Assets
{
    /// <summary>The font used where a text names none; the app sets it, and none means the host's own font.</summary>
    public static string DefaultFontPath { get; set; } = "";

    static readonly Dictionary<string, Font?> fonts = new(StringComparer.Ordinal);
    static readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string?> texts = new(StringComparer.Ordinal);

    /// <summary>A TrueType font by content path (".ttf" may be left off); null, with one warning, when missing.</summary>
    public static Font? LoadFont(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (fonts.TryGetValue(path, out var cached)) return cached;
        Font? font = null;
        var full = Resolve(path, ".ttf");
        if (full == null) Log.Warning($"Font not found: {path}");
        else
        {
            try { font = device.LoadFont(full); }
            catch (Exception e) { Log.Warning($"Font {path} could not be loaded: {e.Message}"); }
        }
        fonts[path] = font;
        return font;
    }

    /// <summary>A sound clip by content path ("SoundOgg/soundButton"; ".ogg" may be left off); null, with one warning, when missing.</summary>
    public static AudioClip? LoadClip(string path)
    {
        if (clips.TryGetValue(path, out var cached)) return cached;
        AudioClip? clip = null;
        var full = Resolve(path, ".ogg");
        if (full == null) Log.Warning($"Sound clip not found: {path}");
        else
        {
            try { clip = Audio.Device.LoadClip(full, path); }
            catch (Exception e) { Log.Warning($"Sound clip {path} could not be loaded: {e.Message}"); }
            if (clip == null) Log.Warning($"Sound clip could not be read: {path}");
        }
        clips[path] = clip;
        return clip;
    }

    /// <summary>A text resource ("Config/solitaire_android" tries .json, then .txt); null, with one warning, when missing.</summary>
    public static string? LoadText(string path)
    {
        if (texts.TryGetValue(path, out var cached)) return cached;
        string? text = null;
        var full = Resolve(path, ".json") ?? Resolve(path, ".txt");
        if (full == null) Log.Warning($"Text resource not found: {path}");
        else
        {
            try { text = File.ReadAllText(full); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Text resource {path} could not be read: {e.Message}");
            }
        }
        texts[path] = text;
        return text;
    }

    static Texture? white;
    static IGraphicsDevice? whiteDevice;

    /// <summary>A white texel for untextured quads, made once per graphics device.</summary>
    public static Texture? WhiteTexture
    {
        get
        {
            if (white != null && whiteDevice == device) return white;
            try
            {
                white = device.CreateTexture("white", 1, 1, [255, 255, 255, 255]);
                whiteDevice = device;
            }
            catch (Exception e)
            {
                Log.Warning($"White texture could not be made: {e.Message}");
                white = null;
            }
            return white;
        }
    }

    /// <summary>Drops cached clips, e.g. when the audio device changes.</summary>
    internal static void ForgetClips() => clips.Clear();

    static void ResetMore()
    {
        fonts.Clear();
        clips.Clear();
        texts.Clear();
        white = null;
        whiteDevice = null;
    }
}
