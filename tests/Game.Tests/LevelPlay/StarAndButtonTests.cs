/*
 * Checks how star points are scored, drawn and undone, and when the undo box appears. The first
 * two tests call PlaySceneScript directly with no level loaded. The others start a level and read
 * its deck and play scene, on a fixed board where the cards matter.
 */
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay;

namespace Game.Tests.LevelPlay;

public class StarAndButtonTests : GameFixture
{
    public StarAndButtonTests() : base(Start.Level) { }

    /// <summary>
    /// Thresholds scale with the multiplier. At 1.1 the first one is 43 × 1.1 = 47.3, so 10 points
    /// rise to 47, which still falls just short and earns no star. At 1.4 the third is 100 × 1.4 =
    /// 140.
    /// </summary>
    [Theory]
    [InlineData(20, 1f, 43, 1)]
    [InlineData(10, 1.1f, 47, 0)]
    [InlineData(43, 1f, 43, 1)]
    [InlineData(77, 1f, 77, 2)]
    [InlineData(99, 1f, 99, 2)]
    [InlineData(100, 1f, 100, 3)]
    [InlineData(140, 1.4f, 140, 3)]
    public void Stars_at_the_win_raise_a_low_score_to_the_first_threshold(int points, float multiplier, int after, int stars)
    {
        var play = new GameObject("Play").AddComponent<PlaySceneScript>();
        play.StarMultiplier = multiplier;
        play.AddStarPoint(points);
        // CalculateStar must run before StarPoint is read, because it is the call that raises a
        // low score; AddStarPoint alone leaves 21 points at 21, as the bar test below shows.
        Assert.Equal(stars, play.CalculateStar());
        Assert.Equal(after, play.StarPoint);
    }

    /// <summary>
    /// A share of 10/210 would be 10 wide and is widened to 25, but an amount of 0 stays 0, so an
    /// empty bar shows nothing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 210f, 105f)]
    [InlineData(10f / 210f, 210f, 25f)]
    [InlineData(0f, 210f, 0f)]
    [InlineData(1f, 130f, 130f)]
    public void A_bar_sliver_is_drawn_at_the_minimum_width(float amount, float maximum, float width) =>
        Assert.Equal(width, PlaySceneScript.FillAmount(null, amount, PlaySceneScript.BarMinimum, maximum), 3);

    [Fact]
    public void The_star_bar_fills_segment_by_segment_and_shows_each_star_reached()
    {
        var d = StartLevel(1);
        var play = d.playScene!;
        play.AddStarPoint(21);
        Assert.Equal(210f * 21 / 43, play.starProgress[0]!.Width, 1);
        Assert.All(play.starFull, s => Assert.False(s!.ActiveSelf));
        // The total is now 21 + 22 + 17 = 60: 43 complete the first segment and the other 17 go
        // into the second.
        play.AddStarPoint(22 + 17);
        Assert.True(play.starFull[0]!.ActiveSelf);
        Assert.False(play.starFull[1]!.ActiveSelf);
        Assert.Equal(85f, play.starProgress[1]!.Width, 1);
        play.AddStarPoint(40);
        Assert.All(play.starFull, s => Assert.True(s!.ActiveSelf));
        Assert.Equal("100", play.starPointText!.Text);
    }

    [Fact]
    public void A_take_adds_its_star_points_and_an_undo_takes_them_back()
    {
        DataManager.Data.FreeUndo = 3;
        // Ranks count from 0, so the pile opens on a 4 and the board's 5 fits it, while the 10
        // does not.
        UseBoard(Board(4, [3], [2], CardAt(1, 0f, 2f, 1.0f, 0, 4), CardAt(2, -1.2f, 3f, 1.0f, 1, 9)), 3);
        var d = StartLevel(3);
        Settle(0.6);
        Tap(d.cards_on_board.Single(c => c.my_rank == 4));
        Assert.Equal(DataManager.dataConfig.starPointCard, d.playScene!.StarPoint);
        // The flying star is looked for 0.3 seconds into its flight, before Settle lets the
        // animation finish.
        Host.RunSeconds(0.3);
        Assert.Contains(EngineObject.FindAll<SpriteRenderer>(), r => r.GameObject.Name.StartsWith("Fly star") && r.GameObject.ActiveSelf);
        Settle();
        Assert.True(TapUndo(), "the undo button took no tap");
        Settle();
        Assert.Equal(0, d.playScene.StarPoint);
    }

    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(2, 1, true)]
    [InlineData(3, 0, true)]
    public void The_undo_box_shows_from_the_undo_level_or_on_a_hard_replay(int level, int hardness, bool shown)
    {
        // The array is indexed from 0, so level 2 is entry 1. Level 2 shows the box only when that
        // entry is raised; level 3 shows it at 0 too.
        DataManager.Data.replayHardness[level - 1] = hardness;
        DataManager.Data.FreeUndo = 2;
        UseBoard(Board(6, [3, 7], [2, 2], CardAt(1, 0f, 2f, 1.0f, 0, 10), CardAt(2, -1.2f, 3f, 1.0f, 1, 9)), level);
        var d = StartLevel(level);
        Settle(0.6);
        Assert.False(d.isShowUndoButton);
        // The box stays hidden until there is a move to take back, so a draw comes first.
        TapStock();
        Settle();
        Assert.Equal(shown, d.isShowUndoButton);
        Assert.Equal(shown, d.undo_button!.Enabled);
        if (!shown) return;
        Assert.Equal("Free", d.undo_count_text!.Text);
        Assert.True(d.freeUndo!.ActiveSelf);
        Assert.Equal("2", d.freeUndoText!.Text);
        TapUndo();
        Settle();
        // The undo spends one of the two free ones and returns the stock to position 0, where
        // nothing is left to undo and the box hides again.
        Assert.Equal(1, DataManager.Data.FreeUndo);
        Assert.Equal(0, d.current_deck_position);
        Assert.False(d.isShowUndoButton);
    }
}
