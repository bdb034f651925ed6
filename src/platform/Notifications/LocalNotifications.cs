using System.Text.Json;
using Engine;

namespace Platform.Notifications;

/// <summary>A notification channel as the phone's service registers it.</summary>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    int Importance,
    bool CanBypassDnd = false,
    bool CanShowBadge = false,
    bool EnableLights = false,
    bool EnableVibration = false,
    long[]? VibrationPattern = null,
    int LockScreenVisibility = 0);

/// <summary>One scheduled notification; the fire time is local wall-clock time.</summary>
public sealed record ScheduledNotification(string ChannelId, string Title, string Text, string SmallIcon, DateTime FireTime);

/// <summary>
/// Stand-in of the phone's local notifications: channels, notifications posted on a channel with a fire time, and
/// cancel-all. The scheduled list is kept in "notifications.json" in the data folder (emptied by cancel-all).
/// While the game runs, a due notification is shown as a desktop notification when the machine has a
/// notification service ("notify-send"); without one it is only logged. After the game has quit nothing shows.
/// </summary>
public static class LocalNotifications
{
    public const string FileName = "notifications.json";

    static readonly object Gate = new();
    static readonly Dictionary<string, NotificationChannel> channels = new();
    static List<ScheduledNotification>? scheduled;
    static bool reportedNoService;
    static int batchDepth;
    static bool unstored;

    /// <summary>Shows one due notification on the desktop; false when it could not. Tests put a recorder here.</summary>
    public static Func<ScheduledNotification, bool> Display { get; set; } = DesktopNotifier.Show;

    public static string FilePath => Path.Combine(AppPaths.PersistentDataPath, FileName);

    public static IReadOnlyList<NotificationChannel> Channels
    {
        get { lock (Gate) return channels.Values.ToArray(); }
    }

    public static bool HasChannel(string id)
    {
        lock (Gate) return channels.ContainsKey(id);
    }

    /// <summary>The notifications waiting for their time, in the order they were posted.</summary>
    public static IReadOnlyList<ScheduledNotification> Scheduled
    {
        get { lock (Gate) return Pending().ToArray(); }
    }

    public static void RegisterChannel(NotificationChannel channel)
    {
        lock (Gate) channels[channel.Id] = channel;
    }

    /// <summary>Schedules a notification; one on a channel that was never registered is dropped with a warning, as
    /// the phone would drop it.</summary>
    public static bool SendNotification(ScheduledNotification notification)
    {
        lock (Gate)
        {
            if (!channels.ContainsKey(notification.ChannelId))
            {
                Log.Warning("Notification \"" + notification.Text + "\" dropped: channel " + notification.ChannelId + " is not registered");
                return false;
            }
            Pending().Add(notification);
            Store();
        }
        return true;
    }

    public static void CancelAllNotifications()
    {
        lock (Gate)
        {
            Pending().Clear();
            Store();
        }
    }

    /// <summary>Shows and removes every notification whose time has come; gives how many were due.</summary>
    public static int ShowDue(DateTime localNow)
    {
        List<ScheduledNotification> due;
        lock (Gate)
        {
            var list = Pending();
            due = list.Where(n => n.FireTime <= localNow).ToList();
            if (due.Count == 0) return 0;
            list.RemoveAll(n => n.FireTime <= localNow);
            Store();
        }
        foreach (var n in due)
        {
            bool shown;
            try
            {
                shown = Display(n);
            }
            catch (Exception e)
            {
                Log.Warning("Notification \"" + n.Text + "\" could not be shown: " + e.Message);
                shown = false;
            }
            if (!shown && !reportedNoService)
            {
                reportedNoService = true;
                Log.Info("No desktop notification service; due notifications are only logged");
            }
            Log.Info("Notification due: " + n.Title + ": " + n.Text);
        }
        return due.Count;
    }

    /// <summary>Posts made until the result is disposed reach the file in one write.</summary>
    public static IDisposable Batch()
    {
        lock (Gate) batchDepth++;
        return new BatchEnd();
    }

    sealed class BatchEnd : IDisposable
    {
        bool ended;

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            lock (Gate)
            {
                batchDepth--;
                if (batchDepth == 0 && unstored) Store();
            }
        }
    }

    /// <summary>Forgets channels and the in-memory list (a new process); the file stays.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            channels.Clear();
            scheduled = null;
            reportedNoService = false;
            batchDepth = 0;
            unstored = false;
        }
        Display = DesktopNotifier.Show;
    }

    // The list as the file holds it, read once; a file that cannot be read starts an empty list.
    static List<ScheduledNotification> Pending()
    {
        if (scheduled != null) return scheduled;
        scheduled = new List<ScheduledNotification>();
        var path = FilePath;
        if (!File.Exists(path)) return scheduled;
        try
        {
            scheduled = JsonSerializer.Deserialize<List<ScheduledNotification>>(File.ReadAllText(path)) ?? new();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Scheduled notifications {path} could not be read ({e.Message}); starting an empty list");
        }
        return scheduled;
    }

    static void Store()
    {
        if (batchDepth > 0)
        {
            unstored = true;
            return;
        }
        unstored = false;
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(scheduled ?? new()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Scheduled notifications could not be written: " + e.Message);
        }
    }
}

/// <summary>Desktop notifications through "notify-send" when the machine has it; no shell is involved.</summary>
public static class DesktopNotifier
{
    static string? tool;
    static bool looked;

    public static bool Show(ScheduledNotification n)
    {
        var path = Tool();
        if (path == null) return false;
        var start = new System.Diagnostics.ProcessStartInfo(path) { UseShellExecute = false };
        start.ArgumentList.Add("--app-name=" + n.Title);
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(n.Title);
        start.ArgumentList.Add(n.Text);
        using var process = System.Diagnostics.Process.Start(start);
        return process != null;
    }

    static string? Tool()
    {
        if (looked) return tool;
        looked = true;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "notify-send");
            if (File.Exists(candidate)) return tool = candidate;
        }
        return null;
    }
}
