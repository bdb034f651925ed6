/*
 * Tests padlocks that sit on cards: webs, rising and falling ranks, rainbows, bombs and
 * chocolates, each with its counters, pictures, coins and undo. Begin sets the wallet and free
 * undos, deals a hand-made board as level 4 and waits for it to rest; the tests then tap cards
 * found by Id and settle before reading state. Timed obstacles run on host time, so their tests
 * advance it with RunSeconds and allow for the seconds spent settling. The last test uses numbered
 * levels instead and checks that a resting board causes no drawing.
 */
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;

namespace Game.Tests.LevelPlay.Obstacles;

/// <summary>Hand-made boards with one obstacle each, played through taps on the headless host.</summary>
public class PadlockTests : GameFixture
{
    public PadlockTests() : base(Game.Tests.Start.Level) { }

    /// <summary>
    /// Puts a padlock on a card's data and returns it for use inside a board list. The strength
    /// means hits for a web and seconds for a bomb; kinds that need none leave it at 0, and a
    /// rainbow starts at 5 regardless.
    /// </summary>
    internal static BoardCardData Lock(BoardCardData c, PadlockModel kind, int hp = 0)
    {
        c.padlock_model_selected = kind;
        c.padlock_hp = hp;
        return c;
    }

    /// <summary>
    /// The wallet and free undos must be set before StartLevel, and the wait lets the first stock
    /// card turn. That turn already ticks free rising and falling cards, so tests see them one step
    /// on.
    /// </summary>
    deck Begin(LevelBoard board, int golds = 500)
    {
        DataManager.Data.FreeUndo = 50;
        DataManager.Data.Golds = golds;
        // Level 4: undo is offered, and it is area 1 like the private board file.
        UseBoard(board, level: 4);
        var d = StartLevel(4);
        Settle(0.6);
        return d;
    }

    static card Id(deck d, int id) => d.cards_on_board.Single(c => c.GameObject.Name == "Card " + id);

    /// <summary>
    /// Undoes one move and waits until the returned cards rest. Asking while a card is still moving
    /// fails with a clear message instead of a puzzling state later on.
    /// </summary>
    void Undo(deck d)
    {
        Assert.True(d.player_can_move, "undo asked while the board was busy");
        d.Undo_last_move(false);
        Settle(1.8);
    }

    [Fact]
    public void A_web_takes_two_spends_shows_its_strength_and_each_undo_walks_one_back()
    {
        // Pile 4 (rank 3). Stock: 6, 6, 10. The web card is a 5 of strength 2; a king stays on the board.
        var d = Begin(Board(4, [3, 5, 5, 9], [0, 1, 2, 3],
            Lock(CardAt(1, -1f, 2f, 1f, 2, 4), PadlockModel.web, 2),
            CardAt(2, 1.2f, 3f, 1f, 3, 12)));
        var web = Id(d, 1);
        Assert.Equal(2, d.current_total_padlock_hp_on_board);
        Assert.True(web.padlock_front!.Enabled);
        Assert.Equal("2", web.padlock_front_text!.Text);
        Assert.True(web.padlock_front_text.Enabled);

        TapStock();                           // a 6 on the pile
        Settle();
        // The wallet is read after the draw, so it is the baseline for both hits and for the two
        // undos that must give their coins back.
        int coins = DataManager.Data.Golds;
        Tap(web);                             // the 6 is spent on the web: the pile shows the 4 again
        Settle();
        Assert.True(web.GameObject.ActiveSelf);
        // A hit on the web costs one strength and the pile's top card, pays like a take, and
        // leaves the web card on the board.
        Assert.Equal(1, web.current_padlock_hp);
        Assert.Equal("1", web.padlock_front_text.Text);
        Assert.Equal(1, d.current_total_padlock_hp_on_board);
        Assert.Equal(3, d.current_deck_card.rank);
        Assert.Single(d.target_deck_cards);
        Assert.Equal(coins + 1, DataManager.Data.Golds);
        int left = d.deck_card_left;

        Tap(web);                             // the pile's only card is spent: the web breaks, the next 6 is turned
        Settle();
        Assert.Equal(0, web.current_padlock_hp);
        Assert.False(web.padlock_front.Enabled);
        Assert.Equal(0, d.current_total_padlock_hp_on_board);
        Assert.Equal(left - 1, d.deck_card_left);
        Assert.Equal(5, d.current_deck_card.rank);
        Assert.Equal(1, DataManager.Streak);        // reset by the turn, then raised by the hit that landed after it
        // With the web gone, the card plays as an ordinary 5, which fits the 6 now on the pile.
        Assert.Equal(TapOutcome.Take, TakeRule.Decide(web.AsTapCard(), d.selected_card.Value, d.QueryFor(web)));

        Undo(d);                              // the spent 4 comes back on top of the turned 6, which stays drawn
        Assert.Equal(left - 1, d.deck_card_left);
        // The pile list is written from bottom to top, so the last rank, 3, is the card that
        // counts.
        Assert.Equal([5, 3], d.target_deck_cards.Select(c => c.rank));
        Assert.Equal(3, d.current_deck_card.rank);
        Assert.Equal(1, DataManager.Streak);
        Assert.Equal(1, web.current_padlock_hp);
        Assert.True(web.padlock_front.Enabled);
        Assert.Equal(1, d.current_total_padlock_hp_on_board);
        Undo(d);
        // The first 6, spent on the first hit, comes back on top in its turn, so the order differs
        // from before the hits: the 6 turned in between stays at the bottom.
        Assert.Equal([5, 3, 5], d.target_deck_cards.Select(c => c.rank));
        Assert.Equal(2, web.current_padlock_hp);
        Assert.Equal("2", web.padlock_front_text.Text);
        Assert.Equal(2, d.current_total_padlock_hp_on_board);
        Assert.Equal(coins, DataManager.Data.Golds);
    }

