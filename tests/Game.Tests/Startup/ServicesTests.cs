/*
 * Tests the services that start-up relies on, each called directly without running the launcher:
 * the registry, the singleton base, task chaining, notifications, ads, analytics, remote
 * configuration and settings. Work that finishes later is driven by running frames until a
 * callback or task is done, with Run and Fault doing this for tasks. The singleton under test
 * lives in a static, so it is reset both before and after each test.
 */
using Engine;
using Platform.Firebase;
using Game.Foundation.Config;
using Game.Foundation.Data;
using Game.Foundation.Startup;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.Services.Notifications;

namespace Game.Tests.Startup;

/// <summary>
/// An empty type of its own: the static instance is separate for each type argument, so resetting
/// this one leaves the game's singletons alone.
/// </summary>
public sealed class HelperForTests : Singleton<HelperForTests> { }

public sealed class ServicesTests : GameFixture
{
    interface IThing { }
    sealed class Thing : IThing { }

    public ServicesTests() => Singleton<HelperForTests>.ResetForTests();

    public override void Dispose()
    {
        Singleton<HelperForTests>.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void Registry_gives_what_was_registered_and_refuses_the_rest()
    {
        var e = Assert.Throws<InvalidOperationException>(() => ServiceLocator.GetService<IThing>());
        Assert.Equal("The requested service is not registered", e.Message);
        var thing = new Thing();
        ServiceLocator.AddService<IThing>(thing);
        Assert.Same(thing, ServiceLocator.GetService<IThing>());
        // A second registration is refused even with a different object; it does not replace the
        // first.
        Assert.Throws<ArgumentException>(() => ServiceLocator.AddService<IThing>(new Thing()));
        // A registered null is accepted and handed back, unlike a missing service, which throws.
        ServiceLocator.AddService<IMultiAdsManager>(null!);
        Assert.Null(ServiceLocator.GetService<IMultiAdsManager>());
    }

    [Fact]
    public void Singleton_finds_a_scene_instance_or_makes_one_kept_across_scenes()
    {
        var placed = new GameObject("Placed").AddComponent<HelperForTests>();
        Assert.Same(placed, Singleton<HelperForTests>.Instance);

        Singleton<HelperForTests>.ResetForTests();
        // The search passes over an inactive object, so after the reset the singleton has to make
        // a new one.
        placed.GameObject.SetActive(false);
        var made = Singleton<HelperForTests>.Instance!;
        Assert.NotSame(placed, made);
        Assert.Equal(typeof(HelperForTests).FullName + " (Singleton)", made.Name);
        SceneManager.Register("next", () => { });
        SceneManager.LoadScene("next");
        Frame();
        Assert.Same(made, Singleton<HelperForTests>.Instance);
    }

    [Fact]
    public void A_placed_instance_dropped_with_its_scene_is_replaced_not_lost()
    {
        var placed = new GameObject("Placed").AddComponent<HelperForTests>();
        Assert.Same(placed, Singleton<HelperForTests>.Instance);
        SceneManager.Register("next", () => { });
        SceneManager.LoadScene("next");
        Frame();
        // The remembered instance went away with its scene, so it must be noticed as gone and
        // replaced by one that is kept.
        var next = Singleton<HelperForTests>.Instance;
        Assert.NotNull(next);
        Assert.NotSame(placed, next);
        Assert.True(next!.GameObject.IsKept);
    }

    [Fact]
    public void Singleton_gives_none_after_the_quit_notice()
    {
        // Created before the quit, so the null afterwards comes from the quit notice and not from
        // a singleton that was never made.
        var made = Singleton<HelperForTests>.Instance!;
        Host.Quit();
        Assert.Null(Singleton<HelperForTests>.Instance);
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning &&
                                   l.Text == "[Singleton] Instance '" + typeof(HelperForTests).FullName + "' already destroyed. Returning null.");
    }

    T Run<T>(Task<T> task)
    {
        // Frames are run instead of blocking, because a continuation that waits for a frame would
        // never run on a blocked thread. Result is read only once the task has completed.
        Assert.True(FrameUntil(() => task.IsCompleted, 300));
        return task.Result;
    }

