/*
 * Builds the start-up screen in code and hands its moving parts to LauncherScript, which runs the
 * sequence. Build nests a scaled frame, a circular mask and a counter-scaled content node, then
 * fills the content with background, logo and progress bar through the Picture and Label helpers.
 * The cover hangs from the canvas root instead, outside the circle. Nothing moves here: the sizes
 * and alpha set at build time are the starting values that LauncherScript reads on waking and then
 * animates.
 */
using System.Numerics;
using Engine;
using Game.Foundation.ScreenFit;

namespace Game.Foundation.Startup;

/// <summary>Builds the "Launcher" scene: a circle opening on the logo and the progress bar.</summary>
public static class LauncherScene
{
    static readonly Color Felt = new(0.06f, 0.32f, 0.18f);
    static readonly Color Gold = new(1f, 0.86f, 0.35f);
    // The circle's 1000 units are drawn this much larger, so that the open circle reaches a tall screen's corners.
    const float MaskFrameScale = 1.8f;

    public static void Build()
    {
        GameScenes.MakeCamera(Color.Black);
        var canvas = Canvas.Create("Canvas");
        var root = canvas.RectTransform;

        var frame = RectTransform.Create("MaskFrame", root);
        frame.LocalScale = new Vector3(MaskFrameScale, MaskFrameScale, 1f);
        var mask = RectTransform.Create("Mask", frame);
        // Zero size means the circle starts closed. LauncherScript grows it to 1000 by 1000, which
        // the frame draws 1800 units wide; the diagonal of an 800 by 1422 canvas is about 1632, so
        // its corners are reached.
        mask.SizeDelta = Vector2.Zero;
        mask.GameObject.AddComponent<CircleMask>();
        var content = RectTransform.Create("Content", mask);
        // Cancels the frame's scale (1.8 × 1/1.8 = 1), so sizes and positions below this node are
        // plain canvas units.
        content.LocalScale = new Vector3(1f / MaskFrameScale, 1f / MaskFrameScale, 1f);

        var felt = Picture("Background", content, "Textures/UI/menu_bg");
        felt.Color = Color.White;
        // The background covers the canvas whatever the screen's shape: as tall as the canvas, as wide as the
        // canvas's ratio or the picture's, whichever is wider.
        float canvasHeight = canvas.Size.Y > 0f ? canvas.Size.Y : 1422f;
        // The fitter takes the width from the height, so 800 is only a starting width.
        felt.RectTransform.SizeDelta = new Vector2(800f, canvasHeight);
        felt.GameObject.AddComponent<AspectRatioFitter>().Mode = AspectMode.HeightControlsWidth;
        var scaler = felt.GameObject.AddComponent<BackgroundScaler>();
        scaler.canvas = canvas;
        scaler.bg = felt;

        var logo = RectTransform.Create("Logo", content);
        logo.SizeDelta = new Vector2(700f, 320f);
        logo.AnchoredPosition = new Vector2(0f, 200f);
        var card = Picture("Card", logo, "Textures/Cards/hearts_0");
        card.RectTransform.SizeDelta = new Vector2(140f, 190f);
        card.RectTransform.AnchoredPosition = new Vector2(-40f, 150f);
        card.RectTransform.Rotation = 12f;
        var card2 = Picture("Card2", logo, "Textures/Cards/spades_12");
        card2.RectTransform.SizeDelta = new Vector2(140f, 190f);
        card2.RectTransform.AnchoredPosition = new Vector2(40f, 140f);
        card2.RectTransform.Rotation = -10f;
        Label("Title", logo, "Solitaire", 120f, Gold, new Vector2(0f, -20f), bold: true);
        Label("Tagline", logo, "Clear the board, one card at a time", 34f, new Color(1f, 1f, 1f, 0.85f), new Vector2(0f, -110f));

        // The full bar is 1126 units long; its frame scales it to the screen's width.
        var bar = RectTransform.Create("Bar", content);
        bar.AnchoredPosition = new Vector2(0f, -420f);
        // At this scale the full 1126 units span about 631 canvas units.
        bar.LocalScale = new Vector3(0.56f, 0.56f, 1f);
        var back = Picture("Back", bar, "Textures/UI/progress_back");
        back.Type = ImageType.Sliced;
        back.Border = new Vector4(16f, 0f, 16f, 0f);
        back.RectTransform.SizeDelta = new Vector2(LauncherScript.FullWidth, 56f);
        var fill = Picture("Fill", back.RectTransform, "Textures/UI/progress_fill");
        fill.Type = ImageType.Sliced;
        fill.Border = new Vector4(16f, 0f, 16f, 0f);
        var fillRect = fill.RectTransform;
        // Anchored and pivoted at the left edge, the fill grows rightwards when LauncherScript
        // changes only its width: a progress of 0.2 gives 225.2 units.
        fillRect.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fillRect.SizeDelta = new Vector2(0f, 56f);
        fillRect.AnchoredPosition = Vector2.Zero;
        Label("Loading", bar, "Loading...", 44f, Color.White, new Vector2(0f, 80f));

        // Created after the mask frame and beside it, so it lies over the picture unclipped. It
        // starts transparent and turns black while the circle closes.
        var cover = Picture("Cover", root, "Textures/UI/dim_panel");
        cover.RectTransform.Stretch();
        cover.Color = Color.Black.WithAlpha(0f);
        cover.RaycastTarget = false;

        var go = new GameObject("Launcher");
        // The object stays inactive until its fields are set, because LauncherScript's Awake
        // copies the starting sizes and alpha from them.
        go.SetActive(false);
        var launcher = go.AddComponent<LauncherScript>();
        launcher.logo = logo;
        launcher.mask = mask;
        launcher.image = cover;
        launcher.progress = fill;
        go.SetActive(true);
    }

    static Image Picture(string name, RectTransform parent, string path)
    {
        var image = RectTransform.Create(name, parent).GameObject.AddComponent<Image>();
        image.SpritePath = path;
        return image;
    }

    /// <summary>
    /// The box is 1.4 times the font size high, so 120 gives 168 units. Only bold labels get a
    /// visible outline.
    /// </summary>
    static Text Label(string name, RectTransform parent, string value, float size, Color color, Vector2 at, bool bold = false)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = new Vector2(760f, size * 1.4f);
        rt.AnchoredPosition = at;
        var text = rt.GameObject.AddComponent<Text>();
        if (bold) text.FontPath = "Fonts/DejaVuSans-Bold";
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        text.OutlineWidth = bold ? 3f : 0f;
        return text;
    }
}
