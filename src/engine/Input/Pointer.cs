using System.Numerics;

namespace Engine;

/// <summary>What a pointer event handler is told. Positions are screen pixels, lower-left origin.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The object the pointer went down on (the hit, before looking up the parents for a handler).</summary>
    public GameObject? PressTarget { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Which button drives the event; the hosts report the primary one (mouse button or first finger).</summary>
    public PointerButton Button { get; set; } = PointerButton.Primary;
}

public enum PointerButton { Primary, Secondary, Middle }

// Handlers are looked up on the hit object, then its parents: the nearest one that implements the interface gets the event.
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
/// <summary>A press and release on the same object without a drag in between.</summary>
public interface ITapHandler { void OnTap(PointerEvent e); }
/// <summary>At the press on an object that may be dragged.</summary>
public interface IInitializeDragHandler { void OnInitializeDrag(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>Finds what lies under a screen point. Lower Order asks first (UI above the world).</summary>
public interface IPointerRaycaster
{
    int Order { get; }
    GameObject? Hit(Vector2 screenPoint);
}

/// <summary>The world's colliders through the main camera; the topmost (smallest z) wins.</summary>
public sealed class ColliderRaycaster : IPointerRaycaster
{
    public int Order => 0;

    public GameObject? Hit(Vector2 screenPoint)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var w = cam.ScreenToWorldPoint(screenPoint);
        return Physics2D.OverlapPoint(new Vector2(w.X, w.Y))?.GameObject;
    }
}

/// <summary>One frame of input as the host saw it.</summary>
public struct InputFrame
{
    /// <summary>Primary pointer (mouse button or first finger) is down.</summary>
    public bool PointerHeld;
    /// <summary>Screen pixels, lower-left origin.</summary>
    public Vector2 PointerPosition;
    public bool BackPressed;
    public Vector2 Scroll;
}
