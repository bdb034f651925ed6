using Engine;
using Game;

namespace Game.Tests.LevelPlay;

public class LevelGameTests : LevelFixture
{
    [Fact]
    public void Level_one_is_played_to_an_empty_board_through_taps()
    {
        var d = StartLevel(1);
        int coins = DataManager.Data.Golds;
        bool cleared = false;
        d.LevelCleared += () => cleared = true;
        int takes = 0, streak = 0, expectedCoins = coins;
        for (int step = 0; step < 200 && !d.game_end; step++)
        {
            var playable = Playable(d);
            if (playable.Count > 0)
            {
                Tap(playable[0]);
                takes++;
                streak++;
                expectedCoins += streak;
                Assert.Equal(streak, DataManager.Streak);
                Assert.Equal(expectedCoins, DataManager.Data.Golds);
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
        Host.RunSeconds(0.4 * d.deck_card_left + 2);
        Assert.True(cleared);
    }
}
