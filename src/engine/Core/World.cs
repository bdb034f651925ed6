/*
 * Carries components through their life cycle, from attachment through Awake, OnEnable, Start and
 * the frame updates to OnDisable and OnDestroy. AddComponent files a component in shared static
 * lists, and Activate and RefreshActive wake and enable it. GameHost.RunFrame then drives the rest
 * in a fixed order: RunStarts before RunUpdates, FlushDestroyed between the stages, Compact last.
 * Destruction has three steps: Destroy only flags and queues, FlushDestroyed runs the closing
 * hooks, and Compact drops the dead entries from the lists. Hooks may therefore create, switch or
 * destroy objects while these lists are being walked.
 */
using System.Reflection;

namespace Engine;

/// <summary>The live objects and the dispatch of their hooks. Process-wide, like the game state above it.</summary>
public static class World
{
    static readonly List<GameObject> objects = new();
    static readonly List<Behaviour> behaviours = new();
    static readonly List<Behaviour> updaters = new();
    static readonly List<Behaviour> lateUpdaters = new();
    /// <summary>
    /// Swapped with startingNow on each pass, so an OnEnable that queues more starts adds to the
    /// list that is not being walked. pendingDestroy and destroyingNow work the same way.
    /// </summary>
    static List<Behaviour> pendingStart = new();
    static List<Behaviour> startingNow = new();
    static List<EngineObject> pendingDestroy = new();
    static List<EngineObject> destroyingNow = new();
    static readonly List<(EngineObject obj, double due)> delayedDestroy = new();
    /// <summary>
    /// Reflection results by behaviour type. Reset leaves them in place because they depend on the
    /// type alone.
    /// </summary>
    static readonly Dictionary<Type, (bool update, bool late)> hookTable = new();
    static bool needsCompaction;

    internal static IReadOnlyList<GameObject> Objects => objects;
    internal static int ObjectCount => objects.Count;

    /// <summary>Drops every object without running hooks and clears all engine state (tests start clean with it).</summary>
    public static void Reset()
    {
        // Flags the objects before forgetting them, so a reference held elsewhere reads as
        // destroyed and a later TearDown of it returns at once.
        foreach (var go in objects)
        {
            go.destroyed = true;
            go.tornDown = true;
        }
        objects.Clear();
        behaviours.Clear();
        updaters.Clear();
        lateUpdaters.Clear();
        pendingStart.Clear();
        startingNow.Clear();
        pendingDestroy.Clear();
        destroyingNow.Clear();
        delayedDestroy.Clear();
        needsCompaction = false;
        Camera.All.Clear();
        Routines.Reset();
        Tweens.Reset();
        Physics2D.Reset();
        Renderer.Reset();
        Input.Reset();
        SceneManager.Reset();
        Time.Reset();
        Screen.ResetSafeArea();
        Application.Reset();
        Assets.Reset();
        Canvas.Reset();
        TextInput.Reset();
        ObjectPool.Reset();
        MainThread.Clear();
    }

    internal static void Register(GameObject go) => objects.Add(go);

    internal static void AddComponent(GameObject go, Component c)
    {
        if (go.destroyed)
        {
            Log.Warning($"Added {c.GetType().Name} to destroyed object {go.Name}");
        }
        // Attaching, listing and filing come before Activate, so Awake already finds its object
        // and its sibling components.
        c.Attach(go);
        go.components.Add(c);
        RegisterComponent(c);
        // Both tests count: a destroyed object keeps activeInHierarchy true until TearDown clears
        // it, and it must not wake new components.
        if (go.activeInHierarchy && !go.destroyed) Activate(c);
    }

    /// <summary>Files a component in the dispatch lists; hooks run later, on activation.</summary>
    internal static void RegisterComponent(Component c)
    {
        if (c is Collider2D col) Physics2D.Register(col);
        if (c is IDrawable d) Renderer.Register(d);
        if (c is Camera cam) Camera.All.Add(cam);
        if (c is not Behaviour b) return;
        behaviours.Add(b);
        var hooks = HooksOf(b.GetType());
        if (hooks.update) updaters.Add(b);
        if (hooks.late) lateUpdaters.Add(b);
    }

