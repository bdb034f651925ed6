using System.Numerics;
using Xunit.Abstractions;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Startup;
using Game.Foundation.Ui;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Stages;
using Game.Metagame.MainMenu;

namespace Game.Tests.Flow;

/// <summary>
/// Every tap handler that is switched on and lies on the screen, in every scene, in each dialog a menu opens, and in
/// the level scene with each of its panels and dialogs open, takes a real tap at its centre: the pointer's dispatch
/// reports the object it delivered the tap to. Left out by design, each for the reason written where it is decided:
/// tap sinks, board cards under others, whatever lies under an open dialog's panel, handlers that switched their
/// collider off, and handlers off the screen.
/// </summary>
public sealed class ReachabilityTests : GameFixture
{
    readonly ITestOutputHelper output;

    public ReachabilityTests(ITestOutputHelper output) : base(Start.Level | Start.Scenes | Start.Analytics) => this.output = output;

    readonly List<GameObject> delivered = new();

    void OnTapped(GameObject go) => delivered.Add(go);

    public override void Dispose()
    {
        Input.Tapped -= OnTapped;
        base.Dispose();
    }

    readonly record struct Target(string Key, Vector2 At);

    static string KeyOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) parts.Add($"{t.GameObject.Name}#{t.GetSiblingIndex()}");
        parts.Reverse();
        return string.Join("/", parts);
    }

    // Why a handler that is switched on takes no tap at its centre, by design.
    static string? Exempt(GameObject go)
    {
        // Eats the taps on a dialog's box and its dimming panel, so that they do not reach what lies behind.
        if (go.GetComponents<ITapHandler>().All(h => h is TapSink)) return "tap sink";
        // Lies under the cards drawn over it; a tap reaches it where it shows (OverlapTapTests).
        if (go.GetComponent<card>() is { } c && go.GetComponent<WildCard>() == null && !c.This_card_is_free()) return "covered card";
        // Behind an open dialog, whose dimming panel takes every tap outside the dialog's box.
        if (go.GetComponent<Collider2D>() is { } own && DimmingPanels().Any(p => p.Z < own.Z && !go.Transform.IsChildOf(p.Transform)))
            return "under a dialog";
        return null;
    }

    /// <summary>The open dialogs' panels: tap sinks whose colliders cover the whole screen.</summary>
    static List<Collider2D> DimmingPanels()
    {
        var cam = Camera.Main;
        if (cam == null) return [];
        var corners = new[] { Vector2.Zero, new Vector2(Engine.Screen.Width - 1, 0), new Vector2(0, Engine.Screen.Height - 1),
            new Vector2(Engine.Screen.Width - 1, Engine.Screen.Height - 1) }
            .Select(p => { var w = cam.ScreenToWorldPoint(p); return new Vector2(w.X, w.Y); }).ToArray();
        return EngineObject.FindAll<TapSink>().Where(t => t.IsActiveAndEnabled)
            .Select(t => t.GetComponent<Collider2D>()).OfType<Collider2D>()
            .Where(c => c.IsActiveAndEnabled && corners.All(c.OverlapsPoint)).ToList();
    }

    /// <summary>Where a tap is meant to land: the centre, or for a free board card partly under a neighbour of its
    /// own layer, a point of it that shows (the neighbour drawn over it takes the taps on the rest).</summary>
    static Vector2? TapPoint(GameObject go, out string? why)
    {
        var at = Centre(go, out why);
        if (at is not { } p || go.GetComponent<card>() is not { } c || go.GetComponent<WildCard>() != null) return at;
        if (Input.HitTest(p) is { } hit && hit != go && hit.GetComponent<card>() != null && Camera.Main is { } cam
            && Playthrough.AreaPlaythroughTests.VisiblePoint(c) is { } shows)
        {
            var s = cam.WorldToScreenPoint(new Vector3(shows, 0));
            return new Vector2(s.X, s.Y);
        }
        return at;
    }

    /// <summary>The screen point of a handler's centre: its collider's, or its rectangle's on a canvas.</summary>
    static Vector2? Centre(GameObject go, out string? why)
    {
        why = null;
        var cam = Camera.Main;
        if (go.GetComponent<Collider2D>() is { } col)
        {
            if (!col.Enabled) { why = "collider off"; return null; }
            if (cam == null) { why = "no camera"; return null; }
            var w = go.Transform.TransformPoint(new Vector3(col.Offset, 0));
            var s = cam.WorldToScreenPoint(w);
            return new Vector2(s.X, s.Y);
        }
        if (go.GetComponent<RectTransform>() is { } rt && go.GetComponent<Graphic>() is { RaycastTarget: true }
            && rt.Canvas is { RenderMode: CanvasRenderMode.ScreenSpaceOverlay })
            return rt.LocalToScreenPoint(rt.Rect.Center);
        why = "no collider";
        return null;
    }

    static bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < Engine.Screen.Width && p.Y < Engine.Screen.Height;

    static List<GameObject> HandlerObjects() =>
        EngineObject.FindAll<ITapHandler>()
            .Where(h => h is not Behaviour { IsActiveAndEnabled: false })
            .Select(h => ((Component)h).GameObject).Distinct().ToList();

    void EveryHandlerTakesItsTap(string state, Action build)
    {
        var faults = Survey(state, build, out _);
        Assert.True(faults.Count == 0, $"{state}, not reached:\n" + string.Join("\n", faults));
    }

    /// <summary>Taps every reachable-by-design handler of the state; a tap that changed the screen rebuilds it.
    /// The faults found, and the handlers whose tap opened a dialog.</summary>
    List<string> Survey(string state, Action build, out List<string> openers, bool mayHaveNone = false)
    {
        const double settle = 1.2;
        openers = new List<string>();
        Input.Tapped -= OnTapped;
        Input.Tapped += OnTapped;
        build();
        var targets = new List<Target>();
        var faults = new List<string>();
        foreach (var go in HandlerObjects())
        {
            if (Exempt(go) != null) continue;
            var at = TapPoint(go, out var why);
            if (at == null)
            {
                // A handler whose collider is off has switched its taps off (the undo button while hidden).
                if (why != "collider off") faults.Add($"{KeyOf(go)}: {why}");
                continue;
            }
            // Off the screen: the out-of-cards panels below it until they slide in, the strip's cells beside it.
            if (!OnScreen(at.Value)) { output.WriteLine($"off the screen: {KeyOf(go)} at {at.Value}"); continue; }
            targets.Add(new Target(KeyOf(go), at.Value));
        }
        // A dialog may be all text (the hourly reward before it is due), closed by a tap outside it.
        Assert.True(targets.Count > 0 || mayHaveNone, $"{state}: no handler on the screen");
        output.WriteLine($"{state}: {string.Join(", ", targets.Select(t => t.Key[(t.Key.LastIndexOf('/') + 1)..]))}");
        bool dirty = false;
        foreach (var t in targets)
        {
            if (dirty) build();
            var go = HandlerObjects().FirstOrDefault(g => KeyOf(g) == t.Key);
            if (go == null) { faults.Add($"{t.Key}: gone after a rebuild"); dirty = true; continue; }
            var at = TapPoint(go, out _) ?? t.At;
            string before = Fingerprint(targets);
            int dialogs = DialogAction.NumDialogShown;
            string scene = SceneManager.ActiveSceneName;
            var hit = Input.HitTest(at);
            delivered.Clear();
            Host.Tap(at);
            if (delivered.Count != 1 || delivered[0] != go)
                faults.Add($"{t.Key} at ({at.X:F0}, {at.Y:F0}): the tap went to " +
                           (delivered.Count > 0 ? KeyOf(delivered[0]) : hit == null ? "nothing" : $"nothing (it lands on {KeyOf(hit)})"));
            Host.RunSeconds(settle);
            if (!SceneManager.LoadPending && SceneManager.ActiveSceneName == scene && DialogAction.NumDialogShown > dialogs) openers.Add(t.Key);
            dirty = SceneManager.LoadPending || Fingerprint(targets) != before;
        }
        return faults.Select(f => $"{state}: {f}").ToList();
    }

    string Fingerprint(List<Target> targets)
    {
        var sb = new System.Text.StringBuilder($"{SceneManager.ActiveSceneName} {DialogAction.NumDialogShown};");
        var live = HandlerObjects().GroupBy(KeyOf).ToDictionary(g => g.Key, g => g.First());
        foreach (var t in targets)
        {
            if (!live.TryGetValue(t.Key, out var go)) { sb.Append("-;"); continue; }
            var at = Centre(go, out _);
            var hit = at is { } p ? Input.HitTest(p) : null;
            sb.Append(at is { } q ? $"{q.X:F0},{q.Y:F0}>{(hit == null ? "" : hit.Name)};" : "x;");
        }
        return sb.ToString();
    }

    void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Host.RunFrames(2);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        Host.RunSeconds(1.5);
    }

    void Seen(int level, int golds = 50_000)
    {
        Player(level: level, maxLevel: level - 1, golds: golds);
        KnowsTheGame();
        // The daily popup, a dialog over the whole map, has been seen today.
        DataManager.Data.lastDailyBonusDate = Game.Foundation.Timing.Epoch.CurrentDate;
    }

    public static TheoryData<string> Scenes() =>
        new() { GameScenes.MainScene, FactoriesScene.Name, FactoriesScene.PagerName, StageScenes.SelectScene, "stage_0", "stage_1", "stage_2" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_handler_of_a_menu_or_stage_scene_takes_a_tap_at_its_centre(string scene)
    {
        Seen(30);
        EveryHandlerTakesItsTap(scene, () =>
        {
            Load(scene);
            // The stage screens outlive their scene: back to the one the scene opens on.
            if (scene == StageScenes.SelectScene && GameMaster.Live is { } m && m.current_screen_selected != GameMaster.current_screen.home)
            {
                m.Show_this_screen(GameMaster.current_screen.home);
                Host.RunSeconds(1);
            }
        });
    }

    /// <summary>Each dialog a tap on a menu opens, with the menu beneath it.</summary>
    [Theory]
    [InlineData(GameScenes.MainScene)]
    [InlineData(FactoriesScene.Name)]
    [InlineData(FactoriesScene.PagerName)]
    public void Every_handler_of_a_dialog_a_menu_opens_takes_a_tap_at_its_centre(string scene)
    {
        void Menu()
        {
            Seen(30);
            Load(scene);
        }
        var faults = Survey(scene, Menu, out var openers);
        Assert.NotEmpty(openers);
        foreach (var key in openers)
        {
            faults.AddRange(Survey($"{scene} after a tap on {key[(key.LastIndexOf('/') + 1)..]}", () =>
            {
                Menu();
                var opener = HandlerObjects().Single(g => KeyOf(g) == key);
                Host.Tap(TapPoint(opener, out _)!.Value);
                Host.RunSeconds(1.5);
            }, out _, mayHaveNone: true));
        }
        Assert.True(faults.Count == 0, "not reached:\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData(GameMaster.current_screen.stage)]
    [InlineData(GameMaster.current_screen.skin)]
    public void Every_handler_of_a_stage_select_screen_takes_a_tap_at_its_centre(GameMaster.current_screen screen)
    {
        Seen(30);
        EveryHandlerTakesItsTap($"{StageScenes.SelectScene} {screen}", () =>
        {
            Load(StageScenes.SelectScene);
            GameMaster.Live!.Show_this_screen(screen);
            Host.RunSeconds(1);
        });
    }

    /// <summary>The first level of each area, in the area's own scene.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(10)]
    [InlineData(21)]
    [InlineData(30)]
    [InlineData(51)]
    [InlineData(71)]
    [InlineData(91)]
    [InlineData(111)]
    [InlineData(131)]
    [InlineData(151)]
    [InlineData(171)]
    public void Every_handler_of_a_level_scene_takes_a_tap_at_its_centre(int level)
    {
        Seen(level);
        EveryHandlerTakesItsTap($"level {level}", () => { StartLevel(level); Settle(); });
    }

    // Three cards that neither the pile's 4 nor the stock's 6 of diamonds takes.
    static LevelBoard NothingFits() =>
        Board(2, [3, 5], [2, 2], CardAt(1, 0f, 2f, 1.0f, 0, 10), CardAt(2, -1.2f, 3f, 1.0f, 1, 7), CardAt(3, 1.2f, 3f, 1.0f, 1, 8));

    void OpenLevel(LevelBoard board, int level = 2)
    {
        // A rebuild jumps here from the menu's open confirm dialog, which the menu would have counted out.
        DialogAction.NumDialogShown = 0;
        UseBoard(board, level);
        // The board file of the level's own area.
        int area = LevelBoards.AreaOfLevel(level);
        var json = File.ReadAllText(Path.Combine(LevelBoards.Directory, "area_1.json")).Replace("\"area\":1,", $"\"area\":{area},");
        File.WriteAllText(Path.Combine(LevelBoards.Directory, $"area_{area}.json"), json);
        LevelBoards.ClearCache();
        DataManager.Data.CurrentLevel = level;
        StartLevel(level);
        Settle();
    }

    void TapOn(GameObject go)
    {
        Host.TapWorld(go.Transform.Position with { Z = 0 });
        Settle();
    }

    void EmptyTheStock()
    {
        for (int i = 0; i < 20 && Deck.deck_card_left > 1; i++)
        {
            TapStock();
            Settle(0.8);
        }
        Settle(2);
    }

    public static TheoryData<string> LevelDialogs() =>
        new() { "pause", "shop", "out of cards", "more-cards step", "give-up prompt", "win screen", "no-video message", "menu after a win",
            "congratulation", "not enough coins", "wild step" };

    [Theory]
    [MemberData(nameof(LevelDialogs))]
    public void Every_handler_of_a_level_dialog_takes_a_tap_at_its_centre(string open)
    {
        EveryHandlerTakesItsTap($"level with the {open}", () =>
        {
            // A new record each time: a won level would be a replay.
            int level = open == "congratulation" ? LevelBoards.LevelCount : 8;
            Seen(level, golds: open == "not enough coins" ? 0 : 50_000);
            DataManager.Data.Tutorials[deck.StepMoreCard] = open != "more-cards step";
            switch (open)
            {
                case "pause":
                    OpenLevel(NothingFits());
                    TapOn(Play.optionButton!.GameObject);
                    Assert.True(Deck.pauseDialog!.model!.ActiveSelf, "no pause dialog");
                    break;
                case "shop":
                    OpenLevel(NothingFits());
                    TapOn(Play.iapButton!.GameObject);
                    Assert.True(Deck.dialogIAP!.ActiveInHierarchy, "no shop");
                    break;
                case "out of cards":
                case "more-cards step":
                    OpenLevel(NothingFits(), level);
                    EmptyTheStock();
                    Assert.True(Deck.gameEndButton!.Shown, "no out-of-cards panels");
                    if (open == "more-cards step")
                        Assert.True(Deck.tutorialScript!.IsShowing && Deck.IsTutorial() == Game.LevelPlay.Tutorial.TutorialScript.TutorialStep.MoreCard, "no more-cards step");
                    break;
                case "give-up prompt":
                    OpenLevel(NothingFits());
                    EmptyTheStock();
                    TapOn(Deck.gameEndButton!.GameObject);
                    Settle(2);
                    Assert.True(Screen.modelPanel!.ActiveInHierarchy, "no prompt");
                    break;
                case "win screen":
                case "no-video message":
                case "menu after a win":
                case "congratulation":
                    OpenLevel(Board(2, [3], [2], CardAt(1, 0f, 2f, 1.0f, 0, 4)), level);
                    TapOn(Deck.cards_on_board[0].GameObject);
                    Assert.True(Host.RunUntil(() => Screen.normal_button is { ActiveInHierarchy: true } && Screen.ChoiceButtonsUsable, 60 * 20), "no win screen: " +
                        $"end {Deck.game_end} win {Deck.player_win} dialogs {DialogAction.NumDialogShown} card {Deck.cards_on_board[0].GameObject.ActiveSelf} " +
                        $"move {Deck.player_can_move} scene {SceneManager.ActiveSceneName} screen {Screen.normal_button?.ActiveInHierarchy} {Screen.ChoiceButtonsUsable}");
                    Settle(3);
                    if (open == "no-video message")
                    {
                        // The test's ad networks have no video: the level's message says so.
                        TapOn(Screen.ads_Button!);
                        Assert.True(Host.RunUntil(() => Deck.modelOK!.ActiveSelf, 60 * 6), "no message");
                        Settle();
                    }
                    if (open == "congratulation")
                    {
                        TapOn(Screen.normal_button!);
                        Assert.True(Host.RunUntil(() => Deck.modelCongratulation!.ActiveSelf, 60 * 10), "no congratulation");
                        Settle();
                    }
                    if (open == "menu after a win")
                    {
                        // Collect leads to the menu, which opens the next level's confirm dialog.
                        TapOn(Screen.normal_button!);
                        Assert.True(Host.RunUntil(() => MainNoMap.this_main is { } m && m.modelConfirm!.dialog!.ActiveInHierarchy, 60 * 10), "no confirm");
                        Settle();
                    }
                    break;
                case "not enough coins":
                    OpenLevel(NothingFits(), level: 8);
                    TapOn(Deck.wildCardObj!);
                    Assert.True(Deck.modelOK!.ActiveSelf, "no not-enough-coins message");
                    break;
                case "wild step":
                    DataManager.Data.Tutorials[(int)Game.LevelPlay.Tutorial.TutorialScript.TutorialStep.Wild] = false;
                    OpenLevel(NothingFits(), level: 6);
                    Assert.True(Host.RunUntil(() => Deck.tutorialScript!.IsShowing, 600), "no wild step");
                    Settle();
                    break;
            }
        });
    }
}
