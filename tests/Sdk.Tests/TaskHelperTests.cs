/*
 * Checks the helpers for asynchronous work: sharing one running operation, reporting faults of
 * tasks nobody awaits, retrying with growing waits, and keeping observers. Retrier waits run on
 * the fake clock, so its tests move time with AdvanceSeconds or Advance and note when each attempt
 * came. The NoAwait tests poll with real sleeps instead, because the report may arrive from
 * another thread. The observer tests need no SDK state and call their objects directly.
 */
using System.Text.Json.Nodes;
using QV;

namespace Sdk.Tests;

public class TaskHelperTests : SdkTest
{
    /// <summary>
    /// While an operation is running, a second caller gets the same task, and its own processor and
    /// finalizer are dropped. Resolve ends the operation, so the third call starts a new one and
    /// runs goes from 1 to 2.
    /// </summary>
    [Fact]
    public void Overlapping_callers_share_one_operation_and_the_first_finalizer()
    {
        var helper = new AsyncHelper<bool>();
        var runs = 0;
        var finalized = new List<string>();
        var a = helper.Process(() => runs++, r => finalized.Add("first " + r));
        var b = helper.Process(() => runs++, r => finalized.Add("second " + r));
        Assert.Same(a, b);
        Assert.True(helper.IsProcessing);
        helper.Resolve(true);
        Assert.Equal(1, runs);
        Assert.Equal(["first True"], finalized);
        Assert.True(a.Done());
        Assert.False(helper.IsProcessing);
        var c = helper.Process(() => runs++, _ => { });
        Assert.NotSame(a, c);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void A_processor_that_resolves_at_once_gives_a_completed_task()
    {
        // Resolve is called here from inside Process, before the caller holds the task, and the
        // result must still reach it.
        var helper = new AsyncHelper<AdResult>();
        var task = helper.Process(() => helper.Resolve(AdResult.Completed), _ => { });
        Assert.Equal(AdResult.Completed, task.Done());
    }

    [Fact]
    public void A_processor_that_throws_does_not_leave_the_helper_busy()
    {
        var helper = new AsyncHelper<bool>();
        // The exception ends up in the task instead of being thrown at the caller. The next call
        // stays pending because its processor never resolves, which shows that it really started
        // anew.
        var task = helper.Process(() => throw new InvalidOperationException("native link down"), _ => { });
        Assert.True(task.IsFaulted);
        Assert.False(helper.IsProcessing);
        var next = helper.Process(() => { }, _ => { });
        Assert.False(next.IsCompleted);
    }

    [Fact]
    public void Forget_reports_a_fault_as_message_then_stack()
    {
        // Yielding first makes the failure happen after the function has handed back its task, so
        // the report comes later. The loop therefore runs frames and sleeps for up to 200 rounds,
        // until both error lines, message and stack, are there.
        Utils.NoAwait(async () =>
        {
            await Task.Yield();
            throw new InvalidOperationException("boom");
        });
        for (var i = 0; i < 200 && LinesOf(Engine.LogLevel.Error).Length < 2; i++)
        {
            Frame();
            System.Threading.Thread.Sleep(5);
        }
        var errors = LinesOf(Engine.LogLevel.Error);
        Assert.Equal("boom", errors[0]);
        Assert.Contains("TaskHelperTests", errors[1]);
    }

    [Fact]
    public void NoAwait_of_a_function_that_throws_at_once_reports_it_and_returns()
    {
        // The function throws before there is any task to watch. If NoAwait let that through, the
        // test would end on this line.
        Utils.NoAwait(() => throw new InvalidOperationException("sync boom"));
        for (var i = 0; i < 200 && LinesOf(Engine.LogLevel.Error).Length < 1; i++) System.Threading.Thread.Sleep(5);
        Assert.Equal("sync boom", LinesOf(Engine.LogLevel.Error)[0]);
    }

    /// <summary>
    /// The comparison is exact, case included: even "True", which is what .NET writes for a true
    /// bool, gives false.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("TRUE", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData("false", false)]
    public void ToBool_takes_only_exactly_true(string text, bool expected)
    {
        Assert.Equal(expected, Utils.ToBool(text));
    }

    /// <summary>
    /// The lower-case form matters because ToBool accepts nothing but "true"; the usual bool text
    /// would not survive the round trip.
    /// </summary>
    [Fact]
    public void ToString_writes_the_two_words()
    {
        Assert.Equal("true", Utils.ToString(true));
        Assert.Equal("false", Utils.ToString(false));
    }
}

/// <summary>
/// Retrier takes the first wait in seconds, the multiplier and the longest wait. It waits before
/// the first attempt too, so nothing is called at time zero.
/// </summary>
public class RetrierTests : SdkTest
{
    /// <summary>
    /// Seconds from the latest FailTimes call to each attempt, rounded to two places. A test that
    /// calls FailTimes twice keeps adding to the same list.
    /// </summary>
    readonly List<double> _attempts = new();
    DateTimeOffset _start;

