using System.Numerics;
using Engine;
using Game.Foundation.Startup;
using Game.Foundation.Ui;
using Game.Metagame.BoosterShop;
using Game.Metagame.DailyPopup;
using Game.Metagame.FactoryMap;
using Game.Metagame.Harvest;
using Game.Metagame.Lucky;
using Game.Services.Offers;
using Game.Services.Shop;
using Game.Services.Social;

namespace Game.Metagame.MainMenu;

/// <summary>Builds "Factories1": the factory strip on the 800 x 1422 canvas under the coin bar, its edge markers and
/// the map menu's dialogs.</summary>
public static class FactoriesScene
{
    public const string Name = "Factories1";
    /// <summary>The strip's window: the canvas's width, below the top bar.</summary>
    public static readonly Vector2 ViewSize = new(800f, 1180f);
    public static readonly Vector2 ViewCenter = new(0f, -60f);

    public const string PagerName = "AreaPager";

    public static void Build() => BuildMenu(false);

    /// <summary>The map menu with the area pager in place of the factory strip.</summary>
    public static void BuildPager() => BuildMenu(true);

    static void BuildMenu(bool pager)
    {
        var (root, c) = PlayEntry.BuildMenuRoot("MainMenuScript", new Color(0.55f, 0.8f, 0.95f));

        // The wheel, the harvest and the popup reach the menu on this object.
        root.AddComponent<AssetBundleManager>();
        var harvest = root.AddComponent<HarvestScript>();
        var lucky = root.AddComponent<LuckyScript>();
        var main = root.AddComponent<MainMenuScript>();
        main.loopHorizontal = pager ? AreaPagerUi.Build(root) : BuildStrip(root, main);
        var iconGold = BuildTopBar(main, c);
        if (!pager) BuildMarkers(main, c);
        var flyGold = Template(c, "flyGold", "Textures/UI/coin", 56);

        main.modelOption = OptionScript.Build(c, -20f);
        PlayEntry.BuildConfirm(main.confirm, c, -24f, main.OnYesConfirmButtonClicked, main.OnNoConfirmButtonClicked,
            new Action[] { main.OnBoosterRemoveClicked, main.OnBoosterClearClicked, main.OnBoosterWildClicked });
        main.dialogBooster = DialogBoosterShop.Build(c, -26f);
        main.dialogBooster.mainNoMap = main;
        // Over the harvest dialog, whose collect button the harvest tutorial points at.
        PlayEntry.BuildTutorial(main.confirm, c, -32.5f);
        // The message answers the shop, wheel, harvest and daily dialogs: it stands over them.
        BuildMessage(main, c, -35.5f);
        BuildReplay(main, c, -31f);
        HarvestUi.Build(harvest, main, c, iconGold, -32f, main.confirm.tutorial);
        LuckyUi.Build(lucky, c, iconGold, flyGold, -33f);
        main.modelIAP = IAPDialog.Build(c, -34f);
        main.modelIAP.owner = new MapShopOwner(main, iconGold.Transform);
        lucky.shop = main.modelIAP;
        main.popupOffer = UiKit.Node("popupOffer", c, new Vector2(-330, 470), -1.5f).Transform;
        main.popupDialogParent = c;
        main.popupDialogZ = -29f;
        main.dailyReward = DailyUi.Build(root, c, iconGold, flyGold, -35f);
        (main.waitingPanel, main.waitingRun) = WaitingPanel.Build(c, -36f);
        BuildQuit(main, c, -38f);
        if (!pager) FacebookScene.Build(root, c, iconGold.Transform, flyGold, new Vector2(-170, -640), -40f, onMap: true);

        var curtain = UiKit.Picture("mask", c, "Textures/UI/dim_panel", Vector2.Zero, new Vector2(4000, 4000), -60f);
        curtain.Color = Color.Black;
        root.AddComponent<MaskCurtain>().Init(main.view, curtain);
    }

    /// <summary>A picture that flights copy, hidden, drawn over every dialog.</summary>
    public static GameObject Template(Transform c, string name, string path, float size)
    {
        var t = UiKit.Picture(name, c, path, Vector2.Zero, new Vector2(size, size), -50f);
        t.SortingOrder = 5;
        t.GameObject.SetActive(false);
        return t.GameObject;
    }

    static LoopHorizontalFactories BuildStrip(GameObject root, MainMenuScript main)
    {
        // The strip lies on a canvas in the world: its cells are rectangles placed by a layout row.
        var canvasGo = new GameObject("stripCanvas", root.Transform);
        canvasGo.AddComponent<RectTransform>().SizeDelta = new Vector2(UiKit.CanvasWidth, UiKit.CanvasHeight);
        canvasGo.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        canvasGo.Transform.LocalPosition = new Vector3(0, 0, 0f);

        var viewGo = new GameObject("loopHorizontal", canvasGo.Transform);
        var view = viewGo.AddComponent<RectTransform>();
        view.SizeDelta = ViewSize;
        view.AnchoredPosition = ViewCenter;
        viewGo.AddComponent<BoxCollider2D>().Size = ViewSize;

        var contentGo = new GameObject("content", viewGo.Transform);
        var content = contentGo.AddComponent<RectTransform>();
        content.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var row = contentGo.AddComponent<HorizontalLayoutGroup>();
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildAlignment = TextAnchor.UpperLeft;
        contentGo.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;

        // The authored templates stay inactive, off the strip.
        var templatesRoot = new GameObject("factoryTemplates", root.Transform);
        templatesRoot.SetActive(false);
        var templates = FactoryTemplates.Build(templatesRoot.Transform);

        var loop = viewGo.AddComponent<LoopHorizontalFactories>();
        loop.m_Content = content;
        loop.m_Vertical = false;
        loop.m_ScrollSensitivity = 60f;
        loop.totalCount = FactoryTemplates.Count;
        loop.mainObject = root;
        loop.prefabSource.prefabNames = FactoryTemplates.PrefabNames;
        loop.prefabSource.templates = name => templates.TryGetValue(name, out var t) ? t : null;
        viewGo.AddComponent<InitOnFactoriesStart>().totalCount = FactoryTemplates.Count;
        return loop;
    }

