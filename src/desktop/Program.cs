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
        NativeHeap.LimitArenas();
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
            if (args.Contains("--bench-report")) host.FirstFramePresented += ReportFirstFrameAndMemory;
            host.SetIcon(Path.Combine(AppPaths.ContentDirectory, AppDefaults.IconPath));
            host.FirstFramePresented += NativeHeap.Trim;
            // Posted, so it runs after the new scene's first frame has loaded what it shows.
            SceneManager.SceneLoaded += _ => MainThread.Post(NativeHeap.Trim);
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

    /// <summary>Prints the time to the first frame and, 5 s after process start, where memory goes; runs on.</summary>
    static void ReportFirstFrameAndMemory()
    {
        var start = Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"first frame {(DateTime.Now - start).TotalMilliseconds:F0} ms after process start");
        var wait = start.AddSeconds(5) - DateTime.Now;
        var timer = new System.Threading.Timer(_ => MainThread.Post(() => Console.WriteLine(MemoryReport.Line())));
        timer.Change(wait > TimeSpan.Zero ? wait : TimeSpan.Zero, Timeout.InfiniteTimeSpan);
        reportTimer = timer;
        // What the frames of each second were, for a look at where start-up CPU goes.
        long lastFrames = 0;
        var seconds = new System.Threading.Timer(_ => MainThread.Post(() =>
        {
            if (GameHost.Current is not WindowHost host) return;
            var t = (DateTime.Now - start).TotalSeconds;
            Console.WriteLine(FormattableString.Invariant(
                $"second {t:F0}: {host.DrawnFrames - lastFrames} frames drawn, layer drawn anew {host.LayerRedraws} times so far, scene {SceneManager.ActiveSceneName}"));
            lastFrames = host.DrawnFrames;
        }));
        seconds.Change(TimeSpan.FromMilliseconds(1000 - (DateTime.Now - start).TotalMilliseconds % 1000), TimeSpan.FromSeconds(1));
        secondsTimer = seconds;
    }

    static System.Threading.Timer? secondsTimer;

    static System.Threading.Timer? reportTimer;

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
