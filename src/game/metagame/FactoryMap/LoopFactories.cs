/*
 * Scrolls a row of which only a stretch of cells is live, recycling cells as the row moves. Drags,
 * the wheel and the per-frame MotionStep work out a position and hand it to
 * SetContentAnchoredPosition, which moves the content and calls UpdateBounds(true); that lets the
 * subclass's UpdateItems add or delete cells at the ends. The children of m_Content stand in index
 * order, from itemTypeStart up to but not including itemTypeEnd, and edits at either end must keep
 * the two in step. Set totalCount before a refill, and call UpdateBounds before CalculateOffset,
 * which reads the stored bounds.
 */
using System.Numerics;
using Engine;

namespace Game.Metagame.FactoryMap;

/// <summary>A scrollbar the view can drive: its handle size, its value and whether it shows.</summary>
public interface IScrollbar
{
    float Size { get; set; }
    float Value { get; set; }
    bool Visible { get; set; }
}

/// <summary>
/// A recycling scroll view: of a long row of cells only those covering the window plus a margin are live children of
/// the content; cells come from a cell source when they scroll in and go back when they leave, and the content shifts
/// by every cell added or removed at its leading end so the row looks continuous. It drags with a rubber band past
/// the ends, glides on with inertia and springs back. The axis comes from the subclass.
/// </summary>
public abstract partial class LoopFactories : Behaviour, IInitializeDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted makes CalculateOffset return zero, so no end holds the content. Clamped applies
    /// the offset in full and stops at the end. Elastic lets the content overshoot, and MotionStep
    /// pulls it back.
    /// </summary>
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public enum ScrollbarVisibility { Permanent = 0, AutoHide = 1, AutoHideAndExpandViewport = 2 }

    public bool Dragable = true;
    public LoopFactoryPrefabSource prefabSource = new();
    /// <summary>
    /// Zero means no cells. A negative count means an unbounded row: the end checks in
    /// NewItemAtStart and NewItemAtEnd are skipped, and the normalized position reads 0.5.
    /// </summary>
    public int totalCount;
    /// <summary>Hands each placed cell its data; the default sends it "ScrollCellIndex" with the window's size.</summary>
    [NonSerialized] public Action<GameObject, Vector2>? dataSource;
    /// <summary>
    /// How far the content must reach past the window before a cell is deleted. Adding cells raises
    /// it to at least 1.5 times their size, so with cells of 200 it is 300 or more: deleting one
    /// still leaves over 100 beyond the edge, and the cell is not needed again at once.
    /// </summary>
    public float threshold;
    public bool reverseDirection;
    public float rubberScale = 1f;
    /// <summary>
    /// Index of the first live cell; child k of the content is cell itemTypeStart + k.
    /// </summary>
    public int itemTypeStart;
    /// <summary>
    /// One past the last live cell, so itemTypeEnd - itemTypeStart is the live count and equal
    /// values mean none.
    /// </summary>
    public int itemTypeEnd;
    /// <summary>
    /// -1 makes the window size and the refills work on the vertical axis, any other value on the
    /// horizontal one. The subclass has to set it before the first fill.
    /// </summary>
    protected int directionSign;
    /// <summary>
    /// Negative means not read yet. contentSpacing keeps the first value it finds, so a later
    /// change to the layout group's spacing is not picked up.
    /// </summary>
    float m_ContentSpacing = -1f;
    GridLayoutGroup? m_GridLayout;
    int m_ContentConstraintCount;

    public RectTransform? m_Content;
    public bool m_Horizontal = true;
    public bool m_Vertical = true;
    public MovementType m_MovementType = MovementType.Elastic;
    public float m_Elasticity = 0.1f;
    public bool m_Inertia = true;
    public float m_DecelerationRate = 0.135f;
    public float m_ScrollSensitivity = 1f;
    public RectTransform? m_Viewport;
    [NonSerialized] public IScrollbar? m_HorizontalScrollbar;
    [NonSerialized] public IScrollbar? m_VerticalScrollbar;
    public ScrollbarVisibility m_HorizontalScrollbarVisibility = ScrollbarVisibility.Permanent;
    public ScrollbarVisibility m_VerticalScrollbarVisibility = ScrollbarVisibility.Permanent;
    public float m_HorizontalScrollbarSpacing;
    public float m_VerticalScrollbarSpacing;
    public UiEvent<Vector2> m_OnValueChanged = new();

    Vector2 m_PointerStartLocalCursor;
    protected Vector2 m_ContentStartPosition;
    RectTransform? m_ViewRect;
    protected Bounds m_ContentBounds;
    protected Bounds m_ViewBounds;
    protected Vector2 m_Velocity;
    protected bool m_Dragging;
    protected Vector2 m_PrevPosition;
    Bounds m_PrevContentBounds;
    Bounds m_PrevViewBounds;
    bool m_HasRebuiltLayout;
    public float flexibleWidth = -1f;

    // ---- The axis ----

    protected abstract float GetSize(RectTransform item);
    protected abstract float GetDimension(Vector2 vector);
    protected abstract Vector2 GetVector(float value);
    /// <summary>
    /// Adds or deletes cells until the live ones cover the window, and returns true when any
    /// changed, which makes UpdateBounds rebuild the layout and measure again.
    /// </summary>
    protected abstract bool UpdateItems(Bounds viewBounds, Bounds contentBounds);

    // ---- Properties ----

    public RectTransform? content { get => m_Content; set => m_Content = value; }
    public bool horizontal { get => m_Horizontal; set => m_Horizontal = value; }
    public bool vertical { get => m_Vertical; set => m_Vertical = value; }
    public MovementType movementType { get => m_MovementType; set => m_MovementType = value; }
    public float elasticity { get => m_Elasticity; set => m_Elasticity = value; }
    public bool inertia { get => m_Inertia; set => m_Inertia = value; }
    public float decelerationRate { get => m_DecelerationRate; set => m_DecelerationRate = value; }
    public float scrollSensitivity { get => m_ScrollSensitivity; set => m_ScrollSensitivity = value; }
    public UiEvent<Vector2> onValueChanged => m_OnValueChanged;
    public Vector2 velocity { get => m_Velocity; set => m_Velocity = value; }
    public bool IsDragging => m_Dragging;

    public RectTransform? viewport
    {
        get => m_Viewport;
        set
        {
            m_Viewport = value;
            // Dropping the resolved window makes viewRect look it up again; writing to m_Viewport
            // directly does not do this.
            m_ViewRect = null;
        }
    }

    /// <summary>The window: the viewport, else the view's own rectangle.</summary>
    public RectTransform viewRect
    {
        get
        {
            if (m_ViewRect == null || m_ViewRect.IsDestroyed) m_ViewRect = m_Viewport ?? RectTransform.Of(GameObject);
            return m_ViewRect;
        }
    }

    /// <summary>Setting it to nothing restores the default data provider.</summary>
    public Action<GameObject, Vector2>? objectsToFill
    {
        get => dataSource;
        set => dataSource = value ?? DefaultData;
    }

    static void DefaultData(GameObject cell, Vector2 size) => cell.SendMessage("ScrollCellIndex", size);

    protected float contentSpacing
    {
        get
        {
            if (m_ContentSpacing >= 0f) return m_ContentSpacing;
            m_ContentSpacing = 0f;
            if (m_Content == null) return m_ContentSpacing;
            if (m_Content.GetComponent<HorizontalOrVerticalLayoutGroup>() is { } group) m_ContentSpacing = group.Spacing;
            else if (m_Content.GetComponent<GridLayoutGroup>() is { } grid) m_ContentSpacing = MathF.Abs(GetDimension(grid.Spacing));
            return m_ContentSpacing;
        }
    }

    protected GridLayoutGroup? GridLayout => m_GridLayout ??= m_Content?.GetComponent<GridLayoutGroup>();

    /// <summary>
    /// Cells in one line across the scroll axis, read once and kept: 1 without a grid or with a
    /// Flexible one, else the grid's ConstraintCount. Lines are added and removed whole where
    /// possible, so a fill should start on a multiple of it: with 3 per line, 6 is fine and 7 draws
    /// the warning in RefillCells.
    /// </summary>
    protected int contentConstraintCount
    {
        get
        {
            if (m_ContentConstraintCount > 0) return m_ContentConstraintCount;
            m_ContentConstraintCount = 1;
            if (GridLayout is { } grid)
            {
                if (grid.Constraint == GridConstraint.Flexible) Log.Warning("Flexible not supported yet");
                else m_ContentConstraintCount = grid.ConstraintCount;
            }
            return m_ContentConstraintCount;
        }
    }

    bool IsMoving => m_Dragging || m_Velocity.LengthSquared() >= 1e-10f;

    protected override void Awake()
    {
        // A provider assigned before Awake is kept.
        dataSource ??= DefaultData;
        OnCreated();
    }

    /// <summary>The subclass's creation step.</summary>
    protected virtual void OnCreated() { }

    protected override void OnEnable() => m_HasRebuiltLayout = false;

    protected override void OnDisable()
    {
        m_HasRebuiltLayout = false;
        m_Velocity = Vector2.Zero;
    }

    // ---- Fills ----

    /// <summary>Empties the view and fills it from cell offset.</summary>
    public void RefillCells(int offset = 0)
    {
        if (prefabSource == null || m_Content == null) return;
        StopMovement();
        // Reversed rows count the offset from the far end: with 10 cells and offset 2, a normal
        // fill starts at cell 2 and runs up, a reversed one starts at 8 and first places cell 7.
        // Both indexes begin equal because no cell is live yet.
        itemTypeStart = reverseDirection ? totalCount - offset : offset;
        itemTypeEnd = itemTypeStart;
        if (totalCount >= 0 && itemTypeStart % contentConstraintCount != 0)
            Log.Warning("Grid will become strange since we can't fill items in the first line");
        ReturnAllChildren();
        float size = WindowSize;
        float sum = 0f;
        while (sum < size)
        {
            float added = reverseDirection ? NewItemAtStart() : NewItemAtEnd();
            // Zero means no cells are left to add; without this exit a row shorter than the window
            // would loop forever.
            if (added <= 0f) break;
            sum += added;
        }
        var pos = m_Content.AnchoredPosition;
        if (directionSign == -1) pos.Y = 0f;
        else pos.X = 0f;
        m_Content.AnchoredPosition = pos;
        CenterAfterFill(offset);
    }

    public void RefillCellsFromEnd(int offset = 0)
    {
        if (prefabSource == null || m_Content == null) return;
        StopMovement();
        // The mirror of RefillCells: the live range starts empty at the far end and grows back
        // towards the first cell.
        itemTypeEnd = reverseDirection ? offset : totalCount - offset;
        itemTypeStart = itemTypeEnd;
        if (totalCount >= 0 && itemTypeStart % contentConstraintCount != 0)
            Log.Warning("Grid will become strange since we can't fill items in the last line");
        ReturnAllChildren();
        float size = WindowSize;
        float sum = 0f;
        while (sum < size)
        {
            float added = reverseDirection ? NewItemAtEnd() : NewItemAtStart();
            if (added <= 0f) break;
            sum += added;
        }
        // The cells usually overfill the window, and this surplus is what the content must move by
        // to line its far end up with the window's. Three cells of 200 in a window of 500 leave
        // 100, so a horizontal row is placed at x = -100. It replaces the shifts NewItemAtStart
        // made on that axis during the fill.
        float m = MathF.Max(0f, sum - size);
        var pos = m_Content.AnchoredPosition;
        if (directionSign == -1) pos.Y = reverseDirection ? -m : m;
        else pos.X = reverseDirection ? m : -m;
        m_Content.AnchoredPosition = pos;
    }

    /// <summary>
    /// Sends the live cells their data again without replacing them or moving the content.
    /// itemTypeEnd is counted afresh from itemTypeStart, and cells at or past totalCount go back to
    /// the source, so this suits a changed or shortened row. It adds no cells.
    /// </summary>
    public void RefreshCells()
    {
        if (!IsActiveAndEnabled || m_Content == null) return;
        itemTypeEnd = itemTypeStart;
        var size = viewRect.Size;
        // The loop runs over a snapshot because returning a cell can change the list of children.
        foreach (var child in m_Content.Transform.Children.ToArray())
        {
            if (itemTypeEnd < totalCount)
            {
                dataSource?.Invoke(child.GameObject, size);
                itemTypeEnd++;
            }
            else prefabSource.ReturnObject(child.GameObject);
        }
    }

    public void ClearCells()
    {
        // A totalCount of zero also makes both NewItem methods refuse, so scrolling adds nothing
        // until a new count is set.
        itemTypeStart = itemTypeEnd = totalCount = 0;
        objectsToFill = null;
        ReturnAllChildren();
    }

    void ReturnAllChildren()
    {
        if (m_Content == null) return;
        // Going backwards keeps the indexes still to be visited valid as children leave.
        for (int i = m_Content.Transform.ChildCount - 1; i >= 0; i--)
            prefabSource.ReturnObject(m_Content.Transform.GetChild(i).GameObject);
    }

    float WindowSize => directionSign == -1 ? viewRect.Height : viewRect.Width;

    // ---- Adding and removing at the ends ----

    void MoveContent(Vector2 by)
    {
        // Cancels the jump that a cell added or removed at the leading end would cause. The
        // previous position and the drag's start shift by the same amount; otherwise MotionStep
        // would read the shift as speed and the next OnDrag would undo it.
        if (m_Content == null) return;
        m_Content.AnchoredPosition += by;
        m_PrevPosition += by;
        m_ContentStartPosition += by;
    }

    public float NewItemAtStart()
    {
        // Only a whole line is added here: with 3 per line and itemTypeStart at 2, nothing is
        // placed and the result is 0.
        if (m_Content == null || totalCount >= 0 && itemTypeStart - contentConstraintCount < 0) return 0f;
        float size = 0f;
        for (int i = 0; i < contentConstraintCount; i++)
        {
            itemTypeStart--;
            var item = InstantiateNextItem(itemTypeStart);
            item.Transform.SetAsFirstSibling();
            size = MathF.Max(GetSize(item), size);
        }
        threshold = MathF.Max(threshold, size * 1.5f);
        // The new cells push the others along by their size, and the opposite shift keeps those on
        // screen in place. A reversed row needs this at its other end, in NewItemAtEnd.
        if (!reverseDirection) MoveContent(GetVector(size));
        return size;
    }

    public float NewItemAtEnd()
    {
        if (m_Content == null || totalCount >= 0 && itemTypeEnd >= totalCount) return 0f;
        float size = 0f;
        // Completes a short last line before starting another: with 3 per line, 4 children give 3
        // - 1 = 2 cells, and 6 children give 3.
        int count = contentConstraintCount - m_Content.Transform.ChildCount % contentConstraintCount;
        for (int i = 0; i < count; i++)
        {
            var item = InstantiateNextItem(itemTypeEnd);
            item.Transform.SetAsLastSibling();
            size = MathF.Max(GetSize(item), size);
            itemTypeEnd++;
            // The row may end in the middle of a line, so the last one can stay short.
            if (totalCount >= 0 && itemTypeEnd >= totalCount) break;
        }
        threshold = MathF.Max(threshold, size * 1.5f);
        if (reverseDirection) MoveContent(-GetVector(size));
        return size;
    }

    public float DeleteItemAtStart()
    {
        if (m_Content == null) return 0f;
        // While moving, the first cell stays when the live cells already reach the last one.
        if (IsMoving && totalCount >= 0 && itemTypeEnd >= totalCount - 1 || m_Content.Transform.ChildCount == 0) return 0f;
        float size = 0f;
        // Taking child 0 each time relies on ReturnObject removing the cell from the content at
        // once.
        for (int i = 0; i < contentConstraintCount && m_Content.Transform.ChildCount > 0; i++)
        {
            var first = m_Content.Transform.GetChild(0);
            size = MathF.Max(GetSize(RectTransform.Of(first.GameObject)), size);
            prefabSource.ReturnObject(first.GameObject);
            itemTypeStart++;
        }
        if (!reverseDirection) MoveContent(-GetVector(size));
        return size;
    }

    public float DeleteItemAtEnd()
    {
        if (m_Content == null) return 0f;
        // While moving, the last cells stay as long as the first line is live. A result of 0 tells
        // the caller's loop to stop.
        if (IsMoving && totalCount >= 0 && itemTypeStart < contentConstraintCount || m_Content.Transform.ChildCount == 0) return 0f;
        float size = 0f;
        do
        {
            var last = m_Content.Transform.GetChild(m_Content.Transform.ChildCount - 1);
            size = MathF.Max(GetSize(RectTransform.Of(last.GameObject)), size);
            prefabSource.ReturnObject(last.GameObject);
            itemTypeEnd--;
        } while (itemTypeEnd % contentConstraintCount != 0 && m_Content.Transform.ChildCount > 0);
        if (reverseDirection) MoveContent(GetVector(size));
        return size;
    }

    // ---- Extents ----

    public void StopMovement() => m_Velocity = Vector2.Zero;

    /// <summary>
    /// Measures the window and the live cells in the window's local space. With updateItems it
    /// recycles first, so it may move the content; without it, it only measures, which is what the
    /// drag handlers and the normalized getters need.
    /// </summary>
    protected void UpdateBounds(bool updateItems = false)
    {
        var rect = viewRect.Rect;
        m_ViewBounds = new Bounds(new Vector3(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f, 0f), new Vector3(rect.Width, rect.Height, 0f));
        m_ContentBounds = GetBounds();
        if (m_Content == null) return;
        // UpdateItems must see the bounds before FillWindow pads them: content of 300 in a window
        // of 500 would count as 500, the gap would vanish and no cell would be added.
        if (updateItems && UpdateItems(m_ViewBounds, m_ContentBounds))
        {
            // Added or removed cells change the content's size only once the layout has run, so it
            // is forced before measuring again.
            LayoutRebuilder.ForceRebuildLayoutImmediate(m_Content);
            m_ContentBounds = GetBounds();
        }
        m_ContentBounds = ScrollMath.FillWindow(m_ViewBounds, m_ContentBounds, m_Content.Pivot);
    }

    /// <summary>The content's box in the window's local space (empty without content).</summary>
    public Bounds GetBounds()
    {
        if (m_Content == null) return default;
        return Flat(viewRect.BoundsOf(m_Content));
    }

    /// <summary>The box of live cell index in the window's local space; empty when that cell is not live.</summary>
    public Bounds GetBounds4Item(int index)
    {
        if (m_Content == null) return default;
        int k = index - itemTypeStart;
        if (k < 0 || k >= m_Content.Transform.ChildCount) return default;
        return Flat(viewRect.BoundsOf(RectTransform.Of(m_Content.Transform.GetChild(k).GameObject)));
    }

    static Bounds Flat(Bounds b) => new(b.Center with { Z = 0f }, b.Size with { Z = 0f });

    public Vector2 CalculateOffset(Vector2 delta) =>
        ScrollMath.CalculateOffset(m_ViewBounds, m_ContentBounds, delta, m_Horizontal, m_Vertical, m_MovementType);

    public static float RubberDelta(float overStretching, float viewSize) => ScrollMath.RubberDelta(overStretching, viewSize);

    // ---- Input ----

    public void OnInitializeDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Primary) return;
        // Pressing stops a glide even before the pointer moves, and also when Dragable is off.
        m_Velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Primary || !Dragable || !IsActiveAndEnabled) return;
        UpdateBounds(false);
        m_PointerStartLocalCursor = viewRect.ScreenPointToLocal(e.Position, out var local) ? local : Vector2.Zero;
        m_ContentStartPosition = m_Content?.AnchoredPosition ?? Vector2.Zero;
        m_Dragging = true;
    }

    public void OnDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Primary || !Dragable || !IsActiveAndEnabled || m_Content == null) return;
        if (!viewRect.ScreenPointToLocal(e.Position, out var local)) return;
        UpdateBounds(false);
        // Measured from the drag's start and not from the last event, so the rubber band's damping
        // does not pile up from event to event.
        var position = m_ContentStartPosition + (local - m_PointerStartLocalCursor);
        var offset = CalculateOffset(position - m_Content.AnchoredPosition);
        // Adding the offset puts the content exactly at the end it passed; an Elastic view then
        // gives part of the overshoot back. With rubberScale 1 and a window of 500, a pull of 100
        // past the end has offset -100 and shows about 49.5.
        position += offset;
        if (m_MovementType == MovementType.Elastic)
        {
            var size = m_ViewBounds.Size;
            if (offset.X != 0f) position.X -= rubberScale * RubberDelta(offset.X, size.X);
            if (offset.Y != 0f) position.Y -= rubberScale * RubberDelta(offset.Y, size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>Ends the drag whatever Dragable says: a drag that ends while locked must not stay on.</summary>
    public void OnEndDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Primary) return;
        // m_Velocity is left alone, so MotionStep carries on with the speed gathered during the
        // drag.
        m_Dragging = false;
    }

    public void OnScroll(PointerEvent e)
    {
        if (!IsActiveAndEnabled || m_Content == null) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds(false);
        var delta = e.ScrollDelta;
        delta.Y *= -1f;
        if (m_Vertical && !m_Horizontal)
        {
            // A view with one axis follows whichever wheel direction is stronger, so a plain
            // vertical wheel also scrolls a horizontal row.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (m_Horizontal && !m_Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        var position = m_Content.AnchoredPosition + delta * m_ScrollSensitivity;
        // Only Clamped is stopped here; an Elastic view may overshoot, and MotionStep springs it
        // back.
        if (m_MovementType == MovementType.Clamped) position += CalculateOffset(position - m_Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds(false);
    }

    // ---- Position ----

    public void SetContentAnchoredPosition(Vector2 position)
    {
        if (m_Content == null) return;
        var current = m_Content.AnchoredPosition;
        if (!m_Horizontal) position.X = current.X;
        if (!m_Vertical) position.Y = current.Y;
        if ((position - current).LengthSquared() < 1e-10f) return;
        m_Content.AnchoredPosition = position;
        UpdateBounds(true);
        SetMarkerLeftRight();
    }

    /// <summary>
    /// Runs the layout once after each enabling, so that the first bounds are not taken from cells
    /// that have not been laid out.
    /// </summary>
    void EnsureLayoutHasRebuilt()
    {
        if (m_HasRebuiltLayout || m_Content == null) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(m_Content);
        m_HasRebuiltLayout = true;
    }

    /// <summary>The motion step: spring back, glide, and the velocity of a drag. Runs after the frame's other work.</summary>
    protected override void LateUpdate()
    {
        StepScrollToCell(Time.DeltaTime);
        // Unscaled time keeps the glide and the spring running while game time is slowed or
        // stopped.
        MotionStep(Time.UnscaledDeltaTime);
    }

    public void MotionStep(float dt)
    {
        if (m_Content == null) return;
        EnsureLayoutHasRebuilt();
        UpdateScrollbarVisibility();
        UpdateBounds(false);
        var offset = CalculateOffset(Vector2.Zero);
        if (!m_Dragging && (offset != Vector2.Zero || m_Velocity != Vector2.Zero))
        {
            var position = m_Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? position.X : position.Y;
                float v = axis == 0 ? m_Velocity.X : m_Velocity.Y;
                if (m_MovementType == MovementType.Elastic && o != 0f)
                    p = Mathf.SmoothDamp(p, p + o, ref v, m_Elasticity, float.PositiveInfinity, dt);
                else if (m_Inertia)
                {
                    // The speed keeps rate^dt of itself: at 0.135, 1000 units per second falls to
                    // 135 after one second, whatever the frame rate. Below 1 it becomes 0, which
                    // ends the glide.
                    v = ScrollMath.Decelerate(v, m_DecelerationRate, dt);
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { position.X = p; m_Velocity.X = v; }
                else { position.Y = p; m_Velocity.Y = v; }
            }
            if (m_Velocity != Vector2.Zero)
            {
                if (m_MovementType == MovementType.Clamped)
                {
                    offset = CalculateOffset(position - m_Content.AnchoredPosition);
                    position += offset;
                }
                SetContentAnchoredPosition(position);
            }
        }
        if (m_Dragging && m_Inertia && dt > 0f)
        {
            var newVelocity = (m_Content.AnchoredPosition - m_PrevPosition) / dt;
            // Blends towards the measured speed to smooth out uneven frames: a move of 10 in 0.02
            // seconds is 500 per second, and a fifth of the gap is taken, so a speed of 0 becomes
            // 100.
            m_Velocity += (newVelocity - m_Velocity) * Math.Clamp(dt * 10f, 0f, 1f);
        }
        if (m_ViewBounds != m_PrevViewBounds || m_ContentBounds != m_PrevContentBounds || m_Content.AnchoredPosition != m_PrevPosition)
        {
            UpdateScrollbars(offset);
            m_OnValueChanged.Invoke(normalizedPosition);
            // Comes last because the speed and the change test above both need the previous step's
            // values.
            UpdatePrevData();
        }
    }

    protected void UpdatePrevData()
    {
        m_PrevPosition = m_Content?.AnchoredPosition ?? Vector2.Zero;
        m_PrevViewBounds = m_ViewBounds;
        m_PrevContentBounds = m_ContentBounds;
    }

    // ---- Normalized position and scrollbars ----

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            UpdateBounds(false);
            // The average live cell stands for the whole row. With 4 live cells from index 2 of
            // 10, 800 wide and starting 100 left of a window of 500, the row counts as 2000 wide
            // and starts at -500, giving 500 / 1500, about 0.33.
            return ScrollMath.HorizontalNormalized(m_ViewBounds, m_ContentBounds, itemTypeStart, itemTypeEnd, totalCount);
        }
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            UpdateBounds(false);
            return ScrollMath.VerticalNormalized(m_ViewBounds, m_ContentBounds, itemTypeStart, itemTypeEnd, totalCount);
        }
        set => SetNormalizedPosition(value, 1);
    }

    void SetNormalizedPosition(float value, int axis)
    {
        // The position formulas divide by the live count, so an empty range must not reach them.
        if (m_Content == null || totalCount <= 0 || itemTypeEnd - itemTypeStart <= 0) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds(false);
        var local = m_Content.Transform.LocalPosition;
        float current = axis == 0 ? local.X : local.Y;
        float next = axis == 0
            ? ScrollMath.HorizontalPositionFor(value, local.X, m_ViewBounds, m_ContentBounds, itemTypeStart, itemTypeEnd, totalCount)
            : ScrollMath.VerticalPositionFor(value, local.Y, m_ViewBounds, m_ContentBounds, itemTypeStart, itemTypeEnd, totalCount);
        if (!float.IsFinite(next) || MathF.Abs(next - current) <= 0.01f) return;
        m_Content.Transform.LocalPosition = axis == 0 ? local with { X = next } : local with { Y = next };
        if (axis == 0) m_Velocity.X = 0f;
        else m_Velocity.Y = 0f;
        // The move bypasses SetContentAnchoredPosition, so cells have to be recycled here.
        UpdateBounds(true);
    }

    void UpdateScrollbars(Vector2 offset)
    {
        int live = itemTypeEnd - itemTypeStart;
        if (m_HorizontalScrollbar != null)
        {
            // The live box is scaled up to the whole row: a window of 500 over 800 of content,
            // with 4 of 10 cells live, gives 0.25. Pulling past an end shrinks the handle.
            m_HorizontalScrollbar.Size = ScrollMath.ScrollbarSize(m_ViewBounds.Size.X, offset.X, m_ContentBounds.Size.X, live, totalCount);
            m_HorizontalScrollbar.Value = horizontalNormalizedPosition;
        }
        if (m_VerticalScrollbar != null)
        {
            m_VerticalScrollbar.Size = ScrollMath.ScrollbarSize(m_ViewBounds.Size.Y, offset.Y, m_ContentBounds.Size.Y, live, totalCount);
            m_VerticalScrollbar.Value = verticalNormalizedPosition;
        }
    }

    void UpdateScrollbarVisibility()
    {
        // Short content has been padded to the window's size, so the 0.01 margin keeps rounding
        // from showing a bar that is not needed.
        if (m_HorizontalScrollbar != null && m_HorizontalScrollbarVisibility != ScrollbarVisibility.Permanent)
            m_HorizontalScrollbar.Visible = m_ContentBounds.Size.X > m_ViewBounds.Size.X + 0.01f;
        if (m_VerticalScrollbar != null && m_VerticalScrollbarVisibility != ScrollbarVisibility.Permanent)
            m_VerticalScrollbar.Visible = m_ContentBounds.Size.Y > m_ViewBounds.Size.Y + 0.01f;
    }
}
