/*
 * Keeps one scene object's name, active flags and component list, and answers component lookups by
 * scanning that list. The hierarchy itself lives in Transform, so child and parent searches walk
 * transforms and run each object's own lookup along the way. Registration, component attachment
 * and active-state refresh are handed to World, which is called after a change to activeSelf.
 * SendMessage takes another path: it finds methods by name through reflection and invokes them on
 * the components.
 */
using System.Reflection;

namespace Engine;

/// <summary>An object of a scene: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    string name;
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyed;
    internal bool tornDown;
    /// <summary>Kept across scene loads; only meaningful on a root.</summary>
    internal bool kept;
    /// <summary>
    /// Slot 0 holds the Transform, added by the constructor. Lookups return matches in list order.
    /// </summary>
    internal readonly List<Component> components = new(2);

    public const string Untagged = "Untagged";

    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, Transform? parent) : this(name, parent, startActive: true) { }

    /// <summary>
    /// The Transform must be attached before SetParent runs, because SetParent reads its
    /// GameObject, which throws while unattached. The parent is set without keeping the world pose,
    /// so the new object sits at the parent's origin. If SetParent refuses a destroyed parent, the
    /// object stays a root.
    /// </summary>
    internal GameObject(string name, Transform? parent, bool startActive)
    {
        this.name = name ?? "GameObject";
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        World.Register(this);
        if (parent != null) Transform.SetParent(parent, false);
        activeSelf = startActive;
        // Needed even after SetParent: a root skips that call, and activeSelf has only now taken
        // its final value.
        World.RefreshActive(this);
    }

    public override string Name
    {
        get => name;
        // Null becomes an empty name here, whereas the constructor turns null into "GameObject".
        set => name = value ?? "";
    }

    public string Tag { get; set; } = Untagged;
    public bool CompareTag(string tag) => Tag == tag;

    public Transform Transform { get; }

    public override bool IsDestroyed => destroyed;

    public bool ActiveSelf => activeSelf;
    /// <summary>
    /// The destroyed test makes the object read as inactive as soon as it is flagged, even if the
    /// stored flag is still set.
    /// </summary>
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    /// <summary>True when this object's root is kept across scene loads.</summary>
    public bool IsKept => Transform.Root.GameObject.kept;

    /// <summary>The scene the object belongs to: the kept objects' pseudo-scene or the active scene.</summary>
    public string SceneName => IsKept ? SceneManager.KeptSceneName : SceneManager.ActiveSceneName;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        World.RefreshActive(this);
        Renderer.MarkDirty();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        // An object has a single Transform, so asking for another returns the existing one.
        if (typeof(T) == typeof(Transform)) return (T)(Component)Transform;
        var c = new T();
        World.AddComponent(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (type == typeof(Transform)) return Transform;
        // Accepts a non-public parameterless constructor; a type with no parameterless constructor
        // makes CreateInstance throw.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        World.AddComponent(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be a base class or an interface. Only the component's own destroyed flag is
        // tested, so callers that care about the object's state check it themselves, as FindFirst
        // does.
        foreach (var c in components)
            if (c is T t && !c.componentDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // Despite the non-nullable type, component is null when this returns false.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        AddComponentsTo(list);
        return list.ToArray();
    }

    internal void AddComponentsTo<T>(List<T> list) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.componentDestroyed) list.Add(t);
    }

    /// <summary>On this object or a descendant, depth first; only objects active in the hierarchy unless includeInactive.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (includeInactive || ActiveInHierarchy) AddComponentsTo(list);
        foreach (var child in Transform.children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>On this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Skipping an inactive object still advances to its parent, so the climb goes on to
            // the root.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the method of that name (no argument, or one) on every component that has it.</summary>
    public void SendMessage(string methodName, object? argument = null) => SendMessage(methodName, argument, requireReceiver: true);

    /// <summary>As SendMessage; without requireReceiver an object with no such method is no warning.</summary>
    public void SendMessage(string methodName, object? argument, bool requireReceiver)
    {
        bool received = false;
        // Iterates over a copy because a called method may add or remove components, which would
        // break enumeration of the live list. The destroyed flag is read on each turn, so a
        // component destroyed by an earlier receiver is skipped.
        foreach (var c in components.ToArray())
        {
            if (c.componentDestroyed) continue;
            var method = FindMessageMethod(c.GetType(), methodName, argument);
            if (method == null) continue;
            received = true;
            try
            {
                method.Invoke(c, method.GetParameters().Length == 0 ? null : new[] { argument });
            }
            catch (TargetInvocationException e)
            {
                // Invoke wraps whatever the method threw, so the inner exception is logged. The
                // loop then continues with the remaining components.
                Log.Exception(e.InnerException ?? e);
            }
        }
        if (!received && requireReceiver) Log.Warning($"SendMessage {methodName} has no receiver on {name}");
    }

    /// <summary>
    /// Searches from the most derived type upward and stops before Component, so engine base
    /// members are not matched there. The first fitting overload wins, and a parameterless one fits
    /// even when an argument was given, which is then dropped. No numeric conversion happens: an
    /// int argument fits an int or object parameter but not a float one.
    /// </summary>
    static MethodInfo? FindMessageMethod(Type type, string methodName, object? argument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            // Going level by level with DeclaredOnly also reaches private methods of base classes,
            // which reflection on the derived type leaves out.
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != methodName) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m;
                // A null argument fits reference-type parameters only, since a value type cannot
                // hold it.
                if (ps.Length == 1 && (argument == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument)))
                    return m;
            }
        }
        return null;
    }
}
