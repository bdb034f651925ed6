/*
 * Tests how remote settings reach the game and how its data is stored, with a JSON file in DataDir
 * acting as the remote source and PlayerPrefs as the device storage. FirebaseRemoteConfigManager
 * gives its fetch one second: values that arrive in time are used at once, later ones wait for the
 * next launch, and failures leave the built-in defaults in place. A test sets the remote file and
 * the FirebaseSettings switches first, then calls Initialize and moves the simulated clock. The
 * last class covers DefaultDataManager and its two JSON converters.
 */
using Engine;
using Platform.Firebase;
using QV;

namespace Sdk.Tests;

public class RemoteConfigTests : SdkTest
{
    /// <summary>
    /// These are the answers when nothing remote is active; the tests recognise a default by its
    /// 100 coins.
    /// </summary>
    static readonly Dictionary<string, string> Defaults = new()
    {
        ["data_config"] = "{\"coins\":100}",
        ["ads_config_v2"] = "{}",
    };

    /// <summary>
    /// Each call makes a fresh manager over a fresh data manager, so whatever carries over between
    /// two of them comes from storage or from Firebase's own state.
    /// </summary>
    FirebaseRemoteConfigManager NewManager() => new(new DefaultDataManager(), Defaults);

    void RemoteValues(string json) => File.WriteAllText(Path.Combine(DataDir, "remote-config.json"), json);

    /// <summary>The next launch: new SDK instances over what the device kept.</summary>
    void Relaunch()
    {
        // Saving has to come before reloading, or values set in this run would be missing from the
        // next one. The Firebase settings and manager are then reset so that nothing held in
        // memory survives.
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        FirebaseSettings.Restart();
        FirebaseManager.Reset();
    }

    [Fact]
    public void Before_initialisation_the_built_in_defaults_answer()
    {
        // A remote value exists but must not show, because nothing has been fetched before
        // Initialize.
        RemoteValues("{\"data_config\":\"remote\"}");
        var manager = NewManager();
        Assert.Equal("{\"coins\":100}", manager.GetString("data_config"));
        Assert.Equal("", manager.GetString("not_a_key"));
    }

    [Fact]
    public void A_fetch_within_the_window_is_active_before_the_game_reads()
    {
        // One value is a JSON string and the other a JSON object; GetString gives the unescaped
        // string for the first and the object's JSON text for the second.
        RemoteValues("{\"data_config\":\"{\\\"coins\\\":5}\",\"ads_config_v2\":{\"networks\":[]}}");
        FirebaseSettings.FetchDelay = TimeSpan.FromMilliseconds(300);
        var manager = NewManager();
        var init = manager.Initialize();
        // Repeated calls share one task, so a second caller neither starts another fetch nor waits
        // longer.
        Assert.Same(init, manager.Initialize());
        // The fetch takes 300 ms: at 299 the task is still open and one more millisecond ends it,
        // well before the one-second limit.
        Advance(299);
        Assert.False(init.IsCompleted);
        Advance(1);
        Assert.True(init.Done());
        Assert.Equal("{\"coins\":5}", manager.GetString("data_config"));
        Assert.Equal("{\"networks\":[]}", manager.GetString("ads_config_v2"));
        // The clock has not moved since the fetch ended, so the stored fetch time equals the
        // current second.
        var fetchSeconds = Clock.GetUtcNow().ToUnixTimeSeconds();
        Assert.Equal("{\"fetch_time\":" + fetchSeconds + "}", PlayerPrefs.GetString("qv_firebase_remote_config"));
    }

    [Fact]
    public void Without_network_the_window_closes_after_one_second_on_the_defaults()
    {
        RemoteValues("{\"data_config\":\"remote\"}");
        FirebaseSettings.Offline = true;
        var manager = NewManager();
        var init = manager.Initialize();
        // At 999 ms the window is still open and at 1000 it closes. The task gives true even
        // without a network, so a start is never blocked by it.
        Advance(999);
        Assert.False(init.IsCompleted);
        Advance(1);
        Assert.True(init.Done());
        Assert.Equal("{\"coins\":100}", manager.GetString("data_config"));
        Assert.Equal("{}", manager.GetString("ads_config_v2"));
        // No record is written, because no fetched values were activated.
        Assert.False(PlayerPrefs.HasKey("qv_firebase_remote_config"));
    }

    [Fact]
    public void A_stand_in_that_never_answers_still_gives_true_within_one_second()
    {
        FirebaseSettings.FetchNeverAnswers = true;
        var manager = NewManager();
        var init = manager.Initialize();
        Advance(1000);
        Assert.True(init.Done());
        Assert.Equal("{\"coins\":100}", manager.GetString("data_config"));
    }

