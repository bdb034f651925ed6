/*
 * Checks how the log and analytics managers word their lines and events, hold them until Firebase
 * is ready, and then write them in order. A test sets FirebaseSettings before calling Initialize,
 * since the check reads it, then moves the clock and reads Crashlytics, FirebaseAnalytics, the
 * engine's log or the files in DataDir. Initialize answers true after one second at the latest,
 * whether or not Firebase is ready, so its result says nothing about whether queued entries were
 * sent. The managers that work without Firebase and the text tables for formats and results are
 * covered as well.
 */
using Platform.Firebase;
using QV;

namespace Sdk.Tests;

public class LogServiceTests : SdkTest
{
    /// <summary>
    /// The file name is what follows the last slash, and the message is added only when it is not
    /// empty. The path "a/" therefore leaves an empty name, which gives ":0: : x".
    /// </summary>
    [Theory]
    [InlineData("", "OnSpinButtonClicked", "/src/game/metagame/LuckyWheel.cs", 211, "LuckyWheel.cs:211: OnSpinButtonClicked")]
    [InlineData("spin", "OnSpinButtonClicked", "/src/game/metagame/LuckyWheel.cs", 211, "LuckyWheel.cs:211: OnSpinButtonClicked: spin")]
    [InlineData("", "OnOk", "Dialog.cs", 7, "Dialog.cs:7: OnOk")]
    [InlineData("x", "", "a/", 0, ":0: : x")]
    public void Breadcrumb_lines(string message, string member, string path, int line, string expected)
    {
        Assert.Equal(expected, LogFormat.Breadcrumb(message, member, path, line));
    }

    [Fact]
    public void Lines_before_readiness_are_written_in_order_then_the_next_at_once()
    {
        // Readiness at 5 s lies well past the one-second limit of Initialize, so the test can see
        // both moments separately.
        FirebaseSettings.ReadyDelay = TimeSpan.FromSeconds(5);
        var log = new FirebaseLogManager();
        var init = log.Initialize();
        log.Log("one", "A", "F.cs", 1);
        log.Log("two", "B", "F.cs", 2);
        log.Log("three", "C", "F.cs", 3);
        AdvanceSeconds(0.99, 1);
        Assert.False(init.IsCompleted);
        AdvanceSeconds(0.01, 1);
        Assert.True(init.Done());
        // Initialize has answered true, but Firebase is not ready, so the three lines are still
        // queued.
        Assert.Empty(Crashlytics.Breadcrumbs);
        // 1 s plus 4 s reaches the 5 s of readiness, which empties the queue in the order of the
        // calls.
        AdvanceSeconds(4);
        Assert.Equal(["F.cs:1: A: one", "F.cs:2: B: two", "F.cs:3: C: three"], Crashlytics.Breadcrumbs);
        log.Log("", "D", "F.cs", 4);
        Assert.Equal("F.cs:4: D", Crashlytics.Breadcrumbs[^1]);
        var file = File.ReadAllLines(Path.Combine(DataDir, "breadcrumbs.log"));
        // The file holds the three queued lines and the one written directly, so the latter is at
        // index 3.
        Assert.Equal(4, file.Length);
        Assert.Contains("\"message\":\"F.cs:4: D\"", file[3]);
    }

    [Fact]
    public void Initialize_is_one_shared_task_and_one_check()
    {
        var log = new FirebaseLogManager();
        var analytics = new FirebaseAnalyticsManager();
        Assert.Same(log.Initialize(), log.Initialize());
        // A second manager joins the dependency check already started, so the log shows a single
        // InitializeImpl line for both.
        analytics.Initialize();
        Frame();
        Assert.Single(LinesOf(Engine.LogLevel.Info), l => l == "FirebaseManager: InitializeImpl");
        Assert.Contains("FirebaseManager: CheckAndFixDependenciesAsync result = Available", LinesOf(Engine.LogLevel.Info));
    }

    [Fact]
    public void A_missing_app_sdk_still_answers_true_and_keeps_queueing()
    {
        // The SDK's app type is looked up by this name, so it must be changed before Initialize. A
        // failed lookup is logged as an error but does not turn the answer to false.
        FirebaseManager.AppTypeName = "Platform.Firebase.Missing, Platform";
        var log = new FirebaseLogManager();
        var init = log.Initialize();
        log.Log("kept", "A", "F.cs", 1);
        AdvanceSeconds(1);
        Assert.True(init.Done());
        Assert.Contains("Cannot find Firebase.FirebaseApp", LinesOf(Engine.LogLevel.Error));
        Assert.Empty(Crashlytics.Breadcrumbs);
    }

