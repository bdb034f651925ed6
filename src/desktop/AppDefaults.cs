using Engine;
using Game.Foundation.Ui;

namespace Desktop;

/// <summary>What the solitaire app chooses for the engine: its data folder, its UI canvas and its font.</summary>
public static class AppDefaults
{
    public const int WindowWidth = 450, WindowHeight = 800;
    public const string Title = "Solitaire";
    public const string IconPath = "Textures/Cards/hearts_0.png";

    public static void Apply()
    {
        AppPaths.AppName = "solitaire";
        Canvas.ReferenceWidth = UiKit.CanvasWidth;
        Assets.DefaultFontPath = "Fonts/DejaVuSans";
    }
}
