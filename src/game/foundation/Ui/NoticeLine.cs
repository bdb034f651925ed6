using System.Numerics;
using Engine;

namespace Game.Foundation.Ui;

/// <summary>One short line across the top of the screen, over every scene, that fades after a few seconds: what
/// the player must know although nothing asked (progress that cannot be saved).</summary>
public sealed class NoticeLine : Behaviour
{
    public const float ShownSeconds = 8f;
    const float FadeSeconds = 0.6f;

    static NoticeLine? current;
    Text text = null!;
    Image strip = null!;

    /// <summary>The line on screen now, if any.</summary>
    public static string? Showing => current.IsAlive() ? current.text.Value : null;

    public static void Show(string line)
    {
        if (current.IsAlive()) Destroy(current.GameObject);
        var canvas = Canvas.Create("Notice", sortingOrder: 1000);
        DontDestroyOnLoad(canvas.GameObject);
        var bar = RectTransform.Create("Strip", canvas.RectTransform);
        bar.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(0f, 96f);
        bar.AnchoredPosition = Vector2.Zero;
        var strip = bar.GameObject.AddComponent<Image>();
        strip.SpritePath = "Textures/UI/dim_panel";
        strip.Color = new Color(0.1f, 0.05f, 0.02f, 0.9f);
        strip.RaycastTarget = false;
        var label = RectTransform.Create("Text", bar);
        label.Stretch(new Vector2(24f, 6f), new Vector2(24f, 6f));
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
        var seq = new Sequence().SetOwner(GameObject);
        seq.AppendInterval(ShownSeconds);
        seq.Append(Tween.To(() => strip.Color.A, a => strip.Color = strip.Color.WithAlpha(a), 0f, FadeSeconds));
        seq.Join(Tween.To(() => text.Color.A, a => text.Color = text.Color.WithAlpha(a), 0f, FadeSeconds));
        seq.AppendCallback(() => Destroy(GameObject));
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }
}
