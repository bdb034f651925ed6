using Engine;
using Game.Foundation.Dialog;

namespace Game.Services.Ads;

/// <summary>The game's only way to show ads. No banner or rectangle ad is ever shown; rewarded requests answer
/// "no video" while no rewarded ad is ready.</summary>
public sealed class MultiAdsController : IDialogAds
{
    static MultiAdsController? instance;

    public static MultiAdsController GetInstance() => instance ??= new MultiAdsController();

    public static void Reset() => instance = null;

    public bool HasRectangleAd() => false;

    public bool HasBannerAds() => false;

    public void HideRectangleAd() { }

    public void HideBannerAd() { }

    public void ShowInterstitial(string category, Action? callback) => callback?.Invoke();

    public void ShowInterstitialWithMask(Rect mask, string category, Action? callback) => callback?.Invoke();

    /// <summary>Exactly one callback runs, once.</summary>
    public void ShowRewardedAd(GameObject? waitingPanel, Image? waitingRun, string category, string reason,
        Action? noVideo, Action? reward, Action? close) => noVideo?.Invoke();
}
