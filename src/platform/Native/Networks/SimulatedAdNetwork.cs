using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Platform.Native.Networks;

/// <summary>How a simulated network misbehaves, for tests; all off by default.</summary>
public sealed class AdNetworkSwitches
{
    /// <summary>Loads fail with "No fill"; nothing becomes available.</summary>
    public bool NoFill { get; set; }

    /// <summary>Requests are taken but never answered: no start reply, no load outcome, no end of a show.</summary>
    public bool NeverAnswer { get; set; }

    /// <summary>Every event is sent twice.</summary>
    public bool DuplicateAnswers { get; set; }

    /// <summary>Failure, close and size payloads are cut short.</summary>
    public bool MalformedPayloads { get; set; }

    /// <summary>No connection: the start answers "false", loads fail with a network error, shows fail.</summary>
    public bool Offline { get; set; }

    /// <summary>Creating an ad unit answers "false".</summary>
    public bool RefuseCreate { get; set; }

    /// <summary>How long the network takes to start.</summary>
    public TimeSpan StartDelay { get; set; } = TimeSpan.FromMilliseconds(200);

    /// <summary>How long a load takes before its outcome is reported.</summary>
    public TimeSpan LoadDelay { get; set; } = TimeSpan.FromMilliseconds(500);

    /// <summary>Seconds a rewarded ad runs before it pays.</summary>
    public float RewardedCountdown { get; set; } = 5f;
}

/// <summary>
/// A simulated ad network's native SDK. Answers come later, on the native thread by default (never inside the
/// call that asked), on the host's clock, shaped by the network's switches. Ads shown go to the overlay.
/// </summary>
public abstract class SimulatedAdNetwork : INativePlugin
{
    protected const int NoFillCode = 3;
    protected const int NetworkErrorCode = 2;
    protected const int NotReadyCode = 4;

    protected readonly NativeHost Host;
    readonly object _gate = new();
    readonly Dictionary<string, (AdUnit Unit, string Verb)> _unitTags = new();
    readonly Dictionary<string, AdUnit> _units = new();
    readonly HashSet<ITimer> _timers = new();

    protected SimulatedAdNetwork(NativeHost host) => Host = host;

    /// <summary>The plugin name the SDK adds it under.</summary>
    public abstract string Name { get; }

    /// <summary>The name shown on its ads.</summary>
    public abstract string DisplayName { get; }

    public AdNetworkSwitches Switches { get; } = new();

    /// <summary>Whether the network has been started successfully.</summary>
    public bool Started { get; protected set; }

    protected bool Offline => Switches.Offline || Host.Offline;

    public bool TryCall(string tag, string message, out string reply)
    {
        (AdUnit Unit, string Verb) target;
        bool isUnitTag;
        lock (_gate) isUnitTag = _unitTags.TryGetValue(tag, out target);
        if (isUnitTag)
        {
            // A unit's state is also changed by the clock's thread when a load ends.
            lock (target.Unit) reply = UnitCall(target.Unit, target.Verb, message);
            return true;
        }
        return TryCallPlugin(tag, message, out reply);
    }

    protected abstract bool TryCallPlugin(string tag, string message, out string reply);

    public virtual void Removed()
    {
        lock (_gate)
        {
            foreach (var unit in _units.Values) AdOverlay.RemoveBanner(unit.Key);
            _units.Clear();
            _unitTags.Clear();
        }
        Started = false;
    }

    // ---- starting ----

    /// <summary>Answers an asynchronous start request: "true" once started, "false" offline.</summary>
    protected void Start(string request)
    {
        if (!NativeHost.TryParseAsyncRequest(request, out var callbackTag, out _))
        {
            Log.Warning("Simulated " + DisplayName + ": start request is not a request: " + request);
            return;
        }
        if (Switches.NeverAnswer) return;
        var ok = !Offline;
        After(Switches.StartDelay, () =>
        {
            if (ok) OnStarted();
            Host.Reply(callbackTag, ok ? "true" : "false");
        });
    }

    protected virtual void OnStarted() => Started = true;

    // ---- messages to the SDK ----

    /// <summary>Sends an event to the SDK after the delay (twice when answers are duplicated).</summary>
    protected void Emit(string tag, string message, TimeSpan? delay = null)
    {
        var wait = delay ?? TimeSpan.Zero;
        Host.Send(tag, message, wait);
        if (Switches.DuplicateAnswers) Host.Send(tag, message, wait);
    }

