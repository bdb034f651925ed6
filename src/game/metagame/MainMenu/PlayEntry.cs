using System.Numerics;
using Engine;
using Game.Foundation.Config;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Startup;
using Game.Foundation.Ui;
using Game.Metagame.BoosterShop;

namespace Game.Metagame.MainMenu;

/// <summary>What the booster shop asks of the menu whose confirm dialog it stands in for.</summary>
public interface IPlayEntryMenu
{
    void ClaimVideoBonus(string category, string reason, Action? callback);
    /// <summary>The shop closed having handed back: the confirm dialog opens again.</summary>
    void ShowConfirmAfterCloseBoosterShop();
    /// <summary>True where the confirm dialog takes the shop's place at once instead of after it moved out.</summary>
    bool SwapsBoosterShopBack => false;
    /// <summary>Too few coins for the pack: the shop gives way to the "Not enought coin" message.</summary>
    void ShowNotEnoughAfterCloseBoosterShop(PanelDialog? modelOut);
}

/// <summary>The confirm-to-play dialog's widgets with its booster slots and the booster tutorial overlay, which
/// both menus show.</summary>
[Serializable]
public sealed class ConfirmWidgets
{
    public PanelDialog? modelConfirm;
    public WorldText? headerText;
    public GameObject? costCoin;
    public WorldText? amountCoinText;
    public GameObject? costTicket;
    public WorldText? amountTicketText;
    public GameObject? boosterContainer;
    public SpriteRenderer[] boosterIcon = new SpriteRenderer[3];
    public GameObject[] boosterCircle = new GameObject[3];
    /// <summary>The word over a slot whose booster is not unlocked yet.</summary>
    public GameObject?[] boosterLocked = new GameObject?[3];
    public SpriteRenderer[] boosterImage = new SpriteRenderer[3];
    public WorldText[] boosterTexts = new WorldText[3];
    public WorldText? winMoreText;
    public MenuButton? playButton;
    public GameObject? tutorial;
    public GameObject? handHole;
    public GameObject? lightHole;
    public GameObject? hand;
    public SpriteRenderer? blackBgr;
    public WorldText? tutorialText;
    public WorldText? text1;
    public WorldText? text2;
}

/// <summary>What the two menus share of the play entry: filling the confirm dialog, the booster slots, the booster
/// tutorial's highlight, and the builders of the dialog and the overlay.</summary>
public static class PlayEntry
{
    /// <summary>A menu scene's camera, root object and canvas, with the background fitted to the screen.</summary>
    public static (GameObject Root, Transform Canvas) BuildMenuRoot(string rootName, Color background)
    {
        var cam = GameScenes.MakeCamera(background);
        cam.Transform.Position = new Vector3(0, 0, -100);
        var root = new GameObject(rootName);
        var canvas = UiKit.Node("canvas", root.Transform, Vector2.Zero);
        var bg = UiKit.Picture("background", root.Transform, "Textures/UI/menu_bg", Vector2.Zero, null, 50f);
        var fit = root.AddComponent<CanvasFit>();
        fit.Camera = cam.GetComponent<Camera>();
        fit.Background = bg.Transform;
        return (root, canvas.Transform);
    }

    public const float TutorialTitleY = 565f, TutorialTextY = 478f;
    /// <summary>Degrees the left-pointing arrow turns to point up and left.</summary>
    public const float HandTurn = -45f;

    public static readonly Vector2[] lightHoleSize = { new(300, 120), new(200, 240), new(500, 200), new(800, 150) };
    public static readonly Vector2[] handPosition = { new(62, -68), new(74, -68), new(10, -58), new(-60, -68) };

    /// <summary>The slot pictures of a picked kind and of a kind with none left.</summary>
    public sealed record SlotSprites(string Selected, string Plus);

    public static readonly SlotSprites MainMenuSlots = new("Textures/Icon/check_icon", "Textures/Icon/plus_icon");
    public static readonly SlotSprites MapSlots = new("Textures/Shop/dot_stick", "Textures/Shop/dot_plus");

    static DataInfo Data => DataManager.Data;

    /// <summary>Writes the cost (a ticket when one is held) and the booster slots.</summary>
    public static void InitConfirmDialog(ConfirmWidgets w, SlotSprites sprites, Func<string> lockedText)
    {
        UpdateBoosterInfo(w, sprites, lockedText);
        bool ticket = Data.FreeTicket > 0;
        w.costCoin?.SetActive(!ticket);
        w.costTicket?.SetActive(ticket);
        if (ticket && w.amountTicketText != null) w.amountTicketText.Text = Data.FreeTicket + ")";
    }

    /// <summary>The slots, or the hint of lockedText while no kind is unlocked.</summary>
    public static void UpdateBoosterInfo(ConfirmWidgets w, SlotSprites sprites, Func<string> lockedText)
    {
        if (!MenuRules.AnyBoosterUnlocked(Data))
        {
            w.boosterContainer?.SetActive(false);
            if (w.winMoreText != null)
            {
                w.winMoreText.GameObject.SetActive(true);
                w.winMoreText.Text = lockedText();
            }
            return;
        }
        w.boosterContainer?.SetActive(true);
        w.winMoreText?.GameObject.SetActive(false);
        for (int i = 0; i < 3; i++) UpdateOneBoosterInfo(w, i, sprites);
    }

