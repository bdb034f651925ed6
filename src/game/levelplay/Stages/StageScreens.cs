/*
 * Builds the stage-select interface in code and returns the manager that owns it. Create puts a
 * GameMaster on an inactive root, hangs the panels under it through small helpers such as
 * FullPanel, Label and Button, then activates the root so that the manager starts with its
 * references in place. The button handlers capture that manager and ask it for another screen, and
 * those that leave a board for the menus also load the select scene. StageScenes calls Create only
 * when no GameMaster is live, so the panels outlast a scene change together with the manager.
 */
using System.Numerics;
using Engine;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Skins;

namespace Game.LevelPlay.Stages;

/// <summary>Builds the stage-select manager with its panels and its skin screen on one canvas.</summary>
public static class StageScreens
{
    const string Bold = "Fonts/DejaVuSans-Bold";
    /// <summary>
    /// Slightly see-through, so the scene's background shows faintly; the logo and loading panels
    /// pass their own opaque colours instead.
    /// </summary>
    static readonly Color Panel = new(0.06f, 0.08f, 0.16f, 0.94f);
    static readonly Color Gold = new(1f, 0.85f, 0.3f);

    /// <summary>The manager of the run, kept across scenes; its panels are built before its set-up runs.</summary>
    public static GameMaster Create(float logoSeconds)
    {
        var root = new GameObject("GameMaster");
        // While the root is inactive, the components added below do not wake, so their fields can
        // be filled in any order until the activation at the end.
        root.SetActive(false);
        var m = root.AddComponent<GameMaster>();
        m.show_logo_for_n_seconds = logoSeconds;
        // Counted from the level table, so the two cannot drift apart: [1, 2], [3, 4], [5] gives
        // 2, 2, 1.
        m.boards_in_each_stage = StageScenes.StageLevels.Select(l => l.Length).ToArray();
        // One icon per stage makes the icon index equal the stage index; the rule labels added at
        // the end rely on that, as does BuildStage when it sets current_icon.
        m.create_a_stage_icon_for_each_board = false;
        m.sfx_source = root.AddComponent<AudioSource>();
        m.music_source = root.AddComponent<AudioSource>();
        m.tap_sfx = Assets.LoadClip("SoundOgg/soundButton");
        m.tap_error_sfx = Assets.LoadClip("SoundOgg/soundWrongCard");
        m.music = Assets.LoadClip("SoundOgg/soundBgmMenu");

        var canvas = Canvas.Create("Stage screens", sortingOrder: 40);
        // Parented to the manager's root, so the canvas is activated and kept along with it.
        canvas.Transform.SetParent(root.Transform, false);
        var c = canvas.RectTransform;
        var screens = new GameObject?[8];

        var logo = FullPanel(c, "logo", new Color(0.05f, 0.06f, 0.12f, 1f));
        Label(logo, "Title", "SOLITAIRE", 92, new Vector2(0, 80), Gold);
        Label(logo, "Subtitle", "STAGES", 64, new Vector2(0, -30), Color.White);
        screens[0] = logo.GameObject;

        var home = FullPanel(c, "home", Panel);
        Label(home, "Title", "STAGES", 84, new Vector2(0, 420), Gold);
        Button(home, "Play", "PLAY", "green", new Vector2(0, 150), () => m.Show_this_screen((int)GameMaster.current_screen.stage));
        // Passing the calling screen lets the skin panel return here rather than to the pause
        // panel, which opens it too.
        Button(home, "Skins", "SKINS", "orange", new Vector2(0, 0), () => OpenSkins(m, GameMaster.current_screen.home));
        var sound = Button(home, "Sound", "SOUND", "blue", new Vector2(0, -150), m.Sfx_on_off);
        var iconRt = RectTransform.Create("Sound icon", sound);
        iconRt.SizeDelta = new Vector2(54, 54);
        iconRt.AnchoredPosition = new Vector2(130, 0);
        var iconImg = iconRt.GameObject.AddComponent<Image>();
        iconImg.SpritePath = "Textures/Icon/sound_icon";
        // audio_ico shows the sound state through FillAmount, which needs a filled image; at 0.5
        // half of the icon's width is drawn.
        iconImg.Type = ImageType.Filled;
        iconImg.FillMethod = FillMethod.Horizontal;
        // The icon lies on the sound button, so it must let taps through to it.
        iconImg.RaycastTarget = false;
        iconRt.GameObject.AddComponent<audio_ico>().my_image = iconImg;
        Button(home, "Quit", "QUIT", "red", new Vector2(0, -300), m.Quit);
        screens[1] = home.GameObject;

        var stage = FullPanel(c, "stage", Panel);
        Label(stage, "Title", "SELECT A STAGE", 60, new Vector2(0, 480), Gold);
        var grid = RectTransform.Create("Stage icons", stage);
        // Three 190 cells and two 30 gaps need 630 of the 660 width; two rows need 470 of the 520
        // height.
        grid.SizeDelta = new Vector2(660, 520);
        grid.AnchoredPosition = new Vector2(0, 80);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(190, 220);
        layout.Spacing = new Vector2(30, 30);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        m.stage_container = grid.Transform;
        // An inactive template under the grid, handed to the manager as the pattern for its stage
        // icons.
        m.stageIcoObj = StageIcon(grid);
        Button(stage, "Back", "BACK", "grey", new Vector2(0, -480), () => m.Show_this_screen((int)GameMaster.current_screen.home));
        screens[2] = stage.GameObject;

        var loading = FullPanel(c, "loading", new Color(0.02f, 0.03f, 0.08f, 1f));
        Label(loading, "Text", "LOADING...", 56, Vector2.Zero, Color.White);
        screens[3] = loading.GameObject;

        // The game panel only holds a corner button, so the board under it takes its taps.
        var game = RectTransform.Create("game", c);
        game.Stretch();
        // Smaller than the default 360 by 110 button, to cover little of the board.
        Button(game, "Menu", "MENU", "orange", new Vector2(300, -650), m.Open_pause, new Vector2(150, 64), 30);
        screens[4] = game.GameObject;

        var pause = FullPanel(c, "pause", new Color(0f, 0f, 0f, 0.78f));
        Label(pause, "Title", "PAUSED", 80, new Vector2(0, 420), Gold);
        Button(pause, "Resume", "RESUME", "green", new Vector2(0, 200), () => { m.Close_pause(); Resume(m); });
        // The game screen is back and the pause closed before Retry runs.
        Button(pause, "Retry", "RETRY", "blue", new Vector2(0, 60), () => { Resume(m); m.Close_pause(); m.Retry(); });
        Button(pause, "Skins", "SKINS", "orange", new Vector2(0, -80), () => OpenSkins(m, GameMaster.current_screen.pause));
        Button(pause, "Stages", "STAGES", "grey", new Vector2(0, -220), () =>
        {
            m.Close_pause();
            // The manager survives the load, so its screen is switched here; BuildSelect would
            // also turn a loading, game or pause screen into the stage screen.
            m.Show_this_screen((int)GameMaster.current_screen.stage);
            SceneManager.LoadScene(StageScenes.SelectScene);
        });
        screens[5] = pause.GameObject;

        var end = FullPanel(c, "end", Panel);
        Label(end, "Title", "ALL STAGES CLEARED!", 58, new Vector2(0, 120), Gold);
        Button(end, "Home", "HOME", "green", new Vector2(0, -120), () =>
        {
            // Home is chosen before the load because BuildSelect forces the stage screen only when
            // it finds the manager on loading, game or pause.
            m.Show_this_screen((int)GameMaster.current_screen.home);
            SceneManager.LoadScene(StageScenes.SelectScene);
        });
        screens[6] = end.GameObject;

        var skin = FullPanel(c, "skin", Panel);
        screens[7] = skin.GameObject;
        // Must run before the root is activated, because it adds the SkinManager to that same root
        // and fills its fields afterwards.
        BuildSkinScreen(root, skin, m);

        m.screens_array = screens;
        // Activation comes after all wiring, and stageButton_array is read only after it.
        root.SetActive(true);
        // Each stage icon names its rule.
        for (int s = 0; s < m.stageButton_array.Length; s++)
            if (m.stageButton_array[s] is { } icon && s < StageScenes.StageNames.Length)
                Label(icon.GetComponent<RectTransform>()!, "Rule", StageScenes.StageNames[s], 26, new Vector2(0, -128), Color.White);
        return m;
    }

