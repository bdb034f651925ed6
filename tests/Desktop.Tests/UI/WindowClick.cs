using System.Numerics;
using Desktop.Host;
using Engine;
using Raylib_cs;

namespace Desktop.Tests.UI;

/// <summary>Clicks sent through the X server by xdotool (tests marked [ClickFact] or [ClickTheory]).</summary>
public static class WindowClick
{
    /// <summary>Moves the X pointer onto a world point of the window's scene, waits until the window sees it there,
    /// and clicks.</summary>
    public static void At(WindowHost host, Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world with { Z = 0 });
        var window = Raylib.GetWindowPosition();
        int x = (int)(window.X + s.X), y = (int)(window.Y + Screen.Height - s.Y);
        Assert.True(WindowNeeds.XdoTool($"mousemove --sync {x} {y}"));
        double end = Time.UnscaledElapsedPrecise + 5;
        while (Vector2.Distance(Input.PointerPosition, new Vector2(s.X, s.Y)) >= 2f && Time.UnscaledElapsedPrecise < end)
        {
            host.RunFrame();
            Thread.Yield();
        }
        Assert.True(Vector2.Distance(Input.PointerPosition, new Vector2(s.X, s.Y)) < 2f, "the pointer did not arrive");
        Assert.True(WindowNeeds.XdoTool("click 1"));
    }

    /// <summary>A click at the centre of a widget.</summary>
    public static void On(WindowHost host, Component widget) => At(host, widget.Transform.Position);
}
