/*
 * Deals level 3 on a small fixed board and checks what the remove, clear and wild-card boosters do
 * to the board, the stock, the coins and the counts held. Begin writes the picks and counts into
 * the player's data before it starts the level, because the deal applies them, and then waits for
 * the board to settle. The event hook it installs fills a list, which shows which boosters were
 * spent and in what order. One test needs no board and calls the clear card's placement rule
 * directly with its own random source.
 */
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Scene;

namespace Game.Tests.LevelPlay.Boosters;

public class BoosterTests : GameFixture
{
    public BoosterTests() : base(Game.Tests.Start.Level) { }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this list starts empty every
    /// time.
    /// </summary>
    readonly List<string> used = new();

    // Pile 4♦, then 9♣, J♠, 2♥, 7♣, Q♠, 5♦. Four free cards on top (5♣ 6♠ 9♥ K♣) each covering one below, and two
    // free kings apart.
    static LevelBoard Board() => new()
    {
        name = "boosters",
        settings = new LevelScript { totalCard = 7, firstRankList = [3, 8, 10, 1, 6, 11, 4], firstSuitList = [2, 0, 1, 3, 0, 1, 2] },
        cards =
        [
            CardAt(1, -1.5f, 2.6f, 1.0f, 0, 2), CardAt(2, -0.5f, 2.6f, 1.0f, 1, 7), CardAt(3, 0.5f, 2.6f, 1.0f, 2, 9), CardAt(4, 1.5f, 2.6f, 1.0f, 3, 10),
            CardAt(5, -1.5f, 2.3f, 0.9f, 0, 4), CardAt(6, -0.5f, 2.3f, 0.9f, 1, 5), CardAt(7, 0.5f, 2.3f, 0.9f, 3, 8), CardAt(8, 1.5f, 2.3f, 0.9f, 0, 12),
            CardAt(9, -1.5f, 0.2f, 1.0f, 1, 12), CardAt(10, 1.5f, 0.2f, 1.0f, 2, 12),
        ],
    };

    /// <summary>
    /// The arrays share one order: remove, clear, wild. With firstClear left true the player counts
    /// as never having used a clear card, which fixes its place at the first draw.
    /// </summary>
    deck Begin(bool remove, bool clear, bool wild, int count = 1, bool firstClear = true, LevelBoard? board = null)
    {
        var data = DataManager.Data;
        data.FreeUndo = 50;
        data.Golds = 1000;
        data.boosters = [count, count, count];
        data.boosterActive = [remove, clear, wild];
        data.IsHadUseClearCard = !firstClear;
        // Only the result and the booster's name are kept, joined as in "booster_used
        // booster_wild_card".
        DataManager.TrackBoosterEvent = (_, result, _, _, name, _) => used.Add(result + " " + name);
        UseBoard(board ?? Board(), 3);
        var d = StartLevel(3);
        Settle(0.6);
        return d;
    }

    /// <summary>
    /// A removed card stays in cards_on_board and is only deactivated, so the list's length alone
    /// does not tell how many cards are in play.
    /// </summary>
    static int Active(deck d) => d.cards_on_board.Count(c => c.GameObject.ActiveSelf);

    [Fact]
    public void All_three_picked_are_applied_clear_remove_wild_each_spent_once_with_its_event()
    {
        var d = Begin(true, true, true);
        Assert.Equal(["booster_used booster_clear", "booster_used booster_remove", "booster_used booster_wild_card"], used);
        // Each count began at 1, so 0 also shows that none was spent twice.
        Assert.Equal([0, 0, 0], DataManager.Data.boosters);
        // The player's first clear card is the first card drawn.
        Assert.Equal(CardType.ClearCard, d.deck_cards[1].card_type_selected);
        Assert.True(DataManager.Data.IsHadUseClearCard);
        // Seven cards come from the script and the clear card makes eight; the visible stock shows
        // one fewer.
        Assert.Equal(8, d.deck_card_left);
        Assert.Equal(7, d.stock_container_!.currCount);
        // Three removed, three wild cards dropped in behind board cards.
        Assert.Equal(13, d.cards_on_board.Count);
        Assert.Equal(3, d.cards_on_board.Count(c => c.card_type_selected == CardType.WildCard));
        // Ten dealt cards plus three wild cards make 13, and the three removed ones are inactive,
        // which leaves 10.
        Assert.Equal(10, Active(d));
        Assert.Equal(10, d.current_total_card_on_board);
        // The picks stay as the menu left them.
        Assert.Equal([true, true, true], DataManager.Data.boosterActive);
    }

    [Fact]
    public void A_wild_card_lies_just_behind_its_card_and_turns_up_once_that_card_is_gone()
    {
        var d = Begin(false, false, true);
        var wilds = d.cards_on_board.Where(c => c.card_type_selected == CardType.WildCard).ToList();
        Assert.Equal(3, wilds.Count);
        foreach (var w in wilds)
        {
            // A wild card that is free must already be face up.
            Assert.False(w.This_card_is_free() && !w.face_up);
            // The place is checked against an ordinary card: same X, 0.1 higher so that an edge
            // shows, and a greater Z, which is further back.
            Assert.Contains(d.cards_on_board, c => c != w && c.card_type_selected != CardType.WildCard &&
                MathF.Abs(c.Transform.Position.X - w.Transform.Position.X) < 0.01f &&
                MathF.Abs(w.Transform.Position.Y - c.Transform.Position.Y - 0.1f) < 0.01f &&
                MathF.Abs(w.Transform.Position.Z - c.Transform.Position.Z - BoosterRules.WildCardDepth) < 0.001f);
        }
    }

