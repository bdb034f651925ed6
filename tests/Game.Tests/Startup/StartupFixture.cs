using Engine;
using Microsoft.Extensions.Time.Testing;
using Platform.Firebase;
using Platform.Native;
using Platform.Social;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Startup;
using Game.LevelPlay.Boards;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.Services.Notifications;

namespace Game.Tests.Startup;

/// <summary>A clean process for each test: a headless host, a private data folder, fresh game and SDK
/// stand-in state, and one fake clock behind the SDK's waits that moves with the frames.</summary>
public abstract class StartupFixture : IDisposable
{
    protected readonly string Dir;
    protected readonly FakeTimeProvider Clock = new(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
    protected readonly HeadlessHost Host;
    protected readonly List<(LogLevel Level, string Text)> Logs = new();
    readonly LogLevel consoleLevel;

    protected StartupFixture()
    {
        Dir = Path.Combine(Path.GetTempPath(), "solitaire-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        AppPaths.SetPersistentDataPath(Dir);
        consoleLevel = Log.ConsoleLevel;
        Log.ConsoleLevel = LogLevel.Error + 1;
        Log.Written += OnLog;
        QV.Internal.SdkTime.Provider = Clock;
        FirebaseSettings.Reset();
        FirebaseSettings.Clock = Clock;
        FirebaseSettings.WriteFiles = false;
        NativeHost.Install(new NativeHost(Clock));
        ResetSdk();
        ResetGame();
        Host = new HeadlessHost(450, 800);
        PlayerPrefs.Reload();
    }

    // The SDK keeps its plugins, services and main-thread record for the process; start each test as a new one.
    static void ResetSdk()
    {
        foreach (var type in new[]
                 {
                     typeof(QV.PluginManager), typeof(QV.ServiceLocator), typeof(QV.Internal.Thread),
                     typeof(QV.Platform), typeof(QV.FirebaseManager),
                 })
        {
            var reset = type.GetMethod("Reset", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic |
                                                System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            Assert.NotNull(reset);
            reset!.Invoke(null, null);
        }
    }

    static void ResetGame()
    {
        DataManager.Reset();
        ServiceLocator.Reset();
        AnalyticsController.Reset();
        MultiAdsController.Reset();
        Singleton<NotiManager>.ResetForTests();
        GameSettings.Reset();
        FB.Reset();
        DialogAction.Reset();
        DataManager.ResetSounds();
        // A level test may have pointed the boards at its own folder.
        LevelBoards.Directory = LevelBoards.DefaultDirectory;
        LevelBoards.ClearCache();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        ResetGame();
        Log.Written -= OnLog;
        Log.ConsoleLevel = consoleLevel;
        QV.Internal.SdkTime.Provider = TimeProvider.System;
        FirebaseSettings.Reset();
        NativeHost.Install(new NativeHost());
        PlayerPrefs.Reload();
        AppPaths.SetPersistentDataPath(null);
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    void OnLog(LogLevel level, string text)
    {
        lock (Logs) Logs.Add((level, text));
    }

    protected IEnumerable<string> Errors
    {
        get { lock (Logs) return Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray(); }
    }

    /// <summary>One frame; the SDK's clock moves by the same step.</summary>
    protected void Frame()
    {
        Host.RunFrame();
        Clock.Advance(TimeSpan.FromSeconds(Host.Step));
        NativeHost.Current.WaitForDeliveries();
    }

    protected void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    protected void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / Host.Step - 1e-6));

    protected bool FrameUntil(Func<bool> condition, int maxFrames = 1200)
    {
        // Native replies and thread-pool steps can lag behind the frames on a loaded machine, so the frame
        // budget also gets a few seconds of real time before the wait gives up.
        var real = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames || real.Elapsed < TimeSpan.FromSeconds(10); i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    protected double Now => Time.ElapsedPrecise;
}
