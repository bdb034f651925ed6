using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Rules;

namespace Game.Tests.LevelPlay.Obstacles;

/// <summary>The first raspberry level as shipped: every raspberry take, undone as soon as the board allows, leaves
/// the wallet, the board and the combo track as they were.</summary>
public class RaspberryUndoTests : GameFixture
{
    public RaspberryUndoTests() : base(Game.Tests.Start.Level) { }

    static string Track(deck d)
    {
        var c = d.combo!;
        return $" track {c.Reward}/{c.NextReward} {c.DotIndex}/{c.TotalDot} [{string.Join(",", c.statusList.Select(x => (int)x))}]" +
               $" records {c.last_Combos.Count} moves {d.last_Moves.Count} streak {DataManager.Streak}";
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Each_raspberry_take_on_level_56_undoes_exactly(int seed)
    {
        DataManager.Data.FreeUndo = 500;
        DataManager.Data.Golds = 100000;
        DataManager.Data.MaxLevel = 56;
        var d = StartLevel(56, seed);
        Settle(2);
        Assert.True(d.combo!.isComboEnable);
        int undone = 0;
        for (int step = 0; step < 60 && !d.game_end; step++)
        {
            var play = Playable(d);
            var berry = play.FirstOrDefault(c => c.padlock_model_selected == PadlockModel.raspberry);
            if (berry != null)
            {
                var before = Snapshot(d) + Track(d);
                Tap(berry);
                Host.RunFrames(1);
                Assert.True(Host.RunUntil(() => d.player_can_move && d.combo_is_idle && !d.ObstaclesMoving, 900), "the board never took an undo");
                d.Undo_last_move(false);
                Settle(3);
                Assert.Equal(before, Snapshot(d) + Track(d));
                undone++;
                // Then the take for good, so that the run goes on to the next raspberry.
                Tap(berry);
                Settle(2.5);
                continue;
            }
            if (play.Count > 0) { Tap(play[0]); Settle(2); continue; }
            if (d.deck_card_left < 2) break;
            TapStock();
            Settle(1.5);
        }
        Assert.True(undone > 0, "no raspberry was ever takeable");
    }
}
