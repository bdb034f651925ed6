/*
 * Starts the SDK and hands out one managed plugin object per plugin interface, each paired with an
 * entry in the native plugin host. InitializePlugins has to run first, since it creates the bridge
 * that plugins and Platform talk through. CreatePlugin then looks the interface up in a table of
 * factories, announces the name to the native host, builds the plugin and caches it. Each plugin
 * receives a destroyer that withdraws the native entry and the cached object, after which the next
 * CreatePlugin builds a new one.
 */
using Platform.Native;
using QV.Internal;

namespace QV
{
    /// <summary>Marker of every plugin: a managed object standing for one native SDK.</summary>
    public interface IPlugin { }

    public interface IAppsFlyer : IPlugin
    {
        void Initialize(string devKey, string iosAppId);
        void StartTracking();
    }

    public interface IAdjust : IPlugin { }

    /// <summary>Starts the SDK at launch and creates its plugins, one per plugin interface.</summary>
    public static partial class PluginManager
    {
        public const string Version = "2.10.3";

        /// <summary>
        /// The destroyer is the plugin's way out: invoking it removes the plugin from the native
        /// host and from the manager's cache.
        /// </summary>
        public delegate IPlugin PluginFactory(IMessageBridge bridge, ILogger logger, Action destroyer);

        sealed record PluginInfo(string Name, PluginFactory Factory, PluginFactory EditorFactory);

        /// <summary>
        /// Keyed by interface type, so registering the same interface again replaces its row. The
        /// table is filled from the static constructor, which runs after the static field
        /// initializers.
        /// </summary>
        static readonly Dictionary<Type, PluginInfo> _pluginInfo = new();
        static IPluginManagerImpl _impl = new PluginManagerImplAndroid();
        static readonly Dictionary<Type, IPlugin> _plugins = new();
        static Logger _logger = new("qvkit");
        static MessageBridge? _bridge;

        static PluginManager() => FillTable();

        static void FillTable()
        {
            // Cleared first, so that Reset also drops rows registered since the start and returns
            // to the built-in ones.
            _pluginInfo.Clear();
            AddAdPlugins();
            Register<IAdjust>("Adjust", (b, l, d) => new Adjust(b, l, d), (_, _, _) => new AdjustImplEditor());
            Register<IAppsFlyer>("AppsFlyer", (b, l, d) => new AppsFlyer(b, l, d), (_, _, _) => new AppsFlyerImplEditor());
        }

        // The ad-network plugins (AdColony, AdMob, FacebookAds, IronSource, UnityAds) add their rows here.
        static partial void AddAdPlugins();

        /// <summary>Adds or replaces the row of a plugin interface.</summary>
        internal static void Register<T>(string name, PluginFactory factory, PluginFactory editorFactory) where T : IPlugin =>
            _pluginInfo[typeof(T)] = new PluginInfo(name, factory, editorFactory);

        public static ILogger Logger => _logger;

        /// <summary>The one bridge, once the SDK has started.</summary>
        public static IMessageBridge? Bridge => _bridge;

        /// <summary>The SDK start: logger, native plugin host, bridge, main-thread record, platform queries.</summary>
        public static void InitializePlugins()
        {
            _logger = new Logger("qvkit");
            // Only the Android link takes an activity, and it gets it before the native host is
            // initialized; another IPluginManagerImpl skips this step.
            if (_impl is PluginManagerImplAndroid android) android.SetActivity(NativePlayer.currentActivity);
            _impl.InitializePlugins(Version);
            _bridge = new MessageBridge();
            Internal.Thread.Initialize();
            // Comes after the bridge is created, because Platform keeps the instance it is given.
            // A later change of _bridge does not reach it without another Initialize.
            Platform.Initialize(_bridge);
        }

        public static T CreatePlugin<T>() where T : class, IPlugin
        {
            // Repeated calls return the same object until its destroyer runs, and do not announce
            // the plugin to the native host again.
            if (_plugins.TryGetValue(typeof(T), out var existing)) return (T)existing;
            if (!_pluginInfo.TryGetValue(typeof(T), out var info))
                throw new KeyNotFoundException("No plugin is known for " + typeof(T).Name);
            // Checked before AddPlugin, so a call made too early throws without leaving an entry
            // in the native host.
            var bridge = _bridge ?? throw new InvalidOperationException("PluginManager.InitializePlugins was not called");
            _impl.AddPlugin(info.Name);
            // Declared ahead of Destroyer so that the local function captures the variable. It is
            // null while the factory runs and holds the finished plugin afterwards.
            IPlugin? plugin = null;
            void Destroyer()
            {
                _impl.RemovePlugin(info.Name);
                // The cache entry goes only if it still holds this very plugin. If A was destroyed
                // and B created in its place, running A's destroyer again leaves B cached.
                if (_plugins.TryGetValue(typeof(T), out var current) && ReferenceEquals(current, plugin))
                    _plugins.Remove(typeof(T));
            }
            plugin = info.Factory(bridge, _logger, Destroyer);
            _plugins[typeof(T)] = plugin;
            return (T)plugin;
        }

