using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Platform.Native;

/// <summary>One recorded step of the SDK's traffic with the native layer.</summary>
public sealed record NativeEvent(string Kind, string Name, string Message);

/// <summary>
/// A native SDK hosted by the simulated layer (the attribution SDK, later the ad networks). It is created
/// when the SDK adds the plugin by name and serves its tags from then on.
/// </summary>
public interface INativePlugin
{
    string Name { get; }

    /// <summary>Answers a synchronous call; false when the tag is not this plugin's.</summary>
    bool TryCall(string tag, string message, out string reply);

    /// <summary>The SDK removed the plugin.</summary>
    void Removed();
}

/// <summary>
/// The simulated native host layer: speaks the bridge protocol (a tag and a string per message, JSON
/// payloads, "true"/"false", one-shot reply tags answered once, later, from a native thread), answers the
/// core tags and hosts native plugins by name. Switches let tests make it offline, slow, silent or broken.
/// </summary>
public sealed class NativeHost : IDisposable
{
    static readonly object CurrentGate = new();
    static NativeHost? current;

    readonly object _gate = new();
    readonly List<NativeEvent> _history = new();
    readonly Dictionary<string, Func<NativeHost, INativePlugin>> _factories = new();
    readonly Dictionary<string, INativePlugin?> _plugins = new();
    readonly HashSet<string> _answeredTags = new();
    readonly HashSet<ITimer> _timers = new();
    readonly BlockingCollection<(string Tag, string Message)> _outbox = new();
    readonly System.Threading.Thread _nativeThread;
    IMessageBridgeCallback? _bridgeCallback;
    IMainThreadCallback? _mainThreadCallback;
    int _inFlight;
    bool _disposed;
    bool _delivering;

    public NativeHost(TimeProvider? clock = null)
    {
        Clock = clock ?? TimeProvider.System;
        RegisterPlugin(AttributionPlugin.PluginName, host => new AttributionPlugin(host));
        AdNetworks = new Networks.AdNetworks(this);
        _nativeThread = new System.Threading.Thread(RunNativeThread) { IsBackground = true, Name = "Native host" };
        _nativeThread.Start();
    }

    /// <summary>The installed host; a default one is made on first use.</summary>
    public static NativeHost Current
    {
        get
        {
            lock (CurrentGate) return current ??= new NativeHost();
        }
    }

    /// <summary>Replaces the installed host (the old one stops delivering) and gives the new one.</summary>
    public static NativeHost Install(NativeHost host)
    {
        NativeHost? old;
        lock (CurrentGate)
        {
            old = current;
            current = host;
        }
        if (old != null && !ReferenceEquals(old, host)) old.Dispose();
        return host;
    }

    // ---- settings and test switches ----

    /// <summary>The clock behind every delayed answer.</summary>
    public TimeProvider Clock { get; }

    /// <summary>The native view's size in pixels, as "Platform_getViewSize" reports it: the window's by default.</summary>
    public Func<(int Width, int Height)> ViewSize { get; set; } = () => (Screen.Width, Screen.Height);

    /// <summary>No host is reachable: connection tests answer "false".</summary>
    public bool Offline { get; set; }

    /// <summary>How long the native side takes before it answers an asynchronous request.</summary>
    public TimeSpan AnswerDelay { get; set; } = TimeSpan.Zero;

    /// <summary>Asynchronous requests are taken but never answered.</summary>
    public bool NeverAnswer { get; set; }

    /// <summary>Answers are garbage: JSON replies are cut short, asynchronous replies are not a boolean.</summary>
    public bool MalformedAnswers { get; set; }

    /// <summary>Deliver on the calling thread at once instead of later from the native thread.</summary>
    public bool AnswerOnCallingThread { get; set; }

    public object Activity { get; } = new NativeActivity();

    // ---- what the SDK did ----

    public IReadOnlyList<NativeEvent> History
    {
        get { lock (_gate) return _history.ToArray(); }
    }

    /// <summary>The synchronous calls, in order, as (tag, message).</summary>
    public IReadOnlyList<(string Tag, string Message)> Calls
    {
        get
        {
            lock (_gate)
                return _history.Where(e => e.Kind == "call").Select(e => (e.Name, e.Message)).ToArray();
        }
    }

    /// <summary>Names of the plugins currently added.</summary>
    public IReadOnlyList<string> Plugins
    {
        get { lock (_gate) return _plugins.Keys.ToArray(); }
    }

    public string? Version { get; private set; }

    /// <summary>The main-thread class's callback; the SDK never hands it work, so it is never called.</summary>
    public IMainThreadCallback? MainThreadCallback
    {
        get { lock (_gate) return _mainThreadCallback; }
    }

    public AttributionState Attribution { get; } = new();

    /// <summary>The simulated ad networks this host serves.</summary>
    public Networks.AdNetworks AdNetworks { get; }

