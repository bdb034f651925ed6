using System.Numerics;
using Game.LevelPlay.Boards;
using Game.LevelPlay.Rules;

namespace Game.Tests.LevelPlay.Rules;

public class FreeTestTests
{
    static CardFootprint Card(float x, float y, float z, float rotation = 0) => new()
    {
        Position = new Vector3(x, y, z),
        Rotation = rotation,
        OverlapPoints = BoardLayout.DefaultOverlapPoints,
        SmallRadius = BoardLayout.DefaultSmallRadius,
        BigRadius = BoardLayout.DefaultBigRadius,
    };

    [Theory]
    [InlineData(0.25f, 0.35f, 0.5f, true)]   // half over a corner, nearer the viewer
    [InlineData(0.0f, 0.0f, 0.5f, true)]     // right on top
    [InlineData(0.25f, 0.35f, 1.5f, false)]  // behind
    [InlineData(0.25f, 0.35f, 1.0f, false)]  // same layer never covers
    [InlineData(0.5f, 0.0f, 0.5f, false)]    // beside, edges only near
    [InlineData(0.0f, 0.72f, 0.5f, false)]   // above, not touching
    [InlineData(0.0f, 0.6f, 0.5f, true)]     // overlapping the top edge
    public void A_card_is_over_another_when_its_collider_reaches_a_circle_and_its_z_is_smaller(float dx, float dy, float z, bool over)
    {
        var cards = new[] { Card(0, 0, 1f), Card(dx, dy, z) };
        var found = FreeTest.FindCardsOver(cards, 0);
        Assert.Equal(over, found.Contains(1));
    }

    [Fact]
    public void Cards_over_are_listed_once_in_circle_order_and_the_bottom_flag_sees_cards_under()
    {
        var cards = new[]
        {
            Card(0, 0, 1f),
            Card(0.25f, -0.35f, 0.9f),   // lower right: found by the third circle... and the centre circle
            Card(-0.25f, 0.35f, 0.8f),   // upper left: found by the first circle
            Card(0, 0, 0.7f),            // right on top: every circle finds it
            Card(0.1f, 0.1f, 2f),        // under the card
        };
        var found = FreeTest.FindCardsOver(cards, 0, null, out bool bottom);
        Assert.Equal(new[] { 2, 3, 1 }, found);
        Assert.False(bottom);

        FreeTest.FindCardsOver(cards, 4, null, out bool lowest);
        Assert.True(lowest);
    }

    [Fact]
    public void A_card_is_free_once_every_card_over_it_has_left_the_board()
    {
        // A small pyramid: two cards in front cover the one behind them.
        var cards = new[] { Card(0, 0.35f, 1f), Card(-0.28f, 0, 0.9f), Card(0.28f, 0, 0.9f) };
        var over = FreeTest.CoverLists(cards);
        Assert.Equal(new[] { 1, 2 }, over[0].Order());
        Assert.Empty(over[1]);

        var active = new[] { true, true, true };
        Assert.False(FreeTest.IsFree(0, over, i => active[i]));
        Assert.True(FreeTest.IsFree(1, over, i => active[i]));
        active[1] = false;
        Assert.False(FreeTest.IsFree(0, over, i => active[i]));
        Assert.False(FreeTest.IsFree(1, over, i => active[i]));
        active[2] = false;
        Assert.True(FreeTest.IsFree(0, over, i => active[i]));
    }

    [Fact]
    public void Absent_cards_are_not_found_when_the_lists_are_rebuilt()
    {
        var cards = new[] { Card(0, 0, 1f), Card(0.2f, 0.2f, 0.5f) };
        Assert.Empty(FreeTest.FindCardsOver(cards, 0, j => j != 1));
    }

    [Fact]
    public void A_turned_card_covers_by_its_turned_outline()
    {
        // Upright, a card 0.5 wide at x = 0.55 misses the corner circles at x = 0.18 + 0.04; turned by 90 degrees
        // it is 0.7 wide and reaches them.
        var upright = new[] { Card(0, 0, 1f), Card(0.55f, 0.28f, 0.5f) };
        var turned = new[] { Card(0, 0, 1f), Card(0.55f, 0.28f, 0.5f, rotation: 90) };
        Assert.Empty(FreeTest.FindCardsOver(upright, 0));
        Assert.Equal(new[] { 1 }, FreeTest.FindCardsOver(turned, 0));
    }
}
