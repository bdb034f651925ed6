/*
 * Checks the message bridge between managed code and the native side, and the dispatcher that
 * brings native messages to the main thread. Outgoing async calls wrap the message in JSON with a
 * numbered reply tag; the answer comes back through CallCpp, which looks up the handler for that
 * tag. Some bridge tests use ScriptedNative and call CallCpp directly, while others go through
 * Host or the Android callback, where a message from another thread needs a frame to drain the
 * queue. DispatcherTests calls Drain by hand on its own dispatcher, and DispatcherObjectTests
 * checks the one that the SDK start creates.
 */
using Engine;
using Platform.Native;
using QV;
using QV.Internal;

namespace Sdk.Tests;

/// <summary>A native side scripted by the test: records calls and answers inline.</summary>
sealed class ScriptedNative : IMessageBridgeImpl
{
    public readonly List<(string Tag, string Message)> Calls = new();
    /// <summary>
    /// Runs inside Call, so a test can answer while the call is still in progress.
    /// </summary>
    public Func<string, string, string> OnCall = (_, _) => "";
    /// <summary>
    /// Does nothing until CreateBridge stores the bridge's receiving callback here; calling it then
    /// acts as a message from the native side.
    /// </summary>
    public Action<string, string> CallCpp = (_, _) => { };

    public string Call(string tag, string message)
    {
        Calls.Add((tag, message));
        return OnCall(tag, message);
    }

    /// <summary>
    /// The factory links both ends: it keeps the bridge's callback and returns this object as the
    /// side that gets the calls.
    /// </summary>
    public MessageBridge CreateBridge() => new(callCpp => { CallCpp = callCpp; return this; });
}

public class BridgeTests : SdkTest
{
    [Fact]
    public void Reply_tags_count_from_zero_and_are_answered_independently()
    {
        var native = new ScriptedNative();
        var bridge = native.CreateBridge();
        var first = bridge.CallAsync("Ping", "a");
        var second = bridge.CallAsync("Ping", "b");
        var other = bridge.CallAsync("Pong", "");
        Assert.Equal(("Ping", "{\"callback_tag\":\"Ping0\",\"message\":\"a\"}"), native.Calls[0]);
        Assert.Equal(("Ping", "{\"callback_tag\":\"Ping1\",\"message\":\"b\"}"), native.Calls[1]);
        // The counter belongs to the bridge and not to the tag, so Pong follows Ping0 and Ping1 as
        // Pong2.
        Assert.Equal("{\"callback_tag\":\"Pong2\",\"message\":\"\"}", native.Calls[2].Message);
        // Answered out of order: the reply tag, not the order of the calls, picks the task that
        // completes.
        bridge.CallCpp("Ping1", "second");
        Assert.Equal("second", second.Done());
        Assert.False(first.IsCompleted);
        bridge.CallCpp("Ping0", "first");
        Assert.Equal("first", first.Done());
        Assert.False(other.IsCompleted);
    }

    [Fact]
    public void The_inner_message_travels_as_an_escaped_json_string()
    {
        var native = new ScriptedNative();
        native.CreateBridge().CallAsync("T", "{\"host_name\":\"a\\\"b\"}");
        // The inner message is itself JSON and gets escaped once more, so each quote and backslash
        // in it gains a backslash. Parsing the envelope removes that one layer and gives back the
        // inner text unchanged.
        Assert.Equal("{\"callback_tag\":\"T0\",\"message\":\"{\\\"host_name\\\":\\\"a\\\\\\\"b\\\"}\"}", native.Calls[0].Message);
        Assert.True(NativeHost.TryParseAsyncRequest(native.Calls[0].Message, out var tag, out var inner));
        Assert.Equal("T0", tag);
        Assert.Equal("{\"host_name\":\"a\\\"b\"}", inner);
    }

    [Fact]
    public void A_reply_is_taken_once_and_a_second_one_is_refused()
    {
        var native = new ScriptedNative();
        var bridge = native.CreateBridge();
        var call = bridge.CallAsync("Ping", "");
        bridge.CallCpp("Ping0", "yes");
        Assert.Equal("yes", call.Done());
        // The first reply removed the handler, so a duplicate finds none and throws instead of
        // reaching the finished task.
        var e = Assert.Throws<ArgumentException>(() => bridge.CallCpp("Ping0", "again"));
        Assert.Equal("Failed to call handler: Ping0", e.Message);
    }

    [Fact]
    public void A_reply_during_the_call_completes_before_CallAsync_returns()
    {
        var native = new ScriptedNative();
        var bridge = native.CreateBridge();
        // Answers from within Call, so the reply handler has to be registered before the native
        // side is called. The text returned from Call is not the async answer: the task ends with
        // now, not with ignored.
        native.OnCall = (_, message) =>
        {
            NativeHost.TryParseAsyncRequest(message, out var tag, out _);
            native.CallCpp(tag, "now");
            return "ignored";
        };
        Assert.Equal("now", bridge.CallAsync("Ping", "").Done());
    }

