using Engine;
using Game.Tests.Flow;
using Xunit;

namespace Game.Tests.Playthrough;

/// <summary>What a player sees on the level's top bar.</summary>
public sealed class LevelLayoutTests : FlowFixture
{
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
        float width = Assets.Device.MeasureText(text.Text, text.FontSize).X * text.Transform.LossyScale.X;
        float textRight = text.Transform.Position.X + width;
        var button = Play.iapButton!;
        var icon = button.GetComponentInChildren<SpriteRenderer>(true)!;
        float buttonLeft = button.Transform.Position.X - icon.Sprite!.Size.X * icon.Transform.LossyScale.X / 2f;
        Assert.True(textRight < buttonLeft, $"coins end at {textRight}, the shop button starts at {buttonLeft}");
    }
}
