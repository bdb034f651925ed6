/*
 * Answers string settings by key from layered maps: active values first, then defaults, then an
 * empty string. A fetch only stores its values as waiting; GetValue sees them once ActivateAsync
 * has moved them to active. Fetch results and activations are written to a cache file, which the
 * constructor reads back on the next launch. Defaults are not in that file, so they have to be set
 * again on each launch. After construction, one lock per instance guards the maps and the updates
 * to Info.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Platform.Firebase;

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

public sealed class ConfigInfo
{
    /// <summary>
    /// Moves only on a successful fetch; the Unix epoch means none has succeeded yet.
    /// </summary>
    public DateTime FetchTime { get; internal set; } = DateTime.UnixEpoch;
    public LastFetchStatus LastFetchStatus { get; internal set; } = LastFetchStatus.Pending;
}

public sealed class ConfigValue
{
    internal ConfigValue(string value) => StringValue = value;

    public string StringValue { get; }
}

/// <summary>
/// Stand-in of the remote-configuration SDK (the game's start-up step of that name is Game.Foundation.Startup.FirebaseRemoteConfig). A fetch reads the source JSON file (an object of key to value);
/// fetched and activated values and the last fetch's time and status persist across launches in
/// remote-config-cache.json in the persistent data folder, as the real service keeps them on the device.
/// </summary>
public sealed class FirebaseRemoteConfig
{
    public const string CacheFileName = "remote-config-cache.json";
    static readonly object InstanceGate = new();
    static FirebaseRemoteConfig? defaultInstance;

    readonly object _gate = new();
    Dictionary<string, string> _defaults = new();
    Dictionary<string, string> _active = new();
    /// <summary>
    /// Null means nothing waits for activation; an empty map is a fetch that found no values and
    /// still counts as new.
    /// </summary>
    Dictionary<string, string>? _fetched;

    FirebaseRemoteConfig() => LoadCache();

    public static FirebaseRemoteConfig DefaultInstance
    {
        // The constructor reads the cache under this lock, so the first access does disk work and
        // other callers wait for it.
        get { lock (InstanceGate) return defaultInstance ??= new FirebaseRemoteConfig(); }
    }

    public ConfigInfo Info { get; } = new();

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        // Replaces the whole map, so keys from an earlier call are gone; a null value becomes an
        // empty string.
        lock (_gate)
            _defaults = defaults.ToDictionary(kv => kv.Key, kv => kv.Value?.ToString() ?? "");
        return Task.CompletedTask;
    }

    /// <summary>Fetches the source file after the fetch delay; fails when offline or when the file is broken.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        if (FirebaseSettings.FetchNeverAnswers) return new TaskCompletionSource().Task;
        // The switches are read once here, so changing them during the delay does not affect this
        // fetch.
        var offline = FirebaseSettings.Offline;
        var source = FirebaseSettings.RemoteConfigSourcePath;
        var clock = FirebaseSettings.Clock;
        var delay = offline ? FirebaseSettings.FetchTimeout : FirebaseSettings.FetchDelay;
        // Errors thrown inside the continuation fault the returned task instead of reaching the
        // caller directly. With no delay the work normally runs before FetchAsync returns.
        return FirebaseSettings.After(delay).ContinueWith(_ =>
        {
            if (offline) Fail("Remote config source " + source + " cannot be reached: no network");
            Dictionary<string, string> values;
            try
            {
                values = ReadSource(source);
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidDataException or ArgumentException)
            {
                // The caller of the fetch logs the failure, once.
                Fail("Remote config source " + source + " could not be read (" + e.Message + ")");
                // Never reached, because Fail throws; it lets the compiler see that values is
                // assigned below.
                return;
            }
            lock (_gate)
            {
                // Replaces an earlier fetch that was not activated; the two are not merged.
                _fetched = values;
                Info.FetchTime = clock.GetUtcNow().UtcDateTime;
                Info.LastFetchStatus = LastFetchStatus.Success;
                SaveCache();
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Saves the failed status and then throws, which ends the fetch. Waiting and active values and
    /// the last fetch time stay as they were.
    /// </summary>
    void Fail(string message)
    {
        lock (_gate)
        {
            Info.LastFetchStatus = LastFetchStatus.Failure;
            SaveCache();
        }
        throw new InvalidOperationException(message);
    }

    /// <summary>Makes the last fetched values active; false when there was nothing new.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched == null) return Task.FromResult(false);
            // The whole active map is swapped, so a key missing from the new values falls back to
            // its default. Clearing the waiting map makes a second call return false.
            _active = _fetched;
            _fetched = null;
            SaveCache();
            return Task.FromResult(true);
        }
    }

    public ConfigValue GetValue(string key)
    {
        // With a default speed of 1 and a fetched speed of 2, this gives 1 until ActivateAsync
        // runs and 2 afterwards.
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var v)) return new ConfigValue(v);
            return new ConfigValue(_defaults.TryGetValue(key, out var d) ? d : "");
        }
    }

    static Dictionary<string, string> ReadSource(string path)
    {
        var values = new Dictionary<string, string>();
        // A missing file is a successful fetch of no values; activating it drops the earlier
        // active ones.
        if (!File.Exists(path)) return values;
        if (Parse(File.ReadAllText(path)) is not JsonObject obj)
            throw new InvalidDataException("the top level is not a JSON object");
        // Strings are kept as their text, other values as their JSON text and null as an empty
        // string: 3 becomes "3" and true becomes "true".
        foreach (var (key, node) in obj)
            values[key] = node is JsonValue v && v.TryGetValue(out string? s) ? s : node?.ToJsonString() ?? "";
        return values;
    }

    static string CachePath => Path.Combine(AppPaths.PersistentDataPath, CacheFileName);

    /// <summary>
    /// Everything is read into locals and assigned together at the end, so a cache that proves bad
    /// halfway leaves no partial state.
    /// </summary>
    void LoadCache()
    {
        var path = CachePath;
        if (!File.Exists(path)) return;
        try
        {
            if (Parse(File.ReadAllText(path)) is not JsonObject obj) throw new InvalidDataException("not an object");
            var active = ReadMap(obj["active"]) ?? new Dictionary<string, string>();
            var fetched = ReadMap(obj["fetched"]);
            var fetchTime = Info.FetchTime;
            if (obj["fetch_time"] is JsonValue t && t.TryGetValue(out long ms))
            {
                // Zero passes, being what is saved before any successful fetch; -1 or a time
                // beyond DateTime's range rejects the whole cache.
                if (ms < 0 || ms > (DateTime.MaxValue - DateTime.UnixEpoch).TotalMilliseconds)
                    throw new InvalidDataException($"fetch_time {ms} is not a time");
                fetchTime = DateTime.UnixEpoch.AddMilliseconds(ms);
            }
            var lastStatus = Info.LastFetchStatus;
            // An unknown status name keeps the current status, while a value that is not a string
            // throws and rejects the cache.
            if (obj["status"] is JsonValue st && Enum.TryParse<LastFetchStatus>((string?)st, out var status))
                lastStatus = status;
            (_active, _fetched, Info.FetchTime, Info.LastFetchStatus) = (active, fetched, fetchTime, lastStatus);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or InvalidOperationException
                                      or FormatException or ArgumentException)
        {
            // Kept aside like a bad save; the next fetch writes a new cache.
            var aside = SetAside(path);
            Log.Warning("Remote config cache " + path + " could not be read (" + e.Message + "); " +
                        (aside != null ? "kept it as " + aside + ", " : "") + "starting without it");
            _active = new Dictionary<string, string>();
            _fetched = null;
        }
    }

    // Duplicate keys are as broken as any other bad JSON.
    static JsonNode? Parse(string text) =>
        JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false });

    /// <summary>
    /// Returns the new path, or null when the move fails and the file stays where it was.
    /// </summary>
    static string? SetAside(string path)
    {
        var aside = $"{path}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}";
        // A second bad cache within the same second gets the suffix -2, a third -3.
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}-{n}";
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Null for anything but an object, which keeps "nothing waiting" distinct from an empty map.
    /// Entries that are not strings are skipped.
    /// </summary>
    static Dictionary<string, string>? ReadMap(JsonNode? node)
    {
        if (node is not JsonObject obj) return null;
        var map = new Dictionary<string, string>();
        foreach (var (key, value) in obj)
            if (value is JsonValue v && v.TryGetValue(out string? s)) map[key] = s;
        return map;
    }

    /// <summary>
    /// Callers hold _gate, so the maps, time and status written belong together. A failed write is
    /// only logged, and the values in memory stay in use.
    /// </summary>
    void SaveCache()
    {
        var obj = new JsonObject
        {
            ["active"] = ToNode(_active),
            ["fetched"] = _fetched == null ? null : ToNode(_fetched),
            ["fetch_time"] = (long)(Info.FetchTime - DateTime.UnixEpoch).TotalMilliseconds,
            ["status"] = Info.LastFetchStatus.ToString(),
        };
        try
        {
            AtomicFile.WriteAllText(CachePath, obj.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Remote config cache could not be written (" + e.Message + ")");
        }
    }

    static JsonObject ToNode(Dictionary<string, string> map)
    {
        var obj = new JsonObject();
        foreach (var (k, v) in map) obj[k] = v;
        return obj;
    }

    /// <summary>Drops the instance; the next one reads the cache again, as after a restart.</summary>
    internal static void Restart()
    {
        // Code still holding the old instance keeps its own maps; only DefaultInstance leads to
        // the new one.
        lock (InstanceGate) defaultInstance = null;
    }
}
