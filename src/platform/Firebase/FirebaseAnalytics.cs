using System.Text.Json;

namespace Platform.Firebase;

/// <summary>One event parameter: a string, a 64-bit integer or a 64-bit float.</summary>
public sealed class Parameter
{
    public Parameter(string name, string value) { Name = name; Value = value; }
    public Parameter(string name, long value) { Name = name; Value = value; }
    public Parameter(string name, double value) { Name = name; Value = value; }

    public string Name { get; }
    public object Value { get; }
}

public sealed record AnalyticsRecord(string Name, IReadOnlyList<Parameter?> Parameters);

/// <summary>Stand-in of the analytics SDK: events go to analytics.jsonl (one JSON line each) and memory.</summary>
public static class FirebaseAnalytics
{
    public const string FileName = "analytics.jsonl";
    static readonly object Gate = new();
    static readonly List<AnalyticsRecord> events = new();
    static bool writeFailed;

    public static void LogEvent(string name) => LogEvent(name, Array.Empty<Parameter>());

    public static void LogEvent(string name, params Parameter?[] parameters)
    {
        lock (Gate)
        {
            events.Add(new AnalyticsRecord(name, parameters.ToArray()));
            if (!FirebaseSettings.WriteFiles) return;
            var values = new Dictionary<string, object>();
            // An empty place in the list has nothing to send.
            foreach (var p in parameters)
                if (p != null) values[p.Name] = p.Value;
            var line = JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["time"] = DateTimeOffset.Now.ToString("o"),
                ["name"] = name,
                ["parameters"] = values,
            });
            StandInFiles.AppendLine(FileName, line, ref writeFailed);
        }
    }

    public static IReadOnlyList<AnalyticsRecord> Events
    {
        get { lock (Gate) return events.ToArray(); }
    }

    public static void ClearRecorded()
    {
        lock (Gate)
        {
            events.Clear();
            writeFailed = false;
        }
    }
}