    static void Resume(GameMaster m) => m.Show_this_screen(GameMaster.current_screen.game);

    /// <summary>
    /// Stores the return screen first, since the OK and Back handlers read screen_before_skin when
    /// tapped, then has the skin manager load before its panel appears.
    /// </summary>
    static void OpenSkins(GameMaster m, GameMaster.current_screen from)
    {
        m.screen_before_skin = from;
        m.skinManager?.Load();
        m.Show_this_screen((int)GameMaster.current_screen.skin);
    }

    static void BuildSkinScreen(GameObject root, RectTransform panel, GameMaster m)
    {
        var sm = root.AddComponent<SkinManager>();
        Label(panel, "Title", "CARD SKINS", 64, new Vector2(0, 560), Gold);
        sm.cardToShowInPreview = 0;
        sm.deckSprite = DeckSprites.Offered();
        sm.cards_back = DeckSprites.BackPaths.Select(p => Assets.LoadSprite(p, LevelPictures.CardPixelsPerUnit)).ToArray();
        sm.player_can_choose_background = true;
        // Pixels per unit chosen so that a picture 800 pixels wide spans exactly ScreenWidth world
        // units.
        sm.backgrounds = DeckSprites.BackgroundPaths.Select(p => Assets.LoadSprite(p, 800f / BoardLayout.ScreenWidth)).ToArray();

        Label(panel, "Cards label", "CARDS", 34, new Vector2(0, 450), Color.White);
        sm.card_container = Row(panel, "Cards", new Vector2(0, 330), 180);
        Label(panel, "Backs label", "BACKS", 34, new Vector2(0, 190), Color.White);
        sm.card_back_container = Row(panel, "Backs", new Vector2(0, 70), 180);
        // A wrapper of its own for the label and row, so BK_container reaches the whole background
        // section through one object. Offsets inside count from the wrapper: the label's 150 lies
        // at -70 on the panel.
        var bk = RectTransform.Create("Backgrounds", panel);
        bk.SizeDelta = new Vector2(700, 360);
        bk.AnchoredPosition = new Vector2(0, -220);
        Label(bk, "Backgrounds label", "BACKGROUNDS", 34, new Vector2(0, 150), Color.White);
        sm.BK_container = bk.GameObject;
        sm.background_container = Row(bk, "Background row", new Vector2(0, -30), 230);
        // With the 16 units of frame the toggles are 166 and 212 high, which fits the rows of 180
        // and 230.
        sm.card_toggle = ToggleTemplate(panel, new Vector2(110, 150));
        sm.background_toggle = ToggleTemplate(panel, new Vector2(110, 196));
        Button(panel, "OK", "OK", "green", new Vector2(-150, -560), () =>
        {
            // Only OK calls the skin manager before leaving; Back returns to the same screen
            // without that call.
            sm.OK_button();
            m.Show_this_screen((int)m.screen_before_skin);
        }, new Vector2(240, 90));
        Button(panel, "Back", "BACK", "grey", new Vector2(150, -560), () => m.Show_this_screen((int)m.screen_before_skin), new Vector2(240, 90));
        m.skinManager = sm;
    }

