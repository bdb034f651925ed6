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

/// <summary>Stand-in of the analytics SDK (the game's own analytics service is Game.Services.Analytics.FirebaseAnalytics): events go to analytics.jsonl (one JSON line each) and memory.</summary>
public static class FirebaseAnalytics
{
    public const string FileName = "analytics.jsonl";
    static readonly StandInRecords<AnalyticsRecord> events = new(FileName);

    public static void LogEvent(string name) => LogEvent(name, Array.Empty<Parameter>());

    public static void LogEvent(string name, params Parameter?[] parameters) =>
        events.Add(new AnalyticsRecord(name, parameters.ToArray()), () =>
        {
            var values = new Dictionary<string, object>();
            // An empty place in the list has nothing to send.
            foreach (var p in parameters)
                if (p != null) values[p.Name] = p.Value;
            return new Dictionary<string, object>
            {
                ["time"] = DateTimeOffset.Now.ToString("o"),
                ["name"] = name,
                ["parameters"] = values,
            };
        });

    public static IReadOnlyList<AnalyticsRecord> Events => events.All;

    public static void ClearRecorded() => events.Clear();
}
