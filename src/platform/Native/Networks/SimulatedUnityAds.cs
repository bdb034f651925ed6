/*
 * Plays the native side of the Unity Ads plugin, where ads are known by placement name instead of
 * being created as units. LoadRewardedAd puts a placement into the loaded set after a delay,
 * HasRewardedAd looks it up there, and ShowRewardedAd takes it out once the overlay has accepted
 * it. A load answers its caller through the callback tag and, on success, also emits an event; a
 * show reports only through events. Banners alone go through the unit list of the base class.
 */
using System.Text.Json;

namespace Platform.Native.Networks;

/// <summary>
/// The Unity Ads SDK: placements loaded on request (the outcome as the request's reply, and a loaded event),
/// shown as videos whose close says whether the reward was earned; banners driven by per-ad messages.
/// </summary>
public sealed class SimulatedUnityAds : SimulatedAdNetwork
{
    const string Bridge = "UnityAdsBridge";
    const string BannerPrefix = "UnityBannerAd";
    readonly object _gate = new();
    /// <summary>
    /// A placement holds at most one ready ad, and keeps it until it is shown or the SDK is
    /// removed.
    /// </summary>
    readonly HashSet<string> _loaded = new();
    readonly HashSet<string> _loading = new();

    public SimulatedUnityAds(NativeHost host) : base(host) { }

    public override string Name => "UnityAds";
    public override string DisplayName => "Unity Ads";

    public string? GameId { get; private set; }

    /// <summary>
    /// Null until an Initialize message carries a JSON boolean; a later readable message without
    /// one sets it back to null.
    /// </summary>
    public bool? TestMode { get; private set; }

    public bool IsLoaded(string placement)
    {
        lock (_gate) return _loaded.Contains(placement);
    }

    protected override bool TryCallPlugin(string tag, string message, out string reply)
    {
        reply = "";
        if (!tag.StartsWith(Bridge, StringComparison.Ordinal)) return false;
        switch (tag[Bridge.Length..])
        {
            case "Initialize":
                // The settings are a JSON object wrapped inside the async request. If either layer
                // fails to parse, both properties keep their values and Start is still called.
                if (NativeHost.TryParseAsyncRequest(message, out _, out var inner) && TryReadObject(inner, out var obj))
                {
                    GameId = StringOf(obj, "gameId");
                    TestMode = obj["testModeEnabled"] is System.Text.Json.Nodes.JsonValue t && t.TryGetValue(out bool b) ? b : null;
                }
                Start(message);
                return true;
            case "CreateBannerAd":
                reply = CreateBanner(message);
                return true;
            case "GetBannerAdSize":
                reply = message == "0" ? SizeReply(320, 50) : "";
                return true;
            case "DestroyAd":
                reply = RemoveUnit(BannerPrefix, message) ? "true" : "false";
                return true;
            case "HasRewardedAd":
                reply = IsLoaded(message) ? "true" : "false";
                return true;
            case "LoadRewardedAd":
                Load(message);
                return true;
            case "ShowRewardedAd":
                Show(message);
                return true;
        }
        Engine.Log.Warning("Simulated Unity Ads: unknown message " + tag);
        return true;
    }

    public override void Removed()
    {
        base.Removed();
        lock (_gate)
        {
            _loaded.Clear();
            _loading.Clear();
        }
    }

    string CreateBanner(string request)
    {
        if (Switches.RefuseCreate) return "false";
        // Size 0 is the one banner size here, matching the reply of GetBannerAdSize.
        if (!TryReadObject(request, out var obj) || StringOf(obj, "adId") is not string id ||
            obj["adSize"] is not System.Text.Json.Nodes.JsonValue v || !v.TryGetValue(out int size) || size != 0)
        {
            Engine.Log.Warning("Simulated Unity Ads: banner request not understood: " + request);
            return "false";
        }
        AddUnit(BannerPrefix, id, null, false, 320, 50);
        return "true";
    }

    void Load(string request)
    {
        // Without a callback tag there is nowhere to send a "false", so the request is only
        // logged.
        if (!NativeHost.TryParseAsyncRequest(request, out var callbackTag, out var placement))
        {
            Engine.Log.Warning("Simulated Unity Ads: load request is not a request: " + request);
            return;
        }
        if (Switches.NeverAnswer) return;
        lock (_gate)
        {
            if (_loaded.Contains(placement))
            {
                // A placement that is already loaded is confirmed without the load delay, and no
                // loaded event is emitted for it.
                After(TimeSpan.Zero, () => Host.Reply(callbackTag, "true"));
                return;
            }
            _loading.Add(placement);
        }
        // Decided at the time of the request; the callback uses this result even if the switches
        // change during the delay.
        var problem = LoadProblem();
        After(Switches.LoadDelay, () =>
        {
            // The set is updated before the reply goes out, so a caller that asks HasRewardedAd on
            // receiving "true" finds the placement ready.
            lock (_gate)
            {
                _loading.Remove(placement);
                if (problem == null) _loaded.Add(placement);
            }
            Host.Reply(callbackTag, problem == null ? "true" : "false");
            // A failed load emits no event; the "false" reply is its only sign.
            if (problem == null) Emit(Bridge + "OnLoaded", placement);
        });
    }

    void Show(string placement)
    {
        if (Switches.NeverAnswer) return;
        bool ready;
        lock (_gate) ready = _loaded.Contains(placement);
        // Offline takes precedence over not ready in the message, and a loaded placement is kept
        // for another try.
        if (Offline || !ready)
        {
            Emit(Bridge + "OnFailedToShow", FailedToShow(placement, Offline ? "No internet connection" : "Placement not ready"));
            return;
        }
        // Clicks are ignored. For a placement "level_end" closed early, the text built here is
        // {"ad_id":"level_end","rewarded":false}.
        var shown = ShowOnOverlay(AdShowKind.Rewarded, () => { }, earned =>
            Emit(Bridge + "OnClosed", Malformed("{\"ad_id\":" + JsonSerializer.Serialize(placement) + ",\"rewarded\":" +
                                                (earned ? "true" : "false") + "}")));
        if (!shown)
        {
            Emit(Bridge + "OnFailedToShow", FailedToShow(placement, "Another ad is showing"));
            return;
        }
        // Reached only after the overlay took the ad, so a refused show leaves the placement
        // loaded.
        lock (_gate) _loaded.Remove(placement);
    }

    /// <summary>
    /// Both values go through the serializer, which adds the quotes and escapes, so a placement
    /// name containing a quote mark still forms valid JSON at this point.
    /// </summary>
    string FailedToShow(string placement, string message) =>
        Malformed("{\"ad_id\":" + JsonSerializer.Serialize(placement) + ",\"message\":" + JsonSerializer.Serialize(message) + "}");
}