    /// <summary>Runs an action on the host's clock, after the delay.</summary>
    protected void After(TimeSpan delay, Action action)
    {
        if (delay <= TimeSpan.Zero)
        {
            // The state changes now; what it sends still reaches the SDK later, from the native thread.
            Run(action);
            return;
        }
        // Held until it fires: an unreferenced timer may be collected before it does.
        var holder = new ITimer?[1];
        lock (_timers)
        {
            holder[0] = Host.Clock.CreateTimer(_ =>
            {
                lock (_timers)
                {
                    if (holder[0] is { } t)
                    {
                        _timers.Remove(t);
                        t.Dispose();
                    }
                }
                Run(action);
            }, null, delay, Timeout.InfiniteTimeSpan);
            _timers.Add(holder[0]!);
        }
    }

    static void Run(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }

    protected string Failure(int code, string message)
    {
        var json = "{\"code\":" + code.ToString(CultureInfo.InvariantCulture) + ",\"message\":" + JsonSerializer.Serialize(message) + "}";
        return Malformed(json);
    }

    /// <summary>The payload as sent: cut in half when payloads are malformed.</summary>
    protected string Malformed(string json) => Switches.MalformedPayloads ? json[..(json.Length / 2)] : json;

    /// <summary>Why a load cannot fill now, or null when it can.</summary>
    protected (int Code, string Message)? LoadProblem()
    {
        if (Offline) return (NetworkErrorCode, "Network error");
        if (Switches.NoFill) return (NoFillCode, "No fill");
        return null;
    }

    // ---- full-screen shows ----

    /// <summary>Puts an ad on the overlay; false (nothing shown) when another full-screen ad is up.</summary>
    protected bool ShowOnOverlay(AdShowKind kind, Action clicked, Action<bool> closed)
    {
        var countdown = kind is AdShowKind.Rewarded or AdShowKind.RewardedInterstitial ? Switches.RewardedCountdown : 0f;
        return AdOverlay.Begin(new AdShow(kind, DisplayName, countdown, clicked, closed));
    }

    // ---- ad units driven by per-ad messages (prefix_verb_id) ----

    protected static readonly string[] UnitVerbs = ["isLoaded", "load", "show", "setVisible", "setPosition", "setSize"];

    public sealed class AdUnit
    {
        internal AdUnit(string prefix, string id, AdShowKind? kind, bool rectangle, int width, int height)
        {
            Prefix = prefix;
            Id = id;
            Kind = kind;
            Rectangle = rectangle;
            Width = width;
            Height = height;
        }

        public string Prefix { get; }
        public string Id { get; }

        /// <summary>The full-screen kind; null for a banner.</summary>
        public AdShowKind? Kind { get; }

        public bool Rectangle { get; }
        public bool Loaded { get; internal set; }
        public bool Loading { get; internal set; }
        public bool Visible { get; internal set; }
        public float X { get; internal set; }
        public float Y { get; internal set; }
        public float Width { get; internal set; }
        public float Height { get; internal set; }

        internal string Key => Prefix + "_" + Id;

        public string Tag(string verb) => Prefix + "_" + verb + "_" + Id;
    }

    /// <summary>The unit made under the prefix and id, if any.</summary>
    public AdUnit? Unit(string prefix, string id)
    {
        lock (_gate) return _units.TryGetValue(prefix + "_" + id, out var unit) ? unit : null;
    }

    public IReadOnlyList<AdUnit> Units
    {
        get { lock (_gate) return _units.Values.ToArray(); }
    }

    /// <summary>Makes a unit that serves its per-ad messages; an existing one of the same prefix and id stays.</summary>
    protected AdUnit AddUnit(string prefix, string id, AdShowKind? kind, bool rectangle = false, int width = 0, int height = 0)
    {
        lock (_gate)
        {
            if (_units.TryGetValue(prefix + "_" + id, out var existing)) return existing;
            var unit = new AdUnit(prefix, id, kind, rectangle, width, height);
            _units[unit.Key] = unit;
            foreach (var verb in UnitVerbs) _unitTags[unit.Tag(verb)] = (unit, verb);
            return unit;
        }
    }