    [Fact]
    public void A_board_is_cleared_only_when_its_webs_are_broken_and_its_cards_taken()
    {
        // Pile 4; the only card, a 5, carries a web of strength 1. Stock: 6, 4, 6.
        var d = Begin(Board(4, [3, 5, 3, 5], [0, 1, 2, 3], Lock(CardAt(1, 0f, 2f, 1f, 2, 4), PadlockModel.web, 1)));
        var web = Id(d, 1);
        Tap(web);                             // spent: the web breaks, the card stays
        Settle();
        // The web's strength is down to 0 but a card remains, so the level goes on; a win needs
        // both totals at zero.
        Assert.False(d.game_end);
        Assert.Equal(1, d.current_total_card_on_board);
        Assert.Equal(0, d.current_total_padlock_hp_on_board);
        Tap(web);                             // the 6 turned after the spend takes it
        Settle();
        Assert.True(d.game_end && d.player_win);
    }

    [Fact]
    public void Rising_and_falling_cards_change_at_every_move_while_free_and_undo_walks_them_back()
    {
        // Pile 4. A rising king and a falling ace lie free; a rising 7 lies under a 9.
        var d = Begin(Board(5, [3, 9, 9, 9, 9], [0, 0, 0, 0, 0],
            Lock(CardAt(1, -1.5f, 3f, 1f, 0, 12), PadlockModel.up),
            Lock(CardAt(2, 0f, 3f, 1f, 1, 0), PadlockModel.down),
            Lock(CardAt(3, 1.5f, 2f, 1f, 2, 6), PadlockModel.up),
            CardAt(4, 1.5f, 2.05f, 0.95f, 3, 8)));
        var up = Id(d, 1);
        var down = Id(d, 2);
        var covered = Id(d, 3);
        // The first stock card's turn ticked them once.
        Assert.Equal(0, up.my_rank);
        Assert.Equal(12, down.my_rank);
        Assert.Equal(6, covered.my_rank);
        Assert.Equal(d.pictures.card_deck_sprite[0, 0], up.face!.Face);
        var s1 = Snapshot(d);
        TapStock();
        Settle();
        Assert.Equal(1, up.my_rank);
        Assert.Equal(11, down.my_rank);
        // The card's value object has to change along with my_rank, or the two would disagree
        // about the card.
        Assert.Equal(1, up.my.rank);
        Assert.Equal(6, covered.my_rank);
        Assert.Contains(LevelSound.Up, Sounds);
        Assert.Contains(LevelSound.Down, Sounds);
        Undo(d);
        Assert.Equal(s1, Snapshot(d));
        Assert.Equal(0, up.my_rank);
        Assert.Equal(12, down.my_rank);
        // One step is still recorded after the undo: the tick from the deal, which is not a move.
        Assert.Equal(1, up.changeRankUpDown);
        Undo(d);                              // nothing left to undo: the deal's own tick stays
        Assert.Equal(0, up.my_rank);
    }

