using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.ScreenFit;
using Game.Foundation.Ui;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Flow;
using Game.LevelPlay.Combo;
using Game.LevelPlay.Boosters;

namespace Game.LevelPlay.Scene;

/// <summary>
/// The level scenes "area_1" to "area_12": each builds the play screen and deals the board of
/// <see cref="DataInfo.CurrentLevel"/>.
/// </summary>
public static class LevelScenes
{
    // Layout of the play screen, world units (the screen is 4.5 wide, y from -3 to 5).
    public const float PileX = 0.75f, WildX = 1.75f, StockLeftX = -1.95f;
    public const float RowY = BoardLayout.StockRowY;
    public const float TopRowY = 4.74f, StarRowY = 4.4f;
    const float BoardZ = 1f, PileZ = 0.9f, FlightZ = 0.4f, EffectZ = 0.2f, UiZ = 0.1f;

    /// <summary>Registers the twelve area scenes (a builder registered earlier under a name wins).</summary>
    public static void Register()
    {
        for (int area = 1; area <= LevelBoards.AreaCount; area++)
        {
            int a = area;
            if (!SceneManager.IsRegistered(LevelBoards.SceneName(a)))
                SceneManager.Register(LevelBoards.SceneName(a), () => Build(a));
        }
    }

    /// <summary>The level scene of an area; the board is the current level's when it belongs to the area.</summary>
    public static deck? Build(int area) => Build(area, DataManager.Data.CurrentLevel, null);

