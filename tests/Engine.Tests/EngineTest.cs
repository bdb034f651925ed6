/*
 * Gives each test a headless host, captured log output and a fixed random seed, and supplies a
 * Behaviour that journals its hooks. The base constructor runs before a derived one, so derived
 * constructors may already create objects.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>A fresh headless host per test; engine state is process-wide.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<(LogLevel level, string text)> Logged = new();
    /// <summary>
    /// Kept in a field because Dispose must unsubscribe the same delegate instance.
    /// </summary>
    readonly Action<LogLevel, string> sink;

    protected EngineTest()
    {
        // One above Error silences the console, while Written still feeds Logged.
        Log.ConsoleLevel = LogLevel.Error + 1;
        // The lock allows for log calls from more than one thread.
        sink = (l, m) => { lock (Logged) Logged.Add((l, m)); };
        Log.Written += sink;
        Host = new HeadlessHost();
        GameRandom.InitState(1234);
    }

    public virtual void Dispose()
    {
        // The host goes first, so messages from its shutdown still reach Logged.
        Host.Dispose();
        Log.Written -= sink;
        Log.ConsoleLevel = LogLevel.Info;
    }

    /// <summary>
    /// Camera.Main finds the camera by this tag. The size is half the visible height: 4 shows 8
    /// units.
    /// </summary>
    protected static Camera MakeCamera(float size = 4f)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    protected bool LoggedContaining(string text) => Logged.Any(l => l.text.Contains(text));
}

/// <summary>Writes each hook it receives to a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Static, so entries outlive a test; a class that reads it must clear it first.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Id = "";

    void Note(string hook) => Journal.Add($"{Id}.{hook}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected override void OnApplicationQuit() => Note("Quit");
}
