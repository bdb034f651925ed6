using System.Numerics;
using Engine;
using Game.Foundation.Data;

namespace Game.Metagame.FactoryMap;

/// <summary>What the map menu needs of the strip's owner: the picks the cells hand on and the scroll-to-centre flag.</summary>
public interface IFactoryMapMenu
{
    bool IsScrollToCenter { get; set; }
    void GoPlay(int area, int level);
    void ShowLockDialog(int area, int level);
}

/// <summary>A cell of the strip that is not a factory (the area pager's pages): told its index when placed.</summary>
public interface IScrollPage
{
    void InitPage(int itemIndex, GameObject? mainObject);
}

// The factory map's members: the factory cells, centring on the current level, scrolling to a cell, the edge
// markers, lookups by level and the broadcasts to the cells.
public abstract partial class LoopFactories
{
    public GameObject? mainObject;
    public GameObject? markerLeft;
    public GameObject? markerRight;
    public FactoryScript?[] factoryList = Array.Empty<FactoryScript?>();

    ScrollToCellJob? scrollJob;

    IFactoryMapMenu? Menu => mainObject.IsAlive() ? mainObject!.GetComponent<IFactoryMapMenu>() : null;

    float ViewWidth => viewRect.Width;

    public void SetTotalCount(int count)
    {
        totalCount = count;
        factoryList = new FactoryScript?[Math.Max(0, count)];
    }

    public int GetTotalCount() => totalCount;

    /// <summary>Takes factory index's cell from its pool, sizes it to the window's height and prepares it.</summary>
    protected RectTransform InstantiateNextItem(int index)
    {
        float w = viewRect.Width, h = viewRect.Height;
        var cell = prefabSource.GetObject(index) ?? MissingCell(index);
        var rt = RectTransform.Of(cell);
        var picture = cell.GetComponent<Image>()?.Sprite?.Rect.Size ?? rt.Size;
        float scale = picture.Y > 0f ? h / picture.Y : 1f;
        if (markerLeft != null) markerLeft.Transform.LocalScale = new Vector3(scale);
        if (markerRight != null) markerRight.Transform.LocalScale = new Vector3(scale);
        var factory = cell.GetComponent<FactoryScript>();
        if (factory != null)
        {
            if (index >= 0 && index < factoryList.Length) factoryList[index] = factory;
            factory.InitFactory(index, scale, scale * picture.X, mainObject);
        }
        foreach (var page in cell.GetComponents<IScrollPage>()) page.InitPage(index, mainObject);
        if (m_Content != null) cell.Transform.SetParent(m_Content.Transform, false);
        cell.SetActive(true);
        dataSource?.Invoke(cell, new Vector2(w, h));
        return rt;
    }

    // A cell of no size stands in for a template that is missing, so the fill stops there instead of failing.
    static GameObject MissingCell(int index)
    {
        var go = new GameObject("missing factory " + index);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = Vector2.Zero;
        go.AddComponent<LayoutElement>().PreferredWidth = 0f;
        return go;
    }

    /// <summary>After a fill: the current level's button at the middle of the view, or the last factory's right
    /// edge at the view's right edge when the row ends inside the view.</summary>
    void CenterAfterFill(int offset)
    {
        HideMarkerLeftRight();
        if (m_Content == null || offset < 0 || offset >= factoryList.Length) return;
        var first = factoryList[offset];
        if (first == null) return;
        float w = ViewWidth;
        var button = first.GetLevelTransform(DataManager.Data.CurrentLevel);
        float c = button != null ? w / 2f - (button.LocalPosition.X + first.MyWidth / 2f) : 0f;
        float x = m_Content.AnchoredPosition.X + c;
        float d = first.MyWidth;
        bool allPlaced = true;
        for (int i = offset + 1; i < totalCount && i < factoryList.Length; i++)
        {
            if (factoryList[i] == null)
            {
                allPlaced = false;
                break;
            }
            d += factoryList[i]!.MyWidth;
        }
        if (allPlaced && d < w) x += w - d - c;
        SetContentAnchoredPosition(new Vector2(x, m_Content.AnchoredPosition.Y));
    }

