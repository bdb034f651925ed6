namespace Engine;

/// <summary>The running app: focus, pause and quit as the host reports them.</summary>
public static class Application
{
    public static bool IsFocused { get; internal set; } = true;
    public static bool IsPaused { get; internal set; }
    /// <summary>True once a quit was asked for; the host ends the loop after the current frame.</summary>
    public static bool QuitRequested { get; internal set; }

    /// <summary>Asks the host to quit after this frame (quit hooks run first).</summary>
    public static void Quit() => QuitRequested = true;

    static readonly List<Action> afterFrame = new();

    /// <summary>Runs the action at the end of this frame, after it was drawn: for start-up work that the frame does
    /// not show, so the frame is on screen sooner.</summary>
    public static void AfterFrame(Action action) => afterFrame.Add(action);

    internal static void RunAfterFrame()
    {
        if (afterFrame.Count == 0) return;
        var due = afterFrame.ToArray();
        afterFrame.Clear();
        foreach (var a in due)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void Reset()
    {
        afterFrame.Clear();
        IsFocused = true;
        IsPaused = false;
        QuitRequested = false;
    }
}
