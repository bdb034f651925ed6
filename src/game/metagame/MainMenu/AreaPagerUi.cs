/*
 * Assembles the level pager as a horizontal loop scroll on a world-space canvas and returns it to
 * the menu's builder. Build first makes the window and its content row, then two inactive page
 * templates, and last the scroll component that takes its pages from them. Item 0 uses the logo
 * template and the other items share the area template, which AreaCellScript fills with levels
 * from the item index. The number of pages follows from the configured number of levels, so the
 * config must be loaded before Build runs.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Ui;
using Game.Metagame.FactoryMap;

namespace Game.Metagame.MainMenu;

/// <summary>Builds the area pager: a logo page, then one page of level buttons per area, on the scroll view.</summary>
public static class AreaPagerUi
{
    /// <summary>
    /// AreaPage creates this many buttons and PageCount divides by it. AreaCellScript counts the
    /// buttons it finds to work out its first level, so the two must agree: page 2 starts at level
    /// 21.
    /// </summary>
    public const int ButtonsPerPage = 20;

    /// <summary>
    /// Rounds up: 40 levels give 59 / 20 = 2 pages and 41 give 60 / 20 = 3. With no levels the
    /// result is 0 and the logo page stands alone.
    /// </summary>
    public static int PageCount => (DataManager.dataConfig.totalLevel + ButtonsPerPage - 1) / ButtonsPerPage;

    public static LoopHorizontalFactories Build(GameObject root)
    {
        var canvasGo = new GameObject("pagerCanvas", root.Transform);
        canvasGo.AddComponent<RectTransform>().SizeDelta = new Vector2(UiKit.CanvasWidth, UiKit.CanvasHeight);
        canvasGo.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var viewGo = new GameObject("pager", canvasGo.Transform);
        var view = viewGo.AddComponent<RectTransform>();
        view.SizeDelta = FactoriesScene.ViewSize;
        view.AnchoredPosition = FactoriesScene.ViewCenter;
        viewGo.AddComponent<BoxCollider2D>().Size = FactoriesScene.ViewSize;
        var contentGo = new GameObject("content", viewGo.Transform);
        var content = contentGo.AddComponent<RectTransform>();
        // Anchored and pivoted on the window's left edge at full height, so the row grows to the
        // right as the fitter widens it from zero.
        content.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = Vector2.Zero;
        var row = contentGo.AddComponent<HorizontalLayoutGroup>();
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        contentGo.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;

        var templatesRoot = new GameObject("pageTemplates", root.Transform);
        // Switched off before the templates are added, so they are not active in the scene while
        // they are being built.
        templatesRoot.SetActive(false);
        var logo = LogoPage(templatesRoot.Transform);
        var area = AreaPage(templatesRoot.Transform);

        int pages = PageCount;
        var loop = viewGo.AddComponent<LoopHorizontalFactories>();
        loop.m_Content = content;
        loop.m_Vertical = false;
        loop.m_ScrollSensitivity = 60f;
        // Counts the logo as well, and must match both the length of prefabNames and the count
        // given to InitOnFactoriesStart below. For 45 levels that is 4 items: Logo, Area1, Area2
        // and Area3.
        loop.totalCount = pages + 1;
        loop.mainObject = root;
        // Page 0 is the logo, page k (1..) area k; each page has a pool of its own.
        loop.prefabSource.prefabNames = new[] { "Logo" }.Concat(Enumerable.Range(1, pages).Select(i => "Area" + i)).ToArray();
        loop.prefabSource.poolSize = 1;
        // The area names differ but lead to one template; the page number comes later, through
        // InitPage.
        loop.prefabSource.templates = name => name == "Logo" ? logo : area;
        var init = viewGo.AddComponent<InitOnFactoriesStart>();
        init.totalCount = pages + 1;
        init.openOnCurrentArea = false;
        return loop;
    }

    static RectTransform Node(string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    static GameObject LogoPage(Transform parent)
    {
        var root = Node("Logo", parent, FactoriesScene.ViewSize);
        var go = root.GameObject;
        go.AddComponent<Image>().Color = new Color(0.3f, 0.2f, 0.55f, 0.6f);
        var element = go.AddComponent<LayoutElement>();
        // Set here because ScrollLogoCallback leaves the size alone, and the row takes its
        // children's widths from their layout elements.
        element.PreferredWidth = FactoriesScene.ViewSize.X;
        element.PreferredHeight = FactoriesScene.ViewSize.Y;
        go.AddComponent<ScrollLogoCallback>().element = element;
        go.AddComponent<LogoCellScript>();
        var title = Node("title", root.Transform, new Vector2(700, 200)).GameObject.AddComponent<Text>();
        title.Value = "SOLITAIRE";
        title.FontPath = UiKit.BoldFont;
        title.FontSize = 100;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = UiKit.Gold;
        title.OutlineWidth = 4f;
        title.OutlineColor = new Color(0.2f, 0.1f, 0.3f);
        var sub = Node("sub", root.Transform, new Vector2(700, 80)).GameObject.AddComponent<Text>();
        sub.RectTransform.AnchoredPosition = new Vector2(0, -120);
        sub.Value = "swipe to pick a level";
        sub.FontSize = 40;
        sub.Alignment = TextAnchor.MiddleCenter;
        sub.Color = Color.White;
        go.SetActive(false);
        return go;
    }

    static GameObject AreaPage(Transform parent)
    {
        var root = Node("Area", parent, FactoriesScene.ViewSize);
        var go = root.GameObject;
        var bg = go.AddComponent<Image>();
        bg.SpritePath = "Textures/UI/dialog_box";
        bg.Type = ImageType.Sliced;
        bg.Border = new Vector4(48, 48, 48, 48);
        bg.RaycastTarget = false;
        // Left without a size: ScrollAreaCallback writes the preferred width and height when the
        // page is first laid out.
        var element = go.AddComponent<LayoutElement>();
        var callback = go.AddComponent<ScrollAreaCallback>();
        callback.element = element;
        var cell = go.AddComponent<AreaCellScript>();
        cell.areaObject = go;
        var label = Node("areaText", root.Transform, new Vector2(600, 120));
        label.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        label.AnchoredPosition = new Vector2(0, -140);
        cell.areaText = label.GameObject.AddComponent<Text>();
        cell.areaText.FontPath = UiKit.BoldFont;
        cell.areaText.FontSize = 90;
        cell.areaText.Alignment = TextAnchor.MiddleCenter;
        cell.areaText.Color = UiKit.TextDark;
        var container = Node("container", root.Transform, Vector2.Zero);
        var grid = container.GameObject.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Five columns make four rows of the 20 buttons. The cell size and spacing come from
        // ScrollAreaCallback.
        grid.ConstraintCount = 5;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        callback.container = container;
        callback.content = grid;
        cell.container = container;
        // The buttons must hang under the container, where InitArea looks for them. It renumbers
        // them for the page shown, so the number given here does not last.
        for (int i = 0; i < ButtonsPerPage; i++) FactoryTemplates.LevelButton(container.Transform, Vector2.Zero, i + 1);
        go.SetActive(false);
        return go;
    }
}
