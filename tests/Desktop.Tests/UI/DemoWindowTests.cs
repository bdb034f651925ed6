/*
 * Checks the demo scene and a small hand-built canvas in a real window by hit tests, captured
 * pixels and the number of frames drawn. Open creates the host and starts collecting warnings,
 * which the first demo test inspects at its end. The tests either run frames until the engine's
 * clock reaches a given time, when animations must have finished, or run a fixed number, when the
 * exact moment or frame count matters.
 */
using System.Numerics;
using Demo;
using Desktop.Host;
using Engine;
using Xunit.Abstractions;

namespace Desktop.Tests.UI;

public sealed class DemoWindowTests(ITestOutputHelper output) : IDisposable
{
    readonly List<string> warnings = new();

    public void Dispose() => Log.ConsoleLevel = LogLevel.Info;

    WindowHost Open(int w, int h)
    {
        Log.ConsoleLevel = LogLevel.Error;
        var host = new WindowHost(w, h, "demo", paced: false);
        // Attached after the host is created, so warnings logged while the window opens are not in
        // the list.
        Log.Written += (level, text) => { if (level >= LogLevel.Warning) lock (warnings) warnings.Add(text); };
        return host;
    }

    /// <summary>
    /// The seconds are a reading of the engine's clock, not a duration: time that has already
    /// passed counts towards them.
    /// </summary>
    static void RunUntilElapsed(WindowHost host, double seconds)
    {
        for (int i = 0; i < 100000 && Time.UnscaledElapsedPrecise < seconds; i++)
        {
            host.RunFrame();
            if (Time.UnscaledElapsedPrecise < seconds) Thread.Yield();
        }
    }

    [WindowTheory]
    [InlineData(450, 800, "demo.png")]
    [InlineData(600, 900, "demo-wide.png")]
    public void TheDemoShowsItsPartsAndTheButtonPlaysAClip(int w, int h, string file)
    {
        using var host = Open(w, h);
        DemoScene.Register();
        SceneManager.LoadScene(DemoScene.Name);
        RunUntilElapsed(host, 3.5);

        var button = EngineObject.FindAll<Button>().Single();
        var centre = button.GetComponent<RectTransform>()!.LocalToScreenPoint(Vector2.Zero);
        // The topmost hit at the button's centre must be the button itself, which shows that
        // nothing still covers it after the opening.
        Assert.Same(button.GameObject, UiRaycaster.HitGraphic(centre)?.GameObject);
        button.Click();
        var source = button.GetComponent<AudioSource>()!;
        Assert.NotNull(source.Clip);
        Assert.True(source.IsPlaying);
        host.RunFrame();

        var dir = Path.Combine(AppContext.BaseDirectory, "TestResults");
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, file);
        var shot = host.Capture(png);
        output.WriteLine($"screenshot: {png}");
        Assert.Equal(w, shot.Width);
        Assert.True(shot.DistinctColours > 500, $"only {shot.DistinctColours} colours");
        // A machine without a sound device is tolerated; any other warning fails the test.
        Assert.DoesNotContain(warnings, t => !t.Contains("sound device"));
    }

    [WindowFact]
    public void TheCircleTransitionClipsTheScreenWhileItOpens()
    {
        using var host = Open(450, 800);
        // A slow frame on a busy machine (the first one loads the scene's textures) moves the opening at most a
        // frame's worth, so three frames leave it near its start.
        Time.MaximumDeltaTime = 1f / 60f;
        DemoScene.Register();
        SceneManager.LoadScene(DemoScene.Name);
        for (int i = 0; i < 3; i++) host.RunFrame();
        // Stop the opening half way, whatever the machine's speed.
        var mask = EngineObject.FindAll<CircleMask>().Single();
        Assert.True(mask.Radius < 100f, $"radius {mask.Radius}");
        // The tween has to go before the radius is set, or the next frame would overwrite the 400
        // with its own value.
        Tween.Kill(mask);
        mask.Radius = 400f;
        host.RunFrame();
        var dir = Path.Combine(AppContext.BaseDirectory, "TestResults");
        Directory.CreateDirectory(dir);
        var shot = host.Capture(Path.Combine(dir, "demo-opening.png"));
        // Rows from the top: the header's corner lies outside the circle, the centre inside it.
        Color Pixel(int x, int y)
        {
            // Four bytes per pixel, row after row from the top: at a width of 450, Pixel(20, 20)
            // starts at (20 * 450 + 20) * 4 = 36080.
            int i = (y * shot.Width + x) * 4;
            return Color.FromBytes(shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]);
        }
        var corner = Pixel(20, 20);
        // The header's dark shade and coin icon would show here without the clip; the world's table does.
        Assert.True(corner.G > corner.R + 0.2f, $"corner {corner}");
        var inside = Pixel(100, 480);
        Assert.True(inside.R > 0.9f && inside.B > 0.8f, $"inside {inside}"); // the dialog's cream panel
        var cut = Pixel(70, 640); // the dialog's lower-left part, outside the circle so far
        Assert.True(cut.G > cut.R + 0.2f, $"cut {cut}");
    }

    [WindowFact]
    public void AnIdleScreenDrawsNothing()
    {
        using var host = Open(300, 400);
        var canvas = Canvas.Create();
        var rt = RectTransform.Create("panel", canvas.RectTransform);
        rt.GameObject.AddComponent<Image>().SpritePath = "Textures/UI/dialog_box";
        rt.GameObject.AddComponent<Text>().Value = "Idle";
        // Layout groups and fitters run every frame but change nothing once settled.
        var row = RectTransform.Create("row", canvas.RectTransform);
        row.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 4;
        row.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) RectTransform.Create("cell" + i, row).GameObject.AddComponent<Image>();
        var grid = RectTransform.Create("grid", canvas.RectTransform);
        grid.GameObject.AddComponent<GridLayoutGroup>().CellSize = new System.Numerics.Vector2(30, 30);
        for (int i = 0; i < 5; i++) RectTransform.Create("g" + i, grid).GameObject.AddComponent<Image>();
        RectTransform.Create("fit", canvas.RectTransform).GameObject.AddComponent<AspectRatioFitter>().Mode = AspectMode.FitInParent;
        for (int i = 0; i < 5; i++) host.RunFrame();
        // The count is taken after five frames of settling, so the first draws and layout passes
        // are not held against the idle screen.
        long drawn = host.DrawnFrames;
        for (int i = 0; i < 20; i++) host.RunFrame();
        Assert.Equal(drawn, host.DrawnFrames);
        rt.GetComponent<Text>()!.Value = "Changed";
        host.RunFrame();
        // One change must cost exactly one drawn frame. This also shows that the count stood still
        // because the screen was idle, not because drawing had stopped altogether.
        Assert.Equal(drawn + 1, host.DrawnFrames);
    }
}
