using System.Numerics;
using Engine;
using Game.Foundation.Dialog;
using Game.Foundation.Startup;
using Game.Services.Analytics;
using AdResult = QV.AdResult;

namespace Game.Services.Ads;

/// <summary>
/// The game's only way to show ads, a component kept for the whole run. Rewarded videos are the only ads shown:
/// when none is ready a request shows the caller's waiting panel and polls every frame for up to 3 s. Interstitial
/// placements continue at once; there is never a banner or rectangle ad, so dialogs open centred.
/// One rewarded request is served at a time, and every request ends in exactly one of its own callbacks.
/// </summary>
public sealed class MultiAdsController : Behaviour, IDialogAds
{
    public const string ObjectName = "MultiAdsController";
    public const float FadeSeconds = 0.5f;

    static MultiAdsController? _mInstance;

    RewardedRequest? _request;
    float _maxWaitingTime = 3f;
    float _waitingProgress;
    bool _isWaiting;

    public static MultiAdsController GetInstance()
    {
        if (!_mInstance.IsAlive())
        {
            var go = new GameObject(ObjectName);
            _mInstance = go.AddComponent<MultiAdsController>();
            DontDestroyOnLoad(go);
        }
        return _mInstance!;
    }

    /// <summary>Forgets the facade (a test starting clean).</summary>
    public static void Reset()
    {
        if (_mInstance.IsAlive()) Destroy(_mInstance!.GameObject);
        _mInstance = null;
    }

    /// <summary>A rewarded request is waiting, fading or showing.</summary>
    public bool IsBusy => _request != null;

    /// <summary>The facade is polling for a video.</summary>
    public bool IsWaiting => _isWaiting;

    /// <summary>Seconds waited so far for a video.</summary>
    public float WaitingProgress => _waitingProgress;

    static IMultiAdsManager? Manager =>
        ServiceLocator.HasService<IMultiAdsManager>() ? ServiceLocator.GetService<IMultiAdsManager>() : null;

    /// <summary>The spinner is any component on the spinning object (an image or a sprite).</summary>
    public void ShowRewardedAd(GameObject? waitingPanel, Component? waitingRun, string category, string reason,
        Action? noVideoCallback, Action? showRewardCallback, Action? closeRewardCallback)
    {
        var request = new RewardedRequest
        {
            WaitingPanel = waitingPanel,
            WaitingRun = waitingRun,
            Category = category,
            Reason = reason,
            NoVideoCallback = noVideoCallback,
            RewardCallback = showRewardCallback,
            CloseCallback = closeRewardCallback,
        };
        if (_request != null)
        {
            // Another request is being served: this one is refused at once, as a capped show.
            OnShowRewardedAds(request, AdResult.Capped);
            return;
        }
        _request = request;
        if (Manager?.IsRewardedVideoAvailable() == true)
        {
            Show(request);
            return;
        }
        if (waitingPanel.IsAlive() && waitingRun.IsAlive()) DialogAction.ShowWaiting(waitingPanel!, waitingRun!.GameObject);
        _waitingProgress = 0f;
        _isWaiting = true;
    }

    protected override void Update()
    {
        if (!_isWaiting || _request == null) return;
        _waitingProgress += Time.DeltaTime;
        // The time test comes first: a video that turns up in the frame that crosses the limit is too late.
        if (_waitingProgress > _maxWaitingTime) StopWaiting(_request, loaded: false);
        else if (Manager?.IsRewardedVideoAvailable() == true) StopWaiting(_request, loaded: true);
    }

    void StopWaiting(RewardedRequest request, bool loaded)
    {
        _isWaiting = false;
        if (request.WaitingPanel.IsAlive() && request.WaitingRun.IsAlive())
            DialogAction.HideWaiting(request.WaitingPanel!, request.WaitingRun!.GameObject, null);
        // Timed here rather than by the panel's fade, so a panel that goes with its scene cannot strand the request.
        new Sequence().AppendInterval(FadeSeconds).AppendCallback(() =>
        {
            if (loaded) Show(request);
            else NoVideo(request);
        }).SetOwner(GameObject);
    }

    void NoVideo(RewardedRequest request)
    {
        if (request.Answered) return;
        request.Answered = true;
        if (ReferenceEquals(_request, request)) _request = null;
        request.NoVideoCallback?.Invoke();
    }

    void Show(RewardedRequest request)
    {
        var manager = Manager;
        if (manager == null)
        {
            OnShowRewardedAds(request, AdResult.NotInitialized);
            return;
        }
        manager.ShowRewardedVideoAd(result => OnShowRewardedAds(request, result));
    }

    void OnShowRewardedAds(RewardedRequest request, AdResult result)
    {
        if (request.Answered) return;
        request.Answered = true;
        if (ReferenceEquals(_request, request)) _request = null;
        var analytics = AnalyticsController.GetInstance();
        void Watch(string what) => analytics.TrackEventWatch(request.Category, what, request.Reason);
        Action? callback;
        switch (result)
        {
            case AdResult.Completed:
                Watch(Track.Result.Watch.SHOW);
                ConversionManager.TrackWatchAd();
                Watch(Track.Result.Watch.DONE);
                callback = request.RewardCallback;
                break;
            case AdResult.NotInitialized or AdResult.NotConfigured or AdResult.NoInternet or AdResult.NotLoaded:
                Watch(Track.Result.Watch.NOVIDEO);
                callback = request.CloseCallback;
                break;
            default:
                Watch(Track.Result.Watch.SHOW);
                Watch(Track.Result.Watch.CANCEL);
                callback = request.CloseCallback;
                break;
        }
        callback?.Invoke();
    }

    public void ShowInterstitial(string category, Action? showInterstitalCallback) => showInterstitalCallback?.Invoke();

    /// <summary>The mask is not touched.</summary>
    public void ShowInterstitialWithMask(Rect mask, string category, Action? showInterstitalCallback) =>
        showInterstitalCallback?.Invoke();

    public bool HasBannerAds() => false;

    public bool HasRectangleAd() => false;

    public void ShowBannerAd() { }

    public void ShowBannerAd(float x, float y) { }

    public void ShowRectangleAd() { }

    public void ShowRectangleAd(float x, float y) { }

    public void HideBannerAd() => Manager?.HideBannerAd();

    public void HideRectangleAd() => Manager?.HideRectangleAd();

    public Vector2 GetBannerSizeInPixels()
    {
        var manager = Manager;
        return manager != null && manager.HasBannerAd() ? manager.GetBannerSizeInPixels() : Vector2.Zero;
    }

    public Vector2 GetRectangleSizeInPixels()
    {
        var manager = Manager;
        return manager != null && manager.HasRectangleAd() ? manager.GetRectangleSizeInPixels() : Vector2.Zero;
    }

    /// <summary>How far a dialog of this height (UI units, 800 to the screen's width) centred on the screen must
    /// move up to clear the bottom banner; 0 when it need not.</summary>
    public float GetBottomRemainSpaceForBannerStart(float dialogHeight) =>
        BottomShift(dialogHeight, Screen.Width, Screen.Height, GetBannerSizeInPixels().Y);

    public static float BottomShift(float dialogHeight, float screenWidth, float screenHeight, float bannerHeight)
    {
        if (screenWidth <= 0f) return 0f;
        float unit = 800f / screenWidth;
        float shift = bannerHeight * unit + 20f - (unit * screenHeight - dialogHeight) / 2f;
        return shift > 0f ? shift : 0f;
    }
}
