using System.Numerics;
using Game.Services.Ads;
using Game.Services.Analytics;
using AdResult = QV.AdResult;
using IRemoteConfigManager = QV.IRemoteConfigManager;

namespace Game.Tests.Services;

/// <summary>Every game event and conversion in the order sent; an event's parameters keep their order.</summary>
public sealed class EventLog : IAnalyticsManager
{
    public readonly List<(string Name, List<KeyValuePair<string, object>> Parameters)> Sent = new();

    public void Init(Action callback) => callback();

    public void TrackEvent(string action, OrderedDictionary<string, AnalyticParameter> parameters) =>
        Sent.Add((action, parameters.Select(p => new KeyValuePair<string, object>(p.Key, p.Value.Value)).ToList()));

    public void TrackConversion(string eventName) => Sent.Add((eventName, new()));

    /// <summary>Each entry as a name, or for a game event its name and "Result" value.</summary>
    public IEnumerable<string> Lines => Sent.Select(e =>
        e.Parameters.FirstOrDefault(p => p.Key == "Result") is { Key: not null } r ? e.Name + " " + r.Value : e.Name);

    public List<string> Keys(int index) => Sent[index].Parameters.Select(p => p.Key).ToList();

    public object Value(int index, string key) => Sent[index].Parameters.Single(p => p.Key == key).Value;
}

/// <summary>An ads service the test drives: whether a video is ready, and each show's answer given by hand.</summary>
public sealed class FakeAds : IMultiAdsManager
{
    public bool Available;
    public readonly List<Action<AdResult>> Shows = new();
    public int BannerHides, RectangleHides;

    public void Initialize() { }
    public bool HasBannerAd() => true;
    public void ShowBannerAd() { }
    public void HideBannerAd() => BannerHides++;
    public void ShowBannerAd(float x, float y) { }
    public Vector2 GetBannerSizeInPixels() => new(320, 50);
    public bool HasRectangleAd() => true;
    public void ShowRectangleAd() { }
    public void HideRectangleAd() => RectangleHides++;
    public void ShowRectangleAd(float x, float y) { }
    public Vector2 GetRectangleSizeInPixels() => new(300, 250);
    public bool IsInterstitialReady() => true;
    public void ShowInterstitial(Action<AdResult> callback) => callback(AdResult.Completed);
    public bool IsRewardedVideoAvailable() => Available;
    public void ShowRewardedVideoAd(Action<AdResult> callback) => Shows.Add(callback);
    public Vector2 GetBannerAdSize() => new(320, 50);
}

/// <summary>A remote configuration that answers one value for "ads_config_v2".</summary>
public sealed class FixedRemoteConfig(string adsConfig) : IRemoteConfigManager
{
    public Task<bool> Initialize() => Task.FromResult(true);
    public void Destroy() { }
    public string GetString(string key) => key == "ads_config_v2" ? adsConfig : "";
}
