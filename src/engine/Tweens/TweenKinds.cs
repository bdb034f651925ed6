/*
 * Holds the concrete tweens and the static factory methods that build them. A tween reads its
 * start values in Begin, which the base class calls once when the delay has passed, and from then
 * on writes a mix of start and end to its target for the progress it is given. Most property
 * factories pass their tween through On, which labels it with a target and a channel name; when it
 * starts, running top-level tweens with the same label are killed. Tweens register themselves on
 * construction, so a caller need not keep or start them.
 */
using System.Numerics;

namespace Engine;

/// <summary>A tween of one value between a start read at Begin and a fixed end.</summary>
internal sealed class ValueTween<T> : Tween
{
    /// <summary>
    /// Called once, in Begin; later loops reuse the captured start.
    /// </summary>
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    readonly T to;
    /// <summary>
    /// Null means there is nothing to check before writing.
    /// </summary>
    readonly Func<bool>? alive;
    T from = default!;

    public ValueTween(GameObject? owner, Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp,
        Func<bool>? alive = null) : base(owner, duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.to = to;
        this.lerp = lerp;
        this.alive = alive;
    }

    protected override void Begin() => from = getter();

    protected override void Apply(float p)
    {
        // A dead target skips the write but does not stop the tween, so its timing and end
        // callbacks go on.
        if (alive != null && !alive()) return;
        setter(lerp(from, to, p));
    }
}

/// <summary>
/// Turns a transform either to a fixed rotation (Slerp between quaternions) or by an amount of
/// Euler angles, as chosen by the constructor. The relative form works on angles because a
/// quaternion cannot hold whole turns: 720 degrees about z would equal no turn at all.
/// </summary>
internal sealed class RotateTween : Tween
{
    readonly Transform target;
    readonly bool local;
    readonly Quaternion to;
    readonly Vector3 by;
    readonly bool relative;
    Quaternion fromQ;
    Vector3 fromEuler;

    public RotateTween(Transform target, Quaternion to, float duration, bool local) : base(target.GameObject, duration)
    {
        this.target = target;
        this.to = to;
        this.local = local;
    }

    public RotateTween(Transform target, Vector3 by, float duration, bool local) : base(target.GameObject, duration)
    {
        this.target = target;
        this.by = by;
        this.local = local;
        relative = true;
    }

    protected override void Begin()
    {
        // The same space is read here and written in Apply; mixing them would make a child of a
        // rotated parent jump at the start.
        fromQ = local ? target.LocalRotation : target.Rotation;
        fromEuler = Rotation.ToEuler(fromQ);
    }

    protected override void Apply(float p)
    {
        // With by at 720 about z, p 0.25 adds 180 degrees and p 0.5 adds a full 360.
        var q = relative ? Rotation.Euler(fromEuler + by * p) : Rotation.Slerp(fromQ, to, p);
        if (local) target.LocalRotation = q;
        else target.Rotation = q;
    }
}

/// <summary>
/// Moves a transform along straight segments at a speed that does not depend on how far apart the
/// points lie. Begin builds running distances once, and Apply looks up the segment that holds the
/// distance covered so far.
/// </summary>
internal sealed class PathTween : Tween
{
    readonly Transform target;
    readonly Vector3[] waypoints;
    Vector3[] points = Array.Empty<Vector3>();
    float[] lengths = Array.Empty<float>();

    public PathTween(Transform target, Vector3[] waypoints, float duration) : base(target.GameObject, duration)
    {
        this.target = target;
        // A copy, so the caller may change its array before or after the tween starts.
        this.waypoints = (Vector3[])waypoints.Clone();
    }

