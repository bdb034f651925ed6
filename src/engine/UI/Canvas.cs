using System.Numerics;

namespace Engine;

public enum CanvasRenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// The root of a UI tree. An overlay canvas is 800 UI units wide whatever the window's pixels (its height follows
/// the aspect) and draws over the world; a world-space canvas lies in the world like a sprite. Children draw in
/// hierarchy order (later siblings over earlier ones); canvases draw by sorting order.
/// </summary>
public sealed class Canvas : Behaviour, IDrawable
{
    /// <summary>UI units across an overlay canvas; the app sets its own before it builds one.</summary>
    public static float ReferenceWidth { get; set; } = 800f;
    internal static readonly List<Canvas> Live = new();
    static long made;
    // Creation order, which is also the order equal-sorted canvases draw in.
    readonly long serial = made++;
    CanvasRenderMode renderMode;
    int sortingOrder;
    int fittedWidth, fittedHeight;

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set { if (renderMode != value) { renderMode = value; fittedWidth = 0; Renderer.MarkDirty(); } }
    }

    /// <summary>Higher orders draw over (and take taps before) lower ones.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set { if (sortingOrder != value) { sortingOrder = value; Renderer.MarkDirty(); } }
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>Screen pixels per UI unit (1 for a world-space canvas).</summary>
    public float ScaleFactor => renderMode == CanvasRenderMode.ScreenSpaceOverlay ? Screen.Width / ReferenceWidth : 1f;

    /// <summary>The canvas size in UI units.</summary>
    public Vector2 Size => RectTransform.Size;

    /// <summary>A new overlay canvas object, fitted to the screen.</summary>
    public static Canvas Create(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        c.Fit();
        return c;
    }

    protected internal override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        Input.AddRaycaster(UiRaycaster.Instance);
        // A canvas made under another object may be about to become a world-space one: it fits on its first pass.
        if (Transform.Parent == null) Fit();
        Renderer.MarkDirty();
    }

    protected internal override void OnDisable()
    {
        Live.Remove(this);
        Renderer.MarkDirty();
    }

    protected internal override void LateUpdate() => Refresh();

    /// <summary>Fits to the screen and runs the layout pass.</summary>
    internal void Refresh()
    {
        Fit();
        UiLayout.Run(RectTransform);
    }

    /// <summary>Sizes an overlay canvas to the screen: 800 units across, centred, scaled to pixels.</summary>
    internal void Fit()
    {
        if (renderMode != CanvasRenderMode.ScreenSpaceOverlay || IsNested) return;
        int w = Screen.Width, h = Screen.Height;
        if (w == fittedWidth && h == fittedHeight) return;
        fittedWidth = w;
        fittedHeight = h;
        var rt = RectTransform;
        rt.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(ReferenceWidth, ReferenceWidth * h / w);
        float s = w / ReferenceWidth;
        // Placed in screen pixels whatever plain object it may hang under.
        var ps = Transform.Parent?.LossyScale ?? Vector3.One;
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(ps.X == 0 ? s : s / ps.X, ps.Y == 0 ? s : s / ps.Y, 1f);
        Transform.Position = new Vector3(w / 2f, h / 2f, 0f);
        rt.Apply();
    }

    /// <summary>Fits every canvas and runs their layout passes now.</summary>
    public static void ForceUpdateCanvases()
    {
        foreach (var c in Live.ToArray())
            if (c.IsActiveAndEnabled) c.Refresh();
    }

    /// <summary>Live overlay canvases, the one drawn on top first. World-space canvases only show (counters on cards); taps go to the colliders.</summary>
    internal static List<Canvas> TopFirst()
    {
        var list = new List<Canvas>();
        foreach (var c in Live)
            if (c.IsActiveAndEnabled && !c.IsNested && c.renderMode == CanvasRenderMode.ScreenSpaceOverlay) list.Add(c);
        // Later-made ones of equal order draw on top, so they come first here.
        return list.OrderByDescending(c => c.sortingOrder).ThenByDescending(c => c.serial).ToList();
    }

    bool IsNested => Transform.Parent != null && Transform.Parent.GameObject.GetComponentInParent<Canvas>() != null;

    void IDrawable.Gather(List<DrawItem> items)
    {
        if (IsNested) return;
        Refresh();
        var ctx = new UiContext
        {
            ScreenSpace = renderMode == CanvasRenderMode.ScreenSpaceOverlay,
            SortingOrder = sortingOrder,
            Depth = Transform.Position.Z,
        };
        Collect(Transform, items, ctx);
    }

    static void Collect(Transform t, List<DrawItem> items, UiContext ctx)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        foreach (var c in go.components)
        {
            if (c is CircleMask m && m.IsActiveAndEnabled) ctx.Clip = m.ScreenEllipse(ctx.ScreenSpace);
        }
        foreach (var c in go.components)
        {
            if (c is Graphic g && g.IsActiveAndEnabled) g.Populate(items, ctx);
        }
        foreach (var child in t.children)
        {
            if (child.GameObject.GetComponent<Canvas>() != null) continue;
            Collect(child, items, ctx);
        }
    }

    /// <summary>The topmost raycast target under a screen point on this canvas, or null.</summary>
    internal Graphic? HitTest(Vector2 screenPoint)
    {
        Refresh();
        Graphic? hit = null;
        HitTree(Transform, screenPoint, true, ref hit);
        return hit;
    }

    static void HitTree(Transform t, Vector2 screenPoint, bool insideMasks, ref Graphic? hit)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        foreach (var c in go.components)
            if (c is CircleMask m && m.IsActiveAndEnabled && !m.Contains(screenPoint)) insideMasks = false;
        if (insideMasks)
        {
            foreach (var c in go.components)
                if (c is Graphic g && g.IsActiveAndEnabled && g.RaycastTarget && g.RectTransform.ContainsScreenPoint(screenPoint)) hit = g;
        }
        foreach (var child in t.children)
        {
            if (child.GameObject.GetComponent<Canvas>() != null) continue;
            HitTree(child, screenPoint, insideMasks, ref hit);
        }
    }

    protected internal override void OnCloned(Component template, CloneMap map)
    {
        var t = (Canvas)template;
        renderMode = t.renderMode;
        sortingOrder = t.sortingOrder;
    }

    internal static void Reset() => Live.Clear();
}

/// <summary>What a canvas hands its graphics while gathering.</summary>
internal struct UiContext
{
    public bool ScreenSpace;
    public int SortingOrder;
    public float Depth;
    public Vector4 Clip;
}

/// <summary>Finds the UI widget under a screen point; asked before the world's colliders.</summary>
public sealed class UiRaycaster : IPointerRaycaster
{
    public static readonly UiRaycaster Instance = new();

    public int Order => -100;

    public GameObject? Hit(Vector2 screenPoint) => HitGraphic(screenPoint)?.GameObject;

    /// <summary>The topmost raycast-target graphic of any canvas under a screen point.</summary>
    public static Graphic? HitGraphic(Vector2 screenPoint)
    {
        foreach (var c in Canvas.TopFirst())
        {
            var g = c.HitTest(screenPoint);
            if (g != null) return g;
        }
        return null;
    }

    /// <summary>Whether a UI widget would take a press at this point.</summary>
    public static bool IsOverUi(Vector2 screenPoint) => HitGraphic(screenPoint) != null;
}
