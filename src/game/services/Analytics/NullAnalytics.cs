using System.Text;
using Engine;

namespace Game.Services.Analytics;

/// <summary>An analytics service that only writes debug lines. Nothing creates it in the game.</summary>
public sealed class NullAnalytics : IAnalyticsManager
{
    public void Init(Action callback) => callback?.Invoke();

    public void TrackEvent(string action, OrderedDictionary<string, AnalyticParameter> parameters)
    {
        var line = new StringBuilder("mylog_track_event: ").Append(action).Append(" - ");
        foreach (var (key, value) in parameters) line.Append(key).Append(':').Append(value).Append('\n');
        Log.Info(line.ToString());
    }

    public void TrackConversion(string eventName) => Log.Info("mylog_track_conversion: " + eventName);
}
