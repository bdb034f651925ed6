namespace Game.Services.Analytics;

/// <summary>The game's analytics service: events by name with their parameters in order, and conversions.</summary>
public interface IAnalyticsManager
{
    /// <summary>Starts the service and calls back once it is ready.</summary>
    void Init(Action callback);

    /// <summary>Sends the event with its parameters in the map's order.</summary>
    void TrackEvent(string action, OrderedDictionary<string, AnalyticParameter> parameters) =>
        LogEvent(action, parameters.Select(p => new KeyValuePair<string, object>(p.Key, p.Value.Value)).ToList());

    /// <summary>Sends a conversion: a name without parameters.</summary>
    void TrackConversion(string eventName) { }

    /// <summary>The older form of <see cref="TrackEvent"/> (values are strings and ints), kept for services written
    /// against it.</summary>
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) { }
}