    static GameObject BuildTopBar(MainMenuScript main, Transform c)
    {
        var bar = UiKit.Node("topBar", c, new Vector2(0, 640), -1f);
        UiKit.Sliced("coinPanel", bar.Transform, "Textures/UI/progress_back", new Vector2(-205, 0), new Vector2(290, 70), 16, 16, 16, 16);
        var icon = UiKit.Picture("coinIcon", bar.Transform, "Textures/UI/coin", new Vector2(-335, 0), new Vector2(84, 84), -0.1f);
        main.iconCoin = icon.GameObject;
        main.coinText = UiKit.Label("coinText", bar.Transform, "0", new Vector2(-200, 0), 36, Color.White);
        var shop = UiKit.IconButton("shopPlus", bar.Transform, "Textures/Shop/dot_plus", new Vector2(-75, 0), new Vector2(56, 56), main.ShowIAPDialog);
        shop.Transform.LocalPosition = shop.Transform.LocalPosition with { Z = -0.3f };
        UiKit.Button("optionButton", bar.Transform, "button_blue", new Vector2(300, 0), new Vector2(150, 84), "", 0, main.OnOptionButtonClicked);
        UiKit.Picture("optionIcon", bar.Transform, "Textures/Icon/sound_icon", new Vector2(300, 2), new Vector2(70, 70), -0.4f);
        return icon.GameObject;
    }

    static void BuildMarkers(MainMenuScript main, Transform c)
    {
        var strip = main.loopHorizontal!;
        // Pictures drawn at scale 1 at their authored size; the strip scales them with the factories.
        // Above the highest point of the road, so that no level button passes under them.
        strip.markerLeft = Marker("markerLeft", c, "Textures/Factory/arrow_left", new Vector2(-360, ViewCenter.Y + 110), main);
        strip.markerRight = Marker("markerRight", c, "Textures/Factory/arrow_right", new Vector2(360, ViewCenter.Y + 110), main);
    }

    static GameObject Marker(string name, Transform c, string path, Vector2 at, MainMenuScript main)
    {
        var holder = UiKit.Node(name, c, at, -2f);
        UiKit.IconButton(name + "Button", holder.Transform, path, Vector2.Zero, new Vector2(48, 64), main.OnMarkerButtonClicked);
        holder.SetActive(false);
        return holder;
    }

    static void BuildReplay(MainMenuScript main, Transform c, float z)
    {
        var d = PanelDialog.Create<PanelDialog>("ReplayDialog", c, new Vector2(600, 480), z);
        main.modelReplay = d;
        var box = d.dialog!.Transform;
        UiKit.Label("title", box, "REPLAY", new Vector2(0, 170), 50, UiKit.TextDark);
        main.replayText1 = UiKit.Label("replayText1", box, "", new Vector2(0, 70), 40, new Color(0.75f, 0.2f, 0.15f));
        main.replayText2 = UiKit.Label("replayText2", box, "", new Vector2(0, -10), 28, UiKit.TextDark);
        UiKit.Button("replayButton", box, "button_green", new Vector2(0, -150), new Vector2(260, 100), "START", 44, main.OnReplayButtonClicked);
    }

    static void BuildQuit(MainMenuScript main, Transform c, float z)
    {
        var d = PanelDialog.Create<PanelDialog>("QuitDialog", c, new Vector2(600, 420), z);
        main.modelQuit = d;
        var box = d.dialog!.Transform;
        UiKit.Label("title", box, "QUIT", new Vector2(0, 140), 50, UiKit.TextDark);
        UiKit.Label("text", box, "Do you want to quit the game?", new Vector2(0, 40), 32, UiKit.TextDark);
        UiKit.Button("yesButton", box, "button_red", new Vector2(-130, -110), new Vector2(220, 96), "YES", 40, main.OnQuitYestClicked);
        UiKit.Button("noButton", box, "button_green", new Vector2(130, -110), new Vector2(220, 96), "NO", 40, main.OnQuitNoClicked);
    }

    static void BuildMessage(MainMenuScript main, Transform c, float z)
    {
        var d = PanelDialog.Create<PanelDialog>("MessageDialog", c, new Vector2(600, 460), z);
        main.modelOK = d;
        var box = d.dialog!.Transform;
        main.dialogTitle = UiKit.Label("title", box, "", new Vector2(0, 160), 48, UiKit.TextDark);
        main.description = UiKit.Label("description", box, "", new Vector2(0, 30), 34, UiKit.TextDark);
        UiKit.Button("okButton", box, "button_green", new Vector2(0, -140), new Vector2(240, 96), "OK", 42, main.OnOKButtonClicked);
    }
}
