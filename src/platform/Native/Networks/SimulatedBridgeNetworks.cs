/*
 * Plays the native side of the ad plugin for two networks whose ads are all units created by
 * message. TryCallPlugin strips the network's prefix from the tag and acts on the verb that is
 * left: start, banner size, create or destroy. Creating registers a unit under a per-ad prefix and
 * an ad id through AddUnit, and DestroyAd takes it out again with RemoveUnit. The two sealed
 * classes hold no logic of their own beyond names, prefixes, the table of full-screen kinds and
 * the banner sizes.
 */
namespace Platform.Native.Networks;

/// <summary>
/// A network whose every ad unit is created by a plugin message and then driven by per-ad messages: the
/// AdMob and Facebook Audience Network SDKs.
/// </summary>
public abstract class BridgeAdNetwork : SimulatedAdNetwork
{
    protected BridgeAdNetwork(NativeHost host) : base(host) { }

    /// <summary>Tag prefix of the plugin messages, e.g. "AdMobBridge".</summary>
    protected abstract string BridgePrefix { get; }

    protected abstract string BannerPrefix { get; }

    /// <summary>The create tag's kind name ("Interstitial") to the per-ad prefix and the kind shown.</summary>
    protected abstract IReadOnlyDictionary<string, (string Prefix, AdShowKind Kind)> FullScreenKinds { get; }

    /// <summary>Pixel size of a banner size number; null when the network has no such size.</summary>
    protected abstract (int Width, int Height)? BannerSize(int size);

    protected abstract bool IsRectangle(int size);

    /// <summary>
    /// Returns false only when the tag lacks this network's prefix. A refused create, a bad request
    /// or an unknown verb still counts as handled, so the outcome must be read from the reply.
    /// </summary>
    protected override bool TryCallPlugin(string tag, string message, out string reply)
    {
        reply = "";
        if (!tag.StartsWith(BridgePrefix, StringComparison.Ordinal)) return false;
        var verb = tag[BridgePrefix.Length..];
        switch (verb)
        {
            case "Initialize":
                Start(message);
                return true;
            case "GetBannerAdSize":
                // The pattern fails on a null size, so text that is not a number and a size the
                // network lacks both give an empty reply. For AdMob, "1" answers with 320 by 100.
                reply = int.TryParse(message, out var n) && BannerSize(n) is var (w, h) ? SizeReply(w, h) : "";
                return true;
            case "CreateBannerAd":
                reply = CreateBanner(message);
                return true;
            case "DestroyAd":
                reply = Destroy(message) ? "true" : "false";
                return true;
        }
        // CreateBannerAd never gets here because the switch takes it first. The middle of the verb
        // is the table key: "CreateRewardedInterstitialAd" yields "RewardedInterstitial".
        if (verb.StartsWith("Create", StringComparison.Ordinal) && verb.EndsWith("Ad", StringComparison.Ordinal) &&
            FullScreenKinds.TryGetValue(verb["Create".Length..^"Ad".Length], out var kind))
        {
            if (Switches.RefuseCreate)
            {
                reply = "false";
                return true;
            }
            // For full-screen ads the whole message is the ad id, whereas a banner request is a
            // JSON object.
            AddUnit(kind.Prefix, message, kind.Kind);
            reply = "true";
            return true;
        }
        Engine.Log.Warning("Simulated " + DisplayName + ": unknown message " + tag);
        return true;
    }

    string CreateBanner(string request)
    {
        if (Switches.RefuseCreate) return "false";
        // The size must be a JSON number that BannerSize knows, so no unit is created with
        // dimensions from outside the table.
        if (!TryReadObject(request, out var obj) || StringOf(obj, "adId") is not string id ||
            obj["adSize"] is not System.Text.Json.Nodes.JsonValue sizeValue || !sizeValue.TryGetValue(out int size) ||
            BannerSize(size) is not var (width, height))
        {
            Engine.Log.Warning("Simulated " + DisplayName + ": banner request not understood: " + request);
            return "false";
        }
        // A null kind marks the unit as a banner rather than a full-screen ad.
        AddUnit(BannerPrefix, id, null, IsRectangle(size), width, height);
        return "true";
    }

    bool Destroy(string id)
    {
        // The message gives an id but no kind, so each prefix is tried. The |= operator does not
        // short-circuit, so an id used under two prefixes is removed from both.
        var removed = RemoveUnit(BannerPrefix, id);
        foreach (var (prefix, _) in FullScreenKinds.Values) removed |= RemoveUnit(prefix, id);
        return removed;
    }
}

public sealed class SimulatedAdMob : BridgeAdNetwork
{
    static readonly Dictionary<string, (string, AdShowKind)> Kinds = new()
    {
        ["AppOpen"] = ("AdMobAppOpenAd", AdShowKind.AppOpen),
        ["Interstitial"] = ("AdMobInterstitialAd", AdShowKind.Interstitial),
        ["RewardedInterstitial"] = ("AdMobRewardedInterstitialAd", AdShowKind.RewardedInterstitial),
        ["Rewarded"] = ("AdMobRewardedAd", AdShowKind.Rewarded),
    };

    public SimulatedAdMob(NativeHost host) : base(host) { }

    public override string Name => "AdMob";
    public override string DisplayName => "AdMob";
    protected override string BridgePrefix => "AdMobBridge";
    protected override string BannerPrefix => "AdMobBannerAd";
    protected override IReadOnlyDictionary<string, (string Prefix, AdShowKind Kind)> FullScreenKinds => Kinds;

    // Normal, Large, Smart (full width), MediumRectangle.
    protected override (int Width, int Height)? BannerSize(int size) => size switch
    {
        0 => (320, 50),
        1 => (320, 100),
        2 => (Host.ViewSize().Width, 50),
        3 => (300, 250),
        _ => null,
    };

    /// <summary>
    /// Must name the same size number as the 300 by 250 entry in BannerSize.
    /// </summary>
    protected override bool IsRectangle(int size) => size == 3;
}

public sealed class SimulatedFacebookAds : BridgeAdNetwork
{
    /// <summary>
    /// A kind missing here, such as AppOpen, makes its create message end in the unknown-message
    /// warning.
    /// </summary>
    static readonly Dictionary<string, (string, AdShowKind)> Kinds = new()
    {
        ["Interstitial"] = ("FacebookInterstitialAd", AdShowKind.Interstitial),
        ["Rewarded"] = ("FacebookRewardedAd", AdShowKind.Rewarded),
    };

    public SimulatedFacebookAds(NativeHost host) : base(host) { }

    public override string Name => "FacebookAds";
    public override string DisplayName => "Facebook Audience Network";
    protected override string BridgePrefix => "FacebookAdsBridge";
    protected override string BannerPrefix => "FacebookBannerAd";
    protected override IReadOnlyDictionary<string, (string Prefix, AdShowKind Kind)> FullScreenKinds => Kinds;

    // Banners span the view: height 50, height 90, the whole view, rectangle of height 250.
    protected override (int Width, int Height)? BannerSize(int size)
    {
        // Read on each call, so the answer follows the current view: at 800 by 600, size 1 gives
        // 800 by 90 and size 2 gives 800 by 600.
        var (w, h) = Host.ViewSize();
        return size switch
        {
            0 => (w, 50),
            1 => (w, 90),
            2 => (w, h),
            3 => (w, 250),
            _ => null,
        };
    }

    protected override bool IsRectangle(int size) => size == 3;
}
