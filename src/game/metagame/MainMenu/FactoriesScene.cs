/*
 * Puts together the map menu's scene in two variants, with either the factory strip or the area
 * pager as the menu's scroll view. BuildMenu creates the root and its scripts, then the scroll
 * view, the top bar, the dialogs and the curtain, passing the scripts to the builders that fill
 * their fields. The order matters, since later steps take objects that earlier ones produced, such
 * as the coin icon and the tutorial overlay. The edge markers and the FacebookScene part are built
 * for the strip variant alone.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Dialog;
using Game.Foundation.Startup;
using Game.Foundation.Ui;
using Game.Metagame.DailyPopup;
using Game.Metagame.FactoryMap;
using Game.Metagame.Harvest;
using Game.Metagame.Lucky;
using Game.Services.Offers;
using Game.Services.Social;

namespace Game.Metagame.MainMenu;

/// <summary>Builds "Factories1": the factory strip on the 800 x 1422 canvas under the coin bar, its edge markers and
/// the map menu's dialogs.</summary>
public static class FactoriesScene
{
    public const string Name = GameScenes.Factories;
    /// <summary>The strip's window: the canvas's width, below the top bar.</summary>
    public static readonly Vector2 ViewSize = new(800f, 1180f);
    /// <summary>
    /// With a height of 1180 the window spans y from -650 to 530. On a canvas reaching 711 either
    /// way, that leaves 181 above for the top bar and 61 below.
    /// </summary>
    public static readonly Vector2 ViewCenter = new(0f, -60f);

    public const string PagerName = GameScenes.AreaPager;

    public static void Build() => BuildMenu(false);

    /// <summary>The map menu with the area pager in place of the factory strip.</summary>
    public static void BuildPager() => BuildMenu(true);

    /// <summary>
    /// Both public builders end here, so a change to the shared dialogs reaches the strip and the
    /// pager alike.
    /// </summary>
    static void BuildMenu(bool pager)
    {
        var (root, c) = PlayEntry.BuildMenuRoot("MainMenuScript", new Color(0.55f, 0.8f, 0.95f));

        // The wheel, the harvest and the popup reach the menu on this object.
        root.AddComponent<AssetBundleManager>();
        // The scripts go on the root before any interface exists, because the builders below write
        // into them. MainMenuScript finds the harvest and the wheel with GetComponent, so they
        // must share its object.
        var harvest = root.AddComponent<HarvestScript>();
        var lucky = root.AddComponent<LuckyScript>();
        var main = root.AddComponent<MainMenuScript>();
        // Must come before BuildMarkers, which writes the markers into this scroll view without a
        // null check.
        main.loopHorizontal = pager ? AreaPagerUi.Build(root) : BuildStrip(root, main);
        var (_, coinIcon) = MenuDialogs.BuildTopBar(main, c);
        var iconGold = coinIcon.GameObject;
        main.iconCoin = iconGold;
        if (!pager) BuildMarkers(main, c);
        var flyGold = MenuDialogs.FlightTemplate(c, "flyGold", "Textures/UI/coin", 56);

        MenuDialogs.Build(main, c, iconGold.Transform, main.OnYesConfirmButtonClicked, main.OnNoConfirmButtonClicked);
        BuildReplay(main, c);
        // The tutorial overlay is passed as it stands at this moment, so main.confirm has to be
        // filled before this call.
        HarvestUi.Build(harvest, main, c, iconGold, main.confirm.tutorial);
        LuckyUi.Build(lucky, c, iconGold, flyGold);
        lucky.shop = main.modelIAP;
        main.popupOffer = UiKit.Node("popupOffer", c, new Vector2(-330, 470), -1.5f).Transform;
        main.dailyReward = DailyUi.Build(root, c, iconGold, flyGold);
        // The pager has neither this part nor the markers, so code shared by both variants cannot
        // count on them.
        if (!pager) FacebookScene.Build(root, c, iconGold.Transform, flyGold, new Vector2(-170, -640), onMap: true);

        MenuDialogs.BuildCurtain(root, c, main.view);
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
        // Pinned to the left edge at full height with a left pivot, so the row's growing width
        // extends to the right.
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
        // Turned off before it is filled, so that the templates under it are not active while they
        // are built.
        templatesRoot.SetActive(false);
        var templates = FactoryTemplates.Build(templatesRoot.Transform);

        var loop = viewGo.AddComponent<LoopHorizontalFactories>();
        loop.m_Content = content;
        loop.m_Vertical = false;
        loop.m_ScrollSensitivity = 60f;
        loop.totalCount = FactoryTemplates.Count;
        loop.mainObject = root;
        loop.prefabSource.prefabNames = FactoryTemplates.PrefabNames;
        // A name without a template yields null instead of throwing.
        loop.prefabSource.templates = name => templates.TryGetValue(name, out var t) ? t : null;
        // The start script holds its own count, which has to equal loop.totalCount above.
        viewGo.AddComponent<InitOnFactoriesStart>().totalCount = FactoryTemplates.Count;
        return loop;
    }

    static void BuildMarkers(MainMenuScript main, Transform c)
    {
        // Needs the strip to be assigned already. Both markers lie at y = 50 (-60 + 110), with
        // their outer edges at 384, 16 inside the canvas's side.
        var strip = main.loopHorizontal!;
        // Pictures drawn at scale 1 at their authored size; the strip scales them with the factories.
        // Above the highest point of the road, so that no level button passes under them.
        strip.markerLeft = Marker("markerLeft", c, "Textures/Factory/arrow_left", new Vector2(-360, ViewCenter.Y + 110), main);
        strip.markerRight = Marker("markerRight", c, "Textures/Factory/arrow_right", new Vector2(360, ViewCenter.Y + 110), main);
    }

    /// <summary>
    /// The holder is what the strip shows, hides and scales, while the button inside stays at its
    /// centre. It starts hidden, and both sides call the same handler.
    /// </summary>
    static GameObject Marker(string name, Transform c, string path, Vector2 at, MainMenuScript main)
    {
        var holder = UiKit.Node(name, c, at, -2f);
        UiKit.IconButton(name + "Button", holder.Transform, path, Vector2.Zero, new Vector2(48, 64), main.OnMarkerButtonClicked);
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// The two texts start empty; MainMenuScript.CheckLevelHardness writes them just before it
    /// swaps this dialog in for the confirm dialog.
    /// </summary>
    static void BuildReplay(MainMenuScript main, Transform c)
    {
        var d = PanelDialog.Create<PanelDialog>("ReplayDialog", c, new Vector2(600, 480), DialogLayer.Replay);
        main.modelReplay = d;
        var box = d.dialog!.Transform;
        UiKit.Label("title", box, "REPLAY", new Vector2(0, 170), 50, UiKit.TextDark);
        main.replayText1 = UiKit.Label("replayText1", box, "", new Vector2(0, 70), 40, new Color(0.75f, 0.2f, 0.15f));
        main.replayText2 = UiKit.Label("replayText2", box, "", new Vector2(0, -10), 28, UiKit.TextDark);
        UiKit.Button("replayButton", box, "button_green", new Vector2(0, -150), new Vector2(260, 100), "START", 44, main.OnReplayButtonClicked);
    }
}
