namespace Game.Tests.Layers;

public sealed class LayerTests
{
    [Fact]
    public void No_type_of_the_game_refers_to_a_layer_above_its_own()
    {
        var wrong = LayerRules.WrongWay(typeof(GameApp).Assembly.GetTypes());
        Assert.True(wrong.Count == 0, "Wrong-way references:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void A_planted_wrong_way_use_is_found()
    {
        var planted = typeof(Game.Foundation.PlantedForLayerTest.Planted);
        var wrong = LayerRules.WrongWay(new[] { planted });
        Assert.Contains(wrong, w => w.Contains("-> Game.Metagame.MainMenu.MainNoMap"));
        Assert.Contains(wrong, w => w.Contains("-> Game.LevelPlay.Rules.TakeRule"));
    }

    [Theory]
    [InlineData(typeof(Game.Foundation.Data.DataManager), 0)]
    [InlineData(typeof(Game.Services.Ads.MultiAdsController), 1)]
    [InlineData(typeof(Game.LevelPlay.deck), 2)]
    [InlineData(typeof(Game.Metagame.MainMenu.MainNoMap), 3)]
    [InlineData(typeof(GameApp), LayerRules.CompositionRoot)]
    public void Each_namespace_has_its_layer(Type type, int rank) => Assert.Equal(rank, LayerRules.RankOf(type));
}
