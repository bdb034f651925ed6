/*
 * Plays short runs of cards and checks the combo track: its dots, its rewards and how undo takes
 * both back. Begin deals a run that starts one rank above the pile card, TakeRank plays it in
 * order, and State turns the board, the track and the move count into one string to compare before
 * and after an undo. A test that needs a certain reward sets it with Force before the first take.
 * The suits passed to Begin decide whether a combo is of one colour, which raises its reward.
 */
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;
using static Game.LevelPlay.Combo.ComboScript;
using Game.LevelPlay.Combo;

namespace Game.Tests.LevelPlay.Combo;

public class ComboTests : GameFixture
{
    public ComboTests() : base(Game.Tests.Start.Level) { }

    // Pile 4♦, then the stock 9♣, J♠, 2♥, 7♣, Q♠, 5♦ (first-card lists, which the fairness control leaves alone).
    // A free run 5 6 7 8 9 10 on the board; the suits are the test's.
    static LevelBoard RunBoard(params int[] suits) => new()
    {
        name = "run",
        settings = new LevelScript { totalCard = 7, firstRankList = [3, 8, 10, 1, 6, 11, 4], firstSuitList = [2, 0, 1, 3, 0, 1, 2] },
        // Two kings stay behind, so that the run never clears the board.
        cards = [.. suits.Select((s, i) => CardAt(i + 1, -1.5f + (i % 4) * 1.0f, i < 4 ? 2f : 0.5f, 1f, s, 4 + i)),
            CardAt(20, -1.5f, -0.5f, 1f, 0, 12), CardAt(21, 1.5f, -0.5f, 1f, 1, 12)],
    };

    /// <summary>
    /// The suits also set the length of the run: four suits give 5 to 8, six give 5 to 10.
    /// </summary>
    deck Begin(int level, params int[] suits)
    {
        DataManager.Data.FreeUndo = 50;
        DataManager.Data.Golds = 1000;
        UseBoard(RunBoard(suits), level);
        var d = StartLevel(level);
        Settle(0.6);
        return d;
    }

    static ComboScript Combo(deck d) => d.combo!;

    /// <summary>
    /// The number of dots depends on the reward, so both are set together; changing Reward alone
    /// would leave the track completing at the old length.
    /// </summary>
    static void Force(deck d, comboReward reward)
    {
        var c = Combo(d);
        c.Reward = reward;
        c.TotalDot = ComboRules.numDots[(int)reward];
    }

    /// <summary>
    /// The status of every dot is included, so an undo that restores the count but not the dots
    /// themselves is noticed.
    /// </summary>
    static string Track(deck d)
    {
        var c = Combo(d);
        return $"{c.Reward}/{c.NextReward} {c.DotIndex}/{c.TotalDot} [{string.Join(",", c.statusList.Select(s => (int)s))}] records {c.last_Combos.Count}";
    }

    static string State(deck d) => Snapshot(d) + " | " + Track(d) + $" moves {d.last_Moves.Count}";

    void TakeRank(deck d, int rank)
    {
        // A taken card stays in the list, so the active check keeps it from being matched; Single
        // also demands that the rank is unique on the board.
        Tap(d.cards_on_board.Single(c => c.my_rank == rank && c.GameObject.ActiveSelf));
        Settle();
    }

    void Undo(deck d)
    {
        // An undo is refused while a move or reward is still running, so this fails with a clear
        // message instead of a puzzling state difference later.
        Assert.True(d.player_can_move && d.combo_is_idle, "the board does not take an undo");
        TapUndo();
        Host.RunSeconds(3);
    }

    [Fact]
    public void A_black_coin_combo_pays_twice_its_coins_and_20_star_points_and_one_undo_takes_it_all_back()
    {
        var d = Begin(3, 0, 1, 0, 1);
        Assert.True(Combo(d).isComboEnable);
        Assert.Equal(comboReward.comboCoins, Combo(d).Reward);
        TakeRank(d, 4);
        TakeRank(d, 5);
        TakeRank(d, 6);
        // Taken with three of the four dots lit, just before the card that completes the combo.
        var before = State(d);
        int coins = DataManager.Data.Golds, stars = d.playScene!.StarPoint;
        TakeRank(d, 7);
        Host.RunSeconds(2.5);

        var c = DataManager.dataConfig;
        // The fourth card of the streak pays 4, and suits 0 and 1 are both black, so the combo's
        // coins count twice.
        Assert.Equal(coins + 4 + 2 * c.comboCoinsReward, DataManager.Data.Golds);
        Assert.Equal(stars + c.starPointCard + 4 * c.starPointCombo, d.playScene.StarPoint);
        Assert.Equal(0, Combo(d).DotIndex);
        Assert.Equal(deck.last_move.take_card_from_combo, d.last_Moves[^1].LastMove);
        Assert.True(d.combo_is_idle);

        Undo(d);
        Assert.Equal(before, State(d));
    }

    [Fact]
    public void A_card_reward_enters_the_stock_among_the_cards_to_draw_and_its_undo_restores_the_stock()
    {
        // Suits 0 and 2 differ in colour, so the combo pays its plain reward of one card.
        var d = Begin(4, 0, 2, 0, 1, 3);
        Force(d, comboReward.comboCard);
        for (int r = 4; r <= 7; r++) TakeRank(d, r);
        var before = State(d);
        int left = d.deck_card_left, visual = d.stock_container_!.currCount, count = d.deck_cards.Count;
        TakeRank(d, 8);
        Host.RunSeconds(2.5);

        Assert.Equal(left + 1, d.deck_card_left);
        Assert.Equal(visual + 1, d.stock_container_.currCount);
        Assert.Equal(count + 1, d.deck_cards.Count);
        var reward = d.last_Moves[^1].LastDeckCard!;
        int at = d.deck_cards.IndexOf(reward);
        // The lower bound is the next card to be drawn and the upper one is the last but one, so
        // the reward can always be drawn but is never the final card.
        Assert.InRange(at, d.current_deck_position + 1, d.deck_cards.Count - 2);
        Assert.Equal(CardType.normal, reward.card_type_selected);
        Assert.False(reward.ByPassMinMaxUseless);

        Undo(d);
        Assert.Equal(before, State(d));
    }

