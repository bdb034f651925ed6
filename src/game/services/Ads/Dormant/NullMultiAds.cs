/*
 * Answers the ads service calls without an SDK: full-screen shows report AdResult.Completed
 * synchronously through the callback, and banner and rectangle calls change nothing.
 */
using System.Numerics;
using QV;

namespace Game.Services.Ads.Dormant;

/// <summary>A do-nothing game ads service: everything is ready and every show completes at once. Never
/// registered.</summary>
public sealed class NullMultiAds : IMultiAdsManager
{
    public void Initialize() { }
    public bool HasBannerAd() => true;
    public void ShowBannerAd() { }
    public void HideBannerAd() { }
    public void ShowBannerAd(float x, float y) { }
    public Vector2 GetBannerSizeInPixels() => Vector2.Zero;
    public bool HasRectangleAd() => true;
    public void ShowRectangleAd() { }
    public void HideRectangleAd() { }
    public void ShowRectangleAd(float x, float y) { }
    public Vector2 GetRectangleSizeInPixels() => Vector2.Zero;
    public bool IsInterstitialReady() => true;
    /// <summary>
    /// The callback runs before this method returns, so any state the callback relies on must be
    /// set before the call; a null callback is skipped.
    /// </summary>
    public void ShowInterstitial(Action<AdResult> callback) => callback?.Invoke(AdResult.Completed);
    public bool IsRewardedVideoAvailable() => true;
    public void ShowRewardedVideoAd(Action<AdResult> callback) => callback?.Invoke(AdResult.Completed);
    public Vector2 GetBannerAdSize() => Vector2.Zero;
}