    [Fact]
    public void The_remove_booster_with_too_few_removable_cards_removes_them_and_is_given_back()
    {
        // Only the two kings are free and normal; the rest lie under them.
        var board = Board();
        // Cards 11 and 12 lie 0.1 lower and 0.1 further back than the kings, so each king covers
        // one of them.
        board.cards = [board.cards![8], board.cards[9], CardAt(11, -1.5f, 0.1f, 1.1f, 3, 3), CardAt(12, 1.5f, 0.1f, 1.1f, 3, 5)];
        var d = Begin(true, false, false, board: board);
        Assert.Equal(2, d.cards_on_board.Count(c => !c.GameObject.ActiveSelf));
        // The count is back at 1 although the event was sent, so a partial removal costs the
        // player nothing.
        Assert.Equal(1, DataManager.Data.boosters[BoosterRules.Remove]);
        Assert.Equal(["booster_used booster_remove"], used);
        // The coins of the removals stay: 1 and 2, the streak starting at 0.
        Assert.Equal(1003, DataManager.Data.Golds);
        Assert.Equal(0, DataManager.Streak);
        Assert.Equal(0, d.combo!.DotIndex);
    }

    [Fact]
    public void A_pick_left_over_with_none_held_does_nothing_and_the_next_deal_spends_a_held_one_once()
    {
        var d = Begin(true, true, true, count: 0);
        // The picks are true but every count is 0, so the counts must stop the boosters and must
        // not fall below zero.
        Assert.Empty(used);
        Assert.Equal(10, Active(d));
        Assert.DoesNotContain(d.deck_cards, c => c.card_type_selected == CardType.ClearCard);
        Assert.Equal([0, 0, 0], DataManager.Data.boosters);

        // The scene reloaded directly with the picks kept: one held of each is spent once.
        DataManager.Data.boosters = [1, 1, 1];
        // The event hook is still installed and its list still empty, so the three entries below
        // come from this deal alone.
        d = StartLevel(3);
        Settle(0.6);
        Assert.Equal(3, used.Count);
        Assert.Equal([0, 0, 0], DataManager.Data.boosters);
        Assert.Single(d.deck_cards, c => c.card_type_selected == CardType.ClearCard);
    }

    [Fact]
    public void A_later_clear_card_lies_anywhere_from_the_first_draw_to_one_before_the_last()
    {
        var places = new HashSet<int>();
        // Forty seeds are enough draws to reach each of the six places; a single seed would show
        // only one.
        for (int seed = 0; seed < 40; seed++)
        {
            GameRandom.InitState(seed);
            places.Add(BoosterRules.ClearCardPlace((a, b) => GameRandom.Range(a, b), 7, firstEver: false));
        }
        Assert.Equal(Enumerable.Range(1, 6), places.Order());
        // The stub returns the highest value of a range with an exclusive upper end, yet the first
        // ever clear card still gets place 1. The next line covers the smallest stock, a single
        // card, where the place is also 1.
        Assert.Equal(1, BoosterRules.ClearCardPlace((a, b) => b - 1, 7, firstEver: true));
        Assert.Equal(1, BoosterRules.ClearCardPlace((a, b) => a, 1, firstEver: false));
    }

    [Fact]
    public void A_drawn_clear_card_clears_every_playable_card_and_its_undo_brings_back_board_stock_coins_and_track()
    {
        var d = Begin(false, true, false);
        // Streak, dots, combo records and move count are added to the snapshot, so the comparison
        // after the undo covers the bookkeeping as well as the cards.
        var before = Snapshot(d) + $" streak {DataManager.Streak} dots {d.combo!.DotIndex} records {d.combo.last_Combos.Count} moves {d.last_Moves.Count}";
        var free = FreeCards(d);
        // The four top cards and the two kings are free; the four cards underneath are not, and
        // they are the 4 still active after the clear.
        Assert.Equal(6, free.Count);
        int coins = DataManager.Data.Golds;

        TapStock();
        Host.RunSeconds(3);
        Assert.All(free, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(4, Active(d));
        // Six cards pay 1 to 6, and their six dots complete the level's first combo of four: 200 coins.
        Assert.Equal(coins + 21 + DataManager.dataConfig.comboCoinsReward, DataManager.Data.Golds);
        // Six dots less the four that completed the combo leave two on the next track.
        Assert.Equal(2, d.combo.DotIndex);
        // One draw leaves three records in this order, and the single undo press below has to take
        // back all of them.
        Assert.Equal([deck.last_move.ask_new_card_from_deck, deck.last_move.target_deck_clear_card_on_board, deck.last_move.take_card_from_combo],
            d.last_Moves.Select(m => m.LastMove));
        // Ranks count from zero, so 3 is the 4♦: the clear card does not stay as the pile card.
        Assert.Equal(3, d.current_deck_card.rank);
        Assert.True(d.player_can_move && d.player_can_click_deck);

        TapUndo();
        Host.RunSeconds(4);
        Assert.Equal(before, Snapshot(d) + $" streak {DataManager.Streak} dots {d.combo.DotIndex} records {d.combo.last_Combos.Count} moves {d.last_Moves.Count}");
        Assert.Equal(CardType.ClearCard, d.deck_cards[1].card_type_selected);
        // The clear card's own undo record must be used up as well, or a later undo could find it
        // again.
        Assert.Empty(d.booster!.last_Booster);

        // Drawn again, it clears again: nothing was gained by the undo.
        TapStock();
        Host.RunSeconds(3);
        Assert.Equal(coins + 21 + DataManager.dataConfig.comboCoinsReward, DataManager.Data.Golds);
    }
}