    [Fact]
    public void Handler_table_refuses_misuse_with_the_fixed_texts()
    {
        var bridge = new ScriptedNative().CreateBridge();
        var got = new List<string>();
        bridge.RegisterHandler(got.Add, "Tag");
        var e = Assert.Throws<ArgumentException>(() => bridge.RegisterHandler(_ => got.Add("new"), "Tag"));
        Assert.Equal("Failed to register handler: Tag", e.Message);
        bridge.CallCpp("Tag", "m");
        // One m arrives and no new, so the refused registration left the first handler in place.
        Assert.Equal(["m"], got);
        bridge.DeregisterHandler("Tag");
        e = Assert.Throws<ArgumentException>(() => bridge.DeregisterHandler("Tag"));
        Assert.Equal("Failed to deregister handler: Tag", e.Message);
        e = Assert.Throws<ArgumentException>(() => bridge.CallCpp("Tag", "m"));
        Assert.Equal("Failed to call handler: Tag", e.Message);
    }

    [Theory]
    [InlineData("IsLoaded", "P_isLoaded_A")]
    [InlineData("Load", "P_load_A")]
    [InlineData("OnLoaded", "P_onLoaded_A")]
    [InlineData("OnFailedToLoad", "P_onFailedToLoad_A")]
    [InlineData("Show", "P_show_A")]
    [InlineData("OnFailedToShow", "P_onFailedToShow_A")]
    [InlineData("OnClicked", "P_onClicked_A")]
    [InlineData("OnClosed", "P_onClosed_A")]
    [InlineData("SetPosition", "P_setPosition_A")]
    [InlineData("SetSize", "P_setSize_A")]
    [InlineData("SetVisible", "P_setVisible_A")]
    public void MessageHelper_builds_prefix_verb_and_ad_id(string property, string tag)
    {
        var helper = new MessageHelper("P", "A");
        // The properties are looked up by name at run time, so renaming one breaks this test when
        // it runs and not when it compiles.
        Assert.Equal(tag, typeof(MessageHelper).GetProperty(property)!.GetValue(helper));
    }

    [Fact]
    public void Native_messages_from_other_threads_run_on_the_main_thread_in_the_next_frame()
    {
        StartSdk();
        var bridge = PluginManager.Bridge!;
        var threads = new List<int>();
        bridge.RegisterHandler(_ => threads.Add(Environment.CurrentManagedThreadId), "Event");
        Host.Send("Event", "1");
        Host.Send("Event", "2");
        // Waits until both messages have been delivered; otherwise the empty list checked next
        // could just mean that they had not arrived yet.
        Host.WaitForDeliveries();
        Assert.Empty(threads);
        Frame();
        Assert.Equal([Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId], threads);
    }

    [Fact]
    public void A_native_message_on_the_main_thread_is_handled_at_once()
    {
        StartSdk();
        var got = new List<string>();
        PluginManager.Bridge!.RegisterHandler(got.Add, "Event");
        // Delivery now happens on the test's own thread, which is the main thread, so the handler
        // runs inside Send and no frame is needed.
        Host.AnswerOnCallingThread = true;
        Host.Send("Event", "now");
        Assert.Equal(["now"], got);
    }

    [Fact]
    public void A_second_answer_fails_inside_the_drain_and_the_other_messages_still_run()
    {
        StartSdk();
        var bridge = PluginManager.Bridge!;
        var got = new List<string>();
        bridge.RegisterHandler(got.Add, "Event");
        var call = bridge.CallAsync("Unknown", "");
        // Unknown0 is the reply tag of the call above. Its first answer uses up the handler, so
        // the second throws in the drain; the error is logged and the Event message behind it
        // still runs.
        Host.Send("Unknown0", "one");
        Host.Send("Unknown0", "two");
        Host.Send("Event", "after");
        Frame();
        Assert.Equal("one", call.Done());
        Assert.Equal(["after"], got);
        Assert.Contains(LinesOf(Engine.LogLevel.Error), l => l.StartsWith("Failed to call handler: Unknown0"));
    }

    [Fact]
    public void A_message_before_the_main_thread_is_recorded_waits_for_it()
    {
        var got = new List<string>();
        var native = new ScriptedNative();
        var bridge = native.CreateBridge();
        bridge.RegisterHandler(got.Add, "Early");
        var proxy = new MessageBridgeImplAndroid.Callback();
        // The callback target is static, so it is shared by the proxies instead of being set on
        // the one created above.
        MessageBridgeImplAndroid.Callback._callCppCallback = bridge.CallCpp;
        // Sends from another thread while no main thread is recorded, so the message has to be
        // queued. Recording the thread does not run it; the next frame does.
        var t = new System.Threading.Thread(() => proxy.callCpp("Early", "before"));
        t.Start();
        t.Join();
        Assert.Empty(got);
        QV.Internal.Thread.Initialize();
        Assert.Empty(got);
        Frame();
        Assert.Equal(["before"], got);
    }
}

public class DispatcherTests : SdkTest
{
    /// <summary>
    /// C# runs this initializer before the base class constructor, so set-up done there comes too
    /// late for Create.
    /// </summary>
    readonly MainThreadDispatcher _dispatcher = MainThreadDispatcher.Create();

