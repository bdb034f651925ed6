using System.Diagnostics;
using System.Runtime.InteropServices;
using Desktop.Host;
using Engine;
using Game;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!WindowHost.DisplayAvailable)
        {
            Log.Error("No display to open the window on (DISPLAY is not set)");
            return 1;
        }
        AppDefaults.Apply();
        // A second copy on the same data folder would overwrite the first one's progress when it closes.
        using var instance = InstanceLock.TryAcquire(AppPaths.PersistentDataPath);
        if (instance == null)
        {
            Log.Warning($"{AppDefaults.Title} is already running on {AppPaths.PersistentDataPath}; this copy exits without touching it");
            MessageWindow.Show(AppDefaults.Title, AppDefaults.Title + " is already running.", seconds: 4);
            return 0;
        }
        WindowHost.StartPreload(rememberFirstFrame: true);
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Log.Error($"Unhandled: {e.ExceptionObject}");
        // A session that ends the process asks it to quit like a closed window, so the quit hooks save.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        using var hup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, QuitOnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        try
        {
            using var host = new WindowHost(AppDefaults.WindowWidth, AppDefaults.WindowHeight, AppDefaults.Title);
            if (args.Contains("--bench-startup")) host.FirstFramePresented += ReportStartup;
            GameApp.Register();
            GameApp.Start(SceneArgument(args));
            host.Run();
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
    }

    /// <summary>Prints the time from process start to the first frame on screen, then quits.</summary>
    static void ReportStartup()
    {
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"first frame {since.TotalMilliseconds:F0} ms after process start");
        Application.Quit();
    }

    static void QuitOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        MainThread.Post(Application.Quit);
    }

    /// <summary>The scene named by "--scene NAME", when it is a registered one.</summary>
    static string? SceneArgument(string[] args)
    {
        int i = Array.IndexOf(args, "--scene");
        if (i < 0) return null;
        if (i + 1 < args.Length && SceneManager.IsRegistered(args[i + 1])) return args[i + 1];
        Log.Warning($"Unknown scene {(i + 1 < args.Length ? args[i + 1] : "(none)")}; starting normally");
        return null;
    }
}
