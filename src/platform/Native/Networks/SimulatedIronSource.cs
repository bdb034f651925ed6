/*
 * Plays the native side of the ironSource plugin, turning messages into replies, delayed events
 * and overlay shows. Interstitials follow a request: load, loaded event, show, and then a new load
 * is needed. Rewarded videos run in a loop of their own that OnStarted begins: FetchRewarded makes
 * one available, Show uses it up, and the close callback fetches the next. Four flags under one
 * lock hold the state of both, while banners are units kept by the base class.
 */
namespace Platform.Native.Networks;

/// <summary>
/// The ironSource SDK: one interstitial loaded on request, rewarded videos that it loads by itself once started
/// (and again after each show) and reports as available, and banners driven by per-ad messages.
/// </summary>
public sealed class SimulatedIronSource : SimulatedAdNetwork
{
    const string Bridge = "IronSourceBridge";
    const string BannerPrefix = "IronSourceBannerAd";
    /// <summary>
    /// Guards the four flags below, which plugin messages and delayed callbacks both read and
    /// change.
    /// </summary>
    readonly object _gate = new();
    /// <summary>
    /// Loaded stays true until a show is accepted or the SDK is removed; loading marks a request
    /// whose delay is still running.
    /// </summary>
    bool _interstitialLoaded, _interstitialLoading;
    bool _rewardedAvailable, _rewardedLoading;

    public SimulatedIronSource(NativeHost host) : base(host) { }

    public override string Name => "IronSource";
    public override string DisplayName => "ironSource";

    /// <summary>The application key the SDK was started with.</summary>
    public string? AppKey { get; private set; }

    public bool InterstitialLoaded
    {
        get { lock (_gate) return _interstitialLoaded; }
    }

    public bool RewardedAvailable
    {
        get { lock (_gate) return _rewardedAvailable; }
    }

    protected override bool TryCallPlugin(string tag, string message, out string reply)
    {
        reply = "";
        if (!tag.StartsWith(Bridge, StringComparison.Ordinal)) return false;
        switch (tag[Bridge.Length..])
        {
            case "Initialize":
                // A message that does not parse leaves the earlier key in place, and Start is
                // called either way.
                if (NativeHost.TryParseAsyncRequest(message, out _, out var key)) AppKey = key;
                Start(message);
                return true;
            case "CreateBannerAd":
                reply = CreateBanner(message);
                return true;
            case "GetBannerAdSize":
                // The sizes are written out again in CreateBanner, so a change must be made in
                // both places or the reported and created sizes will differ.
                reply = message switch
                {
                    "0" => SizeReply(320, 50),
                    "1" => SizeReply(320, 90),
                    "2" => SizeReply(300, 250),
                    _ => "",
                };
                return true;
            case "DestroyAd":
                reply = RemoveUnit(BannerPrefix, message) ? "true" : "false";
                return true;
            case "HasInterstitialAd":
                reply = InterstitialLoaded ? "true" : "false";
                return true;
            case "LoadInterstitialAd":
                LoadInterstitial();
                return true;
            case "ShowInterstitialAd":
                Show(AdShowKind.Interstitial);
                return true;
            case "HasRewardedAd":
                reply = RewardedAvailable ? "true" : "false";
                return true;
            case "ShowRewardedAd":
                Show(AdShowKind.Rewarded);
                return true;
        }
        Engine.Log.Warning("Simulated ironSource: unknown message " + tag);
        return true;
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        // Has an effect only if Started is already true here, since FetchRewarded returns
        // otherwise.
        FetchRewarded();
    }

    public override void Removed()
    {
        base.Removed();
        lock (_gate) _interstitialLoaded = _interstitialLoading = _rewardedAvailable = _rewardedLoading = false;
    }

    string CreateBanner(string request)
    {
        if (Switches.RefuseCreate) return "false";
        // The range check lets the default arm of the size switch below stand for 2 alone.
        if (!TryReadObject(request, out var obj) || StringOf(obj, "adId") is not string id ||
            obj["adSize"] is not System.Text.Json.Nodes.JsonValue v || !v.TryGetValue(out int size) || size is < 0 or > 2)
        {
            Engine.Log.Warning("Simulated ironSource: banner request not understood: " + request);
            return "false";
        }
        var (w, h) = size switch { 0 => (320, 50), 1 => (320, 90), _ => (300, 250) };
        AddUnit(BannerPrefix, id, null, size == 2, w, h);
        return "true";
    }

