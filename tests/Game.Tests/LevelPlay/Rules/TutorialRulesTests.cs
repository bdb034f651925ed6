/*
 * Checks the logic behind the tutorial without drawing it: which step starts next, which cards it
 * points at, how its text splits and which areas are dimmed. TutorialRules.Next gets a view of the
 * board, made of level, cards left, free cards and the indexes of possible moves, plus a callback
 * telling which steps are done. It returns the chosen step with its form and card lists, or null
 * when no step is due. Leftmost then picks one card from such a list, and DimAround cuts the
 * screen into rectangles that leave the holes open.
 */
using Engine;
using Game.LevelPlay.Rules;
using static Game.LevelPlay.Tutorial.TutorialScript;

namespace Game.Tests.LevelPlay.Rules;

public class TutorialRulesTests
{
    /// <summary>
    /// Suit and rank are left out because Next does not work out moves itself; the caller passes
    /// them as a list of card indexes.
    /// </summary>
    static TutorialCard Free(int index, float x, PadlockModel padlock = PadlockModel.none, CardType type = CardType.normal) =>
        new(index, type, padlock, x, true);

    // doneUpTo: every step from how-to-play up to it is done.
    public static TheoryData<string, int, int, TutorialStep, TutorialCard[], int[], TutorialStep?> Cases => new()
    {
        { "level 1 with a move", 1, 10, TutorialStep.None, [Free(0, 1f), Free(1, -1f)], [0, 1], TutorialStep.HowToPlay },
        { "how-to-win after how-to-play", 1, 10, TutorialStep.HowToPlay, [Free(0, 1f)], [0], TutorialStep.HowToWin },
        { "no move: flip the stock", 1, 10, TutorialStep.None, [Free(0, 1f)], [], TutorialStep.FlipDeck },
        { "no move, one card left", 1, 1, TutorialStep.None, [Free(0, 1f)], [], null },
        { "level 6, no move: the wild pile", 6, 10, TutorialStep.FlipDeck, [Free(0, 1f)], [], TutorialStep.Wild },
        { "level 5, no move: nothing", 5, 10, TutorialStep.FlipDeck, [Free(0, 1f)], [], null },
        { "level 3: the combo, whatever the board", 3, 1, TutorialStep.Wild, [], [], TutorialStep.Combo },
        { "a free web", 7, 10, TutorialStep.Combo, [Free(0, 0f, PadlockModel.web)], [], TutorialStep.Web },
        { "knife and snake", 11, 10, TutorialStep.Web, [Free(0, 0f, type: CardType.KnifeCard), Free(1, 1f, type: CardType.SnakeCard)], [], TutorialStep.SnakeKnife },
        { "a knife alone", 11, 10, TutorialStep.Web, [Free(0, 0f, type: CardType.KnifeCard)], [], null },
        { "rainbow with a move", 20, 10, TutorialStep.Down, [Free(0, 0f, PadlockModel.rainbow), Free(1, 1f)], [1], TutorialStep.Rainbow },
        { "rainbow without a move", 20, 10, TutorialStep.Down, [Free(0, 0f, PadlockModel.rainbow), Free(1, 1f)], [], null },
        { "a suit-only move", 30, 10, TutorialStep.Jelly, [Free(0, 0f, type: CardType.SuitOnlyCard)], [0], TutorialStep.SuitOnly },
        { "a suit-only card that is no move", 30, 10, TutorialStep.Jelly, [Free(0, 0f, type: CardType.SuitOnlyCard)], [], null },
        { "a bowl and a move", 40, 10, TutorialStep.Raspberry, [Free(0, 0f, type: CardType.FrootBowl), Free(1, 1f)], [1], TutorialStep.FrootLoop },
        { "everything done", 40, 10, TutorialStep.FrootLoop, [Free(0, 0f, PadlockModel.web), Free(1, 1f)], [1], null },
    };

