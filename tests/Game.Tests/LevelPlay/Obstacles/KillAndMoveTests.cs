/*
 * Plays hand-made boards whose obstacles remove or move other cards: knife and snake, fish, jelly,
 * cereal loops with their bowl, and raspberries. Begin deals a board as level 4 and waits for it
 * to rest; tests then find cards with Id, tap them, settle, and check counts, coins and padlocks.
 * Many take a Snapshot first and compare it after Undo, which needs an idle board. Settle times
 * are longer where a removal sets off a flight or a second removal.
 */
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Obstacles;
using Game.LevelPlay.Rules;
using static Game.Tests.LevelPlay.Obstacles.PadlockTests;

namespace Game.Tests.LevelPlay.Obstacles;

/// <summary>Cards removed by other cards (knife and snake, fish) and the moving obstacles, with their undo.</summary>
public class KillAndMoveTests : GameFixture
{
    public KillAndMoveTests() : base(Game.Tests.Start.Level) { }

    /// <summary>
    /// Deals the given board as level 4. The wallet and the free undos are set before the start,
    /// and the wait lets the deal's own flips and obstacle steps end before a test reads any
    /// values.
    /// </summary>
    deck Begin(LevelBoard board)
    {
        DataManager.Data.FreeUndo = 50;
        DataManager.Data.Golds = 500;
        UseBoard(board, level: 4);
        deck d;
        // A failed start is reported with the last four log lines, which say more than the
        // exception that reached the test.
        try { d = StartLevel(4); }
        catch (Exception) { throw new Xunit.Sdk.XunitException("the level did not start: " + string.Join("\n", Logs.Select(l => l.Text).TakeLast(4))); }
        Settle(0.6);
        return d;
    }

    /// <summary>
    /// Finds a card by the id given to CardAt, through its object's name. Taken cards stay in
    /// cards_on_board as inactive objects, so this works after a removal too; a missing or
    /// duplicate id throws.
    /// </summary>
    static card Id(deck d, int id) => d.cards_on_board.Single(c => c.GameObject.Name == "Card " + id);

    /// <summary>
    /// Undoes one move and waits for the cards to return. It also requires that no obstacle is
    /// still moving, since a jelly or fish can be under way after the tapped card has finished.
    /// </summary>
    void Undo(deck d)
    {
        Assert.True(d.player_can_move && !d.ObstaclesMoving, "undo asked while the board was busy");
        d.Undo_last_move(false);
        Settle(1.8);
    }

    /// <summary>
    /// Knife, snake and bowl cards have neither suit nor rank, which is written as -1 for both.
    /// </summary>
    static BoardCardData Special(int id, float x, float y, CardType type) => CardAt(id, x, y, 1f, -1, -1, type);