    protected override void Begin()
    {
        // The current position becomes point 0, so the waypoints move up by one. From (0,0,0)
        // through (3,0,0) and (3,4,0), lengths becomes 0, 3, 7.
        points = new Vector3[waypoints.Length + 1];
        points[0] = target.Position;
        waypoints.CopyTo(points, 1);
        lengths = new float[points.Length];
        for (int i = 1; i < points.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    protected override void Apply(float p)
    {
        float total = lengths[^1];
        // Also covers an empty waypoint list, where point 0 is the last point and there is no
        // segment to search. At p 1 the end is set exactly, without rounding.
        if (total <= 0f || p >= 1f)
        {
            target.Position = points[^1];
            return;
        }
        // With lengths 0, 3, 7 and p 0.5, d is 3.5, i stops at 2 and f is 0.5 / 4 = 0.125, giving
        // (3, 0.5, 0). The loop bound keeps i on the last segment if rounding pushes d too far.
        float d = Math.Max(0f, p) * total;
        int i = 1;
        while (i < lengths.Length - 1 && lengths[i] < d) i++;
        float seg = lengths[i] - lengths[i - 1];
        // A first waypoint equal to the start gives a segment of length 0; using 1 avoids 0 / 0,
        // which would put NaN in the position.
        float f = seg <= 0f ? 1f : (d - lengths[i - 1]) / seg;
        target.Position = Vector3.Lerp(points[i - 1], points[i], f);
    }
}

/// <summary>
/// Moves a transform to a point while adding hops on the y axis. It overrides ApplyFraction rather
/// than Apply because it needs the raw fraction for the hops as well as the eased one for the way
/// along.
/// </summary>
internal sealed class JumpTween : Tween
{
    readonly Transform target;
    readonly Vector3 to;
    readonly float power;
    readonly int jumps;
    Vector3 from;

    public JumpTween(Transform target, Vector3 to, float power, int jumps, float duration) : base(target.GameObject, duration)
    {
        this.target = target;
        this.to = to;
        this.power = power;
        // Zero or negative counts become a single hop.
        this.jumps = Math.Max(1, jumps);
    }

    protected override void Begin() => from = target.Position;

    protected override void Apply(float p) { }

    // The way along eases; each hop is a parabola over raw time.
    internal override void ApplyFraction(int loop, float fraction)
    {
        // With 2 jumps, power 3 and fraction 0.25, f and hop are 0.5, and 4 * 0.5 * 0.5 is 1, so
        // the hop adds its full height of 3. The height comes on top of the straight line from
        // start to end, whose own y may change too.
        float p = Easing.Evaluate(ease, fraction);
        float f = fraction * jumps;
        float hop = fraction >= 1f ? 0f : f - MathF.Floor(f);
        target.Position = Vector3.Lerp(from, to, p) + new Vector3(0f, power * 4f * hop * (1f - hop), 0f);
    }
}

/// <summary>
/// Fades a group of coloured things to one alpha, each from its own start. targets and from are
/// filled together in Begin and share their indexes, so they must stay the same length and order.
/// </summary>
internal sealed class FadeTreeTween : Tween
{
    readonly GameObject root;
    readonly float to;
    IColored[] targets = Array.Empty<IColored>();
    float[] from = Array.Empty<float>();

    public FadeTreeTween(GameObject root, float to, float duration) : base(root, duration)
    {
        this.root = root;
        this.to = to;
    }

    protected override void Begin()
    {
        // The set is fixed here; things added under the root later are not faded.
        targets = root.GetComponentsInChildren<IColored>();
        from = targets.Select(t => t.Color.A).ToArray();
    }

    protected override void Apply(float p)
    {
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            // A part of the tree may be destroyed while the fade runs; the rest carries on.
            if (t is Component c && c.IsDestroyed) continue;
            // Towards 0 at p 0.5, a start alpha of 1 gives 0.5 and one of 0.5 gives 0.25, so the
            // parts keep their proportions.
            t.Color = t.Color.WithAlpha(from[i] + (to - from[i]) * p);
        }
    }
}

public abstract partial class Tween
{
    /// <summary>
    /// Not clamped: a p outside 0 to 1 goes past the ends.
    /// </summary>
    static readonly Func<float, float, float, float> LerpF = (a, b, t) => a + (b - a) * t;
    static readonly Func<Vector2, Vector2, float, Vector2> LerpV2 = Vector2.Lerp;
    static readonly Func<Vector3, Vector3, float, Vector3> LerpV3 = Vector3.Lerp;
    static readonly Func<Color, Color, float, Color> LerpC =
        (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    // A tween of a known property replaces, when it starts, the running one on the same property.
    static Tween On(Tween tween, object target, string channel)
    {
        // Targets are compared by reference and names by text. Setting them after construction is
        // early enough, since Goto reads them when the tween starts.
        tween.channelTarget = target;
        tween.channel = channel;
        return tween;
    }

    /// <summary>Moves to a world position.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration) =>
        On(new ValueTween<Vector3>(t.GameObject, () => t.Position, v => t.Position = v, to, duration, LerpV3), t, "position");

    /// <summary>
    /// Shares the channel of Move, since both write the same position; starting one stops the
    /// other.
    /// </summary>
    public static Tween MoveLocal(Transform t, Vector3 to, float duration) =>
        On(new ValueTween<Vector3>(t.GameObject, () => t.LocalPosition, v => t.LocalPosition = v, to, duration, LerpV3), t, "position");

    /// <summary>
    /// The setter reads the position again at each step and changes x alone, so MoveX and MoveY can
    /// run together on one transform. The channel is "x", so this replaces a running MoveX or
    /// MoveLocalX but not a Move.
    /// </summary>
    public static Tween MoveX(Transform t, float to, float duration) =>
        On(new ValueTween<float>(t.GameObject, () => t.Position.X, v => t.Position = t.Position with { X = v }, to, duration, LerpF), t, "x");

    public static Tween MoveY(Transform t, float to, float duration) =>
        On(new ValueTween<float>(t.GameObject, () => t.Position.Y, v => t.Position = t.Position with { Y = v }, to, duration, LerpF), t, "y");

    public static Tween MoveZ(Transform t, float to, float duration) =>
        On(new ValueTween<float>(t.GameObject, () => t.Position.Z, v => t.Position = t.Position with { Z = v }, to, duration, LerpF), t, "z");

    /// <summary>
    /// Uses the channel of MoveX, so the world and local forms replace one another.
    /// </summary>
    public static Tween MoveLocalX(Transform t, float to, float duration) =>
        On(new ValueTween<float>(t.GameObject, () => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, to, duration, LerpF), t, "x");

    public static Tween MoveLocalY(Transform t, float to, float duration) =>
        On(new ValueTween<float>(t.GameObject, () => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, to, duration, LerpF), t, "y");

    /// <summary>Moves through world points in straight lines at an even speed, starting where the object is.</summary>
    public static Tween MovePath(Transform t, Vector3[] points, float duration) => On(new PathTween(t, points, duration), t, "position");

    /// <summary>Hops to a world position: the way along eases, each of the jumps rises by power and falls back.</summary>
    public static Tween Jump(Transform t, Vector3 to, float power, int jumps, float duration) =>
        On(new JumpTween(t, to, power, jumps, duration), t, "position");

    /// <summary>Turns the shorter way to a world rotation.</summary>
    public static Tween RotateTo(Transform t, Quaternion to, float duration) => On(new RotateTween(t, to, duration, local: false), t, "rotation");

    /// <summary>
    /// The angles become a quaternion before the tween is made, so whole turns are lost; RotateBy
    /// keeps them.
    /// </summary>
    public static Tween RotateTo(Transform t, Vector3 euler, float duration) => RotateTo(t, Rotation.Euler(euler), duration);

    /// <summary>
    /// The world, local, absolute and relative turns share one channel, so a new one stops
    /// whichever is running.
    /// </summary>
    public static Tween RotateLocalTo(Transform t, Quaternion to, float duration) => On(new RotateTween(t, to, duration, local: true), t, "rotation");

    public static Tween RotateLocalTo(Transform t, Vector3 euler, float duration) => RotateLocalTo(t, Rotation.Euler(euler), duration);

    /// <summary>Turns by Euler angles added to the start angles; 720 about z is two whole turns.</summary>
    public static Tween RotateBy(Transform t, Vector3 euler, float duration) => On(new RotateTween(t, euler, duration, local: false), t, "rotation");

    public static Tween RotateLocalBy(Transform t, Vector3 euler, float duration) => On(new RotateTween(t, euler, duration, local: true), t, "rotation");

    /// <summary>Local scale.</summary>
    public static Tween Scale(Transform t, Vector3 to, float duration) =>
        On(new ValueTween<Vector3>(t.GameObject, () => t.LocalScale, v => t.LocalScale = v, to, duration, LerpV3), t, "scale");

    /// <summary>
    /// The same factor on the three axes.
    /// </summary>
    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to, to, to), duration);

