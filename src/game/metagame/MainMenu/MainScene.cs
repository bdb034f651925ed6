/*
 * Puts the main menu screen together in code and hands the created nodes to MainNoMap, which
 * drives them afterwards. Build goes in a fixed order: the top bar comes first because it yields
 * the coin icon that the dialogs need as a landing point, and the safe-area fitting comes last
 * because it finds finished nodes by name. MaskCurtain then turns the circle size kept in the
 * menu's view into the darkness of a full curtain.
 */
using System.Numerics;
using Engine;
using Game.Foundation.ScreenFit;
using Game.Foundation.Startup;
using Game.Foundation.Ui;
using Game.Metagame.Hourly;
using Game.Metagame.Inbox;
using Game.Services.Offers;
using Game.Services.Social;

namespace Game.Metagame.MainMenu;

/// <summary>Builds "MainScene": the menu screen on the 800 x 1422 canvas with its dialogs, and the menu wired to them.</summary>
public static class MainScene
{
    public const string Name = GameScenes.MainScene;
    public const float TutorialTitleY = PlayEntry.TutorialTitleY, TutorialTextY = PlayEntry.TutorialTextY;

    public static void Build()
    {
        var (root, c) = PlayEntry.BuildMenuRoot("MainNoMap", new Color(0.05f, 0.25f, 0.14f));

        root.AddComponent<AssetBundleManager>();
        var main = root.AddComponent<MainNoMap>();
        var iconGold = BuildTopBar(main, c);
        BuildCenter(main, c);
        BuildBottom(main, c);

        MenuDialogs.Build(main, c, iconGold, main.OnYesConfirmButtonClicked, main.OnNoConfirmButtonClicked);
        // Relies on MenuDialogs.Build having filled modelOption just above; moved before that
        // call, this would fail on null.
        main.modelOption!.mainnomap = main;
        main.rateDialog = RateDialog.Build(c);
        // One coin template is shared by the inbox, the hourly dialog and the Facebook part, so it
        // must exist before all three are built.
        var flyGold = MenuDialogs.FlightTemplate(c, "flyGold", "Textures/UI/coin", 56);
        // The popup offer's button under the title.
        main.popupOffer = UiKit.Node("popupOffer", c, new Vector2(-300, 250), -1.5f).Transform;
        main.inboxDialog = InboxScript.Build(c, main, iconGold, flyGold);
        main.hourlyDialog = HourlyScript.Build(c, iconGold, flyGold);
        FacebookScene.Build(root, c, iconGold, flyGold, new Vector2(-170, -410));

        // The curtain is given main.view, whose circle size decides how dark it gets.
        MenuDialogs.BuildCurtain(root, c, main.view);
        FitSafeArea(root.Transform, c);
    }

    /// <summary>The side menus move in from the edges by the screen's safe-area insets: the coin counter and the
    /// inbox on the left, the options button and the shop on the right.</summary>
    static void FitSafeArea(Transform root, Transform c)
    {
        var safe = RectTransform.Create("SafeArea", null);
        safe.Transform.SetParent(root, false);
        var fit = safe.GameObject.AddComponent<SafeAreaScript>();
        var bar = c.Find("topBar");
        var bottom = c.Find("bottom");
        // The names must match those given when the nodes were built. A name that isn't found is
        // skipped without an error, so renaming a node quietly stops it from moving with the safe
        // area. The hourly button sits in the middle and is not tracked.
        foreach (var name in new[] { "coinPanel", "coinIcon", "coinText", "shopPlus" })
            if (bar?.Find(name) is { } t) fit.TrackWorldMenu(t, left: true);
        foreach (var name in new[] { "optionButton", "optionIcon" })
            if (bar?.Find(name) is { } t) fit.TrackWorldMenu(t, left: false);
        if (bottom?.Find("inboxButton") is { } inbox) fit.TrackWorldMenu(inbox, left: true);
        if (bottom?.Find("shopButton") is { } shop) fit.TrackWorldMenu(shop, left: false);
    }

    /// <summary>Gives the coin icon, where reward flights land.</summary>
    static Transform BuildTopBar(MainNoMap main, Transform c)
    {
        var (bar, coinIcon) = MenuDialogs.BuildTopBar(main, c);
        UiKit.Sliced("starPanel", bar.Transform, "Textures/UI/progress_back", new Vector2(90, 0), new Vector2(170, 70), 16, 16, 16, 16);
        UiKit.Picture("starIcon", bar.Transform, "Textures/UI/star", new Vector2(20, 0), new Vector2(84, 84), -0.1f);
        main.starText = UiKit.Label("starText", bar.Transform, "0", new Vector2(110, 0), 36, Color.White);
        return coinIcon.Transform;
    }

