using System.Numerics;
using Engine;
using Game.Foundation.ScreenFit;
using Game.Foundation.Startup;
using Game.Foundation.Ui;
using Game.Metagame.BoosterShop;
using Game.Metagame.Hourly;
using Game.Metagame.Inbox;
using Game.Services.Offers;
using Game.Services.Shop;
using Game.Services.Social;

namespace Game.Metagame.MainMenu;

/// <summary>Builds "MainScene": the menu screen on the 800 x 1422 canvas with its dialogs, and the menu wired to them.</summary>
public static class MainScene
{
    public const string Name = "MainScene";
    public const float TutorialTitleY = PlayEntry.TutorialTitleY, TutorialTextY = PlayEntry.TutorialTextY;

    public static void Build()
    {
        var (root, c) = PlayEntry.BuildMenuRoot("MainNoMap", new Color(0.05f, 0.25f, 0.14f));

        root.AddComponent<AssetBundleManager>();
        var main = root.AddComponent<MainNoMap>();
        var iconGold = BuildTopBar(main, c);
        BuildCenter(main, c);
        BuildBottom(main, c);

        main.modelOption = OptionScript.Build(c, -20f);
        main.modelOption.mainnomap = main;
        main.rateDialog = RateDialog.Build(c, -22f);
        BuildConfirm(main, c, -24f);
        main.dialogBooster = DialogBoosterShop.Build(c, -26f);
        main.dialogBooster.mainNoMap = main;
        // The message answers the inbox, hourly and shop dialogs: it stands over them.
        BuildMessage(main, c, -35f);
        main.modelIAP = IAPDialog.Build(c, -34f);
        BuildQuit(main, c, -38f);
        BuildTutorial(main, c, -28f);
        (main.waitingPanel, main.waitingRun) = WaitingPanel.Build(c, -36f);
        var flyGold = FlyGold(c);
        main.modelIAP.owner = new MenuShopOwner(main, iconGold);
        main.modelIAP.waitingPanel = main.waitingPanel;
        main.modelIAP.waitingRun = main.waitingRun;
        // The popup offer: its button under the title, its dialog under the circle mask.
        main.popupOffer = UiKit.Node("popupOffer", c, new Vector2(-300, 250), -1.5f).Transform;
        main.popupDialogParent = c;
        main.popupDialogZ = -29f;
        main.inboxDialog = InboxScript.Build(c, -32f, main, iconGold, flyGold);
        main.hourlyDialog = HourlyScript.Build(c, -33f, iconGold, flyGold);
        FacebookScene.Build(root, c, iconGold, flyGold, new Vector2(-170, -410), -40f);

        // The circle transition: a curtain that clears as the circle opens.
        var curtain = UiKit.Picture("mask", c, "Textures/UI/dim_panel", Vector2.Zero, new Vector2(4000, 4000), -60f);
        curtain.Color = Color.Black;
        root.AddComponent<MaskCurtain>().Init(main.view, curtain);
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
        foreach (var name in new[] { "coinPanel", "coinIcon", "coinText", "shopPlus" })
            if (bar?.Find(name) is { } t) fit.TrackWorldMenu(t, left: true);
        foreach (var name in new[] { "optionButton", "optionIcon" })
            if (bar?.Find(name) is { } t) fit.TrackWorldMenu(t, left: false);
        if (bottom?.Find("inboxButton") is { } inbox) fit.TrackWorldMenu(inbox, left: true);
        if (bottom?.Find("shopButton") is { } shop) fit.TrackWorldMenu(shop, left: false);
    }

    // The coin that reward flights copy; drawn over every dialog.
    static GameObject FlyGold(Transform c)
    {
        var gold = UiKit.Picture("flyGold", c, "Textures/UI/coin", Vector2.Zero, new Vector2(56, 56), -50f);
        gold.SortingOrder = 5;
        gold.GameObject.SetActive(false);
        return gold.GameObject;
    }

    /// <summary>Gives the coin icon, where reward flights land.</summary>
    static Transform BuildTopBar(MainNoMap main, Transform c)
    {
        var bar = UiKit.Node("topBar", c, new Vector2(0, 640), -1f);
        UiKit.Sliced("coinPanel", bar.Transform, "Textures/UI/progress_back", new Vector2(-205, 0), new Vector2(290, 70), 16, 16, 16, 16);
        var coinIcon = UiKit.Picture("coinIcon", bar.Transform, "Textures/UI/coin", new Vector2(-335, 0), new Vector2(84, 84), -0.1f);
        main.coinText = UiKit.Label("coinText", bar.Transform, "0", new Vector2(-200, 0), 36, Color.White);
        CoinCounter.Attach(main.coinText);
        var shop = UiKit.IconButton("shopPlus", bar.Transform, "Textures/Shop/dot_plus", new Vector2(-75, 0), new Vector2(56, 56), main.ShowIAPDialog);
        shop.Transform.LocalPosition = shop.Transform.LocalPosition with { Z = -0.3f };

        UiKit.Sliced("starPanel", bar.Transform, "Textures/UI/progress_back", new Vector2(90, 0), new Vector2(170, 70), 16, 16, 16, 16);
        UiKit.Picture("starIcon", bar.Transform, "Textures/UI/star", new Vector2(20, 0), new Vector2(84, 84), -0.1f);
        main.starText = UiKit.Label("starText", bar.Transform, "0", new Vector2(110, 0), 36, Color.White);

        UiKit.Button("optionButton", bar.Transform, "button_blue", new Vector2(300, 0), new Vector2(150, 84), "", 0, main.OnOptionButtonClicked);
        UiKit.Picture("optionIcon", bar.Transform, "Textures/Icon/sound_icon", new Vector2(300, 2), new Vector2(70, 70), -0.4f);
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
            float a = (i - 2) * 14f;
            var card = UiKit.Picture("card" + i, fan.Transform, faces[i], new Vector2((i - 2) * 70f, -MathF.Abs(i - 2) * 14f), new Vector2(168, 228), -0.01f * i);
            card.Transform.LocalEulerAngles = new Vector3(0, 0, -a);
        }
        for (int i = 0; i < 4; i++)
            UiKit.Picture("candy" + i, c, "Textures/Candy/candy_" + (i * 3 + 1), new Vector2(i % 2 == 0 ? -320 : 320, i < 2 ? 250 : -80),
                new Vector2(80, 80), -1f);