    [Fact]
    public void A_knife_and_a_snake_remove_each_other_paying_both_and_ticking_twice_and_undo_returns_both_and_their_coins()
    {
        // Pile 4. A knife, a snake, a rising 7 and a king.
        var d = Begin(Board(4, [3, 9, 9, 9], [0, 0, 0, 0],
            Special(1, -1.5f, 3f, CardType.KnifeCard),
            Special(2, -0.5f, 3f, CardType.SnakeCard),
            Lock(CardAt(3, 0.5f, 3f, 1f, 2, 6), PadlockModel.up),
            CardAt(4, 1.5f, 3f, 1f, 3, 12)));
        var knife = Id(d, 1);
        var snake = Id(d, 2);
        var up = Id(d, 3);
        Assert.True(knife.GetComponent<LollipopCard>()!.padlockCanvas!.ActiveSelf);
        // The rank is read after the deal because turning the first stock card already ticks a
        // free rising card: the 7 laid down as rank 6 stands at 7 here, and two more ticks bring
        // it to 9.
        int rank = up.my_rank, coins = DataManager.Data.Golds;
        Tap(knife);
        // Two frames in, the snake is already marked and the lollipop is flying, although neither
        // card has left yet.
        Host.RunFrames(2);
        Assert.True(snake.WillBeDestroy);
        Assert.Contains(Engine.EngineObject.FindAll<Engine.SpriteRenderer>(), r => r.Transform.Parent?.GameObject.Name == "lollipop");
        Settle();
        Assert.False(knife.GameObject.ActiveSelf);
        Assert.False(snake.GameObject.ActiveSelf);
        Assert.Equal(2, d.current_total_card_on_board);
        // Both removals raise the streak, so the first pays 1 coin and the second 2.
        Assert.Equal(coins + 1 + 2, DataManager.Data.Golds);
        Assert.Equal(PadlockRule.RankUp(PadlockRule.RankUp(rank)), up.my_rank);
        Assert.Contains(LevelSound.Lollipop, Sounds);

        Undo(d);
        Assert.True(knife.GameObject.ActiveSelf && snake.GameObject.ActiveSelf);
        Assert.True(knife.GetComponent<LollipopCard>()!.padlockCanvas!.ActiveSelf);
        Assert.False(snake.WillBeDestroy);
        // The two ticks stay: the rising card keeps both steps.
        Assert.Equal(PadlockRule.RankUp(PadlockRule.RankUp(rank)), up.my_rank);
        Assert.Equal(coins, DataManager.Data.Golds);
        // The board count returns to 4 together with the objects; a card shown again but not
        // counted would let the level end too early.
        Assert.Equal(4, d.current_total_card_on_board);
        Assert.Equal(knife.my_start_localScale, knife.Transform.LocalScale);
    }

    [Fact]
    public void A_knife_with_no_free_snake_is_refused()
    {
        // The snake lies almost on the knife's spot but deeper, so the knife covers it. The knife
        // itself is free, which leaves the missing partner as the reason for the refusal.
        var d = Begin(Board(4, [3, 9, 9, 9], [0, 0, 0, 0],
            Special(1, -1.5f, 3f, CardType.KnifeCard),
            Under(Special(2, -1.5f, 3.05f, CardType.SnakeCard)),
            CardAt(3, 1.5f, 3f, 1f, 3, 12)));
        var before = Snapshot(d);
        Tap(Id(d, 1));
        Settle();
        Assert.Contains(LevelSound.WrongCard, Sounds);
        Assert.Equal(before, Snapshot(d));
    }

    /// <summary>
    /// A larger z lies lower, so 1.05 puts a card beneath those laid at 1. The data is handed back
    /// so that the call can sit inside a board's card list.
    /// </summary>
    static BoardCardData Under(BoardCardData c)
    {
        c.z = 1.05f;
        return c;
    }

    [Fact]
    public void The_last_two_cards_removed_by_knife_and_snake_win_the_level()
    {
        var d = Begin(Board(4, [3, 9, 9, 9], [0, 0, 0, 0],
            Special(1, -1f, 3f, CardType.KnifeCard),
            Special(2, 1f, 3f, CardType.SnakeCard)));
        // The snake is tapped here, not the knife: the pair can be started from either side, and
        // both cards leave in one move.
        Tap(Id(d, 2));
        Settle();
        Assert.True(d.game_end && d.player_win);
    }

    [Fact]
    public void A_fish_eats_a_free_card_that_does_not_fit_it_and_undo_brings_both_back()
    {
        // Pile 4; the fish rides on a 5; a 4, a 6 and a 9 lie free.
        var d = Begin(Board(4, [3, 12, 12, 12], [0, 0, 0, 0],
            Lock(CardAt(1, -1.5f, 3f, 1f, 0, 4), PadlockModel.fish),
            CardAt(2, -0.5f, 3f, 1f, 1, 3),
            CardAt(3, 0.5f, 3f, 1f, 2, 5),
            CardAt(4, 1.5f, 3f, 1f, 3, 8)));
        var fish = Id(d, 1);
        var nine = Id(d, 4);
        var before = Snapshot(d);
        Tap(fish);
        // Half a second in, the victim is marked but still being eaten; the longer wait below
        // covers the rest of the swim.
        Host.RunSeconds(0.5);
        Assert.True(nine.WillBeDestroy);
        Assert.Contains(LevelSound.Swim, Sounds);
        Settle(3);
        Assert.False(nine.GameObject.ActiveSelf);
        // One tap removes two of the four cards, the fish and its victim.
        Assert.Equal(2, d.current_total_card_on_board);
        // The move keeps the eaten card itself, so undo has that same object to bring back.
        Assert.Same(nine, d.last_Moves[^1].DestroyCard);
        Undo(d);
        Assert.True(nine.GameObject.ActiveSelf && fish.GameObject.ActiveSelf);
        Assert.False(nine.WillBeDestroy);
        Assert.Equal(before, Snapshot(d));
    }

