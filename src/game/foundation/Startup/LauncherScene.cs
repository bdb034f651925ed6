using System.Numerics;
using Engine;

namespace Game;

/// <summary>Builds the "Launcher" scene: a circle opening on the logo and the progress bar.</summary>
public static class LauncherScene
{
    // The scene is laid out in UI units on a canvas 800 wide and 1422 high, the shape of the phone screens.
    const float CanvasHeight = 1422f;
    const float CameraHalfHeight = 5f;
    static readonly Color Felt = new(0.06f, 0.32f, 0.18f);

    public static void Build()
    {
        GameScenes.MakeCamera(Color.Black).GetComponent<Camera>()!.OrthographicSize = CameraHalfHeight;
        var canvas = new GameObject("Canvas");
        float s = 2f * CameraHalfHeight / CanvasHeight;
        canvas.Transform.LocalScale = new Vector3(s, s, 1f);

        var mask = Picture("Mask", canvas.Transform, "Textures/UI/circle", new Vector2(0.5f, 0.5f), 0);
        if (mask != null) mask.Color = Felt;

        var logo = new GameObject("Logo", canvas.Transform);
        logo.Transform.LocalPosition = new Vector3(0f, 180f, 0f);
        var title = logo.AddComponent<WorldText>();
        title.Text = "Solitaire";
        title.FontSize = 110f;
        title.Color = new Color(1f, 0.86f, 0.35f);
        title.SortingOrder = 2;
        var tagline = new GameObject("Tagline", canvas.Transform);
        tagline.Transform.LocalPosition = new Vector3(0f, 60f, 0f);
        var line = tagline.AddComponent<WorldText>();
        line.Text = "Clear the board, one card at a time";
        line.FontSize = 34f;
        line.Color = new Color(1f, 1f, 1f, 0.85f);
        line.SortingOrder = 2;

        // The bar is 1126 units long at full width; its frame scales it to fit the screen.
        var bar = new GameObject("Bar", canvas.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, -420f, 0f);
        bar.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        var back = Picture("Back", bar.Transform, "Textures/UI/progress_back", new Vector2(0.5f, 0.5f), 3);
        if (back != null) back.Transform.LocalScale = new Vector3(LauncherScript.FullWidth / back.Sprite!.Rect.Width, 1.6f, 1f);
        var fill = Picture("Fill", bar.Transform, "Textures/UI/progress_fill", new Vector2(0f, 0.5f), 4);
        if (fill != null)
        {
            fill.Transform.LocalPosition = new Vector3(-LauncherScript.FullWidth / 2f, 0f, 0f);
            fill.Transform.LocalScale = new Vector3(0f, 1.6f, 1f);
        }

        var cover = Picture("Cover", canvas.Transform, "Textures/UI/dim_panel", new Vector2(0.5f, 0.5f), 10);
        if (cover != null)
        {
            cover.Transform.LocalScale = new Vector3(900f / cover.Sprite!.Rect.Width, 1600f / cover.Sprite.Rect.Height, 1f);
            cover.Color = Color.Black.WithAlpha(0f);
        }

        var launcher = new GameObject("Launcher").AddComponent<LauncherScript>();
        launcher.view.mask = mask;
        launcher.view.maskScale = 1.7f;
        launcher.view.image = cover;
        launcher.view.progress = fill;
        launcher.view.MaskSize = Vector2.Zero;
        launcher.view.ImageAlpha = 0f;
        launcher.view.ProgressWidth = 0f;
    }

    static SpriteRenderer? Picture(string name, Transform parent, string path, Vector2 pivot, int order)
    {
        var texture = Assets.LoadTexture(path);
        if (texture == null)
        {
            Log.Warning($"Launcher picture {path} is missing");
            return null;
        }
        var go = new GameObject(name, parent);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, 1f);
        r.SortingOrder = order;
        return r;
    }
}
