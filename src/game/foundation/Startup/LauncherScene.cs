using Engine;

namespace Game;

/// <summary>Builds the "Launcher" scene.</summary>
public static class LauncherScene
{
    public static void Build()
    {
        GameScenes.MakeCamera(new Color(0.06f, 0.32f, 0.18f));
        var root = new GameObject("Launcher");
        var launcher = root.AddComponent<LauncherScript>();
        launcher.view.MaskSize = new System.Numerics.Vector2(0f, 0f);
    }
}
