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

    internal static void Reset()
    {
        IsFocused = true;
        IsPaused = false;
        QuitRequested = false;
    }
}
