using Engine;
using Platform.Firebase;

namespace Game.Services.Analytics;

/// <summary>
/// The game's analytics service: starts the SDK's analytics service, then logs every game event itself to the
/// analytics SDK. Events sent before the start has finished are dropped; conversions go out at once.
/// </summary>
public sealed class FirebaseAnalytics : IAnalyticsManager
{
    readonly Func<QV.IAnalyticsManager> makeSdkService;
    bool firebaseInitialized;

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
        callback();
    });

    public void TrackEvent(string action, OrderedDictionary<string, AnalyticParameter> parameters)
    {
        if (!firebaseInitialized) return;
        var list = new Parameter[parameters.Count];
        int i = 0;
        foreach (var (key, value) in parameters)
            list[i++] = value.IsString() ? new Parameter(key, value.GetStringValue()) : new Parameter(key, (long)value.GetIntValue());
        Send(action, list);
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
