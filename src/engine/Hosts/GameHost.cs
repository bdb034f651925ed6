namespace Engine;

/// <summary>
/// Owns the frame loop. Each frame: clock, input, main-thread queue, pointer events, Start/Update, routines, tweens,
/// delayed destroys, LateUpdate, a requested scene load, then drawing when something changed. Hosts differ only in
/// where time and input come from and where drawing goes.
/// </summary>
public abstract class GameHost : IDisposable
{
    readonly DrawList drawList = new();
    bool focused = true, paused, quitDone, disposed;
    bool? pendingFocus, pendingPause;

    protected GameHost(string name)
    {
        if (Current != null && !Current.disposed) Log.Warning($"A {Current.Name} host is still running; {name} replaces it");
        World.Reset();
        MainThread.Initialize();
        Name = name;
        Current = this;
    }

    public static GameHost? Current { get; private set; }
    public string Name { get; }

    /// <summary>Frames that were drawn (an idle screen draws none).</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>True once the loop should end (quit asked for, window closed).</summary>
    public bool Finished => quitDone;

    /// <summary>Seconds of real time this frame stands for.</summary>
    protected abstract double NextFrameTime();

    /// <summary>The pointer and keys as they are now.</summary>
    protected abstract InputFrame PollInput();

    /// <summary>Draws the frame's items.</summary>
    protected abstract void Present(DrawList list);

    /// <summary>The host reports focus changes here; the hooks run at the start of the next frame.</summary>
    protected void ReportFocus(bool value) => pendingFocus = value;

    protected void ReportPause(bool value) => pendingPause = value;

    /// <summary>The drawing surface's size in pixels and its dots per inch (0 when unknown).</summary>
    protected static void ReportScreen(int width, int height, float dpi) => Screen.Set(width, height, dpi);

    /// <summary>The part of the surface clear of notches and rounded corners, in pixels; the whole by default.</summary>
    protected static void ReportSafeArea(Rect area) => Screen.SetSafeArea(area);

    /// <summary>Whether to draw this frame even if nothing changed (a resized or re-exposed window).</summary>
    protected virtual bool ForceDraw => false;

    /// <summary>Whether a changed frame is drawn now; a host may hold it for a later frame (the change stays).</summary>
    protected virtual bool DrawDue => true;

    public void RunFrame()
    {
        if (quitDone) return;
        Time.BeginFrame(NextFrameTime());
        var input = PollInput();
        DeliverAppEvents();
        Input.BeginFrame(input);
        MainThread.Drain();
        World.FlushDestroyed();
        Input.Route();
        World.FlushDestroyed();
        World.RunStarts();
        World.RunUpdates();
        World.FlushDestroyed();
        Routines.Step();
        World.FlushDestroyed();
        Tweens.Step();
        World.FlushDestroyed();
        World.RunDelayedDestroys();
        World.FlushDestroyed();
        World.RunLateUpdates();
        World.FlushDestroyed();
        SceneManager.ProcessPending();
        Audio.Update();
        if ((Renderer.Dirty && DrawDue) || ForceDraw)
        {
            Renderer.Gather(drawList);
            try { Present(drawList); }
            catch (Exception e) { Log.Exception(e); }
            DrawnFrames++;
        }
        Application.RunAfterFrame();
        World.FlushDestroyed();
        World.Compact();
        if (Application.QuitRequested) Quit();
    }

    void DeliverAppEvents()
    {
        if (pendingPause is bool p && p != paused)
        {
            paused = p;
            Application.IsPaused = p;
            World.SendPause(p);
        }
        pendingPause = null;
        if (pendingFocus is bool f && f != focused)
        {
            focused = f;
            Application.IsFocused = f;
            World.SendFocus(f);
        }
        pendingFocus = null;
    }

    /// <summary>Ends the run once: quit hooks, preferences saved, every object torn down.</summary>
    public void Quit()
    {
        if (quitDone) return;
        quitDone = true;
        Application.QuitRequested = true;
        World.SendQuit();
        try { PlayerPrefs.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Player preferences could not be saved: {e.Message}");
        }
        World.DestroyRoots(keepKept: false);
        World.Compact();
    }

    protected virtual void OnDispose() { }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try { OnDispose(); }
        finally
        {
            if (Current == this)
            {
                World.Reset();
                MainThread.Shutdown();
                Current = null;
            }
        }
        GC.SuppressFinalize(this);
    }
}
