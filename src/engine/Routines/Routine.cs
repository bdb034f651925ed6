/*
 * Runs iterator methods as timed routines. Routines.Start records a routine with its owner and in
 * the active list, then Begin runs it at once up to its first wait. From then on Routines.Step
 * asks Ready and calls Advance when the wait is over. Advance steps the innermost iterator and
 * passes what it yields to SetWait, which stores what Ready tests. A routine ends when its
 * iterators run out, when one throws, or through Stop.
 */
using System.Collections;

namespace Engine;

/// <summary>A running timed routine, owned by a behaviour; it ends with its owner's object going inactive or away.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested iterators, innermost on top; the one below resumes when the top one finishes.
    /// </summary>
    readonly Stack<IEnumerator> stack = new();
    int resumeFrame;
    double due;
    bool realtime;
    WaitCondition? condition;
    Routine? awaitedRoutine;
    Tween? awaitedTween;

    internal Routine(Behaviour? owner) => Owner = owner;

    public Behaviour? Owner { get; }
    public bool IsRunning { get; private set; }

    internal void Begin(IEnumerator body)
    {
        IsRunning = true;
        stack.Push(body);
        Advance();
    }

    /// <summary>Ends the routine now; finally blocks of its iterators run.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        // Cleared before the iterators are disposed, so a finally block that calls Stop again
        // returns at once.
        IsRunning = false;
        Owner?.routines?.Remove(this);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            try { (e as IDisposable)?.Dispose(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    internal bool Ready()
    {
        // A wait lasts at least until the next frame, even for zero seconds or a condition already
        // met.
        if (Time.FrameCount < resumeFrame) return false;
        if (condition != null)
        {
            bool value;
            try { value = condition.Condition(); }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop();
                return false;
            }
            return value == condition.UntilTrue;
        }
        // Also ready when the awaited routine was stopped or never started, since only IsRunning
        // is tested.
        if (awaitedRoutine != null) return !awaitedRoutine.IsRunning;
        if (awaitedTween != null) return !awaitedTween.IsActive;
        var now = realtime ? Time.UnscaledElapsedPrecise : Time.ElapsedPrecise;
        // The tolerance keeps a tiny rounding error in the times from costing another frame.
        return now >= due - 1e-6;
    }

    /// <summary>Runs steps until the next wait or the end.</summary>
    internal void Advance()
    {
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop();
                return;
            }
            // The step itself may have called Stop, which empties the stack, so the Pop below
            // would throw.
            if (!IsRunning) return;
            if (!moved)
            {
                // The iterator below carries on in the same frame, as does a nested one pushed
                // further down.
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            SetWait(top.Current);
            return;
        }
        if (IsRunning)
        {
            IsRunning = false;
            Owner?.routines?.Remove(this);
        }
    }

    void SetWait(object? instruction)
    {
        // An instruction that matches no case, null included, leaves due at 0 and so waits just
        // for the next frame.
        resumeFrame = Time.FrameCount + 1;
        condition = null;
        awaitedRoutine = null;
        awaitedTween = null;
        due = 0;
        realtime = false;
        switch (instruction)
        {
            case WaitSeconds s:
                realtime = s.Realtime;
                // With 10 seconds elapsed and Seconds 0.5, due is 10.5 on the chosen clock.
                due = (realtime ? Time.UnscaledElapsedPrecise : Time.ElapsedPrecise) + s.Seconds;
                break;
            case WaitCondition c:
                condition = c;
                break;
            case Routine r:
                awaitedRoutine = r;
                break;
            case Tween t:
                awaitedTween = t;
                break;
        }
    }
}

/// <summary>Steps every running routine once a frame.</summary>
internal static class Routines
{
    static readonly List<Routine> active = new();

    internal static Routine Start(Behaviour owner, IEnumerator? body)
    {
        // A refused start returns this routine with IsRunning false, not null, so callers can
        // still stop it or wait on it.
        var routine = new Routine(owner);
        if (body == null)
        {
            Log.Warning($"StartRoutine on {owner.Name} was given no routine");
            return routine;
        }
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {owner.Name} is inactive or destroyed");
            return routine;
        }
        (owner.routines ??= new List<Routine>()).Add(routine);
        active.Add(routine);
        // Must come after both lists are filled: a body that ends during Begin removes itself from
        // owner.routines, and would otherwise be added there after its end.
        routine.Begin(body);
        return routine;
    }

    internal static void StopAll(Behaviour owner)
    {
        if (owner.routines == null || owner.routines.Count == 0) return;
        // Stop removes the routine from owner.routines, so the loop walks a copy.
        foreach (var r in owner.routines.ToArray()) r.Stop();
    }

    internal static void Step()
    {
        // Routines started during this loop are appended past n; their first step already ran in
        // Begin.
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (r.IsRunning && r.Ready()) r.Advance();
        }
        // Ended routines are removed only here, so indexes stay valid while the loop runs.
        active.RemoveAll(r => !r.IsRunning);
    }

    internal static int Count => active.Count(r => r.IsRunning);

    internal static void Reset() => active.Clear();
}
