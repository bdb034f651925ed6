using System.Numerics;

namespace Engine;

/// <summary>The pointer and keys of the current frame, and the delivery of pointer events to objects.</summary>
public static class Input
{
    static readonly List<IPointerRaycaster> raycasters = new() { new ColliderRaycaster() };
    static GameObject? pressTarget, dragTarget;
    static Vector2 pressPosition, lastPosition;
    static bool dragging;

    /// <summary>The object a tap is delivered to, just before its handlers run (for tools and tests that watch the dispatch).</summary>
    public static event Action<GameObject>? Tapped;

    /// <summary>Pixels the pointer must travel after a press before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>The primary pointer is down this frame.</summary>
    public static bool PointerHeld { get; private set; }
    /// <summary>It went down this frame.</summary>
    public static bool PointerDown { get; private set; }
    /// <summary>It went up this frame.</summary>
    public static bool PointerUp { get; private set; }
    /// <summary>Screen pixels, lower-left origin.</summary>
    public static Vector2 PointerPosition { get; private set; }
    public static int TouchCount => PointerHeld ? 1 : 0;
    /// <summary>The back key (Escape on the desktop) went down this frame.</summary>
    public static bool BackPressed { get; private set; }
    /// <summary>Scroll wheel movement this frame (y up is away from the user).</summary>
    public static Vector2 ScrollDelta { get; private set; }

    public static void AddRaycaster(IPointerRaycaster r)
    {
        if (raycasters.Contains(r)) return;
        raycasters.Add(r);
        raycasters.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public static void RemoveRaycaster(IPointerRaycaster r) => raycasters.Remove(r);

    /// <summary>The object under a screen point, asking the raycasters in order.</summary>
    public static GameObject? HitTest(Vector2 screenPoint)
    {
        foreach (var r in raycasters)
        {
            GameObject? hit;
            try { hit = r.Hit(screenPoint); }
            catch (Exception e)
            {
                Log.Exception(e);
                continue;
            }
            if (hit.IsAlive()) return hit;
        }
        return null;
    }

    internal static void BeginFrame(in InputFrame f)
    {
        bool wasHeld = PointerHeld;
        PointerHeld = f.PointerHeld;
        PointerDown = f.PointerHeld && !wasHeld;
        PointerUp = !f.PointerHeld && wasHeld;
        lastPosition = PointerPosition;
        PointerPosition = f.PointerPosition;
        BackPressed = f.BackPressed;
        ScrollDelta = f.Scroll;
    }

    /// <summary>Turns this frame's pointer changes into handler calls.</summary>
    internal static void Route()
    {
        var e = new PointerEvent
        {
            Position = PointerPosition,
            Delta = PointerPosition - lastPosition,
            ScrollDelta = ScrollDelta,
        };
        if (ScrollDelta != Vector2.Zero)
        {
            var over = HitTest(PointerPosition);
            Send<IScrollHandler>(over, e, h => h.OnScroll(e));
        }
        if (PointerDown)
        {
            pressTarget = HitTest(PointerPosition);
            pressPosition = PointerPosition;
            dragging = false;
            dragTarget = FindHandlerObject<IDragHandler>(pressTarget);
            e.PressPosition = pressPosition;
            e.PressTarget = pressTarget;
            Send<IPointerDownHandler>(pressTarget, e, h => h.OnPointerDown(e));
            Send<IInitializeDragHandler>(dragTarget, e, h => h.OnInitializeDrag(e));
            return;
        }
        e.PressPosition = pressPosition;
        e.PressTarget = pressTarget;
        if (PointerHeld)
        {
            if (!dragging && dragTarget.IsAlive() && Vector2.Distance(PointerPosition, pressPosition) >= DragThreshold)
            {
                dragging = true;
                e.Dragging = true;
                Send<IBeginDragHandler>(dragTarget, e, h => h.OnBeginDrag(e));
            }
            if (dragging && e.Delta != Vector2.Zero)
            {
                e.Dragging = true;
                Send<IDragHandler>(dragTarget, e, h => h.OnDrag(e));
            }
            return;
        }
        if (PointerUp)
        {
            e.Dragging = dragging;
            Send<IPointerUpHandler>(pressTarget, e, h => h.OnPointerUp(e));
            if (dragging)
            {
                Send<IEndDragHandler>(dragTarget, e, h => h.OnEndDrag(e));
            }
            else if (pressTarget.IsAlive())
            {
                var tapped = FindHandlerObject<ITapHandler>(pressTarget);
                var under = HitTest(PointerPosition);
                if (tapped != null && under != null && tapped == FindHandlerObject<ITapHandler>(under))
                {
                    Tapped?.Invoke(tapped);
                    Send<ITapHandler>(tapped, e, h => h.OnTap(e));
                }
            }
            pressTarget = null;
            dragTarget = null;
            dragging = false;
        }
    }

    /// <summary>The hit object or its nearest ancestor with an active handler of that kind.</summary>
    static GameObject? FindHandlerObject<T>(GameObject? hit) where T : class
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (!t.GameObject.ActiveInHierarchy) continue;
            foreach (var c in t.GameObject.components)
                if (c is T && c is not Behaviour { IsActiveAndEnabled: false } && !c.IsDestroyed) return t.GameObject;
        }
        return null;
    }

    static void Send<T>(GameObject? hit, PointerEvent e, Action<T> call) where T : class
    {
        var target = FindHandlerObject<T>(hit);
        if (target == null) return;
        foreach (var c in target.components.ToArray())
        {
            if (c is not T handler || c.IsDestroyed || c is Behaviour { IsActiveAndEnabled: false }) continue;
            try { call(handler); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    internal static void Reset()
    {
        raycasters.Clear();
        raycasters.Add(new ColliderRaycaster());
        pressTarget = dragTarget = null;
        dragging = false;
        PointerHeld = PointerDown = PointerUp = BackPressed = false;
        PointerPosition = lastPosition = pressPosition = Vector2.Zero;
        ScrollDelta = Vector2.Zero;
        DragThreshold = 10f;
    }
}
