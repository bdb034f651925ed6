using System.Numerics;
using Engine;

namespace Game.Foundation.Ui;

/// <summary>One short line across the top of the screen, over every scene, that fades after a few seconds: what
/// the player must know although nothing asked (progress that cannot be saved).</summary>
public sealed class NoticeLine : Behaviour
{
    /// <summary>The shortest time a line stays; a longer one stays as long as it takes to read.</summary>
    public const float ShownSeconds = 8f;
    const float CharactersPerSecond = 10f;
    const float MinHeight = 96f, Margin = 6f;
    const float FadeSeconds = 0.6f;

    static NoticeLine? current;
    Text text = null!;
    Image strip = null!;

    /// <summary>Seconds a line stays before it fades.</summary>
    public static float SecondsFor(string line) => Math.Max(ShownSeconds, line.Length / CharactersPerSecond);

    /// <summary>The line on screen now, if any.</summary>
    public static string? Showing => current.IsAlive() ? current.text.Value : null;

    /// <summary>The text drawing the line now, if any.</summary>
    public static Text? ShowingText => current.IsAlive() ? current.text : null;

    public static void Show(string line)
    {
        if (current.IsAlive()) Destroy(current.GameObject);
        var canvas = Canvas.Create("Notice", sortingOrder: 1000);
        DontDestroyOnLoad(canvas.GameObject);
        var bar = RectTransform.Create("Strip", canvas.RectTransform);
        bar.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(0f, MinHeight);
        bar.AnchoredPosition = Vector2.Zero;
        var strip = bar.GameObject.AddComponent<Image>();
        strip.SpritePath = "Textures/UI/dim_panel";
        strip.Color = new Color(0.1f, 0.05f, 0.02f, 0.9f);
        strip.RaycastTarget = false;
        var label = RectTransform.Create("Text", bar);
        label.Stretch(new Vector2(24f, Margin), new Vector2(24f, Margin));
        var text = label.GameObject.AddComponent<Text>();
        text.Value = line;
        text.FontSize = 30f;
        text.Wrap = true;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        var notice = canvas.GameObject.AddComponent<NoticeLine>();
        notice.text = text;
        notice.strip = strip;
        current = notice;
        Log.Info("Told the player: " + line);
    }

    protected override void Start()
    {
        // The strip grows to hold every line of a long one (a file path), so nothing is cut off.
        var t = text;
        int lines = Math.Max(1, t.Lines.Count);
        float height = t.FontSize * (1 + (lines - 1) * t.LineSpacing) + 2 * Margin;
        strip.RectTransform.SizeDelta = new Vector2(0f, Math.Max(MinHeight, height));
        var seq = new Sequence().SetOwner(GameObject);
        seq.AppendInterval(SecondsFor(t.Value));
        seq.Append(Tween.To(() => strip.Color.A, a => strip.Color = strip.Color.WithAlpha(a), 0f, FadeSeconds));
        seq.Join(Tween.To(() => text.Color.A, a => text.Color = text.Color.WithAlpha(a), 0f, FadeSeconds));
        seq.AppendCallback(() => Destroy(GameObject));
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }
}
