/*
 * Assembles the level's overlay objects in code and stores references to them in deck,
 * PlaySceneScript and the dialog components, which use them from then on. Build is the entry point
 * and runs one builder per panel group or dialog. These rest on shared helpers: Sprite and Text
 * create single objects, Button adds a collider and a click handler, and Dialog makes the pair of
 * dim layer and box. The class holds no state, so a second call to Build would create a second set
 * of objects and overwrite the references. Overlapping objects are layered by the order constants,
 * with small z offsets beside them.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The level scene's frame objects: the transition cover, the pause button, the out-of-cards panels, the end
/// screen and the pause, message and congratulation dialogs, wired to the board controller.
/// </summary>
public static class LevelFlowScene
{
    // Drawing order above the board and its flights.
    const int PanelOrder = 8, DimOrder = 10, BoxOrder = 11, ContentOrder = 12, TopOrder = 14, MaskOrder = 30;
    /// <summary>
    /// World units per UI unit. Lengths given in UI units, such as the dialog heights and
    /// EndGame.HiddenY, must be multiplied by it before they mix with world positions.
    /// </summary>
    const float Ui = BoardLayout.ScreenWidth / BoardLayout.UiUnitsPerScreenWidth;
    /// <summary>
    /// World height of every dialog box made by Dialog. Content is placed relative to the box, so
    /// changing this moves a dialog as a whole.
    /// </summary>
    public const float DialogY = 1.2f;
    /// <summary>
    /// Base height of the three out-of-cards panels. It goes into both their starting position and
    /// EndGame.anchorBaseY, so the two count from the same line.
    /// </summary>
    public const float PanelBaseY = -2.5f;

    /// <summary>
    /// Needs d.iconGold to be set beforehand, because BuildEndScreen copies that reference once and
    /// would not notice a later assignment.
    /// </summary>
    public static void Build(Transform root, deck d, PlaySceneScript play)
    {
        d.show_goals_window_at_start_selected = deck.show_goals_window_at_start.no;
        // Only direct children of root are searched. Without a child named "Background" the field
        // becomes null.
        play.background = root.Children.FirstOrDefault(c => c.GameObject.Name == "Background")?.GetComponent<SpriteRenderer>();

        // No order is passed, so the button takes Button's default, ContentOrder, and its label
        // lies one above that.
        var pause = Button(root, "Pause button", "Textures/UI/circle", new Vector2(0.42f, 0.42f), new Vector3(1.98f, 4.3f, 0.09f), "II", 0.2f, d.ShowPauseDialog);
        pause.GetComponent<SpriteRenderer>()!.Color = new Color(0.15f, 0.45f, 0.8f);
        play.optionButton = pause.GetComponent<LevelButton>();

        BuildPanels(root, d, play);
        BuildEndScreen(root, d);
        BuildPause(root, d);
        BuildMessage(root, d);
        BuildCongratulation(root, d);

        // An empty, inactive object: it gives play.waitingPanel something to switch on and off,
        // but nothing is drawn for it here.
        var waiting = new GameObject("Waiting panel", root);
        waiting.SetActive(false);
        play.waitingPanel = waiting;

        var mask = Sprite(root, "Transition", "Textures/UI/dim_panel", 4f, new Vector3(BoardLayout.CameraCentre, 0f), MaskOrder);
        mask.Transform.LocalScale = new Vector3(4.6f, 8.2f, 1f);
        // Starts fully opaque, so the level stays covered until the alpha of play.mask is lowered.
        mask.Color = new Color(0f, 0f, 0f, 1f);
        play.mask = mask;
        // Comes last, when the panels, dialogs, end screen and mask are all built and their
        // references stored.
        d.AttachEnding();
    }

    static void BuildPanels(Transform root, deck d, PlaySceneScript play)
    {
        // The panels start at their hidden height, not at PanelBaseY. HiddenY is in UI units,
        // hence the conversion before the sum.
        var hidden = PanelBaseY + EndGame.HiddenY * Ui;
        d.gameEndButton = Panel(root, "Give up panel", 0, -1.45f, hidden, "GIVE UP", "Textures/UI/button_red", play);
        d.freeFiveCardButton = Panel(root, "Five cards panel", 1, 0f, hidden, "+5 CARDS", "Textures/UI/button_green", play);
        d.freeThreeCardButton = Panel(root, "Three cards panel", 2, 1.45f, hidden, "+3 CARDS", "Textures/UI/button_blue", play);
        var five = d.freeFiveCardButton;
        five.text = Text(five.Transform, "Fee", "", 0.13f, new Vector3(0, -0.14f, -0.01f), PanelOrder + 1);
        // Dividing pixels by the wanted width gives the pixels per unit: 256 / 0.3 is about 853,
        // at which 256 pixels span 0.3 units. The other badges, stars and icons are sized in the
        // same way.
        var vip = Sprite(five.Transform, "Free badge", "Textures/UI/circle", 256f / 0.3f, new Vector3(0.52f, 0.22f, -0.02f), PanelOrder + 1);
        vip.Color = new Color(0.95f, 0.75f, 0.1f);
        Text(vip.Transform, "Free", "FREE", 0.08f, new Vector3(0, 0, -0.01f), PanelOrder + 2);
        five.vipBox = vip.GameObject;
        var badge = Sprite(five.Transform, "Item badge", "Textures/UI/circle", 256f / 0.26f, new Vector3(0.52f, 0.22f, -0.02f), PanelOrder + 1);
        badge.Color = new Color(0.85f, 0.15f, 0.15f);
        five.freeFiveCardText = Text(badge.Transform, "Count", "0", 0.12f, new Vector3(0, 0, -0.01f), PanelOrder + 2);
        five.freeFiveCard = badge.GameObject;
        // The count badge has the same coordinates as the free badge above, so it starts hidden
        // while vipBox is left active.
        badge.GameObject.SetActive(false);
        var three = d.freeThreeCardButton;
        Text(three.Transform, "Video", "VIDEO", 0.11f, new Vector3(0, -0.14f, -0.01f), PanelOrder + 1);
    }

    static EndGame Panel(Transform root, string name, int id, float x, float y, string label, string picture, PlaySceneScript play)
    {
        // The handler is null for now because it belongs to the EndGame component, which can only
        // be added once the button object exists. It is assigned below.
        var go = Button(root, name, picture, new Vector2(1.3f, 0.56f), new Vector3(x, y, 0.08f), label, 0.15f, null, PanelOrder);
        // Raises the label to leave room for a second line beneath it. This must run before the
        // caller adds the fee or video text, while the label is the button's only WorldText.
        go.GetComponentInChildren<WorldText>(true)!.Transform.LocalPosition = new Vector3(0, 0.07f, -0.01f);
        var p = go.AddComponent<EndGame>();
        p.my_id = id;
        p.play = play;
        p.anchorBaseY = PanelBaseY;
        go.GetComponent<LevelButton>()!.onClick = p.Click_me;
        return p;
    }

    /// <summary>
    /// Returns the dim layer, the box and the box picture, the first two inactive. The picture is a
    /// child of the box and carries the stretch in its own scale, so the box keeps scale 1 and
    /// content added to it is not distorted. Callers hang their content on the box and store the
    /// references.
    /// </summary>
    static (GameObject model, GameObject box, Transform picture) Dialog(Transform parent, string name, float heightUi)
    {
        var model = Sprite(parent, name + " panel", "Textures/UI/dim_panel", 4f, new Vector3(BoardLayout.CameraCentre, 0.05f), DimOrder);
        model.Transform.LocalScale = new Vector3(4.6f, 8.2f, 1f);
        // Alpha 0 means that activating the layer darkens nothing until the alpha is raised.
        model.Color = new Color(0f, 0f, 0f, 0f);
        var blocker = model.GameObject.AddComponent<BoxCollider2D>();
        // The collider is measured in local space, so size 1 under the scale above covers 4.6 by
        // 8.2 world units.
        blocker.Size = Vector2.One;
        model.GameObject.AddComponent<TapBlocker>();
        model.GameObject.SetActive(false);
        var box = new GameObject(name, parent);
        box.Transform.Position = new Vector3(0, DialogY, 0.04f);
        var picture = Sprite(box.Transform, "Box", "Textures/UI/dialog_box", 512f, new Vector3(0, DialogY, 0.04f), BoxOrder);
        // The scale doubles as the box's size in world units: PauseScript.Update reads it back as
        // the bounds of its touch-outside test. A picture or pixels-per-unit change that breaks
        // this match would shift those bounds.
        picture.Transform.LocalScale = new Vector3(3.7f, heightUi * Ui, 1f);
        picture.Color = new Color(0.98f, 0.95f, 0.88f);
        box.AddComponent<DialogBox>();
        box.SetActive(false);
        return (model.GameObject, box, picture.Transform);
    }

    /// <summary>
    /// Dialog, stars and top layer all hang under one holder, so its active state governs them
    /// together, while each part also has its own switch. Texts that change are kept in fields of
    /// es and start empty or at "0"; fixed labels are not kept.
    /// </summary>
    static void BuildEndScreen(Transform root, deck d)
    {
        var holder = new GameObject("End screen", root);
        var es = holder.AddComponent<end_screen>();
        var (model, box, picture) = Dialog(holder.Transform, "End dialog", 300f);
        es.modelPanel = model;
        es.dialog = box;
        es.boxImage = picture;
        var t = box.Transform;
        var dark = new Color(0.35f, 0.2f, 0.1f);
        es.end_screen_name = Text(t, "Title", "", 0.28f, new Vector3(0, 0.62f, -0.01f), ContentOrder, dark);
        Text(t, "Credit label", "Coins collected", 0.14f, new Vector3(-0.75f, 0.33f, -0.01f), ContentOrder, dark);
        es.creditText = Text(t, "Credit", "0", 0.16f, new Vector3(0.9f, 0.33f, -0.01f), ContentOrder, dark);
        Text(t, "Level label", "Level bonus", 0.14f, new Vector3(-0.75f, 0.1f, -0.01f), ContentOrder, dark);
        es.levelText = Text(t, "Level bonus", "0", 0.16f, new Vector3(0.9f, 0.1f, -0.01f), ContentOrder, dark);
        Text(t, "Reward label", "Reward", 0.16f, new Vector3(-0.75f, -0.15f, -0.01f), ContentOrder, dark);
        es.final_score = Text(t, "Reward", "0", 0.22f, new Vector3(0.9f, -0.15f, -0.01f), ContentOrder, new Color(0.85f, 0.45f, 0.05f));

        // The banner is a parent object around its line, so es can toggle it through doubleCredit
        // and set the text separately.
        var banner = new GameObject("Double credit", t);
        banner.Transform.LocalPosition = new Vector3(0, -0.4f, -0.01f);
        es.doubleCreditText = Text(banner.Transform, "Line", "", 0.14f, new Vector3(0, 0, -0.01f), ContentOrder, new Color(0.1f, 0.5f, 0.15f));
        banner.SetActive(false);
        es.doubleCredit = banner;

        // The six buttons share this height and only two places: Collect, Replay and Retry at x
        // -0.85, Video, Continue and Quit at x 0.85. They are all left active here, so es has to
        // choose one per side through the references it gets.
        var y = -0.62f;
        es.normal_button = DialogButton(t, "Collect", "Textures/UI/button_green", new Vector3(-0.85f, y, -0.01f), "COLLECT", es.OnNormalButtonClicked);
        es.normalText = Text(es.normal_button.Transform, "Amount", "0", 0.12f, new Vector3(0, -0.12f, -0.01f), ContentOrder + 1);
        es.ads_Button = DialogButton(t, "Video", "Textures/UI/button_orange", new Vector3(0.85f, y, -0.01f), "VIDEO", es.OnAdsButtonClicked);
        es.AdsText = Text(es.ads_Button.Transform, "Amount", "0", 0.12f, new Vector3(0, -0.12f, -0.01f), ContentOrder + 1);
        es.normalVipCircle = Badge(es.normal_button.Transform, "x2", new Color(0.95f, 0.75f, 0.1f));
        // This badge and the red one below take the same place on the Video button, as Badge uses
        // a fixed offset.
        es.adsVipCircle = Badge(es.ads_Button.Transform, "x8", new Color(0.95f, 0.75f, 0.1f));
        es.adsRedCircle = Badge(es.ads_Button.Transform, "!", new Color(0.85f, 0.15f, 0.15f));
        es.continue_button = DialogButton(t, "Continue", "Textures/UI/button_green", new Vector3(0.85f, y, -0.01f), "CONTINUE", es.OnContinueButtonClicked);
        es.replay_button = DialogButton(t, "Replay", "Textures/UI/button_blue", new Vector3(-0.85f, y, -0.01f), "REPLAY", es.OnReplayButtonClicked);
        es.retry_button = DialogButton(t, "Retry", "Textures/UI/button_green", new Vector3(-0.85f, y, -0.01f), "RETRY", es.OnRetryButtonClicked);
        es.quit_button = DialogButton(t, "Quit", "Textures/UI/button_red", new Vector3(0.85f, y, -0.01f), "QUIT", es.OnQuitButtonClicked);

        // The stars over the board, then above the box.
        var group = new GameObject("Stars", holder.Transform);
        group.Transform.LocalPosition = new Vector3(0, 1.6f, 0.03f);
        // Must equal the y of the group's local position above, as it tells es where the stars
        // rest.
        es.starRestY = 1.6f;
        // Both arrays share an index from left to right: stars holds the empty places, starsOn the
        // filled stars that lie over them.
        es.stars = new GameObject?[3];
        es.starsOn = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            // Gives (-0.75, 0), (0, 0.15) and (0.75, 0) for i = 0, 1 and 2, so the middle star
            // stands a little higher.
            var pos = new Vector3((i - 1) * 0.75f, i == 1 ? 0.15f : 0f, 0f);
            var place = Sprite(group.Transform, "Star place " + (i + 1), "Textures/UI/star_empty", 64f / 0.6f, Vector3.Zero, TopOrder);
            place.Transform.LocalPosition = pos;
            // At 64 / 0.66 pixels per unit the filled star is a tenth larger than its place at 64
            // / 0.6, and it is drawn one order higher, so it covers the place.
            var on = Sprite(group.Transform, "Star " + (i + 1), "Textures/UI/star", 64f / 0.66f, Vector3.Zero, TopOrder + 1);
            on.Transform.LocalPosition = pos with { Z = -0.01f };
            on.GameObject.SetActive(false);
            es.stars[i] = place.GameObject;
            es.starsOn[i] = on.GameObject;
        }
        group.SetActive(false);
        es.tree_star_element = group;

        // Separate from the star group, so that the flying coin can be shown while the stars are
        // off, and the other way round.
        var top = new GameObject("Top layer", holder.Transform);
        top.Transform.LocalPosition = new Vector3(0, 0, 0.02f);
        top.SetActive(false);
        es.topLayer = top;
        var gold = Sprite(top.Transform, "Fly gold", "Textures/UI/coin", 64f / 0.22f, Vector3.Zero, TopOrder + 2);
        gold.GameObject.SetActive(false);
        es.flyGold = gold.GameObject;
        es.iconGold = d.iconGold;
        d.my_end_screen = es;
        // The whole end screen starts inactive. Activating the dialog or its dim layer alone shows
        // nothing while the holder is off.
        holder.SetActive(false);
    }

    /// <summary>
    /// Unlike the end screen's holder, this one stays active, so PauseScript can start and update
    /// before the dialog is first shown. Its Update returns early while the dim layer is inactive.
    /// </summary>
    static void BuildPause(Transform root, deck d)
    {
        var holder = new GameObject("Pause", root);
        var ps = holder.AddComponent<PauseScript>();
        var (model, box, picture) = Dialog(holder.Transform, "Pause dialog", 330f);
        ps.model = model;
        ps.dialog = box;
        ps.boxImage = picture;
        var t = box.Transform;
        Text(t, "Title", "PAUSE", 0.28f, new Vector3(0, 0.6f, -0.01f), ContentOrder, new Color(0.35f, 0.2f, 0.1f));
        // The empty label makes Button skip its text object, and the icon added next takes that
        // place.
        var music = Button(t, "Music", "Textures/UI/circle", new Vector2(0.5f, 0.5f), new Vector3(-0.45f, 0.05f, -0.01f), "", 0.1f, ps.OnMusicButtonClicked, ContentOrder);
        music.GetComponent<SpriteRenderer>()!.Color = new Color(0.2f, 0.55f, 0.85f);
        // Only the first picture: PauseScript swaps it to match the saved setting and reuses its
        // pixels per unit, so the size chosen here also holds for the "off" icon.
        ps.musicImage = Sprite(music.Transform, "Icon", PauseScript.MusicIcon, 128f / 0.34f, Vector3.Zero, ContentOrder + 1);
        ps.musicImage.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        var sound = Button(t, "Sound", "Textures/UI/circle", new Vector2(0.5f, 0.5f), new Vector3(0.45f, 0.05f, -0.01f), "", 0.1f, ps.OnSoundButtonClicked, ContentOrder);
        sound.GetComponent<SpriteRenderer>()!.Color = new Color(0.2f, 0.55f, 0.85f);
        ps.soundImage = Sprite(sound.Transform, "Icon", PauseScript.SoundIcon, 128f / 0.34f, Vector3.Zero, ContentOrder + 1);
        ps.soundImage.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        DialogButton(t, "Continue", "Textures/UI/button_green", new Vector3(-0.85f, -0.6f, -0.01f), "CONTINUE", ps.OnContinueClicked);
        DialogButton(t, "Quit", "Textures/UI/button_red", new Vector3(0.85f, -0.6f, -0.01f), "QUIT", ps.OnQuitButtonClicked);
        d.pauseDialog = ps;
    }

    /// <summary>
    /// Title and description start empty and are kept in d, so this one dialog can carry different
    /// messages. The box picture is not needed and is discarded.
    /// </summary>
    static void BuildMessage(Transform root, deck d)
    {
        var (model, box, _) = Dialog(root, "Message dialog", 260f);
        var t = box.Transform;
        var dark = new Color(0.35f, 0.2f, 0.1f);
        d.dialogTitle = Text(t, "Title", "", 0.26f, new Vector3(0, 0.45f, -0.01f), ContentOrder, dark);
        d.descriptionOK = Text(t, "Description", "", 0.16f, new Vector3(0, 0.05f, -0.01f), ContentOrder, dark);
        DialogButton(t, "OK", "Textures/UI/button_green", new Vector3(0, -0.45f, -0.01f), "OK", d.OnOKButtonClicked);
        d.modelOK = model;
        d.dialogOK = box;
    }

    /// <summary>
    /// The wording is fixed, so d gets only the dim layer and the box, to show and hide them.
    /// </summary>
    static void BuildCongratulation(Transform root, deck d)
    {
        var (model, box, _) = Dialog(root, "Congratulation dialog", 260f);
        var t = box.Transform;
        var dark = new Color(0.35f, 0.2f, 0.1f);
        Text(t, "Title", "CONGRATULATIONS!", 0.24f, new Vector3(0, 0.45f, -0.01f), ContentOrder, dark);
        Text(t, "Line", "You have cleared every level", 0.15f, new Vector3(0, 0.05f, -0.01f), ContentOrder, dark);
        DialogButton(t, "OK", "Textures/UI/button_green", new Vector3(0, -0.45f, -0.01f), "OK", d.OnOkCongratulationClicked);
        d.modelCongratulation = model;
        d.dialogCongratulation = box;
    }

    static GameObject Badge(Transform parent, string label, Color color)
    {
        var b = Sprite(parent, "Badge " + label, "Textures/UI/circle", 256f / 0.24f, Vector3.Zero, ContentOrder + 1);
        // Replaces the world position given to Sprite with an offset from the button, so the badge
        // follows its parent.
        b.Transform.LocalPosition = new Vector3(0.55f, 0.22f, -0.02f);
        b.Color = color;
        Text(b.Transform, "Label", label, 0.09f, new Vector3(0, 0, -0.01f), ContentOrder + 2);
        return b.GameObject;
    }

    /// <summary>
    /// A dialog button needs a non-empty label: Button makes no text for an empty one, and the
    /// label lookup below would then yield null. The label is raised by 0.06 so that an amount fits
    /// under it.
    /// </summary>
    static GameObject DialogButton(Transform parent, string name, string picture, Vector3 local, string label, Action onClick)
    {
        var go = Button(parent, name, picture, new Vector2(1.3f, 0.54f), Vector3.Zero, label, 0.15f, onClick, ContentOrder);
        go.Transform.LocalPosition = local;
        go.GetComponentInChildren<WorldText>(true)!.Transform.LocalPosition = new Vector3(0, 0.06f, -0.01f);
        return go;
    }

    /// <summary>
    /// Creates a clickable picture stretched to the given size in world units. The stretch sits in
    /// the object's scale, so children added later are measured in that scaled space. The position
    /// is a world position.
    /// </summary>
    static GameObject Button(Transform parent, string name, string picture, Vector2 size, Vector3 position, string label, float font,
        Action? onClick, int order = ContentOrder)
    {
        var sr = Sprite(parent, name, picture, 100f, position, order);
        var sprite = sr.Sprite;
        if (sprite != null)
        {
            // Example: a sprite of Size 2 by 1 asked to be 1.3 by 0.54 gets the scale 0.65 by
            // 0.54.
            var s = sprite.Size;
            sr.Transform.LocalScale = new Vector3(size.X / s.X, size.Y / s.Y, 1f);
        }
        var collider = sr.GameObject.AddComponent<BoxCollider2D>();
        // In local space the sprite's own size, times the scale, gives the wanted size. Without a
        // sprite the scale stays 1 and the wanted size is used directly, so the tap area is the
        // same either way.
        collider.Size = sprite != null ? sprite.Size : size;
        var button = sr.GameObject.AddComponent<LevelButton>();
        button.onClick = onClick;
        if (label.Length > 0)
        {
            var text = Text(sr.Transform, "Label", label, font, Vector3.Zero, order + 1);
            text.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
            // The label keeps its size on a stretched button.
            var ls = sr.Transform.LocalScale;
            // For a button scale of 0.65 by 0.54 this is about 1.54 by 1.85, and the products are
            // 1. A button size of zero would make it infinite.
            text.Transform.LocalScale = new Vector3(1f / ls.X, 1f / ls.Y, 1f);
        }
        return sr.GameObject;
    }

    static SpriteRenderer Sprite(Transform parent, string name, string path, float pixelsPerUnit, Vector3 position, int order)
    {
        var go = new GameObject(name, parent);
        // This is a world position, whatever the parent. Callers that want an offset from the
        // parent set LocalPosition afterwards, as Badge and the star loop do.
        go.Transform.Position = position;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Assets.LoadSprite(path, pixelsPerUnit);
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Unlike Sprite, this takes a position relative to the parent. Without a colour the text is
    /// white.
    /// </summary>
    static WorldText Text(Transform parent, string name, string text, float size, Vector3 local, int order, Color? color = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        var t = go.AddComponent<WorldText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? Color.White;
        t.SortingOrder = order;
        return t;
    }
}