        main.playButton = UiKit.Button("playButton", c, "button_green", new Vector2(0, -230), new Vector2(440, 150), "", 0, main.OnButtonPlayClicked);
        UiKit.Label("play", main.playButton.Transform, "PLAY", new Vector2(0, 24), 58, Color.White);
        main.playLevelText = UiKit.Label("playLevelText", main.playButton.Transform, "Level 1", new Vector2(0, -34), 34, new Color(1f, 1f, 0.8f));
    }

    static void BuildBottom(MainNoMap main, Transform c)
    {
        var bottom = UiKit.Node("bottom", c, new Vector2(0, -560), -1f);
        var inbox = UiKit.Button("inboxButton", bottom.Transform, "button_orange", new Vector2(-250, 0), new Vector2(220, 110), "INBOX", 36, main.OnInboxClicked);
        main.inBox = Badge("inBox", inbox.Transform, out main.inBoxText);
        var hourly = UiKit.Button("hourlyButton", bottom.Transform, "button_orange", new Vector2(0, 0), new Vector2(220, 110), "HOURLY", 36, main.OnHourlyClicked);
        main.hourlyBox = Badge("hourlyBox", hourly.Transform, out var hourlyText);
        hourlyText.Text = "!";
        UiKit.Button("shopButton", bottom.Transform, "button_blue", new Vector2(250, 0), new Vector2(220, 110), "SHOP", 36, main.ShowIAPDialog);
    }

    static GameObject Badge(string name, Transform parent, out WorldText text)
    {
        var badge = UiKit.Node(name, parent, new Vector2(95, 45), -0.3f);
        UiKit.Picture("dot", badge.Transform, "Textures/UI/circle", Vector2.Zero, new Vector2(52, 52)).Color = new Color(0.86f, 0.15f, 0.15f);
        text = UiKit.Label("count", badge.Transform, "0", new Vector2(0, 1), 30, Color.White);
        badge.SetActive(false);
        return badge;
    }

    static void BuildConfirm(MainNoMap main, Transform c, float z) =>
        PlayEntry.BuildConfirm(main.confirm, c, z, main.OnYesConfirmButtonClicked, main.OnNoConfirmButtonClicked,
            new Action[] { main.OnBoosterRemoveClicked, main.OnBoosterClearClicked, main.OnBoosterWildClicked });

    static void BuildMessage(MainNoMap main, Transform c, float z)
    {
        var d = PanelDialog.Create<PanelDialog>("MessageDialog", c, new Vector2(600, 460), z);
        main.modelOK = d;
        var box = d.dialog!.Transform;
        main.dialogTitle = UiKit.Label("title", box, "", new Vector2(0, 160), 48, UiKit.TextDark);
        main.description = UiKit.Label("description", box, "", new Vector2(0, 30), 34, UiKit.TextDark);
        UiKit.Button("okButton", box, "button_green", new Vector2(0, -140), new Vector2(240, 96), "OK", 42, main.OnOKButtonClicked);
    }

    static void BuildQuit(MainNoMap main, Transform c, float z)
    {
        var d = PanelDialog.Create<PanelDialog>("QuitDialog", c, new Vector2(600, 420), z);
        main.modelQuit = d;
        var box = d.dialog!.Transform;
        UiKit.Label("title", box, "QUIT", new Vector2(0, 140), 50, UiKit.TextDark);
        UiKit.Label("text", box, "Do you want to quit the game?", new Vector2(0, 40), 32, UiKit.TextDark);
        UiKit.Button("yesButton", box, "button_red", new Vector2(-130, -110), new Vector2(220, 96), "YES", 40, main.OnQuitYestClicked);
        UiKit.Button("noButton", box, "button_green", new Vector2(130, -110), new Vector2(220, 96), "NO", 40, main.OnQuitNoClicked);
    }

    static void BuildTutorial(MainNoMap main, Transform c, float z) => PlayEntry.BuildTutorial(main.confirm, c, z);
}

/// <summary>Shows the circle transition as a black curtain whose opacity follows the circle's size.</summary>
public sealed class MaskCurtain : Behaviour
{
    MenuView? view;
    SpriteRenderer? curtain;

    public void Init(MenuView v, SpriteRenderer c)
    {
        view = v;
        curtain = c;
    }

    protected override void LateUpdate()
    {
        if (view == null || curtain == null) return;
        float a = 1f - Math.Clamp(view.MaskSize.X / 1000f, 0f, 1f);
        curtain.Color = new Color(0, 0, 0, a);
    }
}
