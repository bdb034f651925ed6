using System.Numerics;
using Engine;

namespace Game;

/// <summary>The game's scenes by name. The launcher comes first; the menu and the area scenes are placeholders
/// until their own builders register under the same names.</summary>
public static class GameScenes
{
    public const string Launcher = "Launcher";
    public const string MainScene = "MainScene";
    public const int AreaCount = 12;

    public static string AreaScene(int area) => "area_" + area;

    public static IEnumerable<string> Names
    {
        get
        {
            yield return Launcher;
            yield return MainScene;
            for (int i = 1; i <= AreaCount; i++) yield return AreaScene(i);
        }
    }

    /// <summary>Registers every scene not registered yet, so that real builders registered earlier win.</summary>
    public static void Register()
    {
        if (!SceneManager.IsRegistered(Launcher)) SceneManager.Register(Launcher, LauncherScene.Build);
        if (!SceneManager.IsRegistered(MainScene)) SceneManager.Register(MainScene, Game.MainScene.Build);
        for (int i = 1; i <= AreaCount; i++)
        {
            var name = AreaScene(i);
            if (!SceneManager.IsRegistered(name)) SceneManager.Register(name, () => PlaceholderScene.Build(name));
        }
    }

    internal static GameObject MakeCamera(Color background)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().Background = background;
        return cam;
    }
}

/// <summary>Stands in for a scene whose own issue has not landed: its name on screen, and the save that the
/// menu and the level scene write on focus loss and quit.</summary>
public sealed class PlaceholderScene : Behaviour
{
    public static void Build(string name)
    {
        GameScenes.MakeCamera(new Color(0.06f, 0.32f, 0.18f));
        var root = new GameObject(name);
        root.AddComponent<PlaceholderScene>();
        var label = new GameObject("Title", root.Transform).AddComponent<WorldText>();
        label.Text = name;
        label.FontSize = 0.6f;
        label.Align = TextAlign.Center;
        label.Color = Color.White;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) DataManager.SaveOnApplicationQuit();
    }

    protected override void OnApplicationQuit() => DataManager.SaveOnApplicationQuit();
}
