/*
 * Plays pairs on real stages, with taps going through the board, the pile and the stock, and
 * checks cards, coins, move records and undo. The first tapped card becomes the pick and shows the
 * ghost card; the next tap compares, unpicks or drops it. Most tests force card values first,
 * because the pair must not depend on the deal. Where an undo is checked, a snapshot taken after
 * the values are set is compared with one taken after everything has settled again.
 */
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Pairs;
using Game.LevelPlay.Rules;

namespace Game.Tests.LevelPlay.Stages;

public class PairPlayTests : StageTestBase
{
    /// <summary>
    /// Stage 0 plays by sum 13 and stage 1 by equal rank. Ranks count from zero, so a sum pair adds
    /// to 11.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 6, true)]     // sum 13: 6 + 7
    [InlineData(0, 5, 5, false)]    // sum 13: 6 + 6 is refused
    [InlineData(0, 0, 11, true)]    // sum 13: ace + queen
    [InlineData(1, 11, 11, true)]   // same rank: two queens
    [InlineData(1, 11, 12, false)]  // same rank: queen and king
    public void Two_free_board_cards_leave_together_or_are_refused(int stage, int rankA, int rankB, bool pair)
    {
        var d = StartStage(stage);
        var (a, b) = TwoFree(d);
        SetValue(a, 0, rankA);
        SetValue(b, 2, rankB);
        // A pair removes two cards but adds a single move record, so one undo brings both back. A
        // refusal changes neither number.
        int onBoard = d.current_total_card_on_board, moves = d.last_Moves.Count;
        // Sounds from starting the stage would otherwise satisfy or blur the check at the end.
        Sounds.Clear();

        TapAndWait(a);
        Assert.Same(a.my, d.selected_card);
        Assert.True(d.ghost_card!.GameObject.ActiveSelf);
        TapAndWait(b);
        // The pick is already empty before the cards have settled, for a refused pair as well.
        Assert.True(d.PickIsEmpty);
        Settle();

        Assert.Equal(!pair, a.GameObject.ActiveSelf);
        Assert.Equal(!pair, b.GameObject.ActiveSelf);
        Assert.Equal(pair ? onBoard - 2 : onBoard, d.current_total_card_on_board);
        Assert.True(d.PickIsEmpty);
        Assert.False(d.ghost_card.GameObject.ActiveSelf);
        Assert.Equal(pair ? moves + 1 : moves, d.last_Moves.Count);
        if (pair) Assert.Equal(deck.last_move.cards_matched, d.last_Moves[^1].LastMove);
        // A pair shrinks away like any card removed by another.
        Assert.Contains(pair ? LevelSound.Lollipop : LevelSound.WrongCard, Sounds);
    }

    /// <summary>
    /// The king needs no partner and no second tap. It pays one coin and gets its own kind of
    /// record, and the undo must take that coin back.
    /// </summary>
    [Fact]
    public void A_free_king_leaves_alone_under_sum_13_paying_a_take_and_its_undo_gives_back_card_and_coins()
    {
        var d = StartStage(0);
        Settle();
        var (king, _) = TwoFree(d);
        SetValue(king, 1, CardValues.King);
        // Taken after the card was made a king, since the undo restores the board as it was at the
        // tap, not the dealt value.
        string before = Snapshot(d);
        int coins = DataManager.Data.Golds, streak = DataManager.Streak;

        TapAndWait(king);
        Settle();
        Assert.False(king.GameObject.ActiveSelf);
        Assert.Equal(coins + 1, DataManager.Data.Golds);
        Assert.Equal(deck.last_move.sum13_destroy_K_on_board, d.last_Moves[^1].LastMove);
        Assert.Same(king.my, d.previous_match_card_A);
        Settle();

        TapUndo();
        Settle();
        Assert.Equal(before, Snapshot(d));
        Assert.Equal(streak, DataManager.Streak);
    }

    [Fact]
    public void A_pair_undo_restores_the_exact_state_of_board_pile_and_coins()
    {
        var d = StartStage(0);
        Settle();
        var (a, b) = TwoFree(d);
        SetValue(a, 0, 3);
        SetValue(b, 3, 8);
        string before = Snapshot(d);
        // A pair leaves the streak alone, and so does its undo. Starting from 2 makes both a reset
        // to 0 and an increase visible.
        DataManager.Streak = 2;
        TapAndWait(a);
        TapAndWait(b);
        Settle();
        Assert.NotEqual(before, Snapshot(d));
        Assert.Equal(2, DataManager.Streak);
        // Read just before the undo, which costs exactly one free undo.
        int free = DataManager.Data.FreeUndo;

        TapUndo();
        Settle();
        Assert.Equal(before, Snapshot(d));
        Assert.True(a.GameObject.ActiveSelf && b.GameObject.ActiveSelf);
        Assert.Equal(2, DataManager.Streak);
        Assert.Equal(free - 1, DataManager.Data.FreeUndo);
    }

