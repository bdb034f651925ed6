/*
 * Reaches the Firebase SDKs by reflection, so this code compiles without a reference to them.
 * FirebaseManager runs one shared dependency check, and callers of Initialize receive the same
 * task. The crash-report and analytics classes look up their methods once in the constructor; if
 * something is missing they log an error and turn later calls into no-ops.
 */
using System.Reflection;
using Engine;

namespace QV
{
    /// <summary>The one shared start-up check of the outside app SDK.</summary>
    public static class FirebaseManager
    {
        /// <summary>
        /// Holds the first check, whatever its outcome: a failed or false result is returned to
        /// later callers too, until Reset.
        /// </summary>
        static Task<bool>? _initializer;

        /// <summary>Where the app SDK is looked up by name.</summary>
        internal static string AppTypeName { get; set; } = Internal.FirebaseTypes.App;

        public static Task<bool> Initialize()
        {
            if (_initializer != null) return _initializer;
            _initializer = InitializeImpl();
            // One report of a failed check; the services that wait on it only see false.
            _initializer.Forget();
            return _initializer;
        }

        /// <summary>
        /// Being async, it puts its exceptions into the returned task, so Initialize itself does
        /// not throw when the SDK is missing.
        /// </summary>
        static async Task<bool> InitializeImpl()
        {
            Log.Info("FirebaseManager: InitializeImpl");
            var app = Type.GetType(AppTypeName) ?? throw new ArgumentException("Cannot find Firebase.FirebaseApp");
            var check = app.GetMethod("CheckAndFixDependenciesAsync", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)
                        ?? throw new ArgumentException("Cannot find Firebase.FirebaseApp");
            // The result type is unknown at compile time, so the task is awaited as a plain Task
            // and its Result is then read by reflection.
            var task = (Task)check.Invoke(null, null)!;
            // The code after this await may run on a different thread from the caller's.
            await task.ConfigureAwait(false);
            var status = task.GetType().GetProperty("Result")!.GetValue(task);
            Log.Info("FirebaseManager: CheckAndFixDependenciesAsync result = " + status);
            // The status is compared by its text because its type cannot be named here. Any other
            // text, or null, ends in false.
            if (status?.ToString() == "Available")
            {
                // The value is discarded; the property is read just to run its getter.
                _ = app.GetProperty("DefaultInstance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
                return true;
            }
            Log.Error("Could not resolve all Firebase dependencies");
            return false;
        }

        /// <summary>
        /// Restores the type name as well, so that a name replaced for one run does not carry over
        /// to the next.
        /// </summary>
        internal static void Reset()
        {
            _initializer = null;
            AppTypeName = Internal.FirebaseTypes.App;
        }
    }
}

namespace QV.Internal
{
    /// <summary>Run-time names of the outside Firebase SDKs' types.</summary>
    public static class FirebaseTypes
    {
        /// <summary>
        /// Each name has the form "type, assembly", which Type.GetType needs to find a type outside
        /// the calling assembly.
        /// </summary>
        public const string App = "Platform.Firebase.FirebaseApp, Platform";
        public const string Crashlytics = "Platform.Firebase.Crashlytics, Platform";
        public const string Analytics = "Platform.Firebase.FirebaseAnalytics, Platform";
        public const string Parameter = "Platform.Firebase.Parameter, Platform";
        public const string RemoteConfig = "Platform.Firebase.FirebaseRemoteConfig, Platform";
    }

    public interface IFirebaseCrashlyticsImpl
    {
        void Log(string message);
    }

    /// <summary>Binds the crash-report SDK's Log by name.</summary>
    public sealed class FirebaseCrashlyticsImpl : IFirebaseCrashlyticsImpl
    {
        /// <summary>
        /// Null when the SDK was not found, which makes Log do nothing.
        /// </summary>
        readonly Action<string>? _log;

        public FirebaseCrashlyticsImpl(string typeName = FirebaseTypes.Crashlytics)
        {
            var method = Type.GetType(typeName)?.GetMethod("Log", BindingFlags.Public | BindingFlags.Static, [typeof(string)]);
            if (method == null)
            {
                // Written with its namespace because plain Log would mean this class's own method.
                Engine.Log.Error("Cannot find the crash-report SDK (" + typeName + "); breadcrumbs are dropped");
                return;
            }
            // A delegate is made once, so each message is a direct call without the cost of a
            // reflective Invoke.
            _log = method.CreateDelegate<Action<string>>();
        }

