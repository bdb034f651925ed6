/*
 * Builds the level's user interface in code as one tree of nodes under a scaled canvas node. Build
 * is the way in: it makes the pause and shop buttons, then the out-of-cards panels, end screen,
 * pause dialog, message, congratulation, shop, waiting panel and transition cover. What it makes
 * is stored in fields of the deck and the PlaySceneScript, which later show, fill and hide it, so
 * a field left unset here leaves that element out of their reach. Clicks are wired to methods of
 * the deck, PauseScript, end_screen or EndGame. Dialogs and end screen are left inactive, ready
 * for a later show.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Dialog;
using Game.Foundation.Ui;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Ending;
using Game.Services.Shop;

namespace Game.LevelPlay.Flow;

/// <summary>
/// The level scene's frame objects on an 800-unit canvas over the board: the transition cover, the pause button,
/// the out-of-cards panels, the end screen and the pause, message, congratulation and shop dialogs.
/// </summary>
public static class LevelFlowScene
{
    /// <summary>World units per canvas unit.</summary>
    public const float Scale = BoardLayout.ScreenWidth / UiKit.CanvasWidth;
    /// <summary>Canvas y of the panels' anchored y 0 (the bottom row).</summary>
    public const float PanelBaseY = -650f;
    /// <summary>
    /// Sorting order set on the transition cover, in addition to the Curtain depth it gets from
    /// DialogLayers.
    /// </summary>
    const int MaskOrder = 30;

    /// <summary>
    /// Fills d and play and returns the canvas transform. BuildEndScreen reads d.iconGold, so that
    /// field has to be set before this call if the end screen is to receive it.
    /// </summary>
    public static Transform Build(Transform root, deck d, PlaySceneScript play)
    {
        d.show_goals_window_at_start_selected = deck.show_goals_window_at_start.no;
        // Looks at the direct children of root alone. With no child named Background the field
        // stays null, and SetBackground then returns without doing anything.
        play.background = root.Children.FirstOrDefault(c => c.GameObject.Name == "Background")?.GetComponent<SpriteRenderer>();

        var ui = UiKit.Node("Level UI", root, BoardLayout.CameraCentre, DialogLayers.LevelCanvasZ);
        // X and Y shrink from canvas units to world units, so children are placed in canvas units.
        // Z keeps the factor 1, which leaves the layer depths of the children unscaled.
        ui.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        var t = ui.Transform;

        // Kept as optionButton so that DisableMenu can switch it off after a win. ShowPauseDialog
        // also ignores the click once game_end is set.
        var pause = UiKit.Button("Pause button", t, "button_blue", new Vector2(352, 665), new Vector2(80, 64), "II", 34, d.ShowPauseDialog);
        play.optionButton = pause;
        // Far enough right of the coin counter for seven-digit amounts.
        play.iapButton = UiKit.IconButton("Shop button", t, "Textures/Icon/plus_icon", new Vector2(-60, 665), new Vector2(44, 44), d.ShowIAPDialog);

        BuildPanels(t, d, play);
        BuildEndScreen(t, d);
        BuildPause(t, d);
        // Over every level dialog, the shop and the out-of-cards panels among them, which ask for it.
        var message = PanelDialog.Create<PanelDialog>("Message dialog", t, new Vector2(560, 330), LevelLayer.Message);
        // The level's message closes only through its OK.
        message.IsBeingBusy = true;
        // Title and description start empty because the deck writes them just before the dialog
        // moves in, as ShowNotEnoughPrompt does.
        d.dialogTitle = UiKit.Label("Title", message.dialog!.Transform, "", new Vector2(0, 105), 46, UiKit.TextDark);
        d.descriptionOK = UiKit.Label("Description", message.dialog.Transform, "", new Vector2(0, 20), 32, UiKit.TextDark);
        UiKit.Button("OK", message.dialog.Transform, "button_green", new Vector2(0, -100), new Vector2(220, 84), "OK", 40, d.OnOKButtonClicked);
        d.modelOK = message.model;
        d.dialogOK = message.dialog;

        // Marked busy like the message, so it is left through its OK. That click moves the dialog
        // out and then calls DoQuit, which is what takes the player out of the finished level.
        var congratulation = PanelDialog.Create<PanelDialog>("Congratulation dialog", t, new Vector2(600, 360), LevelLayer.Congratulation);
        congratulation.IsBeingBusy = true;
        var cb = congratulation.dialog!.Transform;
        UiKit.Label("Title", cb, "CONGRATULATIONS!", new Vector2(0, 110), 46, UiKit.TextDark);
        UiKit.Label("Line", cb, "You have cleared every level", new Vector2(0, 25), 30, UiKit.TextDark);
        UiKit.Button("OK", cb, "button_green", new Vector2(0, -110), new Vector2(220, 84), "OK", 40, d.OnOkCongratulationClicked);
        d.modelCongratulation = congratulation.model;
        d.dialogCongratulation = congratulation.dialog;

        var shop = IAPDialog.BuildInLevel(t);
        d.modelIAP = shop.model;
        d.dialogIAP = shop.dialog;

        (play.waitingPanel, play.waitingRun) = WaitingPanel.BuildInLevel(t);
        // The waiting panel is created after the shop, so the shop's links to it can be filled no
        // earlier than here.
        shop.owner = d;
        shop.waitingPanel = play.waitingPanel;
        shop.waitingRun = play.waitingRun;

        // 820 units wide on the 800-unit canvas, so the cover overlaps each side by 10 units and
        // leaves no uncovered strip at the edges.
        var mask = UiKit.Picture("Transition", t, "Textures/UI/dim_panel", Vector2.Zero, new Vector2(820, 1460), DialogLayers.Depth(LevelLayer.Curtain));
        // Starts fully opaque, so the board is covered until the opening transition runs. From
        // then on SetMask derives the alpha from maskSize.
        mask.Color = new Color(0f, 0f, 0f, 1f);
        mask.SortingOrder = MaskOrder;
        play.mask = mask;
        // Subscribes the ending's checks once the dialogs exist. PlaySceneScript.Start calls this
        // too, but a flag in the deck makes the second call do nothing, so no handler is added
        // twice.
        d.AttachEnding();
        return t;
    }

    /// <summary>
    /// Lays out three panels of width 230 at x -255, 0 and 255, which leaves 25 units between
    /// neighbours. The ids 0, 1 and 2 run from left to right.
    /// </summary>
    static void BuildPanels(Transform ui, deck d, PlaySceneScript play)
    {
        d.gameEndButton = Panel(ui, "Give up panel", 0, -255, "button_red", "GIVE UP", play);
        d.freeFiveCardButton = Panel(ui, "Five cards panel", 1, 0, "button_green", "+5 CARDS", play);
        d.freeThreeCardButton = Panel(ui, "Three cards panel", 2, 255, "button_blue", "+3 CARDS", play);
        // Two lines on these two (the fee or VIDEO under the caption), the pair centred.
        foreach (var twoLines in new[] { d.freeFiveCardButton, d.freeThreeCardButton })
            if (twoLines.GetComponent<MenuButton>()?.Caption is { } caption) caption.Transform.LocalPosition = new Vector3(0, 16, -0.1f);
        // The fee label, the badges and the count hang on the five-card panel's own component; the
        // three-card panel gets just a fixed VIDEO line.
        var five = d.freeFiveCardButton;
        five.text = UiKit.Contrast(UiKit.Label("Fee", five.Transform, "", new Vector2(0, -24), 24, Color.White, TextAlign.Center, -0.3f));
        var vip = UiKit.Picture("Free badge", five.Transform, "Textures/UI/circle", new Vector2(95, 38), new Vector2(58, 58), -0.4f);
        vip.Color = new Color(0.95f, 0.7f, 0.1f);
        // The label inherits the scale of its 58-unit circle, so its size is multiplied by 256/58
        // to cancel that: 16 × 256 / 58 is about 70.6, which shows as 16 canvas units. Change the
        // divisor together with the badge size.
        UiKit.Label("Free", vip.Transform, "FREE", Vector2.Zero, 16 * 256f / 58f, Color.White, TextAlign.Center, -0.05f);
        five.vipBox = vip.GameObject;
        // Sits at the same spot as the Free badge, (95, 38), so showing both at once would draw
        // one over the other. This one starts hidden.
        var badge = UiKit.Picture("Item badge", five.Transform, "Textures/UI/circle", new Vector2(95, 38), new Vector2(50, 50), -0.4f);
        badge.Color = new Color(0.85f, 0.15f, 0.15f);
        five.freeFiveCardText = UiKit.Label("Count", badge.Transform, "0", Vector2.Zero, 24 * 256f / 50f, Color.White, TextAlign.Center, -0.05f);
        five.freeFiveCard = badge.GameObject;
        badge.GameObject.SetActive(false);
        UiKit.Contrast(UiKit.Label("Video", d.freeThreeCardButton.Transform, "VIDEO", new Vector2(0, -24), 22, Color.White, TextAlign.Center, -0.3f));
    }

    /// <summary>
    /// Creates the button at its hidden height and adds the EndGame component that moves it. The
    /// component gets PanelBaseY as well, because its own heights, such as HiddenY, are counted
    /// from that base.
    /// </summary>
    static EndGame Panel(Transform ui, string name, int id, float x, string face, string caption, PlaySceneScript play)
    {
        var button = UiKit.Button(name, ui, face, new Vector2(x, PanelBaseY + EndGame.HiddenY), new Vector2(230, 100), caption, 30);
        // The button call above takes no depth, so Z is replaced afterwards while X and Y keep
        // their values.
        button.Transform.LocalPosition = button.Transform.LocalPosition with { Z = DialogLayers.Depth(LevelLayer.OutOfCards) };
        var p = button.GameObject.AddComponent<EndGame>();
        p.my_id = id;
        p.play = play;
        p.anchorBaseY = PanelBaseY;
        // Wired last because the handler belongs to a component that can be added only once the
        // button exists.
        button.Clicked = p.Click_me;
        return p;
    }

    /// <summary>
    /// Under the holder sit three siblings: the panel with its dimming and box, the stars, and the
    /// top layer for the flying coin. They are separate so that the stars can be shown while the
    /// panel is still hidden.
    /// </summary>
    static void BuildEndScreen(Transform ui, deck d)
    {
        var holder = UiKit.Node("End screen", ui, Vector2.Zero, DialogLayers.Depth(LevelLayer.EndScreen));
        var es = holder.AddComponent<end_screen>();
        var model = UiKit.Node("End panel", holder.Transform, Vector2.Zero, 0f);
        var dim = model.AddComponent<SpriteRenderer>();
        // The second argument is pixels per unit, so at 0.001 a single pixel of the sprite spans
        // 1000 units and the dimming reaches far beyond the canvas.
        dim.Sprite = Assets.LoadSprite("Textures/UI/dim_panel", 0.001f);
        dim.Color = new Color(0, 0, 0, 0);
        UiKit.BlockTaps(model, new Vector2(4000, 4000));
        var box = UiKit.Node("End dialog", model.Transform, Vector2.Zero, -0.5f);
        box.AddComponent<BoxCollider2D>();
        box.AddComponent<TapSink>();
        var picture = UiKit.Picture("Box", box.Transform, "Textures/UI/dialog_box", Vector2.Zero, new Vector2(660, 300), 0f);
        es.modelPanel = model;
        es.dialog = box;
        es.panel = EndScreenPanel.Of(model, box);
        // Hidden until its first show, as the framework's dialogs are.
        model.SetActive(false);
        es.boxImage = picture.Transform;
        // Same height as the 300 given to the box picture above; keep the two equal so that the
        // layout starts out consistent.
        es.SetBoxHeight(300f);
        var b = box.Transform;
        var dark = UiKit.TextDark;
        es.end_screen_name = UiKit.Label("Title", b, "", new Vector2(0, 112), 50, dark);
        UiKit.Label("Credit label", b, "Coins collected", new Vector2(-250, 58), 28, dark, TextAlign.Left);
        es.creditText = UiKit.Label("Credit", b, "0", new Vector2(250, 58), 30, dark, TextAlign.Right);
        UiKit.Label("Level label", b, "Level bonus", new Vector2(-250, 18), 28, dark, TextAlign.Left);
        es.levelText = UiKit.Label("Level bonus", b, "0", new Vector2(250, 18), 30, dark, TextAlign.Right);
        UiKit.Label("Reward label", b, "Reward", new Vector2(-250, -26), 32, dark, TextAlign.Left);
        es.final_score = UiKit.Label("Reward", b, "0", new Vector2(250, -26), 40, new Color(0.85f, 0.45f, 0.05f), TextAlign.Right);

        // The banner node is what gets shown or hidden, and the text inside it is set separately.
        // It starts hidden with an empty line.
        var banner = UiKit.Node("Double credit", b, new Vector2(0, -66), -0.1f);
        es.doubleCreditText = UiKit.Label("Line", banner.Transform, "", Vector2.Zero, 28, new Color(0.1f, 0.5f, 0.15f));
        banner.SetActive(false);
        es.doubleCredit = banner;

        // The six buttons below share two places in one row: Collect, Replay and Retry at x -150,
        // Video, Continue and Quit at x 150. At most one of each group can be visible without
        // overlapping another.
        float y = -112;
        var size = new Vector2(230, 84);
        es.normal_button = UiKit.Button("Collect", b, "button_green", new Vector2(-150, y), size, "COLLECT", 30, es.OnNormalButtonClicked).GameObject;
        es.normalText = Amount(es.normal_button.Transform);
        es.ads_Button = UiKit.Button("Video", b, "button_orange", new Vector2(150, y), size, "VIDEO", 30, es.OnAdsButtonClicked).GameObject;
        es.AdsText = Amount(es.ads_Button.Transform);
        es.normalVipCircle = Badge(es.normal_button.Transform, "x2", new Color(0.95f, 0.7f, 0.1f));
        // The x8 and the red mark occupy the same corner of the video button, so they are
        // alternatives, not a pair.
        es.adsVipCircle = Badge(es.ads_Button.Transform, "x8", new Color(0.95f, 0.7f, 0.1f));
        es.adsRedCircle = Badge(es.ads_Button.Transform, "!", new Color(0.85f, 0.15f, 0.15f));
        es.continue_button = UiKit.Button("Continue", b, "button_green", new Vector2(150, y), size, "CONTINUE", 30, es.OnContinueButtonClicked).GameObject;
        es.replay_button = UiKit.Button("Replay", b, "button_blue", new Vector2(-150, y), size, "REPLAY", 30, es.OnReplayButtonClicked).GameObject;
        es.retry_button = UiKit.Button("Retry", b, "button_green", new Vector2(-150, y), size, "RETRY", 34, es.OnRetryButtonClicked).GameObject;
        es.quit_button = UiKit.Button("Quit", b, "button_red", new Vector2(150, y), size, "QUIT", 34, es.OnQuitButtonClicked).GameObject;

        // The stars over the board, rising above the box before it slides in.
        var group = UiKit.Node("Stars", holder.Transform, new Vector2(0, 110), -1f);
        // Repeats the y of 110 given to the group above, so both must change together. The rise
        // height lies 20 units higher.
        es.starRestY = 110;
        es.starRiseY = 130;
        es.stars = new GameObject?[3];
        es.starsOn = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            // Gives (-130, 0), (0, 26) and (130, 0) for i = 0, 1 and 2: a row with the middle star
            // raised.
            var pos = new Vector2((i - 1) * 130, i == 1 ? 26 : 0);
            es.stars[i] = UiKit.Picture("Star place " + (i + 1), group.Transform, "Textures/UI/star_empty", pos, new Vector2(110, 110), 0f).GameObject;
            // Shares the centre of the empty star but is 120 wide against 110, so once switched on
            // it covers the empty one completely.
            var on = UiKit.Picture("Star " + (i + 1), group.Transform, "Textures/UI/star", pos, new Vector2(120, 120), -0.1f);
            on.GameObject.SetActive(false);
            es.starsOn[i] = on.GameObject;
        }
        group.SetActive(false);
        es.tree_star_element = group;

        // Depth -2 against -1 for the stars and -0.5 for the box keeps the flying coin apart from
        // both.
        var top = UiKit.Node("Top layer", holder.Transform, Vector2.Zero, -2f);
        top.SetActive(false);
        es.topLayer = top;
        var gold = UiKit.Picture("Fly gold", top.Transform, "Textures/UI/coin", Vector2.Zero, new Vector2(40, 40), 0f);
        gold.GameObject.SetActive(false);
        es.flyGold = gold.GameObject;
        // Takes the reference the deck holds at this moment; a later change of d.iconGold does not
        // reach the end screen.
        es.iconGold = d.iconGold;
        model.SetActive(false);
        d.my_end_screen = es;
        holder.SetActive(false);
    }

    // The amount goes under the caption, the pair centred on the button.
    static WorldText Amount(Transform button)
    {
        // A button without a MenuButton or caption is accepted: the amount is still added and just
        // the shift of the caption is skipped.
        var caption = button.GetComponent<MenuButton>()?.Caption;
        if (caption != null) caption.Transform.LocalPosition = caption.Transform.LocalPosition with { Y = 12f };
        return UiKit.Contrast(UiKit.Label("Amount", button, "0", new Vector2(0, -20), 24, Color.White, TextAlign.Center, -0.3f));
    }

    static GameObject Badge(Transform button, string label, Color color)
    {
        var b = UiKit.Picture("Badge " + label, button, "Textures/UI/circle", new Vector2(100, 36), new Vector2(48, 48), -0.4f);
        b.Color = color;
        // Cancels the scale inherited from the 48-unit circle, as on the five-card panel: 20 × 256
        // / 48 is about 106.7, shown as 20 units.
        UiKit.Label("Label", b.Transform, label, Vector2.Zero, 20 * 256f / 48f, Color.White, TextAlign.Center, -0.05f);
        return b.GameObject;
    }

    /// <summary>
    /// The PauseScript sits on the outer node, which also carries the dimming, and receives that
    /// node as model and the box as dialog. Showing and hiding work on these two.
    /// </summary>
    static void BuildPause(Transform ui, deck d)
    {
        var model = UiKit.Node("Pause", ui, Vector2.Zero, DialogLayers.Depth(LevelLayer.Pause));
        var dim = model.AddComponent<SpriteRenderer>();
        dim.Sprite = Assets.LoadSprite("Textures/UI/dim_panel", 0.001f);
        dim.Color = new Color(0, 0, 0, 0);
        UiKit.BlockTaps(model, new Vector2(4000, 4000));
        var box = UiKit.Sliced("Pause dialog", model.Transform, "Textures/UI/dialog_box", Vector2.Zero, new Vector2(560, 420), 48, 48, 48, 48, -0.5f);
        // The box blocks taps over its own 560 by 420 area, so a touch between the buttons is not
        // taken for one outside the box.
        UiKit.BlockTaps(box, new Vector2(560, 420));
        var ps = model.AddComponent<PauseScript>();
        ps.model = model;
        ps.dialog = box;
        var b = box.Transform;
        UiKit.Label("Title", b, "PAUSE", new Vector2(0, 140), 54, UiKit.TextDark);
        // White icons on blue buttons: on the light box alone they could hardly be seen.
        var music = UiKit.Button("Music", b, "button_blue", new Vector2(-90, 20), new Vector2(140, 140), "", 0, ps.OnMusicButtonClicked);
        // The icon set here is provisional: SetMusic and SetSound replace it according to the
        // saved switches and reuse its pixels per unit, so the size chosen here carries over.
        ps.musicImage = UiKit.Picture("Music_icon", music.Transform, PauseScript.MusicIcon, new Vector2(0, 4), new Vector2(96, 96), -0.1f);
        var sound = UiKit.Button("Sound", b, "button_blue", new Vector2(90, 20), new Vector2(140, 140), "", 0, ps.OnSoundButtonClicked);
        ps.soundImage = UiKit.Picture("Sound_icon", sound.Transform, PauseScript.SoundIcon, new Vector2(0, 4), new Vector2(96, 96), -0.1f);
        UiKit.Button("Continue", b, "button_green", new Vector2(-125, -130), new Vector2(220, 84), "CONTINUE", 30, ps.OnContinueClicked);
        UiKit.Button("Quit", b, "button_red", new Vector2(125, -130), new Vector2(220, 84), "QUIT", 34, ps.OnQuitButtonClicked);
        model.SetActive(false);
        d.pauseDialog = ps;
    }
}