    [Fact]
    public void A_board_card_pairs_with_the_pile_card_and_the_undo_puts_the_pile_card_back()
    {
        var d = StartStage(0);
        Settle();
        var (a, _) = TwoFree(d);
        var pile = d.target_deck_scrip!;
        // The partner's rank is 11 minus the pile's: a pile rank of 4 needs 7. A king would give
        // -1, which is no rank, hence the early return below.
        SetValue(a, 0, 12 - 1 - d.current_deck_card.rank);
        if (d.current_deck_card.rank == CardValues.King) return; // a king on the pile pairs with nothing
        string before = Snapshot(d);
        // The pile's top card is its last entry. Holding the object lets the test follow it into
        // garbage_cards, where the undo must find it.
        var top = d.target_deck_cards[^1];

        TapAndWait(a);
        Tap(pile);
        Settle();
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Same(top, pile.garbage_cards[^1]);
        Assert.DoesNotContain(top, d.target_deck_cards);

        TapUndo();
        Settle();
        Assert.Equal(before, Snapshot(d));
        Assert.Empty(pile.garbage_cards);
    }

    /// <summary>
    /// Ranks 5 and 6 do pair, but the web's one point is spent instead of the card. The web stays
    /// at 0 and only its partner leaves; the undo returns both the point and the partner.
    /// </summary>
    [Fact]
    public void A_web_with_points_in_a_pair_loses_one_and_stays_while_the_other_card_leaves()
    {
        var d = StartStage(0);
        var (web, other) = TwoFree(d);
        SetValue(web, 0, 5);
        SetValue(other, 1, 6);
        web.padlock_model_selected = PadlockModel.web;
        web.current_padlock_hp = 1;

        TapAndWait(web);
        TapAndWait(other);
        Settle();
        Assert.True(web.GameObject.ActiveSelf);
        Assert.Equal(0, web.current_padlock_hp);
        Assert.False(other.GameObject.ActiveSelf);

        TapUndo();
        Settle();
        Assert.Equal(1, web.current_padlock_hp);
        Assert.True(other.GameObject.ActiveSelf);
    }

    /// <summary>
    /// After the unpick, the tap on the second card must start a new pick instead of comparing it
    /// with the first. No ranks are set, because no comparison takes place.
    /// </summary>
    [Fact]
    public void Tapping_the_pick_again_unpicks_it_and_the_next_tap_picks_anew()
    {
        var d = StartStage(1);
        var (a, b) = TwoFree(d);
        TapAndWait(a);
        TapAndWait(a);
        Assert.True(d.PickIsEmpty);
        Assert.False(d.ghost_card!.GameObject.ActiveSelf);
        TapAndWait(b);
        Assert.Same(b.my, d.selected_card);
    }

    /// <summary>
    /// With no pick, a tap on the pile only switches its marker, unless a king lies on top. That
    /// king goes without a coin or a move record, unlike a king taken from the board.
    /// </summary>
    [Fact]
    public void The_pile_marker_goes_on_and_off_without_a_pick_and_a_king_on_the_pile_is_discarded_without_a_record()
    {
        var d = StartStage(0);
        var pile = d.target_deck_scrip!;
        Tap(pile);
        Assert.True(pile.select && pile.selected!.Enabled);
        Tap(pile);
        Assert.False(pile.select);

        d.current_deck_card.rank = CardValues.King;
        int moves = d.last_Moves.Count, coins = DataManager.Data.Golds, count = d.target_deck_cards.Count;
        Tap(pile);
        Settle();
        Assert.Equal(count - 1, d.target_deck_cards.Count);
        Assert.Equal(moves, d.last_Moves.Count);
        Assert.Equal(coins, DataManager.Data.Golds);
        // If the king was the only pile card, there is nothing left to show and the pile picture
        // must be off.
        if (count == 1) Assert.False(d.target_new_card!.Enabled);
    }

    [Fact]
    public void A_stock_draw_drops_the_pick()
    {
        var d = StartStage(0);
        Settle();
        var (a, _) = TwoFree(d);
        // A rank other than king is needed here, because under sum 13 a free king would leave at
        // the tap and never become the pick.
        SetValue(a, 0, 3);
        TapAndWait(a);
        Assert.False(d.PickIsEmpty);
        TapStock();
        Settle();
        Assert.True(d.PickIsEmpty);
        Assert.False(d.ghost_card!.GameObject.ActiveSelf);
    }
}
