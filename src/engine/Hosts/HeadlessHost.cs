using System.Numerics;

namespace Engine;

/// <summary>
/// The frame loop without a window: time moves a fixed step each frame, input comes from the script, drawing
/// gathers the items and shows nothing. Used by tests and tools.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    InputFrame next;
    bool backOnce;
    Vector2 scrollOnce;

    public HeadlessHost(int width = 450, int height = 800, double step = 1.0 / 60.0, float dpi = 0f) : base("headless")
    {
        Step = step > 0 ? step : 1.0 / 60.0;
        ReportScreen(width, height, dpi);
        Assets.Device = Device;
    }

    /// <summary>Seconds per frame.</summary>
    public double Step { get; set; }

    public NullGraphicsDevice Device { get; } = new();

    /// <summary>The items of the last drawn frame.</summary>
    public DrawList? LastFrame { get; private set; }

    // A fixed step, so runs are the same every time.
    protected override double NextFrameTime() => Step;

    // Scripted input instead of devices.
    protected override InputFrame PollInput()
    {
        var f = next;
        f.BackPressed = backOnce;
        f.Scroll = scrollOnce;
        backOnce = false;
        scrollOnce = Vector2.Zero;
        return f;
    }

    // Nothing to show; keep the list for tests that look at what would be drawn.
    protected override void Present(DrawList list) => LastFrame = list;

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !Finished; i++) RunFrame();
    }

    /// <summary>Runs whole frames covering at least the given seconds.</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling(seconds / Step - 1e-6));

    /// <summary>Runs frames until the condition holds (checked before each frame); false if maxFrames ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Finished) return false;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Presses at a screen point for one frame and releases in the next (two frames run).</summary>
    public void Tap(Vector2 screenPoint)
    {
        PointerDown(screenPoint);
        RunFrame();
        PointerUp();
        RunFrame();
    }

    /// <summary>Taps where a world point shows through the main camera.</summary>
    public void TapWorld(Vector3 worldPoint)
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            Log.Warning("TapWorld needs a main camera");
            return;
        }
        var s = cam.WorldToScreenPoint(worldPoint);
        Tap(new Vector2(s.X, s.Y));
    }

    /// <summary>The pointer goes (or stays) down at a point from the next frame on.</summary>
    public void PointerDown(Vector2 screenPoint)
    {
        next.PointerHeld = true;
        next.PointerPosition = screenPoint;
    }

    public void PointerMove(Vector2 screenPoint) => next.PointerPosition = screenPoint;

    public void PointerUp() => next.PointerHeld = false;

    /// <summary>The back key for one frame (runs it).</summary>
    public void PressBack()
    {
        backOnce = true;
        RunFrame();
    }

    /// <summary>Scroll wheel movement in the next frame (runs it).</summary>
    public void Scroll(Vector2 delta)
    {
        scrollOnce = delta;
        RunFrame();
    }

    public void SetFocus(bool focused) => ReportFocus(focused);

    public void SetPaused(bool paused) => ReportPause(paused);

    public void Resize(int width, int height) => ReportScreen(width, height, Screen.Dpi);

    /// <summary>As a phone with a notch reports it: the part of the screen clear of it, in pixels.</summary>
    public void SetSafeArea(Rect area) => ReportSafeArea(area);
}
