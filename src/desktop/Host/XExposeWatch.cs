using System.Runtime.InteropServices;
using Engine;

namespace Desktop.Host;

/// <summary>
/// Tells when the X server asks the game's window to show itself again (uncovered, moved, mapped), on a second
/// connection that listens to that window only. Without it a window at rest, focused or not, shows black or
/// another window's old pixels where it was covered. It also hears the pointer, keys and focus on the window (not
/// button presses, which only one client may take), so a loop at rest can sleep until one of them comes.
/// </summary>
internal sealed unsafe class XExposeWatch : IDisposable
{
    const string X11 = "libX11.so.6";
    const long ExposureMask = 1L << 15, VisibilityChangeMask = 1L << 16, StructureNotifyMask = 1L << 17;
    const long KeyPressMask = 1L << 0, KeyReleaseMask = 1L << 1, ButtonReleaseMask = 1L << 3, EnterWindowMask = 1L << 4,
        LeaveWindowMask = 1L << 5, PointerMotionMask = 1L << 6, FocusChangeMask = 1L << 21;
    const long InputMask = KeyPressMask | KeyReleaseMask | ButtonReleaseMask | EnterWindowMask | LeaveWindowMask |
                           PointerMotionMask | FocusChangeMask;
    const int Expose = 12, VisibilityNotify = 15, MapNotify = 19;
    const int XaCardinal = 6;

    IntPtr display;

    XExposeWatch(IntPtr display) => this.display = display;

    /// <summary>The watch of this process's window, or null (logged) when there is no X server or no such window.</summary>
    public static XExposeWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr d = IntPtr.Zero;
        try
        {
            d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            var pidAtom = XInternAtom(d, "_NET_WM_PID", false);
            var window = FindByPid(d, XDefaultRootWindow(d), pidAtom, (ulong)Environment.ProcessId, 0);
            if (window == IntPtr.Zero)
            {
                Log.Info("The game's X window was not found; an uncovered window at rest is redrawn only when it changes");
                XCloseDisplay(d);
                return null;
            }
            XSelectInput(d, window, ExposureMask | VisibilityChangeMask | StructureNotifyMask | InputMask);
            XFlush(d);
            return new XExposeWatch(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (d != IntPtr.Zero) XCloseDisplay(d);
            return null;
        }
    }

    // Depth-first under the root; a window manager may have put the window inside a frame of its own.
    static IntPtr FindByPid(IntPtr d, IntPtr window, IntPtr pidAtom, ulong pid, int depth)
    {
        if (XGetWindowProperty(d, window, pidAtom, 0, 1, false, XaCardinal, out _, out int format, out var items, out _, out var data) == 0 &&
            data != IntPtr.Zero)
        {
            bool match = format == 32 && items == 1 && (ulong)Marshal.ReadIntPtr(data) == pid;
            XFree(data);
            if (match) return window;
        }
        if (depth > 4 || XQueryTree(d, window, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var found = FindByPid(d, Marshal.ReadIntPtr(children, i * IntPtr.Size), pidAtom, pid, depth + 1);
                if (found != IntPtr.Zero) return found;
            }
            return IntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    /// <summary>True when the window was exposed since the last call.</summary>
    public bool Drain()
    {
        if (display == IntPtr.Zero) return false;
        bool exposed = false;
        XEvent ev;
        while (XPending(display) > 0)
        {
            XNextEvent(display, &ev);
            int type = *(int*)&ev;
            if (type is Expose or VisibilityNotify or MapNotify) exposed = true;
        }
        return exposed;
    }

    /// <summary>
    /// Sleeps until the window hears something (pointer, key, focus, exposure, size), the other descriptor becomes
    /// readable or the time is up. Events already read into the queue end the wait at once.
    /// </summary>
    public void Wait(TimeSpan timeout, int otherDescriptor)
    {
        if (display == IntPtr.Zero || XEventsQueued(display, QueuedAfterFlush) > 0) return;
        var fds = stackalloc PollFd[2];
        fds[0] = new PollFd { Fd = XConnectionNumber(display), Events = PollIn };
        fds[1] = new PollFd { Fd = otherDescriptor, Events = PollIn };
        int ms = (int)Math.Ceiling(timeout.TotalMilliseconds);
        if (poll(fds, otherDescriptor >= 0 ? 2u : 1u, ms) < 0) Thread.Sleep(timeout);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    // XEvent is a union of 24 longs.
    [StructLayout(LayoutKind.Sequential)]
    struct XEvent
    {
        fixed long pad[24];
    }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XEventsQueued(IntPtr display, int mode);
    [DllImport(X11)] static extern int XConnectionNumber(IntPtr display);
    [DllImport("libc", SetLastError = true)] static extern int poll(PollFd* fds, nuint count, int timeout);

    const int QueuedAfterFlush = 2;
    const short PollIn = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct PollFd
    {
        public int Fd;
        public short Events, Revents;
    }
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, XEvent* ev);
    [DllImport(X11)] static extern int XSelectInput(IntPtr display, IntPtr window, long mask);
    [DllImport(X11)] static extern int XFree(IntPtr data);
    [DllImport(X11, CharSet = CharSet.Ansi)] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)]
    static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)]
    static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete,
        long type, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
}
