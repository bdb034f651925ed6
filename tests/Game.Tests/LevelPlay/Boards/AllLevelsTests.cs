/*
 * Deals every authored level through the game fixture and gathers the faults of all levels in one
 * list, so a single run reports each bad level instead of stopping at the first.
 */
using Engine;
using Game.LevelPlay.Boards;

namespace Game.Tests.LevelPlay.Boards;

public class AllLevelsTests : GameFixture
{
    public AllLevelsTests() : base(Start.Level) { }

    [Fact]
    public void Every_authored_level_deals_in_its_area_scene_with_a_useful_first_card_where_asked()
    {
        var faults = new List<string>();
        for (int level = 1; level <= LevelBoards.LevelCount; level++)
        {
            // Without this, a warning from one level would be reported again for the levels after
            // it.
            Logs.Clear();
            // Seeding with the level number gives each level the same seed on every run.
            var d = StartLevel(level, seed: level);
            if (d.total_card_on_board != LevelBoards.Load(level).Board!.Cards.Count) faults.Add($"level {level}: cards missing");
            if (!d.cards_on_board.Any(c => c.face_up)) faults.Add($"level {level}: no card face up");
            if (d.first_card_is_always_useful && d.CheckAllAvaibleMoves(d.current_deck_card).Count == 0)
                faults.Add($"level {level}: the first card fits nothing");
            if (Logs.Any(l => l.Level >= LogLevel.Warning)) faults.Add($"level {level}: {Logs.First(l => l.Level >= LogLevel.Warning).Text}");
        }
        Assert.Empty(faults);
    }
}
