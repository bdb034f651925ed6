namespace Engine;

/// <summary>
/// The main thread's work queue. The frame loop drains it once a frame; other threads post to it, and
/// awaits started on the main thread resume through it.
/// </summary>
public static class MainThread
{
    static readonly WorkQueue Queue = new();
    static int mainThreadId = -1;
    static readonly MainThreadContext Context = new();
    static SynchronizationContext? previous;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public static SynchronizationContext SyncContext => Context;

    /// <summary>Makes the calling thread the main thread and installs the context on it.</summary>
    public static void Initialize()
    {
        var current = SynchronizationContext.Current;
        if (current != Context) previous = current;
        mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>Drops queued work and, on the main thread, puts back the context that was there before Initialize.</summary>
    public static void Shutdown()
    {
        Clear();
        if (IsMainThread && SynchronizationContext.Current == Context)
            SynchronizationContext.SetSynchronizationContext(previous);
        previous = null;
        mainThreadId = -1;
    }

    /// <summary>Queues work for the next drain; safe from any thread.</summary>
    public static void Post(Action action) => Queue.Post(action);

    /// <summary>Runs what was queued before the call; work queued while running waits for the next drain.</summary>
    public static void Drain() => Queue.Drain();

    public static bool HasPending => Queue.Count > 0;

    /// <summary>Drops queued work (a test starting clean).</summary>
    public static void Clear() => Queue.Clear();

    sealed class MainThreadContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => MainThread.Post(() => d(state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (IsMainThread) { d(state); return; }
            using var done = new ManualResetEventSlim();
            Exception? error = null;
            MainThread.Post(() => { try { d(state); } catch (Exception e) { error = e; } finally { done.Set(); } });
            done.Wait();
            if (error != null) throw new AggregateException(error);
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
