using System.Text.Json;
using System.Text.Json.Nodes;

namespace QV.Internal
{
    /// <summary>The parsed ads configuration document: networks to start and one ad entry per format.</summary>
    public sealed class AdsConfig
    {
        readonly INetworkConfigManager _networkManager;
        readonly IAdConfigManager _adManager;

        AdsConfig(INetworkConfigManager networkManager, IAdConfigManager adManager)
        {
            _networkManager = networkManager;
            _adManager = adManager;
        }

        public INetworkConfigManager Networks => _networkManager;

        public IAdConfigManager Ads => _adManager;

        public static AdsConfig Parse(string text)
        {
            var node = JsonNode.Parse(text) as JsonObject
                       ?? throw new FormatException("The ads configuration is not a JSON object");
            return Parse(node);
        }

        public static AdsConfig Parse(JsonObject node)
        {
            var networks = new NetworkConfigManager(Objects(node, "networks").Select(NetworkConfig.Parse).ToList());
            var ads = new AdConfigManager(networks, Objects(node, "ads").Select(AdConfig.Parse).ToList());
            return new AdsConfig(networks, ads);
        }

        public Task Initialize() => _networkManager.Initialize();

        public IAd CreateAd(AdFormat format) => _adManager.CreateAd(format);

        static IEnumerable<JsonObject> Objects(JsonObject node, string key)
        {
            if (!node.TryGetPropertyValue(key, out var value)) return [];
            if (value is not JsonArray array) throw new FormatException("\"" + key + "\" is not an array");
            return array.Select(e => e as JsonObject ?? throw new FormatException("An entry of \"" + key + "\" is not an object")).ToList();
        }
    }

    public static class AdsConfigUtils
    {
        public static AdFormat ParseFormat(string? text) => text switch
        {
            "banner" => AdFormat.Banner,
            "rect" => AdFormat.Rectangle,
            "app_open" => AdFormat.AppOpen,
            "interstitial" => AdFormat.Interstitial,
            "rewarded_interstitial" => AdFormat.RewardedInterstitial,
            "rewarded" => AdFormat.Rewarded,
            _ => AdFormat.Null,
        };

        public static AdNetwork ParseNetwork(string? text) => text switch
        {
            "ad_mob" => AdNetwork.AdMob,
            "facebook_ads" => AdNetwork.FacebookAds,
            "iron_source" => AdNetwork.IronSource,
            "unity_ads" => AdNetwork.UnityAds,
            _ => AdNetwork.Null,
        };

        /// <summary>A required key holding a string or null.</summary>
        internal static string? RequiredString(JsonObject node, string key)
        {
            if (!node.TryGetPropertyValue(key, out var value)) throw new FormatException("\"" + key + "\" is missing");
            return StringOrNull(value, key);
        }

        internal static string? StringOrNull(JsonNode? value, string key)
        {
            if (value == null) return null;
            if (value is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
            throw new FormatException("\"" + key + "\" is not a string: " + value.ToJsonString());
        }

        internal static bool IsFullScreen(AdFormat format) =>
            format is AdFormat.AppOpen or AdFormat.Interstitial or AdFormat.RewardedInterstitial or AdFormat.Rewarded;

        internal static bool IsBanner(AdFormat format) => format is AdFormat.Banner or AdFormat.Rectangle;
    }

    // ---- network side ----

    public interface INetworkConfigManager
    {
        Task Initialize();
        IAd CreateAd(AdNetwork network, AdFormat format, string? id);
    }

    public sealed class NetworkConfigManager : INetworkConfigManager
    {
        readonly List<INetworkConfig> _networks;

        public NetworkConfigManager(List<INetworkConfig> networks) => _networks = networks;

        public IReadOnlyList<INetworkConfig> Networks => _networks;

        public async Task Initialize()
        {
            foreach (var network in _networks)
            {
                try
                {
                    await network.Initialize();
                }
                catch (Exception e)
                {
                    // A network that fails to start counts as started, like one that reports failure.
                    Engine.Log.Error("Ad network " + network.Network + " failed to start: " + e.Message);
                }
            }
        }

        public IAd CreateAd(AdNetwork network, AdFormat format, string? id)
        {
            var config = _networks.FirstOrDefault(n => n.Network == network);
            return config == null ? new NullAd() : config.CreateAd(format, id);
        }
    }

