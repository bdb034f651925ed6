/*
 * Checks when each tutorial step starts, what it lets the player tap and what ends it. A test
 * opens or closes steps through the saved flags, starts a level and waits until the overlay shows
 * the wanted step. It then ends the step by a tap, by a direct call or by removing its card, and
 * reads the flags again. The flags must be set before StartLevel, as the level's checks read them
 * while it runs.
 */
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Tutorial;
using static Game.LevelPlay.Tutorial.TutorialScript;

namespace Game.Tests.LevelPlay.Tutorial;

public class TutorialTests : GameFixture
{
    public TutorialTests() : base(Game.Tests.Start.Level) { }

    /// <summary>
    /// One flag per step, indexed by TutorialStep: false lets the step start and true keeps it from
    /// starting again.
    /// </summary>
    static bool[] Flags => DataManager.Data.Tutorials;

    static TutorialScript Overlay(deck d) => d.tutorialScript!;

    /// <summary>
    /// Needs both the overlay on screen and the deck on this step. Seconds become a frame limit by
    /// dividing by the length of a host step. A timeout returns false instead of failing, so a
    /// caller can also assert that a step does not come.
    /// </summary>
    bool WaitForStep(deck d, TutorialStep step, double seconds = 4) =>
        Host.RunUntil(() => Overlay(d).IsShowing && d.IsTutorial() == step, (int)(seconds / Host.Step));

    /// <summary>
    /// Single throws unless exactly one card is highlighted, so using this also checks that the
    /// step marks one card.
    /// </summary>
    static card Marked(deck d) => d.cards_on_board.Single(c => c.isTutorialHighlight);

    [Fact]
    public void A_new_player_sees_how_to_play_on_the_leftmost_move_and_only_that_card_or_nothing_takes_a_tap()
    {
        Flags.AsSpan().Clear();
        var d = StartLevel(1);
        Assert.True(WaitForStep(d, TutorialStep.HowToPlay), "no how-to-play step");
        var moves = Playable(d);
        var marked = Marked(d);
        Assert.Equal(moves.MinBy(c => c.Transform.Position.X), marked);
        Assert.True(Overlay(d).tutorial!.ActiveSelf);
        Assert.Equal("Tap on a card one digit higher\nor lower than the bottom card.", Overlay(d).text1!.Text);
        Assert.False(Overlay(d).text2!.GameObject.ActiveSelf);

        var pile = d.current_deck_card.rank;
        int position = d.current_deck_position;
        var other = moves.FirstOrDefault(c => c != marked);
        // The deal may offer only one move; the check on a second card is then skipped.
        if (other != null)
        {
            Tap(other);
            Settle(0.5);
            Assert.True(other.GameObject.ActiveSelf);
        }
        // The stock is locked during this step: neither the position nor the pile card may change.
        TapStock();
        Settle(0.5);
        Assert.Equal(position, d.current_deck_position);
        Assert.Equal(pile, d.current_deck_card.rank);

        Tap(marked);
        Settle();
        Assert.False(marked.GameObject.ActiveSelf);
        Assert.False(Overlay(d).tutorial!.ActiveSelf);
        Assert.True(Flags[(int)TutorialStep.HowToPlay]);
        // The next hint comes at a later check, a second apart now.
        Assert.Equal(1f, d.playScene!.tutorialInterval);
        if (Playable(d).Count > 0) Assert.True(WaitForStep(d, TutorialStep.HowToWin), "no how-to-win step");
        Assert.False(Flags[(int)TutorialStep.HowToWin]);
    }

