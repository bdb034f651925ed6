/*
 * Serves configuration strings, first from the local defaults and then from the
 * remote-configuration SDK once that is set up. Initialize runs the start-up in the background and
 * waits for it only for a limited window; the start-up activates what an earlier launch fetched,
 * sets the defaults and fetches again. A fetch that ends inside the window is activated at once,
 * while a later one waits for the next launch. The time of the last activated fetch is stored
 * through the data manager. FirebaseRemoteConfigImpl reaches the SDK by reflection and must be
 * initialized before its other members are used.
 */
using System.Reflection;
using QV.Internal;

namespace QV
{
    [Service("QVIRemoteConfigManager")]
    public interface IRemoteConfigManager : IService
    {
        string GetString(string key);
    }

    /// <summary>
    /// Remote-configuration strings by key: activates the last launch's fetch, registers the defaults,
    /// fetches anew, and answers Initialize within 1 s whatever the network does.
    /// </summary>
    public sealed class FirebaseRemoteConfigManager : IRemoteConfigManager
    {
        public const string DataKey = "qv_firebase_remote_config";

        readonly IDataManager _dataManager;
        readonly IDictionary<string, object> _defaults;
        readonly IFirebaseRemoteConfigImpl _impl;
        /// <summary>
        /// Holds the one start-up task, so that repeated Initialize calls share it rather than
        /// fetch again.
        /// </summary>
        Task<bool>? _initializer;
        bool _initialized;
        Data _data = new();
        /// <summary>
        /// Tells InitializeImpl that this launch's fetch has succeeded; a failed fetch leaves it
        /// false.
        /// </summary>
        bool _fetched;

        public FirebaseRemoteConfigManager(IDataManager dataManager, IDictionary<string, object> defaults)
            : this(dataManager, defaults, new FirebaseRemoteConfigImpl()) { }

        public FirebaseRemoteConfigManager(IDataManager dataManager, IReadOnlyDictionary<string, string> defaults)
            : this(dataManager, defaults.ToDictionary(kv => kv.Key, kv => (object)kv.Value)) { }

        public FirebaseRemoteConfigManager(IDataManager dataManager, IDictionary<string, object> defaults,
            IFirebaseRemoteConfigImpl impl)
        {
            _dataManager = dataManager;
            _defaults = defaults;
            _impl = impl;
        }

        public bool IsInitialized => _initialized;

        public string GetString(string key)
        {
            if (_initialized) return _impl.GetString(key);
            // A key without a default reads as empty, as it does from the service once defaults are set.
            return _defaults.TryGetValue(key, out var value) ? value?.ToString() ?? "" : "";
        }

        public Task<bool> Initialize() => _initializer ??= InitializeImpl(1.0f);

        async Task<bool> InitializeImpl(float timeOut)
        {
            // Awaited outside the window: the second starts counting only when the data manager is
            // done. Its result is not looked at here, since InitializeInner asks for it again and
            // stops on false.
            await _dataManager.Initialize();
            var inner = InitializeInner();
            // The inner start-up may go on past the window; its failure is reported, never passed on.
            inner.Forget();
            // WhenAny does not rethrow a failure of the inner task, so Initialize still answers
            // true.
            await Task.WhenAny(inner, SdkTime.Delay(SdkTime.ToMilliseconds(timeOut)));
            // With a fetch done after 0.4 s the new values are activated before Initialize
            // returns. With one done after 3 s this check has already passed, so the values in use
            // do not change in mid-session.
            if (_fetched)
            {
                try { await ActivateConfig(); }
                catch (Exception e) { Engine.Log.Exception(e); }
            }
            return true;
        }

        async Task<bool> InitializeInner()
        {
            // Each early false leaves _initialized unset, so GetString goes on answering from the
            // defaults.
            if (!await _dataManager.Initialize()) return false;
            bool ready;
            try { ready = await FirebaseManager.Initialize(); }
            catch (Exception) { return false; }
            if (!ready) return false;
            _data = LoadData();
            // Has to come before ActivateConfig, whose first read of the SDK throws while there is
            // no instance.
            _impl.Initialize();
            // Runs before the new fetch, so the values fetched by an earlier launch are in use
            // even if this fetch fails or takes long.
            await ActivateConfig();
            await _impl.SetDefaultsAsync(_defaults);
            // Set only once the defaults are registered, because from here on GetString asks the
            // SDK alone. It does not wait for the fetch.
            _initialized = true;
            try
            {
                // A zero cache expiration asks for fresh values even if a recent fetch is still
                // cached.
                await _impl.FetchAsync(TimeSpan.Zero);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or TimeoutException)
            {
                // A failed fetch is expected (no network, a bad source): the defaults and the last activated values stay.
                Engine.Log.Warning(e.Message + "; fetch failed, using the defaults and the values activated before");
                return true;
            }
            _fetched = true;
            return true;
        }

