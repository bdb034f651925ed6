using System.Runtime.InteropServices;
using Desktop.Host;
using Engine;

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
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Log.Error($"Unhandled: {e.ExceptionObject}");
        // A session that ends the process asks it to quit like a closed window, so the quit hooks save.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        using var hup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, QuitOnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        try
        {
            using var host = new WindowHost();
            Game.LevelScenes.Register();
            Game.GameScenes.Register();
            Scenes.RegisterDefaults();
            SceneManager.LoadScene(Game.GameScenes.Launcher);
            host.Run();
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
    }

    static void QuitOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        MainThread.Post(Application.Quit);
    }
}