    /// <summary>The main menu's hint while no booster is unlocked.</summary>
    public static string UnlockBoosterText() => string.Format("Play to level {0}\nto unlock booster",
        MenuRules.At(DataManager.dataConfig.boosterLevel, 0, "boosterLevel"));

    public static readonly Color LockedTint = new(0.3f, 0.3f, 0.3f);

    public static void UpdateOneBoosterInfo(ConfirmWidgets w, int i, SlotSprites sprites)
    {
        var state = MenuRules.SlotState(Data, i);
        if (w.boosterIcon[i] != null) w.boosterIcon[i].Color = state == BoosterSlotState.Locked ? LockedTint : Color.White;
        UiKit.Reveal(w.boosterLocked[i], state == BoosterSlotState.Locked);
        UiKit.Reveal(w.boosterCircle[i], state != BoosterSlotState.Locked);
        var image = w.boosterImage[i];
        var text = w.boosterTexts[i];
        switch (state)
        {
            case BoosterSlotState.Selected:
                text?.GameObject.SetActive(false);
                SetSlotImage(image, sprites.Selected);
                break;
            case BoosterSlotState.Count:
                image?.GameObject.SetActive(false);
                if (text != null)
                {
                    text.Text = Data.boosters[i].ToString();
                    UiKit.Reveal(text.GameObject);
                }
                break;
            case BoosterSlotState.Plus:
                text?.GameObject.SetActive(false);
                SetSlotImage(image, sprites.Plus);
                break;
        }
    }

    static void SetSlotImage(SpriteRenderer? image, string path)
    {
        if (image == null) return;
        image.Sprite = Assets.LoadSprite(path, 1f);
        UiKit.Reveal(image.GameObject);
    }

    /// <summary>Darkens the screen behind the busy confirm dialog and shows the tutorial overlay.</summary>
    public static void ShowTutorialOverlay(ConfirmWidgets w)
    {
        if (w.modelConfirm != null) w.modelConfirm.IsBeingBusy = true;
        if (w.blackBgr != null) w.blackBgr.Color = w.blackBgr.Color with { A = 0f };
        w.tutorial?.SetActive(true);
        if (w.blackBgr != null) Tween.Fade(w.blackBgr, 0.8f, 0.5f).SetEase(Ease.InOutSine);
    }

    /// <summary>The booster tutorial for a kind just unlocked; the highlight waits until the box stands.</summary>
    public static void ShowTutorialBooster(ConfirmWidgets w, int kind)
    {
        w.handHole?.SetActive(false);
        if (w.text2 != null) w.text2.Text = DialogBoosterShop.tutorialDescriptions[kind];
        if (w.tutorialText != null)
        {
            // The map's harvest tutorial shares the title.
            w.tutorialText.Text = BoosterTutorialTitle;
            w.tutorialText.GameObject.SetActive(true);
        }
        ShowTutorialOverlay(w);
    }

    /// <summary>Puts the light hole and the hand on a target with the size of a row of the table.</summary>
    public static void PlaceHighlight(ConfirmWidgets w, GameObject? target, int row)
    {
        if (target == null || w.handHole == null) return;
        w.handHole.SetActive(true);
        var p = target.Transform.Position;
        w.handHole.Transform.Position = new Vector3(p.X, p.Y, w.handHole.Transform.Position.Z);
        if (w.hand != null) w.hand.Transform.LocalPosition = new Vector3(handPosition[row] + new Vector2(40, -40), w.hand.Transform.LocalPosition.Z);
        if (w.lightHole != null)
        {
            var sr = w.lightHole.GetComponent<SpriteRenderer>();
            if (sr?.Sprite != null)
                w.lightHole.Transform.LocalScale = new Vector3(lightHoleSize[row].X / sr.Sprite.Size.X, lightHoleSize[row].Y / sr.Sprite.Size.Y, 1f);
        }
    }

    // ---- Builders ----