    /// <summary>The native plugin added under the name, if it has a simulation.</summary>
    public INativePlugin? GetPlugin(string name)
    {
        lock (_gate) return _plugins.TryGetValue(name, out var p) ? p : null;
    }

    // ---- seam for native SDKs ----

    /// <summary>Makes a simulated native SDK available under a plugin name.</summary>
    public void RegisterPlugin(string name, Func<NativeHost, INativePlugin> factory)
    {
        lock (_gate) _factories[name] = factory;
    }

    /// <summary>Answers a one-shot reply tag; a tag is answered at most once.</summary>
    public void Reply(string callbackTag, string reply)
    {
        lock (_gate)
        {
            if (NeverAnswer)
            {
                _history.Add(new NativeEvent("withheld", callbackTag, reply));
                return;
            }
            if (!_answeredTags.Add(callbackTag))
            {
                Log.Warning("Native host: reply tag " + callbackTag + " was already answered; dropped");
                return;
            }
        }
        Send(callbackTag, MalformedAnswers ? "maybe" : reply, AnswerDelay);
    }

    /// <summary>Sends a message to the SDK: after the delay (default: the answer delay), from the native
    /// thread unless answers go on the calling thread.</summary>
    public void Send(string tag, string message, TimeSpan? delay = null)
    {
        var wait = delay ?? AnswerDelay;
        if (wait <= TimeSpan.Zero)
        {
            Enqueue(tag, message);
            return;
        }
        ITimer? timer = null;
        lock (_gate)
        {
            timer = Clock.CreateTimer(_ =>
            {
                lock (_gate)
                    if (timer != null) _timers.Remove(timer);
                Enqueue(tag, message);
            }, null, wait, Timeout.InfiniteTimeSpan);
            _timers.Add(timer);
        }
    }

    /// <summary>Blocks until every message handed to the native thread has reached the SDK's callback.
    /// Messages still waiting on the clock do not count.</summary>
    public bool WaitForDeliveries(TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(10));
        lock (_gate)
        {
            while (_inFlight > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
        }
        return true;
    }

