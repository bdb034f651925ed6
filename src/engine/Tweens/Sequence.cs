/*
 * Plays tweens and callbacks from a single clock by turning the sequence's own loop and fraction
 * into a local time in seconds. The building methods store items and stretch duration until the
 * sequence has started; adopting a tween sets its parent, so the per-frame step leaves it to the
 * sequence. Once running, Goto in the base class calls ApplyFraction, which finishes the previous
 * loop if the loop number changed, then moves the items with ForwardTo or BackwardTo. prevLocal
 * and prevLoop carry the last position from one call to the next.
 */
namespace Engine;

/// <summary>
/// Tweens and callbacks on one timeline. Append places after everything so far, Join alongside the last
/// appended item, Insert at a given time. Callbacks and the items' own end callbacks run in time order, even
/// when one frame passes several of them. The sequence belongs to its first owned tween's object unless SetOwner says otherwise.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Item
    {
        public double Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
        /// <summary>
        /// Worked out from the tween's current settings: a start of 4 with delay 1, duration 2 and
        /// 3 loops ends at 11.
        /// </summary>
        public double End => Tween == null ? Start : Start + Tween.FullDuration;
    }

    readonly List<Item> items = new();
    double lastAppendStart;
    double cursor;
    double prevLocal;
    int prevLoop;
    bool explicitOwner;
    readonly List<double> marks = new();

    public Sequence() : base(null, 0f, Ease.Linear) { }

    public Sequence Append(Tween tween)
    {
        if (!Adopt(tween)) return this;
        lastAppendStart = cursor;
        AddItem(new Item { Start = cursor, Tween = tween });
        return this;
    }

    /// <summary>Starts alongside the last appended item.</summary>
    public Sequence Join(Tween tween)
    {
        if (!Adopt(tween)) return this;
        AddItem(new Item { Start = lastAppendStart, Tween = tween });
        return this;
    }

    public Sequence Insert(float time, Tween tween)
    {
        if (!Adopt(tween)) return this;
        AddItem(new Item { Start = Math.Max(0f, time), Tween = tween });
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!Editable()) return this;
        // A Join that follows starts together with the interval, not after it.
        lastAppendStart = cursor;
        cursor += Math.Max(0f, seconds);
        duration = (float)cursor;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (!Editable()) return this;
        lastAppendStart = cursor;
        // A callback has no length, so cursor stays and the next Append starts at the same time.
        AddItem(new Item { Start = cursor, Callback = callback });
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        if (!Editable()) return this;
        AddItem(new Item { Start = Math.Max(0f, time), Callback = callback });
        return this;
    }

    bool Editable()
    {
        if (!started && !killed) return true;
        Log.Warning("A sequence cannot change once it has started");
        return false;
    }

    bool Adopt(Tween tween)
    {
        if (!Editable()) return false;
        if (tween == this || tween.parent != null || tween.started || !tween.IsActive)
        {
            Log.Warning("Only a fresh tween can join a sequence");
            return false;
        }
        // An endless tween has an infinite FullDuration, which would make cursor and duration
        // infinite too.
        if (tween.loops < 0)
        {
            Log.Warning("An endless tween in a sequence plays once");
            tween.loops = 1;
        }
        tween.parent = this;
        if (!explicitOwner && Owner == null && tween.Owner != null) Owner = tween.Owner;
        return true;
    }

    void AddItem(Item item)
    {
        items.Add(item);
        cursor = Math.Max(cursor, item.End);
        duration = (float)cursor;
    }

    /// <summary>Marks the owner as chosen, so tweens appended later do not set it.</summary>
    internal void OwnerChosen() => explicitOwner = true;

    protected override void Begin() { }

    protected override void Apply(float p) { }

    internal override void ApplyFraction(int loop, float fraction)
    {
        // The ease bends the whole timeline: with InQuad, duration 4 and fraction 0.5, local is 1.
        double local = Easing.Evaluate(ease, fraction) * duration;
        // The old loop is played to its edge first, so callbacks between the last position and
        // that edge still run.
        if (loop != prevLoop)
        {
            bool wasBackward = loopType == LoopType.Yoyo && (prevLoop & 1) == 1;
            if (wasBackward) BackwardTo(0);
            else ForwardTo(duration);
            if (loopType == LoopType.Restart) RewindItems();
            else if (!wasBackward) prevLocal = duration;
            else ResetFired();
            prevLoop = loop;
        }
        // Goto has already reversed the fraction on odd yoyo loops, so local falls there.
        bool backward = loopType == LoopType.Yoyo && (loop & 1) == 1;
        if (backward) BackwardTo(local);
        else ForwardTo(local);
    }

    /// <summary>
    /// Stops at each end and callback time on the way, so that they run in order. With tween A at 0
    /// to 1, a callback at 1 and tween B at 1 to 2, a step from 0.5 to 2 visits 1 before 2: A ends,
    /// the callback fires and B captures its start values after A's final ones.
    /// </summary>
    void ForwardTo(double b)
    {
        double a = prevLocal;
        marks.Clear();
        foreach (var it in items)
        {
            if (it.Tween != null)
            {
                double end = it.End;
                if (it.Tween.IsActive && end > a - Eps && end <= b + Eps) marks.Add(end);
            }
            else if (!it.Fired && it.Start <= b + Eps) marks.Add(it.Start);
        }
        marks.Sort();
        foreach (var x in marks) Visit(x);
        Visit(b);
        prevLocal = b;
    }

    void Visit(double x)
    {
        foreach (var it in items)
        {
            // A callback run by an earlier item may have killed the sequence.
            if (killed) return;
            if (it.Tween != null)
            {
                if (it.Tween.IsActive && x >= it.Start - Eps) it.Tween.Goto(x - it.Start, silent: false);
            }
            else if (!it.Fired && it.Start <= x + Eps)
            {
                it.Fired = true;
                Invoke(it.Callback);
            }
        }
    }

    /// <summary>
    /// Goes from last item to first, so where two tweens drive one value the earlier one writes
    /// last. Silent steps run no callbacks, and clear completed on tweens that are no longer at
    /// their end, which lets the next forward loop play them again.
    /// </summary>
    void BackwardTo(double b)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.Tween != null && it.Tween.started && !it.Tween.killed)
                it.Tween.Goto(Math.Max(0, b - it.Start), silent: true);
        }
        prevLocal = b;
    }

    void RewindItems()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.Tween != null && !it.Tween.killed) it.Tween.Rewind();
            it.Fired = false;
        }
        prevLocal = 0;
    }

    void ResetFired()
    {
        foreach (var it in items) it.Fired = false;
        prevLocal = 0;
    }

    /// <summary>
    /// Does not go through ApplyFraction as the base does: after a later loop that would count as a
    /// loop change and fire callbacks.
    /// </summary>
    internal override void Rewind()
    {
        RewindItems();
        prevLoop = 0;
        elapsed = 0;
        completed = false;
    }

    internal override void OnKilled()
    {
        foreach (var it in items) it.Tween?.Kill();
    }
}