    public interface INetworkConfig
    {
        Task Initialize();
        AdNetwork Network { get; }
        IAd CreateAd(AdFormat format, string? id);
    }

    public static class NetworkConfig
    {
        /// <summary>How long a network without a time-out of its own may take to start before the walk goes on.</summary>
        public static int StartTimeoutSeconds { get; set; } = 30;

        public static INetworkConfig Parse(JsonObject entry)
        {
            var network = AdsConfigUtils.ParseNetwork(AdsConfigUtils.RequiredString(entry, "network"));
            switch (network)
            {
                case AdNetwork.AdMob:
                    return new AdMobConfig();
                case AdNetwork.FacebookAds:
                    return new FacebookAdsConfig();
                case AdNetwork.IronSource:
                    return new IronSourceConfig(AdsConfigUtils.RequiredString(entry, "app_id"));
                case AdNetwork.UnityAds:
                    var appId = AdsConfigUtils.RequiredString(entry, "app_id");
                    var timeOut = entry.TryGetPropertyValue("time_out", out var t) ? WholeNumber(t, "time_out") : 30;
                    return new UnityAdsConfig(appId, timeOut);
                default:
                    return new NullNetworkConfig();
            }
        }

        /// <summary>A JSON integer literal that fits in 32 bits; 30.0 or 3e1 is not one.</summary>
        static int WholeNumber(JsonNode? node, string key)
        {
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
            {
                var text = v.ToJsonString();
                if (text.All(c => char.IsAsciiDigit(c) || c == '-') && int.TryParse(text, out var n)) return n;
            }
            throw new FormatException("\"" + key + "\" is not a whole number: " + (node?.ToJsonString() ?? "null"));
        }

        /// <summary>Waits for a network's start, at most the given seconds.</summary>
        internal static async Task StartWithin(Task<bool> start, int seconds)
        {
            if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A start time-out below zero");
            await Task.WhenAny(start, SdkTime.Delay(checked(seconds * 1000)));
            start.Forget();
        }
    }

    public sealed class AdMobConfig : INetworkConfig
    {
        IAdMob? _plugin;

        public AdNetwork Network => AdNetwork.AdMob;

        public Task Initialize()
        {
            _plugin = PluginManager.CreatePlugin<IAdMob>();
            return NetworkConfig.StartWithin(_plugin.Initialize(), NetworkConfig.StartTimeoutSeconds);
        }

        public IAd CreateAd(AdFormat format, string? id)
        {
            var plugin = _plugin ?? throw new InvalidOperationException("AdMob was not started");
            var adId = id!;
            return format switch
            {
                AdFormat.Banner => plugin.CreateBannerAd(adId, AdMobBannerAdSize.Normal)!,
                AdFormat.Rectangle => plugin.CreateBannerAd(adId, AdMobBannerAdSize.MediumRectangle)!,
                AdFormat.AppOpen => plugin.CreateAppOpenAd(adId)!,
                AdFormat.Interstitial => plugin.CreateInterstitialAd(adId)!,
                AdFormat.RewardedInterstitial => plugin.CreateRewardedInterstitialAd(adId)!,
                AdFormat.Rewarded => plugin.CreateRewardedAd(adId)!,
                _ => new NullAd(),
            };
        }
    }

    public sealed class FacebookAdsConfig : INetworkConfig
    {
        IFacebookAds? _plugin;

        public AdNetwork Network => AdNetwork.FacebookAds;

        public Task Initialize()
        {
            _plugin = PluginManager.CreatePlugin<IFacebookAds>();
            return NetworkConfig.StartWithin(_plugin.Initialize(), NetworkConfig.StartTimeoutSeconds);
        }

        public IAd CreateAd(AdFormat format, string? id)
        {
            var plugin = _plugin ?? throw new InvalidOperationException("Facebook Audience Network was not started");
            var adId = id!;
            return format switch
            {
                AdFormat.Banner => plugin.CreateBannerAd(adId, FacebookBannerAdSize.BannerHeight50)!,
                AdFormat.Rectangle => plugin.CreateBannerAd(adId, FacebookBannerAdSize.RectangleHeight250)!,
                AdFormat.Interstitial => plugin.CreateInterstitialAd(adId)!,
                AdFormat.Rewarded => plugin.CreateRewardedAd(adId)!,
                AdFormat.AppOpen or AdFormat.RewardedInterstitial => new NullFullScreenAd(),
                _ => new NullAd(),
            };
        }
    }

