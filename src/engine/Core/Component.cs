using System.Collections;

namespace Engine;

/// <summary>A part of a game object. Plain components (Transform, renderers' data) have no frame hooks.</summary>
public abstract class Component : EngineObject
{
    GameObject? gameObject;
    internal bool componentDestroyed;
    internal bool tornDown;
    internal bool awoken;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    internal bool IsAttached => gameObject != null;

    public override string Name
    {
        get => gameObject?.Name ?? GetType().Name;
        set { if (gameObject != null) gameObject.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public override bool IsDestroyed => componentDestroyed || gameObject == null || gameObject.IsDestroyed;

    internal void Attach(GameObject go) => gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Runs on a fresh clone after its public fields were copied from template (references inside the cloned tree
    /// already point at the clones). Override to copy private state; map turns template references into clone ones.
    /// </summary>
    protected internal virtual void OnCloned(Component template, CloneMap map) { }
}

/// <summary>A component with frame hooks, an enabled switch and timed routines.</summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool started;
    /// <summary>OnEnable ran and OnDisable has not run since.</summary>
    internal bool live;
    internal List<Routine>? routines;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.OnEnabledChanged(this);
        }
    }

    /// <summary>Alive, enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live && !IsDestroyed;

    /// <summary>Once, when the component first becomes active.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the first Update (order between objects not guaranteed).</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a timed routine owned by this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => Routines.StopAll(this);

    internal void CopyEnabled(Behaviour template) => enabled = template.enabled;
}