    [Fact]
    public void A_fish_that_eats_the_last_card_wins_the_level()
    {
        // The 9 does not fit the fish's 5, so it is eaten and the single tap empties the board.
        var d = Begin(Board(4, [3, 12, 12, 12], [0, 0, 0, 0],
            Lock(CardAt(1, -1f, 3f, 1f, 0, 4), PadlockModel.fish),
            CardAt(2, 1f, 3f, 1f, 1, 8)));
        Tap(Id(d, 1));
        Settle(3);
        Assert.True(d.game_end && d.player_win);
    }

    [Fact]
    public void A_jelly_hops_twice_then_swims_away_and_undo_puts_it_back_keeping_a_raspberry()
    {
        // Pile 4 of clubs; three suit-only clubs are taken in a row. The jelly lies on a free queen; the only card it
        // can land on first is a raspberry 8, then the queen it left; the third take sends it away.
        var d = Begin(Board(4, [3, 12, 12, 12], [0, 0, 0, 0],
            Lock(CardAt(1, -1.5f, 3.4f, 1f, 0, 11), PadlockModel.jelly),
            CardAt(2, -1.5f, 1.6f, 1f, 0, -1, CardType.SuitOnlyCard), CardAt(3, -0.5f, 1.6f, 1f, 0, -1, CardType.SuitOnlyCard),
            CardAt(4, 0.5f, 1.6f, 1f, 0, -1, CardType.SuitOnlyCard),
            Lock(CardAt(5, 1.5f, 1.6f, 1f, 1, 7), PadlockModel.raspberry)));
        var queen = Id(d, 1);
        var berry = Id(d, 5);
        Assert.Equal(TapOutcome.Refuse, TakeRule.Decide(queen.AsTapCard(), d.selected_card.Value, default));
        // The starting state is kept for the end of the test, where three undos in a row must lead
        // back to exactly this.
        var s0 = Snapshot(d);
        Tap(Id(d, 2));
        Settle(2.5);
        // A card has one padlock kind at a time, so the visiting jelly replaces the raspberry. The
        // front picture stays enabled, now for the jelly.
        Assert.Equal(PadlockModel.jelly, berry.padlock_model_selected);
        Assert.Equal(PadlockModel.none, queen.padlock_model_selected);
        Assert.True(berry.padlock_front!.Enabled);
        Tap(Id(d, 3));
        Settle(2.5);
        Assert.Equal(PadlockModel.jelly, queen.padlock_model_selected);
        // When the jelly leaves, the card is left with no padlock at all; the raspberry returns
        // only through undo.
        Assert.Equal(PadlockModel.none, berry.padlock_model_selected);
        Tap(Id(d, 4));
        Settle(2.5);
        Assert.DoesNotContain(d.cards_on_board, c => c.GameObject.ActiveSelf && c.padlock_model_selected == PadlockModel.jelly);
        // Each take adds one jelly record. A null destination in the third means the jelly left
        // the board instead of landing on a card.
        Assert.Null(d.last_Jelly[2].DestCards[0]);
        Assert.Equal(3, d.last_Jelly.Count);
        // Undo walks back from the third take to the first: the jelly returns to the queen, goes
        // to the raspberry card, then back to the queen, and every step uses up one record.
        for (int i = 0; i < 3; i++) Undo(d);
        Assert.Equal(PadlockModel.jelly, queen.padlock_model_selected);
        Assert.Equal(PadlockModel.raspberry, berry.padlock_model_selected);
        Assert.True(berry.padlock_front.Enabled);
        Assert.Equal(s0, Snapshot(d));
        Assert.Empty(d.last_Jelly);
    }

