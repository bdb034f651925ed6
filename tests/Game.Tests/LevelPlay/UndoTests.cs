/*
 * Checks that undo puts a level back exactly as it was, by comparing a Snapshot of the board taken
 * before a move with one taken after the undo. Small boards with known cards make each take,
 * refusal and draw predictable, and the tests act through taps wherever the game offers a button.
 * Beside the board they follow what a snapshot comparison alone would not explain: coins, streak,
 * free items, fees and the list last_Moves. Player data and the board are set before StartLevel,
 * and each tap is followed by a pause so that its animation has ended before anything is compared.
 */
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;

namespace Game.Tests.LevelPlay;

public class UndoTests : GameFixture
{
    /// <summary>
    /// The enum needs its full name here, because plain Start means the method below.
    /// </summary>
    public UndoTests() : base(Game.Tests.Start.Level) { }

    // Pile 4♦; a 5, a 3, a 9 and a king free. The stock's values come from the first-card lists, which the
    // fairness control leaves alone, so each draw is known: 9♣, J♠, 2♥, 7♣, Q♠.
    LevelBoard SmallBoard() => Board(6, [3, 8, 10, 1, 6, 11], [2, 0, 1, 3, 0, 1],
        CardAt(1, 0f, 2f, 1.0f, 0, 4),
        CardAt(2, -1.2f, 3f, 1.0f, 1, 2),
        CardAt(3, 1.2f, 3f, 1.0f, 3, 8),
        CardAt(4, 1.2f, 1f, 1.0f, 3, 12));

    /// <summary>
    /// The 50 free undos keep undo fees out of the coin sums. Board and data are in place before
    /// the level starts.
    /// </summary>
    deck Start()
    {
        DataManager.Data.FreeUndo = 50;
        DataManager.Data.Golds = 500;
        UseBoard(SmallBoard(), 3);
        var d = StartLevel(3);
        Settle(0.6);
        return d;
    }

    /// <summary>
    /// Ranks count from zero, so the 5 is rank 4 and the king rank 12. Single throws when a rank is
    /// missing or occurs twice, so test boards must hold a rank they ask for just once.
    /// </summary>
    card Rank(deck d, int rank) => d.cards_on_board.Single(c => c.my_rank == rank);

    /// <summary>
    /// The pause outlasts the one second in which a second press is ignored, so calls may follow
    /// one another directly. Only the tap is checked here, not that something was undone.
    /// </summary>
    void Undo()
    {
        Assert.True(TapUndo(), "the undo button took no tap");
        Settle(1.8);
    }

    /// <summary>
    /// Four taps leave two records, since the refused cards add none. The first undo therefore
    /// takes back the draw and the second the take: 500 coins become 501 and then 500 again.
    /// </summary>
    [Fact]
    public void Undoing_takes_gives_back_each_take_its_own_coins_and_restores_the_board()
    {
        var d = Start();
        var s0 = Snapshot(d);
        int coins0 = DataManager.Data.Golds;
        Tap(Rank(d, 4));             // the 5 on the 4 pays 1
        Settle();
        var s1 = Snapshot(d);
        Tap(Rank(d, 2));             // a 3 on the 5 is refused
        Settle();
        // An unchanged snapshot shows that the refused tap moved nothing.
        Assert.Equal(s1, Snapshot(d));
        TapStock();           // 9♣ on the pile
        Settle();
        Assert.Equal(8, d.current_deck_card.rank);
        Tap(Rank(d, 8));             // a 9 on a 9 is refused
        Settle();

        Assert.Equal(coins0 + 1, DataManager.Data.Golds);
        Undo();
        Assert.Equal(s1, Snapshot(d));
        Undo();
        Assert.Equal(s0, Snapshot(d));
        Assert.Equal(coins0, DataManager.Data.Golds);
        Assert.Equal(0, DataManager.Streak);
    }

    /// <summary>
    /// With a fee f the balance runs 5000, 5001, 5001 - f, 5000 - f. A single undo reaches back
    /// past the bought cards to the take, and only the take's coin returns.
    /// </summary>
    [Fact]
    public void Undoing_a_take_after_paid_five_cards_refunds_the_take_and_keeps_the_fee()
    {
        var d = Start();
        DataManager.Data.Golds = 5000;
        Tap(Rank(d, 4));             // the 5 on the 4 pays 1
        Settle();
        Assert.Equal(5001, DataManager.Data.Golds);

        // With the VIP offer used and no free item left, the handler has to charge coins.
        d.playScene!.VipFiveCardsUsed = true;
        DataManager.Data.FreeFiveCard = 0;
        // Read before the purchase, so the sums use the price that was in force. A fee of zero
        // could not show whether it was kept.
        int fee = DataManager.MoreCardFee;
        Assert.True(fee > 0);
        // The five-cards panel is down while the stock holds cards: its handler stands for the paid draw.
        d.FreeFiveCard();
        Settle();
        Assert.Equal(5001 - fee, DataManager.Data.Golds);

        Undo();
        Assert.Equal(5000 - fee, DataManager.Data.Golds);
    }

