/*
 * Runs the launcher scene frame by frame and checks its steps, their times, the progress bar, the
 * services it leaves behind and the scene it hands over to. Most tests go through RunToHandOver,
 * which builds on StartLauncher and samples the bar as it waits. Saves, settings files and offline
 * flags are put in place before the launcher starts, because start-up reads them. Timing checks
 * use the times the launcher records in Steps, or the test's own clock.
 */
using Engine;
using Platform.Firebase;
using Platform.Native;
using Platform.Social;
using Game.Foundation.Config;
using Game.Foundation.Data;
using Game.Foundation.Startup;
using Game.Services.Ads;
using Game.Services.Analytics;
using Game.Services.Notifications;

namespace Game.Tests.Startup;

public sealed class LauncherTests : GameFixture
{
    /// <summary>
    /// Compared with the recorded steps as a whole, so a missing, extra or repeated step fails as
    /// well as a swapped one.
    /// </summary>
    static readonly string[] Order =
    {
        "DoCircleTransitionIn", "Initialize", "InitServices", "InitFireBase", "InitRemoteConfig",
        "InitNotification", "LoadGameData", "LoadPopupOffer", "DoCircleTransitionOut", "OnAfterTransitOut",
    };

    LauncherScript StartLauncher()
    {
        GameApp.Register();
        SceneManager.LoadScene(GameScenes.Launcher);
        // The scene is built during this frame; before it there is no launcher to find.
        Frame();
        return EngineObject.FindFirst<LauncherScript>()!;
    }

    /// <summary>Runs until the launcher has handed over to the next scene.</summary>
    (LauncherScript Launcher, List<float> Widths) RunToHandOver()
    {
        var launcher = StartLauncher();
        var widths = new List<float>();
        // The condition doubles as the sampler: each check stores the bar width first, so the list
        // also holds the width at the moment of the hand-over.
        var done = FrameUntil(() =>
        {
            widths.Add(launcher.ProgressWidth);
            return SceneManager.ActiveSceneName != GameScenes.Launcher;
        }, maxFrames: 60 * 30);
        Assert.True(done, "the launcher never left: " + string.Join(", ", launcher.Steps));
        return (launcher, widths);
    }