    public sealed class IronSourceConfig : INetworkConfig
    {
        IIronSource? _plugin;
        readonly string? _appId;

        public IronSourceConfig(string? appId) => _appId = appId;

        public AdNetwork Network => AdNetwork.IronSource;

        public string? AppId => _appId;

        public Task Initialize()
        {
            _plugin = PluginManager.CreatePlugin<IIronSource>();
            return NetworkConfig.StartWithin(_plugin.Initialize(_appId!), NetworkConfig.StartTimeoutSeconds);
        }

        public IAd CreateAd(AdFormat format, string? id)
        {
            var plugin = _plugin ?? throw new InvalidOperationException("ironSource was not started");
            var adId = id!;
            return format switch
            {
                AdFormat.Banner => plugin.CreateBannerAd(adId, IronSourceBannerAdSize.Banner)!,
                AdFormat.Rectangle => plugin.CreateBannerAd(adId, IronSourceBannerAdSize.Rectangle)!,
                AdFormat.Interstitial => plugin.CreateInterstitialAd(adId)!,
                AdFormat.Rewarded => plugin.CreateRewardedAd(adId)!,
                AdFormat.AppOpen or AdFormat.RewardedInterstitial => new NullFullScreenAd(),
                _ => new NullAd(),
            };
        }
    }

    public sealed class UnityAdsConfig : INetworkConfig
    {
        IUnityAds? _plugin;
        readonly string? _appId;
        readonly int _timeOut;

        public UnityAdsConfig(string? appId, int timeOut)
        {
            _appId = appId;
            _timeOut = timeOut;
        }

        public AdNetwork Network => AdNetwork.UnityAds;

        public string? AppId => _appId;

        public int TimeOut => _timeOut;

        public Task Initialize()
        {
            if (_timeOut < 0) throw new ArgumentOutOfRangeException("time_out", _timeOut, "A start time-out below zero");
            _plugin = PluginManager.CreatePlugin<IUnityAds>();
            return NetworkConfig.StartWithin(_plugin.Initialize(_appId!, false), _timeOut);
        }

        public IAd CreateAd(AdFormat format, string? id)
        {
            var plugin = _plugin ?? throw new InvalidOperationException("Unity Ads was not started");
            var adId = id!;
            return format switch
            {
                AdFormat.Banner => plugin.CreateBannerAd(adId, UnityBannerAdSize.Normal)!,
                AdFormat.Rectangle => new NullBannerAd(),
                AdFormat.Interstitial => plugin.CreateInterstitialAd(adId)!,
                AdFormat.Rewarded => plugin.CreateRewardedAd(adId)!,
                AdFormat.AppOpen or AdFormat.RewardedInterstitial => new NullFullScreenAd(),
                _ => new NullAd(),
            };
        }
    }

    public sealed class NullNetworkConfig : INetworkConfig
    {
        public AdNetwork Network => AdNetwork.Null;

        public Task Initialize() => Task.CompletedTask;

        public IAd CreateAd(AdFormat format, string? id) =>
            AdsConfigUtils.IsBanner(format) ? new NullBannerAd()
            : AdsConfigUtils.IsFullScreen(format) ? new NullFullScreenAd()
            : new NullAd();
    }

    // ---- ad side ----

    public interface IAdConfigManager
    {
        IAd CreateAd(AdFormat format);
    }

    public sealed class AdConfigManager : IAdConfigManager
    {
        readonly INetworkConfigManager _manager;
        readonly List<IAdConfig> _ads;

        public AdConfigManager(INetworkConfigManager manager, List<IAdConfig> ads)
        {
            _manager = manager;
            _ads = ads;
        }

        public IReadOnlyList<IAdConfig> Ads => _ads;

        public IAd CreateAd(AdFormat format)
        {
            var config = _ads.FirstOrDefault(a => a.Format == format);
            return config == null ? new NullAd() : config.CreateAd(_manager);
        }
    }

    public interface IAdConfig
    {
        AdFormat Format { get; }
        IAd CreateAd(INetworkConfigManager manager);
    }

    /// <summary>A capper factory: a Capper of the entry's seconds, or a LockCapper when the key is absent.</summary>
    public sealed class IntervalConfig
    {
        readonly Func<ICapper> _creator;