    static void BuildCenter(MainNoMap main, Transform c)
    {
        var title = UiKit.Node("title", c, new Vector2(0, 420), -1f);
        UiKit.Label("shadow", title.Transform, "SOLITAIRE", new Vector2(4, -4), 110, new Color(0, 0, 0, 0.45f), TextAlign.Center, 0f);
        UiKit.Label("text", title.Transform, "SOLITAIRE", Vector2.Zero, 110, UiKit.Gold);
        UiKit.Label("sub", title.Transform, "CARDS & CANDIES", new Vector2(0, -95), 40, Color.White);

        // A fan of cards.
        var fan = UiKit.Node("fan", c, new Vector2(0, 90), -1f);
        string[] faces = { "Textures/Cards/spades_0", "Textures/Cards/hearts_12", "Textures/Cards/clubs_11", "Textures/Cards/diamonds_10", "Textures/Cards/hearts_0" };
        for (int i = 0; i < faces.Length; i++)
        {
            // Spreads the cards around the middle one, index 2. Card 0 gets a = -28, so it sits at
            // x -140, y -28 and is turned by +28 degrees, leaning left; card 2 stays upright at
            // the centre; card 4 mirrors card 0. The z step of -0.01 per card gives the
            // overlapping cards a fixed depth order.
            float a = (i - 2) * 14f;
            var card = UiKit.Picture("card" + i, fan.Transform, faces[i], new Vector2((i - 2) * 70f, -MathF.Abs(i - 2) * 14f), new Vector2(168, 228), -0.01f * i);
            card.Transform.LocalEulerAngles = new Vector3(0, 0, -a);
        }
        // Gives pictures candy_1, 4, 7 and 10. Even indexes go left and odd ones right; the first
        // two sit at y 250 and the last two at y -80.
        for (int i = 0; i < 4; i++)
            UiKit.Picture("candy" + i, c, "Textures/Candy/candy_" + (i * 3 + 1), new Vector2(i % 2 == 0 ? -320 : 320, i < 2 ? 250 : -80),
                new Vector2(80, 80), -1f);

        // The button's own caption is left empty because two labels are laid over it. "Level 1" is
        // a placeholder until MainNoMap.Start writes the current level.
        main.playButton = UiKit.Button("playButton", c, "button_green", new Vector2(0, -230), new Vector2(440, 150), "", 0, main.OnButtonPlayClicked);
        UiKit.Label("play", main.playButton.Transform, "PLAY", new Vector2(0, 24), 58, Color.White);
        main.playLevelText = UiKit.Label("playLevelText", main.playButton.Transform, "Level 1", new Vector2(0, -34), 34, new Color(1f, 1f, 0.8f));
    }

    static void BuildBottom(MainNoMap main, Transform c)
    {
        var bottom = UiKit.Node("bottom", c, new Vector2(0, -560), -1f);
        var inbox = UiKit.Button("inboxButton", bottom.Transform, "button_orange", new Vector2(-250, 0), new Vector2(220, 110), "INBOX", 36, main.OnInboxClicked);
        // MainNoMap.Update rewrites this count and switches the badge on and off. The hourly badge
        // below is merely on or off, so its text is set once to "!" and its label isn't kept.
        main.inBox = Badge("inBox", inbox.Transform, out main.inBoxText);
        var hourly = UiKit.Button("hourlyButton", bottom.Transform, "button_orange", new Vector2(0, 0), new Vector2(220, 110), "HOURLY", 36, main.OnHourlyClicked);
        main.hourlyBox = Badge("hourlyBox", hourly.Transform, out var hourlyText);
        hourlyText.Text = "!";
        UiKit.Button("shopButton", bottom.Transform, "button_blue", new Vector2(250, 0), new Vector2(220, 110), "SHOP", 36, main.ShowIAPDialog);
    }

    static GameObject Badge(string name, Transform parent, out WorldText text)
    {
        // Places the badge near the top right corner of a 220 x 110 button: the centre is 15
        // inside the right edge and 10 below the top, so the 52 wide dot sticks out past both.
        var badge = UiKit.Node(name, parent, new Vector2(95, 45), -0.3f);
        UiKit.Picture("dot", badge.Transform, "Textures/UI/circle", Vector2.Zero, new Vector2(52, 52)).Color = new Color(0.86f, 0.15f, 0.15f);
        text = UiKit.Label("count", badge.Transform, "0", new Vector2(0, 1), 30, Color.White);
        // Starts hidden, so no "0" shows before the first Update decides whether the badge is
        // needed.
        badge.SetActive(false);
        return badge;
    }
}

/// <summary>Shows the circle transition as a black curtain whose opacity follows the circle's size.</summary>
public sealed class MaskCurtain : Behaviour
{
    MenuView? view;
    SpriteRenderer? curtain;

    /// <summary>
    /// Must be called once the view and the curtain exist; until then LateUpdate returns early and
    /// leaves the curtain's colour alone.
    /// </summary>
    public void Init(MenuView v, SpriteRenderer c)
    {
        view = v;
        curtain = c;
    }

    protected override void LateUpdate()
    {
        if (view == null || curtain == null) return;
        // Uses the circle's width alone: 1000 or more gives opacity 0 and a clear screen, 250
        // gives 0.75, and 0 gives full black. The clamp keeps larger circles from producing a
        // negative opacity.
        float a = 1f - Math.Clamp(view.MaskSize.X / 1000f, 0f, 1f);
        curtain.Color = new Color(0, 0, 0, a);
    }
}
