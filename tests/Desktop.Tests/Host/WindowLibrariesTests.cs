using Desktop.Host;
using Engine;

namespace Desktop.Tests.Host;

/// <summary>One window after another in one process, as a test run opens them (Linux: reads /proc/self/maps).</summary>
public sealed class WindowLibrariesTests : IDisposable
{
    public void Dispose() => Log.ConsoleLevel = LogLevel.Info;

    static HashSet<string> MappedLibraries() =>
        File.ReadAllLines("/proc/self/maps").Where(l => l.Contains('/')).Select(l => l[l.IndexOf('/')..])
            .Where(p => p.Contains(".so") && !p.EndsWith(" (deleted)")).ToHashSet();

    [WindowFact]
    public void The_libraries_a_window_brought_in_stay_loaded_after_it_closes()
    {
        Log.ConsoleLevel = LogLevel.Error;
        HashSet<string> open;
        using (var host = new WindowHost(200, 300, "libraries", paced: false))
        {
            new GameObject("text").AddComponent<WorldText>().Text = "drawn";
            for (int f = 0; f < 3; f++) host.RunFrame();
            open = MappedLibraries();
        }
        // A pointer into a library that went with the window would lead into unmapped memory.
        var gone = open.Except(MappedLibraries()).ToList();
        Assert.True(gone.Count == 0, "unloaded with the window: " + string.Join(", ", gone));
    }
}