        public IntervalConfig(JsonObject node, string key)
        {
            if (node.TryGetPropertyValue(key, out var value))
            {
                var kept = value?.DeepClone();
                // Converted when a capper is made, so a bad value fails that format's ad, not the parse.
                _creator = () => new Capper(JsonNumbers.ToFloat(kept));
            }
            else
            {
                _creator = static () => new LockCapper();
            }
        }

        public ICapper Create() => _creator();
    }

    public static class AdConfig
    {
        public static IAdConfig Parse(JsonObject entry)
        {
            var format = AdsConfigUtils.ParseFormat(AdsConfigUtils.RequiredString(entry, "format"));
            if (format == AdFormat.Null) return new NullAdConfig();
            IntervalConfig? display = null;
            if (format is AdFormat.AppOpen or AdFormat.Interstitial) display = new IntervalConfig(entry, "interval");
            var load = new IntervalConfig(entry, "load_interval");
            var retrier = new RetrierConfig(entry, "reload_params");
            if (!entry.TryGetPropertyValue("instance", out var instance)) throw new FormatException("\"instance\" is missing");
            if (AdsConfigUtils.IsBanner(format))
            {
                var banner = AdInstanceConfig.Parse<IBannerAd, MultiBannerAd>(format, instance);
                return format == AdFormat.Banner
                    ? new BannerConfig(load, retrier, banner)
                    : new RectangleConfig(load, retrier, banner);
            }
            var ad = AdInstanceConfig.Parse<IFullScreenAd, MultiFullScreenAd>(format, instance);
            return format switch
            {
                AdFormat.AppOpen => new AppOpenConfig(display!, load, retrier, ad),
                AdFormat.Interstitial => new InterstitialConfig(display!, load, retrier, ad),
                AdFormat.RewardedInterstitial => new RewardedInterstitialConfig(load, retrier, ad),
                _ => new RewardedConfig(load, retrier, ad),
            };
        }
    }

    /// <summary>The "banner" and "rect" entries: a GenericBannerAd over the instance's ad.</summary>
    public abstract class BannerFormatConfig : IAdConfig
    {
        readonly IntervalConfig _loadConfig;
        readonly RetrierConfig _retrierConfig;
        readonly IAdInstanceConfig<IBannerAd> _instance;

        protected BannerFormatConfig(AdFormat format, IntervalConfig loadConfig, RetrierConfig retrierConfig,
            IAdInstanceConfig<IBannerAd> instance)
        {
            Format = format;
            _loadConfig = loadConfig;
            _retrierConfig = retrierConfig;
            _instance = instance;
        }

        public AdFormat Format { get; }

        public IAdInstanceConfig<IBannerAd> Instance => _instance;

        public IAd CreateAd(INetworkConfigManager manager)
        {
            var ad = _instance.CreateAd(manager);
            return new GenericBannerAd(ad!, _loadConfig.Create(), _retrierConfig.Create());
        }
    }

    /// <summary>The four full-screen entries: a GenericFullScreenAd over the instance's ad; only app-open and
    /// interstitial have a display cool-down.</summary>
    public abstract class FullScreenFormatConfig : IAdConfig
    {
        readonly IntervalConfig? _displayConfig;
        readonly IntervalConfig _loadConfig;
        readonly RetrierConfig _retrierConfig;
        readonly IAdInstanceConfig<IFullScreenAd> _instance;

        protected FullScreenFormatConfig(AdFormat format, IntervalConfig? displayConfig, IntervalConfig loadConfig,
            RetrierConfig retrierConfig, IAdInstanceConfig<IFullScreenAd> instance)
        {
            Format = format;
            _displayConfig = displayConfig;
            _loadConfig = loadConfig;
            _retrierConfig = retrierConfig;
            _instance = instance;
        }

        public AdFormat Format { get; }

        public IAdInstanceConfig<IFullScreenAd> Instance => _instance;

        public IAd CreateAd(INetworkConfigManager manager)
        {
            var ad = _instance.CreateAd(manager);
            var display = _displayConfig?.Create() ?? new LockCapper();
            return new GenericFullScreenAd(ad!, display, _loadConfig.Create(), _retrierConfig.Create());
        }
    }

