using System.Numerics;
using Engine;

namespace Game.Foundation.Startup;

/// <summary>The game's scenes by name; the launcher comes first. The composition root registers their builders.</summary>
public static class GameScenes
{
    public const string Launcher = "Launcher";
    public const string MainScene = "MainScene";
    /// <summary>The factory map, which only its own reload leads to.</summary>
    public const string Factories = "Factories1";
    /// <summary>The map menu with the area pager in place of the factory strip.</summary>
    public const string AreaPager = "AreaPager";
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

    public static GameObject MakeCamera(Color background)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().Background = background;
        return cam;
    }
}
