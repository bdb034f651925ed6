
/*
 * Drives ironSource through bridge messages in both directions. Create calls build at most one ad
 * per kind and hand out a guarded wrapper for the full-screen ones, while the plugin keeps the
 * inner ad to receive the network's reports. An ad's Show starts on the displayer shared with
 * other networks and sends its show message through the plugin; the close or failure report later
 * ends that show through EndShow. Interstitial loads wait in the ad's own loader for a loaded or
 * failed report, whereas rewarded loads only query availability.
 */
namespace QV.Internal
{
    /// <summary>The ironSource plugin: one banner, one interstitial and one rewarded ad, driven by plugin-wide
    /// messages; the network loads rewarded videos by itself and reports when one is available.</summary>
    public sealed class IronSource : BridgePlugin, IIronSource
    {
        const string Bridge = "IronSourceBridge";

        readonly string _network;
        IBannerAd? _bannerAd;
        /// <summary>
        /// The inner ad takes the network's reports and is the owner under which its show is
        /// registered; the shared field below it is the guard that callers receive. Both are set
        /// together, and mixing them up would keep a close from matching its show.
        /// </summary>
        IronSourceInterstitialAd? _interstitialAd;
        IFullScreenAd? _sharedInterstitialAd;
        IronSourceRewardedAd? _rewardedAd;
        IFullScreenAd? _sharedRewardedAd;
        readonly IAsyncHelper<AdResult> _displayer;

        public IronSource(IMessageBridge bridge, ILogger logger, Action destroyer)
            : base(bridge, logger, destroyer, "IronSource")
        {
            _network = "iron_source";
            // The same displayer that the other bridge ad plugins use, which is why each show is
            // started and ended with an owner.
            _displayer = MediationManager.Instance.AdDisplayer;
            // Registered before any ad exists, so every handler has to cope with a null ad. The
            // tags must match the native side's message names exactly.
            bridge.RegisterHandler(OnInterstitialAdLoaded, Bridge + "OnInterstitialAdLoaded");
            bridge.RegisterHandler(OnInterstitialAdFailedToLoad, Bridge + "OnInterstitialAdFailedToLoad");
            bridge.RegisterHandler(OnInterstitialAdFailedToShow, Bridge + "OnInterstitialAdFailedToShow");
            bridge.RegisterHandler(OnInterstitialAdClicked, Bridge + "OnInterstitialAdClicked");
            bridge.RegisterHandler(OnInterstitialAdClosed, Bridge + "OnInterstitialAdClosed");
            bridge.RegisterHandler(OnRewardedAdLoaded, Bridge + "OnRewardedAdLoaded");
            bridge.RegisterHandler(OnRewardedAdFailedToShow, Bridge + "OnRewardedAdFailedToShow");
            bridge.RegisterHandler(OnRewardedAdClicked, Bridge + "OnRewardedAdClicked");
            bridge.RegisterHandler(OnRewardedAdClosed, Bridge + "OnRewardedAdClosed");
        }

        public async Task<bool> Initialize(string appKey) => Utils.ToBool(await _bridge.CallAsync(Bridge + "Initialize", appKey));

        public IBannerAd? CreateBannerAd(string adId, IronSourceBannerAdSize adSize)
        {
            _logger.Debug(string.Format("{0}: {1}: id = {2} size = {3}", "IronSource", "CreateBannerAd", adId, adSize));
            // The first banner wins: a later call with another id or size still gets the existing
            // one until it has been destroyed.
            if (_bannerAd != null) return _bannerAd;
            // A null result leaves the field empty, so the next call tries again.
            _bannerAd = NetworkPlugin.CreateBanner(_bridge, _logger, Bridge, "IronSourceBannerAd", _network, adId, (int)adSize,
                () => DestroyBannerAd(adId));
            return _bannerAd;
        }

        internal bool DestroyBannerAd(string adId)
        {
            _logger.Debug("IronSource: DestroyBannerAd: id = " + adId);
            // With no banner nothing is sent. The field is cleared only after the native side
            // confirms, so after a refusal CreateBannerAd goes on returning the same banner.
            if (_bannerAd == null || !Utils.ToBool(_bridge.Call(Bridge + "DestroyAd", adId))) return false;
            _bannerAd = null;
            return true;
        }