    protected bool RemoveUnit(string prefix, string id)
    {
        lock (_gate)
        {
            if (!_units.Remove(prefix + "_" + id, out var unit)) return false;
            foreach (var verb in UnitVerbs) _unitTags.Remove(unit.Tag(verb));
            AdOverlay.RemoveBanner(unit.Key);
            return true;
        }
    }

    string UnitCall(AdUnit unit, string verb, string message)
    {
        switch (verb)
        {
            case "isLoaded":
                return unit.Loaded ? "true" : "false";
            case "load":
                LoadUnit(unit);
                return "";
            case "show":
                ShowUnit(unit);
                return "";
            case "setVisible":
                unit.Visible = message == "true";
                PlaceBanner(unit);
                return "";
            case "setPosition":
                if (ReadPair(message, "x", "y", out var x, out var y))
                {
                    unit.X = x;
                    unit.Y = y;
                    PlaceBanner(unit);
                }
                return "";
            case "setSize":
                if (ReadPair(message, "width", "height", out var w, out var h))
                {
                    unit.Width = w;
                    unit.Height = h;
                    PlaceBanner(unit);
                }
                return "";
        }
        return "";
    }

    void LoadUnit(AdUnit unit)
    {
        if (Switches.NeverAnswer || unit.Loading) return;
        if (unit.Loaded)
        {
            // Already holding an ad: report it again, as the networks do.
            Emit(unit.Tag("onLoaded"), "", Switches.LoadDelay);
            return;
        }
        unit.Loading = true;
        var problem = LoadProblem();
        After(Switches.LoadDelay, () =>
        {
            lock (unit)
            {
                unit.Loading = false;
                if (problem is var (code, text))
                {
                    Emit(unit.Tag("onFailedToLoad"), Failure(code, text));
                    return;
                }
                unit.Loaded = true;
                PlaceBanner(unit);
            }
            Emit(unit.Tag("onLoaded"), "");
        });
    }

    void ShowUnit(AdUnit unit)
    {
        if (unit.Kind is not AdShowKind kind)
        {
            Log.Warning("Simulated " + DisplayName + ": show asked of banner " + unit.Id);
            return;
        }
        if (Switches.NeverAnswer) return;
        if (Offline || !unit.Loaded)
        {
            Emit(unit.Tag("onFailedToShow"), Failure(NotReadyCode, Offline ? "No internet connection" : "The ad is not ready"));
            return;
        }
        var shown = ShowOnOverlay(kind, () => Emit(unit.Tag("onClicked"), ""), rewarded =>
        {
            var payload = kind is AdShowKind.Rewarded or AdShowKind.RewardedInterstitial ? (rewarded ? "true" : "false") : "";
            Emit(unit.Tag("onClosed"), payload);
        });
        if (!shown)
        {
            Emit(unit.Tag("onFailedToShow"), Failure(NotReadyCode, "Another ad is showing"));
            return;
        }
        unit.Loaded = false;
    }

    void PlaceBanner(AdUnit unit)
    {
        if (unit.Kind != null) return;
        if (!unit.Visible || !unit.Loaded)
        {
            AdOverlay.RemoveBanner(unit.Key);
            return;
        }
        AdOverlay.SetBanner(new BannerView(unit.Key, DisplayName, unit.Rectangle, unit.X, unit.Y, unit.Width, unit.Height,
            () => Emit(unit.Tag("onClicked"), "")));
    }

    static bool ReadPair(string json, string a, string b, out float x, out float y)
    {
        x = y = 0;
        try
        {
            if (JsonNode.Parse(json) is JsonObject obj && obj[a] is JsonValue va && obj[b] is JsonValue vb &&
                va.TryGetValue(out int ia) && vb.TryGetValue(out int ib))
            {
                x = ia;
                y = ib;
                return true;
            }
        }
        catch (JsonException)
        {
        }
        Log.Warning("Simulated ad network: expected {\"" + a + "\", \"" + b + "\"} integers, got " + json);
        return false;
    }

    /// <summary>A size reply {"width", "height"}.</summary>
    protected string SizeReply(int width, int height) => Malformed("{\"width\":" + width + ",\"height\":" + height + "}");

    protected static string? StringOf(JsonObject obj, string key) =>
        obj[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    protected static bool TryReadObject(string json, out JsonObject obj)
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
}
