namespace QV;

public enum AdFormat
{
    Banner = 0,
    Rectangle = 1,
    AppOpen = 2,
    Interstitial = 3,
    RewardedInterstitial = 4,
    Rewarded = 5,
    Null = 6,
}

public enum AdNetwork
{
    AdMob = 0,
    FacebookAds = 1,
    IronSource = 2,
    UnityAds = 3,
    Null = 4,
}

/// <summary>The outcome of one full-screen show.</summary>
public enum AdResult
{
    Failed = 0,
    Canceled = 1,
    Completed = 2,
    NotInitialized = 3,
    NotConfigured = 4,
    Capped = 5,
    NoInternet = 6,
    NotLoaded = 7,
}

/// <summary>The SDK's ads service.</summary>
[Service("QVIAdsManager")]
public interface IAdsManager : IService { }
