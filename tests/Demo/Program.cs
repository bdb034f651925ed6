/*
 * Starts the demo: it checks for a display, applies the app defaults, opens the window, registers
 * the scenes and runs the chosen one until the host's loop returns.
 */
using Desktop.Host;
using Engine;

namespace Demo;

/// <summary>Opens the widget demo, or the ads demo with "--scene AdDemo" (and "--screenshot PATH").</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!WindowHost.DisplayAvailable)
        {
            Log.Error("No display to open the window on (DISPLAY is not set)");
            return 1;
        }
        Desktop.AppDefaults.Apply();
        using var host = new WindowHost(Desktop.AppDefaults.WindowWidth, Desktop.AppDefaults.WindowHeight, "Demo");
        DemoScene.Register();
        AdDemo.Register(args);
        int i = Array.IndexOf(args, "--scene");
        // A missing or unregistered name falls back to the widget demo, so registration comes
        // first.
        var scene = i >= 0 && i + 1 < args.Length && SceneManager.IsRegistered(args[i + 1]) ? args[i + 1] : DemoScene.Name;
        SceneManager.LoadScene(scene);
        host.Run();
        return 0;
    }
}
