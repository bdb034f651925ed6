/*
 * Defines analytics events and two services that log them. An event gives a name and a parameter
 * map; DynamicAnalyticsEvent builds that map by reflection over its marked members through
 * AnalyticsUtils.ParseParameter. FirebaseAnalyticsManager defers events until the SDK is ready and
 * then passes them to its implementation, while NullAnalyticsManager writes them as text lines to
 * a log service. Both read the parameters at the moment an event is written.
 */
using System.Reflection;
using QV.Internal;

namespace QV
{
    public interface IAnalyticsEvent
    {
        string EventName { get; }
        IDictionary<string, object?> Parameters { get; }
    }

    [Service("QVIAnalyticsManager")]
    public interface IAnalyticsManager : IService
    {
        void LogEvent(IAnalyticsEvent analyticsEvent);
    }

    /// <summary>Marks a public field or property of an event as a parameter.</summary>
    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
    public sealed class AnalyticsParameterAttribute : Attribute
    {
        /// <summary>
        /// When null, ParseParameter uses the member's own name as the key.
        /// </summary>
        public string? Name { get; set; }

        public AnalyticsParameterAttribute() { }

        public AnalyticsParameterAttribute(string name) => Name = name;
    }

    /// <summary>An event whose parameters are its marked members, read at each access.</summary>
    public abstract class DynamicAnalyticsEvent : IAnalyticsEvent
    {
        public abstract string EventName { get; }

        /// <summary>
        /// Each access runs the reflection again and returns a new dictionary, so keep the result
        /// if you need several reads to agree.
        /// </summary>
        public IDictionary<string, object?> Parameters => AnalyticsUtils.ParseParameter(this);
    }

    public static class AnalyticsUtils
    {
        public static string MakeLibraryEvent(string name) => "qv_" + name;

        /// <summary>
        /// A format without a case gives the text "null", not a null reference, so the value can be
        /// sent as an ordinary string.
        /// </summary>
        public static string ParseAdFormat(AdFormat format) => format switch
        {
            AdFormat.AppOpen => "app_open",
            AdFormat.Interstitial => "interstitial",
            AdFormat.RewardedInterstitial => "rewarded_interstitial",
            AdFormat.Rewarded => "rewarded",
            _ => "null",
        };

        public static string ParseAdResult(AdResult result) => result switch
        {
            AdResult.Failed => "failed",
            AdResult.Canceled => "canceled",
            AdResult.Completed => "completed",
            AdResult.NotInitialized => "not_initialized",
            AdResult.NotConfigured => "not_configured",
            AdResult.Capped => "capped",
            AdResult.NoInternet => "no_internet",
            AdResult.NotLoaded => "not_loaded",
            _ => "null",
        };

        /// <summary>
        /// Maps public instance fields and properties that carry the attribute. For example, a
        /// field level = 3 marked with the name "lvl" gives "lvl" -&gt; 3; unmarked members are
        /// skipped.
        /// </summary>
        public static IDictionary<string, object?> ParseParameter(object analyticsEvent)
        {
            var result = new Dictionary<string, object?>();
            var type = analyticsEvent.GetType();
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            // Fields come before properties, and a repeated key overwrites the earlier value, so a
            // property wins over a field with the same parameter name.
            foreach (var member in type.GetFields(flags).Cast<MemberInfo>().Concat(type.GetProperties(flags)))
            {
                var attribute = member.GetCustomAttribute<AnalyticsParameterAttribute>();
                if (attribute == null) continue;
                // A marked indexer or write-only property keeps its key with a null value, since
                // it cannot be read without arguments or a getter.
                var value = member switch
                {
                    FieldInfo f => f.GetValue(analyticsEvent),
                    PropertyInfo p when p.GetIndexParameters().Length == 0 && p.CanRead => p.GetValue(analyticsEvent),
                    _ => null,
                };
                result[attribute.Name ?? member.Name] = value;
            }
            return result;
        }
    }

    /// <summary>The analytics-backed service; events before the SDK is ready wait in order.</summary>
    public sealed class FirebaseAnalyticsManager : FirebaseService, IAnalyticsManager
    {
        readonly IFirebaseAnalyticsImpl _impl;

        public FirebaseAnalyticsManager() : this(new FirebaseAnalyticsImpl()) { }

        public FirebaseAnalyticsManager(IFirebaseAnalyticsImpl impl) => _impl = impl;

        public void LogEvent(IAnalyticsEvent analyticsEvent)
        {
            // When the call is deferred, the same method runs again later. The event object itself
            // is held, so its name and parameters are read at that later run, not now.
            if (Defer(() => LogEvent(analyticsEvent))) return;
            try
            {
                // Inside the try because the event's own getters run here; an exception from them
                // is logged and does not reach the caller.
                _impl.LogEvent(analyticsEvent.EventName, analyticsEvent.Parameters.ToList());
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
            }
        }
    }

    /// <summary>Writes events as text lines through a log service once initialised; drops them before.</summary>
    public sealed class NullAnalyticsManager : IAnalyticsManager
    {
        readonly ILogManager _logManager;
        Task<bool>? _initializer;
        bool _initialized;

        public NullAnalyticsManager(ILogManager logManager) => _logManager = logManager;

        /// <summary>
        /// Repeated calls share one task, so the log service is initialised once from here.
        /// </summary>
        public Task<bool> Initialize() => _initializer ??= InitializeImpl();

        async Task<bool> InitializeImpl()
        {
            // Waits for the log service or the delay, whichever ends first, and reports true
            // either way. A slow service thus does not hold up start-up; Ready goes on and opens
            // logging when it finishes.
            await Task.WhenAny(SdkTime.Delay(1000), Ready());
            return true;
        }

        async Task<bool> Ready()
        {
            await _logManager.Initialize();
            _initialized = true;
            return true;
        }

        public void LogEvent(IAnalyticsEvent analyticsEvent)
        {
            if (!_initialized) return;
            // Builds, for example, "[level_up] [level=3] [mode=]", where mode is null and prints
            // as nothing.
            var text = "[" + analyticsEvent.EventName + "]";
            foreach (var (name, value) in analyticsEvent.Parameters)
                text += " " + string.Format("[{0}={1}]", name, value?.ToString() ?? "");
            _logManager.Log(text, "LogEvent", SourcePath(), 83);
        }

        /// <summary>
        /// The compiler fills path with the path of the source file that makes the call, which is
        /// this one, so pass no argument.
        /// </summary>
        static string SourcePath([System.Runtime.CompilerServices.CallerFilePath] string path = "") => path;

        public void Destroy() { }
    }
}
