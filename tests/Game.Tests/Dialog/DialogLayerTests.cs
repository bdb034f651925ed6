using Game.Foundation.Dialog;

namespace Game.Tests.Dialog;

/// <summary>The layer table keeps the message over every dialog that can ask for one, and the flights and the
/// circle curtain over every dialog.</summary>
public sealed class DialogLayerTests
{
    [Theory]
    [InlineData(DialogLayer.Options), InlineData(DialogLayer.Rate), InlineData(DialogLayer.Confirm)]
    [InlineData(DialogLayer.BoosterShop), InlineData(DialogLayer.PopupOffer), InlineData(DialogLayer.Replay)]
    [InlineData(DialogLayer.Inbox), InlineData(DialogLayer.Harvest), InlineData(DialogLayer.Hourly)]
    [InlineData(DialogLayer.Lucky), InlineData(DialogLayer.Shop), InlineData(DialogLayer.Daily)]
    public void The_message_stands_over_a_dialog_that_asks_for_it(DialogLayer asking) =>
        Assert.True(DialogLayers.IsAbove(DialogLayer.Message, asking));

    [Fact]
    public void The_flights_and_the_curtain_stand_over_every_dialog()
    {
        foreach (var layer in Enum.GetValues<DialogLayer>().Where(l => l is not DialogLayer.Flights and not DialogLayer.Curtain))
        {
            Assert.True(DialogLayers.IsAbove(DialogLayer.Flights, layer), layer.ToString());
            Assert.True(DialogLayers.IsAbove(DialogLayer.Curtain, layer), layer.ToString());
        }
        Assert.True(DialogLayers.IsAbove(DialogLayer.Curtain, DialogLayer.Flights));
    }
}
