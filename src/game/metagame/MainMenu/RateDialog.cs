/*
 * Runs a two-stage prompt in one panel, a row of stars and then a suggestion form. Build makes the
 * widgets once, and ShowMe resets the panel to the star stage before moving it in. A star tap sets
 * rate, and OnRateButtonClicked then either leaves for the store or swaps in the form, whose SEND
 * button leaves for a mail link. SuggestionBox holds the typed text and redraws its label on each
 * change of the input field.
 */
using System.Numerics;
using System.Text;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Startup;
using Game.Foundation.Ui;
using Game.Services.Analytics;

namespace Game.Metagame.MainMenu;

/// <summary>The rating prompt: a full rating opens the store page, anything less a suggestion form sent by mail.</summary>
public sealed class RateDialog : PanelDialog
{
    public const string Subject = "Marrowbell User Message";
    public const string FeedbackAddress = "feedback@marrowbell.example";

    /// <summary>The game's page in the store, from the build's store id.</summary>
    public static string StorePageUrl => "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(GameSettings.Current.StoreAppId);

    public WorldText? title;
    public SuggestionBox? input;
    public GameObject? startButtons;
    public SpriteRenderer[] activeStars = Array.Empty<SpriteRenderer>();
    public MenuButton? rateButton;
    public MenuButton? sendButton;
    /// <summary>
    /// Stars picked, from 0 to activeStars.Length; 0 means no choice yet and keeps the RATE button
    /// disabled.
    /// </summary>
    public int rate;

    public static RateDialog Build(Transform parent)
    {
        var d = Create<RateDialog>("RateDialog", parent, new Vector2(680, 600), DialogLayer.Rate);
        var box = d.dialog!.Transform;
        d.title = UiKit.Label("title", box, "", new Vector2(0, 210), 32, UiKit.TextDark);
        d.startButtons = UiKit.Node("stars", box, new Vector2(0, 50), -0.2f);
        d.activeStars = new SpriteRenderer[5];
        for (int i = 0; i < 5; i++)
        {
            // A fresh variable per pass, because the tap lambda captures it; capturing i would
            // give all the buttons its final value, 5. The first star gets 1 at x = -240, the last
            // gets 5 at x = 240.
            int star = i + 1;
            var button = UiKit.IconButton("star" + star, d.startButtons.Transform, "Textures/UI/star_empty", new Vector2(-240 + 120 * i, 0),
                new Vector2(104, 104), () => d.OnStartClicked(star));
            d.activeStars[i] = UiKit.Picture("on", button.Transform, "Textures/UI/star", Vector2.Zero, new Vector2(104, 104), -0.1f);
        }
        d.input = SuggestionBox.Build("input", box, new Vector2(0, 40), new Vector2(560, 220));
        // RATE and SEND share one spot, so ShowMe and OnRateButtonClicked have to hide one
        // whenever the other is up.
        d.rateButton = UiKit.Button("rateButton", box, "button_green", new Vector2(0, -190), new Vector2(260, 96), "RATE", 40, d.OnRateButtonClicked);
        d.sendButton = UiKit.Button("sendButton", box, "button_green", new Vector2(0, -190), new Vector2(260, 96), "SEND", 40, d.OnSendButtonClicked);
        return d;
    }

    public void ShowMe()
    {
        startButtons?.SetActive(true);
        rateButton?.GameObject.SetActive(true);
        if (title != null) title.Text = "HOW WOULD YOU RATE THIS GAME?";
        input?.GameObject.SetActive(false);
        sendButton?.GameObject.SetActive(false);
        UpdateRating(0);
        MoveIn();
    }

    public void OnStartClicked(int starId)
    {
        Breadcrumb.Log();
        UpdateRating(starId);
    }

    /// <summary>
    /// Lights the first n stars: with n = 3, indexes 0 to 2 show and 3 and 4 hide. The clamp keeps
    /// rate within the stars that exist.
    /// </summary>
    void UpdateRating(int n)
    {
        rate = Math.Clamp(n, 0, activeStars.Length);
        for (int i = 0; i < activeStars.Length; i++) UiKit.Reveal(activeStars[i].GameObject, i < rate);
        if (rateButton != null) rateButton.Interactable = rate != 0;
    }

