/*
 * Connects Unity Ads to the SDK through a message bridge. Calls go out under names starting with
 * UnityAdsBridge, and the network answers through three handlers registered in the constructor.
 * Interstitial and rewarded ads both use the network's rewarded calls, so the ad object's kind
 * decides what a close means. A show runs from UnityFullScreenAd.Show through the shared displayer
 * to ShowRewardedAd, which records the ad on screen; OnClosed or OnFailedToShow then leads to
 * EndShow, which clears that record and resolves the displayer. The inner ad, not its guarded
 * wrapper, is the owner at both ends of a show.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace QV.Internal
{
    /// <summary>The Unity Ads plugin: banners as bridge ads, and full-screen ads that all use the network's
    /// rewarded calls, one object per ad id and kind.</summary>
    public sealed class UnityAds : BridgePlugin, IUnityAds
    {
        const string Bridge = "UnityAdsBridge";

        readonly string _network;
        /// <summary>
        /// Set together with _displayingAd in ShowRewardedAd and cleared together with it in
        /// EndShow. Keep the two in step: EndShow uses this flag to tell a report about its own
        /// show from a stray one.
        /// </summary>
        bool _displaying;
        UnityFullScreenAd? _displayingAd;
        /// <summary>
        /// Banners by ad id. Full-screen ads live in the two maps below, so the same id can be held
        /// here and there without a clash.
        /// </summary>
        readonly Dictionary<string, IAd> _ads = new();
        /// <summary>
        /// The first full-screen ad made for an id. Wrapper is what callers receive; Ad is the
        /// inner object that gets the loaded event and owns the show in the displayer.
        /// </summary>
        readonly Dictionary<string, (IAd Wrapper, IAd Ad)> _fullScreenAds = new();
        // The ad of the other kind for an id that the first kind already holds (see CreateFullScreenAd).
        readonly Dictionary<string, (IAd Wrapper, IAd Ad)> _otherKindAds = new();
        readonly IAsyncHelper<AdResult> _displayer;

        public UnityAds(IMessageBridge bridge, ILogger logger, Action destroyer)
            : base(bridge, logger, destroyer, "UnityAds")
        {
            _network = "unity_ads";
            _displaying = false;
            // The displayer is read once here and handed to each full-screen ad, so Show and
            // EndShow work on the same object.
            _displayer = MediationManager.Instance.AdDisplayer;
            bridge.RegisterHandler(OnLoaded, Bridge + "OnLoaded");
            bridge.RegisterHandler(OnFailedToShow, Bridge + "OnFailedToShow");
            bridge.RegisterHandler(OnClosed, Bridge + "OnClosed");
        }

        internal bool IsDisplaying => _displaying;

        public async Task<bool> Initialize(string gameId, bool testModeEnabled)
        {
            var request = new InitializeRequest { gameId = gameId, testModeEnabled = testModeEnabled };
            return Utils.ToBool(await _bridge.CallAsync(Bridge + "Initialize", JsonRecord.Serialize(request)));
        }

        public IBannerAd? CreateBannerAd(string adId, UnityBannerAdSize adSize)
        {
            _logger.Debug(string.Format("{0}: {1}: id = {2} size = {3}", "UnityAds", "CreateBannerAd", adId, adSize));
            // A known id returns the banner already made, whatever adSize is asked for now. A
            // failed creation is not stored, so the next call with that id tries the network
            // again.
            if (_ads.TryGetValue(adId, out var cached)) return cached as IBannerAd;
            var ad = NetworkPlugin.CreateBanner(_bridge, _logger, Bridge, "UnityBannerAd", _network, adId, (int)adSize,
                () => DestroyAd(adId));
            if (ad == null) return null;
            _ads[adId] = ad;
            return ad;
        }

        /// <summary>
        /// Serves as the destroyer of a banner. The id is forgotten only after the network confirms
        /// the destroy; on a refusal the entry stays, and CreateBannerAd keeps returning the same
        /// object. An unknown id returns false without a bridge call.
        /// </summary>
        internal bool DestroyAd(string adId)
        {
            _logger.Debug("UnityAds: DestroyAd: id = " + adId);
            if (!_ads.ContainsKey(adId) || !Utils.ToBool(_bridge.Call(Bridge + "DestroyAd", adId))) return false;
            _ads.Remove(adId);
            return true;
        }

        public IFullScreenAd? CreateInterstitialAd(string adId) => CreateFullScreenAd(adId, rewarded: false);

        public IFullScreenAd? CreateRewardedAd(string adId) => CreateFullScreenAd(adId, rewarded: true);

        /// <summary>
        /// Gives one object per id and kind. For example, interstitial "v" goes into
        /// _fullScreenAds; a later rewarded "v" finds the other kind there, logs the warning and
        /// goes into _otherKindAds; a third request for either kind returns the stored wrapper
        /// without a new warning.
        /// </summary>
        IFullScreenAd CreateFullScreenAd(string adId, bool rewarded)
        {
            if (_fullScreenAds.TryGetValue(adId, out var entry))
            {
                if (((UnityFullScreenAd)entry.Ad).IsRewarded == rewarded) return (IFullScreenAd)entry.Wrapper;
                // One id for both kinds: the first object's close rule would pay (or refuse) the other kind's
                // reward, e.g. a skipped rewarded video counted as watched. The other kind gets its own object.
                if (_otherKindAds.TryGetValue(adId, out var other)) return (IFullScreenAd)other.Wrapper;
                Engine.Log.Warning("UnityAds: ad id " + adId + " serves both an interstitial and a rewarded ad; each gets its own object");
                var separate = Build(adId, rewarded);
                _otherKindAds[adId] = separate;
                return (IFullScreenAd)separate.Wrapper;
            }
            var made = Build(adId, rewarded);
            _fullScreenAds[adId] = made;
            return (IFullScreenAd)made.Wrapper;
        }

        (IAd Wrapper, IAd Ad) Build(string adId, bool rewarded)
        {
            // The ad is typed as the base class so that the pair keeps the inner object beside its
            // wrapper. Losing it would leave AdsOf with nothing to notify and EndShow with no
            // owner to match.
            UnityFullScreenAd ad = rewarded
                ? new UnityRewardedAd(_displayer, this, adId)
                : new UnityInterstitialAd(_displayer, this, adId);
            return (new GuardedFullScreenAd(ad), ad);
        }

        /// <summary>
        /// Yields zero, one or two ads, the first kind made coming first. It is evaluated lazily,
        /// so callers take a list before they act on the ads.
        /// </summary>
        IEnumerable<UnityFullScreenAd> AdsOf(string adId)
        {
            if (_fullScreenAds.TryGetValue(adId, out var first)) yield return (UnityFullScreenAd)first.Ad;
            if (_otherKindAds.TryGetValue(adId, out var other)) yield return (UnityFullScreenAd)other.Ad;
        }

        // ---- what the ad objects send ----

        internal bool HasRewardedAd(string adId) => Utils.ToBool(_bridge.Call(Bridge + "HasRewardedAd", adId));

        /// <summary>
        /// The call is not awaited; success is learned from the OnLoaded report.
        /// </summary>
        internal void LoadRewardedAd(string adId) => Utils.NoAwait(() => _bridge.CallAsync(Bridge + "LoadRewardedAd", adId));

        internal void ShowRewardedAd(UnityFullScreenAd ad)
        {
            // The state is set before the bridge call, so that a report arriving while the call is
            // still running finds the show and its ad.
            _displaying = true;
            _displayingAd = ad;
            _bridge.Call(Bridge + "ShowRewardedAd", ad.AdId);
        }

        // ---- what the network reports ----

        void OnLoaded(string adId)
        {
            // The network reports only an id, so both kinds that share it are told. The list is
            // taken first because an observer may create the other kind during the loop.
            foreach (var ad in AdsOf(adId).ToList()) ad.Loaded();
        }

        /// <summary>
        /// Any failure report gives Failed, whichever kind of ad was shown. An unreadable payload
        /// leaves adId null, which EndShow takes to mean the ad on screen.
        /// </summary>
        void OnFailedToShow(string message)
        {
            string? adId = null;
            if (TryRead(message, out var obj)) adId = StringOf(obj, "ad_id");
            if (adId == null) Engine.Log.Warning(Bridge + "OnFailedToShow: payload is not {\"ad_id\", \"message\"}: " + message);
            EndShow(adId, _ => AdResult.Failed);
        }

        void OnClosed(string message)
        {
            string? adId = null;
            var rewarded = false;
            if (TryRead(message, out var obj))
            {
                adId = StringOf(obj, "ad_id");
                // Only a JSON true pays; a string "true", a number or a missing key do not.
                var flag = (obj["rewarded"] as JsonValue)?.GetValueKind();
                // A flag that is not a boolean discards the id too. With {"ad_id": "v",
                // "rewarded": "true"}, adId becomes null and rewarded stays false, so a rewarded
                // ad on screen ends as Canceled, while an interstitial still ends as Completed.
                if (flag is JsonValueKind.True or JsonValueKind.False) rewarded = flag == JsonValueKind.True;
                else adId = null;
            }
            if (adId == null)
                Engine.Log.Warning(Bridge + "OnClosed: payload is not {\"ad_id\", \"rewarded\": boolean}: " + message +
                                   "; counted as closed without a reward");
            // An interstitial completes on any close, although the network shows it as a rewarded
            // video. The lambda can also receive null when no ad of this plugin is on screen; then
            // the rewarded flag decides.
            EndShow(adId, ad => ad is UnityInterstitialAd ? AdResult.Completed : rewarded ? AdResult.Completed : AdResult.Canceled);
        }

        /// <summary>Ends this plugin's show with the result its ad gives. A report whose payload cannot be read
        /// still ends the show this plugin has on screen (without a reward), so that it does not hang.</summary>
        void EndShow(string? adId, Func<UnityFullScreenAd?, AdResult> result)
        {
            if (!_displaying)
            {
                // Nothing of this plugin is on screen: it resolves only a show that no ad owns.
                NetworkPlugin.EndShow(_displayer, this, result(null), "Unity Ads");
                return;
            }
            // The record is cleared before the displayer is resolved, so code that runs on the
            // result can start a new show without having its state wiped here.
            _displaying = false;
            var shown = _displayingAd;
            _displayingAd = null;
            UnityFullScreenAd? ad;
            if (adId == null) ad = shown;
            else
            {
                var ads = AdsOf(adId).ToList();
                // An id can stand for two ads, and the one on screen must win: its kind sets the
                // result and it is the owner the displayer knows.
                ad = ads.FirstOrDefault(a => ReferenceEquals(a, shown)) ?? ads.FirstOrDefault();
            }
            if (ad == null)
            {
                if (shown != null) Engine.Log.Warning("Unity Ads reported the end of ad " + adId + ", which it does not have");
                return;
            }
            NetworkPlugin.EndShow(_displayer, ad, result(ad), "Unity Ads " + ad.AdId);
        }

        /// <summary>
        /// True only for a JSON object; malformed text, an array or a JSON null gives false. On
        /// false obj is null, so callers must test the result before using it.
        /// </summary>
        static bool TryRead(string json, out JsonObject obj)
        {
            obj = null!;
            try
            {
                if (JsonNode.Parse(json) is JsonObject o)
                {
                    obj = o;
                    return true;
                }
            }
            catch (JsonException)
            {
            }
            return false;
        }

        /// <summary>
        /// A missing key, a JSON null or a value of another type gives null rather than an
        /// exception.
        /// </summary>
        static string? StringOf(JsonObject obj, string key) =>
            obj[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

        public sealed class InitializeRequest
        {
            public string gameId = "";
            public bool testModeEnabled;
        }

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

        public sealed class OnFailedToShowResponse
        {
            public string ad_id = "";
            public string message = "";
        }

        public sealed class OnClosedResponse
        {
            public string ad_id = "";
            public bool rewarded;
        }
    }

    /// <summary>A Unity Ads full-screen ad: loads and shows through the network's rewarded calls.</summary>
    public abstract class UnityFullScreenAd : ObserverManager<AdObserver>, IFullScreenAd
    {
        readonly IAsyncHelper<AdResult> _displayer;
        readonly UnityAds _plugin;
        readonly string _adId;

        protected UnityFullScreenAd(IAsyncHelper<AdResult> displayer, UnityAds plugin, string adId)
        {
            _displayer = displayer;
            _plugin = plugin;
            _adId = adId;
        }

        internal string AdId => _adId;

        /// <summary>
        /// Used by CreateFullScreenAd to match an id with the requested kind. OnClosed tests for
        /// UnityInterstitialAd instead, so a new subclass has to suit both checks.
        /// </summary>
        internal abstract bool IsRewarded { get; }

        /// <summary>
        /// Passes this object as the owner; EndShow must present the same object to resolve the
        /// show. The plugin's display state changes when the displayer runs the send action, not
        /// when Show is called.
        /// </summary>
        public Task<AdResult> Show() => NetworkPlugin.Show(_displayer, this, () => _plugin.ShowRewardedAd(this));

        public bool IsLoaded => _plugin.HasRewardedAd(_adId);

        /// <summary>Starts a native load and answers at once whether an ad is there; the load's success comes
        /// later as a loaded event.</summary>
        public Task<bool> Load()
        {
            _plugin.LoadRewardedAd(_adId);
            return Task.FromResult(IsLoaded);
        }
    }

    public sealed class UnityInterstitialAd : UnityFullScreenAd
    {
        public UnityInterstitialAd(IAsyncHelper<AdResult> displayer, UnityAds plugin, string adId) : base(displayer, plugin, adId) { }

        internal override bool IsRewarded => false;
    }

    public sealed class UnityRewardedAd : UnityFullScreenAd
    {
        public UnityRewardedAd(IAsyncHelper<AdResult> displayer, UnityAds plugin, string adId) : base(displayer, plugin, adId) { }

        internal override bool IsRewarded => true;
    }

    /// <summary>Off-device Unity Ads: every ad a do-nothing ad.</summary>
    public sealed class UnityAdsImplEditor : IUnityAds
    {
        public Task<bool> Initialize(string gameId, bool testModeEnabled) => Task.FromResult(true);
        /// <summary>
        /// Makes a new object at each call, unlike UnityAds, which returns the same one for a
        /// repeated id.
        /// </summary>
        public IBannerAd? CreateBannerAd(string adId, UnityBannerAdSize adSize) => new NullBannerAd();
        public IFullScreenAd? CreateInterstitialAd(string adId) => new NullFullScreenAd();
        public IFullScreenAd? CreateRewardedAd(string adId) => new NullFullScreenAd();
    }
}
