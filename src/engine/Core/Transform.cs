/*
 * Stores a local pose and derives the world pose from it through the chain of parents. Pose
 * setters end in Changed, which marks cached world matrices stale down the subtree, bumps Version
 * and asks the renderer to redraw; a matrix is rebuilt only when next read. SetParent is where
 * parent and children links change, and it keeps both sides in step, along with the kept flag and
 * the active state. World-space setters convert into the parent's space and then go through the
 * local ones.
 */
using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale relative to the parent, and the ordered children. World z matters for drawing
/// and taps: smaller z lies nearer the viewer, on top.
/// </summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    internal readonly List<Transform> children = new();
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// While this is true, the descendants are dirty too: reading a child's matrix first cleans its
    /// ancestors, and marking spreads downward. MarkWorldDirty relies on that to stop early.
    /// </summary>
    bool worldDirty = true;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    /// <summary>
    /// This is the live list, not a copy, so reparenting inside a foreach over it throws; enumerate
    /// the Transform itself for that.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];

    /// <summary>Enumerates a copy of the children, so the loop may reparent or destroy them.</summary>
    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)children.ToArray()).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (value == localPosition) return;
            localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (value == localRotation) return;
            localRotation = value;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale) return;
            localScale = value;
            Changed();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        // The Engine prefix is required because plain Rotation means the property in this class.
        get => Engine.Rotation.ToEuler(localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        // The world point is converted into the parent's space. With an unrotated parent at x = 10
        // and scale 2, setting x = 14 stores local x = 2, since 2 * 2 + 10 = 14.
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Not cached: each read multiplies up the whole parent chain. The right-hand factor
        // applies first, so the local turn happens inside the parent's. Normalizing keeps rounding
        // errors from building up.
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                // Vectors are rows here, so the leftmost matrix applies first: scale, rotate,
                // translate, then the parent's matrix. Swapping factors would, for example, scale
                // the offset.
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                            Matrix4x4.CreateTranslation(localPosition);
                localToWorld = parent == null ? local : local * parent.LocalToWorld;
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    /// <summary>
    /// A matrix with a zero scale on some axis has no inverse. The fallback only undoes the
    /// translation and ignores rotation and scale.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.CreateTranslation(-Position);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Directions are only rotated, so their length survives, unlike points, which also take scale
    /// and position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns by Euler angles about the object's own axes, or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Engine.Rotation.Euler(eulerDegrees);
        // Order selects the axes: q on the left turns after the current rotation, about world
        // axes; q on the right turns before it, about the object's own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = Quaternion.Normalize(localRotation * q);
    }

    public void Rotate(float x, float y, float z, bool worldSpace = false) => Rotate(new Vector3(x, y, z), worldSpace);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself; SetParent uses
        // that to refuse parenting a transform to itself.
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Moves under a new parent (null: a root). With worldPositionStays the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.IsChildOf(this))
        {
            Log.Error($"Cannot parent {Name} under its own descendant {newParent.Name}");
            return;
        }
        // A destroyed parent is refused only for a live child; a child that is itself destroyed
        // may still be moved.
        if (newParent != null && newParent.IsDestroyed && !IsDestroyed)
        {
            Log.Warning($"Cannot parent {Name} under destroyed {newParent.Name}");
            return;
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        // Read before the links change, because these getters go through the old parent.
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        // Only a root's kept flag counts. It is read before unlinking so that a child leaving a
        // kept tree becomes a kept root; a transform gaining a parent drops its own flag and
        // follows its new root.
        bool wasKept = Root.GameObject.kept;
        parent?.children.Remove(this);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            GameObject.kept = false;
        }
        else
        {
            GameObject.kept = wasKept;
        }
        if (worldPositionStays)
        {
            // Fields are written directly so that the single Changed below reports the move once,
            // not once per property.
            localPosition = newParent == null ? worldPos : newParent.InverseTransformPoint(worldPos);
            localRotation = newParent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
            var ps = newParent?.LossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scale of 2 gives a local scale of 3.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Changed();
        // Whether the object is active depends on its ancestors, which have just changed.
        World.RefreshActive(GameObject);
    }

    /// <summary>
    /// On an axis where the parent's scale is zero, the world scale is used as is, avoiding
    /// infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    /// <summary>Moves this child to index among its siblings (clamped); later siblings draw over earlier ones at equal depth.</summary>
    public void SetSiblingIndex(int index)
    {
        // A root has no sibling list here, so the call does nothing, and GetSiblingIndex reports 0
        // for it.
        if (parent == null) return;
        var list = parent.children;
        list.Remove(this);
        // Count is read after the removal: with three siblings it is 2, so int.MaxValue clamps to
        // 2 and lands last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Renderer.MarkDirty();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The first direct child with that name.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.Name == childName) return c;
        return null;
    }

    /// <summary>
    /// Copies the local pose only, so the world pose still depends on this transform's own parent.
    /// </summary>
    internal void CopyPose(Transform from)
    {
        localPosition = from.localPosition;
        localRotation = from.localRotation;
        localScale = from.localScale;
        Changed();
    }

    /// <summary>Incremented by every pose change anywhere; cheap change detection for caches.</summary>
    internal static long Version;

    void Changed()
    {
        MarkWorldDirty();
        // Raised even if the matrix was already dirty, so caches comparing Version also notice
        // repeated changes between reads.
        Version++;
        Renderer.MarkDirty();
    }

    void MarkWorldDirty()
    {
        // Stopping here saves walking a subtree that is already stale.
        if (worldDirty) return;
        worldDirty = true;
        foreach (var c in children) c.MarkWorldDirty();
    }
}
