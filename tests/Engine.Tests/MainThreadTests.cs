/*
 * Checks that work handed over from other threads runs on the main thread, and only when the host
 * runs a frame. OnOtherThread and SpinUntil make the handover repeatable without sleeps.
 */
namespace Engine.Tests;

public sealed class MainThreadTests : EngineTest
{
    [Fact]
    public void AnAwaitOnTheMainThreadResumesThereAfterADrain()
    {
        var mainId = Environment.CurrentManagedThreadId;
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int resumedOn = -1, resumedFrame = -1;

        async Task Flow()
        {
            await gate.Task;
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = Time.FrameCount;
        }

        var flow = Flow();
        Host.RunFrames(2);
        OnOtherThread(() => gate.SetResult());
        // The continuation may be queued slightly after SetResult returns, so wait until it is
        // pending before running the frame.
        SpinUntil(() => MainThread.HasPending);
        Assert.Equal(-1, resumedOn);
        Host.RunFrames(1);
        Assert.True(flow.IsCompleted);
        Assert.Equal(mainId, resumedOn);
        // Two frames ran before the gate opened, so the flow resumes in frame 3.
        Assert.Equal(3, resumedFrame);
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsInTheNextFrame()
    {
        var ran = new List<(int frame, bool main)>();
        Host.RunFrames(1);
        OnOtherThread(() => MainThread.Post(() => ran.Add((Time.FrameCount, MainThread.IsMainThread))));
        Assert.Empty(ran);
        Host.RunFrames(1);
        Assert.Equal(new[] { (2, true) }, ran);
    }

    [Fact]
    public void WorkPostedWhileDrainingWaitsForTheNextFrame()
    {
        var ran = new List<int>();
        MainThread.Post(() =>
        {
            ran.Add(Time.FrameCount);
            // Posted from inside frame 1's drain, so it must run in frame 2; otherwise work that
            // reposts itself could keep one frame busy forever.
            MainThread.Post(() => ran.Add(Time.FrameCount));
        });
        Host.RunFrames(2);
        Assert.Equal(new[] { 1, 2 }, ran);
    }

    static void OnOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        // Joining ensures the action has finished before the caller checks anything.
        thread.Join();
    }

    static void SpinUntil(Func<bool> condition)
    {
        // Bounded by iterations, not by time.
        for (int i = 0; i < 1_000_000 && !condition(); i++) Thread.Yield();
        Assert.True(condition());
    }
}
