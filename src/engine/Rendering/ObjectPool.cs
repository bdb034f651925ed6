namespace Engine;

/// <summary>
/// Copies of one template kept for reuse: made up front (initial count), more made in steps (growth) when all are
/// out, handed out active and taken back inactive under the pool's own object.
/// </summary>
public sealed class ObjectPool
{
    static readonly Dictionary<string, ObjectPool> named = new(StringComparer.Ordinal);
    readonly Queue<GameObject> idle = new();
    readonly HashSet<GameObject> lent = new();
    readonly GameObject template;
    readonly Transform home;

    public ObjectPool(string name, GameObject template, int initialCount = 0, int growth = 1, Transform? parent = null)
    {
        Name = name;
        this.template = template ?? throw new ArgumentNullException(nameof(template));
        Growth = Math.Max(1, growth);
        home = new GameObject("Pool " + name, parent).Transform;
        Grow(Math.Max(0, initialCount));
    }

    public string Name { get; }
    public int Growth { get; }
    /// <summary>When all are out, as many again are made as exist (instead of Growth).</summary>
    public bool Doubling { get; set; }
    /// <summary>Objects made so far.</summary>
    public int Count => idle.Count + lent.Count;
    public int IdleCount => idle.Count;
    /// <summary>Its home object still stands (a scene load drops it with the scene).</summary>
    public bool IsAlive => home.IsAlive();

    /// <summary>Makes a named pool (replacing one of the same name) that Get(name) finds.</summary>
    public static ObjectPool Create(string name, GameObject template, int initialCount = 0, int growth = 1, Transform? parent = null)
    {
        var pool = new ObjectPool(name, template, initialCount, growth, parent);
        named[name] = pool;
        return pool;
    }

    /// <summary>The named pool, or null (with a warning) when there is none.</summary>
    public static ObjectPool? Find(string name)
    {
        if (named.TryGetValue(name, out var p) && p.home.IsAlive()) return p;
        Log.Warning($"No object pool named {name}");
        return null;
    }

    /// <summary>An active copy, under parent when given.</summary>
    public GameObject Get(Transform? parent = null)
    {
        GameObject? go = null;
        while (go == null)
        {
            if (idle.Count == 0) Grow(Doubling ? Math.Max(1, Count) : Growth);
            var next = idle.Dequeue();
            if (next.IsAlive()) go = next;
        }
        lent.Add(go);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.SetActive(true);
        return go;
    }

    /// <summary>Takes a copy back (deactivated, under the pool); objects that are not from this pool are ignored with a warning.</summary>
    public void Release(GameObject go)
    {
        if (!go.IsAlive()) return;
        if (!lent.Remove(go))
        {
            Log.Warning($"{go.Name} is not out of pool {Name}");
            return;
        }
        go.SetActive(false);
        if (home.IsAlive()) go.Transform.SetParent(home, false);
        idle.Enqueue(go);
    }

    void Grow(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var go = EngineObject.Instantiate(template, home);
            go.Name = template.Name;
            go.SetActive(false);
            idle.Enqueue(go);
        }
    }

    internal static void Reset() => named.Clear();
}
