using System.Numerics;
using Engine;

namespace Game.Foundation.Ui;

/// <summary>Builds the menu's pieces on the 800-unit canvas: pictures, nine-sliced panels, texts and buttons.
/// One canvas unit is one pixel of the content pictures.</summary>
public static class UiKit
{
    public const float CanvasWidth = 800f;
    public const float CanvasHeight = 1422f;

    public const string BoldFont = "Fonts/DejaVuSans-Bold";

    public static readonly Color TextDark = new(0.23f, 0.16f, 0.09f);
    public static readonly Color Gold = new(1f, 0.85f, 0.3f);

    public static GameObject Node(string name, Transform? parent, Vector2 position, float z = 0f)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, z);
        return go;
    }

    /// <summary>A picture drawn at the given size (its own size when none is given).</summary>
    public static SpriteRenderer Picture(string name, Transform? parent, string path, Vector2 position, Vector2? size = null, float z = 0f)
    {
        var go = Node(name, parent, position, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Assets.LoadSprite(path, 1f);
        if (size is { } s && sr.Sprite != null)
            go.Transform.LocalScale = new Vector3(s.X / sr.Sprite.Size.X, s.Y / sr.Sprite.Size.Y, 1f);
        return sr;
    }

    /// <summary>A picture stretched to a size with its borders kept (left, right, top, bottom in pixels).</summary>
    public static GameObject Sliced(string name, Transform? parent, string path, Vector2 position, Vector2 size,
        float left, float right, float top, float bottom, float z = 0f)
    {
        var go = Node(name, parent, position, z);
        var tex = Assets.LoadTexture(path);
        if (tex == null) return go;
        float w = tex.Width, h = tex.Height;
        left = MathF.Min(left, size.X / 2); right = MathF.Min(right, size.X / 2);
        top = MathF.Min(top, size.Y / 2); bottom = MathF.Min(bottom, size.Y / 2);
        // Source columns and rows (texture rows run top down); target cells centred on the node.
        float[] sx = { 0, left, w - right, w };
        float[] sy = { 0, top, h - bottom, h };
        float[] tx = { -size.X / 2, -size.X / 2 + left, size.X / 2 - right, size.X / 2 };
        float[] ty = { size.Y / 2, size.Y / 2 - top, -size.Y / 2 + bottom, -size.Y / 2 };
        for (int r = 0; r < 3; r++)
        for (int c = 0; c < 3; c++)
        {
            float srcW = sx[c + 1] - sx[c], srcH = sy[r + 1] - sy[r];
            float dstW = tx[c + 1] - tx[c], dstH = ty[r] - ty[r + 1];
            if (srcW <= 0 || srcH <= 0 || dstW <= 0 || dstH <= 0) continue;
            var cell = Node($"{name}_{r}{c}", go.Transform, new Vector2((tx[c] + tx[c + 1]) / 2, (ty[r] + ty[r + 1]) / 2));
            var sr = cell.AddComponent<SpriteRenderer>();
            sr.Sprite = new Sprite(tex, new Rect(sx[c], sy[r], srcW, srcH), new Vector2(0.5f, 0.5f), 1f);
            cell.Transform.LocalScale = new Vector3(dstW / srcW, dstH / srcH, 1f);
        }
        return go;
    }

    public static WorldText Label(string name, Transform? parent, string text, Vector2 position, float size, Color color,
        TextAlign align = TextAlign.Center, float z = -0.1f)
    {
        var go = Node(name, parent, position, z);
        var t = go.AddComponent<WorldText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Align = align;
        if (size >= 44f) t.FontPath = BoldFont;
        return t;
    }

    /// <summary>A button: a nine-sliced face with an optional caption, tappable over its whole face.</summary>
    public static MenuButton Button(string name, Transform? parent, string face, Vector2 position, Vector2 size,
        string caption = "", float captionSize = 36f, Action? onClick = null)
    {
        var go = Sliced(name, parent, "Textures/UI/" + face, position, size, 28, 28, 30, 31, -0.2f);
        var button = go.AddComponent<MenuButton>();
        go.AddComponent<BoxCollider2D>().Size = size;
        if (caption.Length > 0) button.Caption = Contrast(Label(name + "_text", go.Transform, caption, Vector2.Zero, captionSize, Color.White));
        button.Clicked = onClick;
        return button;
    }

    /// <summary>White text on a light face (orange, green) needs a dark rim to be read.</summary>
    public static WorldText Contrast(WorldText text)
    {
        text.OutlineColor = CaptionOutline;
        text.OutlineWidth = text.FontSize * 0.08f;
        return text;
    }

    public static readonly Color CaptionOutline = new(0.12f, 0.08f, 0.04f, 0.85f);

    /// <summary>A button made of one picture (an icon), tappable over the given size.</summary>
    public static MenuButton IconButton(string name, Transform? parent, string path, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var go = Node(name, parent, position, -0.2f);
        Picture(name + "_icon", go.Transform, path, Vector2.Zero, size, -0.05f);
        var button = go.AddComponent<MenuButton>();
        go.AddComponent<BoxCollider2D>().Size = size;
        button.Clicked = onClick;
        return button;
    }

    /// <summary>Shows an object inside an open dialog at full opacity (the dialog's last fade-out may have left it clear).</summary>
    public static void Reveal(GameObject? go, bool active = true)
    {
        if (go == null) return;
        go.SetActive(active);
        if (!active) return;
        foreach (var c in go.GetComponentsInChildren<IColored>(true)) c.Color = c.Color with { A = 1f };
    }

    /// <summary>A box that swallows taps so they do not reach what lies behind it.</summary>
    public static void BlockTaps(GameObject go, Vector2 size)
    {
        go.AddComponent<BoxCollider2D>().Size = size;
        go.AddComponent<TapSink>();
    }
}

