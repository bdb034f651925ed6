using Engine;
using Microsoft.Extensions.Time.Testing;
using Platform.Firebase;
using Platform.Native;
using QV;
using QV.Internal;

namespace Sdk.Tests;

/// <summary>
/// Fresh SDK state per test: a fake clock behind every SDK and stand-in timer, a simulated native host,
/// a temporary persistent folder, and the test thread as the main thread.
/// </summary>
public abstract class SdkTest : IDisposable
{
    protected readonly FakeTimeProvider Clock = new(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
    protected readonly NativeHost Host;
    protected readonly HeadlessHost Game;
    protected readonly List<(Engine.LogLevel Level, string Text)> Lines = new();
    readonly string _dataDir;
    readonly Action<Engine.LogLevel, string> _listener;

    protected SdkTest()
    {
        Log.ConsoleLevel = Engine.LogLevel.Error + 1;
        _listener = (level, text) => { lock (Lines) Lines.Add((level, text)); };
        Log.Written += _listener;
        _dataDir = Path.Combine(Path.GetTempPath(), "sdk-tests-" + Guid.NewGuid().ToString("N"));
        AppPaths.SetPersistentDataPath(_dataDir);
        PlayerPrefs.Reload();
        Game = new HeadlessHost();
        SdkTime.Provider = Clock;
        FirebaseSettings.Reset();
        FirebaseSettings.Clock = Clock;
        Host = NativeHost.Install(new NativeHost(Clock));
        ServiceLocator.Reset();
        PluginManager.Reset();
        QV.Internal.Thread.Reset();
        QV.Platform.Reset();
        FirebaseManager.Reset();
    }

    public virtual void Dispose()
    {
        Log.Written -= _listener;
        Game.Dispose();
        SdkTime.Provider = TimeProvider.System;
        FirebaseSettings.Reset();
        NativeHost.Install(new NativeHost());
        MainThread.Clear();
        PlayerPrefs.Reload();
        AppPaths.SetPersistentDataPath(null);
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    protected string DataDir => AppPaths.PersistentDataPath;

    /// <summary>Starts the SDK as the launcher does.</summary>
    protected void StartSdk() => PluginManager.InitializePlugins();

    /// <summary>Engine frames on the headless host once the native messages sent so far have arrived, until
    /// nothing is left queued for the main thread.</summary>
    protected void Frame()
    {
        Host.WaitForDeliveries();
        for (var i = 0; i < 100; i++)
        {
            Game.RunFrames(1);
            var dispatcher = QV.Internal.Thread.Dispatcher as MainThreadDispatcher;
            if (!MainThread.HasPending && (dispatcher == null || dispatcher.PendingCount == 0)) return;
        }
    }

    /// <summary>Moves the fake clock in small steps, running frames between them.</summary>
    protected void Advance(int milliseconds, int stepMilliseconds = 1)
    {
        Frame();
        var left = milliseconds;
        while (left > 0)
        {
            var step = Math.Min(stepMilliseconds, left);
            AdvanceClock(TimeSpan.FromMilliseconds(step));
            left -= step;
            Frame();
        }
    }

    /// <summary>Timers fire as on a timer thread: without the main thread's context, so work that does not
    /// come back to the main thread runs on at once instead of hopping to the thread pool.</summary>
    protected void AdvanceClock(TimeSpan step)
    {
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try { Clock.Advance(step); }
        finally { SynchronizationContext.SetSynchronizationContext(context); }
    }

    protected void AdvanceSeconds(double seconds, int stepMilliseconds = 10) =>
        Advance((int)Math.Round(seconds * 1000), stepMilliseconds);

    protected string[] LinesOf(Engine.LogLevel level)
    {
        lock (Lines) return Lines.Where(l => l.Level == level).Select(l => l.Text).ToArray();
    }

    protected string[] AllLines()
    {
        lock (Lines) return Lines.Select(l => l.Text).ToArray();
    }
}

static class TaskAssert
{
    /// <summary>The value of a task that must have completed already.</summary>
    public static T Done<T>(this Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, "the task has not completed: " + task.Status);
        return task.Result;
    }
}