    /// <summary>A level scene playing the board of a level; configure sets the controller up before the deal. The top
    /// bar shows the title, "Level N" when none is given.</summary>
    public static deck? Build(int area, int level, Action<deck>? configure, string? title = null)
    {
        if (configure == null && LevelBoards.AreaOfLevel(level) != area)
            Log.Warning($"Level {level} is not in area {area}; the scene plays it all the same");
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(BoardLayout.CameraCentre, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = BoardLayout.CameraHalfHeight;
        cam.Background = new Color(0.05f, 0.3f, 0.18f);

        var root = new GameObject("Level");
        var background = Sprite(root.Transform, "Background", Backgrounds[(area - 1) % Backgrounds.Length], 800f / BoardLayout.ScreenWidth);
        background.Transform.Position = new Vector3(BoardLayout.CameraCentre, 5f);

        var result = LevelBoards.Load(level);
        if (!result.Ok)
        {
            var message = Text(root.Transform, "Refused", "This level cannot be played", 0.22f, new Vector3(0, 1.4f, UiZ));
            message.Color = new Color(1f, 0.9f, 0.6f);
            Text(root.Transform, "Reason", Wrap(result.Error!, 38), 0.13f, new Vector3(0, 0.8f, UiZ));
            return null;
        }
        return BuildLevel(root, area, result.Board!, background, configure, title ?? "Level " + level);
    }

    static readonly string[] Backgrounds = ["Textures/playing_bg", "Textures/playing_bg2", "Textures/playing_bg3"];

    static deck BuildLevel(GameObject root, int area, LevelBoard levelBoard, SpriteRenderer background, Action<deck>? configure,
        string title)
    {
        var pictures = LevelPictures.Load();

        // The controller sits on the stock's object with the level counters and the combo track.
        var stockObj = new GameObject("Stock", root.Transform);
        stockObj.SetActive(false);
        stockObj.Transform.Position = new Vector3(StockLeftX + 0.6f, RowY, PileZ);
        var stockCollider = stockObj.AddComponent<BoxCollider2D>();
        stockCollider.Size = new Vector2(1.6f, 0.8f);
        var play = stockObj.AddComponent<PlaySceneScript>();
        play.startLevel = LevelBoards.StartLevelOfArea(area);
        var combo = stockObj.AddComponent<ComboScript>();
        var booster = stockObj.AddComponent<BoosterScript>();
        var d = stockObj.AddComponent<deck>();
        d.pictures = pictures;
        d.playScene = play;
        d.combo = combo;
        d.booster = booster;
        d.background_rect = new Rect(-2.25f, -3f, 4.5f, 8f);

        // The visual stock: cards at half spacing so a long stock still fits beside the pile.
        var container = new GameObject("stock_container", root.Transform);
        container.Transform.Position = new Vector3(StockLeftX + 0.25f, RowY, PileZ);
        container.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var sc = container.AddComponent<stock_container>();
        var template = CardObject(container.Transform, "stock card", pictures.card_back_sprite);
        template.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        template.AddComponent<stock_script>();
        template.SetActive(false);
        sc.stockTemplate = template;
        d.stock_container_ = sc;

        // The pile, its empty slot, and the flying cards.
        var slot = Sprite(root.Transform, "Pile slot", "Textures/UI/progress_back", 256f / 0.62f);
        slot.Transform.Position = new Vector3(PileX, RowY, PileZ + 0.02f);
        slot.Transform.LocalScale = new Vector3(1f, 6.5f, 1f);
        slot.Color = new Color(0f, 0f, 0f, 0.25f);
        var pile = CardObject(root.Transform, "Pile", null);
        pile.Transform.Position = new Vector3(PileX, RowY, PileZ);
        Shadow(pile.Transform, pictures.card_back_sprite);
        d.target_new_card = pile.GetComponent<SpriteRenderer>();
        d.target_new_card_face = pile.GetComponent<CardFace>();
        // The cleared level fades the pile card; its slot and shadow go with it, or a dark square stays behind the end panel.
        var pileShadow = pile.Transform.Find("Shadow")?.GameObject.GetComponent<SpriteRenderer>();
        d.LevelCleared += () =>
        {
            Tween.Fade(slot, 0f, 1f);
            if (pileShadow != null) Tween.Fade(pileShadow, 0f, 1f);
        };

        var ghost = CardObject(root.Transform, "Ghost card", null);
        ghost.Transform.Position = new Vector3(PileX, RowY, FlightZ);
        ghost.GetComponent<SpriteRenderer>()!.SortingOrder = 3;
        ghost.SetActive(false);
        d.ghost_card = ghost.Transform;
        d.ghost_card_SpriteRenderer = ghost.GetComponent<SpriteRenderer>();

        var flip = CardObject(root.Transform, "new_card_anim", pictures.card_back_sprite);
        flip.Transform.Position = new Vector3(PileX, RowY, FlightZ);
        flip.GetComponent<SpriteRenderer>()!.SortingOrder = 3;
        flip.SetActive(false);
        d.new_card_anim = flip;

        var gold = Sprite(root.Transform, "Ghost gold", "Textures/UI/coin", 64f / 0.22f);
        gold.SortingOrder = 1;
        gold.GameObject.SetActive(false);
        d.ghost_gold = gold.GameObject;

        var scoreText = new GameObject("Add score text", root.Transform);
        scoreText.Transform.Position = new Vector3(0, 0, EffectZ);
        var sw = scoreText.AddComponent<WorldText>();
        sw.FontSize = 0.3f;
        sw.Color = new Color(1f, 0.93f, 0.35f);
        sw.SortingOrder = 2;
        var shadow = new GameObject("Shadow", scoreText.Transform);
        shadow.Transform.LocalPosition = new Vector3(0.015f, -0.015f, 0.01f);
        var shw = shadow.AddComponent<WorldText>();
        shw.FontSize = 0.3f;
        shw.Color = new Color(0f, 0f, 0f, 0.6f);
        shw.SortingOrder = 2;
        scoreText.SetActive(false);
        d.addScoreText = scoreText;

        BuildTopBar(root.Transform, d, play, title);
        ComboTrackScene.Build(root.Transform, d, combo, play);
        BuildUndo(root.Transform, d);
        BuildWildCard(root.Transform, d, pictures);
        Tutorial.TutorialScene.Build(root.Transform, d, combo);

        // The board: its cards as children, in board order, before any of them wakes.
        var boardRoot = new GameObject("Board " + levelBoard.level, root.Transform);
        boardRoot.SetActive(false);
        // Cards of one layer share a z, so a tap would go to the first of two overlapping cards while the later one
        // is drawn on top. Each later card is brought a hair nearer: taps then hit the card that is seen, and the
        // free test and the deal order, which treat such small steps as one layer, stay as they are.
        var cards = levelBoard.Cards.ToList();
        float step = MathF.Min(LayerStep, 9e-6f / Math.Max(1, cards.Count));
        for (int i = 0; i < cards.Count; i++) BoardCard(boardRoot.Transform, cards[i], pictures, i * step);

        var ui = LevelFlowScene.Build(root.Transform, d, play);
        FitSafeArea(root.Transform, ui, d);
        stockObj.SetActive(true);
        boardRoot.SetActive(true);
        play.ResetCounters();
        d.background_image = background;
        configure?.Invoke(d);
        d.Begin(levelBoard, boardRoot.Transform);
        return d;
    }

    static void BuildTopBar(Transform root, deck d, PlaySceneScript play, string title)
    {
        var bar = Sprite(root, "Top bar", "Textures/UI/dim_panel", 4f / 4.5f);
        bar.Transform.Position = new Vector3(0, 4.6f, UiZ + 0.05f);
        bar.Transform.LocalScale = new Vector3(1f, 0.8f / 4.5f * 1f, 1f);
        bar.Color = new Color(0f, 0f, 0f, 0.35f);

        var coin = Sprite(root, "Coin icon", "Textures/UI/coin", 64f / 0.3f);
        coin.Transform.Position = new Vector3(-1.98f, TopRowY, UiZ);
        d.iconGold = coin.Transform;
        var coins = Text(root, "Coins", deck.FormatCoins(DataManager.Data.Golds), 0.24f, new Vector3(-1.78f, TopRowY, UiZ));
        coins.Align = TextAlign.Left;
        d.score_text = coins;
        CoinCounter.Attach(coins);

        var titleText = Text(root, "Level", title, 0.24f, new Vector3(1.05f, TopRowY, UiZ));
        titleText.Color = new Color(1f, 0.95f, 0.8f);

        var star = Sprite(root, "Star icon", "Textures/UI/star", 64f / 0.3f);
        star.Transform.Position = new Vector3(-1.98f, StarRowY, UiZ);
        play.iconStar = star.Transform;
        var points = Text(root, "Star points", "0", 0.18f, new Vector3(-1.6f, StarRowY, UiZ));
        play.starPointText = points;

        float left = -1.3f;
        float worldPerUi = 0.0064f;
        for (int i = 0; i < 3; i++)
        {
            float w = PlaySceneScript.BarWidths[i] * worldPerUi;
            var back = Sprite(root, "Star bar back " + (i + 1), "Textures/UI/progress_back", 256f);
            back.Transform.Position = new Vector3(left + w / 2f, StarRowY, UiZ + 0.01f);
            back.Transform.LocalScale = new Vector3(w, 1.1f, 1f);
            var fill = Sprite(root, "Star bar " + (i + 1), "Textures/UI/progress_fill", 256f);
            fill.Transform.Position = new Vector3(left, StarRowY, UiZ);
            var bi = fill.GameObject.AddComponent<BarImage>();
            bi.image = fill;
            bi.left = left;
            bi.worldPerUi = worldPerUi;
            play.starProgress[i] = bi;
            var empty = Sprite(root, "Star slot " + (i + 1), "Textures/UI/star_empty", 64f / 0.26f);
            empty.Transform.Position = new Vector3(left + w, StarRowY, UiZ - 0.01f);
            var full = Sprite(root, "Star " + (i + 1), "Textures/UI/star", 64f / 0.3f);
            full.Transform.Position = new Vector3(left + w, StarRowY, UiZ - 0.02f);
            full.GameObject.SetActive(false);
            play.starFull[i] = full.GameObject;
            left += w + 0.06f;
        }

        var fly = Sprite(root, "Fly star", "Textures/UI/star", 64f / 0.2f);
        fly.SortingOrder = 4;
        fly.Transform.Position = new Vector3(0, 0, EffectZ);
        fly.GameObject.SetActive(false);
        play.flyStar = fly.GameObject;
    }

    public const float UndoScale = 0.85f;

    /// <summary>The side menus move in from the edges by the screen's safe-area insets: the coin and star counters,
    /// the undo box and the give-up panel on the left; the pause button, the wild-card pile and the three-cards
    /// panel on the right.</summary>
    static void FitSafeArea(Transform root, Transform ui, deck d)
    {
        var safe = RectTransform.Create("SafeArea", null);
        safe.Transform.SetParent(root, false);
        var fit = safe.GameObject.AddComponent<SafeAreaScript>();
        const float world = BoardLayout.ScreenWidth / UiKit.CanvasWidth;
        foreach (var name in new[] { "Coin icon", "Coins", "Star icon", "Star points" })
            if (root.Find(name) is { } t) fit.TrackWorldMenu(t, left: true, world);
        if (d.undoBox != null) fit.TrackWorldMenu(d.undoBox, left: true, world);
        if (d.wildCardObj != null) fit.TrackWorldMenu(d.wildCardObj.Transform, left: false, world);
        if (d.gameEndButton != null) fit.TrackWorldMenu(d.gameEndButton.Transform, left: true);
        if (d.freeThreeCardButton != null) fit.TrackWorldMenu(d.freeThreeCardButton.Transform, left: false);
        foreach (var name in new[] { "Pause button", "Shop button" })
            if (ui.Find(name) is { } t) fit.TrackWorldMenu(t, left: name == "Shop button");
    }

    static void BuildUndo(Transform root, deck d)
    {
        var box = new GameObject("Undo box", root);
        box.Transform.Position = new Vector3(-1.35f, d.undoBoxBaseY, UiZ);
        // A little smaller than the panels, with room above the give-up bar and below the stock.
        box.Transform.LocalScale = new Vector3(UndoScale, UndoScale, 1f);
        var button = Sprite(box.Transform, "Undo button", "Textures/UI/button_orange", 192f / 1.1f);
        button.Transform.LocalPosition = Vector3.Zero;
        var collider = button.GameObject.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(1.1f, 0.46f);
        button.GameObject.AddComponent<UndoButton>();
        var label = UiKit.Contrast(Text(box.Transform, "Undo label", "UNDO", 0.17f, Vector3.Zero));
        label.Transform.LocalPosition = new Vector3(0, 0.07f, -0.01f);
        var fee = UiKit.Contrast(Text(box.Transform, "Undo fee", "Free", 0.13f, Vector3.Zero));
        fee.Transform.LocalPosition = new Vector3(0, -0.1f, -0.01f);
        fee.Color = new Color(1f, 0.95f, 0.7f);
        var badge = Sprite(box.Transform, "Free undo", "Textures/UI/circle", 256f / 0.26f);
        badge.Transform.LocalPosition = new Vector3(0.5f, 0.2f, -0.02f);
        badge.Color = new Color(0.85f, 0.15f, 0.15f);
        var badgeText = Text(badge.Transform, "Free undo count", "0", 0.14f, Vector3.Zero);
        badgeText.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        d.undoBox = box.Transform;
        d.undo_button = collider;
        d.undo_count_text = fee;
        d.freeUndo = badge.GameObject;
        d.freeUndoText = badgeText;
    }

    static void BuildWildCard(Transform root, deck d, LevelPictures pictures)
    {
        var obj = CardObject(root, "Wild card pile", pictures.wild_card_sprite);
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(WildX, deck.WildCardHiddenY, PileZ);
        // The pile takes taps like a board card: on the board and in the tutorial's wild step.
        obj.AddComponent<BoxCollider2D>().Size = BoardLayout.CardSize;
        var wild = obj.AddComponent<WildCard>();
        var cost = Text(obj.Transform, "Wild card cost", "", 0.14f, Vector3.Zero);
        cost.Transform.LocalPosition = new Vector3(0, -0.45f, -0.01f);
        wild.costText = cost;
        var badge = Sprite(obj.Transform, "Free wild cards", "Textures/UI/circle", 256f / 0.24f);
        badge.Transform.LocalPosition = new Vector3(0.22f, 0.32f, -0.02f);
        badge.Color = new Color(0.85f, 0.15f, 0.15f);
        var count = Text(badge.Transform, "Count", "0", 0.13f, Vector3.Zero);
        count.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        wild.FreeWildCard = badge.GameObject;
        wild.FreeWildCardText = count;
        d.wildCardObj = obj;
    }

    /// <summary>A board card as authored: pose, overlap circles, type, value and obstacle.</summary>
    /// <summary>How much nearer each board card sits than the one before it in board order.</summary>
    public const float LayerStep = 2e-7f;

    static card BoardCard(Transform board, BoardCardData data, LevelPictures pictures, float nearer)
    {
        var go = CardObject(board, "Card " + data.id, pictures.card_back_sprite);
        go.Transform.Position = data.Position - new Vector3(0, 0, nearer);
        go.Transform.Rotation = Rotation.Euler(0, 0, data.rotation);
        var collider = go.AddComponent<BoxCollider2D>();
        collider.Size = BoardLayout.CardSize;
        Shadow(go.Transform, pictures.card_back_sprite);
        var c = go.AddComponent<card>();
        c.my_setup_selected = data.my_setup_selected;
        c.card_type_selected = data.card_type_selected;
        c.joker_type_selected = data.joker_type_selected;
        c.card_suit_selected = data.card_suit_selected;
        c.card_rank_selected = data.card_rank_selected;
        c.my_suit = data.card_suit_selected;
        c.my_rank = data.card_rank_selected;
        c.always_face_up = data.always_face_up;
        c.overlap_small = (data.overlap_small ?? []).Where(p => p is { Length: 2 }).Select(p => new Vector2(p[0], p[1])).ToArray();
        c.small_radius = data.small_radius;
        c.big_radius = data.big_radius;
        c.padlock_model_selected = data.padlock_model_selected;
        c.padlock_hp = c.current_padlock_hp = data.padlock_hp;
        c.loopColor = data.loopColor;
        c.raspberryColor = data.raspberryColor;
        return c;
    }

    /// <summary>A soft dark copy of the card's outline just behind and below it.</summary>
    static void Shadow(Transform card, Sprite? outline)
    {
        var shadow = new GameObject("Shadow", card);
        shadow.Transform.LocalPosition = new Vector3(0.025f, -0.035f, 0.004f);
        var sr = shadow.AddComponent<SpriteRenderer>();
        sr.Sprite = outline;
        sr.Color = new Color(0f, 0f, 0f, 0.28f);
    }

    /// <summary>An object with a card-sized sprite that shows its face or back by how it is turned.</summary>
    static GameObject CardObject(Transform parent, string name, Sprite? sprite)
    {
        var go = new GameObject(name, parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        var face = go.AddComponent<CardFace>();
        face.Renderer = sr;
        face.Face = face.Back = sprite;
        return go;
    }

    static SpriteRenderer Sprite(Transform parent, string name, string path, float pixelsPerUnit)
    {
        var go = new GameObject(name, parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Assets.LoadSprite(path, pixelsPerUnit);
        return sr;
    }

    static WorldText Text(Transform parent, string name, string text, float size, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        var t = go.AddComponent<WorldText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = Color.White;
        return t;
    }

    static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + word.Length + 1 > width)
            {
                lines.Add(line);
                line = "";
            }
            line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return string.Join("\n", lines);
    }
}

/// <summary>The undo button: a tap asks the board controller to undo.</summary>
public sealed class UndoButton : Behaviour, ITapHandler
{
    public void OnTap(PointerEvent e)
    {
        var col = GetComponent<BoxCollider2D>();
        if (col is { Enabled: false }) return;
        deck.this_deck?.Undo_last_move();
    }
}
