/*
 * Plays one pair on each of two boards by clicking cards in a real window. Once the board accepts
 * moves, the test looks among the free cards for two that the board's rule pairs, or makes such a
 * pair, then clicks one and waits for the marker, clicks the other and waits for both to leave.
 * The data folder, the clean-up and the timed frame loops come from GameWindowTest.
 */
using Desktop.Host;
using Engine;
using Game;
using Game.Foundation.Data;
using Game.LevelPlay;
using Game.LevelPlay.Rules;
using Game.LevelPlay.Stages;
using Xunit.Abstractions;

namespace Desktop.Tests.UI;

/// <summary>The pair boards in a real window: a clicked pick shows its marker, a clicked pair leaves the board.</summary>
public sealed class StageWindowTests(ITestOutputHelper output) : GameWindowTest("solitaire-stage-window")
{
    [ClickTheory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_pair_board_shows_the_pick_and_takes_a_pair_away(int stage)
    {
        Log.ConsoleLevel = LogLevel.Error;
        Directory.CreateDirectory(dir);
        AppPaths.SetPersistentDataPath(dir);
        PlayerPrefs.Reload();
        using var host = new WindowHost(450, 800, "stages", paced: false);
        DataManager.Load(null);
        GameApp.Register();
        // The fixed seed is set before the scene loads, so that the deal is the same on every run.
        GameRandom.InitState(5);
        SceneManager.LoadScene(stageButton.ScenePrefix + stage);
        // The controller of an earlier window may still be referenced: wait for this scene's own.
        static bool Started() => deck.this_deck.IsAlive() && deck.this_deck is { game_started: true, player_can_move: true };
        Assert.True(RunUntil(host, Started, 30), "the board did not start");
        var d = deck.this_deck!;
        RunFor(host, 1.0);

        // Kings are left out, so the fallback below never has to compute a partner for one.
        var free = d.cards_on_board.Where(c => c.This_card_is_free() && c.card_type_selected == CardType.normal && c.my_rank != CardValues.King).ToList();
        // Tries every ordered pair of different cards. When none fits, FirstOrDefault gives a
        // tuple of two nulls, which the next check relies on.
        var pair = (from a in free from b in free where a != b && PairRule.RanksPair(d.main_rule_selected, a.my_rank, b.my_rank) select (a, b)).FirstOrDefault();
        if (pair.a == null)
        {
            // No pair in this deal: the second free card is given the value that pairs.
            Assert.True(free.Count >= 2, "fewer than two free cards");
            pair = (free[0], free[1]);
            // Under sum13 the two ranks must add up to 11, so a rank of 4 gets a partner of 7;
            // under the other rule the partner has the same rank.
            int rank = d.main_rule_selected == MainRule.sum13 ? 11 - free[0].my_rank : free[0].my_rank;
            // The rank is held in two places, and both must agree before the card's face is
            // redrawn.
            free[1].my_rank = free[1].my.rank = rank;
            free[1].Update_card_appearance();
        }
        var shots = Path.Combine(AppContext.BaseDirectory, "TestResults");
        Directory.CreateDirectory(shots);

        WindowClick.On(host, pair.a);
        Assert.True(RunUntil(host, () => d.ghost_card!.GameObject.ActiveSelf), "the pick shows no marker");
        RunFor(host, 0.3);
        var pick = Path.Combine(shots, $"stage-{stage}-pick.png");
        host.Capture(pick);
        // Checked again after 0.3 seconds, so a marker that only flashes up does not pass.
        Assert.True(d.ghost_card!.GameObject.ActiveSelf);

        WindowClick.On(host, pair.b);
        Assert.True(RunUntil(host, () => !pair.a.GameObject.ActiveSelf && !pair.b.GameObject.ActiveSelf), "the pair stayed on the board");
        RunFor(host, 0.3);
        var after = Path.Combine(shots, $"stage-{stage}-pair.png");
        Assert.False(host.Capture(after).IsBlank);
        Assert.False(pair.a.GameObject.ActiveSelf || pair.b.GameObject.ActiveSelf);
        output.WriteLine($"screenshots: {pick} {after}");
    }
}