/// <summary>A tappable widget: runs its handler on a tap while interactable, greyed out otherwise.</summary>
public sealed class MenuButton : Behaviour, ITapHandler, IPointerDownHandler, IPointerUpHandler
{
    public Action? Clicked;
    public WorldText? Caption;
    bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            var tint = value ? Color.White : new Color(0.55f, 0.55f, 0.55f);
            foreach (var sr in GameObject.GetComponentsInChildren<SpriteRenderer>(true)) sr.Color = tint with { A = sr.Color.A };
        }
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (interactable) Transform.LocalScale = new Vector3(0.95f, 0.95f, 1f);
    }

    public void OnPointerUp(PointerEvent e) => Transform.LocalScale = Vector3.One;

    public void OnTap(PointerEvent e)
    {
        if (!interactable || !GameObject.ActiveInHierarchy) return;
        // A dialog's buttons wait until it stands: the second tap of a double tap on its opener is not theirs.
        var owner = GameObject.GetComponentInParent<PanelDialog>();
        if (owner != null && !owner.IsReady) return;
        try
        {
            Clicked?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>What a tap does, for callers that drive the button themselves.</summary>
    public void Click() => OnTap(null!);
}

/// <summary>Eats taps on a dialog's box so that they do not count as taps outside it.</summary>
public sealed class TapSink : Behaviour, ITapHandler
{
    public void OnTap(PointerEvent e) { }
}

/// <summary>Keeps the 800 x 1422 canvas whole in the window at any size, centred, and the background covering it.</summary>
public sealed class CanvasFit : Behaviour
{
    public Camera? Camera;
    public Transform? Background;
    int lastW, lastH;

    protected override void Start() => Fit();

    protected override void LateUpdate()
    {
        if (Screen.Width != lastW || Screen.Height != lastH) Fit();
    }

    public void Fit()
    {
        lastW = Screen.Width;
        lastH = Screen.Height;
        float aspect = (float)Screen.Height / Screen.Width;
        float half = MathF.Max(UiKit.CanvasHeight / 2f, UiKit.CanvasWidth / 2f * aspect);
        if (Camera != null) Camera.OrthographicSize = half;
        if (Background != null)
        {
            float viewW = 2f * half / aspect, viewH = 2f * half;
            float k = MathF.Max(viewW / UiKit.CanvasWidth, viewH / UiKit.CanvasHeight);
            Background.LocalScale = new Vector3(k, k, 1f);
        }
    }
}
