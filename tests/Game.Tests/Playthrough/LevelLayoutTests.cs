/*
 * Checks by measurement that things drawn in a running level do not overlap. One class compares
 * the right end of the coin text with the left edge of the shop button, the other compares the
 * undo box with the out-of-cards panel and the stock row. The tests start a level through the
 * fixture, let movement settle where something slides, then turn sizes into world units with the
 * lossy scale before comparing edges.
 */
using Engine;
using Game.Foundation.Data;
using Game.LevelPlay.Boards;

namespace Game.Tests.Playthrough;

/// <summary>What a player sees on the level's top bar.</summary>
public sealed class LevelLayoutTests : GameFixture
{
    public LevelLayoutTests() : base(Start.Flow) { }

    [Theory]
    [InlineData(13_000)]
    [InlineData(100_000)]
    [InlineData(1_234_567)]
    public void The_coin_counter_stays_clear_of_the_shop_button(int coins)
    {
        DataManager.Data.Golds = coins;
        var d = StartLevel(2);
        var text = d.score_text!;
        Assert.Equal(coins.ToString("N0"), text.Text);
        // MeasureText gives an unscaled width, so the lossy scale brings it to world units. The
        // text's position counts as its left end.
        float width = Assets.Device.MeasureText(text.Text, text.FontSize).X * text.Transform.LossyScale.X;
        float textRight = text.Transform.Position.X + width;
        var button = Play.iapButton!;
        var icon = button.GetComponentInChildren<SpriteRenderer>(true)!;
        float buttonLeft = button.Transform.Position.X - icon.Sprite!.Size.X * icon.Transform.LossyScale.X / 2f;
        Assert.True(textRight < buttonLeft, $"coins end at {textRight}, the shop button starts at {buttonLeft}");
    }
}

public sealed class UndoBoxLayoutTests : GameFixture
{
    public UndoBoxLayoutTests() : base(Start.Flow) { }

    /// <summary>
    /// The position counts as the box's centre: at y 1 with size 2 and scale 0.5 it spans 0.5 to
    /// 1.5.
    /// </summary>
    static (float Bottom, float Top) Span(BoxCollider2D c) =>
        (c.Transform.Position.Y - c.Size.Y * c.Transform.LossyScale.Y / 2f, c.Transform.Position.Y + c.Size.Y * c.Transform.LossyScale.Y / 2f);

    [Fact]
    public void The_shown_undo_box_stays_clear_of_the_out_of_cards_panels_and_hides_below_the_screen()
    {
        var d = StartLevel(5);
        TapStock();
        Settle();
        Assert.True(d.isShowUndoButton);
        d.gameEndButton!.Show_me();
        Settle();
        var undo = Span(d.undo_button!);
        var panel = Span(d.gameEndButton.GetComponent<BoxCollider2D>()!);
        Assert.True(undo.Bottom > panel.Top, $"undo box bottom {undo.Bottom} under the panels' top {panel.Top}");
        // The shown box must lie wholly above y -3, the same line the hidden box must lie wholly
        // below.
        Assert.True(undo.Bottom > -3f && undo.Top < BoardLayout.StockRowY - 0.3f, $"undo box {undo} off its place");

        d.Update_undo_button(false);
        Settle();
        Assert.True(Span(d.undo_button!).Top < -3f, "the hidden undo box still shows at the bottom of the screen");
    }
}
