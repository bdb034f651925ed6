using Desktop.Host;
using Engine;

namespace Desktop.Tests.UI;

/// <summary>A window test of the game's scenes: its own data folder, and frames run by real time.</summary>
public abstract class GameWindowTest(string folder) : IDisposable
{
    protected readonly string dir = Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.ConsoleLevel = LogLevel.Info;
        PlayerPrefs.Reload();
        AppPaths.SetPersistentDataPath(null);
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    protected static void RunFor(WindowHost host, double seconds)
    {
        double end = Time.UnscaledElapsedPrecise + seconds;
        for (int i = 0; i < 100000 && Time.UnscaledElapsedPrecise < end; i++)
        {
            host.RunFrame();
            Thread.Yield();
        }
    }

    /// <summary>Frames until the condition holds, for at most this much real time (a busy machine draws slowly and
    /// each slow frame moves the game by a third of a second at most).</summary>
    protected static bool RunUntil(WindowHost host, Func<bool> condition, double seconds = 15)
    {
        double end = Time.UnscaledElapsedPrecise + seconds;
        while (!condition() && Time.UnscaledElapsedPrecise < end)
        {
            host.RunFrame();
            Thread.Yield();
        }
        return condition();
    }
}