    // ---- Edge markers ----

    public void HideMarkerLeftRight()
    {
        markerLeft?.SetActive(false);
        markerRight?.SetActive(false);
    }

    /// <summary>Points to the current level when it lies off screen; left alone while locked or scrolling to it.</summary>
    public void SetMarkerLeftRight()
    {
        if (!Dragable || Menu is { IsScrollToCenter: true }) return;
        int side = GetLevelOnScreen(DataManager.Data.CurrentLevel);
        markerLeft?.SetActive(side == -1);
        markerRight?.SetActive(side == 1);
    }

    // ---- Lookups ----

    /// <summary>−1 off screen to the left, 1 to the right, 0 on screen.</summary>
    public int GetLevelOnScreen(int level)
    {
        var cell = GetFactoryLevelOn(level);
        var button = cell?.GetLevelTransform(level);
        if (button != null)
        {
            var (x, half) = ScreenSpan(button);
            if (x + half < 0f) return -1;
            if (x - half > Screen.Width) return 1;
            return 0;
        }
        int index = GetFactoryIndex(level), current = GetCurrentFactoryIndex();
        return index < current ? -1 : index > current ? 1 : 0;
    }

    // The screen x of a widget's origin and half its width, in pixels.
    static (float X, float Half) ScreenSpan(Transform t)
    {
        var rt = t.GetComponent<RectTransform>();
        var cam = Camera.Main;
        Vector3 Screen(Vector3 w) => cam != null ? cam.WorldToScreenPoint(w) : w;
        float x = Screen(t.Position).X;
        if (rt == null) return (x, 0f);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return (x, MathF.Abs(Screen(corners[3]).X - Screen(corners[0]).X) / 2f);
    }

    public FactoryScript? GetFactoryScript(int level)
    {
        foreach (var f in factoryList)
            if (f.IsAlive() && f!.IsContainLevel(level)) return f;
        return null;
    }

    public int GetFactoryIndex(int level) => GetFactoryScript(level)?.MyIndex ?? -1;

    /// <summary>The first live cell, in child order, that holds the level.</summary>
    public FactoryScript? GetFactoryLevelOn(int level)
    {
        if (m_Content == null) return null;
        foreach (var child in m_Content.Transform.Children)
            if (child.GameObject.GetComponent<FactoryScript>() is { } f && f.IsContainLevel(level)) return f;
        return null;
    }

    /// <summary>The factory the view mostly shows, counting every live cell as one view wide; −1 with no live cell.</summary>
    public int GetCurrentFactoryIndex()
    {
        if (m_Content == null || m_Content.Transform.ChildCount == 0) return -1;
        float w = ViewWidth;
        float f = w > 0f ? -m_Content.AnchoredPosition.X / w : 0f;
        int t = (int)f;
        int k = f - t > 0.5f ? t + 1 : t;
        k = Math.Clamp(k, 0, m_Content.Transform.ChildCount - 1);
        return m_Content.Transform.GetChild(k).GameObject.GetComponent<FactoryScript>()?.MyIndex ?? itemTypeStart + k;
    }

    public float GetDiffCenterLevel(int level)
    {
        var f = GetFactoryScript(level);
        return f == null ? 0f : ViewWidth / 2f - f.GetPosXFromLeft(level);
    }

    public float GetDiffCenterLucky(FactoryScript factory) => ViewWidth / 2f - factory.GetLuckyPosXFromLeft();

    // ---- Broadcasts ----

    IEnumerable<FactoryScript> LiveCells()
    {
        if (m_Content == null) yield break;
        foreach (var child in m_Content.Transform.Children.ToArray())
            if (child.GameObject.GetComponent<FactoryScript>() is { } f) yield return f;
    }

    public void ShowCandyReadyToCollect()
    {
        foreach (var f in LiveCells()) f.ShowCandyReadyToCollect();
    }

