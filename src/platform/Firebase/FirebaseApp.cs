using Engine;

namespace Platform.Firebase;

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>Switches of the Firebase stand-ins; tests set them, the desktop build keeps the defaults.</summary>
public static class FirebaseSettings
{
    /// <summary>The clock behind every delay of the stand-ins.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>What the dependency check reports.</summary>
    public static DependencyStatus Status { get; set; } = DependencyStatus.Available;

    /// <summary>How long the dependency check takes.</summary>
    public static TimeSpan ReadyDelay { get; set; } = TimeSpan.Zero;

    /// <summary>The dependency check never completes.</summary>
    public static bool NeverReady { get; set; }

    /// <summary>The JSON file remote configuration fetches from; null means remote-config.json in the
    /// persistent data folder. A missing file means no remote values.</summary>
    public static string? RemoteConfigSource { get; set; }

    /// <summary>How long a remote-configuration fetch takes.</summary>
    public static TimeSpan FetchDelay { get; set; } = TimeSpan.Zero;

    /// <summary>Fetches never complete.</summary>
    public static bool FetchNeverAnswers { get; set; }

    /// <summary>No network: fetches fail once the fetch time-out has passed.</summary>
    public static bool Offline { get; set; }

    /// <summary>How long a fetch without network takes to fail.</summary>
    public static TimeSpan FetchTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Write breadcrumbs and analytics events to files in the persistent data folder.</summary>
    public static bool WriteFiles { get; set; } = true;

    public static string RemoteConfigSourcePath =>
        RemoteConfigSource ?? Path.Combine(AppPaths.PersistentDataPath, "remote-config.json");

    /// <summary>Back to the defaults; the stand-ins forget what they recorded and start as after a restart.</summary>
    public static void Reset()
    {
        Clock = TimeProvider.System;
        Status = DependencyStatus.Available;
        ReadyDelay = TimeSpan.Zero;
        NeverReady = false;
        RemoteConfigSource = null;
        FetchDelay = TimeSpan.Zero;
        FetchNeverAnswers = false;
        Offline = false;
        FetchTimeout = TimeSpan.FromSeconds(60);
        WriteFiles = true;
        FirebaseApp.Restart();
        Crashlytics.ClearRecorded();
        FirebaseAnalytics.ClearRecorded();
        FirebaseRemoteConfig.Restart();
    }

    /// <summary>As after an app restart: the SDK instances are made anew from what they keep on disk.</summary>
    public static void Restart()
    {
        FirebaseApp.Restart();
        FirebaseRemoteConfig.Restart();
    }

    internal static Task After(TimeSpan delay) =>
        delay <= TimeSpan.Zero ? Task.CompletedTask : Task.Delay(delay, Clock);
}

/// <summary>Stand-in of the Firebase app SDK.</summary>
public sealed class FirebaseApp
{
    static readonly object Gate = new();
    static FirebaseApp? defaultInstance;

    FirebaseApp() { }

    public string Name => "[DEFAULT]";

    public static FirebaseApp DefaultInstance
    {
        get { lock (Gate) return defaultInstance ??= new FirebaseApp(); }
    }

    /// <summary>Whether the app's dependencies are usable; completes off the caller's context.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        if (FirebaseSettings.NeverReady) return new TaskCompletionSource<DependencyStatus>().Task;
        var status = FirebaseSettings.Status;
        return FirebaseSettings.After(FirebaseSettings.ReadyDelay)
            .ContinueWith(_ => status, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
    }

    internal static void Restart()
    {
        lock (Gate) defaultInstance = null;
    }

    internal static bool HasDefaultInstance
    {
        get { lock (Gate) return defaultInstance != null; }
    }
}
