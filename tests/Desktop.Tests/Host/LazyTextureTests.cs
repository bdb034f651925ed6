/*
 * Compares two sprites in one scene, one visible and one inactive, to show that drawing is what
 * loads a texture. The inactive one is then switched on, and the captured frame must contain its
 * red.
 */
using System.Numerics;
using Desktop.Host;
using Engine;

namespace Desktop.Tests.Host;

/// <summary>A picture's pixels are read and uploaded when it is first drawn, not when a screen loads it.</summary>
public sealed class LazyTextureTests
{
    [WindowFact]
    public void A_loaded_picture_is_read_only_once_it_is_drawn_and_then_shows()
    {
        Log.ConsoleLevel = LogLevel.Error;
        try
        {
            using var host = new WindowHost(450, 800, "lazy", paced: false);
            SpriteRenderer? shown = null, hidden = null;
            SceneManager.Register("lazy", () =>
            {
                var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
                cam.Transform.Position = new Vector3(0, 0, -10);
                cam.AddComponent<Camera>().Background = Engine.Color.Black;
                shown = Picture("shown", "Textures/UI/button_green", new Vector3(-1, 0, 0));
                hidden = Picture("hidden", "Textures/UI/button_red", new Vector3(1, 0, 0));
                // Switched off while the scene is being built, so no frame can draw it before the
                // first checks.
                hidden.GameObject.SetActive(false);
            });
            SceneManager.LoadScene("lazy");
            host.RunFrame();
            host.RunFrame();

            Assert.True(shown!.Sprite!.Texture.IsLoaded);
            Assert.False(hidden!.Sprite!.Texture.IsLoaded);
            // The size must be known while the pixels are still unread; it is compared with the
            // PNG header.
            Assert.Equal(PngSize("Textures/UI/button_red"), (hidden.Sprite.Texture.Width, hidden.Sprite.Texture.Height));

            hidden.GameObject.SetActive(true);
            host.RunFrame();
            Assert.True(hidden.Sprite.Texture.IsLoaded);
            var shot = host.Capture();
            var at = Camera.Main!.WorldToScreenPoint(hidden.Transform.Position);
            // Screen points count up from the bottom and captured rows down from the top: with
            // height 800, y 400 is row 399. Each pixel takes four bytes.
            int i = ((shot.Height - 1 - (int)at.Y) * shot.Width + (int)at.X) * 4;
            Assert.True(shot.Rgba[i] > 120 && shot.Rgba[i] > shot.Rgba[i + 1] + 40,
                $"the picture drawn after it was loaded shows {shot.Rgba[i]},{shot.Rgba[i + 1]},{shot.Rgba[i + 2]}, not red");
        }
        finally
        {
            Log.ConsoleLevel = LogLevel.Info;
        }
    }

    static SpriteRenderer Picture(string name, string path, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.SpritePath = path;
        return r;
    }

    /// <summary>
    /// A header that cannot be read gives (0, 0).
    /// </summary>
    static (int, int) PngSize(string path) =>
        PngInfo.ReadSize(Path.Combine(AppPaths.ContentDirectory, path + ".png")) is { } s ? (s.width, s.height) : (0, 0);
}