    [Fact]
    public void A_bowl_counts_down_its_loops_leaves_when_full_and_comes_back_on_undo()
    {
        // Pile 4: loops on 5, 6 and 7 go into a red bowl of three.
        var bowlCard = Special(1, 1.5f, 3.4f, CardType.FrootBowl);
        // For a bowl, padlock_hp is the number of loops it still needs, and its text shows that
        // number.
        bowlCard.padlock_hp = 3;
        bowlCard.loopColor = FrootloopColor.red;
        // Turns a plain card into a carrier of a red loop, matching the bowl's colour.
        BoardCardData Loop(BoardCardData c)
        {
            c.padlock_model_selected = PadlockModel.frootLoop;
            c.loopColor = FrootloopColor.red;
            return c;
        }
        var d = Begin(Board(4, [3, 12, 12, 12], [0, 0, 0, 0], bowlCard,
            Loop(CardAt(2, -1.5f, 1.6f, 1f, 1, 4)), Loop(CardAt(3, -0.5f, 1.6f, 1f, 1, 5)), Loop(CardAt(4, 0.5f, 1.6f, 1f, 1, 6)),
            CardAt(5, -1.5f, 3.4f, 1f, 2, 11)));
        var bowl = Id(d, 1).GetComponent<FrootLoopBowl>()!;
        // The bowl itself counts as a board card: one bowl, three loop cards and the queen make 5.
        Assert.Equal(5, d.current_total_card_on_board);
        Assert.Equal("3", bowl.loopText!.Text);
        for (int id = 2; id <= 3; id++)
        {
            Tap(Id(d, id));
            Settle(2.5);
        }
        Assert.Equal("1", bowl.loopText.Text);
        Tap(Id(d, 4));
        Settle(2.5);
        Assert.Equal("0", bowl.loopText.Text);
        Assert.False(bowl.GameObject.ActiveSelf);
        // Of the five cards, the three loop cards and the full bowl are gone, so only the queen is
        // left.
        Assert.Equal(1, d.current_total_card_on_board);
        Undo(d);
        Assert.True(bowl.GameObject.ActiveSelf);
        Assert.Equal("1", bowl.loopText.Text);
        // Undoing the last take returns two cards, the 7 and the bowl it filled, so the count goes
        // from 1 to 3 and the bowl needs one loop again.
        Assert.Equal(3, d.current_total_card_on_board);
    }

    [Fact]
    public void A_bowl_filled_with_the_last_loop_wins_the_level()
    {
        var bowlCard = Special(1, 1.5f, 3.4f, CardType.FrootBowl);
        // A bowl that needs one loop leaves with the take that fills it, so one tap removes both
        // cards. The level is won only if the bowl's leaving is counted too.
        bowlCard.padlock_hp = 1;
        var loop = CardAt(2, -1.5f, 1.6f, 1f, 1, 4);
        loop.padlock_model_selected = PadlockModel.frootLoop;
        var d = Begin(Board(4, [3, 12, 12, 12], [0, 0, 0, 0], bowlCard, loop));
        Tap(Id(d, 2));
        Settle(3);
        Assert.True(d.game_end && d.player_win);
    }