    public void FlyingCandy(Transform iconGold)
    {
        foreach (var f in LiveCells()) f.FlyingCandy(iconGold);
    }

    public void UpdateAvatar()
    {
        foreach (var f in factoryList)
            if (f.IsAlive()) f!.UpdateAvatar();
    }

    public void ShowFriendListMarker()
    {
        foreach (var f in factoryList)
            if (f.IsAlive()) f!.ShowFriendListMarker();
    }

    // ---- Scrolling to a cell ----

    /// <summary>Scrolls cell index into the window at speed (units per second), stopping with its box widened by
    /// centerOffset at the window's edge; a later call replaces an earlier one.</summary>
    public void SrollToCell(int index, float speed, float centerOffset)
    {
        if (totalCount >= 0 && (index < 0 || index >= totalCount))
        {
            Log.Warning(string.Format("invalid index {0}", index));
            return;
        }
        if (speed <= 0f)
        {
            Log.Warning(string.Format("invalid speed {0}", speed));
            return;
        }
        StopAllRoutines();
        scrollJob = null;
        HideMarkerLeftRight();
        scrollJob = new ScrollToCellJob(index, speed, centerOffset, Time.FrameCount);
    }

    public bool IsScrollingToCell => scrollJob != null;

    /// <summary>One frame of the scroll to a cell; runs before the motion step.</summary>
    void StepScrollToCell(float dt)
    {
        var job = scrollJob;
        if (job == null || m_Content == null) return;
        // The routine waits a frame before its first move.
        if (job.StartFrame == Time.FrameCount) return;
        if (!job.Step(this, dt)) return;
        scrollJob = null;
        if (Menu is { } menu) menu.IsScrollToCenter = false;
        StopMovement();
        UpdateBounds(false);
        UpdatePrevData();
    }

    /// <summary>The move of one frame towards a target cell; true when the scroll ends.</summary>
    sealed class ScrollToCellJob(int index, float speed, float centerOffset, int startFrame)
    {
        public readonly int StartFrame = startFrame;

        public bool Step(LoopFactories v, float dt)
        {
            if (v.m_Dragging) return true;
            v.m_Velocity = Vector2.Zero;
            if (MathF.Abs(v.CalculateOffset(Vector2.Zero).X) > 1f) return true;
            float step = dt * speed;
            float m;
            bool last = false;
            if (index < v.itemTypeStart) m = -step;
            else if (index >= v.itemTypeEnd) m = step;
            else
            {
                var r = v.viewRect.Rect;
                v.m_ViewBounds = new Bounds(new Vector3(r.X + r.Width / 2f, r.Y + r.Height / 2f, 0f), new Vector3(r.Width, r.Height, 0f));
                var box = v.GetBounds4Item(index);
                var min = box.Min.X - centerOffset;
                var max = box.Max.X + centerOffset;
                float o = v.reverseDirection ? max - v.m_ViewBounds.Max.X : min - v.m_ViewBounds.Min.X;
                if (v.totalCount >= 0)
                {
                    if (o > 0f && v.itemTypeEnd == v.totalCount && !v.reverseDirection)
                    {
                        var lastBox = v.GetBounds4Item(v.totalCount - 1);
                        if (lastBox.Max.X < v.m_ViewBounds.Max.X) return true;
                    }
                    else if (o < 0f && v.itemTypeStart == 0 && v.reverseDirection)
                    {
                        var firstBox = v.GetBounds4Item(0);
                        if (firstBox.Min.X > v.m_ViewBounds.Min.X) return true;
                    }
                }
                if (MathF.Abs(o) < step)
                {
                    m = o;
                    last = true;
                }
                else m = MathF.Sign(o) * step;
            }
            if (m != 0f)
            {
                var by = v.GetVector(m);
                v.m_Content!.AnchoredPosition += by;
                v.m_PrevPosition += by;
                v.m_ContentStartPosition += by;
            }
            return last;
        }
    }
}
