using Engine;

namespace Game.Metagame.FactoryMap;

/// <summary>The strip's cell source: one named pool per factory template, made the first time that factory is
/// asked for, so a pooled cell is only ever reused for its own factory.</summary>
[Serializable]
public sealed class LoopFactoryPrefabSource
{
    public string[] prefabNames = Array.Empty<string>();
    public int poolSize = 5;
    /// <summary>Per factory index: its pool exists. Twenty to begin with; it grows for a longer row.</summary>
    public bool[] inited = new bool[20];
    /// <summary>The authored template of each name.</summary>
    [NonSerialized] public Func<string, GameObject?>? templates;
    readonly Dictionary<string, ObjectPool> pools = new(StringComparer.Ordinal);
    readonly Dictionary<GameObject, ObjectPool> lentFrom = new();

    /// <summary>An active cell of factory index, or null when the index has no template.</summary>
    public GameObject? GetObject(int index)
    {
        if (index < 0 || index >= prefabNames.Length)
        {
            Log.Warning($"No factory template for index {index}");
            return null;
        }
        string name = prefabNames[index];
        if (index >= inited.Length) Array.Resize(ref inited, index + 1);
        if (!inited[index] || !pools.TryGetValue(name, out var pool) || !pool.IsAlive)
        {
            var template = templates?.Invoke(name);
            if (template == null)
            {
                Log.Warning($"No factory template named {name}");
                return null;
            }
            pool = ObjectPool.Create(name, template, poolSize);
            pool.Doubling = true;
            pools[name] = pool;
            inited[index] = true;
        }
        var cell = pool.Get();
        lentFrom[cell] = pool;
        return cell;
    }

    /// <summary>Tells the cell it leaves ("ScrollCellReturn", a cell without a receiver is fine) and pools it.</summary>
    public void ReturnObject(GameObject cell)
    {
        if (!cell.IsAlive()) return;
        cell.SendMessage("ScrollCellReturn", null, requireReceiver: false);
        if (lentFrom.Remove(cell, out var pool) && pool.IsAlive) pool.Release(cell);
        else EngineObject.Destroy(cell);
    }
}
