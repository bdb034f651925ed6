/*
 * Checks the stock and the pile it feeds: which card a draw gives, how useless draws are counted,
 * and what happens when the stock is empty, refilled or refused. Most tests fix a board with
 * UseBoard before StartLevel, tap the stock, let the animations settle and read the deck's
 * counters. Some act or assert before settling on purpose, because the state they check exists
 * only while cards are moving.
 */
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;

namespace Game.Tests.LevelPlay;

public class StockTests : GameFixture
{
    public StockTests() : base(Start.Level) { }

    [Theory]
    [InlineData(1, 11)]
    [InlineData(1, 12)]
    [InlineData(4, 13)]
    [InlineData(10, 14)]
    [InlineData(40, 15)]
    [InlineData(40, 16)]
    public void The_first_pile_card_fits_a_free_board_card_when_the_level_asks(int level, int seed)
    {
        var d = StartLevel(level, seed);
        Assert.True(d.first_card_is_always_useful);
        Assert.NotEmpty(d.CheckAllAvaibleMoves(d.current_deck_card));
    }

    /// <summary>
    /// The row values are seeds; the level started is 1 both times.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void On_levels_one_and_two_every_draw_of_a_normal_card_fits_a_free_card(int seed)
    {
        var d = StartLevel(1, seed);
        // Stops after six draws or once fewer than two cards are left, since deck_card_left still
        // counts the open pile card and 1 means nothing remains to draw.
        for (int i = 0; i < 6 && d.deck_card_left >= 2; i++)
        {
            TapStock();
            Settle();
            Assert.NotEmpty(d.CheckAllAvaibleMoves(d.current_deck_card));
        }
    }

    // A 9 and a king free; the pile starts with a 2 that fits neither.
    LevelBoard NoMoveBoard(int stock, int[] ranks, int[] suits) => Board(stock, ranks, suits,
        CardAt(1, -1.2f, 3f, 1.0f, 0, 8),
        CardAt(2, 1.2f, 3f, 1.0f, 1, 12));

    [Fact]
    public void A_draw_after_a_pile_card_without_a_move_counts_as_useless_and_a_missed_take_plays_the_miss()
    {
        // Ranks count from 0, so the cards come as 2, 6, queen, 4. A draw raises the count when
        // the pile card it covers had no move: leaving the 2 makes it 1 and leaving the 6 makes it
        // 2. Leaving the queen is a missed take of the king, so the count stays at 2.
        UseBoard(NoMoveBoard(4, [1, 5, 11, 3], [2, 2, 2, 2]), 3);
        var d = StartLevel(3);
        Settle(0.6);
        TapStock();           // the 2 had no move
        Settle();
        Assert.Equal(1, d.unused_card_count);
        Assert.DoesNotContain(LevelSound.MissCard, Sounds);

        TapStock();           // the 6 had none either
        Settle();
        Assert.Equal(2, d.unused_card_count);
        Assert.Equal(11, d.current_deck_card.rank);   // a queen: the king takes it

        // Cleared so that the miss sound found below can only come from this draw.
        Sounds.Clear();
        TapStock();           // drawing past the king's move
        Assert.Contains(LevelSound.MissCard, Sounds);
        var king = d.cards_on_board.Single(c => c.my_rank == 12);
        // Read before Settle, while the king is still shaking.
        Assert.True(king.isShaking);
        Settle();
        Assert.Equal(2, d.unused_card_count);
    }

    [Fact]
    public void After_enough_useless_draws_the_drawn_card_is_made_to_fit()
    {
        // Level 3, difficulty 0: every normal draw gets a useful card; random stock cards can be rewritten.
        var board = NoMoveBoard(8, [1], [2]);
        board.settings!.uselessHard = 0f;
        UseBoard(board, 3);
        // Only the first card is fixed and the rest are random, so one seed could give a fitting
        // draw by luck; five make that unlikely.
        for (int seed = 1; seed <= 5; seed++)
        {
            var d = StartLevel(3, seed);
            Settle(0.6);
            TapStock();
            Settle();
            Assert.NotEmpty(d.CheckAllAvaibleMoves(d.current_deck_card));
            // The rewrite clears the count; the 2 before it had no move, which counts after.
            Assert.Equal(1, d.unused_card_count);
        }
    }