    public sealed class BannerConfig(IntervalConfig loadConfig, RetrierConfig retrierConfig, IAdInstanceConfig<IBannerAd> instance)
        : BannerFormatConfig(AdFormat.Banner, loadConfig, retrierConfig, instance);

    public sealed class RectangleConfig(IntervalConfig loadConfig, RetrierConfig retrierConfig, IAdInstanceConfig<IBannerAd> instance)
        : BannerFormatConfig(AdFormat.Rectangle, loadConfig, retrierConfig, instance);

    public sealed class AppOpenConfig(IntervalConfig displayConfig, IntervalConfig loadConfig, RetrierConfig retrierConfig,
        IAdInstanceConfig<IFullScreenAd> instance)
        : FullScreenFormatConfig(AdFormat.AppOpen, displayConfig, loadConfig, retrierConfig, instance);

    public sealed class InterstitialConfig(IntervalConfig displayConfig, IntervalConfig loadConfig, RetrierConfig retrierConfig,
        IAdInstanceConfig<IFullScreenAd> instance)
        : FullScreenFormatConfig(AdFormat.Interstitial, displayConfig, loadConfig, retrierConfig, instance);

    /// <summary>No display cool-down: the display capper is always a LockCapper.</summary>
    public sealed class RewardedInterstitialConfig(IntervalConfig loadConfig, RetrierConfig retrierConfig,
        IAdInstanceConfig<IFullScreenAd> instance)
        : FullScreenFormatConfig(AdFormat.RewardedInterstitial, null, loadConfig, retrierConfig, instance);

    public sealed class RewardedConfig(IntervalConfig loadConfig, RetrierConfig retrierConfig, IAdInstanceConfig<IFullScreenAd> instance)
        : FullScreenFormatConfig(AdFormat.Rewarded, null, loadConfig, retrierConfig, instance);

    public sealed class NullAdConfig : IAdConfig
    {
        public AdFormat Format => AdFormat.Null;

        public IAd CreateAd(INetworkConfigManager manager) => new NullAd();
    }

    public interface IAdInstanceConfig<out TAd> where TAd : class, IAd
    {
        TAd? CreateAd(INetworkConfigManager manager);
    }

    public sealed class SingleInstanceConfig<TAd> : IAdInstanceConfig<TAd> where TAd : class, IAd
    {
        readonly AdFormat _format;
        readonly AdNetwork _network;
        readonly string? _id;

        public SingleInstanceConfig(AdFormat format, AdNetwork network, string? id)
        {
            _format = format;
            _network = network;
            _id = id;
        }

        public AdNetwork Network => _network;

        public string? Id => _id;

        public TAd? CreateAd(INetworkConfigManager manager) => manager.CreateAd(_network, _format, _id) as TAd;
    }

    public sealed class WaterfallInstanceConfig<TAd, TMulti> : IAdInstanceConfig<TAd>
        where TAd : class, IAd where TMulti : TAd, IMultiAd<TAd>, new()
    {
        readonly List<IAdInstanceConfig<TAd>> _instances;

        public WaterfallInstanceConfig(List<IAdInstanceConfig<TAd>> instances) => _instances = instances;

        public IReadOnlyList<IAdInstanceConfig<TAd>> Instances => _instances;

        public TAd CreateAd(INetworkConfigManager manager)
        {
            var waterfall = new TMulti();
            foreach (var instance in _instances) waterfall.AddItem(instance.CreateAd(manager)!);
            return waterfall;
        }
    }

    public static class AdInstanceConfig
    {
        public static IAdInstanceConfig<TAd> Parse<TAd, TMulti>(AdFormat format, JsonNode? node)
            where TAd : class, IAd where TMulti : TAd, IMultiAd<TAd>, new()
        {
            switch (node)
            {
                case JsonArray array:
                    return new WaterfallInstanceConfig<TAd, TMulti>(array.Select(e => Parse<TAd, TMulti>(format, e)).ToList());
                case JsonObject obj:
                    var network = AdsConfigUtils.ParseNetwork(AdsConfigUtils.RequiredString(obj, "network"));
                    var id = obj.TryGetPropertyValue("id", out var idNode) ? AdsConfigUtils.StringOrNull(idNode, "id") : "";
                    return new SingleInstanceConfig<TAd>(format, network, id);
                default:
                    throw new FormatException("An \"instance\" is neither an object nor an array: " + (node?.ToJsonString() ?? "null"));
            }
        }
    }
}
