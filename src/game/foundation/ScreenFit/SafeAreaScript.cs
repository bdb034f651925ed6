using Engine;

namespace Game.Foundation.ScreenFit;

/// <summary>Moves the side menus in from the screen's edges by the safe-area insets, and re-places the wild-card
/// pile of the board when they change.</summary>
public sealed class SafeAreaScript : Behaviour
{
    public RectTransform? Panel;
    public Rect LastSafeArea = new(0, 0, 0, 0);
    public RectTransform? leftMenuTop;
    public RectTransform? leftMenuBottom;
    public RectTransform? rightMenuTop;
    public RectTransform? rightMenuBottom;

    /// <summary>Set by the level scene: re-places its wild-card pile after the insets change.</summary>
    public static Action? RePositionWildCard;

    /// <summary>The left and right insets last applied, in UI units.</summary>
    public float LeftInset { get; private set; }
    public float RightInset { get; private set; }

    // Side menus of scenes drawn in world space rather than on a canvas: each moves from where it was built by
    // the inset, in its own units (world units per UI unit).
    readonly List<(Transform Menu, bool Left, float BaseX, float UnitsPerUi)> worldMenus = new();

    /// <summary>Moves a world-space side menu in by the left (or right) inset, as the rectangles are.</summary>
    public void TrackWorldMenu(Transform menu, bool left, float unitsPerUi = 1f)
    {
        worldMenus.Add((menu, left, menu.LocalPosition.X, unitsPerUi));
        PlaceWorldMenus();
    }

    void PlaceWorldMenus()
    {
        foreach (var (menu, left, baseX, k) in worldMenus)
            if (menu.IsAlive()) menu.LocalPosition = menu.LocalPosition with { X = baseX + (left ? LeftInset : -RightInset) * k };
    }

    protected override void Awake()
    {
        Panel = GetComponent<RectTransform>();
        if (Panel == null)
        {
            Log.Error("Cannot apply safe area - no RectTransform found on " + Name);
            Destroy(GameObject);
            return;
        }
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        var safeArea = Screen.SafeArea;
        if (safeArea != LastSafeArea) ApplySafeArea(safeArea);
    }

    void ApplySafeArea(Rect r)
    {
        LastSafeArea = r;
        float width = Math.Max(1, Screen.Width);
        float s = ScreenUtils.UnitsWide / width;
        float left = r.X * s;
        float right = (width - (r.X + r.Width)) * s;
        (LeftInset, RightInset) = (left, right);
        PlaceWorldMenus();
        SetX(leftMenuTop, left);
        SetX(leftMenuBottom, left);
        SetX(rightMenuTop, -right);
        SetX(rightMenuBottom, -right);
        RePositionWildCard?.Invoke();
    }

    static void SetX(RectTransform? rt, float x)
    {
        if (!rt.IsAlive()) return;
        rt.AnchoredPosition = rt.AnchoredPosition with { X = x };
    }
}