    [Fact]
    public void Unresolved_dependencies_are_reported_and_nothing_is_written()
    {
        // Here the check does finish, but with a status other than Available, so the queued line
        // stays unwritten.
        FirebaseSettings.Status = DependencyStatus.UnavailableMissing;
        var log = new FirebaseLogManager();
        var init = log.Initialize();
        log.Log("kept", "A", "F.cs", 1);
        AdvanceSeconds(1);
        Assert.True(init.Done());
        Assert.Contains("FirebaseManager: CheckAndFixDependenciesAsync result = UnavailableMissing", LinesOf(Engine.LogLevel.Info));
        Assert.Contains("Could not resolve all Firebase dependencies", LinesOf(Engine.LogLevel.Error));
        Assert.Empty(Crashlytics.Breadcrumbs);
    }

    [Fact]
    public void A_check_that_never_ends_still_gives_true_after_one_second()
    {
        // With a check that never ends, the time limit alone completes the task: pending at 999
        // ms, true at 1000.
        FirebaseSettings.NeverReady = true;
        var init = new FirebaseLogManager().Initialize();
        Advance(999);
        Assert.False(init.IsCompleted);
        Advance(1);
        Assert.True(init.Done());
    }

    [Fact]
    public void The_null_log_writes_to_the_console()
    {
        var log = new NullLogManager();
        Assert.True(log.Initialize().Done());
        log.Log("hi", "M", "/x/F.cs", 9);
        Assert.Contains("F.cs:9: M: hi", LinesOf(Engine.LogLevel.Info));
    }

    [Fact]
    public void Caller_information_fills_the_line()
    {
        var log = new NullLogManager();
        // With no arguments, member, path and line come from the call site and the message is
        // empty. Renaming this test or its file breaks the expected text.
        log.Log();
        Assert.Contains(LinesOf(Engine.LogLevel.Info), l => l.StartsWith("LogServiceTests.cs:") && l.EndsWith(": Caller_information_fills_the_line"));
    }
}

public class AnalyticsTests : SdkTest
{
    sealed class Event(string name, IDictionary<string, object?> parameters) : IAnalyticsEvent
    {
        public string EventName => name;
        public IDictionary<string, object?> Parameters => parameters;
    }

    /// <summary>
    /// Level is reported under its member name, Outcome under the name given in the attribute, and
    /// NotMarked not at all. Fields and properties both count.
    /// </summary>
    sealed class MarkedEvent : DynamicAnalyticsEvent
    {
        public override string EventName => "marked";
        [AnalyticsParameter] public int Level = 3;
        [AnalyticsParameter("Result")] public string Outcome { get; set; } = "win";
        public string NotMarked = "no";
    }

    /// <summary>
    /// The result may be null because a value of an unsupported type leaves an empty slot in the
    /// list.
    /// </summary>
    static Parameter? Param(AnalyticsRecord record, int i) => record.Parameters[i];

