using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine;

/// <summary>Base of objects and components: naming, destruction, cloning and lookups.</summary>
public abstract class EngineObject
{
    public abstract string Name { get; set; }

    /// <summary>True from the moment Destroy is called (the teardown itself runs at the end of the current step).</summary>
    public abstract bool IsDestroyed { get; }

    /// <summary>Destroys an object (with its children) or a component, now or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => World.Destroy(obj, delay);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj) => World.DontDestroyOnLoad(obj);

    /// <summary>Clones template with its children and components; the clone is a root at the template's world pose.</summary>
    public static GameObject Instantiate(GameObject template) => Cloner.Clone(template, null, CloneMode.KeepWorld, default, default).GameObject;

    /// <summary>Clones template under parent, keeping the template's local pose.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent) =>
        Cloner.Clone(template, parent, CloneMode.KeepLocal, default, default).GameObject;

    /// <summary>Clones template under parent (null: a root) at a world position and rotation.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent, Vector3 position, Quaternion rotation) =>
        Cloner.Clone(template, parent, CloneMode.World, position, rotation).GameObject;

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation) =>
        Instantiate(template, null, position, rotation);

    /// <summary>Clones the component's object and gives back the clone's matching component.</summary>
    public static T Instantiate<T>(T template) where T : Component =>
        Cloner.CloneComponent(template, null, CloneMode.KeepWorld, default, default);

    public static T Instantiate<T>(T template, Transform? parent) where T : Component =>
        Cloner.CloneComponent(template, parent, CloneMode.KeepLocal, default, default);

    public static T Instantiate<T>(T template, Transform? parent, Vector3 position, Quaternion rotation) where T : Component =>
        Cloner.CloneComponent(template, parent, CloneMode.World, position, rotation);

    /// <summary>The first live component of type T on an active object (any object with includeInactive), in creation order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in World.Objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every live component of type T on active objects (any object with includeInactive).</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var go in World.Objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            go.AddComponentsTo(result);
        }
        return result;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects; static references outlive their objects, so test before use.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
