namespace Platform.Social;

/// <summary>Stand-in of the social network SDK: it records the calls it gets and is initialised at once.</summary>
public static class FB
{
    static readonly object Gate = new();
    static readonly List<string> calls = new();

    public static bool IsInitialized { get; private set; }

    /// <summary>Marks the SDK initialised and calls back on the caller's thread.</summary>
    public static void Init(Action? onInitComplete = null)
    {
        Record("Init");
        IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public static void ActivateApp() => Record("ActivateApp");

    /// <summary>What the game asked of the SDK, in order.</summary>
    public static IReadOnlyList<string> Calls
    {
        get { lock (Gate) return calls.ToArray(); }
    }

    /// <summary>As after a restart.</summary>
    public static void Reset()
    {
        lock (Gate) calls.Clear();
        IsInitialized = false;
    }

    static void Record(string call)
    {
        lock (Gate) calls.Add(call);
    }
}