        public IFullScreenAd? CreateInterstitialAd(string adId)
        {
            _logger.Debug("IronSource: CreateInterstitialAd: id = " + adId);
            // As with the banner, a later call gets the first ad and its id; the new id is
            // ignored.
            if (_sharedInterstitialAd != null) return _sharedInterstitialAd;
            _interstitialAd = new IronSourceInterstitialAd(_displayer, this, _network, adId);
            _sharedInterstitialAd = new GuardedFullScreenAd(_interstitialAd);
            return _sharedInterstitialAd;
        }

        public IFullScreenAd? CreateRewardedAd(string adId)
        {
            // One rewarded ad per plugin: the id of the first call is the one used in every show
            // message.
            if (_sharedRewardedAd != null) return _sharedRewardedAd;
            _rewardedAd = new IronSourceRewardedAd(_displayer, this, _network, adId);
            _sharedRewardedAd = new GuardedFullScreenAd(_rewardedAd);
            return _sharedRewardedAd;
        }

        // ---- what the ad objects send ----

        internal bool HasInterstitialAd() => Utils.ToBool(_bridge.Call(Bridge + "HasInterstitialAd", ""));

        /// <summary>
        /// Brings no result back here; the outcome arrives later as OnInterstitialAdLoaded or
        /// OnInterstitialAdFailedToLoad.
        /// </summary>
        internal void LoadInterstitialAd() => _bridge.Call(Bridge + "LoadInterstitialAd", "");

        internal void ShowInterstitialAd(string adId) => _bridge.Call(Bridge + "ShowInterstitialAd", adId);

        internal bool HasRewardedAd() => Utils.ToBool(_bridge.Call(Bridge + "HasRewardedAd", ""));

        internal void ShowRewardedAd(string adId) => _bridge.Call(Bridge + "ShowRewardedAd", adId);

        // ---- what the network reports ----

        void OnInterstitialAdLoaded(string message) => _interstitialAd?.OnLoaded();

        void OnInterstitialAdFailedToLoad(string message)
        {
            if (!FailurePayload.TryParse(message, out var code, out var text))
            {
                // Still a failed load: left pending, the interstitial could never load again.
                Engine.Log.Warning(Bridge + "OnInterstitialAdFailedToLoad: malformed failure payload: " + message);
                // The unparsed text is passed on as the error message, so a payload of "oops" that
                // can't be parsed is reported as code -1 with text "oops".
                code = -1;
                text = message;
            }
            _interstitialAd?.OnFailedToLoad(code, text);
        }

        void OnInterstitialAdFailedToShow(string message)
        {
            // Parsed only to log a malformed payload; the show ends as Failed either way, so the
            // caller isn't left waiting.
            if (!FailurePayload.TryParse(message, out _, out _))
                Engine.Log.Warning(Bridge + "OnInterstitialAdFailedToShow: malformed failure payload: " + message);
            // The owner is the inner ad because that is what its Show registers. Without one the
            // plugin itself stands in, which no show here uses as owner. The cast is needed
            // because the two types have no common type for the ?? operator.
            EndShow((object?)_interstitialAd ?? this, AdResult.Failed);
        }

        void OnInterstitialAdClicked(string message) => _interstitialAd?.Clicked();

        /// <summary>
        /// An interstitial has no reward to earn, so a close always counts as Completed and the
        /// message is not read.
        /// </summary>
        void OnInterstitialAdClosed(string message) => EndShow((object?)_interstitialAd ?? this, AdResult.Completed);

        /// <summary>
        /// Only raises the event: no load can be waiting, since a rewarded load completes at once.
        /// </summary>
        void OnRewardedAdLoaded(string message) => _rewardedAd?.Loaded();

        void OnRewardedAdFailedToShow(string message)
        {
            if (!FailurePayload.TryParse(message, out _, out _))
                Engine.Log.Warning(Bridge + "OnRewardedAdFailedToShow: malformed failure payload: " + message);
            EndShow((object?)_rewardedAd ?? this, AdResult.Failed);
        }

        void OnRewardedAdClicked(string message) => _rewardedAd?.Clicked();