    Exception? Fault(Task task)
    {
        Assert.True(FrameUntil(() => task.IsCompleted, 300));
        // Null means the task did not fault, which covers success and cancellation alike.
        // InnerException takes the thrown exception out of the AggregateException the task wraps
        // it in.
        return task.Exception?.InnerException;
    }

    [Fact]
    public void Then_runs_after_the_task_and_passes_faults_on()
    {
        var order = new List<string>();
        // Holds the first task open, so the test can see that the chained action has not run yet.
        var gate = new TaskCompletionSource();
        var chained = gate.Task.Then(() => order.Add("after"));
        Assert.Empty(order);
        gate.SetResult();
        Assert.Null(Fault(chained));
        Assert.Equal(new[] { "after" }, order);
        Assert.Equal(6, Run(Task.FromResult(3).Then(v => v * 2)));
        int seen = 0;
        Assert.Null(Fault(Task.FromResult(5).Then(v => { seen = v; })));
        Assert.Equal(5, seen);
        // The action is skipped and the first task's exception comes through with its type; in the
        // next line the exception comes from the action itself.
        Assert.IsType<InvalidOperationException>(Fault(Task.FromException(new InvalidOperationException("x")).Then(() => order.Add("never"))));
        Assert.IsType<FormatException>(Fault(Task.CompletedTask.Then(() => throw new FormatException("y"))));
        // Still only "after", so the action behind the faulted task did not run.
        Assert.Single(order);
    }

