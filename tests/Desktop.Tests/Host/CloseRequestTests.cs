using System.Numerics;
using System.Runtime.InteropServices;
using Desktop.Host;
using Engine;

namespace Desktop.Tests.Host;

/// <summary>A close request from the window manager (WM_DELETE_WINDOW) ends the run, whenever it arrives.</summary>
public sealed class CloseRequestTests
{
    const string X11 = "libX11.so.6";

    /// <summary>A screen at rest that changes once a second, as the menu's countdown does.</summary>
    sealed class OncePerSecond : Behaviour
    {
        public SpriteRenderer? Face;
        public Action<int>? Frame;
        int frames;

        protected override void Update()
        {
            frames++;
            if (frames % 60 == 0) Face!.Color = frames % 120 == 0 ? Engine.Color.White : Engine.Color.Red;
            Frame?.Invoke(frames);
        }
    }

    // The request reaches the window in each place of the second: right before the redraw (a skipped frame, then a
    // drawn one), in the frame of the redraw, and at rest.
    [XWindowTheory]
    [InlineData(59)]
    [InlineData(60)]
    [InlineData(90)]
    public void A_close_request_on_a_screen_that_redraws_once_a_second_closes(int sentInFrame)
    {
        Log.ConsoleLevel = LogLevel.Error;
        try
        {
            using var host = new WindowHost(450, 800, "close", paced: true);
            OncePerSecond? screen = null;
            SceneManager.Register("close", () =>
            {
                var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
                cam.Transform.Position = new Vector3(0, 0, -10);
                cam.AddComponent<Camera>();
                var face = new GameObject("face");
                var sprite = face.AddComponent<SpriteRenderer>();
                sprite.SpritePath = "Textures/UI/dialog_box";
                screen = face.AddComponent<OncePerSecond>();
                screen.Face = sprite;
            });
            SceneManager.LoadScene("close");
            host.RunFrame();
            host.RunFrame();
            Assert.NotNull(screen);

            int closedAt = -1;
            bool ignored = false;
            screen!.Frame = frame =>
            {
                // Each second's frames come anew after the first 2 s, so the window has settled.
                if (frame == 120 + sentInFrame)
                {
                    SendDeleteWindow();
                    closedAt = frame;
                }
                // Two seconds on the window is still open: the request was lost.
                if (closedAt > 0 && frame > closedAt + 120)
                {
                    ignored = true;
                    Application.Quit();
                }
            };
            host.Run();

            Assert.True(closedAt > 0, "the close request was never sent");
            Assert.False(ignored, $"the close request sent in frame {closedAt} left the window open");
        }
        finally
        {
            Log.ConsoleLevel = LogLevel.Info;
        }
    }

    /// <summary>What a window manager sends when its close button is pressed; returns once the server has it.</summary>
    static void SendDeleteWindow()
    {
        var d = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, d);
        try
        {
            var window = OwnWindow(d);
            var ev = new XClientMessageEvent
            {
                Type = ClientMessage,
                Window = window,
                MessageType = XInternAtom(d, "WM_PROTOCOLS", false),
                Format = 32,
            };
            ev.Data0 = (long)XInternAtom(d, "WM_DELETE_WINDOW", false);
            Assert.NotEqual(0, XSendEvent(d, window, false, 0, ref ev));
            XSync(d, false);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    // The top-level window of this process (no window manager frames it under the test display).
    static IntPtr OwnWindow(IntPtr d)
    {
        var pidAtom = XInternAtom(d, "_NET_WM_PID", false);
        Assert.NotEqual(0, XQueryTree(d, XDefaultRootWindow(d), out _, out _, out var children, out uint count));
        try
        {
            for (int i = 0; i < count; i++)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XGetWindowProperty(d, w, pidAtom, 0, 1, false, XaCardinal, out _, out int format, out var items, out _, out var data) != 0 ||
                    data == IntPtr.Zero) continue;
                bool mine = format == 32 && items == 1 && Marshal.ReadInt64(data) == Environment.ProcessId;
                XFree(data);
                if (mine) return w;
            }
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
        Assert.Fail("the test's window was not found on the display");
        return IntPtr.Zero;
    }

    const int ClientMessage = 33, XaCardinal = 6;

    // The size of the XEvent union, which the server copies whole.
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    struct XClientMessageEvent
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public IntPtr Display;
        public IntPtr Window;
        public IntPtr MessageType;
        public int Format;
        public long Data0;
    }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XFree(IntPtr data);
    [DllImport(X11)]
    static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)]
    static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete,
        long type, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(X11)] static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11, CharSet = CharSet.Ansi)] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, ref XClientMessageEvent ev);
}