    public void OnRateButtonClicked()
    {
        Breadcrumb.Log();
        if (!IsShown || rate == 0) return;
        // Set before the branch, so a low rating counts as given even if the player never sends a
        // suggestion.
        DataManager.Data.IsHadRating = true;
        // Compared with the number of stars, so 5 of 5 goes to the store while 1 to 4 stay in the
        // panel and turn it into the form.
        if (rate == activeStars.Length)
        {
            MoveOut(GoToPlayStore);
            return;
        }
        startButtons?.SetActive(false);
        rateButton?.GameObject.SetActive(false);
        UiKit.Reveal(input?.GameObject);
        UiKit.Reveal(sendButton?.GameObject);
        if (title != null) title.Text = "DO YOU HAVE ANY SUGGESTIONS ?";
    }

    public void OnSendButtonClicked()
    {
        Breadcrumb.Log();
        var body = input?.Text ?? "";
        // With nothing typed the form simply stays open. The text is read before MoveOut, so the
        // callback sends what stood there at the tap.
        if (body.Length == 0 || !IsShown) return;
        MoveOut(() => DoSendMessage(body));
    }

    public void GoToPlayStore()
    {
        Breadcrumb.Log();
        AnalyticsController.GetInstance().TrackEventClick("dailog_rate", "Rate Button");
        AppInfo.OpenUrl(StorePageUrl);
    }

    /// <summary>
    /// Subject and body are both escaped, so a "&amp;" typed by the player arrives as "%26" and
    /// cannot start another mail field.
    /// </summary>
    public void DoSendMessage(string body) =>
        AppInfo.OpenUrl("mailto:" + FeedbackAddress + "?subject=" + MyEscapeURL(Subject) + "&body=" + MyEscapeURL(body));

    /// <summary>URL escaping of a text for a mail link; blanks travel as "%20".</summary>
    public static string MyEscapeURL(string url)
    {
        var sb = new StringBuilder();
        // Works on UTF-8 bytes, so a character outside ASCII becomes several escapes: "é" gives
        // "%C3%A9".
        foreach (var b in Encoding.UTF8.GetBytes(url))
        {
            char c = (char)b;
            if (b < 0x80 && (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '*')) sb.Append(c);
            else if (c == ' ') sb.Append('+');
            else sb.Append('%').Append(b.ToString("X2"));
        }
        // A typed plus is already "%2B" by now, so each "+" left stands for a blank: "a b+" turns
        // into "a+b%2B" and then "a%20b%2B".
        return sb.Replace("+", "%20").ToString();
    }
}

/// <summary>The box the player types a suggestion into: a tap focuses it, the keyboard edits it.</summary>
public sealed class SuggestionBox : Behaviour
{
    public const string Placeholder = "Tap here and tell us what you think...";
    public const int MaxLength = 500;
    public WorldText? label;
    public InputField? inputField;

    public string Text
    {
        get => inputField?.Value ?? "";
        set { if (inputField != null) inputField.Value = value ?? ""; }
    }

    public static SuggestionBox Build(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = UiKit.Sliced(name, parent, "Textures/UI/progress_back", position, size, 16, 16, 15, 15, -0.3f);
        go.AddComponent<BoxCollider2D>().Size = size;
        var box = go.AddComponent<SuggestionBox>();
        box.inputField = go.AddComponent<InputField>();
        box.inputField.CharacterLimit = MaxLength;
        box.label = UiKit.Label("text", go.Transform, Placeholder, Vector2.Zero, 24, Color.White);
        box.inputField.OnValueChanged.AddListener(_ => box.Refresh());
        return box;
    }

    void Refresh()
    {
        if (label == null) return;
        // Shows only the last 6 rows of 36 characters, so the newest typing stays visible. With
        // 250 characters there are 7 rows and the first one drops out of the label, while Text
        // still returns everything.
        var t = Text;
        // Long lines are cut into rows that fit the box.
        label.Text = t.Length == 0 ? Placeholder : string.Join("\n", t.Chunk(36).Select(c => new string(c)).TakeLast(6));
    }
}