    /// <summary>
    /// Decides whether a type belongs in the per-frame lists, so behaviours without an override
    /// cost nothing each frame.
    /// </summary>
    static (bool update, bool late) HooksOf(Type type)
    {
        if (hookTable.TryGetValue(type, out var h)) return h;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        h = (Overrides(type, "Update"), Overrides(type, "LateUpdate"));
        hookTable[type] = h;
        return h;

        static bool Overrides(Type t, string name)
        {
            try
            {
                var m = t.GetMethod(name, flags, Type.EmptyTypes);
                // GetBaseDefinition tells an override from a method that only shares the name. A
                // type declaring "new void Update()" is its own base definition, so it gives
                // false, matching the virtual call in Call, which would not reach it.
                return m != null && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour);
            }
            catch (AmbiguousMatchException)
            {
                // Listing a type needlessly is harmless, since the virtual call then runs the
                // inherited method; leaving it out would lose its updates.
                return true;
            }
        }
    }

    /// <summary>Awake (once) and OnEnable of a component whose object is active in the hierarchy.</summary>
    static void Activate(Component c)
    {
        if (!c.awoken)
        {
            // Set before the hook, so an Awake that deactivates and reactivates its own object
            // does not run twice.
            c.awoken = true;
            if (c is Behaviour ab) Call(ab, Hook.Awake);
        }
        // Checked after Awake, which may have disabled the component, deactivated its object or
        // destroyed either.
        if (c is Behaviour b && b.Enabled && !c.IsDestroyed && c.GameObject.activeInHierarchy) Enable(b);
    }

    /// <summary>
    /// The live flag pairs OnEnable with OnDisable: a repeated Enable or Disable returns early, and
    /// the flag changes before the hook so nested calls see the new state.
    /// </summary>
    static void Enable(Behaviour b)
    {
        if (b.live) return;
        b.live = true;
        Call(b, Hook.OnEnable);
        // A behaviour enabled, disabled and enabled again before its first frame is queued twice;
        // RunStarts starts it on the first entry and skips the second because started is set.
        if (!b.started) pendingStart.Add(b);
        Renderer.MarkDirty();
    }

    /// <summary>
    /// Routines survive when only the component is disabled, and stop when its object goes inactive
    /// or is torn down.
    /// </summary>
    static void Disable(Behaviour b, bool stopRoutines)
    {
        if (!b.live) return;
        b.live = false;
        if (stopRoutines) Routines.StopAll(b);
        Call(b, Hook.OnDisable);
        Renderer.MarkDirty();
    }

    internal static void OnEnabledChanged(Behaviour b)
    {
        // Before Awake there is nothing to do, because Activate reads Enabled itself once the
        // object becomes active.
        if (!b.IsAttached || b.IsDestroyed || !b.awoken) return;
        if (b.Enabled && b.GameObject.activeInHierarchy) Enable(b);
        else if (!b.Enabled) Disable(b, stopRoutines: false);
    }

    /// <summary>Brings activeInHierarchy of go and its subtree up to date, running Awake/OnEnable/OnDisable as it changes.</summary>
    internal static void RefreshActive(GameObject go)
    {
        var parent = go.Transform.Parent;
        bool now = !go.destroyed && go.activeSelf && (parent == null || parent.GameObject.activeInHierarchy);
        // Children depend on this value alone, so when it is unchanged the walk can stop here.
        if (now == go.activeInHierarchy) return;
        go.activeInHierarchy = now;
        var comps = go.components;
        // Indexed because hooks may add components. One added while activating is already awake
        // and live when the loop reaches it, so Activate does nothing more.
        for (int i = 0; i < comps.Count; i++)
        {
            // A hook may switch the object again; stop following a state that no longer holds.
            if (go.activeInHierarchy != now) return;
            var c = comps[i];
            if (c.componentDestroyed) continue;
            if (now) Activate(c);
            else if (c is Behaviour b) Disable(b, stopRoutines: true);
        }
        if (go.activeInHierarchy != now) return;
        var kids = go.Transform.children;
        for (int i = 0; i < kids.Count; i++) RefreshActive(kids[i].GameObject);
    }

    internal static void Destroy(EngineObject? obj, float delay)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj is Transform)
        {
            Log.Error($"Cannot destroy the transform of {obj.Name}; destroy its object instead");
            return;
        }
        if (delay > 0f)
        {
            delayedDestroy.Add((obj, Time.ElapsedPrecise + delay));
            return;
        }
        // The flags take effect at once while the hooks wait for FlushDestroyed. Only the top
        // object is queued; its descendants are flagged here and torn down through it.
        if (obj is GameObject go) MarkDestroyed(go);
        else if (obj is Component c) c.componentDestroyed = true;
        pendingDestroy.Add(obj);
        Renderer.MarkDirty();
    }

    static void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        foreach (var child in go.Transform.children) MarkDestroyed(child.GameObject);
    }

    /// <summary>Tears down what was destroyed since the last call: OnDisable, OnDestroy, routines and tweens end.</summary>
    public static void FlushDestroyed()
    {
        // Each pass handles what the previous pass's hooks destroyed. The limit of 100 stops hooks
        // that keep destroying new objects from hanging the frame; the remainder waits for the
        // next call.
        for (int pass = 0; pendingDestroy.Count > 0 && pass < 100; pass++)
        {
            (pendingDestroy, destroyingNow) = (destroyingNow, pendingDestroy);
            foreach (var obj in destroyingNow)
            {
                if (obj is GameObject go) TearDown(go, detach: true);
                else if (obj is Component c) TearDown(c);
            }
            destroyingNow.Clear();
        }
    }

    /// <summary>
    /// Order within a tree: the object's own OnDisable hooks, then its children's whole teardown,
    /// then its own OnDestroy hooks. A parent's OnDestroy thus runs after those of its children.
    /// </summary>
    static void TearDown(GameObject go, bool detach)
    {
        if (go.tornDown) return;
        go.tornDown = true;
        go.destroyed = true;
        needsCompaction = true;
        bool wasActive = go.activeInHierarchy;
        // Cleared before the hooks, so switching Enabled inside OnDisable cannot bring a behaviour
        // back to life.
        go.activeInHierarchy = false;
        foreach (var c in go.components.ToArray())
        {
            if (c is Behaviour b)
            {
                Routines.StopAll(b);
                if (wasActive) Disable(b, stopRoutines: true);
            }
        }
        foreach (var child in go.Transform.children.ToArray()) TearDown(child.GameObject, detach: false);
        foreach (var c in go.components.ToArray())
        {
            // Skips a component that was destroyed separately and has already had its OnDestroy.
            if (c.tornDown) continue;
            c.tornDown = true;
            c.componentDestroyed = true;
            if (c is Behaviour b && c.awoken) Call(b, Hook.OnDestroy);
        }
        Tweens.KillOwnedBy(go);
        // Only the top of the destroyed tree leaves its parent's child list; the lists below it
        // die with the tree.
        if (detach)
        {
            var t = go.Transform;
            t.Parent?.children.Remove(t);
        }
    }

    static void TearDown(Component c)
    {
        if (c.tornDown) return;
        c.tornDown = true;
        c.componentDestroyed = true;
        needsCompaction = true;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            Disable(b, stopRoutines: true);
            if (c.awoken) Call(b, Hook.OnDestroy);
        }
        if (c.IsAttached) c.GameObject.components.Remove(c);
    }

    internal static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (!go.IsAlive()) return;
        if (go.Transform.Parent != null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects: {go.Name}");
            return;
        }
        go.kept = true;
    }

    internal static void RunStarts()
    {
        // Repeats so that behaviours enabled by another's Start also start before this frame's
        // updates, up to 100 rounds.
        for (int pass = 0; pendingStart.Count > 0 && pass < 100; pass++)
        {
            (pendingStart, startingNow) = (startingNow, pendingStart);
            foreach (var b in startingNow)
            {
                // A component disabled before its first frame starts when it is next enabled.
                if (b.started || !b.live || b.IsDestroyed) continue;
                b.started = true;
                Call(b, Hook.Start);
            }
            startingNow.Clear();
        }
    }

    internal static void RunUpdates() => RunList(updaters, Hook.Update);
    internal static void RunLateUpdates() => RunList(lateUpdaters, Hook.LateUpdate);

    static void RunList(List<Behaviour> list, Hook hook)
    {
        int n = list.Count; // components added during the pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            // A behaviour enabled during the updates is live but not started, so it waits for the
            // next RunStarts.
            if (b.started && b.live && !b.IsDestroyed) Call(b, hook);
        }
    }

    internal static void RunDelayedDestroys()
    {
        if (delayedDestroy.Count == 0) return;
        // The slack absorbs rounding in the summed clock: with due at 0.5 and the clock at
        // 0.4999999, the object goes now instead of a frame late.
        double now = Time.ElapsedPrecise + 1e-6;
        for (int i = 0; i < delayedDestroy.Count;)
        {
            var (obj, due) = delayedDestroy[i];
            if (due <= now || obj.IsDestroyed)
            {
                // The next entry moves into slot i, so i only advances when nothing is removed.
                delayedDestroy.RemoveAt(i);
                Destroy(obj, 0f);
            }
            else i++;
        }
    }

    internal static void SendFocus(bool focused) => Broadcast(b => b.OnApplicationFocus(focused), activeOnly: true);
    internal static void SendPause(bool paused) => Broadcast(b => b.OnApplicationPause(paused), activeOnly: true);
    internal static void SendQuit() => Broadcast(b => b.OnApplicationQuit(), activeOnly: false);

    /// <summary>
    /// Goes by awoken, not live, so a disabled component on an active object still gets focus and
    /// pause; quit also reaches inactive objects.
    /// </summary>
    static void Broadcast(Action<Behaviour> hook, bool activeOnly)
    {
        int n = behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (!b.awoken || b.IsDestroyed || (activeOnly && !b.GameObject.activeInHierarchy)) continue;
            try { hook(b); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Destroys every root object; with keepKept the kept ones stay (a scene load).</summary>
    internal static void DestroyRoots(bool keepKept)
    {
        foreach (var go in objects.ToArray())
            if (!go.destroyed && go.Transform.Parent == null && !(keepKept && go.kept))
                Destroy(go, 0f);
        FlushDestroyed();
    }

    /// <summary>Forgets torn-down entries; once a frame, after the last flush.</summary>
    internal static void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        objects.RemoveAll(o => o.tornDown);
        // The object's flag is tested too, because a component added by a hook during its object's
        // teardown may never be marked itself.
        behaviours.RemoveAll(b => b.tornDown || b.GameObject.tornDown);
        updaters.RemoveAll(b => b.tornDown || b.GameObject.tornDown);
        lateUpdaters.RemoveAll(b => b.tornDown || b.GameObject.tornDown);
        Physics2D.Compact();
        Camera.All.RemoveAll(c => c.tornDown || c.GameObject.tornDown);
        Renderer.Compact();
    }

    enum Hook { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy }

    /// <summary>
    /// Logs a hook's exception here, so one failing behaviour does not stop the others or the
    /// frame.
    /// </summary>
    static void Call(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: b.Awake(); break;
                case Hook.OnEnable: b.OnEnable(); break;
                case Hook.Start: b.Start(); break;
                case Hook.Update: b.Update(); break;
                case Hook.LateUpdate: b.LateUpdate(); break;
                case Hook.OnDisable: b.OnDisable(); break;
                case Hook.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
