using Engine;
using Platform.Firebase;

namespace Game.Services.Analytics;

/// <summary>The game's analytics service (Platform.Firebase.FirebaseAnalytics is the analytics SDK it logs to): starts the SDK's analytics service, then logs straight to the analytics SDK.</summary>
public sealed class FirebaseAnalytics : IAnalyticsManager
{
    const int MaxNameLength = 40;
    const int MaxValueLength = 100;

    public bool IsReady { get; private set; }

    public void Init(Action callback) => QV.Utils.NoAwait(async () =>
    {
        var sdkAnalytics = new QV.FirebaseAnalyticsManager();
        await sdkAnalytics.Initialize();
        QV.ServiceLocator.Provide(sdkAnalytics);
        IsReady = true;
        callback();
    });

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        if (!IsReady) return;
        var list = new Parameter[parameters.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var key = Cut(parameters[i].Key, MaxNameLength);
            list[i] = parameters[i].Value switch
            {
                int v => new Parameter(key, v),
                long v => new Parameter(key, v),
                float v => new Parameter(key, v),
                double v => new Parameter(key, v),
                bool v => new Parameter(key, v ? 1L : 0L),
                var v => new Parameter(key, Cut(v?.ToString() ?? "", MaxValueLength)),
            };
        }
        try
        {
            Platform.Firebase.FirebaseAnalytics.LogEvent(Cut(name, MaxNameLength), list);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    static string Cut(string text, int length) => text.Length > length ? text[..length] : text;
}
