// A foundation-layer type that refers upwards on purpose: the layer test must find it.
namespace Game.Foundation.PlantedForLayerTest;

public static class Planted
{
    public static bool Menu() => Game.Metagame.MainMenu.MainNoMap.this_main != null;

    public static object Rule() => typeof(Game.LevelPlay.Rules.TakeRule);
}