    static Transform Row(RectTransform parent, string name, Vector2 position, float height)
    {
        var row = RectTransform.Create(name, parent);
        row.SizeDelta = new Vector2(700, height);
        row.AnchoredPosition = position;
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 30;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        // The row neither resizes nor spreads its children, so toggles keep their template size
        // and sit centred 30 apart. Four toggles 126 wide take 594 of the 700; a fifth would need
        // 750.
        h.ChildControlWidth = h.ChildControlHeight = false;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        return row.Transform;
    }

    /// <summary>A toggle: a frame, its picture (first child) with a copy on it, and the glow shown while on.</summary>
    static GameObject ToggleTemplate(RectTransform parent, Vector2 size)
    {
        var rt = RectTransform.Create("Toggle", parent);
        // The extra 16 leaves a border of 8 on each side, matching the inset given to the picture
        // below.
        rt.SizeDelta = size + new Vector2(16, 16);
        var frame = rt.GameObject.AddComponent<Image>();
        frame.Color = new Color(1f, 1f, 1f, 0.12f);
        var picture = RectTransform.Create("Picture", rt);
        picture.Stretch(new Vector2(8, 8), new Vector2(8, 8));
        // The pictures and the glow ignore taps, leaving the frame image to receive them for the
        // toggle.
        picture.GameObject.AddComponent<Image>().RaycastTarget = false;
        var copy = RectTransform.Create("Picture face", picture);
        copy.Stretch();
        copy.GameObject.AddComponent<Image>().RaycastTarget = false;
        // Created after the picture so that it is drawn over it.
        var glow = RectTransform.Create("On", rt);
        glow.Stretch();
        var glowImg = glow.GameObject.AddComponent<Image>();
        glowImg.SpritePath = "Textures/Cards/card_selected";
        glowImg.RaycastTarget = false;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.Graphic = glowImg;
        // Kept inactive as a template; a copy has to be activated before it shows.
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    static GameObject StageIcon(RectTransform parent)
    {
        var rt = RectTransform.Create("Stage icon", parent);
        rt.SizeDelta = new Vector2(190, 220);
        var img = rt.GameObject.AddComponent<Image>();
        // Added before the Button that its Awake looks up. This works because the root is still
        // inactive, so Awake waits until an activated copy has both components.
        var icon = rt.GameObject.AddComponent<stageButton>();
        icon.icon_image = img;
        icon.normal_sprite = Assets.LoadSprite("Textures/UI/button_green");
        icon.padlock_sprite = Assets.LoadSprite("Textures/Cards/RainBow/rainbow_0");
        // The texts here and below are placeholders that stageButton.Update_me overwrites.
        icon.stage_number_text = Label(rt, "Number", "1", 80, new Vector2(0, 20), Color.White);
        icon.progress_text = Label(rt, "Progress", "0/1", 32, new Vector2(0, -60), Gold);
        rt.GameObject.AddComponent<Button>();
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    /// <summary>
    /// Stretches a coloured image over the whole canvas. The game screen avoids this helper because
    /// such an image would lie over the board.
    /// </summary>
    static RectTransform FullPanel(RectTransform canvas, string name, Color colour)
    {
        var rt = RectTransform.Create(name, canvas);
        rt.Stretch();
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = colour;
        return rt;
    }

    static Text Label(RectTransform parent, string name, string value, float size, Vector2 position, Color colour)
    {
        var rt = RectTransform.Create(name, parent);
        // The box is 1.4 times the font size high, so size 80 gets 112; with centred text, the
        // position marks the middle of the line.
        rt.SizeDelta = new Vector2(700, size * 1.4f);
        rt.AnchoredPosition = position;
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontPath = Bold;
        t.FontSize = size;
        t.Color = colour;
        t.Alignment = TextAnchor.MiddleCenter;
        t.OutlineWidth = 2;
        t.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        return t;
    }

    static RectTransform Button(RectTransform parent, string name, string label, string colour, Vector2 position, Action onClick,
        Vector2? size = null, float fontSize = 40)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = size ?? new Vector2(360, 110);
        rt.AnchoredPosition = position;
        var img = rt.GameObject.AddComponent<Image>();
        // The colour name completes the asset path, so each value passed needs a matching button
        // picture.
        img.SpritePath = "Textures/UI/button_" + colour;
        img.Type = ImageType.Sliced;
        // Slicing keeps 30 units at each edge unstretched, so a button should stay more than 60
        // high and wide; the 64 high menu button leaves 4 to stretch.
        img.Border = new Vector4(30, 30, 30, 30);
        rt.GameObject.AddComponent<Button>().OnClick.AddListener(onClick);
        var text = Label(rt, "Label", label, fontSize, Vector2.Zero, Color.White);
        // Label makes a box 700 wide, which would stick out 170 on each side of a 360 button.
        text.RectTransform.SizeDelta = rt.SizeDelta;
        return rt;
    }
}