    /// <summary>
    /// Coins run 10, 11, 13 and back through 11 to 10, so each record must remember its own
    /// payment: 2 for the second take, 1 for the first.
    /// </summary>
    [Fact]
    public void Two_takes_then_two_undos_give_back_two_coins_then_one()
    {
        // Pile 4; 5 then 6 are taken in a run and pay 1 and 2.
        DataManager.Data.FreeUndo = 5;
        DataManager.Data.Golds = 10;
        // The third card, a 10, is not touched, so the two takes do not clear the board.
        UseBoard(Board(4, [3], [2], CardAt(1, 0f, 2f, 1.0f, 0, 4), CardAt(2, -1.2f, 3f, 1.0f, 1, 5), CardAt(3, 1.2f, 3f, 1.0f, 1, 9)), 3);
        var d = StartLevel(3);
        Settle(0.6);
        var s0 = Snapshot(d);
        Tap(Rank(d, 4));
        Settle();
        var s1 = Snapshot(d);
        Tap(Rank(d, 5));
        Settle();
        Assert.Equal(13, DataManager.Data.Golds);
        Assert.Equal(2, DataManager.Streak);
        Undo();
        Assert.Equal(11, DataManager.Data.Golds);
        Assert.Equal(1, DataManager.Streak);
        Assert.Equal(s1, Snapshot(d));
        Undo();
        Assert.Equal(10, DataManager.Data.Golds);
        Assert.Equal(s0, Snapshot(d));
        Assert.Equal(0, d.playScene!.CreditCollect);
    }

    /// <summary>
    /// The count of useless draws is noted after each draw and must step back through the same
    /// values.
    /// </summary>
    [Fact]
    public void Undoing_draws_restores_stock_position_pile_and_the_useless_draw_count()
    {
        var d = Start();
        var s0 = Snapshot(d);
        int count0 = d.unused_card_count;
        TapStock();
        Settle();
        var s1 = Snapshot(d);
        int count1 = d.unused_card_count;
        TapStock();
        Settle();
        Assert.Equal(2, d.current_deck_position);
        Undo();
        Assert.Equal(s1, Snapshot(d));
        Assert.Equal(count1, d.unused_card_count);
        Undo();
        Assert.Equal(s0, Snapshot(d));
        Assert.Equal(count0, d.unused_card_count);
        Assert.True(d.unused_card_count >= 0);
        Assert.Equal(d.start_deck_card_left, d.deck_card_left);
        Assert.Equal(d.start_deck_card_left - 1, d.stock_container_!.currCount);
        // Undone draws come back exempt from the fairness control.
        Assert.True(d.deck_cards[1].ByPassMinMaxUseless);
    }

    [Fact]
    public void An_empty_stack_undoes_nothing_and_the_first_pile_card_has_no_record()
    {
        var d = Start();
        // The card that opens the pile is dealt without a record, so undo cannot remove it.
        Assert.Empty(d.last_Moves);
        var s0 = Snapshot(d);
        // With nothing to undo the button is hidden and takes no tap: the handler's own guard is called.
        d.Undo_last_move(false);
        // The same pause as after a real undo, so a late movement would still show in the
        // snapshot.
        Settle(1.8);
        Assert.Equal(s0, Snapshot(d));
        // A call that undoes nothing must not use up a free undo either.
        Assert.Equal(50, DataManager.Data.FreeUndo);
    }

    /// <summary>
    /// The take and the wild card's own take are two records and pay 3 coins together (10 to 13),
    /// yet one press removes both and costs one free undo, 5 to 4.
    /// </summary>
    [Fact]
    public void A_taken_board_wild_card_is_undone_together_with_the_take_that_freed_it()
    {
        DataManager.Data.FreeUndo = 5;
        DataManager.Data.Golds = 10;
        // The 5 lies over a wild card; taking it frees the wild card, which takes itself.
        UseBoard(Board(4, [3], [2],
            CardAt(1, 0f, 2f, 1.0f, CardValues.Random, CardValues.Random, CardType.WildCard),
            CardAt(2, 0.1f, 2.2f, 0.95f, 0, 4),
            CardAt(3, -1.5f, 3f, 1.0f, 1, 9)), 3);
        var d = StartLevel(3);
        Settle(0.6);
        var s0 = Snapshot(d);
        Tap(Rank(d, 4));
        // Longer than usual, because the wild card starts its own move only after the 5 has gone.
        Host.RunSeconds(2.5);
        // A taken card stays in cards_on_board and is merely inactive, so it can still be found.
        var wild = d.cards_on_board.Single(c => c.card_type_selected == CardType.WildCard);
        Assert.False(wild.GameObject.ActiveSelf);
        Assert.Equal(CardType.WildCard, d.current_deck_card.card_type_selected);
        Assert.Equal(13, DataManager.Data.Golds);
        Assert.Equal(2, d.last_Moves.Count);

        Assert.True(TapUndo(), "the undo button took no tap");
        Host.RunSeconds(2.5);
        Assert.Equal(s0, Snapshot(d));
        Assert.Empty(d.last_Moves);
        Assert.Equal(4, DataManager.Data.FreeUndo);
    }

