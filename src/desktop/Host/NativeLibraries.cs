using System.Runtime.InteropServices;

namespace Desktop.Host;

/// <summary>
/// Keeps every shared library the window brought in mapped for the rest of the run. Closing a window unloads the
/// GL, driver and X libraries the window layer opened, and a pool thread that still held a pointer into one of them
/// then jumped into unmapped memory and took the process down (a test run opens one window after another). With
/// our own reference the next window finds them already loaded, as the app's single window always does.
/// </summary>
internal static class NativeLibraries
{
    static readonly HashSet<string> held = new(StringComparer.Ordinal);

    /// <summary>Takes a reference on each shared object mapped now (once per file); Linux only.</summary>
    public static void KeepLoaded()
    {
        if (!OperatingSystem.IsLinux()) return;
        string[] lines;
        try { lines = File.ReadAllLines("/proc/self/maps"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        lock (held)
        {
            foreach (var line in lines)
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                var path = line[slash..];
                if (!path.Contains(".so", StringComparison.Ordinal) || path.EndsWith(" (deleted)", StringComparison.Ordinal)) continue;
                if (held.Add(path)) NativeLibrary.TryLoad(path, out _);
            }
        }
    }
}
