using System.Numerics;
using QV;

namespace Game.Services.Ads;

/// <summary>The game's ads service: the SDK's ads as plain calls with callbacks. Sizes and positions are the SDK's
/// banner pairs.</summary>
public interface IMultiAdsManager
{
    /// <summary>Builds the ads and starts loading them; returns at once and nobody waits for the load.</summary>
    void Initialize();

    bool HasBannerAd();
    void ShowBannerAd();
    void HideBannerAd();
    void ShowBannerAd(float x, float y);
    Vector2 GetBannerSizeInPixels();
    bool HasRectangleAd();
    void ShowRectangleAd();
    void HideRectangleAd();
    void ShowRectangleAd(float x, float y);
    Vector2 GetRectangleSizeInPixels();
    bool IsInterstitialReady();

    /// <summary>Shows the interstitial; the callback gets the show's result once.</summary>
    void ShowInterstitial(Action<AdResult> callback);

    bool IsRewardedVideoAvailable();

    /// <summary>Shows the rewarded video; the callback gets the show's result once.</summary>
    void ShowRewardedVideoAd(Action<AdResult> callback);

    Vector2 GetBannerAdSize();

    bool IsRewardedAdReady => IsRewardedVideoAvailable();
}
