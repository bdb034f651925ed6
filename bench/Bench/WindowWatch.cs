/*
 * Grades how far another process has got in showing a window, by calling Xlib directly over one
 * display connection. Open gives an instance, or null where libX11 or a display is missing. Each
 * Look by process id starts afresh at the root window, collects the windows whose _NET_WM_PID
 * matches and returns the best grade among them. Failed X requests reach the methods as zero
 * results, which they turn into None, Mapped or an empty list. Dispose ends the connection, so
 * Look must not follow it.
 */
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// Looks at another process's top-level window on the X display: whether it is mapped and whether it shows more
/// than one colour yet (what any program's first drawn frame does and an empty window does not).
/// </summary>
internal sealed unsafe class WindowWatch : IDisposable
{
    const string X11 = "libX11.so.6";
    const int XaCardinal = 6, IsViewable = 2, ZPixmap = 2;

    /// <summary>
    /// The order of the values matters: Look(int) keeps the highest, so one Mapped and one Drawn
    /// window give Drawn.
    /// </summary>
    public enum State { None, Mapped, Drawn }

    IntPtr display;
    readonly IntPtr pidAtom;
    /// <summary>
    /// Held in a static field because Xlib keeps only a native pointer to it; a collected delegate
    /// would bring the process down at the next X error.
    /// </summary>
    static readonly ErrorHandler ignore = (_, _) => 0;

    WindowWatch(IntPtr display)
    {
        this.display = display;
        pidAtom = XInternAtom(display, "_NET_WM_PID", false);
    }

    public static WindowWatch? Open()
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            // A window that goes away between two calls is no reason to end the benchmark.
            XSetErrorHandler(ignore);
            return new WindowWatch(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public State Look(int pid)
    {
        var best = State.None;
        foreach (var w in Windows(XDefaultRootWindow(display), pid, 0))
        {
            var s = Look(w);
            if (s > best) best = s;
        }
        return best;
    }

    State Look(IntPtr window)
    {
        var attributes = stackalloc byte[256];
        if (XGetWindowAttributes(display, window, attributes) == 0) return State.None;
        // Byte offsets into XWindowAttributes as laid out with 64-bit longs and pointers.
        int width = *(int*)(attributes + 8), height = *(int*)(attributes + 12), mapState = *(int*)(attributes + 92);
        if (mapState != IsViewable || width <= 0 || height <= 0) return State.None;
        // A few rows across the window: reading it whole at every look would slow the display it measures.
        uint first = 0;
        bool any = false;
        for (int row = 1; row < Rows; row++)
        {
            var image = XGetImage(display, window, 0, height * row / Rows, (uint)width, 1, ~0UL, ZPixmap);
            if (image == IntPtr.Zero) return State.Mapped;
            try
            {
                var data = *(byte**)(image + 16);
                // In XImage the pixel pointer is at 16 and the bits per pixel at 48. The loop
                // below steps four bytes a pixel, so other formats stop at Mapped.
                if (data == null || *(int*)(image + 48) != 32) return State.Mapped;
                for (int x = 0; x < width; x++)
                {
                    uint c = *(uint*)(data + x * 4) & 0xffffff;
                    // The first colour carries over from row to row, so two plain rows of
                    // different colours also count as Drawn.
                    if (!any) (first, any) = (c, true);
                    else if (c != first) return State.Drawn;
                }
            }
            finally
            {
                // The pixels are a separate allocation reached through the image, so their pointer
                // must be read before the image is freed.
                var data = *(IntPtr*)(image + 16);
                if (data != IntPtr.Zero) XFree(data);
                XFree(image);
            }
        }
        return State.Mapped;
    }

    /// <summary>
    /// Rows are read at 1/9 to 8/9 of the height: 100, 200 and so on to 800 in a window 900 high.
    /// </summary>
    const int Rows = 9;

    // The process's windows among the root's children and their children (a window manager's frames).
    List<IntPtr> Windows(IntPtr parent, int pid, int depth)
    {
        var found = new List<IntPtr>();
        if (XQueryTree(display, parent, out _, out _, out var children, out uint count) == 0) return found;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                // A matching window's children are not searched. Otherwise depths 0 to 2 reach
                // three levels below the root.
                if (Pid(w) == pid) found.Add(w);
                else if (depth < 2) found.AddRange(Windows(w, pid, depth + 1));
            }
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
        return found;
    }

    long Pid(IntPtr window)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, XaCardinal, out _, out int format, out var items, out _, out var data) != 0 ||
            data == IntPtr.Zero) return -1;
        // Xlib returns format 32 items as C longs, read here as eight bytes. The -1 matches no
        // real process id.
        long pid = format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
        XFree(data);
        return pid;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    delegate int ErrorHandler(IntPtr display, IntPtr error);

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern IntPtr XSetErrorHandler(ErrorHandler handler);
    [DllImport(X11)] static extern int XFree(IntPtr data);
    [DllImport(X11, CharSet = CharSet.Ansi)] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] static extern int XGetWindowAttributes(IntPtr display, IntPtr window, byte* attributes);
    [DllImport(X11)]
    static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(X11)]
    static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)]
    static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete,
        long type, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
}
