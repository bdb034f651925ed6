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
