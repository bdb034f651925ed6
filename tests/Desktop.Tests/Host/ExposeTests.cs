/*
 * Checks on a real X display that a window which has stopped drawing shows its picture again once
 * uncovered. The test lets a plain green scene come to rest, lays a black window over it through
 * an X connection of its own, takes that away and looks at the colour on screen. Run keeps the
 * host's frames going meanwhile, and Pixel asks the X server what is visible instead of asking the
 * engine. The attributes at the end skip such tests where no X display is set.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Desktop.Host;
using Engine;
using Raylib_cs;

namespace Desktop.Tests.Host;

/// <summary>A window at rest that another window covered and uncovered shows its frame again, focused or not.</summary>
public sealed class ExposeTests
{
    const string X11 = "libX11.so.6";

    [XWindowFact]
    public void An_uncovered_window_at_rest_shows_its_last_frame_again()
    {
        Log.ConsoleLevel = LogLevel.Error;
        using var host = new WindowHost(450, 800, "expose", paced: false);
        SceneManager.Register("green", () =>
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>().Background = new Engine.Color(0.1f, 0.6f, 0.2f);
        });
        SceneManager.LoadScene("green");
        Run(host, 0.5);
        // The middle of the 450x800 window in screen coordinates: a window at (100, 50) gives
        // (325, 450).
        var at = Raylib.GetWindowPosition() + new Vector2(225, 400);
        long drawn = host.DrawnFrames;
        Run(host, 0.3);
        // The frame count must stand still first. A scene that kept redrawing would repaint itself
        // and prove nothing about uncovering.
        Assert.Equal(drawn, host.DrawnFrames);

        var d = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, d);
        try
        {
            var root = XDefaultRootWindow(d);
            int screen = XDefaultScreen(d);
            var cover = XCreateSimpleWindow(d, root, 0, 0, 2000, 2000, 0, XBlackPixel(d, screen), XBlackPixel(d, screen));
            XMapRaised(d, cover);
            // Xlib buffers requests; the sync sends them and waits until the server has handled
            // them.
            XSync(d, false);
            Run(host, 0.3);
            // Black here proves that the cover really hid the window. The mask drops the top byte,
            // which is not part of the colour.
            Assert.Equal(0u, Pixel(d, root, at) & 0xffffff);

            XUnmapWindow(d, cover);
            XDestroyWindow(d, cover);
            XSync(d, false);
            Run(host, 0.5);

            uint p = Pixel(d, root, at);
            var (r, g, b) = ((p >> 16) & 0xff, (p >> 8) & 0xff, p & 0xff);
            // The background 0.1, 0.6, 0.2 is about 26, 153, 51 in bytes; the limits leave room
            // for rounding and colour depth.
            Assert.True(g > 120 && r < 60 && b < 80, $"the uncovered window shows #{p & 0xffffff:x6}, not its green frame");
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    static void Run(WindowHost host, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.RunFrame();
            Thread.Sleep(10);
        }
    }

    static uint Pixel(IntPtr d, IntPtr root, Vector2 at)
    {
        // Format 2 is ZPixmap and ~0 selects all planes. The image is a single pixel, so it is
        // read back at 0, 0.
        var image = XGetImage(d, root, (int)at.X, (int)at.Y, 1, 1, ~0UL, 2);
        Assert.NotEqual(IntPtr.Zero, image);
        return (uint)XGetPixel(image, 0, 0);
    }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XDefaultScreen(IntPtr display);
    /// <summary>
    /// C's unsigned long has 64 bits on 64-bit Linux, hence ulong for pixels and plane masks.
    /// </summary>
    [DllImport(X11)] static extern ulong XBlackPixel(IntPtr display, int screen);
    [DllImport(X11)]
    static extern IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height, uint border,
        ulong borderPixel, ulong background);
    [DllImport(X11)] static extern int XMapRaised(IntPtr display, IntPtr window);
    [DllImport(X11)] static extern int XUnmapWindow(IntPtr display, IntPtr window);
    [DllImport(X11)] static extern int XDestroyWindow(IntPtr display, IntPtr window);
    [DllImport(X11)] static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)]
    static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(X11)] static extern ulong XGetPixel(IntPtr image, int x, int y);
}

/// <summary>A test that opens a window and talks to the X server itself: skipped without an X display.</summary>
public sealed class XWindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip in the constructor makes xunit report the test as skipped, with this reason. An
    /// empty DISPLAY counts as none.
    /// </summary>
    public XWindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = WindowNeeds.NoDisplay;
    }
}

/// <inheritdoc cref="XWindowFactAttribute"/>
public sealed class XWindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// xunit recognizes data-driven tests by TheoryAttribute, so the same condition needs a second
    /// class.
    /// </summary>
    public XWindowTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = WindowNeeds.NoDisplay;
    }
}