    /// <summary>The confirm dialog: level header, cost, booster slots and the Play and close buttons.</summary>
    public static void BuildConfirm(ConfirmWidgets w, Transform c, Action yes, Action no, Action[] boosterHandlers)
    {
        var d = PanelDialog.Create<PanelDialog>("ConfirmDialog", c, new Vector2(660, 820), DialogLayer.Confirm);
        w.modelConfirm = d;
        var box = d.dialog!.Transform;
        w.headerText = UiKit.Label("header", box, "Level 1", new Vector2(0, 330), 58, UiKit.TextDark);
        UiKit.Label("costLabel", box, "PLAY FOR", new Vector2(0, 240), 30, UiKit.TextDark);
        w.costCoin = UiKit.Node("costCoin", box, new Vector2(0, 175), -0.1f);
        UiKit.Picture("coin", w.costCoin.Transform, "Textures/UI/coin", new Vector2(-90, 0), new Vector2(72, 72));
        w.amountCoinText = UiKit.Label("amountCoinText", w.costCoin.Transform, "1,000", new Vector2(30, 0), 50, UiKit.TextDark);
        w.costTicket = UiKit.Node("costTicket", box, new Vector2(0, 175), -0.1f);
        // One line read as one text: the label ends where the count begins.
        UiKit.Label("ticket", w.costTicket.Transform, "FREE TICKET (", new Vector2(120, 0), 40, new Color(0.1f, 0.5f, 0.2f), TextAlign.Right);
        w.amountTicketText = UiKit.Label("amountTicketText", w.costTicket.Transform, "1)", new Vector2(120, 0), 40, new Color(0.1f, 0.5f, 0.2f), TextAlign.Left);
        w.costTicket.SetActive(false);

        UiKit.Label("boosterTitle", box, "SELECT BOOSTERS", new Vector2(0, 90), 30, UiKit.TextDark);
        w.boosterContainer = UiKit.Node("boosterContainer", box, new Vector2(0, -40), -0.2f);
        for (int i = 0; i < 3; i++)
        {
            var slot = UiKit.IconButton("boosterSlot" + i, w.boosterContainer.Transform, "Textures/UI/circle", new Vector2(-190 + 190 * i, 0),
                new Vector2(170, 170), boosterHandlers[i]);
            slot.GetComponentInChildren<SpriteRenderer>(true)!.Color = new Color(1f, 0.93f, 0.75f);
            w.boosterIcon[i] = UiKit.Picture("boosterIcon", slot.Transform, DialogBoosterShop.boosterSprite[i], Vector2.Zero, new Vector2(130, 130), -0.1f);
            var circle = UiKit.Node("boosterCircle", slot.Transform, new Vector2(58, -58), -0.2f);
            UiKit.Picture("dot", circle.Transform, "Textures/UI/circle", Vector2.Zero, new Vector2(60, 60)).Color = new Color(0.2f, 0.55f, 0.9f);
            w.boosterCircle[i] = circle;
            w.boosterImage[i] = UiKit.Picture("boosterImage", circle.Transform, "Textures/Icon/plus_icon", Vector2.Zero, new Vector2(50, 50), -0.1f);
            w.boosterTexts[i] = UiKit.Label("boosterText", circle.Transform, "0", new Vector2(0, 1), 32, Color.White);
            w.boosterLocked[i] = UiKit.Contrast(UiKit.Label("boosterLocked", slot.Transform, "LOCKED", new Vector2(0, -4), 28, Color.White, TextAlign.Center, -0.3f)).GameObject;
        }
        w.winMoreText = UiKit.Label("winMoreText", box, "", new Vector2(0, -40), 34, UiKit.TextDark);
        w.playButton = UiKit.Button("yesButton", box, "button_green", new Vector2(0, -250), new Vector2(320, 110), "PLAY", 48, yes);
        var close = UiKit.IconButton("noButton", box, "Textures/UI/close_button", new Vector2(290, 370), new Vector2(80, 80), no);
        close.Transform.LocalPosition = close.Transform.LocalPosition with { Z = -0.3f };
    }

    /// <summary>The tutorial overlay: a darkening, a light hole with a hand, a title and a text. It takes no taps,
    /// so what it highlights stays usable beneath it.</summary>
    public const string BoosterTutorialTitle = "NEW BOOSTER!";

    public static void BuildTutorial(ConfirmWidgets w, Transform c)
    {
        var t = UiKit.Node("tutorial", c, Vector2.Zero, DialogLayers.Depth(DialogLayer.Tutorial));
        w.tutorial = t;
        w.blackBgr = UiKit.Picture("blackBgr", t.Transform, "Textures/UI/dim_panel", Vector2.Zero, new Vector2(4000, 4000), 10f);
        w.blackBgr.Color = new Color(0, 0, 0, 0);
        w.handHole = UiKit.Node("handHole", t.Transform, Vector2.Zero, -0.1f);
        var light = UiKit.Picture("lightHole", w.handHole.Transform, "Textures/UI/circle", Vector2.Zero, new Vector2(200, 240));
        light.Color = new Color(1f, 1f, 0.6f, 0.35f);
        w.lightHole = light.GameObject;
        // The pointer: an arrow from below right pointing up-left at what the tutorial highlights (a star there
        // read as one more icon of the dialog).
        w.hand = UiKit.Picture("hand", w.handHole.Transform, "Textures/Factory/arrow_left", new Vector2(74, -68), new Vector2(54, 72), -0.1f).GameObject;
        w.hand.Transform.LocalEulerAngles = new Vector3(0f, 0f, HandTurn);
        // Between the top bar and the confirm dialog's box (its top edge at 410).
        w.tutorialText = UiKit.Label("tutorialText", t.Transform, BoosterTutorialTitle, new Vector2(0, TutorialTitleY), 54, UiKit.Gold);
        w.text1 = UiKit.Label("text1", t.Transform, "", new Vector2(0, TutorialTextY + 60), 36, Color.White);
        w.text2 = UiKit.Label("text2", t.Transform, "", new Vector2(0, TutorialTextY), 36, Color.White);
        t.SetActive(false);
    }
}