    [Fact]
    public void A_rainbow_opens_after_five_removals_while_it_lies_free_and_undo_locks_it_again()
    {
        // Pile 4: 5, 6, 7, 8, 9 are taken in a run; the rainbow card is a king.
        var d = Begin(Board(4, [3, 9, 9, 9], [0, 0, 0, 0],
            Lock(CardAt(1, -1.5f, 3.4f, 1f, 0, 12), PadlockModel.rainbow),
            CardAt(2, -1.5f, 1.6f, 1f, 1, 4), CardAt(3, -0.5f, 1.6f, 1f, 1, 5), CardAt(4, 0.5f, 1.6f, 1f, 1, 6),
            CardAt(5, 1.5f, 1.6f, 1f, 1, 7), CardAt(6, 0.5f, 3.4f, 1f, 1, 8)));
        var rainbow = Id(d, 1);
        // The board gives no strength, so the 5 is the rainbow's own starting count.
        Assert.Equal(5, rainbow.current_padlock_hp);
        Assert.True(rainbow.padlock_front!.Enabled);
        Tap(rainbow);
        Settle();
        Assert.True(rainbow.GameObject.ActiveSelf);
        // Four takes bring the count from 5 to 1. The refused tap on the rainbow before them did
        // not count.
        for (int id = 2; id <= 5; id++)
        {
            Tap(Id(d, id));
            Settle();
        }
        Assert.Equal(1, rainbow.current_padlock_hp);
        // The picture follows the count: with one removal to go it is the one numbered 1.
        Assert.Equal(Assets.LoadSprite("Textures/Cards/RainBow/rainbow_1", 340f), rainbow.padlock_front.Sprite);
        Tap(Id(d, 6));
        Settle();
        Assert.Equal(0, rainbow.current_padlock_hp);
        Assert.False(rainbow.padlock_front.Enabled);
        Undo(d);
        Assert.Equal(1, rainbow.current_padlock_hp);
        Assert.True(rainbow.padlock_front.Enabled);
        Assert.Equal(TapOutcome.Refuse, TakeRule.Decide(rainbow.AsTapCard(), d.selected_card.Value, default));
    }

    [Fact]
    public void A_bomb_counts_down_while_free_stands_still_under_a_dialog_and_loses_the_level_once()
    {
        // Two bombs of 3 seconds lie free.
        var d = Begin(Board(4, [3, 9, 9, 9], [0, 0, 0, 0],
            Lock(CardAt(1, -1f, 2f, 1f, 0, 8), PadlockModel.bomb, 3),
            Lock(CardAt(2, 1f, 2f, 1f, 0, 9), PadlockModel.bomb, 3)));
        var bomb = Id(d, 1);
        var endings = new List<bool>();
        // Every ending decided is collected, so a second one from the other bomb would show up as
        // an extra entry.
        d.EndingDecided += endings.Add;
        int hp = bomb.current_padlock_hp;
        // The bomb already runs while the deal settles, so a second may be gone from the 3 by now.
        Assert.InRange(hp, 2, 3);
        Assert.Equal(hp.ToString(), bomb.padlock_front_text!.Text);
        Assert.True(bomb.padlockCanvas!.ActiveSelf);
        DataManager.IsShowDialog = true;
        // The part of the running second already counted must also stand still under the dialog,
        // not only the whole seconds.
        float timer = bomb.timePadLockCount;
        Host.RunSeconds(2);
        Assert.Equal(hp, bomb.current_padlock_hp);
        Assert.Equal(timer, bomb.timePadLockCount);
        DataManager.IsShowDialog = false;
        // Runs just past the end of the current second: with 0.6 already counted, 1 - 0.6 + 0.05 =
        // 0.45 seconds.
        Host.RunSeconds(1 - timer + 0.05);
        Assert.Equal(hp - 1, bomb.current_padlock_hp);
        Assert.Contains(LevelSound.Tick, Sounds);
        // There are hp - 1 seconds left at this point, so this wait passes zero with 2.5 seconds
        // to spare, enough for both bombs to go off.
        Host.RunSeconds(hp + 1.5);
        Assert.False(bomb.GameObject.ActiveSelf);
        Assert.Contains(LevelSound.Explode, Sounds);
        // Both bombs run out, yet the list holds a single entry, false for a lost level.
        Assert.Equal([false], endings);
        Assert.True(d.game_end);
        Assert.False(d.player_win);
        Assert.False(d.isShowUndoButton);
    }

