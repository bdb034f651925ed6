/*
 * Pins the stacking order of the two dialog layer tables through DialogLayers. IsAbove is asked
 * pair by pair for the message, the flights and the curtain, and Depth gives the back-to-front
 * order of the level table. A layer added to an enum is picked up by the tests that walk that
 * enum, while the tests with listed rows need a new row for it.
 */
using Game.Foundation.Dialog;

namespace Game.Tests.Dialog;

/// <summary>The layer table keeps the message over every dialog that can ask for one, and the flights and the
/// circle curtain over every dialog; the level's table keeps its message over every level dialog.</summary>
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
        // Flights and Curtain are left out because neither has to stand above itself; their own
        // order is checked after the loop. The layer name in each assert tells which one failed.
        foreach (var layer in Enum.GetValues<DialogLayer>().Where(l => l is not DialogLayer.Flights and not DialogLayer.Curtain))
        {
            Assert.True(DialogLayers.IsAbove(DialogLayer.Flights, layer), layer.ToString());
            Assert.True(DialogLayers.IsAbove(DialogLayer.Curtain, layer), layer.ToString());
        }
        Assert.True(DialogLayers.IsAbove(DialogLayer.Curtain, DialogLayer.Flights));
    }

    [Theory]
    [InlineData(LevelLayer.OutOfCards), InlineData(LevelLayer.Pause), InlineData(LevelLayer.Tutorial)]
    [InlineData(LevelLayer.EndScreen), InlineData(LevelLayer.Congratulation), InlineData(LevelLayer.Shop)]
    [InlineData(LevelLayer.Waiting)]
    public void On_the_level_the_message_stands_over_every_dialog_and_the_cover_over_the_message(LevelLayer layer)
    {
        Assert.True(DialogLayers.IsAbove(LevelLayer.Message, layer));
        Assert.True(DialogLayers.IsAbove(LevelLayer.Curtain, LevelLayer.Message));
    }

    /// <summary>
    /// A larger Depth lies further back, so Depth must not rise from one enum value to the next.
    /// </summary>
    [Fact]
    public void The_level_layers_run_back_to_front_in_their_order() =>
        Assert.Equal(Enum.GetValues<LevelLayer>(), Enum.GetValues<LevelLayer>().OrderByDescending(DialogLayers.Depth));
}