    void LoadInterstitial()
    {
        lock (_gate)
        {
            // A request made during a running load is dropped without an event of its own; the
            // event of the running load serves both.
            if (Switches.NeverAnswer || _interstitialLoading) return;
            if (_interstitialLoaded)
            {
                // Nothing is loaded again: the event is repeated after the usual delay and the
                // flags stay as they are.
                Emit(Bridge + "OnInterstitialAdLoaded", "", Switches.LoadDelay);
                return;
            }
            _interstitialLoading = true;
        }
        // The outcome is fixed when the request is made, so a switch changed during the delay does
        // not alter it. FetchRewarded, in contrast, checks again at the end.
        var problem = LoadProblem();
        After(Switches.LoadDelay, () =>
        {
            lock (_gate)
            {
                _interstitialLoading = false;
                _interstitialLoaded = problem == null;
            }
            // Sent after the flags are settled, so a listener that asks HasInterstitialAd on this
            // event sees the new state.
            if (problem is var (code, text)) Emit(Bridge + "OnInterstitialAdFailedToLoad", Failure(code, text));
            else Emit(Bridge + "OnInterstitialAdLoaded", "");
        });
    }

    /// <summary>How long the SDK waits before it tries again to fetch a rewarded video it could not fill.</summary>
    public TimeSpan RewardedRetryDelay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The SDK's own rewarded loading: available after a while; a fetch that cannot fill (no fill,
    /// offline) is tried again after <see cref="RewardedRetryDelay"/> for as long as the SDK runs.</summary>
    void FetchRewarded()
    {
        lock (_gate)
        {
            if (_rewardedAvailable || _rewardedLoading || Switches.NeverAnswer || !Started) return;
            // Set inside the lock that tested it, so two callers cannot both start a fetch.
            _rewardedLoading = true;
        }
        // No failure event is sent for rewarded videos; the fetch just waits for the retry.
        if (LoadProblem() != null)
        {
            RetryRewarded();
            return;
        }
        After(Switches.LoadDelay, () =>
        {
            lock (_gate)
            {
                _rewardedLoading = false;
                // Checked a second time because the network may have gone offline during the
                // delay. The video then stays unavailable, and the FetchRewarded call below finds
                // the problem and takes the retry path, 5 seconds by default.
                if (LoadProblem() == null) _rewardedAvailable = true;
            }
            if (RewardedAvailable) Emit(Bridge + "OnRewardedAdLoaded", "");
            else FetchRewarded();
        });
    }

    void RetryRewarded() => After(RewardedRetryDelay, () =>
    {
        // The flag has to drop first, or FetchRewarded would return at its guard and the retries
        // would end.
        lock (_gate) _rewardedLoading = false;
        FetchRewarded();
    });

    /// <summary>Fetches a rewarded video now rather than at the next retry (after a no-fill switch is turned off, say).</summary>
    public void Refetch() => FetchRewarded();

    void Show(AdShowKind kind)
    {
        var rewarded = kind == AdShowKind.Rewarded;
        var what = rewarded ? "RewardedAd" : "InterstitialAd";
        if (Switches.NeverAnswer) return;
        bool ready;
        lock (_gate) ready = rewarded ? _rewardedAvailable : _interstitialLoaded;
        // Being offline fails the show even when an ad is loaded, and the ad stays loaded for a
        // later attempt.
        if (Offline || !ready)
        {
            Emit(Bridge + "On" + what + "FailedToShow", Failure(NotReadyCode, Offline ? "No internet connection" : "No ads to show"));
            return;
        }
        var shown = ShowOnOverlay(kind, () => Emit(Bridge + "On" + what + "Clicked", ""), earned =>
        {
            // A rewarded close carries "true" or "false" for the reward; an interstitial close
            // carries an empty message.
            Emit(Bridge + "On" + what + "Closed", rewarded ? (earned ? "true" : "false") : "");
            if (rewarded) FetchRewarded();
        });
        if (!shown)
        {
            Emit(Bridge + "On" + what + "FailedToShow", Failure(NotReadyCode, "Another ad is showing"));
            return;
        }
        // Cleared only once the overlay has accepted the ad, so a show refused because another ad
        // is up does not use it up. For rewarded videos this must happen before the close callback
        // runs, because FetchRewarded does nothing while one is still available.
        lock (_gate)
        {
            if (rewarded) _rewardedAvailable = false;
            else _interstitialLoaded = false;
        }
    }
}
