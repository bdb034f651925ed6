// A foundation-layer type that refers upwards on purpose: the layer test must find it.
namespace Game.Foundation.PlantedForLayerTest;

public static class Planted
{
    public static bool Menu() => Game.Metagame.MainMenu.MainNoMap.this_main != null;

    public static object Rule() => typeof(Game.LevelPlay.Rules.TakeRule);

    static bool Has<T>() => false;

    // Only the generic argument names the upper type.
    public static bool Generic() => Has<Game.Metagame.MainMenu.MenuSocial>();

    // Only the attribute's argument names the upper type.
    [Marked(typeof(Game.LevelPlay.Ending.end_screen))]
    public static void Attributed() { }
}

[AttributeUsage(AttributeTargets.All)]
public sealed class MarkedAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
