/*
 * Collects left-button presses and releases through a private X connection, so that clicks which
 * begin and end between two frames can still be seen. TryOpen connects, checks for XInput 2 and
 * selects the raw events on the root window; any failure it handles is logged and gives null.
 * Drain then empties the event queue without blocking and stamps the whole batch with one pointer
 * position, which RootToWindow can turn into window pixels. Descriptor lets a caller sleep until
 * the connection has data. The display handle is the shared state: Dispose zeroes it, and the
 * instance members check it before using the connection.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// Left-button presses and releases of the master pointer, from XInput2 raw events on the root window of a second
/// connection to the X server. Raw events reach every client that asks, whichever window the pointer is over.
/// </summary>
internal sealed unsafe class XInputRawButtons : IRawButtonSource
{
    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";
    const int GenericEvent = 35;
    const int XIAllMasterDevices = 1;
    const int XIRawButtonPress = 15, XIRawButtonRelease = 16;

    IntPtr display;
    readonly IntPtr root;
    /// <summary>
    /// The server assigns this number to the XInput extension at run time; Drain compares it with
    /// each generic event to pass over those of other extensions.
    /// </summary>
    readonly int opcode;
    /// <summary>
    /// Reused by each Drain, so a returned list holds its contents only until the next call.
    /// </summary>
    readonly List<RawButton> drained = new();

    XInputRawButtons(IntPtr display, IntPtr root, int opcode)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
    }

    /// <summary>The listener, or null (logged) without an X server that speaks XInput 2.</summary>
    public static XInputRawButtons? TryOpen()
    {
        const string without = "quick clicks between frames can be missed";
        // Declared outside the try so the catch can close it. Native libraries load at their first
        // call, so a missing libXi shows up only at XIQueryVersion, when the display is already
        // open.
        IntPtr d = IntPtr.Zero;
        try
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Log.Info($"No X display for raw pointer events; {without}");
                return null;
            }
            d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                Log.Info($"The X display could not be opened for raw pointer events; {without}");
                return null;
            }
            // The version asked for; the server's reply overwrites both numbers, and any major
            // version from 2 up is accepted.
            int major = 2, minor = 2;
            if (!XQueryExtension(d, "XInputExtension", out int op, out _, out _) || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2)
            {
                Log.Info($"The X server has no XInput 2; {without}");
                XCloseDisplay(d);
                return null;
            }
            var r = XDefaultRootWindow(d);
            byte* bits = stackalloc byte[4];
            // C# does not promise zeroed stackalloc memory, and a stray bit would select some
            // other event type.
            for (int i = 0; i < 4; i++) bits[i] = 0;
            // One bit per event type: 15 >> 3 = 1 and 15 & 7 = 7 set the top bit of byte 1, while
            // release, 16, sets the lowest bit of byte 2.
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
            if (XISelectEvents(d, r, &mask, 1) != 0)
            {
                Log.Info($"Raw pointer events could not be selected; {without}");
                XCloseDisplay(d);
                return null;
            }
            // Sends the buffered selection now; otherwise it could wait in Xlib's output buffer
            // until a later call.
            XFlush(d);
            return new XInputRawButtons(d, r, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"No X11/XInput libraries for raw pointer events ({e.Message}); {without}");
            if (d != IntPtr.Zero) XCloseDisplay(d);
            return null;
        }
    }

    /// <summary>A root position inside the window's client area, in window pixels; null outside it.</summary>
    public static Vector2? RootToWindow(Vector2 root)
    {
        // With the window at (100, 50) and 800 wide, root (150, 60) gives (50, 10), while root x
        // 900 gives 800, which is already outside. A NaN position fails the comparisons and gives
        // null.
        var p = root - Raylib.GetWindowPosition();
        return p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight() ? p : null;
    }

    /// <summary>
    /// After Dispose this is -1, which XExposeWatch.Wait treats as no second descriptor.
    /// </summary>
    public int Descriptor => display == IntPtr.Zero ? -1 : XConnectionNumber(display);

    public IReadOnlyList<RawButton> Drain()
    {
        drained.Clear();
        if (display == IntPtr.Zero) return drained;
        XEvent ev;
        // XNextEvent blocks on an empty queue, so it is called only while XPending reports events.
        while (XPending(display) > 0)
        {
            XNextEvent(display, &ev);
            var cookie = (XGenericEventCookie*)&ev;
            // XGetEventData must come last: it allocates data only when it succeeds, so this
            // continue never skips a needed XFreeEventData.
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0) continue;
            // The pattern covers both event types before the && applies, so Detail, the button
            // number, must be 1 for a release as well as a press. The position stays default until
            // the loop below.
            if (cookie->EvType is XIRawButtonPress or XIRawButtonRelease && ((XIRawEvent*)cookie->Data)->Detail == 1)
                drained.Add(new RawButton(cookie->EvType == XIRawButtonPress, default));
            XFreeEventData(display, cookie);
        }
        // Leaves before XQueryPointer, which waits for a server reply, when there is nothing to
        // place.
        if (drained.Count == 0) return drained;
        // Raw events carry no position; a tap does not move, so the pointer is where it was.
        var at = XQueryPointer(display, root, out _, out _, out int x, out int y, out _, out _, out _) != 0
            ? new Vector2(x, y) : new Vector2(float.NaN);
        // The batch shares one position, NaN when the pointer is not on this root's screen.
        for (int i = 0; i < drained.Count; i++) drained[i] = drained[i] with { Root = at };
        return drained;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        // Makes a second Dispose harmless and a later Drain return an empty list.
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    /// <summary>
    /// Field order and widths must match Xlib's struct, as it is laid over the raw XEvent bytes;
    /// nuint stands for C's unsigned long.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>
    /// Only the leading fields of the native struct, which is enough because it is read through the
    /// cookie's Data pointer and never allocated here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    // XEvent is a union of 24 longs.
    [StructLayout(LayoutKind.Sequential)]
    struct XEvent
    {
        /// <summary>
        /// XNextEvent writes a whole XEvent, so a smaller buffer would let it overwrite the stack.
        /// </summary>
        fixed long pad[24];
    }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XConnectionNumber(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, XEvent* ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11, CharSet = CharSet.Ansi)]
    static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)]
    static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX,
        out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
