using Microsoft.Extensions.Time.Testing;
using Platform.Native;

namespace Platform.Tests.Native;

public sealed class NativeHostTests : IDisposable
{
    /// <summary>
    /// Keeps the thread id with each message so a test can prove that the delivery did not run on
    /// the caller's thread.
    /// </summary>
    sealed class Receiver : IMessageBridgeCallback
    {
        public readonly List<(string Tag, string Message, int Thread)> Got = new();

        public void callCpp(string tag, string message)
        {
            lock (Got) Got.Add((tag, message, Environment.CurrentManagedThreadId));
        }
    }

    sealed class EchoPlugin : INativePlugin
    {
        public bool WasRemoved;
        public string Name => "Echo";

        /// <summary>
        /// Returns false for a tag that is not its own, so the host can tell an unhandled call from
        /// a handled one.
        /// </summary>
        public bool TryCall(string tag, string message, out string reply)
        {
            reply = tag == "EchoBridgeSay" ? "echo:" + message : "";
            return tag == "EchoBridgeSay";
        }

        public void Removed() => WasRemoved = true;
    }

    readonly FakeTimeProvider _clock = new();
    readonly NativeHost _host;
    readonly Receiver _receiver = new();

    public NativeHostTests()
    {
        _host = NativeHost.Install(new NativeHost(_clock));
        NativeMessageBridge.initialize(_receiver);
    }

    public void Dispose() => NativeHost.Install(new NativeHost());

    /// <summary>
    /// The message is itself JSON carried inside a JSON string, so its quotes are escaped. Nothing
    /// else is, so a message must not contain backslashes or control characters.
    /// </summary>
    static string Request(string tag, string message) =>
        "{\"callback_tag\":\"" + tag + "\",\"message\":\"" + message.Replace("\"", "\\\"") + "\"}";

    [Fact]
    public void Replies_come_later_from_the_native_thread_and_only_once()
    {
        _host.Reply("Tag0", "true");
        _host.Reply("Tag0", "again");
        // Waiting for the queue to empty is what gives the single result meaning: a second
        // delivery would have arrived by now.
        _host.WaitForDeliveries();
        var got = Assert.Single(_receiver.Got);
        Assert.Equal(("Tag0", "true"), (got.Tag, got.Message));
        Assert.NotEqual(Environment.CurrentManagedThreadId, got.Thread);
    }

    [Fact]
    public void A_slow_host_answers_after_its_delay_on_the_clock()
    {
        _host.AnswerDelay = TimeSpan.FromSeconds(2);
        _host.Reply("Tag0", "true");
        // Time moves when the test advances it, so 1999 ms and then 1 ms pin the two-second delay
        // to its exact edge.
        _clock.Advance(TimeSpan.FromMilliseconds(1999));
        _host.WaitForDeliveries();
        Assert.Empty(_receiver.Got);
        _clock.Advance(TimeSpan.FromMilliseconds(1));
        _host.WaitForDeliveries();
        Assert.Single(_receiver.Got);
    }

    /// <summary>
    /// The call returns no verdict; that arrives as text on the callback tag given in the request.
    /// The malformed case answers "maybe", which is neither of the two words a caller expects.
    /// </summary>
    [Theory]
    [InlineData(false, false, "true")]
    [InlineData(true, false, "false")]
    [InlineData(false, true, "maybe")]
    public void The_connection_test_answers_on_its_reply_tag(bool offline, bool malformed, string reply)
    {
        _host.Offline = offline;
        _host.MalformedAnswers = malformed;
        Assert.Equal("", NativeMessageBridge.call("Platform_testConnection",
            Request("Platform_testConnection0", "{\"host_name\":\"h\",\"time_out\":0.2}")));
        _host.WaitForDeliveries();
        Assert.Equal([("Platform_testConnection0", reply)], _receiver.Got.Select(g => (g.Tag, g.Message)));
    }

    [Fact]
    public void A_host_that_never_answers_keeps_its_replies()
    {
        _host.NeverAnswer = true;
        NativeMessageBridge.call("Platform_testConnection", Request("Platform_testConnection0", "{\"time_out\":1}"));
        _clock.Advance(TimeSpan.FromSeconds(5));
        _host.WaitForDeliveries();
        Assert.Empty(_receiver.Got);
        // An empty receiver could also mean that the request was lost. The withheld entry shows
        // that the host took the request and held its answer back.
        Assert.Contains(_host.History, e => e.Kind == "withheld" && e.Name == "Platform_testConnection0");
    }

