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
        try
        {
            using var host = new WindowHost();
            Scenes.RegisterDefaults();
            Demo.AdDemo.Register(args);
            SceneManager.LoadScene(SceneArgument(args) ?? Scenes.Launcher);
            host.Run();
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
    }

    /// <summary>The scene named by "--scene NAME", if it is registered.</summary>
    static string? SceneArgument(string[] args)
    {
        var i = Array.IndexOf(args, "--scene");
        if (i < 0 || i + 1 >= args.Length) return null;
        if (SceneManager.IsRegistered(args[i + 1])) return args[i + 1];
        Log.Warning($"No scene {args[i + 1]}; starting as usual");
        return null;
    }
}
