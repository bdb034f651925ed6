namespace QV.Internal
{
    /// <summary>
    /// A network plugin whose ad units are created by a plugin message and then driven as bridge ads, each in
    /// a guard and cached per ad unit id: the base of the AdMob and Facebook Audience Network plugins.
    /// </summary>
    public abstract class BridgeAdPlugin : BridgePlugin
    {
        protected readonly string _network;
        protected readonly Dictionary<string, IAd> _ads = new();
        protected readonly IAsyncHelper<AdResult> _displayer;

        // Whether the full-screen ad cached under an id pays a reward, and the ads of the other kind made for
        // an id that an ad of one kind already holds.
        readonly Dictionary<string, bool> _rewardedIds = new();
        readonly Dictionary<(string Prefix, string Id), IAd> _otherKinds = new();

        protected BridgeAdPlugin(IMessageBridge bridge, ILogger logger, Action destroyer, string network)
            : base(bridge, logger, destroyer, null)
        {
            _network = network;
            _displayer = MediationManager.Instance.AdDisplayer;
        }

        /// <summary>The class name in debug lines, e.g. "AdMob".</summary>
        protected abstract string ClassName { get; }

        /// <summary>The plugin messages' tag prefix, e.g. "AdMobBridge".</summary>
        protected abstract string BridgePrefix { get; }

        protected abstract string BannerPrefix { get; }

        public async Task<bool> Initialize() => Utils.ToBool(await _bridge.CallAsync(BridgePrefix + "Initialize", ""));

        protected IBannerAd? CreateBanner(string adId, int size, string sizeName)
        {
            _logger.Debug(string.Format("{0}: {1}: id = {2} size = {3}", ClassName, "CreateBannerAd", adId, sizeName));
            if (_ads.TryGetValue(adId, out var cached)) return cached as IBannerAd;
            var ad = NetworkPlugin.CreateBanner(_bridge, _logger, BridgePrefix, BannerPrefix, _network, adId, size,
                () => DestroyAd(adId));
            if (ad == null) return null;
            _ads[adId] = ad;
            return ad;
        }

        /// <summary>Creates (or gives the cached) full-screen ad of a kind: its create tag, per-ad prefix and
        /// whether its close pays a reward.</summary>
        protected IFullScreenAd? CreateFullScreenAd(string createTag, string adId, string prefix, bool rewarded)
        {
            _logger.Debug(ClassName + ": CreateFullScreenAd: id = " + adId);
            if (_ads.TryGetValue(adId, out var cached))
            {
                if (cached is not IFullScreenAd fullScreen) return null;
                if (_rewardedIds.GetValueOrDefault(adId) == rewarded) return fullScreen;
                // One id for a rewarded and a non-rewarded kind: sharing the first ad would pay (or refuse) the
                // second kind's reward by the first kind's rule, so the second kind gets an ad of its own.
                if (_otherKinds.TryGetValue((prefix, adId), out var other)) return other as IFullScreenAd;
                Engine.Log.Warning(ClassName + ": ad id " + adId + " already serves a " + (rewarded ? "non-rewarded" : "rewarded") +
                                   " ad; the " + prefix + " gets its own ad unit");
                var separate = Build(createTag, adId, prefix, rewarded);
                if (separate != null) _otherKinds[(prefix, adId)] = separate;
                return separate;
            }
            var ad = Build(createTag, adId, prefix, rewarded);
            if (ad == null) return null;
            _ads[adId] = ad;
            _rewardedIds[adId] = rewarded;
            return ad;
        }

        GuardedFullScreenAd? Build(string createTag, string adId, string prefix, bool rewarded)
        {
            if (!Utils.ToBool(_bridge.Call(createTag, adId))) return null;
            Func<string, AdResult> parser = rewarded ? NetworkPlugin.RewardedResult : NetworkPlugin.InterstitialResult;
            return new GuardedFullScreenAd(new DefaultFullScreenAd(prefix, _bridge, _logger, _displayer, () => DestroyAd(adId),
                parser, _network, adId));
        }

        internal bool DestroyAd(string adId)
        {
            _logger.Debug(ClassName + ": DestroyAd: id = " + adId);
            if (!_ads.ContainsKey(adId)) return false;
            if (!Utils.ToBool(_bridge.Call(BridgePrefix + "DestroyAd", adId))) return false;
            _ads.Remove(adId);
            _rewardedIds.Remove(adId);
            foreach (var key in _otherKinds.Keys.Where(k => k.Id == adId).ToList()) _otherKinds.Remove(key);
            return true;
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
    }

    public sealed class AdMob : BridgeAdPlugin, IAdMob
    {
        public AdMob(IMessageBridge bridge, ILogger logger, Action destroyer) : base(bridge, logger, destroyer, "ad_mob") =>
            _logger.Debug("AdMob: constructor");

        protected override string ClassName => "AdMob";
        protected override string BridgePrefix => "AdMobBridge";
        protected override string BannerPrefix => "AdMobBannerAd";

        public IBannerAd? CreateBannerAd(string adId, AdMobBannerAdSize adSize) => CreateBanner(adId, (int)adSize, adSize.ToString());

        public IFullScreenAd? CreateAppOpenAd(string adId) =>
            CreateFullScreenAd("AdMobBridgeCreateAppOpenAd", adId, "AdMobAppOpenAd", rewarded: false);

        public IFullScreenAd? CreateInterstitialAd(string adId) =>
            CreateFullScreenAd("AdMobBridgeCreateInterstitialAd", adId, "AdMobInterstitialAd", rewarded: false);

        public IFullScreenAd? CreateRewardedInterstitialAd(string adId) =>
            CreateFullScreenAd("AdMobBridgeCreateRewardedInterstitialAd", adId, "AdMobRewardedInterstitialAd", rewarded: true);

        public IFullScreenAd? CreateRewardedAd(string adId) =>
            CreateFullScreenAd("AdMobBridgeCreateRewardedAd", adId, "AdMobRewardedAd", rewarded: true);
    }

    public sealed class FacebookAds : BridgeAdPlugin, IFacebookAds
    {
        public FacebookAds(IMessageBridge bridge, ILogger logger, Action destroyer) : base(bridge, logger, destroyer, "facebook_ads") { }

        protected override string ClassName => "FacebookAds";
        protected override string BridgePrefix => "FacebookAdsBridge";
        protected override string BannerPrefix => "FacebookBannerAd";

        public IBannerAd? CreateBannerAd(string adId, FacebookBannerAdSize adSize) => CreateBanner(adId, (int)adSize, adSize.ToString());

        public IFullScreenAd? CreateInterstitialAd(string adId) =>
            CreateFullScreenAd("FacebookAdsBridgeCreateInterstitialAd", adId, "FacebookInterstitialAd", rewarded: false);

        public IFullScreenAd? CreateRewardedAd(string adId) =>
            CreateFullScreenAd("FacebookAdsBridgeCreateRewardedAd", adId, "FacebookRewardedAd", rewarded: true);
    }

    /// <summary>Off-device AdMob: every ad a new do-nothing ad.</summary>
    public sealed class AdMobImplEditor : IAdMob
    {
        public Task<bool> Initialize() => Task.FromResult(true);
        public IBannerAd? CreateBannerAd(string adId, AdMobBannerAdSize adSize) => new NullBannerAd();
        public IFullScreenAd? CreateAppOpenAd(string adId) => new NullFullScreenAd();
        public IFullScreenAd? CreateInterstitialAd(string adId) => new NullFullScreenAd();
        public IFullScreenAd? CreateRewardedInterstitialAd(string adId) => new NullFullScreenAd();
        public IFullScreenAd? CreateRewardedAd(string adId) => new NullFullScreenAd();
    }

    /// <summary>Off-device Facebook Audience Network: every ad a new do-nothing ad.</summary>
    public sealed class FacebookAdsImplEditor : IFacebookAds
    {
        public Task<bool> Initialize() => Task.FromResult(true);
        public IBannerAd? CreateBannerAd(string adId, FacebookBannerAdSize adSize) => new NullBannerAd();
        public IFullScreenAd? CreateInterstitialAd(string adId) => new NullFullScreenAd();
        public IFullScreenAd? CreateRewardedAd(string adId) => new NullFullScreenAd();
    }

    /// <summary>The AdColony plugin has no operations; nothing in the ads configuration creates it.</summary>
    public sealed class AdColony : BridgePlugin, IAdColony
    {
        public AdColony(IMessageBridge bridge, ILogger logger, Action destroyer) : base(bridge, logger, destroyer, "AdColony") { }

        internal IMessageBridge Bridge => _bridge;
    }

    public sealed class AdColonyImplEditor : IAdColony { }
}