    /// <summary>The alpha of one coloured thing (sprite, text, image).</summary>
    public static Tween Fade(IColored target, float alpha, float duration) =>
        On(new ValueTween<float>(OwnerOf(target), () => target.Color.A, a => target.Color = target.Color.WithAlpha(a), alpha, duration, LerpF,
            target is Component c ? () => !c.IsDestroyed : null), target, "alpha");

    /// <summary>The alpha of every coloured thing on the object and below it that is active when the fade starts.</summary>
    public static Tween FadeTree(GameObject root, float alpha, float duration) => new FadeTreeTween(root, alpha, duration);

    /// <summary>
    /// Mixes alpha along with the colour. Its channel differs from that of Fade, so the two do not
    /// replace each other, and run together they both write alpha.
    /// </summary>
    public static Tween ColorTo(IColored target, Color to, float duration) =>
        On(new ValueTween<Color>(OwnerOf(target), () => target.Color, c => target.Color = c, to, duration, LerpC,
            target is Component c ? () => !c.IsDestroyed : null), target, "color");

    /// <summary>A number from one value to another, handed to onValue at every step.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue) =>
        new ValueTween<float>(null, () => from, onValue, to, duration, LerpF);

    /// <summary>A whole number from one value to another (rounded half to even), handed to onStep at every step.</summary>
    public static Tween Int(int from, int to, float duration, Action<int> onStep) =>
        new ValueTween<float>(null, () => from, v => onStep(Mathf.RoundToInt(v)), to, duration, LerpF);