    [Fact]
    public void Steps_run_in_order_with_their_timings()
    {
        var (launcher, _) = RunToHandOver();

        Assert.Equal(Order, launcher.Steps.Select(s => s.Step));
        var at = launcher.Steps.ToDictionary(s => s.Step, s => s.At);
        // A step can only be recorded on a frame, so the window reaches a few frames past the
        // nominal time, and 1e-6 absorbs rounding.
        Assert.InRange(at["DoCircleTransitionIn"], 0.5 - 1e-6, 0.5 + 2 * Host.Step);
        Assert.InRange(at["Initialize"], 1.7 - 1e-6, 1.7 + 3 * Host.Step);
        // Measured from step to step, so the time spent in the steps before does not matter.
        var closing = at["OnAfterTransitOut"] - at["DoCircleTransitionOut"];
        Assert.InRange(closing, 1.2 - Host.Step - 1e-6, 1.2 + 2 * Host.Step);
        // Without network delays the whole start takes well under the 5 s a player waits at most.
        Assert.True(at["OnAfterTransitOut"] < 5.0, $"handed over after {at["OnAfterTransitOut"]} s");
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_bar_gets_a_fifth_when_the_circle_is_open_then_fills_only_at_the_close()
    {
        var launcher = StartLauncher();
        // The two waits bracket the moment the circle is open: nothing at about 1.45 s, a fifth at
        // about 1.55 s.
        Seconds(1.45);
        Assert.Equal(0f, launcher.Amount);
        Assert.Equal(0f, launcher.ProgressWidth);
        Seconds(0.1);
        Assert.Equal(0.2f, launcher.Amount, 4);
        Assert.Equal(0.2f * 1126f, launcher.ProgressWidth, 2);
        Assert.Equal(new System.Numerics.Vector2(1000, 1000), launcher.MaskSize);

        FrameUntil(() => launcher.Steps.Any(s => s.Step == "DoCircleTransitionOut"));
        // Amount and width part here: the amount is still 0.8 while the bar is already drawn at
        // its full 1126.
        Assert.Equal(0.8f, launcher.Amount, 4);
        Assert.Equal(1126f, launcher.ProgressWidth);
    }

    [Fact]
    public void The_bar_never_shows_a_sliver_and_ends_full()
    {
        var (_, widths) = RunToHandOver();
        Assert.DoesNotContain(widths, w => w > 0f && w < 67f);
        Assert.Equal(1126f, widths[^1]);
        // Equal to its own sorted copy, so the bar never shrinks from one sample to the next.
        Assert.Equal(widths.OrderBy(w => w), widths);
    }

    /// <summary>
    /// The width is the fraction of 1126, raised to 67 when it is above zero but smaller. So 0.059
    /// × 1126 = 66.4 becomes 67, while 0.06 × 1126 = 67.56 stays; zero stays zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.001f, 67f)]
    [InlineData(0.059f, 67f)]
    [InlineData(0.06f, 67.56f)]
    [InlineData(0.2f, 225.2f)]
    [InlineData(0.8f, 900.8f)]
    [InlineData(1f, 1126f)]
    public void Bar_width(float fraction, float width) => Assert.Equal(width, LauncherScript.BarWidth(fraction), 2);

    [Theory]
    [InlineData(0, "area_1")]
    [InlineData(1, "MainScene")]
    [InlineData(37, "MainScene")]
    public void The_next_scene_depends_on_whether_a_level_was_won(int maxLevel, string scene)
    {
        // For level 0 no save is written, so that case is a first start, not a save without wins.
        if (maxLevel > 0)
        {
            var saved = new DataInfo { MaxLevel = maxLevel, CurrentLevel = maxLevel + 1 };
            File.WriteAllBytes(DataManager.SavePath, DataInfoFile.Write(saved));
        }
        RunToHandOver();
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        Assert.Equal(maxLevel, DataManager.Data.MaxLevel);
    }

    [Fact]
    public void Offline_and_without_remote_configuration_it_still_hands_over()
    {
        // Network, native host and configuration source are all made unavailable before the
        // launcher runs, so each step has to finish without an answer.
        FirebaseSettings.Offline = true;
        NativeHost.Current.Offline = true;
        FirebaseSettings.RemoteConfigSource = Path.Combine(Dir, "missing.json");

        var (launcher, _) = RunToHandOver();

        Assert.Equal("area_1", SceneManager.ActiveSceneName);
        // The serializer leaves out public fields unless IncludeFields is set, and the comparison
        // with the default text would then miss them.
        Assert.Equal(DataConfigManager.GetDefaultDataConfig(), System.Text.Json.JsonSerializer.Serialize(DataManager.dataConfig, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
        Assert.True(launcher.Steps[^1].At < 5.0);
    }

    [Fact]
    public void The_services_are_in_place_after_start_up()
    {
        RunToHandOver();

        Assert.IsType<Game.Services.Analytics.FirebaseAnalytics>(ServiceLocator.GetService<IAnalyticsManager>());
        Assert.True(((Game.Services.Analytics.FirebaseAnalytics)ServiceLocator.GetService<IAnalyticsManager>()).IsReady);
        Assert.IsType<MultiAdsManager>(ServiceLocator.GetService<IMultiAdsManager>());
        Assert.IsType<QV.FirebaseLogManager>(QV.ServiceLocator.Resolve<QV.ILogManager>());
        Assert.IsType<QV.FirebaseRemoteConfigManager>(QV.ServiceLocator.Resolve<QV.IRemoteConfigManager>());
        Assert.Equal(new[] { NotiManager.ChannelId }, NotiManager.Instance!.Channels);
        // The list is compared in order: initialisation has to come before the activation.
        Assert.Equal(new[] { "Init", "ActivateApp" }, FB.Calls);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.NotNull(DataManager.TrackBoosterEvent);
    }

    [Fact]
    public void An_initialised_social_sdk_only_hears_of_the_activation()
    {
        FB.Init();
        FB.Reset();
        FB.Init();
        // Calls made by the test itself are counted here and skipped below, so only the launcher's
        // own remain. StartLauncher runs a single frame, so the activation must come that early.
        var before = FB.Calls.Count;
        StartLauncher();
        Assert.Equal(new[] { "ActivateApp" }, FB.Calls.Skip(before));
    }

    [Fact]
    public void The_attribution_plugin_gets_the_settings_and_they_are_never_logged()
    {
        File.WriteAllText(Path.Combine(Dir, GameSettings.FileName),
            """{ "attributionDevKey": "Abcdefghij0123456789K", "storeAppId": "id-from-override" }""");
        // Lowered so that the run is made with informational messages switched on; the finally
        // block raises the static level again even if the run fails.
        Log.ConsoleLevel = LogLevel.Info;
        try { RunToHandOver(); }
        finally { Log.ConsoleLevel = LogLevel.Error + 1; }

        Assert.Equal("Abcdefghij0123456789K", NativeHost.Current.Attribution.DevKey);
        // An entry added from another thread during the search would break the enumeration, so the
        // list is locked.
        lock (Logs)
        {
            Assert.DoesNotContain(Logs, l => l.Text.Contains("Abcdefghij0123456789K") || l.Text.Contains("id-from-override"));
        }
    }

    [Fact]
    public void The_hand_over_saves_and_the_placeholder_scenes_save_on_focus_loss_and_quit()
    {
        RunToHandOver();
        Assert.True(File.Exists(DataManager.SavePath));
        // The file is deleted before each trigger, so finding it again proves a new save.
        File.Delete(DataManager.SavePath);
        Host.SetFocus(false);
        Frame();
        Assert.True(File.Exists(DataManager.SavePath));
        File.Delete(DataManager.SavePath);
        Host.Quit();
        Assert.True(File.Exists(DataManager.SavePath));
    }

    /// <summary>
    /// Keeps the callback instead of calling it, so the test decides when the offer step ends;
    /// Calls shows how often the launcher asked.
    /// </summary>
    sealed class SlowOfferLoader : Behaviour, IOfferAssetLoader
    {
        public Action? Pending;
        public int Calls;

        public void LoadOfferAsset(Action? callback)
        {
            Calls++;
            Pending = callback;
        }
    }

    [Fact]
    public void The_scene_loads_only_after_the_offer_step_calls_back_and_the_bar_is_full()
    {
        SceneManager.Register("Launcher with offer", () =>
        {
            LauncherScene.Build();
            // The loader goes on the launcher's own object while the scene is being built, so it
            // is there before the offer step looks for one.
            EngineObject.FindFirst<LauncherScript>()!.GameObject.AddComponent<SlowOfferLoader>();
        });
        GameApp.Register();
        SceneManager.LoadScene("Launcher with offer");
        Frame();
        var launcher = EngineObject.FindFirst<LauncherScript>()!;
        var loader = launcher.GetComponent<SlowOfferLoader>()!;
        Assert.True(FrameUntil(() => loader.Calls == 1));
        // Longer than the 1.2 s close, so a launcher that did not wait for the callback would have
        // left by now.
        Seconds(3);
        Assert.Equal("Launcher with offer", SceneManager.ActiveSceneName);
        Assert.Equal(0.8f * 1126f, launcher.ProgressWidth, 1);

        double calledBackAt = Now;
        loader.Pending!();
        // No frame has run since the callback, so the bar is filled inside it.
        Assert.Equal(1126f, launcher.ProgressWidth);
        Assert.True(FrameUntil(() => SceneManager.ActiveSceneName == "area_1"));
        Assert.InRange(Now - calledBackAt, 1.2 - Host.Step - 1e-6, 1.2 + 2 * Host.Step);
        Assert.Equal(1, loader.Calls);
    }
}