    /// <summary>Parses an asynchronous request {"callback_tag", "message"}.</summary>
    public static bool TryParseAsyncRequest(string request, out string callbackTag, out string message)
    {
        callbackTag = "";
        message = "";
        try
        {
            if (JsonNode.Parse(request) is not JsonObject obj) return false;
            if (obj["callback_tag"] is not JsonValue tag || !tag.TryGetValue(out string? t)) return false;
            callbackTag = t;
            message = obj["message"] is JsonValue m && m.TryGetValue(out string? s) ? s : "";
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // ---- the native classes' entry points ----

    internal void InitializeBridge(IMessageBridgeCallback callback)
    {
        lock (_gate)
        {
            _bridgeCallback = callback;
            _history.Add(new NativeEvent("bridge.initialize", "", ""));
        }
    }

    internal void InitializeMainThread(IMainThreadCallback callback)
    {
        lock (_gate)
        {
            _mainThreadCallback = callback;
            _history.Add(new NativeEvent("mainThread.initialize", "", ""));
        }
    }

    internal void SetActivity(object? activity)
    {
        lock (_gate) _history.Add(new NativeEvent("setActivity", activity?.ToString() ?? "", ""));
    }

    internal void InitializePlugins(string version)
    {
        lock (_gate)
        {
            Version = version;
            _history.Add(new NativeEvent("initializePlugins", version, ""));
        }
    }

    internal void AddPlugin(string name)
    {
        Func<NativeHost, INativePlugin>? factory;
        lock (_gate)
        {
            _history.Add(new NativeEvent("addPlugin", name, ""));
            if (_plugins.ContainsKey(name)) return;
            _factories.TryGetValue(name, out factory);
            _plugins[name] = null;
        }
        if (factory == null)
        {
            Log.Info("Native host: plugin " + name + " has no simulation; its tags go unanswered");
            return;
        }
        var plugin = factory(this);
        lock (_gate) _plugins[name] = plugin;
    }

    internal void RemovePlugin(string name)
    {
        INativePlugin? plugin;
        lock (_gate)
        {
            _history.Add(new NativeEvent("removePlugin", name, ""));
            if (!_plugins.Remove(name, out plugin)) return;
        }
        plugin?.Removed();
    }

    internal string Call(string tag, string message)
    {
        INativePlugin?[] plugins;
        lock (_gate)
        {
            _history.Add(new NativeEvent("call", tag, message));
            plugins = _plugins.Values.ToArray();
        }
        switch (tag)
        {
            case "Platform_getViewSize":
                return ViewSizeReply();
            case "Platform_testConnection":
                TestConnection(message);
                return "";
        }
        foreach (var plugin in plugins)
            if (plugin != null && plugin.TryCall(tag, message, out var reply))
                return reply;
        Log.Warning("Native host: nothing serves tag " + tag);
        return "";
    }

    string ViewSizeReply()
    {
        var (width, height) = ViewSize();
        var json = "{\"width\":" + width + ",\"height\":" + height + "}";
        return MalformedAnswers ? json[..(json.Length / 2)] : json;
    }

    void TestConnection(string request)
    {
        if (!TryParseAsyncRequest(request, out var callbackTag, out var inner))
        {
            Log.Warning("Native host: Platform_testConnection request is not a request: " + request);
            return;
        }
        var timeOut = TimeSpan.Zero;
        try
        {
            if (JsonNode.Parse(inner) is JsonObject obj && obj["time_out"] is JsonValue t && t.TryGetValue(out double s))
                timeOut = TimeSpan.FromSeconds(Math.Max(0, s));
        }
        catch (JsonException)
        {
        }
        // The test gives up at its time-out, so a slow network answers "false" then.
        var reachable = !Offline && AnswerDelay <= timeOut;
        lock (_gate)
        {
            if (NeverAnswer)
            {
                _history.Add(new NativeEvent("withheld", callbackTag, ""));
                return;
            }
            _answeredTags.Add(callbackTag);
        }
        var reply = MalformedAnswers ? "maybe" : reachable ? "true" : "false";
        Send(callbackTag, reply, reachable ? AnswerDelay : (AnswerDelay < timeOut ? AnswerDelay : timeOut));
    }

    void Enqueue(string tag, string message)
    {
        if (AnswerOnCallingThread)
        {
            DeliverNow(tag, message);
            return;
        }
        lock (_gate)
        {
            if (_disposed) return;
            _inFlight++;
        }
        try
        {
            _outbox.Add((tag, message));
        }
        catch (InvalidOperationException)
        {
            Settle(delivered: false);
        }
    }

    void RunNativeThread()
    {
        foreach (var (tag, message) in _outbox.GetConsumingEnumerable())
        {
            // A replaced host drops what it still holds: the callback may be the next host's SDK by now.
            lock (_gate)
            {
                if (_disposed)
                {
                    Settle(delivered: false);
                    continue;
                }
                _delivering = true;
            }
            try { DeliverNow(tag, message); }
            finally { Settle(delivered: true); }
        }
    }

    void Settle(bool delivered)
    {
        lock (_gate)
        {
            _inFlight--;
            if (delivered) _delivering = false;
            Monitor.PulseAll(_gate);
        }
    }

    void DeliverNow(string tag, string message)
    {
        IMessageBridgeCallback? callback;
        lock (_gate)
        {
            if (_disposed) return;
            callback = _bridgeCallback;
            _history.Add(new NativeEvent("callCpp", tag, message));
        }
        if (callback == null)
        {
            Log.Warning("Native host: no bridge callback yet; message " + tag + " dropped");
            return;
        }
        try
        {
            callback.callCpp(tag, message);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Stops delivering: queued and timed messages are dropped, and a delivery under way on the
    /// native thread is waited for (10 s at most), so nothing arrives once this returns.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            foreach (var timer in _timers) timer.Dispose();
            _timers.Clear();
            if (System.Threading.Thread.CurrentThread != _nativeThread)
            {
                var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
                while (_delivering)
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero) break;
                    Monitor.Wait(_gate, left);
                }
            }
        }
        _outbox.CompleteAdding();
    }

    sealed class NativeActivity
    {
        public override string ToString() => "SimulatedActivity";
    }
}

/// <summary>What the simulated attribution SDK was told.</summary>
public sealed class AttributionState
{
    public string? DevKey { get; internal set; }
    public string? AppId { get; internal set; }
    public bool Initialized { get; internal set; }
    public bool Tracking { get; internal set; }
}

/// <summary>The attribution SDK: records its start; reports nothing back.</summary>
sealed class AttributionPlugin : INativePlugin
{
    public const string PluginName = "AppsFlyer";
    readonly NativeHost _host;

    public AttributionPlugin(NativeHost host) => _host = host;

    public string Name => PluginName;

    public bool TryCall(string tag, string message, out string reply)
    {
        reply = "";
        switch (tag)
        {
            case "AppsFlyerBridgeInitialize":
                try
                {
                    if (JsonNode.Parse(message) is JsonObject obj)
                    {
                        _host.Attribution.DevKey = (string?)obj["devKey"];
                        _host.Attribution.AppId = (string?)obj["iosAppId"];
                        _host.Attribution.Initialized = true;
                        return true;
                    }
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException)
                {
                }
                Log.Warning("Native host: AppsFlyerBridgeInitialize payload is not the expected JSON: " + message);
                return true;
            case "AppsFlyerBridgeStartTracking":
                _host.Attribution.Tracking = true;
                return true;
        }
        return false;
    }

    public void Removed() { }
}
