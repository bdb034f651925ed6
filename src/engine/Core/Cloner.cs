/*
 * Copies a tree of game objects in two passes, so that references between its parts lead to the
 * copies. Build first creates the whole tree inactive and records each original with its
 * counterpart in a CloneMap; the fields are then copied through that map, followed by each
 * component's OnCloned. Copied arrays, lists and plain objects join the same map, which keeps
 * shared references shared and lets cycles end. The root is placed by CloneMode and takes over the
 * template's active flag last, so activation hooks see filled fields.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// For a template at local (1,0,0) under an unrotated, unscaled parent at (10,0,0), KeepWorld puts
/// the clone at (11,0,0) and ignores the parent argument, KeepLocal puts it at local (1,0,0) under
/// the given parent, and World uses the position and rotation passed in.
/// </summary>
internal enum CloneMode { KeepWorld, KeepLocal, World }

/// <summary>Turns references into a cloned tree's originals into references to their clones.</summary>
public sealed class CloneMap
{
    /// <summary>
    /// Keys compare by identity, so two separate objects that are equal by value still get separate
    /// copies.
    /// </summary>
    internal readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The clone of value when it lies in the cloned tree, else value itself.</summary>
    public T Remap<T>(T value) where T : class? =>
        value != null && map.TryGetValue(value, out var clone) ? (T)clone : value;
}

/// <summary>
/// Deep copies of object trees. Every component's public instance fields are copied: references to objects and
/// components inside the tree point at their clones, arrays and List&lt;T&gt; are copied element by element, and
/// [Serializable] plain classes are copied deeply; delegates and [NonSerialized] fields are not copied; everything
/// else is shared. Then each component's OnCloned runs, then Awake/OnEnable as the clone becomes active.
/// </summary>
internal static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> publicFields = new();
    static readonly Dictionary<Type, FieldInfo[]> allFields = new();

    internal static T CloneComponent<T>(T template, Transform? parent, CloneMode mode, Vector3 pos, Quaternion rot) where T : Component
    {
        var map = new CloneMap();
        Clone(template.GameObject, parent, mode, pos, rot, map);
        // The whole object was cloned; the map leads from the template component to its
        // counterpart on the new object.
        return map.Remap(template);
    }

    internal static Transform Clone(GameObject template, Transform? parent, CloneMode mode, Vector3 pos, Quaternion rot) =>
        Clone(template, parent, mode, pos, rot, new CloneMap());

    static Transform Clone(GameObject template, Transform? parent, CloneMode mode, Vector3 pos, Quaternion rot, CloneMap map)
    {
        if (template.IsDestroyed) Log.Warning($"Cloning destroyed object {template.Name}");
        var root = Build(template, map);
        // The pairs are gathered before any copying because CopyValue adds entries to the map, and
        // a dictionary must not grow while it is enumerated.
        var pairs = new List<(Component src, Component dst)>();
        foreach (var kv in map.map)
            if (kv.Key is Component src && src is not Transform) pairs.Add((src, (Component)kv.Value));
        foreach (var (src, dst) in pairs)
        {
            // A failure is caught per component: that one keeps what was copied so far, and the
            // rest of the tree is still filled.
            try
            {
                CopyPublicFields(src, dst, map);
                dst.OnCloned(src, map);
            }
            catch (Exception e)
            {
                Log.Warning($"Cloning {src.GetType().Name} of {template.Name} was incomplete");
                Log.Exception(e);
            }
        }
        var t = root.Transform;
        switch (mode)
        {
            case CloneMode.KeepWorld:
                t.CopyPose(template.Transform);
                t.Position = template.Transform.Position;
                t.Rotation = template.Transform.Rotation;
                break;
            case CloneMode.KeepLocal:
                t.CopyPose(template.Transform);
                t.SetParent(parent, false);
                break;
            case CloneMode.World:
                t.CopyPose(template.Transform);
                // The parent comes before the pose, since attaching with false keeps local values
                // and would shift a world pose set earlier.
                t.SetParent(parent, false);
                t.Position = pos;
                t.Rotation = rot;
                break;
        }
        root.activeSelf = template.activeSelf;
        World.RefreshActive(root);
        Renderer.MarkDirty();
        return t;
    }

    /// <summary>The clone's objects and components, inactive so no hook runs yet.</summary>
    static GameObject Build(GameObject template, CloneMap map)
    {
        // The new object already has its Transform, which is why the loop below skips that
        // component and the pose is copied across instead.
        var go = new GameObject(template.Name, null, startActive: false) { Tag = template.Tag };
        map.map[template] = go;
        map.map[template.Transform] = go.Transform;
        go.Transform.CopyPose(template.Transform);
        foreach (var c in template.components)
        {
            if (c is Transform || c.componentDestroyed) continue;
            // A component type needs a parameterless constructor, which may be private. Without
            // one this throws, and the per-component catch in Clone does not cover it.
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            clone.Attach(go);
            go.components.Add(clone);
            if (clone is Behaviour b && c is Behaviour tb) b.CopyEnabled(tb);
            map.map[c] = clone;
        }
        foreach (var child in template.Transform.children)
        {
            if (child.GameObject.destroyed) continue;
            var childClone = Build(child.GameObject, map);
            childClone.Transform.SetParent(go.Transform, false);
            childClone.activeSelf = child.GameObject.activeSelf;
        }
        // Runs after the recursion, so components of children are registered before those of their
        // parent, and before their fields are copied.
        foreach (var c in go.components)
            if (c is not Transform) World.RegisterComponent(c);
        return go;
    }

    static void CopyPublicFields(Component src, Component dst, CloneMap map)
    {
        foreach (var f in PublicFields(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    static FieldInfo[] PublicFields(Type type)
    {
        if (publicFields.TryGetValue(type, out var fields)) return fields;
        var list = new List<FieldInfo>();
        // Stops below Component and Behaviour, whose own state Build sets up. DeclaredOnly lists a
        // field once, at the class that declares it.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (Copyable(f)) list.Add(f);
        }
        fields = list.ToArray();
        publicFields[type] = fields;
        return fields;
    }

    /// <summary>
    /// A field refused here keeps the value the clone's constructor gave it.
    /// </summary>
    static bool Copyable(FieldInfo f) =>
        !f.IsInitOnly && !NotSerialized(f) && !typeof(Delegate).IsAssignableFrom(f.FieldType);

    static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            // Engine objects are never copied here: one inside the tree becomes its clone, one
            // outside stays the same reference.
            case EngineObject eo:
                return map.Remap(eo);
            case Delegate:
                return null;
        }
        var type = value.GetType();
        // A struct is taken over whole; references inside it are not remapped.
        if (type.IsValueType) return value;
        // Two fields holding one list get one new list. The copies below enter the map before
        // their contents are filled, so an object that refers back to itself finds its copy here
        // instead of recursing forever.
        if (map.map.TryGetValue(value, out var done)) return done;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map.map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            map.map[value] = list;
            foreach (var item in (IList)value) list.Add(CopyValue(item, map));
            return list;
        }
        // The type's own Clone decides how deep this copy goes; its contents are not remapped.
        if (value is ICloneable cloneable && Serializable(type))
        {
            var c = cloneable.Clone();
            map.map[value] = c;
            return c;
        }
        // Other collections are left out, so a Dictionary field falls through to the end and is
        // shared with the template.
        if (Serializable(type) && !type.IsAbstract && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            // No constructor runs, so the loop must write all fields. That is why [NonSerialized]
            // ones are carried over as they are here, while on a component they are skipped.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            map.map[value] = copy;
            foreach (var f in AllFields(type))
                f.SetValue(copy, NotSerialized(f) ? f.GetValue(value) : CopyValue(f.GetValue(value), map));
            return copy;
        }
        return value;
    }

    // The [Serializable]/[NonSerialized] marks say what a clone copies; no serializer is involved.
#pragma warning disable SYSLIB0050
    static bool NotSerialized(FieldInfo f) => (f.Attributes & FieldAttributes.NotSerialized) != 0;
    /// <summary>
    /// The mark is not inherited: a subclass of a [Serializable] class is shared unless it is
    /// marked too.
    /// </summary>
    static bool Serializable(Type t) => (t.Attributes & TypeAttributes.Serializable) != 0;
#pragma warning restore SYSLIB0050

    /// <summary>
    /// Unlike PublicFields, this includes private and readonly fields.
    /// </summary>
    static FieldInfo[] AllFields(Type type)
    {
        if (allFields.TryGetValue(type, out var fields)) return fields;
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        fields = list.ToArray();
        allFields[type] = fields;
        return fields;
    }
}
