/*
 * Checks where the wild-card booster puts its cards and that the rest of the board is not
 * disturbed. One test deals the same level and seed with and without the booster and compares the
 * two boards; the other builds two cards so close that a wild card behind one would reach the
 * other. Drops pairs each wild card with its board card by position, relying on wild cards being
 * added to the end of the list.
 */
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Boosters;
using Game.LevelPlay.Combo;
using Game.LevelPlay.Flow;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;

namespace Game.Tests.LevelPlay.Boosters;

/// <summary>The wild-card booster's cards go in behind board cards without turning any other card.</summary>
public class WildDropTests : GameFixture
{
    public WildDropTests() : base(Game.Tests.Start.Level) { }

    /// <summary>
    /// Both the count and the pick are written on every call, so a plain deal cannot inherit the
    /// booster from an earlier one.
    /// </summary>
    deck Begin(int level, bool wild, int seed)
    {
        var data = DataManager.Data;
        data.boosters = [0, 0, wild ? 1 : 0];
        data.boosterActive = [false, false, wild];
        var d = StartLevel(level, seed);
        Settle();
        return d;
    }

    /// <summary>
    /// Position and facing go into one string, so a card that moved or turned over shows up as a
    /// difference.
    /// </summary>
    static string Place(card c) => $"{c.GameObject.Name} {c.Transform.Position} {(c.face_up ? "up" : "down")}";

    // The board cards that each wild card went behind: the card whose place it peeks out of.
    static List<(card Wild, card Card)> Drops(deck d, int boardCards) =>
        d.cards_on_board.Skip(boardCards).Select(w => (w, d.cards_on_board.Take(boardCards).Single(c =>
            MathF.Abs(c.Transform.Position.X - w.Transform.Position.X) < 0.01f &&
            MathF.Abs(w.Transform.Position.Y - c.Transform.Position.Y - 0.1f) < 0.01f &&
            w.Transform.Position.Z > c.Transform.Position.Z))).ToList();

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void On_level_45_the_dropped_wild_cards_leave_every_board_card_where_it_lay_and_as_it_was_turned(int seed)
    {
        // ToList reads the cards now, before the second deal starts the level again.
        var plain = Begin(45, false, seed).cards_on_board.Select(Place).ToList();
        var d = Begin(45, true, seed);
        Assert.Equal(plain.Count + 3, d.cards_on_board.Count);
        Assert.Equal(plain, d.cards_on_board.Take(plain.Count).Select(Place));
        foreach (var (wild, under) in Drops(d, plain.Count))
        {
            Assert.Contains(under, wild.current_cards_over_me);
            // Whatever a wild card covers must already be covered by the card in front of it;
            // otherwise the drop would have blocked a card that was free.
            Assert.DoesNotContain(d.cards_on_board, c => c.current_cards_over_me.Contains(wild) && !c.current_cards_over_me.Contains(under));
        }
    }

    [Fact]
    public void A_wild_card_whose_edge_reaches_a_free_card_behind_its_card_goes_in_behind_that_card_too()
    {
        // A 5 with a free 9 just above it, one layer further back: the 5 does not reach the 9, the edge of a wild card
        // behind the 5 would.
        var board = Board(4, [3, 12, 12, 12], [0, 0, 0, 0],
            CardAt(1, 0f, 1.0f, 0.9f, 0, 4),
            CardAt(2, 0f, 1.72f, 0.95f, 1, 8));
        UseBoard(board, 3);
        var d = Begin(3, true, 11);
        var five = d.cards_on_board.Single(c => c.my_rank == 4);
        var nine = d.cards_on_board.Single(c => c.my_rank == 8);
        // The booster brings three wild cards when there is room, but here only two board cards
        // can take one.
        Assert.Equal(4, d.cards_on_board.Count);
        Assert.True(five.face_up && nine.face_up);
        // The 9 keeps its depth: the wild card goes further back, and the 9 is not moved forward.
        Assert.Equal(0.95f, nine.Transform.Position.Z, 1e-4);
        // The wild card sits 0.1 above the 5, which cuts the distance to the 9 from 0.72 to 0.62.
        var (wild, _) = Drops(d, 2).Single(x => x.Card == five);
        Assert.DoesNotContain(wild, nine.current_cards_over_me);
        Assert.Contains(five, wild.current_cards_over_me);
        Assert.Contains(nine, wild.current_cards_over_me);
    }
}
