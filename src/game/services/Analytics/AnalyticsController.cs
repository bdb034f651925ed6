using Engine;

namespace Game;

/// <summary>The game's analytics service: events by name with named parameters.</summary>
public interface IAnalyticsManager
{
    /// <summary>Starts the service and calls back once; events sent before that are dropped.</summary>
    void Init(Action callback);

    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
}

/// <summary>The one analytics facade; sends through the registered analytics service, or drops before start-up.</summary>
public sealed class AnalyticsController
{
    static AnalyticsController? instance;

    public static AnalyticsController GetInstance() => instance ??= new AnalyticsController();

    /// <summary>Forgets the facade (a test starting clean).</summary>
    public static void Reset() => instance = null;

    public void TrackEventBooster(string category, string result, string sinkType, string sourceType, string boosterName, int value) =>
        Send("track_booster", new()
        {
            ["Category"] = category,
            ["Result"] = result,
            ["Level"] = DataManager.Data.CurrentLevel,
            ["SinkType"] = sinkType,
            ["SourceType"] = sourceType,
            ["BoosterName"] = boosterName,
            ["Value"] = value,
        });

    public void TrackEventClick(string category, string buttonName) =>
        Send("track_click", new() { ["Category"] = category, ["ButtonName"] = buttonName });

    static void Send(string name, Dictionary<string, object> parameters)
    {
        // No analytics call fails toward the caller.
        try
        {
            if (!ServiceLocator.HasService<IAnalyticsManager>()) return;
            ServiceLocator.GetService<IAnalyticsManager>().LogEvent(name, parameters.ToList());
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