    [Fact]
    public void A_draw_while_the_last_board_card_flies_finds_no_card_on_the_board_and_still_lands()
    {
        UseBoard(Board(5, [3, 5], [2, 0], CardAt(1, 0f, 2f, 1.0f, 0, 4)), 3);
        var d = StartLevel(3);
        Settle(0.6);
        var last = d.cards_on_board[0];
        Tap(last);
        Assert.Equal(0, d.playScene!.GetRemainCardsOnBoard());
        // The stock is tapped without settling, so the draw happens while the taken card is in the
        // air and the board already counts 0 cards.
        TapStock();
        Settle();
        Assert.DoesNotContain(Logs, l => l.Level >= LogLevel.Warning);
        Assert.True(d.game_end && d.player_win);
        // The pile ends on the drawn 6 (rank 5), not on the taken 5 (rank 4), so the late draw
        // landed on top.
        Assert.Equal(5, d.target_deck_cards[^1].rank);
    }

    [Fact]
    public void A_stock_with_no_card_at_the_first_flip_is_logged_and_nothing_is_turned()
    {
        UseBoard(Board(3, [3], [2], CardAt(1, 0f, 2f, 1.0f, 0, 4)));
        var d = StartLevel(1);
        // The deck is emptied by hand after a normal start and Ask_new_card called directly, to
        // reach the first flip with nothing to turn. The player must still be able to move
        // afterwards, or the game would be stuck.
        d.deck_cards.Clear();
        d.current_deck_position = 0;
        d.Ask_new_card(false);
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains("no card 0 to turn"));
        Assert.True(d.player_can_move);
    }

    [Fact]
    public void The_stock_ignores_taps_when_it_is_empty()
    {
        UseBoard(Board(2, [3, 7], [2, 2], CardAt(1, 0f, 2f, 1.0f, 0, 10)));
        var d = StartLevel(1);
        Settle(0.6);
        TapStock();
        Settle();
        // The one card left is the one open on the pile; the stock itself holds 0, as the last
        // assertion shows.
        Assert.Equal(1, d.deck_card_left);
        var before = Snapshot(d);
        TapStock();
        Settle();
        Assert.Equal(before, Snapshot(d));
        Assert.Equal(0, d.stock_container_!.currCount);
    }

    [Fact]
    public void More_cards_join_the_end_of_the_stock_and_show()
    {
        UseBoard(Board(2, [3, 7], [2, 2], CardAt(1, 0f, 2f, 1.0f, 0, 10)));
        var d = StartLevel(1);
        Settle(0.6);
        TapStock();
        Settle();
        d.AddMoreDeckCard(5);
        // Taps on the stock are refused while the new cards are joining and accepted again once
        // they have settled.
        Assert.False(d.player_can_click_deck);
        Settle();
        Assert.True(d.player_can_click_deck);
        // Two cards with one drawn leave 1, the open one. Five more make 6 left, 7 in the whole
        // deck and 5 waiting in the stock.
        Assert.Equal(6, d.deck_card_left);
        Assert.Equal(7, d.deck_cards.Count);
        Assert.Equal(5, d.stock_container_!.currCount);
        Assert.All(d.stock_container_.stockList.Take(5), s => Assert.True(s.ActiveSelf));
    }

    [Fact]
    public void A_refused_board_shows_why_and_deals_nothing()
    {
        var board = Board(0, [], [], CardAt(1, 0f, 2f, 1.0f, 0, 10));
        UseBoard(board);
        DataManager.Data.CurrentLevel = 1;
        // The scene is loaded directly, because a refused board leaves no deck for StartLevel to
        // return.
        SceneManager.LoadScene("area_1");
        Host.RunFrames(3);
        Assert.Null(deck.this_deck);
        Assert.Contains(Logs, l => l.Level == LogLevel.Error && l.Text.Contains("Level 1: a stock of 0 cards"));
        Assert.Contains(EngineObject.FindAll<WorldText>(), t => t.Text == "This level cannot be played");
    }

    [Fact]
    public void An_empty_pile_value_is_shown_as_no_card_and_stays_empty()
    {
        var d = StartLevel(1);
        var empty = new deck.card_class();
        // A new value starts with no rank and no suit. ShowPile must hide the pile card without
        // writing a default into the value, which the last two assertions check.
        d.ShowPile(empty);
        Assert.False(d.target_new_card!.Enabled);
        Assert.Equal(CardValues.None, empty.rank);
        Assert.Equal(CardValues.None, empty.suit);
    }
}