    [Fact]
    public void On_level_6_the_wild_step_comes_when_nothing_fits_and_a_tap_on_the_wild_pile_ends_it_for_good()
    {
        KnowsTheGame();
        Flags[(int)TutorialStep.Wild] = false;
        DataManager.Data.FreeWildCard = 1;
        var d = StartLevel(6);
        // Draw from the stock until nothing on the board fits the pile.
        for (int i = 0; i < 30 && !(Overlay(d).IsShowing && d.IsTutorial() == TutorialStep.Wild); i++)
        {
            // While something fits, the test draws instead of taking, so the pile changes and the
            // board does not. Once nothing fits, it gives the step up to 3 seconds to appear. The
            // loop may also end at its limit of 30 turns, so the assertion after it decides.
            if (Playable(d).Count > 0) { TapStock(); Settle(); }
            else WaitForStep(d, TutorialStep.Wild, 3);
        }
        Assert.True(Overlay(d).IsShowing && d.IsTutorial() == TutorialStep.Wild, "no wild step");
        Settle(0.6);

        Host.TapWorld(d.wildCardObj!.Transform.Position with { Z = 0 });
        Settle();
        Assert.Equal(CardType.WildCard, d.current_deck_card.card_type_selected);
        Assert.False(Overlay(d).IsShowing);
        Assert.True(Flags[(int)TutorialStep.Wild]);
        Assert.Equal(0, DataManager.Data.FreeWildCard);
    }

    [Fact]
    public void The_combo_step_shows_once_on_level_3_ends_at_a_press_and_not_again_after_a_restart()
    {
        Flags[(int)TutorialStep.Combo] = false;
        var d = StartLevel(3);
        Assert.True(WaitForStep(d, TutorialStep.Combo), "no combo step");
        // This step points at no card, so there is no highlight to find.
        Assert.Null(d.cards_on_board.FirstOrDefault(c => c.isTutorialHighlight));
        Host.TapWorld(new System.Numerics.Vector3(0, 4f, 0));
        Host.RunFrames(2);
        Assert.False(Overlay(d).IsShowing);
        Assert.True(Flags[(int)TutorialStep.Combo]);

        // A new run of the app (the last one killed, nothing saved on the way out) reads the flag back.
        DataManager.Reset();
        LoadNow();
        Assert.True(DataManager.Data.Tutorials[(int)TutorialStep.Combo]);
        d = StartLevel(3);
        // The level is the same as before, and only the flag read back from the save is there to
        // hold the step off.
        Assert.False(WaitForStep(d, TutorialStep.Combo, 3));
    }

    [Fact]
    public void The_undo_step_keeps_the_hand_as_the_step_before_left_it()
    {
        Flags[(int)TutorialStep.Combo] = false;
        Flags[(int)TutorialStep.Undo] = false;
        var d = StartLevel(3);
        Assert.True(WaitForStep(d, TutorialStep.Combo), "no combo step");
        // The combo step hides the hand, so the undo step that follows must leave it hidden; the
        // second half runs the same check after a step that shows it.
        Assert.False(Overlay(d).hand!.ActiveSelf);
        d.EndTutorial();
        Host.RunSeconds(1.2);
        // The undo step is started directly, without a move to undo. The 1.2 seconds before it
        // outlast the one-second gap between tutorial checks.
        Overlay(d).TriggerUndo();
        Assert.Equal(TutorialStep.Undo, d.IsTutorial());
        Assert.False(Overlay(d).hand!.ActiveSelf);
        d.EndTutorial();
        Host.RunSeconds(1.2);

        // After a step with the hand the undo step shows it on the button.
        Flags[(int)TutorialStep.Undo] = false;
        Flags[(int)TutorialStep.HowToPlay] = false;
        d = StartLevel(1);
        Assert.True(WaitForStep(d, TutorialStep.HowToPlay), "no how-to-play step");
        Assert.True(Overlay(d).hand!.ActiveSelf);
        d.EndTutorial();
        Host.RunSeconds(1.2);
        Overlay(d).TriggerUndo();
        Assert.Equal(TutorialStep.Undo, d.IsTutorial());
        Assert.True(Overlay(d).hand!.ActiveSelf);
    }

    [Fact]
    public void A_hard_replay_starts_no_step_at_all()
    {
        Flags.AsSpan().Clear();
        // Entry 0 is level 1. With every flag open, the how-to-play step would come up on a normal
        // start, so the three quiet seconds are due to the raised hardness.
        DataManager.Data.replayHardness[0] = 2;
        var d = StartLevel(1);
        Host.RunSeconds(3);
        Assert.Equal(TutorialStep.None, d.IsTutorial());
        // The steps that are triggered directly must be refused too, not just those found by the
        // timed check.
        Overlay(d).TriggerUndo();
        Overlay(d).TriggerMoreCard(null, null);
        Assert.Equal(TutorialStep.None, d.IsTutorial());
        Assert.False(Overlay(d).tutorial!.ActiveSelf);
    }

