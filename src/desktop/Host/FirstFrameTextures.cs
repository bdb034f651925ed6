using Engine;

namespace Desktop.Host;

/// <summary>
/// The content textures the first frame loaded, remembered between runs so the next start can decode them while
/// the window opens. Only files inside the content folder are listed or read back.
/// </summary>
internal static class FirstFrameTextures
{
    const string FileName = "first-frame-textures.txt";
    const int MaxEntries = 32;
    static string? lastRead;

    static string ListPath => Path.Combine(AppPaths.PersistentDataPath, FileName);

    // What a new player's first frame (the launcher) loads, shipped with the content for the very first start.
    static string DefaultListPath => Path.Combine(AppPaths.ContentDirectory, FileName);

    /// <summary>Full paths of the listed textures that exist (the content's own list before the first run has
    /// written one); empty when there is no list or it cannot be read.</summary>
    public static List<string> Read()
    {
        var result = new List<string>();
        lastRead = null;
        string text;
        bool remembered = File.Exists(ListPath);
        try
        {
            if (!remembered && !File.Exists(DefaultListPath)) return result;
            text = File.ReadAllText(remembered ? ListPath : DefaultListPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"The first frame's texture list could not be read: {e.Message}");
            return result;
        }
        if (remembered) lastRead = text;
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (result.Count == MaxEntries) break;
            if (ToFull(line) is { } full && File.Exists(full)) result.Add(full);
        }
        return result;
    }

    /// <summary>Stores the textures loaded up to the first frame, when they differ from the stored list.</summary>
    public static void Write(IEnumerable<string> fullPaths)
    {
        var lines = fullPaths.Select(ToRelative).OfType<string>().Distinct().Take(MaxEntries).ToList();
        var text = string.Join('\n', lines) + "\n";
        if (text == lastRead) return;
        try
        {
            Directory.CreateDirectory(AppPaths.PersistentDataPath);
            AtomicFile.WriteAllText(ListPath, text);
            lastRead = text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"The first frame's texture list could not be saved: {e.Message}");
        }
    }

    static string ContentRoot => Path.GetFullPath(AppPaths.ContentDirectory) + Path.DirectorySeparatorChar;

    static string? ToRelative(string fullPath)
    {
        var full = Path.GetFullPath(fullPath);
        return full.StartsWith(ContentRoot, StringComparison.Ordinal) ? full[ContentRoot.Length..].Replace('\\', '/') : null;
    }

    static string? ToFull(string relative)
    {
        if (relative.Length == 0 || Path.IsPathRooted(relative)) return null;
        string full;
        try { full = Path.GetFullPath(Path.Combine(ContentRoot, relative)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        return full.StartsWith(ContentRoot, StringComparison.Ordinal) ? full : null;
    }
}
