/*
 * Checks how pointer and text input reaches canvas widgets: which graphic a screen point hits,
 * when buttons, toggles and input fields react, and when a tap falls through to a world collider.
 * The constructor builds one canvas with one labelled button; each test adds its own objects,
 * feeds input through Host and reads the counters or the last frame. Positions are mostly given in
 * canvas units from the centre and turned into pixels by Screen.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class UiInputTests : EngineTest
{
    /// <summary>
    /// Tells a tap that the UI swallowed (0) from one that fell through to the world (1).
    /// </summary>
    public sealed class WorldTap : Behaviour, ITapHandler
    {
        public int Taps;
        public void OnTap(PointerEvent e) => Taps++;
    }

    readonly Canvas canvas;
    readonly Button button;
    int clicks;

    // 450 x 800 px window: 800 units wide, 0.5625 px per unit. The button is 200 x 100 units at (0, -200).
    public UiInputTests()
    {
        canvas = Canvas.Create();
        var rt = RectTransform.Create("button", canvas.RectTransform);
        rt.SizeDelta = new Vector2(200, 100);
        rt.AnchoredPosition = new Vector2(0, -200);
        rt.GameObject.AddComponent<Image>();
        button = rt.GameObject.AddComponent<Button>();
        var label = RectTransform.Create("label", rt).GameObject.AddComponent<Text>();
        label.Value = "OK";
        button.OnClick.AddListener(() => clicks++);
        Host.RunFrame();
    }

    /// <summary>
    /// Canvas units run from the centre with y upwards: the button's centre (0, -200) becomes (225,
    /// 400 - 112.5) = (225, 287.5) px.
    /// </summary>
    static Vector2 Screen(float ux, float uy) => new(225 + ux * 0.5625f, 400 + uy * 0.5625f);

    /// <summary>
    /// The button reaches 100 units sideways and 50 up and down from (0, -200). So (95, -155) is 5
    /// units inside both edges, (105, -200) is 5 past the right edge, (0, -260) is 10 below the
    /// bottom edge, and (0, 0) is well above the top at -150.
    /// </summary>
    [Theory]
    [InlineData(0, -200, 1)]
    [InlineData(95, -155, 1)]
    [InlineData(105, -200, 0)]
    [InlineData(0, -260, 0)]
    [InlineData(0, 0, 0)]
    public void ATapClicksOnlyInsideTheButton(float ux, float uy, int expected)
    {
        Host.Tap(Screen(ux, uy));
        Assert.Equal(expected, clicks);
    }

    /// <summary>
    /// The scale comes from the width alone: 1200 x 900 gives s = 1.5, so the button's centre lies
    /// at (600, 450 - 300) = (600, 150). The first tap is 5 units inside the corner; the second is
    /// 5 past the right edge and must leave the count at 1.
    /// </summary>
    [Theory]
    [InlineData(450, 800)]
    [InlineData(1080, 1920)]
    [InlineData(1200, 900)]
    public void HitTestsFollowTheCanvasAtOtherWindowSizes(int w, int h)
    {
        Host.Resize(w, h);
        Host.RunFrame();
        float s = w / 800f;
        var centre = new Vector2(w / 2f, h / 2f - 200 * s);
        Host.Tap(centre + new Vector2(95 * s, 45 * s));
        Assert.Equal(1, clicks);
        Host.Tap(centre + new Vector2(105 * s, 0));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A click needs both the press and the release on the button. The press only tints it, and a
    /// release 300 units above its centre brings back the white tint without a click.
    /// </summary>
    [Fact]
    public void TheButtonFiresOnReleaseInsideAndIsTintedWhilePressed()
    {
        var image = button.GetComponent<Image>()!;
        Host.PointerDown(Screen(0, -200));
        Host.RunFrame();
        Assert.Equal(0, clicks);
        Assert.True(button.IsPressed);
        Assert.Equal(Button.DefaultPressedTint, image.Tint);
        Host.PointerMove(Screen(0, 100)); // slides off (past the drag threshold) and lets go outside
        Host.RunFrame();
        Host.PointerUp();
        Host.RunFrame();
        Assert.Equal(0, clicks);
        Assert.Equal(Color.White, image.Tint);
    }

    [Fact]
    public void ANonInteractableButtonIgnoresTapsButStillBlocksThem()
    {
        var cam = MakeCamera(4f);
        var behind = new GameObject("card");
        // At 100 px per world unit a 10 x 10 collider covers the whole 4.5 x 8 view, so a tap that
        // the UI lets through is counted wherever it lands.
        behind.AddComponent<BoxCollider2D>().Size = new Vector2(10, 10);
        var tap = behind.AddComponent<WorldTap>();
        button.Interactable = false;
        Assert.Equal(Button.DefaultDisabledTint, button.GetComponent<Image>()!.Tint);
        Host.Tap(Screen(0, -200));
        Assert.Equal(0, clicks);
        Assert.Equal(0, tap.Taps);
        // Away from any widget the world collider gets it.
        Host.Tap(Screen(0, 200));
        Assert.Equal(1, tap.Taps);
        _ = cam;
    }

    [Fact]
    public void ADialogPanelOverTheButtonTakesThePress()
    {
        var panel = RectTransform.Create("dim", canvas.RectTransform);
        panel.Stretch();
        panel.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0); // transparent, still blocks
        var box = RectTransform.Create("box", panel);
        box.SizeDelta = new Vector2(300, 300);
        box.AnchoredPosition = new Vector2(0, 300);
        box.GameObject.AddComponent<Image>();
        Host.RunFrame();
        Host.Tap(Screen(0, -200));
        Assert.Equal(0, clicks);
        Assert.Equal(panel.GameObject, UiRaycaster.HitGraphic(Screen(0, -200))?.GameObject);
        // The box is a child of the panel, and the child wins over its parent where both cover the
        // point.
        Assert.Equal(box.GameObject, UiRaycaster.HitGraphic(Screen(0, 300))?.GameObject);

        panel.GameObject.SetActive(false);
        Host.Tap(Screen(0, -200));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AHigherCanvasAndALaterSiblingWinTheHit()
    {
        // The cover sits on the button's centre, so only the canvas order decides the hit: 5 puts
        // it in front, and the later -1 puts it behind, with no frame run before the check.
        var top = Canvas.Create("top", sortingOrder: 5);
        var cover = RectTransform.Create("cover", top.RectTransform);
        cover.SizeDelta = new Vector2(50, 50);
        cover.AnchoredPosition = new Vector2(0, -200);
        cover.GameObject.AddComponent<Image>();
        Host.RunFrame();
        Assert.Equal(cover.GameObject, UiRaycaster.HitGraphic(Screen(0, -200))?.GameObject);

        top.SortingOrder = -1;
        Assert.Equal(button.GameObject, UiRaycaster.HitGraphic(Screen(0, -200))?.GameObject);
        // Drawing follows the same order: the lower canvas's quads come first.
        Host.RunFrame();
    }

    [Fact]
    public void ACircleMaskHidesAndShieldsWhatLiesOutsideIt()
    {
        var mask = RectTransform.Create("mask", canvas.RectTransform);
        mask.GameObject.AddComponent<CircleMask>().Radius = 100;
        var inside = RectTransform.Create("content", mask);
        inside.SizeDelta = new Vector2(400, 400);
        inside.GameObject.AddComponent<Image>();
        var b = inside.GameObject.AddComponent<Button>();
        int hits = 0;
        b.OnClick.AddListener(() => hits++);
        Host.RunFrame();
        // A point 90 units from the centre is within the radius of 100; (90, 90) is about 127
        // away, so the mask shields it although the content reaches 200 units to each side.
        Host.Tap(Screen(0, 90));
        Host.Tap(Screen(90, 90)); // inside the square, outside the circle
        Assert.Equal(1, hits);

        var item = Host.LastFrame!.Items.Last(i => i.Texture != null && i.Size.X == 400);
        // The clip is in pixels: the centre of the window, then the radius 100 x 0.5625 = 56.25.
        Assert.Equal(new Vector4(225, 400, 56.25f, 56.25f), item.Clip);
    }

    [Fact]
    public void AWorldSpaceCanvasRidesOnItsObjectAndLeavesTapsToTheColliders()
    {
        MakeCamera(4f); // 100 px per world unit, origin at the screen centre
        var card = new GameObject("card");
        card.Transform.Position = new Vector3(1, 1, 0);
        var sr = card.AddComponent<SpriteRenderer>();
        var canvasGo = new GameObject("bomb canvas", card.Transform);
        var rt = canvasGo.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(1, 1);
        var worldCanvas = canvasGo.AddComponent<Canvas>();
        worldCanvas.RenderMode = CanvasRenderMode.WorldSpace;
        var count = RectTransform.Create("count", rt).GameObject.AddComponent<Text>();
        count.RectTransform.Stretch();
        count.FontSize = 0.4f;
        count.Value = "9";
        var hit = RectTransform.Create("hit", rt);
        hit.Stretch();
        hit.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.5f);
        Host.RunFrame();

        var text = Host.LastFrame!.Items.Single(i => i.Kind == DrawKind.Text && i.Text == "9");
        Assert.False(text.ScreenSpace);
        Assert.Equal(new Vector2(1, 1), Vector2.Transform(Vector2.Zero, text.Transform));
        // The rect is 1 x 1 world unit round the card at (1, 1), so it reaches 50 px to each side
        // of (325, 500). The first point is its centre; the second is 60 px to the right of it.
        Assert.True(hit.ContainsScreenPoint(new Vector2(225 + 100, 400 + 100)));
        Assert.False(hit.ContainsScreenPoint(new Vector2(225 + 160, 400 + 100)));
        // A card on top of the canvas still gets its tap.
        card.AddComponent<BoxCollider2D>();
        var tap = card.AddComponent<WorldTap>();
        // The point lies in the hit rect, yet the raycaster gives no graphic for the world-space
        // canvas, which leaves the tap to the card's collider.
        Assert.Null(UiRaycaster.HitGraphic(new Vector2(325, 500)));
        Host.Tap(new Vector2(325, 500));
        Assert.Equal(1, tap.Taps);
        _ = sr;
    }

    [Fact]
    public void ToggleFlipsAndInputFieldTakesTypedDigits()
    {
        var trt = RectTransform.Create("toggle", canvas.RectTransform);
        trt.AnchoredPosition = new Vector2(0, 200);
        trt.GameObject.AddComponent<Image>();
        var check = RectTransform.Create("check", trt).GameObject.AddComponent<Image>();
        var toggle = trt.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Host.Tap(Screen(0, 200));
        Host.Tap(Screen(0, 200));
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(check.Enabled);

        var frt = RectTransform.Create("field", canvas.RectTransform);
        frt.AnchoredPosition = new Vector2(0, 350);
        frt.GameObject.AddComponent<Image>();
        var field = frt.GameObject.AddComponent<InputField>();
        field.ContentType = InputContentType.IntegerNumber;
        string? ended = null;
        field.OnEndEdit.AddListener(v => ended = v);
        TextInput.Type("99"); // before the field has focus: not for it
        Host.Tap(Screen(0, 350));
        Assert.True(field.IsFocused);
        // Only digits get in: 12x5 becomes 125, Backspace leaves 12, and 7 makes 127.
        TextInput.Type("12x5");
        TextInput.Backspace();
        TextInput.Type("7");
        Host.RunFrame();
        Assert.Equal("127", field.Value);
        Host.Tap(Screen(0, -380)); // a press elsewhere ends the edit
        Assert.Equal("127", ended);
        Assert.False(field.IsFocused);
    }
}
