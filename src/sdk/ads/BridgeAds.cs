/*
 * Drives network banner and full-screen ads by exchanging string messages with the native side,
 * and turns its reports into finished tasks and observer events. An ad registers its handlers on
 * the bridge when built; Load or Show then starts work whose task a later report completes. Each
 * ad has its own load helper, while full-screen shows go through a displayer handed in from
 * outside, with the ad itself as owner. Banners work out each new geometry from the corner, anchor
 * and size they remember. Load and click reports of both kinds of ad end in the same static event
 * methods.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace QV.Internal
{
    /// <summary>The one displayer every network's full-screen ads show through: one show in flight at a time.
    /// A show is ended only by the ad that started it, or by the show time-out when the native side never
    /// reports back.</summary>
    public sealed class AdDisplayer : IAsyncHelper<AdResult>
    {
        readonly AsyncHelper<AdResult> _helper = new();
        /// <summary>
        /// Null between shows, but also during a show started without an owner, so null alone does
        /// not mean that nothing is pending.
        /// </summary>
        object? _owner;
        /// <summary>
        /// Number of the latest show begun here; each time-out keeps its own copy to tell whether
        /// the pending show is still the one it was started for.
        /// </summary>
        int _serial;

        /// <summary>How long a show may go unanswered before it counts as failed.</summary>
        public TimeSpan ShowTimeout { get; set; } = TimeSpan.FromSeconds(120);

        public bool IsProcessing => _helper.IsProcessing;

        /// <summary>The ad whose show is pending, if any.</summary>
        public object? Owner => _owner;

        /// <summary>
        /// A show started this way has no owner, so the owner-checking Resolve accepts a report
        /// from any ad for it.
        /// </summary>
        public Task<AdResult> Process(Action processor, Action<AdResult> finalizer) => Process(null, processor, finalizer);

        public Task<AdResult> Process(object? owner, Action processor, Action<AdResult> finalizer)
        {
            // With a show pending, the call goes straight to the helper: the owner, serial and
            // time-out of the running show stay as they are, and the new caller does not become
            // the owner.
            if (_helper.IsProcessing) return _helper.Process(processor, finalizer);
            var serial = ++_serial;
            return _helper.Process(() =>
            {
                // Owner and time-out are in place before the processor runs, so a report that
                // comes back while the processor is still running is already checked against the
                // right ad.
                _owner = owner;
                WatchTimeout(serial);
                processor();
            }, result =>
            {
                // Cleared before the caller's finalizer, so code running there no longer finds
                // this ad as the owner.
                _owner = null;
                finalizer(result);
            });
        }

        /// <summary>
        /// Ends the pending show with no owner check; code that speaks for one ad needs the
        /// overload that takes the owner.
        /// </summary>
        public void Resolve(AdResult result) => _helper.Resolve(result);

        /// <summary>Ends the pending show if it is the owner's; false (and nothing changes) otherwise.</summary>
        public bool Resolve(object owner, AdResult result)
        {
            // While ad A's show is pending, a report from ad B returns false and A's show goes on.
            // Owners are compared by reference, so two ad objects with the same id are still
            // different owners.
            if (!_helper.IsProcessing || (_owner != null && !ReferenceEquals(_owner, owner))) return false;
            _helper.Resolve(result);
            return true;
        }

        void WatchTimeout(int serial)
        {
            // The default of 120 s gives 120000 ms. The limit is applied before the cast because a
            // longer time than int.MaxValue ms, about 24.8 days, would not fit an int.
            var ms = (int)Math.Min(int.MaxValue, ShowTimeout.TotalMilliseconds);
            Utils.NoAwait(async () =>
            {
                await SdkTime.Delay(ms);
                // The timer is not cancelled when its show ends, so it must check on waking. If
                // show 1 closes after 10 s and show 2 starts at 15 s, the first timer wakes at 120
                // s, finds serial 2 instead of 1 and leaves show 2 alone.
                if (!_helper.IsProcessing || _serial != serial) return;
                Engine.Log.Warning("The native side did not report the end of a full-screen show within " +
                                   ShowTimeout.TotalSeconds + " s; counting it as failed");
                // No owner check is needed, as the matching serial has shown that this is the same
                // show. A close report that comes later, with nothing pending, gets false from the
                // owner-checking Resolve.
                _helper.Resolve(AdResult.Failed);
            });
        }
    }

    /// <summary>A network failure report: {"code": integer, "message": string or null}.</summary>
    static class FailurePayload
    {
        /// <summary>
        /// Both keys must be present, though the message may be null: {"code": 3, "message": null}
        /// gives true, while {"code": 3} gives false with code already set to 3. The out values
        /// therefore count only when the result is true.
        /// </summary>
        public static bool TryParse(string payload, out int code, out string? message)
        {
            code = 0;
            message = null;
            try
            {
                // Valid JSON that is not an object, such as an array, a bare number or null, is
                // refused here; text that is not JSON throws and is caught below.
                if (JsonNode.Parse(payload) is not JsonObject obj) return false;
                // The code is parsed from its JSON text, so 3 passes, while 3.5, 1e2 and numbers
                // beyond the int range are refused instead of being rounded or cut.
                if (!obj.TryGetPropertyValue("code", out var c) || c is not JsonValue cv ||
                    cv.GetValueKind() != JsonValueKind.Number || !int.TryParse(cv.ToJsonString(), out code))
                    return false;
                if (!obj.TryGetPropertyValue("message", out var m)) return false;
                // A JSON null arrives as a null node, which is a valid report without a text; a
                // missing key was already refused by the line above.
                if (m == null) return true;
                if (m is not JsonValue mv || mv.GetValueKind() != JsonValueKind.String) return false;
                message = mv.GetValue<string>();
                return true;
            }
            catch (JsonException)
            {
                return false;
            }
        }
    }

    /// <summary>A banner's geometry and visibility, in native pixels with the origin at the top left.</summary>
    public sealed class BannerAdHelper
    {
        readonly IMessageBridge _bridge;
        readonly MessageHelper _helper;
        bool _visible;
        /// <summary>
        /// A fraction of the size counted from the top-left corner: (0, 0) is that corner and (0.5,
        /// 1) the middle of the bottom edge.
        /// </summary>
        Vector2 _anchor;
        /// <summary>
        /// The top-left corner last sent, with its fractions, not the anchored point that Position
        /// takes. It starts at (0, 0) without a message to the native side.
        /// </summary>
        Vector2 _position;
        Vector2 _size;

        public BannerAdHelper(IMessageBridge bridge, MessageHelper helper, Vector2 size)
        {
            _bridge = bridge;
            _helper = helper;
            _size = size;
        }

        /// <summary>
        /// Asks the native side on each read; no loaded state is kept here.
        /// </summary>
        public bool IsLoaded => Utils.ToBool(_bridge.Call(_helper.IsLoaded, ""));

        public void Load() => _bridge.Call(_helper.Load, "");

        public bool IsVisible
        {
            get => _visible;
            set
            {
                // Sent on each set, even for an unchanged value. The field follows the call, so a
                // call that throws leaves the old value readable.
                _bridge.Call(_helper.SetVisible, Utils.ToString(value));
                _visible = value;
            }
        }

        public void SetPositionTopLeft(Vector2 position)
        {
            // The casts drop the fraction toward zero, so 10.9 is sent as 10. The field keeps
            // 10.9, which stops later anchor and size changes from adding up rounding losses.
            var request = new SetPositionTopLeftRequest { x = (int)position.X, y = (int)position.Y };
            _bridge.Call(_helper.SetPosition, JsonRecord.Serialize(request));
            _position = position;
        }

        public Vector2 Anchor
        {
            set
            {
                // Moves the corner so that the banner's anchored point stays put on screen. With
                // size 320 x 50 and the corner at (100, 200), going from anchor (0, 0) to (0.5, 1)
                // sends (-60, 150), whose bottom middle is again (100, 200). The old anchor is
                // needed here, so it is replaced afterwards.
                SetPositionTopLeft(_position - (value - _anchor) * _size);
                _anchor = value;
            }
        }

        public Vector2 Position
        {
            // Takes the place for the anchored point and uses the current anchor and size; later
            // changes to either keep that point where it is.
            set => SetPositionTopLeft(value - _anchor * _size);
        }

        public Vector2 Size
        {
            get => _size;
            set
            {
                // Grows or shrinks the banner around its anchored point, which needs the old size.
                // From 320 x 50 to 728 x 90 with anchor (0.5, 1), the corner moves left by 204 and
                // up by 40, so the bottom middle does not move.
                SetPositionTopLeft(_position - (value - _size) * _anchor);
                var request = new SetSizeRequest { width = (int)value.X, height = (int)value.Y };
                _bridge.Call(_helper.SetSize, JsonRecord.Serialize(request));
                _size = value;
            }
        }

        public sealed class SetPositionTopLeftRequest
        {
            public int x;
            public int y;
        }

        public sealed class SetSizeRequest
        {
            public int width;
            public int height;
        }
    }

    /// <summary>A network banner driven through its per-ad bridge messages.</summary>
    public sealed class DefaultBannerAd : ObserverManager<AdObserver>, IBannerAd
    {
        readonly string _prefix;
        readonly IMessageBridge _bridge;
        readonly ILogger _logger;
        readonly Action _destroyer;
        readonly string _network;
        readonly string _adId;
        readonly MessageHelper _messageHelper;
        readonly BannerAdHelper _helper;
        readonly AsyncHelper<bool> _loader = new();

        public DefaultBannerAd(string prefix, IMessageBridge bridge, ILogger logger, Action destroyer, string network,
            string adId, (int Width, int Height) size)
        {
            _prefix = prefix;
            _bridge = bridge;
            _logger = logger;
            _destroyer = destroyer;
            _network = network;
            _adId = adId;
            _messageHelper = new MessageHelper(prefix, adId);
            _helper = new BannerAdHelper(bridge, _messageHelper, new Vector2(size.Width, size.Height));
            _logger.Debug("DefaultBannerAd: constructor: prefix = " + prefix + " id = " + adId);
            // Handlers are registered while the ad is being built, so they are in place before a
            // Load can be sent and its answer come back.
            bridge.RegisterHandler(OnLoaded, _messageHelper.OnLoaded);
            bridge.RegisterHandler(OnFailedToLoad, _messageHelper.OnFailedToLoad);
            bridge.RegisterHandler(OnClicked, _messageHelper.OnClicked);
        }

        internal Action Destroyer => _destroyer;

        public bool IsVisible
        {
            set => _helper.IsVisible = value;
        }

        public Vector2 Anchor
        {
            set => _helper.Anchor = value;
        }

        public Vector2 Position
        {
            set => _helper.Position = value;
        }

        public Vector2 Size
        {
            get => _helper.Size;
            set => _helper.Size = value;
        }

        public bool IsLoaded => _helper.IsLoaded;

        /// <summary>
        /// The native call only starts the load; the task gets its result when OnLoaded or
        /// OnFailedToLoad resolves the loader.
        /// </summary>
        public Task<bool> Load()
        {
            _logger.Debug(BridgeAdEvents.State(nameof(DefaultBannerAd), "Load", _prefix, _adId, "loading", _loader.IsProcessing));
            return _loader.Process(_helper.Load, _ => { });
        }

        void OnLoaded(string message) =>
            BridgeAdEvents.Loaded(this, nameof(DefaultBannerAd), _logger, _prefix, _adId, _network, _loader);

        void OnFailedToLoad(string message) =>
            BridgeAdEvents.FailedToLoad(this, nameof(DefaultBannerAd), _logger, _prefix, _adId, _network, _loader, message);

        void OnClicked(string message) => BridgeAdEvents.Clicked(this, nameof(DefaultBannerAd), _logger, _prefix, _adId);
    }

    /// <summary>A network full-screen ad driven through its per-ad bridge messages; shows go through the
    /// shared displayer.</summary>
    public sealed class DefaultFullScreenAd : ObserverManager<AdObserver>, IFullScreenAd
    {
        readonly string _prefix;
        readonly IMessageBridge _bridge;
        readonly ILogger _logger;
        /// <summary>
        /// May be shared with other ads, so its IsProcessing can be true because of another ad's
        /// show; the "displaying" flag in the debug lines has to be read that way.
        /// </summary>
        readonly IAsyncHelper<AdResult> _displayer;
        readonly Action _destroyer;
        /// <summary>
        /// Turns the text of the close report into the show's result, so each network can bring its
        /// own reading of it.
        /// </summary>
        readonly Func<string, AdResult> _resultParser;
        readonly string _network;
        readonly string _adId;
        readonly MessageHelper _messageHelper;
        readonly AsyncHelper<bool> _loader = new();

        public DefaultFullScreenAd(string prefix, IMessageBridge bridge, ILogger logger, IAsyncHelper<AdResult> displayer,
            Action destroyer, Func<string, AdResult> resultParser, string network, string adId)
        {
            _prefix = prefix;
            _bridge = bridge;
            _logger = logger;
            _displayer = displayer;
            _destroyer = destroyer;
            _resultParser = resultParser;
            _network = network;
            _adId = adId;
            _messageHelper = new MessageHelper(prefix, adId);
            _logger.Debug("DefaultFullScreenAd: constructor: prefix = " + prefix + " id = " + adId);
            bridge.RegisterHandler(OnLoaded, _messageHelper.OnLoaded);
            bridge.RegisterHandler(OnFailedToLoad, _messageHelper.OnFailedToLoad);
            bridge.RegisterHandler(OnFailedToShow, _messageHelper.OnFailedToShow);
            bridge.RegisterHandler(OnClicked, _messageHelper.OnClicked);
            bridge.RegisterHandler(OnClosed, _messageHelper.OnClosed);
        }

        internal Action Destroyer => _destroyer;

        public bool IsLoaded => Utils.ToBool(_bridge.Call(_messageHelper.IsLoaded, ""));

        public Task<bool> Load()
        {
            _logger.Debug(BridgeAdEvents.State(nameof(DefaultFullScreenAd), "Load", _prefix, _adId, "loading", _loader.IsProcessing));
            return _loader.Process(() => _bridge.Call(_messageHelper.Load, ""), _ => { });
        }

        public Task<AdResult> Show()
        {
            _logger.Debug(BridgeAdEvents.State(nameof(DefaultFullScreenAd), "Show", _prefix, _adId, "displaying",
                _displayer.IsProcessing));
            // Passes this ad as the owner, the same object EndShow passes later; the two must
            // match for the report to end the show.
            return NetworkPlugin.Show(_displayer, this, () => _bridge.Call(_messageHelper.Show, ""));
        }

        void OnLoaded(string message) =>
            BridgeAdEvents.Loaded(this, nameof(DefaultFullScreenAd), _logger, _prefix, _adId, _network, _loader);

        void OnFailedToLoad(string message) =>
            BridgeAdEvents.FailedToLoad(this, nameof(DefaultFullScreenAd), _logger, _prefix, _adId, _network, _loader, message);

        void OnFailedToShow(string message)
        {
            // A malformed payload is logged whole and still ends the show as failed, so the
            // displayer is not held until the time-out.
            var parsed = FailurePayload.TryParse(message, out _, out var text);
            _logger.Debug(BridgeAdEvents.State(nameof(DefaultFullScreenAd), "OnFailedToShow", _prefix, _adId, "displaying",
                _displayer.IsProcessing) + " message = " + (parsed ? text : message));
            if (!parsed) Engine.Log.Warning(_messageHelper.OnFailedToShow + ": malformed failure payload: " + message);
            EndShow(AdResult.Failed);
        }

        void OnClicked(string message) => BridgeAdEvents.Clicked(this, nameof(DefaultFullScreenAd), _logger, _prefix, _adId);

        void OnClosed(string message)
        {
            var result = _resultParser(message);
            _logger.Debug(BridgeAdEvents.State(nameof(DefaultFullScreenAd), "OnClosed", _prefix, _adId, "displaying",
                _displayer.IsProcessing));
            EndShow(result);
        }

        // A close or failure of another ad than the one on screen must not end that one's show.
        void EndShow(AdResult result) => NetworkPlugin.EndShow(_displayer, this, result, _prefix + " " + _adId);
    }

    /// <summary>What the network ads do on their load and click reports.</summary>
    static class BridgeAdEvents
    {
        /// <summary>A debug line "{class}: {member}: prefix = {prefix} id = {id} {flag} = {value}".</summary>
        public static string State(string className, string member, string prefix, string adId, string flag, bool value) =>
            string.Format("{0}: {1}: prefix = {2} id = {3} {4} = {5}", className, member, prefix, adId, flag, value);

        public static void Loaded(ObserverManager<AdObserver> ad, string className, ILogger logger, string prefix,
            string adId, string network, AsyncHelper<bool> loader)
        {
            // Logged before the load is resolved, so the flag tells whether this report answered a
            // pending load.
            logger.Debug(State(className, "OnLoaded", prefix, adId, "loading", loader.IsProcessing));
            LoadSucceeded(ad, network, loader);
        }

        /// <summary>Ends a pending load as loaded; the loaded event goes out either way.</summary>
        public static void LoadSucceeded(ObserverManager<AdObserver> ad, string network, AsyncHelper<bool> loader)
        {
            if (loader.IsProcessing)
            {
                // The load is ended before observers are told, so their code runs after it. A
                // report with no load pending skips this block and sends only the loaded event.
                loader.Resolve(true);
                ad.LoadResult(new AdLoadResult { Network = network, Result = true });
            }
            ad.Loaded();
        }

        public static void FailedToLoad(ObserverManager<AdObserver> ad, string className, ILogger logger, string prefix,
            string adId, string network, AsyncHelper<bool> loader, string payload)
        {
            var parsed = FailurePayload.TryParse(payload, out var code, out var message);
            logger.Debug(State(className, "OnFailedToLoad", prefix, adId, "loading", loader.IsProcessing) + " message = " +
                         (parsed ? message : payload));
            if (!parsed)
            {
                // Still a failed load: a pending load left open would keep this ad from ever loading again.
                Engine.Log.Warning(prefix + "_onFailedToLoad_" + adId + ": malformed failure payload: " + payload);
                // Overwrites whatever the parser left behind: {"code": 3} lacks a message, so
                // observers get -1 and the whole payload, not 3.
                code = -1;
                message = payload;
            }
            LoadFailed(ad, network, loader, code, message);
        }

        /// <summary>Ends a pending load as failed; nothing happens when no load is pending.</summary>
        public static void LoadFailed(ObserverManager<AdObserver> ad, string network, AsyncHelper<bool> loader, int code,
            string? message)
        {
            // A repeated or late failure report stops here, so one load gives observers at most
            // one failed result.
            if (!loader.IsProcessing) return;
            loader.Resolve(false);
            ad.LoadResult(new AdLoadResult { Network = network, Result = false, ErrorCode = code, ErrorMessage = message });
        }

        public static void Clicked(ObserverManager<AdObserver> ad, string className, ILogger logger, string prefix, string adId)
        {
            logger.Debug(className + ": OnClicked: prefix = " + prefix + " id = " + adId);
            ad.Clicked();
        }
    }
}
