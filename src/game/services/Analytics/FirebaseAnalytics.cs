using Engine;
using Platform.Firebase;

namespace Game.Services.Analytics;

/// <summary>
/// The game's analytics service: starts the SDK's analytics service, then logs every game event itself to the
/// analytics SDK. Events sent before the start are held and sent, in order, once it is done; conversions go out
/// at once.
/// </summary>
public sealed class FirebaseAnalytics : IAnalyticsManager
{
    /// <summary>More than this many events before the start would mean the start never comes.</summary>
    public const int MaxHeldEvents = 1000;

    readonly Queue<(string Name, Parameter[] Parameters)> held = new();
    readonly Func<QV.IAnalyticsManager> makeSdkService;
    bool firebaseInitialized;
    bool reportedOverflow;

    public FirebaseAnalytics() : this(() => new QV.FirebaseAnalyticsManager()) { }

    /// <summary>With the SDK's analytics service made by <paramref name="makeSdkService"/>.</summary>
    public FirebaseAnalytics(Func<QV.IAnalyticsManager> makeSdkService) => this.makeSdkService = makeSdkService;

    public bool IsReady => firebaseInitialized;

    /// <summary>Starts without waiting; the callback runs once, after the start, also when the SDK's service failed
    /// to start (its fault is logged).</summary>
    public void Init(Action callback) => QV.Utils.NoAwait(async () =>
    {
        try
        {
            var sdkAnalytics = makeSdkService();
            await sdkAnalytics.Initialize();
            QV.ServiceLocator.Provide(sdkAnalytics);
        }
        catch (Exception e)
        {
            Log.Error("The SDK's analytics service did not start (" + e.Message + "); game events still go to the analytics SDK");
        }
        firebaseInitialized = true;
        while (held.Count > 0)
        {
            var (name, parameters) = held.Dequeue();
            Send(name, parameters);
        }
        callback();
    });

    public void TrackEvent(string action, OrderedDictionary<string, AnalyticParameter> parameters)
    {
        var list = new Parameter[parameters.Count];
        int i = 0;
        foreach (var (key, value) in parameters)
            list[i++] = value.IsString() ? new Parameter(key, value.GetStringValue()) : new Parameter(key, (long)value.GetIntValue());
        if (firebaseInitialized)
        {
            Send(action, list);
            return;
        }
        if (held.Count >= MaxHeldEvents)
        {
            if (!reportedOverflow) Log.Warning($"Analytics has not started; events beyond the first {MaxHeldEvents} are dropped");
            reportedOverflow = true;
            return;
        }
        held.Enqueue((action, list));
    }

    public void TrackConversion(string eventName) => Send(eventName, []);

    static void Send(string name, Parameter[] parameters)
    {
        try
        {
            Platform.Firebase.FirebaseAnalytics.LogEvent(name, parameters);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