    /// <summary>
    /// Two rounds on one level: first with a free wild card, which undo hands back, then with a
    /// bought one, whose fee stays spent. Free undos keep the undo fee out of the coin sums.
    /// </summary>
    [Fact]
    public void A_wild_card_from_its_pile_is_undone_giving_back_a_free_item_but_not_coins()
    {
        DataManager.Data.FreeUndo = 5;
        DataManager.Data.Golds = 1000;
        DataManager.Data.FreeWildCard = 1;
        UseBoard(SmallBoard(), 3);
        var d = StartLevel(3);
        // Brings up the wild card pile, which must be there before the object is fetched and the
        // snapshot taken.
        d.ShowWildCard(null);
        Settle(0.6);
        var wild = d.wildCardObj!.GetComponent<WildCard>()!;
        var s0 = Snapshot(d);

        Host.TapWorld(wild.Transform.Position with { Z = 0 });
        Settle();
        Assert.Equal(CardType.WildCard, d.current_deck_card.card_type_selected);
        Assert.Equal(0, DataManager.Data.FreeWildCard);
        Assert.Equal(1, d.playScene!.WildCardUsed);
        Undo();
        Assert.Equal(s0, Snapshot(d));
        Assert.Equal(1, DataManager.Data.FreeWildCard);
        Assert.Equal(0, d.playScene.WildCardUsed);

        DataManager.Data.FreeWildCard = 0;
        // The free count was changed directly in the data, so the pile is told to refresh before
        // it is tapped.
        wild.updateWildCard();
        int fee = DataManager.WildCardFee;
        Assert.True(fee > 0);
        Host.TapWorld(wild.Transform.Position with { Z = 0 });
        Settle();
        Assert.Equal(1000 - fee, DataManager.Data.Golds);
        Undo();
        Assert.Equal(1000 - fee, DataManager.Data.Golds);
        Assert.Equal(0, d.playScene.WildCardUsed);
        Assert.Equal(CardType.normal, d.current_deck_card.card_type_selected);
    }

    /// <summary>
    /// The fee is charged when no free undo is left. One coin short, the press is answered by
    /// NotEnoughCoins with the reason "Undo", and board, record and input stay as they were.
    /// </summary>
    [Fact]
    public void A_paid_undo_charges_the_fee_and_without_coins_nothing_is_undone()
    {
        DataManager.Data.FreeUndo = 0;
        UseBoard(SmallBoard(), 3);
        var d = StartLevel(3);
        Settle(0.6);
        // Set after the start, so the balance is known whatever starting the level does to it.
        DataManager.Data.Golds = 1000;
        int fee = DataManager.UndoFee;
        Assert.True(fee > 0);
        TapStock();
        Settle();
        int coins = DataManager.Data.Golds;
        Undo();
        Assert.Equal(coins - fee, DataManager.Data.Golds);
        Assert.Empty(d.last_Moves);

        TapStock();
        Settle();
        // The fee is read afresh, so the player is exactly one coin short even if the paid undo
        // changed it.
        DataManager.Data.Golds = DataManager.UndoFee - 1;
        string? reason = null;
        d.NotEnoughCoins += r => reason = r;
        var before = Snapshot(d);
        Undo();
        Assert.Equal("Undo", reason);
        Assert.Equal(before, Snapshot(d));
        Assert.Single(d.last_Moves);
        // A refused undo must not leave the player locked out of moving.
        Assert.True(d.player_can_move);
    }

    /// <summary>
    /// Two draws are made so that a second undo would have something to take back; one remaining
    /// record and 49 of 50 free undos show that it did not act.
    /// </summary>
    [Fact]
    public void An_undo_pressed_twice_within_a_second_acts_once()
    {
        var d = Start();
        TapStock();
        Settle();
        TapStock();
        Settle();
        Assert.True(TapUndo(), "the undo button took no tap");
        Host.RunSeconds(0.5);
        // The result is ignored on purpose: whether the button takes this tap or not, nothing more
        // may be undone.
        TapUndo();
        Settle();
        Assert.Single(d.last_Moves);
        Assert.Equal(1, d.current_deck_position);
        Assert.Equal(49, DataManager.Data.FreeUndo);
    }
}
