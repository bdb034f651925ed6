/*
 * Plays whole levels on the engine host and checks the board, the pile, the wallet and the sounds
 * after each action. A test that needs its own cards calls UseBoard before StartLevel, since the
 * deal reads the board; others play the board of the numbered level. StartLevel returns the
 * running level, Tap and TapStock act on it, and Settle lets flights and flips end before the next
 * check. Coins, streak and tutorial flags live in the static DataManager, so tests set the values
 * they rely on before dealing.
 */
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Tutorial;

namespace Game.Tests.LevelPlay;

public class LevelGameTests : GameFixture
{
    public LevelGameTests() : base(Start.Level) { }

    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(99)]
    public void Level_one_is_played_to_an_empty_board_through_taps_paying_the_streak(int seed)
    {
        // The wallet is set before the deal, so the checks below that subtract 100 compare only
        // what the level itself has paid.
        DataManager.Data.Golds = 100;
        var d = StartLevel(1, seed);
        bool cleared = false;
        d.LevelCleared += () => cleared = true;
        int takes = 0, streak = 0, expectedCoins = DataManager.Data.Golds;
        // Each step is one take or one draw. The cap of 200 ends the loop if the level never
        // finishes, and the win check after it then fails.
        for (int step = 0; step < 200 && !d.game_end; step++)
        {
            var playable = Playable(d);
            if (playable.Count > 0)
            {
                Tap(playable[0]);
                takes++;
                streak++;
                // The nth take in a row pays n coins: three in a row pay 1 + 2 + 3 = 6, and after
                // a draw the next take pays 1 again.
                expectedCoins += streak;
                Assert.Equal(streak, DataManager.Streak);
                if (d.game_end) break; // the win credits its rewards at once, checked below
                Assert.Equal(expectedCoins, DataManager.Data.Golds);
                Assert.Equal(expectedCoins - 100, d.playScene!.CreditCollect);
            }
            else
            {
                Assert.True(d.deck_card_left >= 2, "out of stock cards on level 1");
                TapStock();
                streak = 0;
                Assert.Equal(0, DataManager.Streak);
            }
            Settle();
        }
        Assert.True(d.game_end && d.player_win);
        Assert.Equal(d.total_card_on_board, takes);
        Assert.All(d.cards_on_board, c => Assert.False(c.GameObject.ActiveSelf));

        // Each card left in the stock pays (i + 1) times the first reward; with the level-clear reward it is in the
        // wallet as the ending is decided, and the animations pay nothing more.
        int left = d.stock_container_!.currCount;
        int reward = DataManager.GetFirstExcessCardReward();
        // The sum 1 + 2 + ... + left is left * (left + 1) / 2, so three leftover cards pay 6 times
        // the reward. That product is always even, so the integer division loses nothing.
        int won = expectedCoins + reward * left * (left + 1) / 2 + DataManager.GetLevelCleared(DataManager.LastStar);
        Assert.Equal(won, DataManager.Data.Golds);
        // CreditCollect holds the streak coins and the stock payout but not the level-clear
        // reward, which is added here to match the wallet.
        Assert.Equal(won - 100, d.playScene!.CreditCollect + DataManager.GetLevelCleared(DataManager.LastStar));
        // The wait grows by 0.4 seconds for each leftover card, because the ending plays longer
        // with more of them. LevelCleared must have been raised by then, with the wallet
        // unchanged.
        Host.RunSeconds(0.4 * left + 2);
        Assert.True(cleared);
        Assert.Equal(won, DataManager.Data.Golds);
        var c = DataManager.dataConfig;
        // Star points are flat for each leftover card, unlike the coins, which grow with the
        // card's place in the stock.
        Assert.Equal(takes * c.starPointCard + left * c.starPointExcessCard, d.playScene!.StarPoint);
    }

    /// <summary>
    /// One flag stands for both HowToPlay and HowToWin: level 1 marks neither, level 2 marks both,
    /// and level 3 marks FlipDeck as well.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    public void The_deal_marks_the_early_tutorial_steps_done_by_their_step_numbers(int level, bool howTo, bool flip)
    {
        // The flags are cleared in place first, so a flag that is true afterwards was set by
        // starting the level.
        DataManager.Data.Tutorials.AsSpan().Clear();
        StartLevel(level);
        var flags = DataManager.Data.Tutorials;
        Assert.Equal(howTo, flags[(int)TutorialScript.TutorialStep.HowToPlay]);
        Assert.Equal(howTo, flags[(int)TutorialScript.TutorialStep.HowToWin]);
        Assert.Equal(flip, flags[(int)TutorialScript.TutorialStep.FlipDeck]);
        Assert.False(flags[(int)TutorialScript.TutorialStep.Undo]);
        Assert.False(flags[(int)TutorialScript.TutorialStep.MoreCard]);
    }

    [Fact]
    public void The_deal_turns_up_exactly_the_free_cards()
    {
        var d = StartLevel(1);
        Settle(0.6);
        Assert.NotEmpty(FreeCards(d));
        foreach (var c in d.cards_on_board)
        {
            // Equality checks both directions: a free card must be up and a covered one down, in
            // the card's state and in the side its face draws.
            Assert.Equal(c.This_card_is_free(), c.face_up);
            Assert.Equal(c.This_card_is_free(), c.face!.ShowsFace);
        }
        // Without a face-down card on the board the loop above would prove nothing about covered
        // cards.
        Assert.Contains(d.cards_on_board, c => !c.face_up);
    }

    [Fact]
    public void A_card_under_another_is_covered_by_z_until_the_one_over_it_is_taken()
    {
        // 5 lies over 8 (smaller z); 2 lies apart. The pile starts with a 4.
        UseBoard(Board(5, [3], [1],
            CardAt(1, 0f, 2f, 1.0f, 0, 7),
            CardAt(2, 0.1f, 2.2f, 0.95f, 2, 4),
            CardAt(3, -1.5f, 3f, 1.0f, 3, 1)));
        var d = StartLevel(1);
        Settle(0.6);
        var under = d.cards_on_board.Single(c => c.my_rank == 7);
        var over = d.cards_on_board.Single(c => c.my_rank == 4);
        Assert.Equal([over], under.current_cards_over_me);
        Assert.False(under.This_card_is_free());
        Assert.False(under.face_up);
        Tap(under);
        Assert.True(under.GameObject.ActiveSelf);

        // The taken card is gone and the lower one counts as free right after the tap; its turn
        // face up is checked only after the animation has had time.
        Tap(over);
        Assert.False(over.GameObject.ActiveSelf);
        Assert.True(under.This_card_is_free());
        Settle();
        Assert.True(under.face_up);
    }

    [Fact]
    public void A_wrong_tap_plays_the_sound_and_shakes_without_changing_the_level()
    {
        // On a pile showing a 4, the 10 does not fit and the 5 does, so the level still has a move
        // while the wrong card is tapped.
        UseBoard(Board(5, [3], [1],
            CardAt(1, 0f, 2f, 1.0f, 0, 9),
            CardAt(2, -1.5f, 3f, 1.0f, 3, 4)));
        var d = StartLevel(1);
        Settle(0.6);
        var wrong = d.cards_on_board.Single(c => c.my_rank == 9);
        var before = Snapshot(d);
        // Sounds from the deal are dropped, so the list compared below holds only what the tap
        // played.
        Sounds.Clear();
        Tap(wrong);
        Assert.Equal([LevelSound.WrongCard], Sounds);
        Assert.True(wrong.isShaking);
        // At 0.4 seconds the card must still be turned away from its start rotation; by 0.9
        // seconds it must be back exactly.
        Host.RunSeconds(0.4);
        Assert.NotEqual(wrong.my_start_rotation, wrong.Transform.Rotation);
        Host.RunSeconds(0.5);
        Assert.False(wrong.isShaking);
        Assert.Equal(wrong.my_start_rotation, wrong.Transform.Rotation);
        Assert.Equal(before, Snapshot(d));
    }

    [Fact]
    public void A_take_shows_its_coins_over_the_card_and_lands_the_card_on_the_pile()
    {
        UseBoard(Board(5, [3], [1], CardAt(1, 0f, 2f, 1.0f, 2, 4), CardAt(2, -1.5f, 3f, 1.0f, 3, 9)));
        var d = StartLevel(1);
        Settle(0.6);
        var five = d.cards_on_board.Single(c => c.my_rank == 4);
        Tap(five);
        // The taken card's own value object becomes the pile's current card at the tap, before the
        // picture has landed.
        Assert.Same(five.my, d.current_deck_card);
        Assert.Contains(EngineObject.FindAll<WorldText>(), t => t.Text == "+1");
        Settle();
        Assert.True(d.player_can_move);
        Assert.Equal(4, d.target_deck_cards[^1].rank);
        Assert.Equal(d.pictures.card_deck_sprite[2, 4], d.target_new_card!.Sprite);
        Assert.Equal(1, d.current_total_card_on_board);
    }

    [Fact]
    public void A_draw_lands_a_take_still_in_the_air_at_once_and_the_drawn_card_ends_on_top()
    {
        UseBoard(Board(5, [3, 9], [2, 1], CardAt(1, 0f, 2f, 1.0f, 2, 4), CardAt(2, -1.5f, 3f, 1.0f, 3, 11)));
        var d = StartLevel(1);
        Settle(0.6);
        Tap(d.cards_on_board.Single(c => c.my_rank == 4));
        // After one frame the pile list already holds the 5, yet the board count is still 2: the
        // count drops only when the take ends.
        Host.RunFrames(1);
        Assert.Equal(1, d.target_deck_cards.Count(c => c.rank == 4));
        Assert.Equal(2, d.current_total_card_on_board);
        TapStock();
        Host.RunSeconds(0.35);
        // The take has ended although its card had not reached the pile.
        Assert.Equal(1, d.current_total_card_on_board);
        Settle();
        // The list runs from the bottom of the pile to its top: the opening 4, the taken 5, then
        // the drawn 10.
        Assert.Equal([3, 4, 9], d.target_deck_cards.Select(c => c.rank));
        Assert.Equal(9, d.current_deck_card.rank);
        Assert.Equal(d.pictures.card_deck_sprite[1, 9], d.target_new_card!.Sprite);
        Assert.DoesNotContain(EngineObject.FindAll<CardFace>(), f => f.GameObject.Name.StartsWith("Ghost card") && f.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_replay_of_the_same_board_deals_afresh_in_the_first_order()
    {
        var d = StartLevel(1);
        // ToList copies the order, so the later comparison is not the list against itself after
        // the new deal.
        var order = d.cards_on_board.ToList();
        Tap(Playable(d).First());
        Settle();
        TapStock();
        Settle();
        d.Restart(true);
        Assert.False(d.game_started);
        // Restart takes game_started down at once, so waiting for both flags cannot be satisfied
        // by the old game.
        Assert.True(Host.RunUntil(() => d is { game_started: true, player_can_move: true }, 900));
        Settle(0.6);
        Assert.Equal(order, d.cards_on_board);
        Assert.All(d.cards_on_board, c => Assert.True(c.GameObject.ActiveSelf));
        Assert.Equal(d.total_card_on_board, d.current_total_card_on_board);
        Assert.Single(d.target_deck_cards);
        Assert.Equal(0, d.current_deck_position);
        Assert.Equal(d.start_deck_card_left, d.deck_card_left);
        Assert.Empty(d.last_Moves);
        Assert.All(d.cards_on_board, c => Assert.Equal(c.This_card_is_free(), c.face_up));
        Assert.All(d.cards_on_board, c => Assert.Equal(c.my_start_position, c.Transform.Position));
    }

    [Fact]
    public void The_level_scene_saves_the_record_when_the_app_loses_focus()
    {
        StartLevel(1);
        DataManager.Data.Golds = 4321;
        // The file must be absent after the level has started; otherwise its presence below would
        // not show that losing focus wrote it.
        Assert.False(File.Exists(DataManager.SavePath));
        Host.SetFocus(false);
        Host.RunFrames(1);
        Assert.True(File.Exists(DataManager.SavePath));
    }
}