    [Fact]
    public void A_step_whose_card_goes_away_ends_and_the_stock_draws_again()
    {
        Flags.AsSpan().Clear();
        var d = StartLevel(1);
        Assert.True(WaitForStep(d, TutorialStep.HowToPlay));
        // The marked card leaves the board some other way (a kill, a bomb).
        Marked(d).GameObject.SetActive(false);
        // No tap ends the step here; the overlay has to notice within two frames that its card is
        // gone.
        Host.RunFrames(2);
        Assert.False(Overlay(d).IsShowing);
        Assert.False(Overlay(d).tutorial!.ActiveSelf);
        Host.RunSeconds(0.3);
        // Taken after the step has ended, so the increase of one below comes only from this tap.
        int position = d.current_deck_position;
        TapStock();
        Settle();
        Assert.Equal(position + 1, d.current_deck_position);
    }

    [Fact]
    public void Flip_the_stock_points_at_the_stock_and_the_draw_ends_it()
    {
        Flags.AsSpan().Clear();
        // How-to-play is marked as seen, so that it does not come up in place of the flip step.
        Flags[(int)TutorialStep.HowToPlay] = true;
        // Pile 4♦ and a board card nothing fits: no move.
        UseBoard(Board(4, [3, 8, 10], [2, 0, 1], CardAt(1, 0f, 2f, 1f, 0, 9), CardAt(2, 1f, 2f, 1f, 1, 9)), 2);
        var d = StartLevel(2);
        Assert.True(WaitForStep(d, TutorialStep.FlipDeck), "no flip-the-stock step");
        // The hand's hole is compared with the deck's own position, across the screen only.
        Assert.Equal(d.Transform.Position.X, Overlay(d).holeHand!.Position.X, 3);
        TapStock();
        Settle();
        Assert.Equal(1, d.current_deck_position);
        Assert.False(Overlay(d).IsShowing);
        // Unlike the other steps, this one leaves its flag open after it ends, so it can come back
        // the next time nothing fits.
        Assert.False(Flags[(int)TutorialStep.FlipDeck]);
    }

    [Fact]
    public void The_more_cards_step_starts_when_the_panels_slide_in_and_its_flag_then_lets_them_show_with_moves()
    {
        Flags.AsSpan().Clear();
        // Closes every step from HowToPlay to the end of the enum, and Undo by name on the next
        // line. MoreCard stays open because it lies below HowToPlay; were it in the closed range,
        // the step awaited here could not start.
        for (int i = (int)TutorialStep.HowToPlay; i < Flags.Length; i++) Flags[i] = true;
        Flags[(int)TutorialStep.Undo] = true;
        DataManager.Data.Golds = 5000;
        // Pile 4♦, one stock card J♠ to draw; the board's 9♣ never fits.
        UseBoard(Board(2, [3, 10], [2, 1], CardAt(1, 0f, 2f, 1f, 0, 8), CardAt(2, 1f, 2f, 1f, 1, 8)), 3);
        var d = StartLevel(3);
        // With moves left, the panels stay hidden while the more-cards step has not been done. The
        // last assertion repeats the call with the flag now set, and the answer turns to true.
        Assert.False(deck.ShowsOutOfCardsPanels(3, 0, moreCardDone: false, noMoves: false));
        // Draws the only card left, so the stock is empty and nothing fits, which brings in the
        // panels and the step with them.
        TapStock();
        Assert.True(WaitForStep(d, TutorialStep.MoreCard), "no more-cards step");
        Assert.Equal("Pay coins or watch an ad to get more cards", Overlay(d).text1!.Text);
        Tap(d.freeFiveCardButton!);
        Settle();
        Assert.False(Overlay(d).IsShowing);
        Assert.True(Flags[(int)TutorialStep.MoreCard]);
        Assert.True(deck.ShowsOutOfCardsPanels(3, 0, deck.TutorialFlag(deck.StepMoreCard), noMoves: false));
    }
}
