namespace Engine;

/// <summary>
/// An animation of a value over time. A tween belongs to the object it animates (its Owner) and dies with it;
/// one without an owner dies at the next scene load. Tweens start on their own in the frame they are made.
/// </summary>
public abstract partial class Tween
{
    internal const double Eps = 1e-6;
    internal double elapsed;
    internal Sequence? parent;
    internal bool started, completed, killed;
    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal bool unscaled;
    internal Action? onComplete, onUpdate;
    // The property this tween drives (an object and a name), when known: a new tween on it replaces the old.
    internal object? channelTarget;
    internal string? channel;

    protected Tween(GameObject? owner, float duration, Ease defaultEase = Ease.Default)
    {
        Owner = owner;
        this.duration = MathF.Max(0f, float.IsFinite(duration) ? duration : 0f);
        ease = defaultEase;
        Tweens.Add(this);
    }

    public GameObject? Owner { get; internal set; }
    public float Duration => duration;
    public float Delay => delay;
    public int Loops => loops;
    /// <summary>Still to run: neither complete nor killed.</summary>
    public bool IsActive => !killed && !completed;
    public bool IsComplete => completed;
    public bool IsKilled => killed;
    /// <summary>Seconds since the tween was made, delay included.</summary>
    public float Elapsed => (float)elapsed;

    internal double FullDuration => loops < 0 ? double.PositiveInfinity : delay + (double)duration * loops;

    /// <summary>Stops the tween where it is (with complete: jumps to its end first, running the end callbacks).</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !completed && !double.IsInfinity(FullDuration)) Goto(FullDuration, silent: false);
        killed = true;
        OnKilled();
    }

    /// <summary>Jumps to the end: final values and end callbacks now.</summary>
    public void Complete()
    {
        if (IsActive && !double.IsInfinity(FullDuration)) Goto(FullDuration, silent: false);
    }

    internal virtual void OnKilled() { }

    /// <summary>Captures the start values; runs when the delay has passed.</summary>
    protected abstract void Begin();

    /// <summary>Applies progress p (eased, 0 start to 1 end).</summary>
    protected abstract void Apply(float p);

    /// <summary>Applies one loop's raw fraction; the default eases it.</summary>
    internal virtual void ApplyFraction(int loop, float fraction) => Apply(Easing.Evaluate(ease, fraction));

    internal void Advance(double dt) => Goto(elapsed + dt, silent: false);

    internal void Goto(double e, bool silent)
    {
        if (killed) return;
        if (Owner != null && Owner.IsDestroyed)
        {
            Kill();
            return;
        }
        elapsed = e;
        if (e + Eps < delay) return;
        if (!started)
        {
            started = true;
            if (channel != null) Tweens.ReplaceOthersOn(this);
            try { Begin(); }
            catch (Exception ex)
            {
                Log.Exception(ex);
                Kill();
                return;
            }
        }
        double t = Math.Max(0, e - delay);
        bool done = loops >= 0 && t >= (double)duration * loops - Eps || duration <= 0f;
        int loop;
        float fraction;
        if (done)
        {
            loop = Math.Max(loops, 1) - 1;
            fraction = 1f;
        }
        else
        {
            loop = (int)Math.Floor(t / duration);
            fraction = (float)((t - loop * (double)duration) / duration);
        }
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) fraction = 1f - fraction;
        try { ApplyFraction(loop, fraction); }
        catch (Exception ex)
        {
            Log.Exception(ex);
            Kill();
            return;
        }
        if (silent)
        {
            completed = done;
            return;
        }
        Invoke(onUpdate);
        if (done && !completed && !killed)
        {
            completed = true;
            Invoke(onComplete);
        }
    }

    /// <summary>Back to the start values, keeping them as captured (a restarting sequence).</summary>
    internal virtual void Rewind()
    {
        if (started)
        {
            try { ApplyFraction(0, 0f); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        elapsed = 0;
        completed = false;
    }

    internal static void Invoke(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal static GameObject? OwnerOf(object? target) => target switch
    {
        GameObject go => go,
        Component c => c.IsAttached ? c.GameObject : null,
        _ => null,
    };
}

/// <summary>Chainable settings; each gives back the same tween.</summary>
public static class TweenSettings
{
    /// <summary>Seconds before the tween starts (the start values are read then).</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.delay = MathF.Max(0f, seconds);
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        return t;
    }

    /// <summary>Number of loops; -1 loops without end.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = type;
        return t;
    }

    public static T OnComplete<T>(this T t, Action? callback) where T : Tween
    {
        t.onComplete = callback;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween
    {
        t.onUpdate = callback;
        return t;
    }

    /// <summary>Runs on unscaled time (not slowed or paused by the time scale).</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tween
    {
        t.unscaled = unscaled;
        return t;
    }

    /// <summary>Ties the tween's life to an object (null: to the current scene).</summary>
    public static T SetOwner<T>(this T t, object? owner) where T : Tween
    {
        t.Owner = Tween.OwnerOf(owner);
        if (t is Sequence s) s.OwnerChosen();
        return t;
    }
}

/// <summary>Runs the top-level tweens once a frame.</summary>
internal static class Tweens
{
    static readonly List<Tween> active = new();

    internal static void Add(Tween t) => active.Add(t);

    internal static void Step()
    {
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = active[i];
            if (!t.IsActive || t.parent != null) continue;
            t.Advance(t.unscaled ? Time.UnscaledDeltaPrecise : Time.DeltaPrecise);
        }
        active.RemoveAll(t => !t.IsActive || t.parent != null);
    }

    internal static int KillOwnedBy(GameObject go)
    {
        int n = 0;
        foreach (var t in active)
        {
            if (t.Owner == go && t.IsActive && t.parent == null)
            {
                t.Kill();
                n++;
            }
        }
        return n;
    }

    internal static int CompleteAndKillOwnedBy(GameObject go)
    {
        int n = 0;
        foreach (var t in active.ToArray())
        {
            if (t.Owner == go && t.IsActive && t.parent == null)
            {
                t.Kill(complete: true);
                n++;
            }
        }
        return n;
    }

    /// <summary>A scene load ends the tweens that belong to no object.</summary>
    internal static void KillSceneBound()
    {
        foreach (var t in active.ToArray())
            if (t.Owner == null && t.parent == null) t.Kill();
    }

    /// <summary>Kills the running top-level tweens that drive the same property as t, which starts now.</summary>
    internal static void ReplaceOthersOn(Tween t)
    {
        foreach (var other in active)
        {
            if (other != t && other.started && other.IsActive && other.parent == null &&
                other.channel == t.channel && ReferenceEquals(other.channelTarget, t.channelTarget))
                other.Kill();
        }
    }

    internal static int Count => active.Count(t => t.IsActive && t.parent == null);

    internal static void Reset() => active.Clear();
}
