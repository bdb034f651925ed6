using System.Numerics;
using Engine;
using Game.Foundation.Startup;
using Game.Foundation.Ui;
using Game.Metagame.FactoryMap;

namespace Game.Metagame.MainMenu;

/// <summary>Builds "Factories1": the factory strip on the 800 x 1422 canvas under the coin bar, its edge markers and
/// the map menu's dialogs.</summary>
public static class FactoriesScene
{
    public const string Name = "Factories1";
    /// <summary>The strip's window: the canvas's width, below the top bar.</summary>
    public static readonly Vector2 ViewSize = new(800f, 1180f);
    public static readonly Vector2 ViewCenter = new(0f, -60f);

    public static void Build()
    {
        var cam = GameScenes.MakeCamera(new Color(0.55f, 0.8f, 0.95f));
        cam.Transform.Position = new Vector3(0, 0, -100);
        var root = new GameObject("MainMenuScript");
        var canvas = UiKit.Node("canvas", root.Transform, Vector2.Zero);
        var bg = UiKit.Picture("background", root.Transform, "Textures/UI/menu_bg", Vector2.Zero, null, 50f);
        var fit = root.AddComponent<CanvasFit>();
        fit.Camera = cam.GetComponent<Camera>();
        fit.Background = bg.Transform;
        var c = canvas.Transform;

        var main = root.AddComponent<MainMenuScript>();
        main.loopHorizontal = BuildStrip(root, main);
        BuildTopBar(main, c);
        BuildMarkers(main, c);
        BuildMessage(main, c, -30f);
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

    static void BuildTopBar(MainMenuScript main, Transform c)
    {
        var bar = UiKit.Node("topBar", c, new Vector2(0, 640), -1f);
        UiKit.Sliced("coinPanel", bar.Transform, "Textures/UI/progress_back", new Vector2(-205, 0), new Vector2(290, 70), 16, 16, 16, 16);
        UiKit.Picture("coinIcon", bar.Transform, "Textures/UI/coin", new Vector2(-335, 0), new Vector2(84, 84), -0.1f);
        main.coinText = UiKit.Label("coinText", bar.Transform, "0", new Vector2(-200, 0), 36, Color.White);
    }

    static void BuildMarkers(MainMenuScript main, Transform c)
    {
        var strip = main.loopHorizontal!;
        // Pictures drawn at scale 1 at their authored size; the strip scales them with the factories.
        strip.markerLeft = Marker("markerLeft", c, "Textures/Factory/arrow_left", new Vector2(-360, ViewCenter.Y), main);
        strip.markerRight = Marker("markerRight", c, "Textures/Factory/arrow_right", new Vector2(360, ViewCenter.Y), main);
    }

    static GameObject Marker(string name, Transform c, string path, Vector2 at, MainMenuScript main)
    {
        var holder = UiKit.Node(name, c, at, -2f);
        UiKit.IconButton(name + "Button", holder.Transform, path, Vector2.Zero, new Vector2(48, 64), main.OnMarkerButtonClicked);
        holder.SetActive(false);
        return holder;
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
