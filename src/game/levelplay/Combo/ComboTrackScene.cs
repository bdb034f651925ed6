using System.Numerics;
using Engine;
using Game.Foundation.Ui;
using Game.LevelPlay.Flow;

namespace Game.LevelPlay.Combo;

/// <summary>The combo track's objects in the free strip under the stock and the pile (boards reach the star bar), in
/// canvas units at a smaller scale: the box, six dot slots with their colour images, the current and next reward
/// icons, and the coin and star sprites its rewards fly.</summary>
public static class ComboTrackScene
{
    public const float TrackX = 0.55f, TrackY = -2.05f, TrackScale = 0.6f;
    const float Left = -370f, SlotStart = 42f, SlotStep = 92f, DotSize = 54f;
    public const int Slots = 6;

    public static void Build(Transform root, deck d, ComboScript combo, PlaySceneScript play)
    {
        var node = UiKit.Node("Combo track", root, new Vector2(TrackX, TrackY), 0.15f);
        float k = LevelFlowScene.Scale * TrackScale;
        node.Transform.LocalScale = new Vector3(k, k, 1f);
        var t = node.Transform;
        combo.comboTrack = node;

        // The box is a one-unit picture under a node at its left edge; the node's x scale is the box's width.
        var box = UiKit.Node("Combo box", t, new Vector2(Left, 0), 0.02f);
        box.Transform.LocalScale = new Vector3(ComboScript.comboWidth[0], 1f, 1f);
        var back = UiKit.Picture("Box", box.Transform, "Textures/UI/dim_panel", new Vector2(0.5f, 0), new Vector2(1f, 76f));
        back.Color = new Color(0f, 0f, 0f, 0.35f);
        combo.comboBox = box.Transform;

        combo.comboDots = new SpriteRenderer?[Slots];
        combo.comboDotColors = new SpriteRenderer?[Slots];
        for (int i = 0; i < Slots; i++)
        {
            var at = new Vector2(Left + SlotStart + SlotStep * i, 0);
            var slot = UiKit.Picture("Dot slot " + (i + 1), t, "Textures/UI/circle", at, new Vector2(DotSize, DotSize), 0f);
            slot.Color = new Color(1f, 1f, 1f, 0.25f);
            combo.comboDots[i] = slot;
            combo.comboDotColors[i] = UiKit.Picture("Dot " + (i + 1), t, "Textures/Playing/combo_dot_black", at, new Vector2(DotSize, DotSize), -0.01f);
        }

        var icon = UiKit.Picture("Combo reward", t, ComboScript.comboSpritePaths[0], new Vector2(285, 0), new Vector2(84, 84), -0.02f);
        var next = UiKit.Picture("Combo reward next", t, ComboScript.comboSpritePaths[0], new Vector2(362, 0), new Vector2(56, 56), -0.02f);
        combo.iconRewardCombo = icon;
        combo.iconRewardComboNext = next;
        d.iconCombo = icon.Transform;

        combo.canvas = root;
        combo.iconGold = d.iconGold;
        combo.iconStar = play.iconStar;
        combo.flyStar = play.flyStar;
        var gold = new GameObject("Fly gold", root);
        var sr = gold.AddComponent<SpriteRenderer>();
        sr.Sprite = Assets.LoadSprite("Textures/UI/coin", 64f / 0.22f);
        sr.SortingOrder = 4;
        gold.SetActive(false);
        combo.flyGold = gold;
        combo.SetUp();
    }
}
