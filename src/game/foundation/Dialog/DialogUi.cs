using System.Numerics;
using Engine;

namespace Game.Foundation.Dialog;

/// <summary>How the dialog framework reads and moves a dialog's objects.</summary>
public static class DialogUi
{
    public static Vector2 GetAnchored(GameObject box)
    {
        var rt = box.GetComponent<RectTransform>();
        if (rt != null) return rt.AnchoredPosition;
        var p = box.Transform.LocalPosition;
        return new Vector2(p.X, p.Y);
    }

    public static void SetAnchored(GameObject box, Vector2 value)
    {
        var rt = box.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.AnchoredPosition = value;
            return;
        }
        var p = box.Transform.LocalPosition;
        box.Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z);
    }

    /// <summary>The object's own image or text, if it has one.</summary>
    public static IColored? OwnImage(GameObject obj) => obj.GetComponent<IColored>();

    /// <summary>Every image and text on the active objects below obj (not obj's own), each once.</summary>
    public static List<IColored> ActiveChildrenGraphics(GameObject obj)
    {
        var list = new List<IColored>();
        Collect(obj.Transform, list);
        return list;

        static void Collect(Transform t, List<IColored> list)
        {
            foreach (var child in t.Children)
            {
                var go = child.GameObject;
                if (go.IsDestroyed || !go.ActiveSelf) continue;
                foreach (var c in go.GetComponents<IColored>())
                    if (c is not Behaviour b || b.Enabled) list.Add(c);
                Collect(child, list);
            }
        }
    }

    /// <summary>Whether a screen point lies on the box as the player sees it.</summary>
    public static bool ContainsScreenPoint(GameObject box, Vector2 screenPoint)
    {
        var rt = box.GetComponent<RectTransform>();
        if (rt != null) return rt.ContainsScreenPoint(screenPoint);
        // A box drawn in the world rather than on a canvas: its collider is what the player sees.
        var collider = box.GetComponent<BoxCollider2D>();
        var cam = Camera.Main;
        if (collider == null || cam == null) return false;
        var world = cam.ScreenToWorldPoint(screenPoint);
        return collider.OverlapsPoint(new Vector2(world.X, world.Y));
    }
}
