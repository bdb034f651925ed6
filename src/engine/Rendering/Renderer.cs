/*
 * Builds the sorted draw list for a frame and remembers whether a redraw is needed. Drawables sit
 * in one static list that Register appends to and Compact prunes. Property setters elsewhere call
 * MarkDirty; Gather collects items from the drawables that are not disabled, numbers them, sorts
 * them with Compare and clears the flag. Without a camera it uses a default view.
 */
namespace Engine;

/// <summary>Gathers the draw items of a frame and tracks whether anything changed since the last draw.</summary>
public static class Renderer
{
    static readonly List<IDrawable> drawables = new();
    static long order;

    /// <summary>Something visible changed since the last draw.</summary>
    public static bool Dirty { get; private set; } = true;

    public static void MarkDirty() => Dirty = true;

    internal static void Register(IDrawable d) => drawables.Add(d);

    internal static void Compact() => drawables.RemoveAll(d => d is Component { tornDown: true } || d is Component c && c.GameObject.tornDown);

    /// <summary>Fills list with this frame's view and items in drawing order, and clears the dirty flag.</summary>
    public static void Gather(DrawList list)
    {
        list.Items.Clear();
        list.ScreenWidth = Screen.Width;
        list.ScreenHeight = Screen.Height;
        var cam = Camera.Main;
        if (cam != null)
        {
            var p = cam.Transform.Position;
            list.CameraPosition = new System.Numerics.Vector2(p.X, p.Y);
            list.OrthographicSize = cam.OrthographicSize;
            list.Background = cam.Background;
        }
        else
        {
            list.CameraPosition = default;
            list.OrthographicSize = 5f;
            list.Background = Color.Black;
        }
        // The count is taken first, so a drawable registered during the loop waits for the next
        // Gather.
        int n = drawables.Count;
        for (int i = 0; i < n; i++)
        {
            var d = drawables[i];
            if (d is Behaviour b && !b.IsActiveAndEnabled) continue;
            int start = list.Items.Count;
            d.Gather(list.Items);
            for (int k = start; k < list.Items.Count; k++)
            {
                // DrawItem is a struct, so the numbered copy has to be stored back. The number
                // settles ties, because List.Sort is not stable.
                var item = list.Items[k];
                item.Order = order++;
                list.Items[k] = item;
            }
        }
        list.Items.Sort(Compare);
        Dirty = false;
    }

    /// <summary>
    /// World items come before screen-space ones, which ignore Depth. At equal SortingOrder, depth
    /// 8 sorts before depth 3, so the nearer item is painted over the farther.
    /// </summary>
    static int Compare(DrawItem a, DrawItem b)
    {
        if (a.ScreenSpace != b.ScreenSpace) return a.ScreenSpace ? 1 : -1;
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        if (!a.ScreenSpace)
        {
            c = b.Depth.CompareTo(a.Depth);
            if (c != 0) return c;
        }
        return a.Order.CompareTo(b.Order);
    }

    internal static void Reset()
    {
        drawables.Clear();
        Dirty = true;
        order = 0;
    }

    internal static int Count => drawables.Count;
}
