/*
 * Feeds pointer, scroll and back-key input to the headless host and checks which objects receive
 * it. Card builds round tappable objects, ScreenOf turns world points into screen points, and
 * Tappable and Dragger write down the events they get. The physics queries used for picking are
 * also tested directly, with shapes whose distances can be worked out by hand.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class InputTests : EngineTest
{
    public sealed class Tappable : Behaviour, ITapHandler, IPointerDownHandler
    {
        /// <summary>
        /// Shared by all Tappables, so the list shows the order of events across objects. A press
        /// adds the name with ":down", a tap adds the bare name.
        /// </summary>
        public static readonly List<string> Taps = new();
        public void OnTap(PointerEvent e) => Taps.Add(Name);
        public void OnPointerDown(PointerEvent e) => Taps.Add(Name + ":down");
    }

    public sealed class Dragger : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializeDragHandler, IScrollHandler
    {
        public readonly List<string> Events = new();
        public Vector2 Moved;
        public void OnInitializeDrag(PointerEvent e) => Events.Add("init");
        public void OnBeginDrag(PointerEvent e) => Events.Add("begin");
        public void OnDrag(PointerEvent e) { Events.Add("drag"); Moved += e.Delta; }
        public void OnEndDrag(PointerEvent e) => Events.Add("end");
        public void OnScroll(PointerEvent e) => Events.Add("scroll " + e.ScrollDelta.Y);
    }

    /// <summary>
    /// The static list must be emptied for each test, and ScreenOf needs the main camera to exist.
    /// </summary>
    public InputTests()
    {
        Tappable.Taps.Clear();
        MakeCamera(4f); // 800 px high: 100 px per unit, (0,0) at the screen centre
    }

    static GameObject Card(string name, float x, float y, float z, float radius = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, z);
        go.AddComponent<CircleCollider2D>().Radius = radius;
        go.AddComponent<Tappable>();
        return go;
    }

    static Vector2 ScreenOf(float x, float y)
    {
        var s = Camera.Main!.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void ATapGoesToTheTopmostColliderOnly()
    {
        Card("under", 0, 0, 1f);
        Card("top", 0.5f, 0, -1f);
        Card("middle", 0, 0.5f, 0f);
        // The point lies inside all three circles: 0.28 from the centre of "under" and 0.36 from
        // the other two. The smallest Z, -1, decides.
        Host.Tap(ScreenOf(0.2f, 0.2f));
        Assert.Equal(new[] { "top:down", "top" }, Tappable.Taps);
    }

    [Fact]
    public void InactiveOrDisabledCollidersAreSkipped()
    {
        Card("under", 0, 0, 1f);
        var top = Card("top", 0, 0, -1f);
        // First only the collider is off, then the collider is on again but its object is
        // inactive. Both times the tap must fall through to "under".
        top.GetComponent<CircleCollider2D>()!.Enabled = false;
        Host.Tap(ScreenOf(0, 0));
        top.GetComponent<CircleCollider2D>()!.Enabled = true;
        top.SetActive(false);
        Host.Tap(ScreenOf(0, 0));
        Assert.Equal(new[] { "under:down", "under", "under:down", "under" }, Tappable.Taps);
    }

    [Fact]
    public void AReleaseAwayFromThePressedObjectIsNoTap()
    {
        Card("a", 0, 0, 0, 0.5f);
        Host.PointerDown(ScreenOf(0, 0));
        Host.RunFrames(1);
        // (3, 3) is far outside the circle of radius 0.5, so the press is reported but no tap
        // follows.
        Host.PointerMove(ScreenOf(3, 3));
        Host.RunFrames(1);
        Host.PointerUp();
        Host.RunFrames(1);
        Assert.Equal(new[] { "a:down" }, Tappable.Taps);
    }

    [Fact]
    public void TheHandlerCanSitOnAParent()
    {
        var parent = new GameObject("parent");
        parent.AddComponent<Tappable>();
        var child = new GameObject("child", parent.Transform);
        child.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        // The 2x2 box reaches 1 unit each way, so the point is inside it. The child has no
        // handler, so the event climbs to the parent.
        Host.Tap(ScreenOf(0.9f, -0.9f));
        Assert.Equal(new[] { "parent:down", "parent" }, Tappable.Taps);
    }

    [Fact]
    public void OverlapCircleAllFindsEveryColliderInReachTopmostFirst()
    {
        var a = Card("a", 0, 0, 2f, 0.5f);
        var b = Card("b", 1.4f, 0, -3f, 0.5f);
        var c = Card("c", 0, 1, 0f, 0.5f);
        // With Z = -9 this card would come first if distance were ignored.
        Card("far", 5, 5, -9f, 0.5f);
        // Circles touch when their centres are at most 0.5 + 0.5 = 1 apart. The distances are
        // about 0.54 for a, 0.92 for b and 0.94 for c. None of them contains the query's centre,
        // so a mere point test would find nothing.
        var found = Physics2D.OverlapCircleAll(new Vector2(0.5f, 0.2f), 0.5f);
        Assert.Equal(new[] { b, c, a }.Select(x => x.Name), found.Select(f => f.Name));
        Assert.Equal(new[] { -3f, 0f, 2f }, found.Select(f => f.Z));
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(-3, -3), 0.1f));
    }

    [Fact]
    public void BoxesTurnAndScaleWithTheirObject()
    {
        var go = new GameObject("box");
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var box = go.AddComponent<BoxCollider2D>();
        // Scaled by 2 in X, the box is 2 by 0.2; turned by 90 degrees it reaches 1 unit up and
        // down but only 0.1 sideways.
        box.Size = new Vector2(1, 0.2f);
        Assert.True(box.OverlapsPoint(new Vector2(0, 0.9f)));
        Assert.False(box.OverlapsPoint(new Vector2(0.9f, 0)));
        // The gap from the box's side to the circle's centre is 0.3 - 0.1 = 0.2, less than the
        // radius of 0.25.
        Assert.True(box.OverlapsCircle(new Vector2(0.3f, 0), 0.25f));
        go.Transform.LocalEulerAngles = new Vector3(0, 180, 90); // a card turned face down
        Assert.True(box.OverlapsPoint(new Vector2(0, 0.9f)));
    }

    [Fact]
    public void DragsStartPastTheThresholdAndEndOnRelease()
    {
        var go = new GameObject("strip");
        go.AddComponent<BoxCollider2D>().Size = new Vector2(4, 2);
        var d = go.AddComponent<Dragger>();
        var start = ScreenOf(0, 0);
        Host.PointerDown(start);
        Host.RunFrames(1);
        // Five pixels stay below the drag threshold, so this move raises no begin or drag event.
        Host.PointerMove(start + new Vector2(5, 0));
        Host.RunFrames(1);
        Host.PointerMove(start + new Vector2(40, 0));
        Host.RunFrames(1);
        Host.PointerUp();
        Host.RunFrames(1);
        // No RunFrames call follows, yet the event is expected at once. The pointer is still over
        // the strip, 0.4 units from its centre.
        Host.Scroll(new Vector2(0, -1));
        Assert.Equal(new[] { "init", "begin", "drag", "end", "scroll -1" }, d.Events);
        // Only the step from 5 to 40 pixels is reported as movement; the first 5 pixels are not
        // added in later.
        Assert.Equal(35f, d.Moved.X);
        Assert.Empty(Tappable.Taps);
    }

    [Fact]
    public void PointerStateAndTheBackKeyLastOneFrame()
    {
        Host.PointerDown(new Vector2(10, 10));
        Host.RunFrames(1);
        Assert.True(Input.PointerDown);
        Assert.Equal(1, Input.TouchCount);
        // A second frame without new input turns "just pressed" into "held".
        Host.RunFrames(1);
        Assert.False(Input.PointerDown);
        Assert.True(Input.PointerHeld);
        Host.PointerUp();
        Host.RunFrames(1);
        Assert.True(Input.PointerUp);
        Assert.Equal(0, Input.TouchCount);

        bool seen = false;
        new GameObject("menu").AddComponent<BackWatcher>().Seen = () => seen = true;
        Host.RunFrames(1);
        Host.PressBack();
        // The flag is checked from inside Update, which shows that behaviours can see the key
        // during the frame in which it counts as pressed.
        Assert.True(seen);
        Host.RunFrames(1);
        Assert.False(Input.BackPressed);
    }

    sealed class BackWatcher : Behaviour
    {
        public Action? Seen;
        protected override void Update()
        {
            if (Input.BackPressed) Seen?.Invoke();
        }
    }

    [Fact]
    public void RaycastersAskedInOrderLetAnOverlayWin()
    {
        Card("board", 0, 0, 0);
        var overlay = new GameObject("overlay");
        overlay.AddComponent<Tappable>();
        // The overlay has no collider and is hit only through this raycaster, which answers for
        // every screen point. Its order of -10 puts it ahead of the board's collider.
        Input.AddRaycaster(new FixedRaycaster(overlay, -10));
        Host.Tap(ScreenOf(0, 0));
        Assert.Equal(new[] { "overlay:down", "overlay" }, Tappable.Taps);
    }

    sealed class FixedRaycaster(GameObject hit, int order) : IPointerRaycaster
    {
        public int Order => order;
        public GameObject? Hit(Vector2 screenPoint) => hit;
    }
}
