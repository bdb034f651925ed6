using QV.Internal;

namespace QV
{
    /// <summary>The SDK's ads service: one game-facing ad per format from the moment it is built; Initialize
    /// starts the configured networks and puts the real ad stacks behind the placeholders.</summary>
    public sealed class DefaultAdsManager : IAdsManager
    {
        static readonly AdFormat[] SlotOrder =
        [
            AdFormat.Banner, AdFormat.Rectangle, AdFormat.AppOpen, AdFormat.Interstitial,
            AdFormat.RewardedInterstitial, AdFormat.Rewarded,
        ];

        Task<bool>? _initializer;
        readonly IAnalyticsManager _analyticsManager;
        readonly ICapper _displayCapper;
        readonly AdsConfig _config;
        readonly Dictionary<AdFormat, LazyBannerAd> _bannerAds = new();
        readonly Dictionary<AdFormat, AdEntry> _fullScreenAds = new();

        /// <summary>Reports its shows to a do-nothing analytics service that is never initialised.</summary>
        public DefaultAdsManager(string configJson) : this(configJson, new NullAnalyticsManager(new NullLogManager())) { }

        public DefaultAdsManager(string configJson, IAnalyticsManager analyticsManager)
        {
            _analyticsManager = analyticsManager;
            _displayCapper = new Capper(0.1f);
            try
            {
                _config = AdsConfig.Parse(configJson);
            }
            catch (Exception e)
            {
                // Start-up goes on: a document that does not parse gives a manager without ads.
                Engine.Log.Error("The ads configuration could not be read (" + e.Message + "); no ads are configured");
                _config = AdsConfig.Parse("{}");
            }
            _bannerAds[AdFormat.Banner] = new LazyBannerAd();
            _bannerAds[AdFormat.Rectangle] = new LazyBannerAd();
            foreach (var format in new[] { AdFormat.AppOpen, AdFormat.Interstitial, AdFormat.RewardedInterstitial, AdFormat.Rewarded })
            {
                var lazy = new LazyFullScreenAd(_displayCapper);
                _fullScreenAds[format] = new AdEntry(new AnalyticsFullScreenAd(lazy, _analyticsManager, format), ad => lazy.Ad = ad);
            }
        }

        internal AdsConfig Config => _config;

        /// <summary>True when every format's ad was built; a format that could not be built stays empty and the
        /// others still get theirs.</summary>
        public Task<bool> Initialize() => _initializer ??= InitializeImpl();

        async Task<bool> InitializeImpl()
        {
            await _config.Initialize();
            var allBuilt = true;
            foreach (var format in SlotOrder)
            {
                IAd ad;
                try
                {
                    ad = _config.CreateAd(format);
                }
                catch (Exception e)
                {
                    // One format that cannot be built stays empty; the formats after it still get their ads.
                    Engine.Log.Error("The " + AdsConfigName(format) + " ad could not be built (" + e.Message + "); it stays without an ad");
                    allBuilt = false;
                    continue;
                }
                if (_bannerAds.TryGetValue(format, out var banner))
                {
                    if (ad is IBannerAd bannerAd) banner.Ad = bannerAd;
                }
                else if (ad is IFullScreenAd fullScreen)
                {
                    _fullScreenAds[format].Initializer(fullScreen);
                }
            }
            return allBuilt;
        }

        public void Destroy() { }

        public IBannerAd BannerAd => _bannerAds[AdFormat.Banner];
        public IBannerAd RectangleAd => _bannerAds[AdFormat.Rectangle];
        public IFullScreenAd AppOpenAd => _fullScreenAds[AdFormat.AppOpen].Ad;
        public IFullScreenAd InterstitialAd => _fullScreenAds[AdFormat.Interstitial].Ad;
        public IFullScreenAd RewardedInterstitialAd => _fullScreenAds[AdFormat.RewardedInterstitial].Ad;
        public IFullScreenAd RewardedAd => _fullScreenAds[AdFormat.Rewarded].Ad;

        static string AdsConfigName(AdFormat format) => format switch
        {
            AdFormat.Banner => "banner",
            AdFormat.Rectangle => "rect",
            _ => AnalyticsUtils.ParseAdFormat(format),
        };

        public sealed class AdEntry
        {
            public AdEntry(IFullScreenAd ad, Action<IFullScreenAd> initializer)
            {
                Ad = ad;
                Initializer = initializer;
            }

            public IFullScreenAd Ad { get; }
            public Action<IFullScreenAd> Initializer { get; }
        }
    }

    /// <summary>Holds the one displayer every network's full-screen ads show through.</summary>
    public sealed class MediationManager
    {
        static MediationManager? _instance;

        public static MediationManager Instance => _instance ??= new MediationManager();

        public IAsyncHelper<AdResult> AdDisplayer { get; } = new AdDisplayer();

        internal static void Reset() => _instance = null;
    }
}