    /// <summary>
    /// The getter is read when the delay has passed, not at this call. There is no owner, so a
    /// scene load kills the tween unless SetOwner ties it to an object, and no channel, so a second
    /// tween on the same value does not replace it.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        new ValueTween<float>(null, getter, setter, to, duration, LerpF);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        new ValueTween<Vector2>(null, getter, setter, to, duration, LerpV2);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        new ValueTween<Vector3>(null, getter, setter, to, duration, LerpV3);

    /// <summary>
    /// The four components, alpha included, are mixed separately.
    /// </summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        new ValueTween<Color>(null, getter, setter, to, duration, LerpC);

    /// <summary>Kills the tweens owned by target (an object or one of its components); with complete they end first.</summary>
    public static int Kill(object? target, bool complete = false)
    {
        // Null for anything but a GameObject or an attached component; then nothing is killed and
        // the count is 0.
        var go = OwnerOf(target);
        if (go == null) return 0;
        // Counts active top-level tweens; those inside a sequence end with the sequence and are
        // not counted. A plain kill runs no user callbacks, so the list can be walked directly.
        if (!complete) return Tweens.KillOwnedBy(go);
        // Completing runs end callbacks, which may create tweens and so grow the list; this path
        // walks a copy.
        return Tweens.CompleteAndKillOwnedBy(go);
    }
}