    [Fact]
    public void An_app_sdk_that_never_gets_ready_keeps_the_built_in_defaults()
    {
        FirebaseSettings.NeverReady = true;
        var manager = NewManager();
        var init = manager.Initialize();
        Advance(1000);
        Assert.True(init.Done());
        // The task's true only means that the wait is over; IsInitialized tells whether Firebase
        // really became ready.
        Assert.False(manager.IsInitialized);
        Assert.Equal("{\"coins\":100}", manager.GetString("data_config"));
    }

    [Fact]
    public void A_late_fetch_is_activated_at_the_next_launch()
    {
        RemoteValues("{\"data_config\":\"late\"}");
        // The fetch ends 3 seconds in, 2 seconds after the window closed. At 3.5 seconds the
        // defaults still answer, so settings do not change under a running game.
        FirebaseSettings.FetchDelay = TimeSpan.FromSeconds(3);
        var first = NewManager();
        var init = first.Initialize();
        Advance(1000);
        Assert.True(init.Done());
        Assert.Equal("{\"coins\":100}", first.GetString("data_config"));
        AdvanceSeconds(2.5);
        Assert.Equal("{\"coins\":100}", first.GetString("data_config"));
        Assert.False(PlayerPrefs.HasKey("qv_firebase_remote_config"));

        Relaunch();
        // Offline, so the value can only come from what the first launch fetched and kept.
        FirebaseSettings.Offline = true;
        var second = NewManager();
        var again = second.Initialize();
        Advance(1000);
        Assert.True(again.Done());
        Assert.Equal("late", second.GetString("data_config"));
        // The record missing after the late fetch appears now, at the launch that activates the
        // values.
        Assert.True(PlayerPrefs.HasKey("qv_firebase_remote_config"));

        Relaunch();
        var third = NewManager();
        third.Initialize();
        Advance(1000);
        // The activated value stays in force on a third launch and is not used up by the second.
        Assert.Equal("late", third.GetString("data_config"));
    }

    [Fact]
    public void A_broken_stored_record_is_logged_and_replaced()
    {
        PlayerPrefs.SetString("qv_firebase_remote_config", "{broken");
        RemoteValues("{\"data_config\":\"fresh\"}");
        var manager = NewManager();
        // The clock is not advanced: with no delay set the fetch finishes at once, and the broken
        // record does not stop it.
        Assert.True(manager.Initialize().Done());
        Assert.Equal("fresh", manager.GetString("data_config"));
        Assert.Contains(LinesOf(Engine.LogLevel.Warning), l => l.StartsWith("The stored qv_firebase_remote_config could not be read"));
        Assert.StartsWith("{\"fetch_time\":", PlayerPrefs.GetString("qv_firebase_remote_config"));
    }

    [Theory]
    [InlineData("[not an object")]
    [InlineData("{\"data_config\":")]
    [InlineData("")]
    public void A_broken_remote_file_fails_the_fetch_keeps_the_defaults_and_says_so_in_one_warning(string text)
    {
        // The file exists but cannot be used as a JSON object of settings, which is a failed fetch
        // and not an empty set of values.
        RemoteValues(text);
        var manager = NewManager();
        var init = manager.Initialize();
        Advance(1000);
        Assert.True(init.Done());
        Assert.Equal("{\"coins\":100}", manager.GetString("data_config"));
        Assert.Empty(LinesOf(Engine.LogLevel.Error));
        // Single matters here: the cause and the failed fetch are reported together in one
        // warning, and nothing is logged as an error.
        var line = Assert.Single(LinesOf(Engine.LogLevel.Warning));
        Assert.Contains("could not be read", line);
        Assert.Contains("fetch failed", line);
    }
}

/// <summary>
/// Covers files that are damaged in content, with the cache and the remote source treated
/// differently: a bad cache is moved aside and the fetch continues, while a bad source fails the
/// fetch.
/// </summary>
public class BadRemoteConfigFileTests : SdkTest
{
    static readonly Dictionary<string, string> Defaults = new() { ["data_config"] = "{\"coins\":100}" };

    string CachePath => Path.Combine(DataDir, FirebaseRemoteConfig.CacheFileName);

