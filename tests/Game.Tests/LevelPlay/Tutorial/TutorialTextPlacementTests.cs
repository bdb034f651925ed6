/*
 * Plays levels until a chosen tutorial step is on screen, then measures where its texts landed in
 * world units. ReachStep drives the game by taps, Targets lists the areas the step points at, and
 * Box and Collider turn positions and sizes into rectangles that Overlap can compare. The theory
 * joins them: it reaches the step, compares the wording with the script, and holds each visible
 * text against the screen edges and the areas to keep clear. Positions are read only after
 * ReachStep returns, because it ends with a pause in which the overlay can come to rest.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Boosters;
using Game.LevelPlay.Combo;
using Game.LevelPlay.Flow;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;
using static Game.LevelPlay.Tutorial.TutorialScript;

namespace Game.Tests.LevelPlay.Tutorial;

/// <summary>The tutorial's texts lie whole on the screen, clear of what their step points at, of the stock and the
/// pile, and of each other.</summary>
public class TutorialTextPlacementTests : GameFixture
{
    public TutorialTextPlacementTests() : base(Game.Tests.Start.Level) { }

    /// <summary>
    /// The time limit is turned into a frame count by dividing by Host.Step and cutting to a whole
    /// number.
    /// </summary>
    bool WaitForStep(deck d, TutorialStep step, double seconds) =>
        Host.RunUntil(() => d.tutorialScript!.IsShowing && d.IsTutorial() == step, (int)(seconds / Host.Step));

    // Plays by taps until the step shows: a fitting card, else the stock.
    deck ReachStep(int level, TutorialStep step)
    {
        // Cleared before StartLevel, so the step does not count as already shown when the level
        // begins.
        DataManager.Data.Tutorials[(int)step] = false;
        DataManager.Data.FreeUndo = 10;
        var d = StartLevel(level);
        // Each of the up to 40 rounds waits at most 1.5 s for the step before making one move.
        for (int i = 0; i < 40 && !WaitForStep(d, step, 1.5); i++)
        {
            // While a different step is up nothing is tapped; the round is spent on waiting.
            if (d.tutorialScript!.IsShowing) continue;
            var fits = Playable(d);
            // The pattern covers both steps, so a fitting card is taken only on the way to
            // FlipDeck or Undo. For the other steps the stock is tapped even when a card fits.
            if (fits.Count > 0 && step is TutorialStep.FlipDeck or TutorialStep.Undo) Tap(fits[0]);
            else TapStock();
            Settle();
        }
        // The loop also ends when its rounds run out, so the step is checked once more.
        Assert.True(d.tutorialScript!.IsShowing && d.IsTutorial() == step, $"no {step} step on level {level}");
        Settle(1.2);
        return d;
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: 0..1 and 1..2
    /// give 1 &lt; 1, which is false.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Moves from a centre to the low corner: centre (1, 2) with size (0.2, 0.4) starts at (0.9,
    /// 1.8).
    /// </summary>
    static Rect Box(Vector3 at, Vector2 size) => new(at.X - size.X / 2f, at.Y - size.Y / 2f, size.X, size.Y);

    /// <summary>
    /// The X scale is applied to width and height alike, which fits evenly scaled texts.
    /// </summary>
    static Rect Box(WorldText t) => Box(t.Transform.Position, Assets.Device.MeasureText(t.Text, t.FontSize) * t.Transform.LossyScale.X);

    static Rect Collider(Component c)
    {
        var box = c.GetComponent<BoxCollider2D>()!;
        return Box(c.Transform.Position, box.Size * c.Transform.LossyScale.X);
    }

    // What the step points at: its marked cards, the stock, the undo button or the combo dots.
    static List<Rect> Targets(deck d, TutorialStep step) => step switch
    {
        TutorialStep.FlipDeck => [Collider(d)],
        TutorialStep.Undo => [Collider(d.undo_button!)],
        TutorialStep.Combo => d.combo!.comboDots.Where(s => s != null && s.GameObject.ActiveInHierarchy)
            .Select(s => Box(s!.Transform.Position, new Vector2(0.2f, 0.2f))).ToList(),
        _ => d.cards_on_board.Where(c => c.isTutorialHighlight).Select(c => Box(c.Transform.Position, BoardLayout.CardSize)).ToList(),
    };

    [Theory]
    [InlineData(44, TutorialStep.Jelly)]
    [InlineData(50, TutorialStep.SuitOnly)]
    [InlineData(3, TutorialStep.Combo)]
    [InlineData(4, TutorialStep.Undo)]
    [InlineData(2, TutorialStep.FlipDeck)]
    [InlineData(1, TutorialStep.HowToPlay)]
    [InlineData(11, TutorialStep.SnakeKnife)]
    [InlineData(33, TutorialStep.Rainbow)]
    [InlineData(63, TutorialStep.FrootLoop)]
    public void A_step_s_texts_lie_on_the_screen_clear_of_its_target_the_stock_the_pile_and_each_other(int level, TutorialStep step)
    {
        var d = ReachStep(level, step);
        var overlay = d.tutorialScript!;
        var (first, second) = TutorialRules.Split(tutorialTexts[(int)step]);
        Assert.Equal(first, overlay.text1!.Text);
        Assert.Equal(second != null, overlay.text2!.GameObject.ActiveInHierarchy);
        if (second != null) Assert.Equal(second, overlay.text2.Text);

        var cam = Camera.Main!;
        var lo = cam.ScreenToWorldPoint(Vector2.Zero);
        var hi = cam.ScreenToWorldPoint(new Vector2(Engine.Screen.Width, Engine.Screen.Height));
        var texts = new[] { overlay.text1, overlay.text2 }.Where(t => t.GameObject.ActiveInHierarchy).ToList();
        var keepClear = new List<(string What, Rect Where)>
        {
            ("the stock", Collider(d)),
            ("the pile", Box(d.target_new_card!.Transform.Position, BoardLayout.CardSize)),
        };
        keepClear.AddRange(Targets(d, step).Select(r => ("the step's target", r)));
        // Without a target the overlap check below would pass without having compared anything.
        Assert.NotEmpty(Targets(d, step));
        foreach (var t in texts)
        {
            var b = Box(t);
            Assert.True(b.X >= lo.X && b.XMax <= hi.X && b.Y >= lo.Y && b.YMax <= hi.Y,
                $"\"{t.Text}\" at {b} runs off the screen {lo.X}..{hi.X}, {lo.Y}..{hi.Y}");
            foreach (var (what, r) in keepClear.Concat(texts.Where(o => o != t).Select(o => ("the other text", Box(o)))))
                Assert.False(Overlap(b, r), $"\"{t.Text}\" at {b} lies over {what} at {r}");
        }
    }
}
