/*
 * Builds the whole showcase in code when the registered scene builder runs. Build places the
 * camera and the world-space sprites first, then a canvas whose mask holds a canvas-sized root,
 * under which the header, dialog and loading area are laid out. After that nothing here steps the
 * scene by hand: tweens drive the opening circle, the score, the button pulse and the loading bar,
 * and two small behaviours refit the root and the table background in LateUpdate. The loading bar
 * is a timed animation and measures no real work.
 */
using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Demo;

/// <summary>
/// A showcase of the engine's drawing, UI and sound: a felt table with a fan of cards, a dialog with a button that
/// plays a clip, a loading bar and a spinner, opened by a circle transition.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register() => SceneManager.Register(Name, Build);

    static readonly Color Cream = Color.FromBytes(255, 248, 225);
    static readonly Color Ink = Color.FromBytes(70, 45, 25);
    static readonly Color Gold = Color.FromBytes(255, 214, 90);

    static void Build()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        // Half the view's height in world units: the camera sees 14.22 units from top to bottom,
        // which is the figure CoverView works from.
        camera.OrthographicSize = 7.11f;
        camera.Background = Color.FromBytes(8, 30, 18);

        var table = new GameObject("Table").AddComponent<SpriteRenderer>();
        table.SpritePath = "Textures/playing_bg";
        // Far from the camera at z -10 and with a sorting order below zero, so the felt stays
        // behind the cards.
        table.Transform.Position = new Vector3(0, 0, 50);
        table.SortingOrder = -10;
        table.GameObject.AddComponent<CoverView>();

        BuildCards();

        var canvas = Canvas.Create("Canvas");
        var mask = RectTransform.Create("Mask", canvas.RectTransform);
        var circle = mask.GameObject.AddComponent<CircleMask>();
        // A zero radius hides the screen through the tween's 0.2 second delay; otherwise it would
        // flash up before the circle opens.
        circle.Radius = 0f;
        var root = RectTransform.Create("Screen", mask);
        // The root sits under the mask, whose size changes as it opens, so it takes its size from
        // the canvas and the layout inside it holds still.
        root.GameObject.AddComponent<CanvasSized>().Canvas = canvas;
        BuildHeader(root);
        BuildDialog(root);
        BuildLoading(root);

        // The screen opens from its centre, wide enough at the end to uncover the corners.
        Tween.Float(0f, 1f, 1f, p => circle.Radius = p * 950f).SetEase(Ease.InOutSine).SetDelay(0.2f).SetOwner(mask.GameObject);
    }

    static void BuildCards()
    {
        string[] faces = ["hearts_0", "spades_12", "diamonds_11", "clubs_10", "hearts_9"];
        for (int i = 0; i < faces.Length; i++)
        {
            var card = new GameObject("Card " + faces[i]).AddComponent<SpriteRenderer>();
            card.SpritePath = "Textures/Cards/" + faces[i];
            // Distance from the middle card, from -2 to 2. The first card lands at x -2.1, y 4.06,
            // turned 14 degrees, the middle one at x 0, y 4.3, upright, and the last mirrors the
            // first. The falling z, 5 down to 1, lays each card over the one before it.
            float t = i - 2;
            card.Transform.Position = new Vector3(t * 1.05f, 4.3f - MathF.Abs(t) * 0.12f, 5 - i);
            card.Transform.LocalEulerAngles = new Vector3(0, 0, -t * 7f);
        }
        for (int i = 0; i < 3; i++)
        {
            var back = new GameObject("Stock " + i).AddComponent<SpriteRenderer>();
            back.SpritePath = "Textures/Cards/card_back";
            // Small steps in x and z make three backs look like a stack, each one nearer the
            // camera than the last.
            back.Transform.Position = new Vector3(-1.6f + i * 0.1f, 1.7f, 10 - i);
        }
        var pile = new GameObject("Pile").AddComponent<SpriteRenderer>();
        pile.SpritePath = "Textures/Cards/gold_hearts_12";
        pile.Transform.Position = new Vector3(1.0f, 1.7f, 10);

        var score = new GameObject("Score").AddComponent<WorldText>();
        score.Text = "+25";
        score.FontPath = "Fonts/DejaVuSans-Bold";
        score.FontSize = 0.6f;
        score.Color = Gold;
        score.OutlineWidth = 0.05f;
        score.OutlineColor = Color.FromBytes(90, 40, 0);
        score.Transform.Position = new Vector3(2.7f, 1.9f, 0);
        // Bobs between the starting height of 1.9 and 2.2, going back the way it came on every
        // second loop, so there is no jump.
        Tween.MoveY(score.Transform, 2.2f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// Makes a text that fills its parent. Callers that want a smaller area set insets on the
    /// result afterwards, which replaces the stretch on the edges concerned.
    /// </summary>
    static Text Label(RectTransform parent, string name, string value, float size, Color color, bool bold = true)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        var t = rt.GameObject.AddComponent<Text>();
        t.FontPath = bold ? "Fonts/DejaVuSans-Bold" : "Fonts/DejaVuSans";
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        return t;
    }

    static void BuildHeader(RectTransform root)
    {
        var bar = RectTransform.Create("Header", root);
        // Anchored to both top corners, so the width follows the root; a SizeDelta of 0 across
        // adds nothing to it and 120 is the real height.
        bar.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 120);
        var shade = bar.GameObject.AddComponent<Image>();
        shade.Color = new Color(0, 0, 0, 0.35f);
        // The shade is decoration, so it is kept from catching taps.
        shade.RaycastTarget = false;

        var coinBox = RectTransform.Create("Coins", bar);
        coinBox.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        coinBox.Pivot = new Vector2(0, 0.5f);
        coinBox.SizeDelta = new Vector2(300, 70);
        coinBox.AnchoredPosition = new Vector2(24, 0);
        var row = coinBox.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The row holds the 64 wide coin and the 220 wide amount: with the gap of 14 that is 298,
        // just inside the box's 300. Widen either and the box must grow.
        row.Spacing = 14;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        var coin = RectTransform.Create("Coin", coinBox);
        coin.SizeDelta = new Vector2(64, 64);
        // A timer ring behind the coin, two thirds run.
        var ring = RectTransform.Create("Ring", coin);
        // Six units wider than the face on each side, which is the part that shows. Ring and Face
        // are children of Coin, not of the row, so the layout group does not set them side by
        // side.
        ring.SizeDelta = new Vector2(76, 76);
        var ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.SpritePath = "Textures/UI/circle";
        ringImage.Color = Color.FromBytes(120, 220, 120);
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.FillOrigin = 2;
        ringImage.FillAmount = 0.66f;
        var face = RectTransform.Create("Face", coin);
        face.SizeDelta = new Vector2(64, 64);
        face.GameObject.AddComponent<Image>().SpritePath = "Textures/UI/coin";
        // The clip is added under its name before SetAnimation asks for that name on the next
        // line.
        face.GameObject.AddComponent<SkeletonAnimation>().AddAnimation("shine", 1.2f);
        face.GetComponent<SkeletonAnimation>()!.SetAnimation("shine", loop: true);
        var amount = RectTransform.Create("Amount", coinBox);
        amount.SizeDelta = new Vector2(220, 64);
        var coins = amount.GameObject.AddComponent<Text>();
        coins.FontPath = "Fonts/DejaVuSans-Bold";
        coins.FontSize = 44;
        coins.Alignment = TextAnchor.MiddleLeft;
        coins.Color = Gold;
        coins.OutlineWidth = 3;
        coins.OutlineColor = Color.FromBytes(70, 35, 0);
        coins.SetNumber(13000);

        var stars = RectTransform.Create("Stars", bar);
        stars.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        stars.Pivot = new Vector2(1, 0.5f);
        // Three stars of 64 and two gaps of 8 take 208 of the 220 units.
        stars.SizeDelta = new Vector2(220, 64);
        stars.AnchoredPosition = new Vector2(-24, 0);
        var starRow = stars.GameObject.AddComponent<HorizontalLayoutGroup>();
        starRow.Spacing = 8;
        starRow.ChildAlignment = TextAnchor.MiddleRight;
        for (int i = 0; i < 3; i++)
        {
            var s = RectTransform.Create("Star" + i, stars);
            s.SizeDelta = new Vector2(64, 64);
            // Shows two stars out of three: indexes 0 and 1 are full, 2 is empty.
            s.GameObject.AddComponent<Image>().SpritePath = i < 2 ? "Textures/UI/star" : "Textures/UI/star_empty";
        }
    }

    static void BuildDialog(RectTransform root)
    {
        var box = RectTransform.Create("Dialog", root);
        box.SizeDelta = new Vector2(620, 430);
        box.AnchoredPosition = new Vector2(0, -225);
        var panel = box.GameObject.AddComponent<Image>();
        panel.SpritePath = "Textures/UI/dialog_box";
        panel.Type = ImageType.Sliced;
        panel.Border = new Vector4(48, 48, 48, 48);

        var title = Label(box, "Title", "LEVEL 12", 56, Cream);
        title.RectTransform.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 36, 70);
        title.OutlineWidth = 4;
        title.OutlineColor = Color.FromBytes(120, 60, 20);

        var body = Label(box, "Description", "Clear every card from the board.\nTap PLAY to hear the button.", 30, Ink, bold: false);
        // The insets fit between the neighbours. The title ends 106 below the top edge, so the
        // text starts at 115; the button reaches 170 above the bottom edge, so the text stops at
        // 175.
        body.RectTransform.Stretch(new Vector2(50, 175), new Vector2(50, 115));
        body.Alignment = TextAnchor.MiddleCenter;

        var status = Label(box, "Status", "", 24, Ink.WithAlpha(0.8f), bold: false);
        // Takes the strip from 22 to 52 above the bottom edge, under the button, which starts at
        // 60.
        status.RectTransform.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Bottom, 22, 30);

        var buttonRt = RectTransform.Create("Play", box);
        buttonRt.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        buttonRt.SizeDelta = new Vector2(300, 110);
        buttonRt.AnchoredPosition = new Vector2(0, 115);
        var face = buttonRt.GameObject.AddComponent<Image>();
        face.SpritePath = "Textures/UI/button_green";
        face.Type = ImageType.Sliced;
        face.Border = new Vector4(28, 31, 28, 30);
        var label = Label(buttonRt, "Label", "PLAY", 46, Color.White);
        // Lifts the text's lower edge by 6, so the caption sits slightly above the middle of the
        // button image.
        label.RectTransform.Stretch(new Vector2(0, 6), Vector2.Zero);
        label.OutlineWidth = 3;
        label.OutlineColor = Color.FromBytes(20, 90, 20);
        var button = buttonRt.GameObject.AddComponent<Button>();
        var source = buttonRt.GameObject.AddComponent<AudioSource>();
        source.ClipPath = "SoundOgg/soundButton";
        int clicks = 0;
        button.OnClick.AddListener(() =>
        {
            source.Play();
            clicks++;
            // Read after Play, so a clip that did not start is reported as "No sound"; the click
            // is counted in either case.
            status.Value = source.IsPlaying ? $"Playing soundButton ({clicks})" : "No sound";
            // A tap during the last pulse would otherwise start from a half-grown button and
            // settle back to that size. Ending the old tween and resetting the scale makes each
            // pulse start and finish at 1.
            Tween.Kill(buttonRt.Transform);
            buttonRt.LocalScale = Vector3.One;
            // Two yoyo loops mean once out to 1.08 and once back, 0.16 seconds in all.
            Tween.Scale(buttonRt.Transform, 1.08f, 0.08f).SetLoops(2, LoopType.Yoyo);
        });
    }

    static void BuildLoading(RectTransform root)
    {
        var area = RectTransform.Create("Loading", root);
        area.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        area.Pivot = new Vector2(0.5f, 0);
        area.SizeDelta = new Vector2(640, 150);
        area.AnchoredPosition = new Vector2(0, 30);

        var back = RectTransform.Create("Bar", area);
        back.SetAnchors(new Vector2(0, 0), new Vector2(0, 0));
        back.Pivot = new Vector2(0, 0);
        // Leaves the right-hand 120 of the area's 640 units free for the spinner.
        back.SizeDelta = new Vector2(520, 40);
        back.AnchoredPosition = new Vector2(0, 20);
        var backImage = back.GameObject.AddComponent<Image>();
        backImage.SpritePath = "Textures/UI/progress_back";
        backImage.Type = ImageType.Sliced;
        backImage.Border = new Vector4(16, 0, 16, 0);
        var fill = RectTransform.Create("Fill", back);
        fill.Stretch();
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.SpritePath = "Textures/UI/progress_fill";
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        // The tween below waits 0.6 seconds, so the empty bar and the "Loading 0%" caption are set
        // by hand to agree until it starts.
        fillImage.FillAmount = 0f;

        var caption = Label(area, "Caption", "Loading 0%", 28, Cream);
        caption.RectTransform.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 20, 40);
        // The call before this one sets the vertical place and this one the horizontal: 520 wide
        // from the left edge, in line with the bar.
        caption.RectTransform.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 0, 520);
        caption.OutlineWidth = 2;
        caption.OutlineColor = new Color(0, 0, 0, 0.6f);

        var spin = RectTransform.Create("Spinner", area);
        spin.SetAnchors(new Vector2(1, 0), new Vector2(1, 0));
        spin.Pivot = new Vector2(0.5f, 0.5f);
        spin.SizeDelta = new Vector2(80, 80);
        // Puts the centre 40 above the bottom edge, level with the middle of the bar, which runs
        // from 20 to 60. The spinner covers 550 to 630 across, 30 clear of the bar's end.
        spin.AnchoredPosition = new Vector2(-50, 40);
        spin.GameObject.AddComponent<Image>().SpritePath = "Textures/UI/spinner";
        spin.GameObject.AddComponent<Spinner>().Speed = -300f;

        // Stops at 0.8 by design of its end value, so the bar rests at 80% about 3.1 seconds after
        // the start. Bar and caption use the same p and cannot disagree by more than rounding.
        Tween.Float(0f, 0.8f, 2.5f, p =>
        {
            fillImage.FillAmount = p;
            caption.Value = $"Loading {MathF.Round(p * 100f)}%";
        }).SetDelay(0.6f).SetEase(Ease.InOutSine);
    }

    /// <summary>Keeps a rectangle the size of the canvas while a centred mask above it changes size.</summary>
    sealed class CanvasSized : Behaviour
    {
        public Canvas? Canvas;

        protected override void LateUpdate()
        {
            // Checked each frame, so the root follows a canvas that changes size and is left alone
            // when the canvas is gone.
            if (Canvas.IsAlive()) RectTransform.Of(GameObject).SizeDelta = Canvas.Size;
        }
    }

    /// <summary>Scales a background sprite so it covers the main camera's view at any window shape.</summary>
    sealed class CoverView : Behaviour
    {
        protected override void LateUpdate()
        {
            var cam = Camera.Main;
            var sr = GetComponent<SpriteRenderer>();
            // The sizes are divisors below, so a sprite with no width or height yet is skipped and
            // tried again next frame.
            if (cam == null || sr == null || sr.Size.X <= 0f || sr.Size.Y <= 0f) return;
            float viewH = cam.OrthographicSize * 2f, viewW = viewH * Screen.Width / Screen.Height;
            // The larger ratio covers both directions, and one factor for x and y keeps the
            // picture's shape. In a 720 by 1280 window the view is about 8 by 14.22 units; a 10 by
            // 10 sprite gives 0.8 and 1.422, so it is scaled by 1.422 and overhangs at the sides.
            float k = MathF.Max(viewW / sr.Size.X, viewH / sr.Size.Y);
            Transform.LocalScale = new Vector3(k, k, 1f);
        }
    }
}