        Data LoadData()
        {
            try
            {
                // A null from the data manager counts as an empty record, so _data is never null.
                return _dataManager.Get(DataKey, new Data()) ?? new Data();
            }
            catch (Exception e)
            {
                // A broken record would stop every later launch from fetching; it is rewritten on the next activation.
                Engine.Log.Warning("The stored " + DataKey + " could not be read (" + e.Message + "); starting from an empty record");
                return new Data();
            }
        }

        async Task ActivateConfig()
        {
            if (!_impl.IsLastFetchSuccessful) return;
            // On false nothing was newly activated, so the stored fetch time stays as it is.
            if (!await _impl.ActivateAsync()) return;
            // SpecifyKind labels the time as UTC without shifting it; an unlabelled one would be
            // taken as local time. Midnight of 2 January 1970 gives 86400.
            _data.fetch_time = (int)new DateTimeOffset(DateTime.SpecifyKind(_impl.FetchTime, DateTimeKind.Utc)).ToUnixTimeSeconds();
            _dataManager.Set(DataKey, _data);
        }

        public void Destroy() { }

        public sealed class Data
        {
            /// <summary>
            /// Unix time in seconds; 0 in a new record. The field name is part of the stored data.
            /// </summary>
            public int fetch_time;
        }
    }
}

namespace QV.Internal
{
    public interface IFirebaseRemoteConfigImpl
    {
        bool IsLastFetchSuccessful { get; }
        DateTime FetchTime { get; }
        void Initialize();
        Task SetDefaultsAsync(IDictionary<string, object> defaults);
        Task FetchAsync(TimeSpan cacheExpiration);
        Task<bool> ActivateAsync();
        string GetString(string key);
    }

    /// <summary>Binds the remote-configuration SDK by name; its waits do not come back to the main thread.</summary>
    public sealed class FirebaseRemoteConfigImpl : IFirebaseRemoteConfigImpl
    {
        readonly Type? _type;
        readonly object? _success;
        object? _instance;

        public FirebaseRemoteConfigImpl(string typeName = FirebaseTypes.RemoteConfig)
        {
            _type = Type.GetType(typeName);
            // Works from the declared property types, so the Success value can be found before an
            // SDK instance exists.
            var info = _type?.GetProperty("Info")?.PropertyType;
            var statusType = info?.GetProperty("LastFetchStatus")?.PropertyType;
            if (statusType is { IsEnum: true }) _success = Enum.Parse(statusType, "Success");
            // Only logged here, so construction succeeds without the SDK; Initialize is where it
            // throws.
            if (_type == null || _success == null)
                Engine.Log.Error("Cannot find the remote-configuration SDK (" + typeName + ")");
        }

        object Instance => _instance ?? throw new InvalidOperationException("The remote-configuration SDK is not initialized");

        /// <summary>
        /// Read anew on each use, so the status and time checked after a fetch are current ones.
        /// </summary>
        object Info => Instance.GetType().GetProperty("Info")!.GetValue(Instance)!;

        public bool IsLastFetchSuccessful => Equals(Info.GetType().GetProperty("LastFetchStatus")!.GetValue(Info), _success);

        public DateTime FetchTime => (DateTime)Info.GetType().GetProperty("FetchTime")!.GetValue(Info)!;

        public void Initialize()
        {
            if (_type == null || _success == null)
                throw new InvalidOperationException("Cannot find the remote-configuration SDK");
            _instance = _type.GetProperty("DefaultInstance", BindingFlags.Public | BindingFlags.Static)!.GetValue(null);
        }

        public async Task SetDefaultsAsync(IDictionary<string, object> defaults) =>
            await Invoke<Task>("SetDefaultsAsync", defaults).ConfigureAwait(false);

        public async Task FetchAsync(TimeSpan cacheExpiration) =>
            await Invoke<Task>("FetchAsync", cacheExpiration).ConfigureAwait(false);

        public async Task<bool> ActivateAsync() => await Invoke<Task<bool>>("ActivateAsync").ConfigureAwait(false);

        public string GetString(string key)
        {
            var value = Invoke<object>("GetValue", key);
            return value.GetType().GetProperty("StringValue")!.GetValue(value) as string ?? "";
        }

        T Invoke<T>(string name, params object[] args)
        {
            // The overload is picked by the runtime types of the arguments, except that a
            // dictionary is looked up as the interface. A null argument would fail at GetType.
            var method = Instance.GetType().GetMethod(name, args.Select(a => a is IDictionary<string, object>
                ? typeof(IDictionary<string, object>) : a.GetType()).ToArray())
                ?? throw new MissingMethodException(Instance.GetType().Name, name);
            // DoNotWrapExceptions lets an exception thrown by the SDK method arrive as itself.
            // Wrapped in a TargetInvocationException, it would slip past the type filter around
            // the fetch.
            return (T)method.Invoke(Instance, BindingFlags.DoNotWrapExceptions, null, args, null)!;
        }
    }
}
