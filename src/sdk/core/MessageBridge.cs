/*
 * Carries string messages between managed code and the native layer, each addressed by a tag.
 * Outgoing calls go through an IMessageBridgeImpl; incoming ones reach Callback, are moved to the
 * library thread, and end in CallCpp, which looks the tag up in the handler table. CallAsync
 * builds request and reply on top of this by registering a one-time handler under a fresh tag and
 * sending that tag with the message. MessageHelper composes the per-ad tags, and JsonRecord writes
 * and reads the payloads.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Platform.Native;

namespace QV
{
    /// <summary>Messages to and from the native layer by tag.</summary>
    public interface IMessageBridge
    {
        void RegisterHandler(Action<string> handler, string tag);
        string Call(string tag, string message);
        Task<string> CallAsync(string tag, string message);
    }

    public sealed class MessageBridge : IMessageBridge
    {
        /// <summary>
        /// Shared by the async calls of this bridge whatever their tag, and only ever raised, so a
        /// callback tag is not handed out again while an old reply is outstanding.
        /// </summary>
        int _callbackCounter;
        readonly Dictionary<string, Action<string>> _handlers = new();
        readonly Internal.IMessageBridgeImpl _impl;

        /// <summary>Opens the native message-bridge class; this bridge becomes the receiver of native messages.</summary>
        public MessageBridge() : this(callCpp => new Internal.MessageBridgeImplAndroid(callCpp)) { }

        /// <summary>Over another native link (tests script the native side this way).</summary>
        public MessageBridge(Func<Action<string, string>, Internal.IMessageBridgeImpl> implFactory)
        {
            // CallCpp is handed out while the constructor still runs; the handler table already
            // exists by then, because field initializers run first.
            _impl = implFactory(CallCpp);
        }

        public void RegisterHandler(Action<string> handler, string tag)
        {
            // A tag has one handler at most: a second registration throws and leaves the first in
            // place.
            if (!_handlers.TryAdd(tag, handler))
                throw new ArgumentException("Failed to register handler: " + tag);
        }

        public void DeregisterHandler(string tag)
        {
            if (!_handlers.Remove(tag))
                throw new ArgumentException("Failed to deregister handler: " + tag);
        }

        public string Call(string tag, string message) => _impl.Call(tag, message);

        public Task<string> CallAsync(string tag, string message)
        {
            // The first call for "Platform_testConnection" on a new bridge waits under
            // "Platform_testConnection0"; the next async call, for any tag, takes the suffix 1.
            var callbackTag = tag + _callbackCounter;
            _callbackCounter++;
            var result = new TaskCompletionSource<string>();
            // Registered before the request goes out, so that a reply sent during the native call
            // already finds its handler.
            RegisterHandler(reply =>
            {
                // The tag is removed before the result is set, since SetResult may run the
                // awaiting code at once. A second reply to the same tag would make CallCpp throw.
                DeregisterHandler(callbackTag);
                result.SetResult(reply);
            }, callbackTag);
            var request = new CallAsyncRequest { callback_tag = callbackTag, message = message };
            // The direct return value is dropped; the task completes only through the callback
            // tag. There is no time limit here, so a caller that needs one adds it, as
            // TestConnection does.
            Call(tag, Internal.JsonRecord.Serialize(request));
            return result.Task;
        }

        /// <summary>Hands one native message to its handler (main thread).</summary>
        public void CallCpp(string tag, string message)
        {
            if (!_handlers.TryGetValue(tag, out var handler))
                throw new ArgumentException("Failed to call handler: " + tag);
            handler(message);
        }

        public sealed class CallAsyncRequest
        {
            /// <summary>
            /// The field names are the JSON keys sent to the native side, so renaming one changes
            /// the message format.
            /// </summary>
            public string callback_tag = "";
            public string message = "";
        }
    }

    /// <summary>Builds the per-ad tags: prefix + "_" + verb + "_" + ad id.</summary>
    public sealed class MessageHelper
    {
        readonly string _prefix;
        readonly string _adId;

        public MessageHelper(string prefix, string adId)
        {
            _prefix = prefix;
            _adId = adId;
        }

        /// <summary>
        /// Prefix "Banner", verb "onLoaded" and ad id "7" give "Banner_onLoaded_7".
        /// </summary>
        string Tag(string verb) => _prefix + "_" + verb + "_" + _adId;

        public string IsLoaded => Tag("isLoaded");
        public string Load => Tag("load");
        public string OnLoaded => Tag("onLoaded");
        public string OnFailedToLoad => Tag("onFailedToLoad");
        public string Show => Tag("show");
        public string OnFailedToShow => Tag("onFailedToShow");
        public string OnClicked => Tag("onClicked");
        public string OnClosed => Tag("onClosed");
        public string SetPosition => Tag("setPosition");
        public string SetSize => Tag("setSize");
        public string SetVisible => Tag("setVisible");
    }
}

namespace QV.Internal
{
    public interface IMessageBridgeImpl
    {
        string Call(string tag, string message);
    }

    /// <summary>The link to the native message-bridge class.</summary>
    public sealed class MessageBridgeImplAndroid : IMessageBridgeImpl
    {
        public MessageBridgeImplAndroid(Action<string, string> callCpp)
        {
            // Set before the native side is initialized, so a message arriving straight away has a
            // receiver. The field is static, so a later bridge replaces the earlier one for all
            // callbacks.
            Callback._callCppCallback = callCpp;
            NativeMessageBridge.initialize(new Callback());
        }

        public string Call(string tag, string message) => NativeMessageBridge.call(tag, message);

        /// <summary>Native messages arrive here on any thread and are moved to the main thread.</summary>
        public sealed class Callback : IMessageBridgeCallback
        {
            internal static volatile Action<string, string>? _callCppCallback;

            public void callCpp(string tag, string message)
            {
                Thread.RunOnLibraryThread(() => _callCppCallback?.Invoke(tag, message));
            }
        }
    }

    /// <summary>The plain-record JSON of the bridge payloads: field names as keys, declaration order, compact.</summary>
    public static class JsonRecord
    {
        /// <summary>
        /// IncludeFields is essential: the payload records hold public fields, which the serializer
        /// skips by default, giving "{}". The named literals let NaN and the infinities be written
        /// as strings instead of throwing.
        /// </summary>
        public static readonly JsonSerializerOptions Options = new()
        {
            IncludeFields = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };

        public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

        /// <summary>
        /// The JSON text "null" gives a fresh T; empty or malformed text throws JsonException,
        /// which the caller has to handle.
        /// </summary>
        public static T Deserialize<T>(string text) where T : new() => JsonSerializer.Deserialize<T>(text, Options) ?? new T();
    }
}