        public void Log(string message) => _log?.Invoke(message);
    }

    public interface IFirebaseAnalyticsImpl
    {
        void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters);
    }

    /// <summary>Binds the analytics SDK's event call and its three parameter constructors by name.</summary>
    public sealed class FirebaseAnalyticsImpl : IFirebaseAnalyticsImpl
    {
        /// <summary>
        /// Applies to event names and parameter keys; MaxValueLength applies to string values.
        /// Longer text is cut, not rejected, so two keys that share their first 40 characters end
        /// up the same.
        /// </summary>
        public const int MaxNameLength = 40;
        public const int MaxValueLength = 100;

        /// <summary>
        /// When this is not null, the parameter type and all three constructors are not null
        /// either. LogEvent and MakeParameter rely on that.
        /// </summary>
        readonly MethodInfo? _logEvent;
        readonly Type? _parameterType;
        readonly ConstructorInfo? _stringParameter;
        readonly ConstructorInfo? _longParameter;
        readonly ConstructorInfo? _doubleParameter;

        public FirebaseAnalyticsImpl(string analyticsTypeName = FirebaseTypes.Analytics,
            string parameterTypeName = FirebaseTypes.Parameter)
        {
            _parameterType = Type.GetType(parameterTypeName);
            var analytics = Type.GetType(analyticsTypeName);
            if (_parameterType != null)
            {
                _stringParameter = _parameterType.GetConstructor([typeof(string), typeof(string)]);
                _longParameter = _parameterType.GetConstructor([typeof(string), typeof(long)]);
                _doubleParameter = _parameterType.GetConstructor([typeof(string), typeof(double)]);
                // The event call is looked up by its exact signature, a string and an array of the
                // parameter type, which is why that type must be found first.
                _logEvent = analytics?.GetMethod("LogEvent", BindingFlags.Public | BindingFlags.Static,
                    [typeof(string), _parameterType.MakeArrayType()]);
            }
            if (_logEvent == null || _stringParameter == null || _longParameter == null || _doubleParameter == null)
            {
                Engine.Log.Error("Cannot find the analytics SDK (" + analyticsTypeName + "); events are dropped");
                // A partial binding counts as none: clearing this one field is enough to switch
                // LogEvent off.
                _logEvent = null;
            }
        }

        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
        {
            if (_logEvent == null) return;
            // The array must have the SDK's own element type; reflection would not accept an
            // object array for that argument.
            var list = Array.CreateInstance(_parameterType!, parameters.Count);
            for (var i = 0; i < parameters.Count; i++)
                list.SetValue(MakeParameter(Cut(parameters[i].Key, MaxNameLength), parameters[i].Value), i);
            _logEvent.Invoke(null, [Cut(name, MaxNameLength), list]);
        }

        object? MakeParameter(string name, object? value)
        {
            // Exact types only: bytes, shorts, decimals and enumerations have no parameter form.
            if (value == null) return null;
            var type = value.GetType();
            if (type == typeof(bool)) return _longParameter!.Invoke([name, (bool)value ? 1L : 0L]);
            // A boxed int must be unboxed as int before it is widened; a direct cast to long would
            // throw. The float case below works the same way.
            if (type == typeof(int)) return _longParameter!.Invoke([name, (long)(int)value]);
            if (type == typeof(long)) return _longParameter!.Invoke([name, (long)value]);
            if (type == typeof(float)) return _doubleParameter!.Invoke([name, (double)(float)value]);
            if (type == typeof(double)) return _doubleParameter!.Invoke([name, (double)value]);
            if (type == typeof(string)) return _stringParameter!.Invoke([name, Cut((string)value, MaxValueLength)]);
            return null;
        }

        /// <summary>
        /// Counts UTF-16 units: a text of 41 with length 40 loses its last one, and a text of
        /// exactly 40 is returned unchanged.
        /// </summary>
        public static string Cut(string text, int length) => text.Length > length ? text[..length] : text;
    }
}
