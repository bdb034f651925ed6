using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>The scenes the executable brings itself; the game registers its own before these.</summary>
public static class Scenes
{
    public const string Launcher = "Launcher";

    public static void RegisterDefaults()
    {
        if (!SceneManager.IsRegistered(Launcher)) SceneManager.Register(Launcher, BuildLauncher);
    }

    static void BuildLauncher()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().Background = new Engine.Color(0.05f, 0.3f, 0.15f);
    }
}