    /// <summary>
    /// Level, board and progress must all agree. With no move, level 6 starts the wild pile but
    /// level 5 nothing, and one remaining card stops the hint to flip the stock. Combo asks for
    /// none of this and starts on an empty board.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_step_not_done_whose_trigger_holds_starts(string why, int level, int left, TutorialStep doneUpTo,
        TutorialCard[] free, int[] moves, TutorialStep? expected)
    {
        // The lower bound matters for None, which lies before HowToPlay: the range is then empty
        // and no step counts as done.
        var pick = TutorialRules.Next(new TutorialView(level, left, free, moves), s => s >= TutorialStep.HowToPlay && s <= doneUpTo);
        // No pick gives a null step, which equals an expected null. The row's text is passed as
        // the message so that a failure names its case.
        Assert.True(expected == pick?.Step, why);
        Assert.NotEqual(TutorialStep.Undo, pick?.Step);
    }

    /// <summary>
    /// The move list is empty for the knife and snake step, which needs only one free card of each
    /// kind, while the rainbow step needs a real move.
    /// </summary>
    [Fact]
    public void Knife_and_snake_are_two_lists_and_a_rainbow_puts_the_card_to_take_second()
    {
        var knife = TutorialRules.Next(new TutorialView(11, 5,
            [Free(0, 1f, type: CardType.KnifeCard), Free(1, -1f, type: CardType.KnifeCard), Free(2, 0f, type: CardType.SnakeCard)], []),
            s => s < TutorialStep.SnakeKnife)!;
        Assert.Equal(TutorialForm.FormA, knife.Form);
        Assert.Equal([0, 1], knife.First);
        Assert.Equal([2], knife.Second);
        // Positions come from the callback, so card 1 at -1 wins over card 0 at 1, although it
        // stands later in the list.
        Assert.Equal(1, TutorialRules.Leftmost(knife.First, i => i == 0 ? 1f : -1f));

        // The second card has index 3 but array position 1. Expecting 3 shows that the lists hold
        // card indexes, not positions in the array of free cards.
        var rainbow = TutorialRules.Next(new TutorialView(20, 5, [Free(0, 0f, PadlockModel.rainbow), Free(3, 1f)], [3]),
            s => s < TutorialStep.Rainbow)!;
        Assert.Equal(TutorialForm.FormB, rainbow.Form);
        Assert.Equal([3], rainbow.Second);
    }

    /// <summary>
    /// The tilde itself is dropped and line breaks stay. Without a tilde the second part is null,
    /// not an empty string.
    /// </summary>
    [Theory]
    [InlineData("Play 2 cards to get this card!", "Play 2 cards to get this card!", null)]
    [InlineData("After geting 5 other cards,\nthe rainbow will unlock~Get this one to start",
        "After geting 5 other cards,\nthe rainbow will unlock", "Get this one to start")]
    public void A_text_splits_at_its_tilde(string text, string first, string? second) =>
        Assert.Equal((first, second), TutorialRules.Split(text));

    /// <summary>
    /// A tie keeps the first entry, so the comparison must be strictly less. A null list is
    /// accepted like an empty one.
    /// </summary>
    [Fact]
    public void Leftmost_keeps_the_earlier_of_a_tie_and_gives_none_for_no_card()
    {
        Assert.Equal(5, TutorialRules.Leftmost([5, 6], _ => 0f));
        Assert.Null(TutorialRules.Leftmost([], _ => 0f));
        Assert.Null(TutorialRules.Leftmost(null, _ => 0f));
    }

    /// <summary>
    /// Flags count from index 3 on. Indexes 1 and 2 are cleared in every case, and the -1 row,
    /// which clears nothing more, must still give false.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(19, true)]
    [InlineData(-1, false)]
    public void A_tutorial_is_due_while_a_flag_from_how_to_play_on_is_not_set(int open, bool due)
    {
        var flags = Enumerable.Repeat(true, 20).ToArray();
        flags[1] = flags[2] = false;
        if (open >= 0) flags[open] = false;
        Assert.Equal(due, TutorialRules.IsHaveTutorial(flags));
    }

    /// <summary>
    /// The holes do not overlap, so the dimmed area is 100 - 4 - 9 = 87.
    /// </summary>
    [Fact]
    public void The_dim_covers_the_screen_except_the_holes()
    {
        var screen = new Rect(0, 0, 10, 10);
        var holes = new[] { new Rect(1, 1, 2, 2), new Rect(6, 5, 3, 3) };
        var dim = TutorialRules.DimAround(screen, holes);
        float area = dim.Sum(r => r.Width * r.Height);
        Assert.Equal(100f - 4f - 9f, area, 3);
        // The area alone would miss an overlap that makes up for a gap, so 20 by 20 points are
        // sampled too. Starting at 0.25 in steps of 0.5 keeps them off the whole-number edges,
        // where Contains could go either way.
        for (float x = 0.25f; x < 10; x += 0.5f)
            for (float y = 0.25f; y < 10; y += 0.5f)
            {
                var p = new System.Numerics.Vector2(x, y);
                int covering = dim.Count(r => r.Contains(p));
                // Exactly one rectangle may cover a point outside the holes; two would mean that
                // the pieces overlap.
                Assert.Equal(holes.Any(h => h.Contains(p)) ? 0 : 1, covering);
            }
    }
}
