namespace Engine;

/// <summary>Scenes are named builders that create a scene's objects. Loading one drops every object of the previous
/// scene except the kept ones (DontDestroyOnLoad).</summary>
public static class SceneManager
{
    public const string KeptSceneName = "DontDestroyOnLoad";
    static readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    static string? pending;

    public static string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene's builder ran, with the scene's name.</summary>
    public static event Action<string>? SceneLoaded;

    public static void Register(string name, Action builder) => builders[name] = builder;

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    public static bool LoadPending => pending != null;

    /// <summary>Loads a scene at the end of the current frame (the last request of a frame wins).</summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' cannot be loaded: no such scene is registered");
            return;
        }
        pending = name;
    }

    /// <summary>Runs a requested load; the frame loop calls it after the late hooks.</summary>
    internal static void ProcessPending()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        LoadNow(name);
    }

    static void LoadNow(string name)
    {
        World.FlushDestroyed();
        World.DestroyRoots(keepKept: true);
        Tweens.KillSceneBound();
        ActiveSceneName = name;
        try { builders[name](); }
        catch (Exception e)
        {
            Log.Error($"Scene '{name}' failed to build");
            Log.Exception(e);
        }
        World.FlushDestroyed();
        Renderer.MarkDirty();
        var handlers = SceneLoaded;
        if (handlers == null) return;
        foreach (Action<string> h in handlers.GetInvocationList())
        {
            try { h(name); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void Reset()
    {
        builders.Clear();
        pending = null;
        ActiveSceneName = "";
        SceneLoaded = null;
    }
}