    [Fact]
    public void Names_and_values_are_cut_and_typed_as_the_sdk_takes_them()
    {
        var analytics = new FirebaseAnalyticsManager();
        analytics.Initialize();
        Frame();
        // The checks below go by position, so the order of these entries matters. Names are cut to
        // 40 characters and text values to 100: 45 and 41 become 40, 120 becomes 100, and exactly
        // 100 stays whole.
        analytics.LogEvent(new Event(new string('e', 45), new Dictionary<string, object?>
        {
            [new string('p', 41)] = new string('v', 120),
            ["Exact"] = new string('x', 100),
            ["Flag"] = true,
            ["Half"] = 2.5f,
            ["Count"] = 7,
            ["Big"] = 1L << 40,
            ["Small"] = (short)3,
            ["Kind"] = AdFormat.Banner,
        }));
        var record = Assert.Single(FirebaseAnalytics.Events);
        Assert.Equal(new string('e', 40), record.Name);
        Assert.Equal(8, record.Parameters.Count);
        Assert.Equal(new string('p', 40), Param(record, 0)!.Name);
        Assert.Equal(new string('v', 100), Param(record, 0)!.Value);
        Assert.Equal(new string('x', 100), Param(record, 1)!.Value);
        // Values are widened to the types the SDK takes: true becomes 1 as a long, a float becomes
        // a double, an int becomes a long.
        Assert.Equal(1L, Param(record, 2)!.Value);
        Assert.Equal(2.5, Param(record, 3)!.Value);
        Assert.Equal(7L, Param(record, 4)!.Value);
        Assert.Equal(1L << 40, Param(record, 5)!.Value);
        // A short and an enum are not converted. They give null but keep their slots, which is why
        // the count above is still 8.
        Assert.Null(Param(record, 6));
        Assert.Null(Param(record, 7));
        var line = Assert.Single(File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl")));
        Assert.Contains("\"name\":\"" + new string('e', 40) + "\"", line);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Events_before_readiness_wait_and_are_sent_in_order_only_when_ready(bool ready, int sent)
    {
        // Readiness comes at 2 s. At 1 s Initialize has answered but nothing is sent; at 2.5 s
        // both events are out, or none if the status is not Available.
        FirebaseSettings.ReadyDelay = TimeSpan.FromSeconds(2);
        if (!ready) FirebaseSettings.Status = DependencyStatus.UnavailableOther;
        var analytics = new FirebaseAnalyticsManager();
        var init = analytics.Initialize();
        analytics.LogEvent(new Event("first", new Dictionary<string, object?>()));
        analytics.LogEvent(new Event("second", new Dictionary<string, object?>()));
        AdvanceSeconds(1);
        Assert.True(init.Done());
        Assert.Empty(FirebaseAnalytics.Events);
        AdvanceSeconds(1.5);
        Assert.Equal(sent, FirebaseAnalytics.Events.Count);
        if (sent > 0) Assert.Equal(["first", "second"], FirebaseAnalytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void The_null_analytics_drops_events_until_initialised_then_writes_text_lines()
    {
        var analytics = new NullAnalyticsManager(new NullLogManager());
        // Unlike the Firebase manager, this one does not queue: an event logged before Initialize
        // is lost.
        analytics.LogEvent(new Event("dropped", new Dictionary<string, object?>()));
        Assert.DoesNotContain(AllLines(), l => l.Contains("dropped"));
        Assert.True(analytics.Initialize().Done());
        analytics.LogEvent(new Event("alone", new Dictionary<string, object?>()));
        analytics.LogEvent(new Event("qv_ad", new Dictionary<string, object?> { ["format"] = "rewarded", ["result"] = "completed", ["none"] = null }));
        // The expected text contains the line number of the log call in Analytics.cs, so moving
        // that call means changing both checks. A null value is written as nothing after the
        // equals sign.
        Assert.Contains("Analytics.cs:83: LogEvent: [alone]", LinesOf(Engine.LogLevel.Info));
        Assert.Contains("Analytics.cs:83: LogEvent: [qv_ad] [format=rewarded] [result=completed] [none=]", LinesOf(Engine.LogLevel.Info));
    }

    [Fact]
    public void Marked_members_are_the_parameters_read_at_each_access()
    {
        var e = new MarkedEvent();
        Assert.Equal(new Dictionary<string, object?> { ["Level"] = 3, ["Result"] = "win" }, e.Parameters);
        e.Level = 4;
        // Parameters is built anew at each read, so a change to the event after the first read is
        // seen.
        Assert.Equal(4, e.Parameters["Level"]);
        Assert.Equal("qv_ad", AnalyticsUtils.MakeLibraryEvent("ad"));
    }

    /// <summary>
    /// The four full-screen formats have a text. Banner, Rectangle, Null and undefined numbers such
    /// as 42 all give "null" instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.AppOpen, "app_open")]
    [InlineData(AdFormat.Interstitial, "interstitial")]
    [InlineData(AdFormat.RewardedInterstitial, "rewarded_interstitial")]
    [InlineData(AdFormat.Rewarded, "rewarded")]
    [InlineData(AdFormat.Banner, "null")]
    [InlineData(AdFormat.Rectangle, "null")]
    [InlineData(AdFormat.Null, "null")]
    [InlineData((AdFormat)42, "null")]
    public void Format_texts(AdFormat format, string text) => Assert.Equal(text, AnalyticsUtils.ParseAdFormat(format));

    /// <summary>
    /// These texts go into the result parameter of the ad event, so a changed one alters the
    /// reported data. A number outside the table gives "null".
    /// </summary>
    [Theory]
    [InlineData(AdResult.Failed, "failed")]
    [InlineData(AdResult.Canceled, "canceled")]
    [InlineData(AdResult.Completed, "completed")]
    [InlineData(AdResult.NotInitialized, "not_initialized")]
    [InlineData(AdResult.NotConfigured, "not_configured")]
    [InlineData(AdResult.Capped, "capped")]
    [InlineData(AdResult.NoInternet, "no_internet")]
    [InlineData(AdResult.NotLoaded, "not_loaded")]
    [InlineData((AdResult)8, "null")]
    public void Result_texts(AdResult result, string text) => Assert.Equal(text, AnalyticsUtils.ParseAdResult(result));
}