    /// <summary>
    /// The cases are a fetch time far below what DateTimeOffset can represent, a key repeated at
    /// the top level, and a key repeated inside the active values. Each is otherwise well-formed
    /// JSON, so a lenient reader could let it through.
    /// </summary>
    [Theory]
    [InlineData("{\"active\":{\"data_config\":\"cached\"},\"fetched\":null,\"fetch_time\":-5000000000000000,\"status\":\"Success\"}")]
    [InlineData("{\"active\":{\"data_config\":\"cached\"},\"fetched\":null,\"fetch_time\":1,\"fetch_time\":2,\"status\":\"Success\"}")]
    [InlineData("{\"active\":{\"data_config\":\"a\",\"data_config\":\"b\"},\"fetched\":null,\"fetch_time\":1,\"status\":\"Success\"}")]
    public void A_bad_cache_is_kept_aside_and_the_fetch_goes_on(string cache)
    {
        File.WriteAllText(CachePath, cache);
        File.WriteAllText(Path.Combine(DataDir, "remote-config.json"), "{\"data_config\":\"fresh\"}");
        var manager = new FirebaseRemoteConfigManager(new DefaultDataManager(), Defaults);

        var init = manager.Initialize();
        Advance(1000);

        Assert.True(init.Done());
        Assert.Equal("fresh", manager.GetString("data_config"));
        // The bad cache is renamed rather than deleted, and its text must be unchanged so that it
        // can still be examined.
        var aside = Assert.Single(Directory.GetFiles(DataDir, FirebaseRemoteConfig.CacheFileName + ".unreadable-*"));
        Assert.Equal(cache, File.ReadAllText(aside));
        // A new cache takes the old name and already holds the fetched value.
        Assert.Contains("fresh", File.ReadAllText(CachePath));
        Assert.Empty(LinesOf(Engine.LogLevel.Error));
        // The warning names the file set aside, so that it can be found from the log.
        Assert.Single(LinesOf(Engine.LogLevel.Warning), l => l.StartsWith("Remote config cache") && l.Contains(aside));
    }

    [Fact]
    public void Duplicate_keys_in_the_remote_file_fail_the_fetch_with_the_bad_json_line()
    {
        // A repeated key makes the whole source invalid; neither "a" nor "b" is picked and the
        // default stays.
        File.WriteAllText(Path.Combine(DataDir, "remote-config.json"), "{\"data_config\":\"a\",\"data_config\":\"b\"}");
        var manager = new FirebaseRemoteConfigManager(new DefaultDataManager(), Defaults);

        var init = manager.Initialize();
        Advance(1000);

        Assert.True(init.Done());
        Assert.Equal("{\"coins\":100}", manager.GetString("data_config"));
        Assert.Single(LinesOf(Engine.LogLevel.Warning), l => l.StartsWith("Remote config source") && l.Contains("fetch failed"));
    }
}

/// <summary>
/// Covers plain storage by key, where values are kept as JSON text in PlayerPrefs and read back
/// into typed objects.
/// </summary>
public class DataManagerTests : SdkTest
{
    /// <summary>
    /// The data sits in public fields, not properties, so a converter must be set to include
    /// fields. Their names become the JSON keys, in the order declared.
    /// </summary>
    public sealed class Record
    {
        public int level;
        public string name = "";
        public List<int> scores = new();
    }

    [Fact]
    public void A_key_never_set_gives_the_default_and_a_set_value_comes_back()
    {
        var data = new DefaultDataManager();
        Assert.True(data.Initialize().Done());
        Assert.Equal(7, data.Get("missing", 7));
        // The quote in the name checks the escaping on the way in and out.
        data.Set("record", new Record { level = 3, name = "a\"b", scores = [1, 2] });
        var back = data.Get("record", new Record());
        Assert.Equal(3, back.level);
        Assert.Equal("a\"b", back.name);
        Assert.Equal([1, 2], back.scores);
        // Pins the stored text exactly, since saved data on a device must stay readable: renaming
        // or reordering the fields changes it.
        Assert.Equal("{\"level\":3,\"name\":\"a\\\"b\",\"scores\":[1,2]}", PlayerPrefs.GetString("record"));
    }

    [Fact]
    public void Both_converters_write_the_same_json()
    {
        var library = new QV.Internal.JsonLibraryConverter();
        // This converter has to be initialised before use, and the result tells whether its
        // library type was found.
        Assert.True(library.Initialize());
        var record = new QV.Internal.JsonRecordConverter();
        var value = new Record { level = 1, name = "x" };
        // Equal output lets data written by one converter be read by the other, which the next
        // check does with the level.
        Assert.Equal(record.Serialize(value), library.Serialize(value));
        Assert.Equal(1, library.Deserialize<Record>(record.Serialize(value)).level);
        // A type name that cannot be resolved gives false instead of an exception, so a caller can
        // choose the other converter.
        Assert.False(new QV.Internal.JsonLibraryConverter().Initialize("No.Such.Type, Nowhere"));
    }

    [Fact]
    public void An_unreadable_stored_string_is_an_error_to_the_caller()
    {
        PlayerPrefs.SetString("record", "{nope");
        var data = new DefaultDataManager();
        data.Initialize();
        // The default passed to Get is for a missing key only. Damaged text throws, so the caller
        // cannot mistake lost data for a new player and overwrite it.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => data.Get("record", new Record()));
    }
}