    [Fact]
    public void Forget_logs_a_fault_and_nothing_else()
    {
        Task.FromException(new InvalidOperationException("broken step")).Forget();
        Task.CompletedTask.Forget();
        // The third way a task can end. The fault, the success and this cancellation together
        // leave two errors, with the fault's message first.
        Task.FromCanceled(new CancellationToken(true)).Forget();
        Assert.Equal("broken step", Errors.First());
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void Notifications_register_their_channel_once_and_call_back_once()
    {
        var noti = NotiManager.Instance!;
        int calls = 0;
        noti.Initialize(() => calls++);
        noti.Initialize(() => calls++);
        // Only the first call reports back; the second callback is dropped, not called at once.
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "solitaire_channel0" }, noti.Channels);
    }

    [Fact]
    public void Ads_without_networks_answer_no_video_after_the_wait_and_continue_interstitials_at_once()
    {
        var ads = MultiAdsController.GetInstance();
        var calls = new List<string>();
        ads.ShowRewardedAd(null, null, "scene_playing", "more_cards", () => calls.Add("no video"), () => calls.Add("reward"), () => calls.Add("close"));
        ads.ShowInterstitial("scene_menu", () => calls.Add("menu"));
        ads.ShowInterstitialWithMask(new Rect(0, 0, 1, 1), "scene_playing", () => calls.Add("playing"));
        // The interstitials call back inside the call, so they come before the rewarded ad
        // although that was asked for first.
        Assert.Equal(new[] { "menu", "playing" }, calls);
        Assert.True(FrameUntil(() => calls.Count == 3));
        // Neither "reward" nor "close" appears: without a video only the no-video callback runs.
        Assert.Equal(new[] { "menu", "playing", "no video" }, calls);
        Assert.False(ads.HasBannerAds());
        Assert.False(ads.HasRectangleAd());
    }

    [Fact]
    public void Booster_events_reach_the_analytics_sdk_only_once_it_is_ready()
    {
        var analytics = new Game.Services.Analytics.FirebaseAnalytics();
        ServiceLocator.AddService<IAnalyticsManager>(analytics);
        DataManager.Data.CurrentLevel = 7;
        AnalyticsController.GetInstance().TrackEventBooster("scene_playing", "booster_used", "sink_booster", "", "remove", 1);
        int ready = 0;
        analytics.Init(() => ready++);
        Assert.True(FrameUntil(() => ready == 1));
        // Levels 7 and 8 tell the two events apart, so the 8 found below shows that it is the
        // later one that was sent.
        DataManager.Data.CurrentLevel = 8;
        AnalyticsController.GetInstance().TrackEventBooster("scene_playing", "booster_used", "sink_booster", "", "clear", 1);

        // The event sent before the start is dropped, not held.
        var sent = Platform.Firebase.FirebaseAnalytics.Events.Where(e => e.Name == "track_booster").ToList();
        var only = Assert.Single(sent);
        var values = only.Parameters.ToDictionary(p => p!.Name, p => p!.Value);
        // The value is compared as an object, so it has to be a long; a boxed int of 8 would not
        // be equal.
        Assert.Equal(8L, values["Level"]);
        Assert.Equal("clear", values["BoosterName"]);
        Assert.Equal("booster_used", values["Result"]);
        Assert.IsType<QV.FirebaseAnalyticsManager>(QV.ServiceLocator.Resolve<QV.IAnalyticsManager>());
    }

    [Fact]
    public void Remote_values_replace_whole_records_and_broken_ones_keep_the_default()
    {
        var source = Path.Combine(Dir, "remote.json");
        // Each remote value is a string that holds JSON of its own, so the file stays readable
        // although "lucky_wheel" does not parse.
        File.WriteAllText(source, """{ "vip_config": "{\"multiply_result_coins\":3}", "lucky_wheel": "not json" }""");
        FirebaseSettings.RemoteConfigSource = source;
        int calls = 0;
        Game.Foundation.Startup.FirebaseRemoteConfig.Init(() => calls++);
        Assert.True(FrameUntil(() => calls == 1));
        // Leaves time for a second callback to show up before the count is checked again.
        Frames(5);
        Assert.Equal(1, calls);
        Assert.Equal(3, DataManager.vipConfig.multiply_result_coins);
        // This field was left out of the remote record and reads 0, because the record is replaced
        // and not merged with the default.
        Assert.Equal(0, DataManager.vipConfig.multiply_result_coins_ads);
        Assert.Equal(DataConfigManager.GetDefaultLuckyWheelConfig(), Json(DataManager.luckyConfig));
        Assert.Equal("{}", QV.ServiceLocator.Resolve<QV.IRemoteConfigManager>().GetString("ads_config_v2"));
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("lucky_wheel"));
    }

    static string Json<T>(T record) =>
        System.Text.Json.JsonSerializer.Serialize(record, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });

    [Fact]
    public void Settings_come_from_beside_the_executable_unless_the_data_folder_overrides_them()
    {
        var builtIn = GameSettings.Load();
        Assert.Equal(21, builtIn.AttributionDevKey.Length);
        Assert.False(string.IsNullOrEmpty(builtIn.StoreAppId));

        File.WriteAllText(GameSettings.OverridePath, """{ "storeAppId": "id-9" }""");
        var overridden = GameSettings.Load();
        Assert.Equal("id-9", overridden.StoreAppId);
        // The override works value by value: the key it does not name keeps the built-in value.
        Assert.Equal(builtIn.AttributionDevKey, overridden.AttributionDevKey);
    }

    /// <summary>
    /// The texts break in different ways: a missing closing brace, an array where an object is
    /// expected, and a number for a text value with a stray character after the end.
    /// </summary>
    [Theory]
    [InlineData("""{ "attributionDevKey": "SECRETSECRETSECRET123" """)]
    [InlineData("""[ "SECRETSECRETSECRET123" ]""")]
    [InlineData("""{ "attributionDevKey": 12, "storeAppId": "SECRETSECRETSECRET123x" }x""")]
    public void A_broken_override_is_ignored_with_a_warning_that_shows_no_value(string text)
    {
        File.WriteAllText(GameSettings.OverridePath, text);
        var settings = GameSettings.Load();
        Assert.Equal(GameSettings.Load().AttributionDevKey, settings.AttributionDevKey);
        Assert.NotEqual("SECRETSECRETSECRET123", settings.AttributionDevKey);
        // The warning has to name the file so that it can be found, while the next check makes
        // sure no log line repeats its content.
        Assert.Contains(Logs, l => l.Level == LogLevel.Warning && l.Text.Contains(GameSettings.OverridePath));
        Assert.DoesNotContain(Logs, l => l.Text.Contains("SECRET"));
    }
}
