/*
 * Serves one rewarded video request at a time and forwards a few banner queries to the ads
 * manager. ShowRewardedAd claims _request, then shows the video at once or starts a wait that
 * Update polls. Stop ends the wait and, after a fade, either shows the video or reports that there
 * is none. Every outcome ends in Answer, which frees _request and runs the chosen callback.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Dialog;
using Game.Foundation.Startup;
using Game.Services.Analytics;

namespace Game.Services.Ads.Dormant;

/// <summary>
/// The older ads facade over <see cref="IAdsManager"/>: the same rewarded wait as <see cref="MultiAdsController"/>.
/// Nothing creates it and no <see cref="IAdsManager"/> is ever registered, so its first service lookup fails.
/// </summary>
public sealed class AdsContoller : Behaviour
{
    public const string ObjectName = "AdsContoller";

    static AdsContoller? _mInstance;

    /// <summary>
    /// The request being served, or null when a new one may start. It stays set through the wait,
    /// the fade and the video.
    /// </summary>
    RewardedRequest? _request;
    /// <summary>
    /// Seconds to wait for a video to become available before giving up.
    /// </summary>
    float _maxWaitingTime = 3f;
    float _waitingProgress;
    bool _isWaiting;

    public static AdsContoller GetInstance()
    {
        // Covers both the first call and an instance that has since been destroyed;
        // DontDestroyOnLoad carries the object across scene changes.
        if (!_mInstance.IsAlive())
        {
            var go = new GameObject(ObjectName);
            _mInstance = go.AddComponent<AdsContoller>();
            DontDestroyOnLoad(go);
        }
        return _mInstance!;
    }

    static IAdsManager Manager => ServiceLocator.GetService<IAdsManager>();

    public void ShowRewardedAd(GameObject? waitingPanel, Component? waitingRun, string category, string reason,
        Action? noVideoCallback, Action? showRewardCallback, Action? closeRewardCallback)
    {
        var request = new RewardedRequest
        {
            WaitingPanel = waitingPanel, WaitingRun = waitingRun, Category = category, Reason = reason,
            NoVideoCallback = noVideoCallback, RewardCallback = showRewardCallback, CloseCallback = closeRewardCallback,
        };
        // Looked up before _request is claimed, so a lookup that throws does not leave the slot
        // taken.
        var manager = Manager;
        if (_request != null)
        {
            // Another request is being served: this one ends at once in its own close callback.
            Answer(request, request.CloseCallback);
            return;
        }
        _request = request;
        if (manager.IsRewardedVideoAvailable())
        {
            Show(request);
            return;
        }
        // Without a live panel and runner the wait still happens, only unseen.
        if (waitingPanel.IsAlive() && waitingRun.IsAlive()) DialogAction.ShowWaiting(waitingPanel!, waitingRun!.GameObject);
        _waitingProgress = 0f;
        _isWaiting = true;
    }

    protected override void Update()
    {
        if (!_isWaiting || _request == null) return;
        _waitingProgress += Time.DeltaTime;
        // The time limit is tested first: going from 2.9 s to 3.1 s ends in no video, even if one
        // became available in that frame.
        if (_waitingProgress > _maxWaitingTime) Stop(_request, false);
        else if (Manager.IsRewardedVideoAvailable()) Stop(_request, true);
    }

    void Stop(RewardedRequest request, bool loaded)
    {
        // Cleared at once so Update does not call Stop again during the fade; _request stays set,
        // so new requests are still turned away.
        _isWaiting = false;
        if (request.WaitingPanel.IsAlive() && request.WaitingRun.IsAlive())
            DialogAction.HideWaiting(request.WaitingPanel!, request.WaitingRun!.GameObject, null);
        new Sequence().AppendInterval(MultiAdsController.FadeSeconds).AppendCallback(() =>
        {
            if (loaded) Show(request);
            else Answer(request, request.NoVideoCallback);
        }).SetOwner(GameObject);
    }

    /// <summary>
    /// The lambda captures the request itself, so the result is matched to the one that asked for
    /// it.
    /// </summary>
    void Show(RewardedRequest request) => Manager.ShowRewardedAd(result => OnShowRewardedAds(request, result), OnClickedAds);

    /// <summary>
    /// Turns the manager's result into tracking events and one callback: success rewards, cancel or
    /// error closes, and no video has its own callback.
    /// </summary>
    void OnShowRewardedAds(RewardedRequest request, AdsResult result)
    {
        var analytics = AnalyticsController.GetInstance();
        void Watch(string what) => analytics.TrackEventWatch(request.Category, what, request.Reason);
        switch (result)
        {
            case AdsResult.ShowSuccess:
                Watch(Track.Result.Watch.SHOW);
                ConversionManager.TrackWatchAd();
                Watch(Track.Result.Watch.DONE);
                Answer(request, request.RewardCallback);
                break;
            case AdsResult.ShowCancel or AdsResult.ShowError:
                Watch(Track.Result.Watch.SHOW);
                Watch(Track.Result.Watch.CANCEL);
                Answer(request, request.CloseCallback);
                break;
            case AdsResult.NoVideo:
                Watch(Track.Result.Watch.NOVIDEO);
                Answer(request, request.NoVideoCallback);
                break;
            default:
                // No callback fits an unknown result, but the request must still be answered, or
                // _request would stay set and block later ones.
                Answer(request, null);
                break;
        }
    }

    /// <summary>
    /// Ends a request once; repeated calls do nothing. The slot is freed before the callback runs,
    /// so the callback may ask for another video. The reference check keeps a turned-away request
    /// from freeing the slot of the one being served.
    /// </summary>
    void Answer(RewardedRequest request, Action? callback)
    {
        if (request.Answered) return;
        request.Answered = true;
        if (ReferenceEquals(_request, request)) _request = null;
        callback?.Invoke();
    }

    public void OnClickedAds() => ConversionManager.TrackClickedInterstitial();

    protected override void OnApplicationPause(bool paused) => Manager.OnPause(paused);

    /// <summary>
    /// Shows nothing and runs the callback immediately, so a caller waiting on it carries on.
    /// </summary>
    public void ShowInterstitial(string category, Action? showInterstitalCallback) => showInterstitalCallback?.Invoke();

    public void ShowInterstitialWithMask(Rect mask, string category, Action? showInterstitalCallback) => showInterstitalCallback?.Invoke();

    public bool HasBannerAds(AdSpaceId spaceId) => false;

    public void ShowBannerAd(AdSpaceId spaceId) { }

    public void ShowBannerAd(AdSpaceId spaceId, float x, float y) { }

    /// <summary>
    /// Ends in the empty ShowBannerAd, so no banner appears.
    /// </summary>
    public void ShowBannerStart() => ShowBannerAd(AdSpaceId.start_banner);

    public void HideBannerAd(AdSpaceId spaceId)
    {
        var manager = Manager;
        if (manager.HasBannerAd(spaceId)) manager.HideBannerAd(spaceId);
    }

    /// <summary>
    /// Gives a zero size when the manager has no banner there, so
    /// GetBottomRemainSpaceForBannerStart then passes a banner height of 0 to BottomShift.
    /// </summary>
    public Vector2 getBannerSizeInPixels(AdSpaceId spaceId)
    {
        var manager = Manager;
        return manager.HasBannerAd(spaceId) ? manager.getBannerSizeInPixels(spaceId) : Vector2.Zero;
    }

    public float GetBottomRemainSpaceForBannerStart(float dialogHeight) =>
        MultiAdsController.BottomShift(dialogHeight, Screen.Width, Screen.Height, getBannerSizeInPixels(AdSpaceId.start_banner).Y);
}
