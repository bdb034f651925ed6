namespace Engine;

/// <summary>One playing of a named animation.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(string name, float duration, bool loop)
    {
        AnimationName = name;
        Duration = duration;
        Loop = loop;
    }

    public string AnimationName { get; }
    public float Duration { get; }
    public bool Loop { get; }
    public float TrackTime { get; internal set; }
    internal int completions;
}

/// <summary>
/// A stand-in for a skeletal-animation player: named animations of given lengths played on one track. A play
/// raises Start; replacing a playing animation raises Interrupt, End and Dispose for the old one; reaching the end
/// raises Complete (each loop for a looping one), then End and Dispose for a single play. While it plays the
/// object's picture gives a gentle pulse.
/// </summary>
public sealed class SkeletonAnimation : Behaviour, IColored
{
    readonly Dictionary<string, float> animations = new(StringComparer.Ordinal);
    TrackEntry? current;
    Tween? pulse;

    public event Action<TrackEntry>? OnStart, OnInterrupt, OnEnd, OnDispose, OnComplete;

    public TrackEntry? Current => current;

    /// <summary>The colour of the picture it animates (the image or sprite renderer on its object); fades act on it.</summary>
    public Color Color
    {
        get => Picture?.Color ?? Color.White;
        set { if (Picture is { } p) p.Color = value; }
    }

    IColored? Picture
    {
        get
        {
            foreach (var c in GameObject.GetComponents<IColored>())
                if (!ReferenceEquals(c, this)) return c;
            return null;
        }
    }

    /// <summary>Adds (or re-times) an animation.</summary>
    public void AddAnimation(string name, float duration) => animations[name] = MathF.Max(0f, float.IsFinite(duration) ? duration : 0f);

    public bool HasAnimation(string name) => animations.ContainsKey(name);

    /// <summary>Plays a named animation from its start; null (with a warning) when it does not exist.</summary>
    public TrackEntry? SetAnimation(string name, bool loop = false)
    {
        if (!animations.TryGetValue(name, out var duration))
        {
            Log.Warning($"{Name} has no animation named {name}");
            return null;
        }
        var old = current;
        if (old != null)
        {
            current = null;
            Raise(OnInterrupt, old);
            Raise(OnEnd, old);
            Raise(OnDispose, old);
        }
        var entry = new TrackEntry(name, duration, loop);
        current = entry;
        Raise(OnStart, entry);
        StartPulse(duration);
        return entry;
    }

    /// <summary>Stops the track: End and Dispose for what played.</summary>
    public void ClearTrack()
    {
        var old = current;
        if (old == null) return;
        current = null;
        StopPulse();
        Raise(OnEnd, old);
        Raise(OnDispose, old);
    }

    protected internal override void Update()
    {
        var e = current;
        if (e == null) return;
        e.TrackTime += Time.DeltaTime;
        if (e.Duration <= 0f || e.TrackTime + 1e-5f >= e.Duration * (e.completions + 1))
        {
            e.completions++;
            Raise(OnComplete, e);
            if (!e.Loop && current == e)
            {
                current = null;
                StopPulse();
                Raise(OnEnd, e);
                Raise(OnDispose, e);
            }
            else if (e.Loop) StartPulse(e.Duration);
        }
    }

    void StartPulse(float duration)
    {
        StopPulse();
        if (duration <= 0f) return;
        var t = Transform;
        var baseScale = t.LocalScale;
        pulse = Tween.Float(0f, 1f, duration, p =>
        {
            if (!t.IsAlive()) return;
            float k = 1f + 0.06f * MathF.Sin(p * MathF.PI);
            t.LocalScale = baseScale * k;
        }).SetOwner(GameObject).OnComplete(() => { if (t.IsAlive()) t.LocalScale = baseScale; });
    }

    void StopPulse()
    {
        if (pulse != null && pulse.IsActive) pulse.Kill(complete: true);
        pulse = null;
    }

    void Raise(Action<TrackEntry>? handler, TrackEntry e)
    {
        if (handler == null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action<TrackEntry>)d)(e); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    protected internal override void OnDisable() => StopPulse();

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        foreach (var kv in ((SkeletonAnimation)template).animations) animations[kv.Key] = kv.Value;
    }
}