    [Fact]
    public void The_view_size_is_the_window_size_or_garbage_when_told()
    {
        _host.ViewSize = () => (540, 960);
        Assert.Equal("{\"width\":540,\"height\":960}", NativeMessageBridge.call("Platform_getViewSize", ""));
        _host.MalformedAnswers = true;
        // ThrowsAny accepts subclasses, which is needed because the JSON parser throws a type
        // derived from JsonException.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() =>
            System.Text.Json.JsonDocument.Parse(NativeMessageBridge.call("Platform_getViewSize", "")));
    }

    [Fact]
    public void A_native_plugin_serves_its_tags_from_its_addition_until_its_removal()
    {
        var echo = new EchoPlugin();
        // Registering supplies a factory and does not activate the plugin, so the first call below
        // still goes unanswered.
        _host.RegisterPlugin("Echo", _ => echo);
        Assert.Equal("", NativeMessageBridge.call("EchoBridgeSay", "hi"));
        NativePluginManager.addPlugin("Echo");
        Assert.Same(echo, _host.GetPlugin("Echo"));
        Assert.Equal("echo:hi", NativeMessageBridge.call("EchoBridgeSay", "hi"));
        NativePluginManager.removePlugin("Echo");
        Assert.True(echo.WasRemoved);
        Assert.Equal("", NativeMessageBridge.call("EchoBridgeSay", "hi"));
    }

    /// <summary>
    /// The JSON field iosAppId ends up as AppId, and tracking begins with its own call after
    /// initialization.
    /// </summary>
    [Fact]
    public void Attribution_calls_are_recorded()
    {
        NativePluginManager.addPlugin("AppsFlyer");
        NativeMessageBridge.call("AppsFlyerBridgeInitialize", "{\"devKey\":\"k\",\"iosAppId\":\"a\"}");
        NativeMessageBridge.call("AppsFlyerBridgeStartTracking", "");
        Assert.True(_host.Attribution.Initialized);
        Assert.Equal(("k", "a"), (_host.Attribution.DevKey, _host.Attribution.AppId));
        Assert.True(_host.Attribution.Tracking);
    }

    /// <summary>
    /// Holds the delivering thread inside the callback until the test opens the gate, which makes a
    /// delivery that is under way observable. The ten-second limit keeps a failed test from
    /// blocking that thread for good.
    /// </summary>
    sealed class GatedReceiver : IMessageBridgeCallback
    {
        public readonly List<string> Got = new();
        public readonly ManualResetEventSlim Entered = new();
        public readonly ManualResetEventSlim Release = new();

        public void callCpp(string tag, string message)
        {
            Entered.Set();
            Release.Wait(TimeSpan.FromSeconds(10));
            lock (Got) Got.Add(tag);
        }
    }

    [Fact]
    public void A_replaced_host_finishes_the_delivery_under_way_and_drops_the_rest()
    {
        var receiver = new GatedReceiver();
        NativeMessageBridge.initialize(receiver);
        _host.Send("First", "1");
        _host.Send("Second", "2");
        Assert.True(receiver.Entered.Wait(TimeSpan.FromSeconds(10)), "the first message never reached the callback");

        // Install blocks while a delivery is running, so it needs its own thread; on the test's
        // thread it would hold up the Release call that lets the delivery finish.
        var replacing = new Thread(() => NativeHost.Install(new NativeHost(_clock)));
        replacing.Start();
        // A Join that times out after 50 ms shows that Install is still waiting for the held
        // callback.
        Assert.False(replacing.Join(TimeSpan.FromMilliseconds(50)), "the old host did not wait for its delivery");
        receiver.Release.Set();
        Assert.True(replacing.Join(TimeSpan.FromSeconds(10)), "replacing the host hung");

        Assert.True(_host.WaitForDeliveries());
        lock (receiver.Got) Assert.Equal(["First"], receiver.Got);
        // The second message was queued before the replacement, so its absence from the history
        // shows it was discarded and not merely late.
        Assert.DoesNotContain(_host.History, e => e.Kind == "callCpp" && e.Name == "Second");
    }
}
