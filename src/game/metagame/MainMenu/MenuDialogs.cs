using System.Numerics;
using Engine;
using Game.Foundation.Dialog;
using Game.Foundation.Ui;
using Game.Metagame.BoosterShop;
using Game.Services.Shop;

namespace Game.Metagame.MainMenu;

/// <summary>Builds what both menu scenes have: the top bar's coin counter and options button, the dialogs (options,
/// confirm with its tutorial overlay, booster shop, message, shop, waiting panel, quit), each on its layer, the
/// flights' templates and the circle transition's curtain.</summary>
public static class MenuDialogs
{
    /// <summary>The coin panel with its counter and shop button and the options button; gives the bar and the coin
    /// icon, where reward flights land.</summary>
    public static (GameObject Bar, SpriteRenderer CoinIcon) BuildTopBar(MenuBase main, Transform c)
    {
        var bar = UiKit.Node("topBar", c, new Vector2(0, 640), -1f);
        UiKit.Sliced("coinPanel", bar.Transform, "Textures/UI/progress_back", new Vector2(-205, 0), new Vector2(290, 70), 16, 16, 16, 16);
        var coinIcon = UiKit.Picture("coinIcon", bar.Transform, "Textures/UI/coin", new Vector2(-335, 0), new Vector2(84, 84), -0.1f);
        main.coinText = UiKit.Label("coinText", bar.Transform, "0", new Vector2(-200, 0), 36, Color.White);
        CoinCounter.Attach(main.coinText);
        var shop = UiKit.IconButton("shopPlus", bar.Transform, "Textures/Shop/dot_plus", new Vector2(-75, 0), new Vector2(56, 56), main.ShowIAPDialog);
        shop.Transform.LocalPosition = shop.Transform.LocalPosition with { Z = -0.3f };
        UiKit.Button("optionButton", bar.Transform, "button_blue", new Vector2(300, 0), new Vector2(150, 84), "", 0, main.OnOptionButtonClicked);
        UiKit.Picture("optionIcon", bar.Transform, "Textures/Icon/sound_icon", new Vector2(300, 2), new Vector2(70, 70), -0.4f);
        return (bar, coinIcon);
    }

    /// <summary>The dialogs both menus have, wired to the menu; the shop pays its flights to coinIcon.</summary>
    public static void Build(MenuBase main, Transform c, Transform coinIcon, Action yes, Action no)
    {
        main.modelOption = OptionScript.Build(c);
        PlayEntry.BuildConfirm(main.confirm, c, yes, no,
            new Action[] { main.OnBoosterRemoveClicked, main.OnBoosterClearClicked, main.OnBoosterWildClicked });
        main.dialogBooster = DialogBoosterShop.Build(c);
        main.dialogBooster.mainNoMap = main;
        PlayEntry.BuildTutorial(main.confirm, c);
        BuildMessage(main, c);
        (main.waitingPanel, main.waitingRun) = WaitingPanel.Build(c);
        main.modelIAP = IAPDialog.Build(c);
        main.modelIAP.owner = new MenuShopOwner(main, coinIcon);
        main.modelIAP.waitingPanel = main.waitingPanel;
        main.modelIAP.waitingRun = main.waitingRun;
        main.popupDialogParent = c;
        BuildQuit(main, c);
    }

    static void BuildMessage(MenuBase main, Transform c)
    {
        var d = PanelDialog.Create<PanelDialog>("MessageDialog", c, new Vector2(600, 460), DialogLayer.Message);
        main.modelOK = d;
        var box = d.dialog!.Transform;
        main.dialogTitle = UiKit.Label("title", box, "", new Vector2(0, 160), 48, UiKit.TextDark);
        main.description = UiKit.Label("description", box, "", new Vector2(0, 30), 34, UiKit.TextDark);
        UiKit.Button("okButton", box, "button_green", new Vector2(0, -140), new Vector2(240, 96), "OK", 42, main.OnOKButtonClicked);
    }

    static void BuildQuit(MenuBase main, Transform c)
    {
        var d = PanelDialog.Create<PanelDialog>("QuitDialog", c, new Vector2(600, 420), DialogLayer.Quit);
        main.modelQuit = d;
        var box = d.dialog!.Transform;
        UiKit.Label("title", box, "QUIT", new Vector2(0, 140), 50, UiKit.TextDark);
        UiKit.Label("text", box, "Do you want to quit the game?", new Vector2(0, 40), 32, UiKit.TextDark);
        UiKit.Button("yesButton", box, "button_red", new Vector2(-130, -110), new Vector2(220, 96), "YES", 40, main.OnQuitYestClicked);
        UiKit.Button("noButton", box, "button_green", new Vector2(130, -110), new Vector2(220, 96), "NO", 40, main.OnQuitNoClicked);
    }

    /// <summary>A picture that flights copy, hidden, drawn over every dialog.</summary>
    public static GameObject FlightTemplate(Transform c, string name, string path, float size)
    {
        var t = UiKit.Picture(name, c, path, Vector2.Zero, new Vector2(size, size), DialogLayers.Depth(DialogLayer.Flights));
        t.SortingOrder = 5;
        t.GameObject.SetActive(false);
        return t.GameObject;
    }

    /// <summary>The circle transition: a curtain over everything that clears as the circle opens.</summary>
    public static void BuildCurtain(GameObject root, Transform c, MenuView view)
    {
        var curtain = UiKit.Picture("mask", c, "Textures/UI/dim_panel", Vector2.Zero, new Vector2(4000, 4000), DialogLayers.Depth(DialogLayer.Curtain));
        curtain.Color = Color.Black;
        root.AddComponent<MaskCurtain>().Init(view, curtain);
    }
}