    [Fact]
    public void A_chocolate_pays_its_melting_bonus_on_top_of_the_streak()
    {
        var d = Begin(Board(4, [3, 9, 9, 9], [0, 0, 0, 0],
            Lock(CardAt(1, -1f, 2f, 1f, 0, 4), PadlockModel.chocolate),
            Lock(CardAt(2, 1f, 2f, 1f, 1, 2), PadlockModel.chocolate),
            CardAt(3, 0f, 3.5f, 1f, 2, 11)));
        var fresh = Id(d, 1);
        Assert.True(fresh.padlock_front!.Enabled);
        int coins = DataManager.Data.Golds;
        // Counted time since the cards accepted taps is under 1 s: 52 or 55, plus the streak's 1.
        int bonus = fresh.ChocolateBonus();
        Assert.InRange(bonus, 50, 55);
        Tap(fresh);
        Host.RunFrames(1);
        // The wallet is checked after one frame because the bonus is paid at the take: with a
        // bonus of 55 it grows by 56.
        Assert.Equal(coins + 1 + bonus, DataManager.Data.Golds);
        Settle();
        // After 25 more seconds the bonus on the untouched card has melted to 0, not below.
        Host.RunSeconds(25);
        var melted = Id(d, 2);
        Assert.Equal(0, melted.ChocolateBonus());
    }

    [Fact]
    public void A_bomb_card_taken_and_undone_counts_on_from_its_seconds()
    {
        var d = Begin(Board(4, [3, 9, 9, 9], [0, 0, 0, 0],
            Lock(CardAt(1, -1f, 2f, 1f, 0, 4), PadlockModel.bomb, 30),
            CardAt(2, 1f, 2f, 1f, 1, 11)));
        var bomb = Id(d, 1);
        Host.RunSeconds(3);
        int hp = bomb.current_padlock_hp;
        Tap(bomb);
        Settle();
        Assert.False(bomb.GameObject.ActiveSelf);
        Undo(d);
        Assert.True(bomb.GameObject.ActiveSelf);
        // Seconds may pass while the take and the undo settle, but at most four. If the bomb stood
        // at 26, then 22 to 26 passes, while starting again from 30 fails.
        Assert.InRange(bomb.current_padlock_hp, hp - 4, hp);
        Assert.True(bomb.padlock_front!.Enabled);
        Assert.True(bomb.padlockCanvas!.ActiveSelf);
    }

    [Theory]
    [InlineData(7)]   // webs
    [InlineData(15)]  // rising cards
    [InlineData(33)]  // a rainbow
    [InlineData(63)]  // loops and a bowl
    public void A_board_with_obstacles_at_rest_is_not_drawn_anew(int level)
    {
        // All tutorials are marked as done so that no tutorial step can add movement to a board
        // meant to be at rest.
        DataManager.Data.Tutorials.AsSpan().Fill(true);
        var d = StartLevel(level);
        Host.RunSeconds(3);
        // Makes sure the level does show an obstacle; a board without one would pass the check
        // below for the wrong reason.
        Assert.Contains(d.cards_on_board, c => c.padlock_front is { Enabled: true } || c.card_type_selected == CardType.FrootBowl);
        // After three seconds of rest the drawn-frame counter must stay the same for two more, so
        // an obstacle that changed its look on every frame would fail here.
        long drawn = Host.DrawnFrames;
        Host.RunSeconds(2);
        Assert.Equal(drawn, Host.DrawnFrames);
    }
}