        /// <summary>
        /// Here the message says whether the reward was earned: true gives Completed, anything that
        /// converts to false gives Canceled, so closing a video early doesn't pay.
        /// </summary>
        void OnRewardedAdClosed(string message) =>
            EndShow((object?)_rewardedAd ?? this, Utils.ToBool(message) ? AdResult.Completed : AdResult.Canceled);

        /// <summary>A close or failure resolves only the show its ad started; one for an ad this plugin does
        /// not have resolves nothing that another network has on screen.</summary>
        void EndShow(object owner, AdResult result) => NetworkPlugin.EndShow(_displayer, owner, result, "ironSource");

        public sealed class CreateBannerAdRequest
        {
            public string adId = "";
            public int adSize;
        }

        public sealed class GetBannerAdSizeResponse
        {
            public int width;
            public int height;
        }
    }

    public sealed class IronSourceInterstitialAd : ObserverManager<AdObserver>, IFullScreenAd
    {
        readonly IAsyncHelper<AdResult> _displayer;
        readonly IronSource _plugin;
        readonly string _network;
        readonly string _adId;
        /// <summary>
        /// Holds the load in progress until OnLoaded or OnFailedToLoad settles it; each load needs
        /// one of those reports to finish.
        /// </summary>
        readonly AsyncHelper<bool> _loader = new();

        public IronSourceInterstitialAd(IAsyncHelper<AdResult> displayer, IronSource plugin, string network, string adId)
        {
            _displayer = displayer;
            _plugin = plugin;
            _network = network;
            _adId = adId;
        }

        /// <summary>
        /// Passing this as the owner ties the show to the later close or failure report, which the
        /// plugin ends with the same object.
        /// </summary>
        public Task<AdResult> Show() => NetworkPlugin.Show(_displayer, this, () => _plugin.ShowInterstitialAd(_adId));

        /// <summary>
        /// Each read is a bridge call, not a cached flag, so the answer follows the network's
        /// current state.
        /// </summary>
        public bool IsLoaded => _plugin.HasInterstitialAd();

        /// <summary>
        /// Starts the native load and returns a task that the network's report completes.
        /// </summary>
        public Task<bool> Load() => _loader.Process(_plugin.LoadInterstitialAd, _ => { });

        internal void OnLoaded() => BridgeAdEvents.LoadSucceeded(this, _network, _loader);

        internal void OnFailedToLoad(int code, string? message) => BridgeAdEvents.LoadFailed(this, _network, _loader, code, message);
    }

    public sealed class IronSourceRewardedAd : ObserverManager<AdObserver>, IFullScreenAd
    {
        readonly IAsyncHelper<AdResult> _displayer;
        readonly IronSource _plugin;
        readonly string _network;
        readonly string _adId;

        public IronSourceRewardedAd(IAsyncHelper<AdResult> displayer, IronSource plugin, string network, string adId)
        {
            _displayer = displayer;
            _plugin = plugin;
            _network = network;
            _adId = adId;
        }

        internal string Network => _network;

        /// <summary>
        /// Completes when OnRewardedAdClosed or OnRewardedAdFailedToShow ends the show for this
        /// same object.
        /// </summary>
        public Task<AdResult> Show() => NetworkPlugin.Show(_displayer, this, () => _plugin.ShowRewardedAd(_adId));

        public bool IsLoaded => _plugin.HasRewardedAd();

        /// <summary>The network loads rewarded videos itself: a load only asks whether one is there.</summary>
        public Task<bool> Load() => Task.FromResult(_plugin.HasRewardedAd());
    }

    /// <summary>Off-device ironSource: every ad a do-nothing ad.</summary>
    public sealed class IronSourceImplEditor : IIronSource
    {
        /// <summary>
        /// Reports success without contacting any network, so setup can go on off-device.
        /// </summary>
        public Task<bool> Initialize(string appKey) => Task.FromResult(true);
        public IBannerAd? CreateBannerAd(string adId, IronSourceBannerAdSize adSize) => new NullBannerAd();
        /// <summary>
        /// A new object on each call, unlike the shared ad on a device. Its IsLoaded is always
        /// false, so a full-screen waterfall passes over it.
        /// </summary>
        public IFullScreenAd? CreateInterstitialAd(string adId) => new NullFullScreenAd();
        public IFullScreenAd? CreateRewardedAd(string adId) => new NullFullScreenAd();
    }
}
