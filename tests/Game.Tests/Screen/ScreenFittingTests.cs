/*
 * Tests the screen-fitting components on small hand-built canvases instead of the game's scenes. A
 * headless host gives the screen its size, and running its frames lets the components react.
 * Components are added to inactive objects, given their references and then activated, so that
 * they start with their fields set.
 */
using System.Numerics;
using Engine;
using Game.Foundation.ScreenFit;

namespace Game.Tests.Screen;

/// <summary>
/// A fresh host is made for each test and disposed after it; the static wild-card callback is
/// cleared too, or it would reach into the next test.
/// </summary>
public sealed class ScreenFittingTests : IDisposable
{
    readonly HeadlessHost host = new(1600, 2844);

    public void Dispose()
    {
        SafeAreaScript.RePositionWildCard = null;
        host.Dispose();
    }

    [Fact]
    public void Edge_setters_keep_the_other_coordinate()
    {
        var canvas = Canvas.Create();
        var rt = RectTransform.Create("Row", canvas.RectTransform);
        rt.Stretch();
        rt.SetLeft(10f);
        rt.SetBottom(20f);
        rt.SetRight(30f);
        rt.SetTop(40f);
        Assert.Equal(new Vector2(10f, 20f), rt.OffsetMin);
        // Right and top are insets, so they are stored negated: 30 from the right edge becomes
        // -30.
        Assert.Equal(new Vector2(-30f, -40f), rt.OffsetMax);
        // Setting the left edge a second time shows that the bottom value of 20 survives.
        rt.SetLeft(5f);
        Assert.Equal(new Vector2(5f, 20f), rt.OffsetMin);
    }

    [Fact]
    public void Safe_area_places_the_menus_and_the_wild_card_only_when_it_changes()
    {
        int replaced = 0;
        SafeAreaScript.RePositionWildCard = () => replaced++;
        var canvas = Canvas.Create();
        var left = RectTransform.Create("Left", canvas.RectTransform);
        // The x values of 99 and -99 are there to be replaced, while the y values must be kept.
        left.AnchoredPosition = new Vector2(99f, 12f);
        var right = RectTransform.Create("Right", canvas.RectTransform);
        right.AnchoredPosition = new Vector2(-99f, 34f);
        var go = RectTransform.Create("SafeArea", canvas.RectTransform).GameObject;
        // Inactive until both menus are assigned, because activation already applies the safe
        // area.
        go.SetActive(false);
        var safe = go.AddComponent<SafeAreaScript>();
        safe.leftMenuTop = left;
        safe.rightMenuBottom = right;
        go.SetActive(true);

        Assert.Equal(1, replaced);
        Assert.Equal(new Vector2(0f, 12f), left.AnchoredPosition);
        Assert.Equal(new Vector2(0f, 34f), right.AnchoredPosition);
        host.RunFrames(3);
        // Three frames with an unchanged area must not call the callback again; only the resize
        // below raises the count to 2.
        Assert.Equal(1, replaced);

        host.Resize(1200, 2000);
        host.RunFrames(1);
        Assert.Equal(2, replaced);
        Assert.Equal(new Rect(0, 0, 1200, 2000), safe.LastSafeArea);
    }

    [Fact]
    public void Safe_area_without_a_rectangle_logs_and_removes_its_object()
    {
        var lines = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Error) lines.Add(text); }
        // Log.Written is static, so the handler is removed in the finally block even when an
        // assertion throws.
        Log.Written += OnLog;
        try
        {
            var go = new GameObject("Plain");
            go.AddComponent<SafeAreaScript>();
            Assert.True(go.IsDestroyed);
            Assert.Contains("Cannot apply safe area - no RectTransform found on Plain", lines);
        }
        finally { Log.Written -= OnLog; }
    }

    /// <summary>
    /// A 2000 by 1000 picture has ratio 2, wider than the canvas, and keeps its own aspect. A 400
    /// by 1000 picture has ratio 0.4, narrower than the canvas, and takes the canvas's ratio.
    /// </summary>
    [Theory]
    [InlineData(2000, 1000, true)]
    [InlineData(400, 1000, false)]
    public void Background_covers_its_canvas(int pictureWidth, int pictureHeight, bool preserve)
    {
        var canvas = Canvas.Create();
        var image = RectTransform.Create("Bg", canvas.RectTransform).GameObject.AddComponent<Image>();
        image.Sprite = new Sprite(new Texture("bg", pictureWidth, pictureHeight), new Rect(0, 0, pictureWidth, pictureHeight), new Vector2(0.5f), 100f);
        var fitter = image.GameObject.AddComponent<AspectRatioFitter>();
        var scaler = new GameObject("Scaler");
        scaler.SetActive(false);
        var s = scaler.AddComponent<BackgroundScaler>();
        s.canvas = canvas;
        s.bg = image;
        scaler.SetActive(true);
        host.RunFrames(1);
        float canvasRatio = canvas.Size.X / canvas.Size.Y;
        Assert.Equal(preserve, image.PreserveAspect);
        Assert.Equal(preserve ? pictureWidth / (float)pictureHeight : canvasRatio, fitter.AspectRatio, 4);
    }
}
