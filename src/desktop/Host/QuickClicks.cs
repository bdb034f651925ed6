using System.Numerics;

namespace Desktop.Host;

/// <summary>A left-button press or release seen outside the window's own input, at a pointer position in root coordinates.</summary>
public readonly record struct RawButton(bool Down, Vector2 Root);

/// <summary>Where raw button events come from (the X server; a list in tests).</summary>
public interface IRawButtonSource : IDisposable
{
    /// <summary>The events that arrived since the last call, oldest first.</summary>
    IReadOnlyList<RawButton> Drain();

    /// <summary>A descriptor that becomes readable when an event arrives, or -1; for a loop that waits for input.</summary>
    int Descriptor => -1;
}

/// <summary>
/// Finds left clicks whose press and release both arrive between two polls of the window's input (a touchpad tap,
/// a synthetic click), which the window alone never sees: it only compares the button before and after a poll.
/// Raw clicks are tallied against the presses the window saw; between clicks, each one it missed is played back as
/// a press and, next frame, a release where it happened. Without a source nothing changes.
/// </summary>
public sealed class QuickClicks : IDisposable
{
    readonly IRawButtonSource? source;
    readonly Queue<bool> playback = new();
    int rawClicks, windowPresses;
    bool rawHeld, lastHeld;
    Vector2 rawAt, playAt;

    public QuickClicks(IRawButtonSource? source) => this.source = source;

    /// <summary>Listens through XInput2 on X11; elsewhere the window's own input is used as it is.</summary>
    public static QuickClicks Open() => new(OperatingSystem.IsLinux() ? XInputRawButtons.TryOpen() : null);

    public bool Listening => source != null;

    /// <summary>The raw source's descriptor (readable when a button goes down or up), or -1.</summary>
    public int Descriptor => source?.Descriptor ?? -1;

    /// <summary>
    /// Call once a frame after the window's poll with its view of the left button; returns what the engine gets.
    /// <paramref name="toWindow"/> maps a root position into the window, or gives null outside it.
    /// </summary>
    public (Vector2 mouse, bool held, bool pressed) Apply(Vector2 mouse, bool held, bool pressed, bool focused,
        Func<Vector2, Vector2?> toWindow)
    {
        if (source == null) return (mouse, held, pressed);
        foreach (var e in source.Drain())
        {
            if (!focused) rawHeld = false;
            else if (e.Down)
            {
                var at = toWindow(e.Root);
                rawHeld = at != null;
                if (at is Vector2 p) rawAt = p;
            }
            else if (rawHeld)
            {
                rawHeld = false;
                rawClicks++;
            }
        }
        if (pressed) windowPresses++;
        if (!held && !rawHeld)
        {
            int missed = rawClicks - windowPresses;
            rawClicks = windowPresses = 0;
            if (missed > 0) playAt = rawAt;
            for (int i = 0; i < missed; i++)
            {
                playback.Enqueue(true);
                playback.Enqueue(false);
            }
        }
        if (held) playback.Clear();
        if (playback.Count == 0)
        {
            lastHeld = held;
            return (mouse, held, pressed);
        }
        // A press straight after a held frame would not be a new press: let one frame up pass first.
        bool h = lastHeld && playback.Peek() ? false : playback.Dequeue();
        bool down = h && !lastHeld;
        lastHeld = h;
        return (playAt, h, down);
    }

    public void Dispose() => source?.Dispose();
}
