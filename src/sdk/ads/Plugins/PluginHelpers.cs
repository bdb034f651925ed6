using System.Text.Json;
using QV.Internal;
using System.Text.Json.Nodes;

namespace QV
{
    public static partial class PluginManager
    {
        static partial void AddAdPlugins()
        {
            Register<IAdColony>("AdColony", (b, l, d) => new AdColony(b, l, d), (_, _, _) => new AdColonyImplEditor());
            Register<IAdMob>("AdMob", (b, l, d) => new AdMob(b, l, d), (_, _, _) => new AdMobImplEditor());
            Register<IFacebookAds>("FacebookAds", (b, l, d) => new FacebookAds(b, l, d), (_, _, _) => new FacebookAdsImplEditor());
            Register<IIronSource>("IronSource", (b, l, d) => new IronSource(b, l, d), (_, _, _) => new IronSourceImplEditor());
            Register<IUnityAds>("UnityAds", (b, l, d) => new UnityAds(b, l, d), (_, _, _) => new UnityAdsImplEditor());
        }
    }
}

namespace QV.Internal
{
    /// <summary>What the network plugins share: close parsers, size replies and shows through the shared displayer.</summary>
    static class NetworkPlugin
    {
        /// <summary>Interstitial and app-open closes: the ad ran, whatever the payload.</summary>
        public static AdResult InterstitialResult(string payload) => AdResult.Completed;

        /// <summary>Rewarded closes: only the exact payload "true" pays.</summary>
        public static AdResult RewardedResult(string payload) => Utils.ToBool(payload) ? AdResult.Completed : AdResult.Canceled;

        /// <summary>A banner size reply {"width", "height"}; null (with a log line) when it is not one.</summary>
        public static (int Width, int Height)? ReadSize(string tag, string reply)
        {
            try
            {
                if (JsonNode.Parse(reply) is JsonObject obj && obj["width"] is JsonValue w && obj["height"] is JsonValue h &&
                    w.GetValueKind() == JsonValueKind.Number && h.GetValueKind() == JsonValueKind.Number &&
                    w.TryGetValue(out int width) && h.TryGetValue(out int height))
                    return (width, height);
            }
            catch (JsonException)
            {
            }
            Engine.Log.Warning(tag + ": the banner size reply is not {\"width\", \"height\"}: " + reply);
            return null;
        }

        /// <summary>Creates a banner on the network and drives it as a guarded bridge banner; null when the network
        /// refuses it or its size reply cannot be read.</summary>
        public static GuardedBannerAd? CreateBanner(IMessageBridge bridge, ILogger logger, string bridgePrefix,
            string bannerPrefix, string network, string adId, int size, Action destroyer)
        {
            var request = new BridgeAdPlugin.CreateBannerAdRequest { adId = adId, adSize = size };
            if (!Utils.ToBool(bridge.Call(bridgePrefix + "CreateBannerAd", JsonRecord.Serialize(request)))) return null;
            var sizeTag = bridgePrefix + "GetBannerAdSize";
            if (ReadSize(sizeTag, bridge.Call(sizeTag, size.ToString())) is not { } pixels) return null;
            return new GuardedBannerAd(new DefaultBannerAd(bannerPrefix, bridge, logger, destroyer, network, adId, pixels));
        }

        /// <summary>A show through the shared displayer, owned by the ad that sends it.</summary>
        public static Task<AdResult> Show(IAsyncHelper<AdResult> displayer, object owner, Action send) =>
            displayer is AdDisplayer shared ? shared.Process(owner, send, _ => { }) : displayer.Process(send, _ => { });

        /// <summary>Ends the pending show if it is the owner's; a report for a show it did not start is dropped.</summary>
        public static void EndShow(IAsyncHelper<AdResult> displayer, object owner, AdResult result, string what)
        {
            if (displayer is AdDisplayer shared)
            {
                if (shared.IsProcessing && !shared.Resolve(owner, result))
                    Engine.Log.Warning(what + " reported the end of a show it did not start; ignored");
                return;
            }
            if (displayer.IsProcessing) displayer.Resolve(result);
        }
    }
}