    [Fact]
    public void A_raspberry_take_flies_its_berry_and_undo_gives_everything_back()
    {
        var d = Begin(Board(4, [3, 12, 12, 12], [0, 0, 0, 0],
            Lock(CardAt(1, -1f, 3f, 1f, 0, 4), PadlockModel.raspberry),
            CardAt(2, 1f, 3f, 1f, 1, 8)));
        var berry = Id(d, 1);
        Assert.True(berry.padlock_front!.Enabled);
        var before = Snapshot(d);
        Tap(berry);
        // The flying berry is a separate picture that exists only during the flight, so it is
        // looked for a few frames after the tap, before settling.
        Host.RunFrames(3);
        Assert.Contains(Engine.EngineObject.FindAll<Engine.SpriteRenderer>(), r => r.GameObject.Name == "Raspberry picture");
        Settle(2.5);
        Undo(d);
        Assert.Equal(before, Snapshot(d));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_only_a_knife_a_locked_rainbow_and_a_jelly_free_the_rainbow_opens_and_the_jelly_swims_away(bool plainCardToo)
    {
        // Pile 4; nothing fits it. A knife (its snake lies under the jelly), a rainbow king and a jelly queen lie free,
        // and maybe a plain 9.
        var cards = new List<BoardCardData>
        {
            Special(1, -1.5f, 3f, CardType.KnifeCard),
            Lock(CardAt(2, -0.5f, 3f, 1f, 0, 12), PadlockModel.rainbow),
            Lock(CardAt(3, 0.5f, 3f, 1f, 1, 11), PadlockModel.jelly),
            Under(Special(5, 0.5f, 3.05f, CardType.SnakeCard)),
        };
        if (plainCardToo) cards.Add(CardAt(4, 1.5f, 3f, 1f, 2, 8));
        var d = Begin(Board(4, [3, 12, 12, 12], [0, 0, 0, 0], [.. cards]));
        // Nothing is tapped in this test. The release happens by itself after the deal, and the
        // extra wait gives the jelly time to swim off.
        Settle(2.5);
        var rainbow = Id(d, 2);
        var jelly = Id(d, 3);
        if (plainCardToo)
        {
            Assert.Equal(5, rainbow.current_padlock_hp);
            Assert.Equal(PadlockModel.jelly, jelly.padlock_model_selected);
            return;
        }
        Assert.Equal(0, rainbow.current_padlock_hp);
        Assert.False(rainbow.padlock_front!.Enabled);
        Assert.Equal(PadlockModel.none, jelly.padlock_model_selected);
        // This departure leaves no jelly record, unlike the hops that follow a take.
        Assert.Empty(d.last_Jelly);
        // The opened rainbow is a king, rank 12, so a queen of rank 11 on the pile must now take
        // it.
        Assert.Equal(TapOutcome.Take, TakeRule.Decide(rainbow.AsTapCard(), CardValue.Normal(0, 11), default));
    }

    [Fact]
    public void A_fish_eaten_by_a_fish_eats_on_and_one_undo_brings_back_the_chain()
    {
        // Pile 4; the fish on a 5 eats the fish on a jack (a 6 would fit it), which then eats the 6. A web keeps the
        // board from being cleared.
        var d = Begin(Board(4, [3, 12, 12, 12], [0, 0, 0, 0],
            Lock(CardAt(1, -1.5f, 3f, 1f, 0, 4), PadlockModel.fish),
            Lock(CardAt(2, -0.5f, 3f, 1f, 1, 10), PadlockModel.fish),
            CardAt(3, 0.5f, 3f, 1f, 2, 5),
            Lock(CardAt(4, 1.5f, 3f, 1f, 3, 12), PadlockModel.web, 3)));
        // The snapshot covers the state before the whole chain, so one undo has to return the
        // tapped fish, the eaten fish and the 6 together.
        var before = Snapshot(d);
        Tap(Id(d, 1));
        // Two fish eat one after the other, hence the longer wait.
        Settle(5);
        Assert.False(Id(d, 2).GameObject.ActiveSelf);
        Assert.False(Id(d, 3).GameObject.ActiveSelf);
        // Three of the four cards go in one move; the king under its web is the one left.
        Assert.Equal(1, d.current_total_card_on_board);
        Undo(d);
        Assert.Equal(before, Snapshot(d));
        Assert.Equal(PadlockModel.fish, Id(d, 2).padlock_model_selected);
    }
}