    /// <summary>
    /// Gives an attempt that returns false the given number of times and then true: with 3, calls
    /// one to three fail and the fourth succeeds. The start time is taken when this method is
    /// called, so call it right where the run starts.
    /// </summary>
    Func<Task<bool>> FailTimes(int failures)
    {
        _start = Clock.GetUtcNow();
        return () =>
        {
            _attempts.Add(Math.Round((Clock.GetUtcNow() - _start).TotalSeconds, 2));
            return Task.FromResult(_attempts.Count > failures);
        };
    }

    [Fact]
    public void Waits_grow_by_the_multiplier_up_to_the_limit()
    {
        var retrier = new Retrier(1, 2, 8);
        var run = retrier.Process(FailTimes(5));
        AdvanceSeconds(30);
        // Waits 1, 2, 4, 8, 8, 8 before the six attempts.
        Assert.Equal(new double[] { 1, 3, 7, 15, 23 }, _attempts.Take(5));
        // The sixth attempt is due at 23 + 8 = 31 seconds, just past the 30 already spent, and is
        // the first to succeed.
        AdvanceSeconds(2);
        Assert.Equal(31, _attempts[5]);
        Assert.True(run.IsCompletedSuccessfully);
    }

    [Fact]
    public void Three_failures_then_success_wait_one_two_four_and_eight_seconds()
    {
        var retrier = new Retrier(1, 2, 8);
        var run = retrier.Process(FailTimes(3));
        AdvanceSeconds(20);
        // Each time is the sum of the waits so far: 1, 1+2, 3+4 and 7+8. The clock goes on to 20,
        // and success leaves the list at four.
        Assert.Equal(new double[] { 1, 3, 7, 15 }, _attempts);
        Assert.True(run.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The second caller gets a completed task at once, so that task says nothing about how the
    /// running operation ends. The single attempt noted belongs to the first run.
    /// </summary>
    [Fact]
    public void Process_while_running_returns_at_once_without_calling()
    {
        var retrier = new Retrier(1, 2, 8);
        retrier.Process(FailTimes(0));
        var calls = 0;
        var second = retrier.Process(() => { calls++; return Task.FromResult(true); });
        Assert.True(second.IsCompletedSuccessfully);
        AdvanceSeconds(2);
        Assert.Equal(0, calls);
        Assert.Single(_attempts);
    }

    [Fact]
    public void Stop_during_a_wait_ends_the_run_without_an_attempt()
    {
        var retrier = new Retrier(1, 2, 8);
        var run = retrier.Process(FailTimes(10));
        AdvanceSeconds(0.5);
        // The first attempt was due at 1 second and the clock reaches 1.1, so an empty list shows
        // the stop took effect. The run still completes successfully: completion means it ended,
        // not that an attempt worked.
        retrier.Stop();
        AdvanceSeconds(0.6);
        Assert.Empty(_attempts);
        Assert.True(run.IsCompletedSuccessfully);
        // Stopping an idle retrier must leave no request behind that would end the next run.
        retrier.Stop();
        var again = retrier.Process(FailTimes(0));
        AdvanceSeconds(1.1);
        Assert.Single(_attempts);
        Assert.True(again.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_stop_asked_during_the_last_attempt_does_not_end_the_next_run()
    {
        var retrier = new Retrier(1, 2, 8);
        // Holds the attempt open so that Stop arrives in the middle of it. The attempt then
        // succeeds and ends the run by itself, and the unused stop request must not carry over.
        var attempt = new TaskCompletionSource<bool>();
        retrier.Process(() => attempt.Task);
        AdvanceSeconds(1.1);
        retrier.Stop();
        attempt.SetResult(true);
        // Lets the first run finish; a Process call made while it is still running would return
        // without calling anything.
        Frame();
        retrier.Process(FailTimes(0));
        AdvanceSeconds(1.1);
        Assert.Single(_attempts);
    }

    /// <summary>
    /// An exception is not treated as a failed attempt to be repeated: it ends the run. The next
    /// run is accepted and waits its full first second again.
    /// </summary>
    [Fact]
    public void A_throwing_attempt_faults_the_run_and_the_next_run_starts_fresh()
    {
        var retrier = new Retrier(1, 2, 8);
        var run = retrier.Process(() => throw new InvalidOperationException("attempt failed"));
        AdvanceSeconds(1.1);
        Assert.True(run.IsFaulted);
        var next = retrier.Process(FailTimes(0));
        Assert.False(next.IsCompleted);
        AdvanceSeconds(1.1);
        Assert.True(next.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_wait_drops_the_fraction_of_a_millisecond()
    {
        // 1.0005 seconds is 1000.5 milliseconds and is cut to 1000, so nothing happens at 999 and
        // the attempt comes at 1000.
        var retrier = new Retrier(1.0005f, 1, 1.0005f);
        retrier.Process(FailTimes(0));
        Advance(999);
        Assert.Empty(_attempts);
        Advance(1);
        Assert.Single(_attempts);
    }

    /// <summary>
    /// A null expectation stands for the retrier that never retries: too few numbers, a string in
    /// place of the array, or a missing key. Numbers after the third are ignored, and elements are
    /// converted, so "2" gives 2 and true gives 1.
    /// </summary>
    [Theory]
    [InlineData("{\"r\":[2,1.5]}", null)]
    [InlineData("{\"r\":[2,1.5,30,99]}", "2 1.5 30")]
    [InlineData("{\"r\":[2,1.5,30]}", "2 1.5 30")]
    [InlineData("{\"r\":\"2,1.5,30\"}", null)]
    [InlineData("{\"x\":[2,1.5,30]}", null)]
    [InlineData("{\"r\":[\"2\",true,30]}", "2 1 30")]
    public void RetrierConfig_reads_three_numbers_or_gives_no_retries(string json, string? expected)
    {
        var retrier = new RetrierConfig(JsonNode.Parse(json)!.AsObject(), "r").Create();
        if (expected == null)
        {
            Assert.IsType<NullRetrier>(retrier);
            return;
        }
        var r = Assert.IsType<Retrier>(retrier);
        Assert.Equal(expected, $"{r.BaseDelay} {r.Multiplier} {r.Limit}");
    }

    /// <summary>
    /// A retrier holds its running state, so callers sharing one would have their Process calls
    /// skipped while another run is on.
    /// </summary>
    [Fact]
    public void RetrierConfig_makes_a_new_retrier_each_time()
    {
        var config = new RetrierConfig(JsonNode.Parse("{\"r\":[1,2,3]}")!.AsObject(), "r");
        Assert.NotSame(config.Create(), config.Create());
    }

    [Fact]
    public void The_null_retrier_never_calls()
    {
        var calls = 0;
        Assert.True(new NullRetrier().Process(() => { calls++; return Task.FromResult(false); }).IsCompletedSuccessfully);
        Assert.Equal(0, calls);
    }
}

public class ObserverTests
{
    /// <summary>
    /// After id 1 is removed the next id is 3, so a stale id cannot remove a newer observer.
    /// Dispatch follows the order of adding.
    /// </summary>
    [Fact]
    public void Ids_count_up_and_are_never_reused()
    {
        var manager = new ObserverManager<string>();
        Assert.Equal(0, manager.AddObserver("a"));
        Assert.Equal(1, manager.AddObserver("b"));
        Assert.Equal(2, manager.AddObserver("c"));
        Assert.True(manager.RemoveObserver(1));
        Assert.Equal(3, manager.AddObserver("d"));
        Assert.False(manager.RemoveObserver(1));
        var seen = new List<string>();
        manager.DispatchEvent(seen.Add);
        Assert.Equal(["a", "c", "d"], seen);
    }

    [Fact]
    public void Observers_may_leave_or_join_during_a_dispatch()
    {
        var manager = new ObserverManager<Action>();
        var seen = new List<string>();
        var second = -1;
        // The first observer removes the second before its turn, so it is skipped, and the one
        // added meanwhile waits for the next dispatch.
        manager.AddObserver(() => { seen.Add("first"); manager.RemoveObserver(second); manager.AddObserver(() => seen.Add("late")); });
        second = manager.AddObserver(() => seen.Add("second"));
        manager.DispatchEvent(o => o());
        Assert.Equal(["first"], seen);
        manager.DispatchEvent(o => o());
        Assert.Equal(["first", "first", "late"], seen);
    }

    /// <summary>
    /// The handle remembers what was added through it, so "kept", added directly, stays. Clearing
    /// also empties the handle: the second Clear leaves "later" alone.
    /// </summary>
    [Fact]
    public void Clearing_a_handle_removes_what_it_bound_once()
    {
        var a = new ObserverManager<string>();
        var b = new ObserverManager<string>();
        a.AddObserver("kept");
        var handle = new ObserverHandle();
        handle.Bind(a).AddObserver("x");
        handle.Bind(b).AddObserver("y").AddObserver("z");
        handle.Clear();
        var seenA = new List<string>();
        var seenB = new List<string>();
        a.DispatchEvent(seenA.Add);
        b.DispatchEvent(seenB.Add);
        Assert.Equal(["kept"], seenA);
        Assert.Empty(seenB);
        var later = a.AddObserver("later");
        handle.Clear();
        seenA.Clear();
        a.DispatchEvent(seenA.Add);
        Assert.Equal(["kept", "later"], seenA);
        Assert.Equal(2, later);
    }

    [Fact]
    public void A_scope_guard_undoes_once()
    {
        var undone = 0;
        var guard = new ScopeGuard(() => undone++);
        guard.Dispose();
        guard.Dispose();
        Assert.Equal(1, undone);
    }
}
