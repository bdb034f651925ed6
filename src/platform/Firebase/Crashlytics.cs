using System.Text.Json;
using Engine;

namespace Platform.Firebase;

/// <summary>Stand-in of the crash-report SDK: breadcrumbs go to breadcrumbs.log (one JSON line each) and memory.</summary>
public static class Crashlytics
{
    public const string FileName = "breadcrumbs.log";
    static readonly object Gate = new();
    static readonly List<string> breadcrumbs = new();
    static bool writeFailed;

    public static void Log(string message)
    {
        lock (Gate)
        {
            breadcrumbs.Add(message);
            if (!FirebaseSettings.WriteFiles) return;
            var line = JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["time"] = DateTimeOffset.Now.ToString("o"),
                ["message"] = message,
            });
            StandInFiles.AppendLine(FileName, line, ref writeFailed);
        }
    }

    public static IReadOnlyList<string> Breadcrumbs
    {
        get { lock (Gate) return breadcrumbs.ToArray(); }
    }

    public static void ClearRecorded()
    {
        lock (Gate)
        {
            breadcrumbs.Clear();
            writeFailed = false;
        }
    }
}

static class StandInFiles
{
    /// <summary>Appends a line to a file in the persistent data folder; a failing disk is reported once and the
    /// record stays in memory.</summary>
    public static void AppendLine(string fileName, string line, ref bool failedBefore)
    {
        try
        {
            File.AppendAllText(Path.Combine(AppPaths.PersistentDataPath, fileName), line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failedBefore) return;
            failedBefore = true;
            Engine.Log.Warning("Could not write " + fileName + " (" + e.Message + "); keeping records in memory only");
        }
    }
}
