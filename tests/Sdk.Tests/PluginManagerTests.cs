/*
 * Checks the plugin manager and the platform calls by what the native side receives and answers.
 * StartSdk must run before a plugin is created or the platform is asked. Host records the steps in
 * History and Calls, and its settings decide whether a reply is late, malformed or missing.
 * Replies find their caller through a tag, which Host.Send lets a test answer by hand, with Frame
 * or Advance letting the reply or the time-out take effect.
 */
using QV;

namespace Sdk.Tests;

public class PluginManagerTests : SdkTest
{
    [Fact]
    public void The_native_layer_sees_the_start_then_the_attribution_calls_in_order()
    {
        StartSdk();
        var appsFlyer = PluginManager.CreatePlugin<IAppsFlyer>();
        appsFlyer.Initialize("dev-key", "app-id");
        appsFlyer.StartTracking();
        // Calls are listed as name and message, other steps as kind and name. Trim applies only to
        // the latter, so a call with an empty message keeps its trailing space, as in the last
        // expected step.
        var steps = Host.History.Select(e => e.Kind == "call" ? e.Name + " " + e.Message : (e.Kind + " " + e.Name).Trim());
        // The whole order is fixed: the SDK start comes first, then the plugin is added, and only
        // then do its own calls go out.
        Assert.Equal([
            "setActivity SimulatedActivity",
            "initializePlugins 2.10.3",
            "bridge.initialize",
            "mainThread.initialize",
            "addPlugin AppsFlyer",
            "AppsFlyerBridgeInitialize {\"devKey\":\"dev-key\",\"iosAppId\":\"app-id\"}",
            "AppsFlyerBridgeStartTracking ",
        ], steps);
        Assert.Equal("dev-key", Host.Attribution.DevKey);
        Assert.Equal("app-id", Host.Attribution.AppId);
        Assert.True(Host.Attribution.Tracking);
        Assert.Contains("qvkit: AppsFlyer: constructor", LinesOf(Engine.LogLevel.Info));
    }

    [Fact]
    public void A_plugin_is_made_once_until_it_destroys_itself()
    {
        StartSdk();
        var first = PluginManager.CreatePlugin<IAppsFlyer>();
        Assert.Same(first, PluginManager.CreatePlugin<IAppsFlyer>());
        Assert.Single(Host.History, e => e.Kind == "addPlugin");
        ((QV.Internal.AppsFlyer)first).Destroyer();
        // Destroying removes the plugin on the native side and also makes the manager forget it,
        // so the next CreatePlugin builds and adds a new one.
        Assert.Contains(Host.History, e => e.Kind == "removePlugin" && e.Name == "AppsFlyer");
        var second = PluginManager.CreatePlugin<IAppsFlyer>();
        Assert.NotSame(first, second);
        Assert.Equal(2, Host.History.Count(e => e.Kind == "addPlugin" && e.Name == "AppsFlyer"));
    }

    [Fact]
    public void Adjust_only_says_it_was_made()
    {
        StartSdk();
        PluginManager.CreatePlugin<IAdjust>();
        Assert.Contains("qvkit: Adjust: constructor", LinesOf(Engine.LogLevel.Info));
        Assert.Contains("Adjust", Host.Plugins);
    }

    /// <summary>
    /// Declared just for this test, so the manager has no implementation for it and must throw
    /// rather than return null.
    /// </summary>
    interface IUnknownPlugin : IPlugin { }

    [Fact]
    public void A_plugin_outside_the_table_fails()
    {
        StartSdk();
        Assert.ThrowsAny<Exception>(() => PluginManager.CreatePlugin<IUnknownPlugin>());
    }
}

public class PlatformTests : SdkTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the SDK is started before each one.
    /// </summary>
    public PlatformTests() => StartSdk();

    [Fact]
    public void The_view_size_comes_from_the_native_view()
    {
        Host.ViewSize = () => (1080, 1920);
        Assert.Equal((1080, 1920), QV.Platform.GetViewSize());
    }

    [Fact]
    public void A_broken_view_size_reply_gives_zero_and_a_log_line()
    {
        Host.MalformedAnswers = true;
        // A reply that cannot be read becomes a zero size and a warning, not an exception, so
        // callers must expect (0, 0).
        Assert.Equal((0, 0), QV.Platform.GetViewSize());
        Assert.Contains(LinesOf(Engine.LogLevel.Warning), l => l.StartsWith("Platform_getViewSize gave no view size"));
    }

    [Fact]
    public void The_connection_test_sends_host_and_time_out()
    {
        QV.Platform.TestConnection("example.com", 0.2f);
        // The request is JSON held as text inside JSON, hence the doubled escapes. The callback
        // tag is the name the answer must be sent back under.
        Assert.Contains(Host.Calls, c => c == ("Platform_testConnection",
            "{\"callback_tag\":\"Platform_testConnection0\",\"message\":\"{\\\"host_name\\\":\\\"example.com\\\",\\\"time_out\\\":0.2}\"}"));
    }

    [Fact]
    public void A_native_side_that_never_answers_gives_false_at_the_time_out()
    {
        Host.NeverAnswer = true;
        var test = QV.Platform.TestConnection("example.com", 0.2f);
        Advance(199);
        Assert.False(test.IsCompleted);
        Advance(1);
        Assert.False(test.Done());
    }

    /// <summary>
    /// The time-out is 200 ms. An answer at 50 ms counts, an offline host gives false at once, and
    /// one due at 300 ms comes too late and gives false.
    /// </summary>
    [Theory]
    [InlineData(false, 50, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, 300, false)]
    public void The_native_answer_within_the_time_decides(bool offline, int delayMs, bool expected)
    {
        Host.Offline = offline;
        Host.AnswerDelay = TimeSpan.FromMilliseconds(delayMs);
        var test = QV.Platform.TestConnection("example.com", 0.2f);
        Advance(200);
        Assert.Equal(expected, test.Done());
    }

    [Fact]
    public void Only_exactly_true_counts_as_reachable()
    {
        // Silences the host's own reply, so the one sent by hand below is what decides.
        Host.NeverAnswer = true;
        var test = QV.Platform.TestConnection("example.com", 0.2f);
        Host.NeverAnswer = false;
        // The comparison is case-sensitive: "True" with a capital ends the test as false.
        Host.Send("Platform_testConnection0", "True");
        Frame();
        Assert.False(test.Done());
    }

    [Fact]
    public void A_late_answer_releases_its_reply_tag()
    {
        Host.NeverAnswer = true;
        var test = QV.Platform.TestConnection("example.com", 0.2f);
        Advance(200);
        Assert.False(test.Done());
        // The tag outlives the time-out so that one late answer is taken quietly. That answer
        // releases it, and the second finds no handler and logs an error.
        Host.Send("Platform_testConnection0", "true");
        Frame();
        Assert.DoesNotContain(LinesOf(Engine.LogLevel.Error), l => l.Contains("Failed to call handler"));
        Host.Send("Platform_testConnection0", "true");
        Frame();
        Assert.Contains(LinesOf(Engine.LogLevel.Error), l => l.StartsWith("Failed to call handler: Platform_testConnection0"));
    }
}

public class ViewSizeTests : SdkTest
{
    [Fact]
    public void By_default_the_view_is_the_window()
    {
        StartSdk();
        // With no ViewSize set on the host, the native reply equals the engine's window, 450 by
        // 800.
        Assert.Equal((Engine.Screen.Width, Engine.Screen.Height), QV.Platform.GetViewSize());
        Assert.Equal((450, 800), QV.Platform.GetViewSize());
    }
}
