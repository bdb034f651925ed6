using Engine;
using Microsoft.Extensions.Time.Testing;
using Game.Foundation.Data;
using Game.Foundation.Timing;

namespace Game.Tests.Foundation;

/// <summary>A clean process for each test: fresh game state, a private save folder, a fake clock in a fixed
/// zone (UTC+2, no daylight saving) and the log lines written during the test.</summary>
public abstract class FoundationFixture : IDisposable
{
    protected static readonly TimeZoneInfo Plus2 =
        TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");

    protected readonly string Dir;
    protected FakeTimeProvider Clock { get; private set; } = new();
    protected readonly List<(LogLevel Level, string Text)> Logs = new();
    readonly LogLevel consoleLevel;

    protected FoundationFixture()
    {
        Dir = Path.Combine(Path.GetTempPath(), "solitaire-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        AppPaths.SetPersistentDataPath(Dir);
        SetLocal(new DateTime(2024, 3, 15, 12, 0, 0));
        DataManager.Reset();
        consoleLevel = Log.ConsoleLevel;
        Log.ConsoleLevel = LogLevel.Error;
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Log.ConsoleLevel = consoleLevel;
        DataManager.Reset();
        Epoch.Clock = TimeProvider.System;
        AppPaths.SetPersistentDataPath(null);
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    void OnLog(LogLevel level, string text)
    {
        lock (Logs) Logs.Add((level, text));
    }

    /// <summary>A new fake clock showing this wall-clock reading in the zone (UTC+2 unless given); a fake clock
    /// only moves forward, so each jump in a test makes a new one.</summary>
    protected void SetLocal(DateTime local, TimeZoneInfo? zone = null)
    {
        zone ??= Plus2;
        var utc = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), zone);
        Clock = new FakeTimeProvider(new DateTimeOffset(utc, TimeSpan.Zero));
        Clock.SetLocalTimeZone(zone);
        Epoch.Clock = Clock;
    }

    protected List<string> Warnings(string containing) =>
        Logs.Where(l => l.Level >= LogLevel.Warning && l.Text.Contains(containing)).Select(l => l.Text).ToList();

    protected string SavePath => Path.Combine(Dir, "gamesave.save");
    protected string BackupPath => Path.Combine(Dir, "gamesave.save.bak");

    protected string[] SetAside() => Directory.GetFiles(Dir, "*.unreadable-*").OrderBy(f => f).ToArray();

    protected static void LoadNow()
    {
        int calls = 0;
        DataManager.Load(() => calls++);
        Assert.Equal(1, calls);
    }
}
