/*
 * Plays levels 1 to 12 from an empty save by making one tap at a time. The test loop calls
 * NextTap, which looks at the live scene and picks a single action, then compares State before and
 * after to notice a run that no longer moves. The fields where and tapped are filled along the way
 * for failure messages and the final summary. Progress is read from MaxLevel, which both ends the
 * loop and gives the list of levels won.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.Foundation.Dialog;
using Game.Foundation.Startup;
using Game.Foundation.Ui;
using Game.LevelPlay;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Tutorial;
using Game.Metagame.MainMenu;
using Xunit.Abstractions;

namespace Game.Tests.Playthrough;

/// <summary>
/// A new player from an empty data folder, tutorial on, wins levels 1 to 12 one after another through taps alone:
/// the launcher, the menu's Play and its confirm, and in each level the spot a tutorial step marks, a card that
/// fits, the stock, the wild-card pile, the out-of-cards panels and the end screen's buttons.
/// </summary>
public sealed class TapOnlyJourneyTests : GameFixture
{
    /// <summary>
    /// The loop runs until MaxLevel reaches this number, so it is also the count of wins expected.
    /// </summary>
    const int LastLevel = 12;
    // Taps in a row that change nothing before the journey counts as stuck.
    const int StuckAfter = 6;

    readonly ITestOutputHelper output;

    public TapOnlyJourneyTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Where the journey stands, written by NextTap and read by the failure messages.
    /// </summary>
    string where = "";
    /// <summary>
    /// Number of taps by kind of target, for the summary line.
    /// </summary>
    readonly Dictionary<string, int> tapped = new();

    /// <summary>
    /// A kind not seen before starts from 0, so its first tap stores 1.
    /// </summary>
    void Count(string what) => tapped[what] = tapped.GetValueOrDefault(what) + 1;

    [Fact]
    public void A_new_player_wins_levels_one_to_twelve_through_taps_alone()
    {
        GameApp.Register();
        GameRandom.InitState(5);
        SceneManager.LoadScene(GameScenes.Launcher);
        Frame();
        // Waits for the scene to change and for no load to be pending, so the first State
        // describes a scene that is in place.
        Assert.True(FrameUntil(() => SceneManager.ActiveSceneName != GameScenes.Launcher && !SceneManager.LoadPending, 60 * 30),
            "the launcher led nowhere");

        var won = new List<int>();
        var steps = new HashSet<TutorialScript.TutorialStep>();
        int idle = 0, taps = 0;
        string last = State();
        while (DataManager.Data.MaxLevel < LastLevel)
        {
            Assert.True(taps++ < 4000, $"too many taps; at {where}");
            // Taken before the tap, so that a rise in MaxLevel can be credited to it.
            int max = DataManager.Data.MaxLevel;
            if (NextTap() is { } step) steps.Add(step);
            // Adds the new value, not a count: a level skipped or won out of order would break the
            // comparison with 1 to 12 at the end.
            if (DataManager.Data.MaxLevel > max) won.Add(DataManager.Data.MaxLevel);
            string now = State();
            // A change sets the count back to 0. Five unchanged taps in a row are tolerated, the
            // sixth fails the test.
            idle = now == last ? idle + 1 : 0;
            last = now;
            Assert.True(idle < StuckAfter, $"{StuckAfter} taps in a row changed nothing at {where}; errors: {string.Join(" | ", Errors)}");
        }
        output.WriteLine($"{taps} taps ({string.Join(", ", tapped.Select(p => $"{p.Key} {p.Value}"))}); tutorial steps seen: {string.Join(", ", steps)}");
        Assert.Equal(Enumerable.Range(1, LastLevel), won);
        foreach (var step in new[] { TutorialScript.TutorialStep.HowToPlay, TutorialScript.TutorialStep.FlipDeck, TutorialScript.TutorialStep.Wild })
            Assert.Contains(step, steps);
        // Seeing the wild step is not enough; its flag in the saved data must be set as well.
        Assert.True(DataManager.Data.Tutorials[(int)TutorialScript.TutorialStep.Wild], "the wild step never ended");
        Assert.Empty(Errors);
    }

    /// <summary>What a tap may change: the scene, the open dialogs, the board, the pile, the stock, the tutorial.</summary>
    static string State()
    {
        // Two equal strings mean the tap had no visible effect, so anything a useful tap can
        // change has to appear here, or progress would be taken for standing still.
        var s = $"{SceneManager.ActiveSceneName} {DialogAction.NumDialogShown} {DataManager.Data.CurrentLevel} {DataManager.Data.MaxLevel} {DataManager.Data.Golds}";
        // The scene name is checked besides the static deck, so board values are added only while
        // a level scene is active.
        if (deck.this_deck is { } d && SceneManager.ActiveSceneName.StartsWith("area_", StringComparison.Ordinal))
        {
            s += $" board {d.cards_on_board.Count(c => c.GameObject.ActiveSelf)} pile {d.target_deck_cards.Count} stock {d.deck_card_left}" +
                 $" end {d.game_end} step {d.IsTutorial()} {d.tutorialScript?.IsShowing} panels {d.gameEndButton?.Shown}" +
                 $" screen {d.my_end_screen?.modelPanel?.ActiveInHierarchy}";
        }
        if (MainNoMap.this_main is { } m && SceneManager.ActiveSceneName == GameScenes.MainScene)
            s += $" confirm {m.modelConfirm?.dialog?.ActiveInHierarchy} rate {m.rateDialog?.IsShown}";
        return s;
    }

    /// <summary>
    /// Sets z to 0 before tapping, then runs the game for the given seconds so that the effect is
    /// in place when the state is read.
    /// </summary>
    void TapAt(Vector3 world, double settle)
    {
        Host.TapWorld(world with { Z = 0 });
        Host.RunSeconds(settle);
    }

    /// <summary>One tap as a new player would make it; the tutorial step it answered, if any.</summary>
    TutorialScript.TutorialStep? NextTap()
    {
        // The order of the checks below is the order of priority: menu dialogs, then the end
        // screen, a tutorial step, a fitting card, the stock, the wild pile and last the
        // out-of-cards panels. A branch that acts returns at once, so one call makes at most one
        // tap.
        string scene = SceneManager.ActiveSceneName;
        if (scene == GameScenes.MainScene && MainNoMap.this_main is { } main)
        {
            where = $"the menu on level {DataManager.Data.CurrentLevel}";
            // The rating dialog is dismissed first, before the confirm box or Play is tried.
            if (main.rateDialog is { IsShown: true }) { Count("outside the rating"); TapOutside(); Host.RunSeconds(1); return null; }
            if (main.modelConfirm?.dialog is { ActiveInHierarchy: true } box)
            {
                Count("confirm");
                TapAt(Button(box, "yesButton").Transform.Position, 1.5);
                return null;
            }
            Count("play");
            TapAt(main.playButton!.Transform.Position, 1.5);
            return null;
        }
        // Between scenes, or before a deck exists, there is nothing to tap; a second passes and
        // the call counts as unchanged if nothing moved.
        if (!scene.StartsWith("area_", StringComparison.Ordinal) || deck.this_deck is not { } d)
        {
            where = $"scene {scene}";
            Host.RunSeconds(1);
            return null;
        }
        var tutorial = d.tutorialScript!;
        where = $"level {DataManager.Data.CurrentLevel}, tutorial step {d.IsTutorial()}";
        var screen = d.my_end_screen!;
        if (screen.modelPanel is { ActiveInHierarchy: true })
        {
            // The buttons can be showing before they are usable. If the wait runs out the tap is
            // made all the same, and the idle count catches a tap without effect.
            Host.RunUntil(() => screen.ChoiceButtonsUsable, 60 * 10);
            // Takes the first active button in this order, so a lost level is retried when neither
            // of the other two is active.
            var button = new[] { screen.normal_button, screen.continue_button, screen.retry_button }.FirstOrDefault(b => b is { ActiveInHierarchy: true });
            where += $", end screen ({(d.player_win ? "won" : "lost")}) on {button?.Name}";
            if (button != null) { Count(button.Name); TapAt(button.Transform.Position, 2.5); }
            else Host.RunSeconds(1);
            return null;
        }
        // Cards are tapped once the level has started, moves are allowed and the combo is idle.
        // The wait also ends when the game is over or the deck is destroyed, as neither would ever
        // become ready.
        if (!d.game_started || !d.player_can_move || !d.combo_is_idle)
            Host.RunUntil(() => d.game_started && d.player_can_move && d.combo_is_idle || d.game_end || !d.IsAlive(), 60 * 4);
        // A moment to look, in which a tutorial step may come in (the level checks every 0.2 s at first).
        Host.RunSeconds(0.3);
        // A step that brings its target in (the wild-card pile) shows once it has arrived.
        if (tutorial.IsShowing) Host.RunUntil(() => tutorial.tutorial is { ActiveSelf: true } || !tutorial.IsShowing, 60);
        if (tutorial.IsShowing)
        {
            // The spot the step marks: the hand's hole.
            var step = tutorial.TutorialIndex;
            Count("step " + step);
            // Aims at the hole and not at the step's target, so a hole drawn in the wrong place
            // makes the journey stall.
            TapAt(tutorial.holeHand!.Position, 1.2);
            return step;
        }
        // Besides a plain take, tapping to spend on a web or to kill a partner counts as a fit.
        // Cards without a visible point are passed over, and null means that no card can be
        // tapped.
        var fits = d.cards_on_board.Where(c => c.This_card_is_free() &&
                TakeRule.Decide(c.AsTapCard(), d.selected_card.Value, d.QueryFor(c)) is TapOutcome.Take or TapOutcome.SpendOnWeb or TapOutcome.KillPartner)
            .Select(AreaPlaythroughTests.VisiblePoint).FirstOrDefault(p => p.HasValue);
        if (fits is { } at) { Count("card"); TapAt(new Vector3(at, 0), 0.9); return null; }
        // With one card or none left the stock is not tapped, and the choice falls through to the
        // wild pile or the panels.
        if (d.deck_card_left > 1 && d.player_can_click_deck) { Count("stock"); TapAt(d.Transform.Position, 0.9); return null; }
        // The wild pile is worth a tap when a free card is on the board and the player owns a wild
        // card or can pay its fee.
        if (d.wildCardObj is { ActiveInHierarchy: true } wild && d.cards_on_board.Any(c => c.GameObject.ActiveSelf && c.This_card_is_free())
            && (DataManager.Data.FreeWildCard > 0 || DataManager.Data.Golds >= DataManager.WildCardFee))
        {
            Count("wild pile");
            TapAt(wild.Transform.Position, 1.2);
            return null;
        }
        // A second for the out-of-cards panels to appear before they are looked up.
        Host.RunSeconds(1);
        // The five-card panel comes first, but only if it costs nothing, shows its vip box or can
        // be paid for; otherwise the game-end panel is tapped, which gives up the level.
        var panel = new[] { d.freeFiveCardButton, d.gameEndButton }.FirstOrDefault(p => p is { Shown: true } &&
            (p != d.freeFiveCardButton || DataManager.Data.FreeFiveCard > 0 || p.vipBox is { ActiveSelf: true } || DataManager.Data.Golds >= DataManager.MoreCardFee));
        if (panel != null)
        {
            where += $", out of cards on {panel.GameObject.Name}";
            Count(panel.GameObject.Name);
            TapAt(panel.Transform.Position, 2);
        }
        return null;
    }
}