    [Fact]
    public void A_reward_card_moved_by_the_draw_fairness_is_still_the_one_its_undo_takes_out()
    {
        var d = Begin(4, 0, 2, 0, 1, 3);
        Force(d, comboReward.comboCard);
        for (int r = 4; r <= 7; r++) TakeRank(d, r);
        TakeRank(d, 8);
        Host.RunSeconds(2.5);
        var reward = d.last_Moves[^1].LastDeckCard!;
        // Compared in sorted order below, because the swap changes the order of the stock but must
        // not change which cards it holds.
        var others = d.deck_cards.Where(e => e != reward).Select(e => $"{e.suit}/{e.rank}").ToList();
        // The fairness control swaps stock cards as it draws.
        int at = d.deck_cards.IndexOf(reward);
        // Picks the last place, or the one before it when the reward is already last, so the swap
        // always moves the reward.
        int far = at == d.deck_cards.Count - 1 ? at - 1 : d.deck_cards.Count - 1;
        d.SwapDeckCards(at, far);

        Undo(d);
        // The undo has to find the card itself; removing whatever lies at the remembered place
        // would take out a different card.
        Assert.DoesNotContain(reward, d.deck_cards);
        Assert.Equal(others.Order(), d.deck_cards.Select(e => $"{e.suit}/{e.rank}").Order());
    }

    [Fact]
    public void A_one_colour_wild_card_combo_puts_two_wild_cards_in_the_stock_and_undo_flies_both_back_then_the_take()
    {
        // Suits 2 and 3 are both red, so all six dots have one colour and the reward is two wild
        // cards.
        var d = Begin(4, 2, 3, 2, 3, 2, 3);
        Force(d, comboReward.comboWildCard);
        for (int r = 4; r <= 8; r++) TakeRank(d, r);
        var before = State(d);
        int stars = d.playScene!.StarPoint;
        TakeRank(d, 9);
        Host.RunSeconds(3);

        var wild = d.deck_cards.Where(e => e.card_type_selected == CardType.WildCard).ToList();
        Assert.Equal(2, wild.Count);
        Assert.All(wild, w => Assert.True(w.ByPassMinMaxUseless));
        Assert.Equal(stars + DataManager.dataConfig.starPointCard + 6 * DataManager.dataConfig.starPointCombo, d.playScene.StarPoint);
        // Each wild card has its own record, and the single undo below takes back both of them and
        // the take of the 10.
        Assert.Equal(2, d.last_Moves.Count(m => m.LastMove == deck.last_move.take_card_from_combo));

        Undo(d);
        Assert.Equal(before, State(d));
    }

    [Fact]
    public void A_draw_empties_the_track_and_its_undo_brings_the_dots_back_while_an_empty_track_adds_no_record()
    {
        var d = Begin(3, 0, 2, 0, 1);
        TapStock();
        Settle();
        Assert.Equal(deck.last_move.ask_new_card_from_deck, d.last_Moves[^1].LastMove);
        // With no dots to lose, the draw leaves only its own record.
        Assert.Single(d.last_Moves);
        Undo(d);

        TakeRank(d, 4);
        TakeRank(d, 5);
        var before = State(d);
        TapStock();
        Settle();
        Assert.Equal(0, Combo(d).DotIndex);
        // With two dots lit, the emptied track gets a record on top of the draw's, and one undo
        // press takes back both.
        Assert.Equal(deck.last_move.take_card_from_combo, d.last_Moves[^1].LastMove);
        Undo(d);
        Assert.Equal(before, State(d));
        Assert.Equal(2, Combo(d).DotIndex);
    }

    [Fact]
    public void An_undo_within_the_half_second_before_a_reward_is_refused_so_a_combo_cannot_be_kept()
    {
        var d = Begin(3, 0, 1, 0, 1);
        for (int r = 4; r <= 6; r++) TakeRank(d, r);
        Tap(d.cards_on_board.Single(c => c.my_rank == 7));
        // No Settle here: 0.3 seconds falls between the take and its reward.
        Host.RunSeconds(0.3);
        int moves = d.last_Moves.Count;
        // Makes sure the button received the tap, so the unchanged move count means a refusal and
        // not a missed press.
        Assert.True(TapUndo(), "the undo button took no tap");
        Assert.Equal(moves, d.last_Moves.Count);
        Host.RunSeconds(2);
        Assert.Equal(deck.last_move.take_card_from_combo, d.last_Moves[^1].LastMove);
    }

    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(2, 0, false)]
    [InlineData(2, 1, true)]
    [InlineData(3, 0, true)]
    public void Levels_1_and_2_have_no_track_unless_replayed_hard(int level, int hardness, bool shown)
    {
        // The array counts from zero, so level 1 uses entry 0.
        DataManager.Data.replayHardness[level - 1] = hardness;
        var d = Begin(level, 0, 1, 0, 1);
        Assert.Equal(shown, Combo(d).isComboEnable);
        Assert.Equal(shown, Combo(d).comboTrack!.ActiveSelf);
        if (!shown)
        {
            // Without a track, an ordinary take must still work and must add no dot.
            TakeRank(d, d.cards_on_board.First(c => c.This_card_is_free() && Playable(d).Contains(c)).my_rank);
            Assert.Equal(0, Combo(d).DotIndex);
        }
    }
}
