using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Sound;
using Game.Metagame.FactoryMap;

namespace Game.Metagame.MainMenu;

/// <summary>One page of the area pager: a grid of level buttons, page n holding levels (n − 1) × N + 1 to n × N.</summary>
public sealed class AreaCellScript : Behaviour, IScrollPage
{
    public GameObject? areaObject;
    public RectTransform? container;
    public Text? areaText;

    public int MyIndex { get; private set; }
    public GameObject? MainObject { get; private set; }

    IFactoryMapMenu? Menu => MainObject.IsAlive() ? MainObject!.GetComponent<IFactoryMapMenu>() : null;

    // Item 0 of the pager is its logo page, so item k is area page k.
    public void InitPage(int itemIndex, GameObject? mainObject) => InitArea(itemIndex, mainObject);

    public void InitArea(int index, GameObject? mainObject)
    {
        MainObject = mainObject;
        MyIndex = index - 1;
        if (areaText != null) areaText.Value = index.ToString();
        if (container == null) return;
        var buttons = container.GetComponentsInChildren<LevelButtonScript>(true);
        int n = buttons.Length;
        int total = DataManager.dataConfig.totalLevel;
        for (int i = 0; i < n; i++)
        {
            int level = (index - 1) * n + 1 + i;
            var b = buttons[i];
            b.setLevelText(index, level);
            // A page past the last level shows no button for it.
            b.GameObject.SetActive(level <= total);
            var button = b.Button;
            if (button == null) continue;
            button.OnClick.RemoveAllListeners();
            if (b.IsLock) button.OnClick.AddListener(() => onLockLevelButtonClicked(index, level));
            else button.OnClick.AddListener(() => onLevelButtonClicked(index, level));
        }
    }

    /// <summary>The area a level belongs to (the page number is not one).</summary>
    static int AreaOf(int level) => MenuRules.AreaOfLevel(level);

    public void onLevelButtonClicked(int area, int level)
    {
        if (DataManager.GoToPlaying) return;
        Breadcrumb.Log();
        SoundManager.instance.PlaySoundButton();
        Menu?.GoPlay(AreaOf(level), level);
    }

    public void onLockLevelButtonClicked(int area, int level)
    {
        if (DataManager.GoToPlaying) return;
        Breadcrumb.Log();
        SoundManager.instance.PlaySoundButton();
        Menu?.ShowLockDialog(AreaOf(level), level);
    }
}

/// <summary>Lays an area page out once, for the size of the pager's window.</summary>
public sealed class ScrollAreaCallback : Behaviour
{
    public LayoutElement? element;
    public RectTransform? container;
    public GridLayoutGroup? content;
    public bool inited;

    /// <summary>The grid's layout for a page of w × h in a screen W pixels wide with a safe area S wide.</summary>
    public readonly record struct PageLayout(float Top, float Bottom, float Side, float Cell, float SpacingX, float SpacingY);

    public static PageLayout Layout(float w, float h, float screenWidth, float safeWidth)
    {
        float top = 336f / (1080f / h);
        float inner = w - 80f;
        float side = 60f + 800f / screenWidth * (screenWidth - safeWidth);
        float cell = MathF.Min(inner / 9f, (h - 70f) / 5f);
        float free = h - (top + 2f);
        float spacingY = free > 5f * cell ? (free - 5f * cell) / 3f : -8f;
        float spacingX = (inner - 2f * side - 7f * cell - 40f) / 6f;
        return new PageLayout(top, 2f, side, cell, spacingX, spacingY);
    }

    public void ScrollCellIndex(Vector2 size)
    {
        if (inited) return;
        element ??= GetComponent<LayoutElement>();
        if (element != null)
        {
            element.PreferredWidth = size.X;
            element.PreferredHeight = size.Y;
        }
        var l = Layout(size.X, size.Y, Engine.Screen.Width, Engine.Screen.SafeArea.Width);
        container?.Stretch(new Vector2(l.Side, l.Bottom), new Vector2(l.Side, l.Top));
        if (content != null)
        {
            content.CellSize = new Vector2(l.Cell, l.Cell);
            content.Spacing = new Vector2(l.SpacingX, l.SpacingY);
        }
        inited = true;
    }
}

/// <summary>The pager's logo page.</summary>
public sealed class LogoCellScript : Behaviour, IScrollPage
{
    public void InitPage(int itemIndex, GameObject? mainObject) => InitLogo(itemIndex);

    public void InitLogo(int index) { }
}

public sealed class ScrollLogoCallback : Behaviour
{
    public LayoutElement? element;

    public void ScrollCellIndex(Vector2 size)
    {
        // The logo page takes the window's size from its authored layout element.
    }
}
