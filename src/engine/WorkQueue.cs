namespace Engine;

/// <summary>
/// Actions posted from any thread, run in order by one drain at a time. The lock is held only to take the
/// queued batch, never while actions run, so a poster never waits on a drain and an action may post again.
/// </summary>
public sealed class WorkQueue
{
    readonly object gate = new();
    readonly Func<bool>? joinsDrain;
    List<Action> pending = new();
    List<Action> running = new();
    bool draining;

    /// <param name="joinsDrain">When given and true for the poster, an action posted during a drain runs in
    /// that drain; otherwise it waits for the next one.</param>
    public WorkQueue(Func<bool>? joinsDrain = null) => this.joinsDrain = joinsDrain;

    public void Post(Action action)
    {
        if (draining && joinsDrain != null && joinsDrain())
        {
            running.Add(action);
            return;
        }
        lock (gate) pending.Add(action);
    }

    /// <summary>Runs what was queued before the call; a fault is logged and the next action runs.</summary>
    public void Drain()
    {
        lock (gate)
        {
            if (pending.Count == 0) return;
            (pending, running) = (running, pending);
        }
        draining = true;
        try
        {
            // By index: an action that joins the drain is appended while it runs.
            for (int i = 0; i < running.Count; i++)
            {
                try { running[i](); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            draining = false;
            running.Clear();
        }
    }

    public int Count
    {
        get { lock (gate) return pending.Count; }
    }

    public void Clear()
    {
        lock (gate) pending.Clear();
    }
}
