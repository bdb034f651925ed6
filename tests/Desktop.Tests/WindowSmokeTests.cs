/*
 * Opens a real 450x800 window, draws a small scene made in code, and checks a captured picture of
 * it. The scene builder is registered under a name and run through SceneManager.LoadScene, then
 * ten frames are drawn before the capture. The checks look at size, blankness and number of
 * colours, not at exact pixels.
 */
using System.Numerics;
using Desktop.Host;
using Engine;
using Xunit.Abstractions;

namespace Desktop.Tests;

public sealed class WindowSmokeTests(ITestOutputHelper output)
{
    /// <summary>
    /// Needs Assets.Device, so call it only once the window host exists.
    /// </summary>
    static Texture Solid(string name, byte r, byte g, byte b)
    {
        // Four bytes per pixel, 16 * 16 * 4 = 1024 in all, in the order red, green, blue, alpha.
        var px = new byte[16 * 16 * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = 255;
        }
        return Assets.Device.CreateTexture(name, 16, 16, px);
    }

    [WindowFact]
    public void TheWindowShowsASceneOfSpritesAndText()
    {
        Log.ConsoleLevel = LogLevel.Error;
        using var host = new WindowHost(450, 800, "smoke", paced: false);
        SceneManager.Register("smoke", () =>
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>().Background = new Engine.Color(0.1f, 0.4f, 0.2f);
            // At 16 pixels per unit the 16-pixel texture is one world unit wide, so a card's scale
            // is also its size: 1.2 by 1.6.
            var red = Sprite.FromTexture(Solid("red", 220, 30, 30), 16f);
            var white = Sprite.FromTexture(Solid("white", 255, 255, 255), 16f);
            for (int i = 0; i < 3; i++)
            {
                var card = new GameObject("card" + i);
                card.Transform.Position = new Vector3(-2 + 2 * i, 1, i);
                card.Transform.LocalScale = new Vector3(1.2f, 1.6f, 1);
                card.AddComponent<SpriteRenderer>().Sprite = i == 1 ? white : red;
                Tween.MoveY(card.Transform, -1f, 0.5f);
            }
            var back = new GameObject("back");
            back.Transform.Position = new Vector3(0, -2.5f, 0);
            // The half turn about Y shows the sprite from behind, and the 20 degrees about Z tilt
            // it.
            back.Transform.LocalEulerAngles = new Vector3(0, 180, 20);
            back.AddComponent<SpriteRenderer>().Sprite = white;
            var text = new GameObject("score").AddComponent<WorldText>();
            text.Transform.Position = new Vector3(0, 3, -1);
            text.Text = "+25";
            text.FontSize = 0.8f;
        });
        SceneManager.LoadScene("smoke");
        for (int i = 0; i < 10; i++) host.RunFrame();

        var dir = Path.Combine(AppContext.BaseDirectory, "TestResults");
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, "window-smoke.png");
        var shot = host.Capture(png);

        Assert.Equal(450, shot.Width);
        Assert.Equal(800, shot.Height);
        Assert.False(shot.IsBlank);
        // Green background, red cards and white cards already make three colours.
        Assert.True(shot.DistinctColours >= 3, $"only {shot.DistinctColours} colours");
        Assert.True(File.Exists(png) && new FileInfo(png).Length > 100);
        Assert.True(host.DrawnFrames >= 1);
        output.WriteLine($"screenshot: {png}");
    }
}