    /// <summary>
    /// Makes the test thread the main thread, and this dispatcher the one that RunOnLibraryThread
    /// queues to.
    /// </summary>
    public DispatcherTests() => QV.Internal.Thread.Initialize(_dispatcher);

    [Fact]
    public void Actions_run_in_order_and_a_failing_one_does_not_stop_the_drain()
    {
        var seen = new List<int>();
        _dispatcher.Dispatch(() => seen.Add(1));
        // The drain catches and logs this exception, so it neither reaches the test nor stops the
        // action after it.
        _dispatcher.Dispatch(() => throw new InvalidOperationException("bad action"));
        _dispatcher.Dispatch(() => seen.Add(3));
        _dispatcher.Drain();
        Assert.Equal([1, 3], seen);
        Assert.Contains(LinesOf(Engine.LogLevel.Error), l => l.StartsWith("bad action"));
    }

    [Fact]
    public void A_native_thread_queueing_during_a_drain_does_not_wait_and_runs_next_frame()
    {
        var seen = new List<string>();
        // Lets the first action wait until the other thread has queued its own. If Dispatch had to
        // wait for the running drain, the two would block each other; the ten-second limit turns
        // that into a failed assert instead of a hang.
        var queued = new ManualResetEventSlim();
        _dispatcher.Dispatch(() =>
        {
            seen.Add("first");
            new System.Threading.Thread(() =>
            {
                _dispatcher.Dispatch(() => seen.Add("native"));
                queued.Set();
            }).Start();
            // The native thread must get through while this drain is still running.
            seen.Add(queued.Wait(TimeSpan.FromSeconds(10)) ? "queued during drain" : "native thread blocked");
        });
        _dispatcher.Dispatch(() => seen.Add("second"));
        _dispatcher.Drain();
        Assert.Equal(["first", "queued during drain", "second"], seen);
        // The action from the other thread was left out of the first drain, although it was queued
        // before the second action ran.
        _dispatcher.Drain();
        Assert.Equal(["first", "queued during drain", "second", "native"], seen);
    }

    [Fact]
    public void An_action_queued_by_the_main_thread_during_a_drain_joins_it()
    {
        var seen = new List<string>();
        // The inner action is queued while a runs, so it lands behind b, yet the same drain still
        // runs it. An action queued from another thread has to wait for the next drain.
        _dispatcher.Dispatch(() => { seen.Add("a"); _dispatcher.Dispatch(() => seen.Add("c")); });
        _dispatcher.Dispatch(() => seen.Add("b"));
        _dispatcher.Drain();
        Assert.Equal(["a", "b", "c"], seen);
    }

    [Fact]
    public void RunOnLibraryThread_runs_at_once_only_on_the_main_thread()
    {
        var ran = 0;
        // True means that the action ran before the call returned, false that it was queued for a
        // later drain.
        Assert.True(QV.Internal.Thread.RunOnLibraryThread(() => ran++));
        Assert.Equal(1, ran);
        // Starts as true, so the check for false proves that the other thread's call set it.
        var result = true;
        var t = new System.Threading.Thread(() => result = QV.Internal.Thread.RunOnLibraryThread(() => ran++));
        t.Start();
        t.Join();
        Assert.False(result);
        Assert.Equal(1, ran);
        _dispatcher.Drain();
        Assert.Equal(2, ran);
    }
}

public class DispatcherObjectTests : SdkTest
{
    [Fact]
    public void The_sdk_start_makes_one_kept_dispatcher_object_that_drains_every_frame()
    {
        StartSdk();
        var got = new List<string>();
        PluginManager.Bridge!.RegisterHandler(got.Add, "Event");
        SceneManager.Register("other", () => new GameObject("scene object"));
        SceneManager.LoadScene("other");
        // The frames let the scene change take effect, so the dispatcher found next has survived
        // it.
        Game.RunFrames(2);
        var dispatcher = EngineObject.FindFirst<MainThreadDispatcher>();
        Assert.NotNull(dispatcher);
        Assert.Equal("QVkit Main Thread Dispatcher", dispatcher!.GameObject.Name);
        Assert.Same(dispatcher, QV.Internal.Thread.Dispatcher);
        Host.Send("Event", "after the load");
        Host.WaitForDeliveries();
        Game.RunFrames(1);
        Assert.Equal(["after the load"], got);
    }

    [Fact]
    public void A_routine_handed_to_the_dispatcher_starts_at_once()
    {
        StartSdk();
        var steps = new List<int>();
        System.Collections.IEnumerator Steps()
        {
            steps.Add(1);
            yield return null;
            steps.Add(2);
        }
        ((MainThreadDispatcher)QV.Internal.Thread.Dispatcher!).Dispatch(Steps());
        // The part up to the first yield runs inside Dispatch, before a frame has passed; the rest
        // follows in the frames below.
        Assert.Equal([1], steps);
        Game.RunFrames(2);
        Assert.Equal([1, 2], steps);
    }
}
