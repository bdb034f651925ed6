using System.Text.Json;
using Engine;

namespace Platform.Firebase;

/// <summary>Stand-in of the crash-report SDK: breadcrumbs go to breadcrumbs.log (one JSON line each) and memory.</summary>
public static class Crashlytics
{
    public const string FileName = "breadcrumbs.log";
    static readonly StandInRecords<string> breadcrumbs = new(FileName);

    public static void Log(string message) =>
        breadcrumbs.Add(message, () => new Dictionary<string, object>
        {
            ["time"] = DateTimeOffset.Now.ToString("o"),
            ["message"] = message,
        });

    public static IReadOnlyList<string> Breadcrumbs => breadcrumbs.All;

    public static void ClearRecorded() => breadcrumbs.Clear();
}

/// <summary>A stand-in's records: kept in memory and, while the stand-ins write files, appended as JSON lines
/// to one file.</summary>
sealed class StandInRecords<T>
{
    readonly string _fileName;
    readonly object _gate = new();
    readonly List<T> _records = new();
    bool _writeFailed;

    public StandInRecords(string fileName) => _fileName = fileName;

    /// <summary>Keeps the record; the file line is made only when files are written.</summary>
    public void Add(T record, Func<Dictionary<string, object>> line)
    {
        lock (_gate)
        {
            _records.Add(record);
            if (!FirebaseSettings.WriteFiles) return;
            StandInFiles.AppendLine(_fileName, JsonSerializer.Serialize(line()), ref _writeFailed);
        }
    }

    public IReadOnlyList<T> All
    {
        get { lock (_gate) return _records.ToArray(); }
    }

    /// <summary>Forgets the records and any earlier write failure.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _records.Clear();
            _writeFailed = false;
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
