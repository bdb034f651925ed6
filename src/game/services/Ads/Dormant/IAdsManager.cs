using System.Numerics;

namespace Game.Services.Ads.Dormant;

/// <summary>The result of a show in the older ads layer.</summary>
public enum AdsResult
{
    NoVideo = 0,
    ShowSuccess = 1,
    ShowCancel = 2,
    ShowError = 3,
}

/// <summary>Banner slots of the older ads layer.</summary>
public enum AdSpaceId
{
    pause_banner = 0,
    start_banner = 1,
}

/// <summary>The same slots under a second name; nothing uses it.</summary>
public enum MultiAdsSpaceId
{
    pause_banner = 0,
    start_banner = 1,
}

/// <summary>The older ads service. Nothing in the game registers one.</summary>
public interface IAdsManager
{
    void Initialize();
    void OnPause(bool isPaused);
    bool IsRewardedVideoAvailable();
    void ShowRewardedAd(Action<AdsResult> showRewardedCallback, Action clickAdsCallback);
    bool IsInterstitialReady();
    void ShowInterstitial(Action showInterstitialCallback, Action clickAdsCallback);
    bool HasBannerAd(AdSpaceId spaceId);
    void ShowBannerAd(AdSpaceId spaceId);
    void HideBannerAd(AdSpaceId spaceId);
    void ShowBannerAd(AdSpaceId spaceId, float x, float y);
    Vector2 getBannerSizeInPixels(AdSpaceId spaceId);
}

/// <summary>An ads service with no ads: every rewarded video "succeeds" at once without being shown.</summary>
public sealed class NullAds : IAdsManager
{
    public void Initialize() { }
    public void OnPause(bool isPaused) { }
    public bool IsRewardedVideoAvailable() => true;
    public void ShowRewardedAd(Action<AdsResult> showRewardedCallback, Action clickAdsCallback) => showRewardedCallback?.Invoke(AdsResult.ShowSuccess);
    public bool IsInterstitialReady() => false;
    public void ShowInterstitial(Action showInterstitialCallback, Action clickAdsCallback) => showInterstitialCallback?.Invoke();
    public bool HasBannerAd(AdSpaceId spaceId) => false;
    public void ShowBannerAd(AdSpaceId spaceId) { }
    public void HideBannerAd(AdSpaceId spaceId) { }
    public void ShowBannerAd(AdSpaceId spaceId, float x, float y) { }
    public Vector2 getBannerSizeInPixels(AdSpaceId spaceId) => Vector2.Zero;
}

/// <summary>The unfinished network service of the older layer: every operation raises the not-implemented error.</summary>
public sealed class AdmobManager : IAdsManager
{
    public void Initialize() => throw new NotImplementedException();
    public void OnPause(bool isPaused) => throw new NotImplementedException();
    public bool IsRewardedVideoAvailable() => throw new NotImplementedException();
    public void ShowRewardedAd(Action<AdsResult> showRewardedCallback, Action clickAdsCallback) => throw new NotImplementedException();
    public bool IsInterstitialReady() => throw new NotImplementedException();
    public void ShowInterstitial(Action showInterstitialCallback, Action clickAdsCallback) => throw new NotImplementedException();
    public bool HasBannerAd(AdSpaceId spaceId) => throw new NotImplementedException();
    public void ShowBannerAd(AdSpaceId spaceId) => throw new NotImplementedException();
    public void HideBannerAd(AdSpaceId spaceId) => throw new NotImplementedException();
    public void ShowBannerAd(AdSpaceId spaceId, float x, float y) => throw new NotImplementedException();
    public Vector2 getBannerSizeInPixels(AdSpaceId spaceId) => throw new NotImplementedException();
}
