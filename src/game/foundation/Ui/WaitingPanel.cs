using System.Numerics;
using Engine;
using Game.Foundation.Dialog;

namespace Game.Foundation.Ui;

/// <summary>The panel a screen shows while it waits for something: a dimming picture (transparent until shown)
/// with a spinner in the middle; hidden when built.</summary>
public static class WaitingPanel
{
    /// <summary>The waiting panel of a menu, on its layer.</summary>
    public static (GameObject Panel, SpriteRenderer Spinner) Build(Transform parent) => Build(parent, DialogLayers.Depth(DialogLayer.Waiting));

    /// <summary>The level's waiting panel, on its layer of the level's canvas.</summary>
    public static (GameObject Panel, SpriteRenderer Spinner) BuildInLevel(Transform parent) => Build(parent, DialogLayers.Depth(LevelLayer.Waiting));

    static (GameObject Panel, SpriteRenderer Spinner) Build(Transform parent, float z)
    {
        var dim = UiKit.Picture("Waiting panel", parent, "Textures/UI/dim_panel", Vector2.Zero, new Vector2(4000, 4000), z);
        dim.Color = new Color(0f, 0f, 0f, 0f);
        var spinner = UiKit.Picture("Spinner", dim.Transform, "Textures/UI/spinner", Vector2.Zero, null, -0.1f);
        // The panel is scaled up to cover the screen; the spinner keeps its own size.
        var s = dim.Transform.LocalScale;
        spinner.Transform.LocalScale = new Vector3(120f / MathF.Max(1f, (spinner.Sprite?.Size.X ?? 120f) * s.X),
            120f / MathF.Max(1f, (spinner.Sprite?.Size.Y ?? 120f) * s.Y), 1f);
        dim.GameObject.SetActive(false);
        return (dim.GameObject, spinner);
    }
}
