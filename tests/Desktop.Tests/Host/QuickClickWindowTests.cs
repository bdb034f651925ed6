/*
 * Drives a real window with pointer input injected by xdotool and counts how often the demo's
 * button reports a click. The test loads the demo, works out where the button sits on the desktop,
 * then sends one instant click and one held click, running frames through RunUntil after each
 * step. The counter carries over from the first click to the second, so the expected totals are 1
 * and then 2.
 */
using System.Diagnostics;
using System.Numerics;
using Demo;
using Desktop.Host;
using Engine;
using Raylib_cs;
using Xunit.Abstractions;

namespace Desktop.Tests.Host;

/// <summary>Clicks sent through the X server by xdotool on the demo's PLAY button.</summary>
public sealed class QuickClickWindowTests(ITestOutputHelper output) : IDisposable
{
    public void Dispose() => Log.ConsoleLevel = LogLevel.Info;


    static void RunUntil(WindowHost host, Func<bool> done, int frames = 3000)
    {
        // Running out of frames ends the loop silently, so the assertion after a call is what
        // turns a timeout into a failure.
        for (int i = 0; i < frames && !done(); i++)
        {
            host.RunFrame();
            Thread.Yield();
        }
    }

    [ClickFact]
    public void AQuickClickAndASlowOneAreEachSeenOnce()
    {
        Log.ConsoleLevel = LogLevel.Error;
        using var host = new WindowHost(450, 800, "clicks", paced: false);
        DemoScene.Register();
        SceneManager.LoadScene(DemoScene.Name);
        RunUntil(host, () => Time.UnscaledElapsedPrecise >= 3.5, 100000);

        var button = EngineObject.FindAll<Button>().Single();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var centre = button.GetComponent<RectTransform>()!.LocalToScreenPoint(Vector2.Zero);
        var window = Raylib.GetWindowPosition();
        // Screen points count y up from the bottom while the desktop counts down from the top,
        // hence the flip: with a height of 800, a centre.Y of 300 lands 500 below the window's
        // top.
        int x = (int)(window.X + centre.X), y = (int)(window.Y + Screen.Height - centre.Y);
        output.WriteLine($"PLAY at {x - (int)window.X},{y - (int)window.Y} in the window");
        Assert.True(WindowNeeds.XdoTool($"mousemove --sync {x} {y}"));
        RunUntil(host, () => Vector2.Distance(Input.PointerPosition, centre) < 2f);

        // Press and release reach the window together, before its next poll.
        Assert.True(WindowNeeds.XdoTool("click 1"));
        RunUntil(host, () => clicks > 0);
        // This wait is expected to run out: the 200 frames give a duplicate click time to show.
        RunUntil(host, () => clicks > 1, 200);
        Assert.Equal(1, clicks);

        Assert.True(WindowNeeds.XdoTool("mousedown 1"));
        RunUntil(host, () => Input.PointerHeld);
        Assert.True(Input.PointerHeld);
        RunUntil(host, () => false, 20);
        Assert.True(WindowNeeds.XdoTool("mouseup 1"));
        RunUntil(host, () => clicks > 1);
        RunUntil(host, () => clicks > 2, 200);
        Assert.Equal(2, clicks);
    }
}