        /// <summary>Forgets every plugin and the bridge (tests start clean).</summary>
        internal static void Reset()
        {
            // The cached plugins are only forgotten: their destroyers are not run, so the native
            // host gets no RemovePlugin call.
            _plugins.Clear();
            _bridge = null;
            _impl = new PluginManagerImplAndroid();
            FillTable();
        }

        /// <summary>Runs the start with another native link and bridge (tests script the native side).</summary>
        internal static void InitializeForTests(IPluginManagerImpl impl, MessageBridge bridge, IDispatcher dispatcher)
        {
            // The native start is skipped: neither InitializePlugins nor SetActivity is called on
            // the given link, which sees only the later AddPlugin and RemovePlugin calls.
            _impl = impl;
            _bridge = bridge;
            Internal.Thread.Initialize(dispatcher);
            Platform.Initialize(bridge);
        }
    }
}

namespace QV.Internal
{
    public interface IPluginManagerImpl
    {
        void InitializePlugins(string version);
        void AddPlugin(string name);
        void RemovePlugin(string name);
    }

    /// <summary>The link to the native plugin host.</summary>
    public sealed class PluginManagerImplAndroid : IPluginManagerImpl
    {
        public void InitializePlugins(string version) => NativePluginManager.initializePlugins(version);

        public void AddPlugin(string name) => NativePluginManager.addPlugin(name);

        public void RemovePlugin(string name) => NativePluginManager.removePlugin(name);

        public void SetActivity(object? activity) => NativePluginManager.setActivity(activity);
    }

    /// <summary>A plugin as the manager makes it: its bridge, the logger and the destroyer that removes it.</summary>
    public abstract class BridgePlugin
    {
        protected readonly IMessageBridge _bridge;
        protected readonly ILogger _logger;
        protected readonly Action _destroyer;

        /// <summary>With a class name, writes the debug line "{name}: constructor".</summary>
        protected BridgePlugin(IMessageBridge bridge, ILogger logger, Action destroyer, string? className)
        {
            _bridge = bridge;
            _logger = logger;
            _destroyer = destroyer;
            // A null class name suppresses the line. With the manager's logger, "Adjust" appears
            // on the console as "qvkit: Adjust: constructor".
            if (className != null) _logger.Debug(className + ": constructor");
        }

        internal Action Destroyer => _destroyer;
    }

    public sealed class AppsFlyer : BridgePlugin, IAppsFlyer
    {
        public AppsFlyer(IMessageBridge bridge, ILogger logger, Action destroyer) : base(bridge, logger, destroyer, "AppsFlyer") { }

        public void Initialize(string devKey, string iosAppId)
        {
            // Sent as {"devKey":"...","iosAppId":"..."}: the field names of InitializeRequest are
            // the keys, so they have to match what the native side reads.
            var request = new InitializeRequest { devKey = devKey, iosAppId = iosAppId };
            _bridge.Call("AppsFlyerBridgeInitialize", JsonRecord.Serialize(request));
        }

        /// <summary>
        /// There is nothing to pass on, so the message is empty, and the reply is ignored.
        /// </summary>
        public void StartTracking() => _bridge.Call("AppsFlyerBridgeStartTracking", "");

        public sealed class InitializeRequest
        {
            public string devKey = "";
            public string iosAppId = "";
        }
    }

    /// <summary>
    /// Sends no messages itself; it holds the native plugin entry and exposes the bridge inside the
    /// assembly.
    /// </summary>
    public sealed class Adjust : BridgePlugin, IAdjust
    {
        public Adjust(IMessageBridge bridge, ILogger logger, Action destroyer) : base(bridge, logger, destroyer, "Adjust") { }

        internal IMessageBridge Bridge => _bridge;
    }

    /// <summary>
    /// Accepts the same calls as AppsFlyer but does nothing, so it needs neither bridge nor logger.
    /// </summary>
    public sealed class AppsFlyerImplEditor : IAppsFlyer
    {
        public void Initialize(string devKey, string iosAppId) { }

        public void StartTracking() { }
    }

    public sealed class AdjustImplEditor : IAdjust { }
}
