/*
 * Assembles the tutorial overlay's objects and hands their references to a TutorialScript, which
 * later moves, fades and switches them. Build hangs everything under a holder at the overlay's
 * depth, then registers the script on the deck. Small negative z offsets order the layers towards
 * the camera: dim, holes, then hand and texts.
 */
using System.Numerics;
using Engine;
using Game.Foundation.Dialog;
using Game.LevelPlay.Combo;

namespace Game.LevelPlay.Tutorial;

/// <summary>The tutorial overlay's objects over the board and the level's buttons, under the dialogs: the dim strips,
/// the two light-hole frames, the hand and the two texts.</summary>
public static class TutorialScene
{
    /// <summary>The overlay lies in the world, not on the level's canvas, at its layer's depth.</summary>
    public static float OverlayZ => DialogLayers.WorldDepth(LevelLayer.Tutorial);

    public static TutorialScript Build(Transform root, deck d, ComboScript combo)
    {
        var holder = new GameObject("Tutorial overlay", root);
        holder.Transform.Position = new Vector3(0, 0, OverlayZ);
        var t = holder.AddComponent<TutorialScript>();

        var overlay = new GameObject("Tutorial", holder.Transform);
        overlay.Transform.LocalPosition = Vector3.Zero;
        t.tutorial = overlay;

        var dims = new GameObject("Dim", overlay.Transform);
        dims.Transform.LocalPosition = Vector3.Zero;
        t.blackBgr = dims.Transform;
        // LayoutDim scales a strip by its world width and height, so the picture must be one unit
        // square.
        var cell = Picture(dims.Transform, "Dim strip", "Textures/UI/dim_panel", 4f, 0f);
        cell.Color = new Color(0f, 0f, 0f, 0f);
        // Only a template; LayoutDim activates the copies it makes.
        cell.GameObject.SetActive(false);
        t.dimTemplate = cell.GameObject;

        // Hole 1 and the hand share this parent, so PutHole1 moves both at once.
        var holeHand = new GameObject("Hole and hand", overlay.Transform);
        holeHand.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        t.holeHand = holeHand.Transform;
        t.hole1 = Picture(holeHand.Transform, "Hole 1", "Textures/Tutorial/hole", 128f, 0f).Transform;
        // Here 128 pixels come out 0.55 world units wide.
        var hand = Picture(holeHand.Transform, "Hand", "Textures/Tutorial/hand", 128f / 0.55f, -0.02f);
        // The fingertip (top left third of the picture) rests just under the target's centre.
        hand.Transform.LocalPosition = new Vector3(0.1f, -0.38f, -0.02f);
        t.hand = hand.GameObject;
        t.handImg = hand;

        // Kept outside the hole-and-hand parent, so it can be placed independently.
        var hole2 = Picture(overlay.Transform, "Hole 2", "Textures/Tutorial/hole", 128f, -0.01f);
        t.hole2 = hole2.Transform;
        t.hole2Image = hole2;

        t.text1 = Text(overlay.Transform, "Text 1");
        t.text2 = Text(overlay.Transform, "Text 2");

        // Without an undo button this stays null and TriggerUndo does nothing.
        t.undoButton = d.undo_button?.Transform;
        if (combo.comboDots is { Length: > 0 } slots && slots[0] != null && slots[^1] != null)
        {
            var dot = new GameObject("Combo dots", slots[0]!.Transform.Parent);
            // Midpoint of the first and last slot, in the first slot's parent space: local x of -1
            // and 3 gives 1.
            dot.Transform.LocalPosition = (slots[0]!.Transform.LocalPosition + slots[^1]!.Transform.LocalPosition) / 2f;
            t.comboDot = dot.Transform;
        }
        // Hides the overlay but not the holder, so the script stays active; FadeBackground shows
        // the overlay again.
        overlay.SetActive(false);
        d.tutorialScript = t;
        return t;
    }

    static SpriteRenderer Picture(Transform parent, string name, string path, float pixelsPerUnit, float z)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0, 0, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Assets.LoadSprite(path, pixelsPerUnit);
        return sr;
    }

    static WorldText Text(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0, 0, -0.03f);
        var w = go.AddComponent<WorldText>();
        // PlaceTexts takes this as the full size and shrinks from it only lines too wide for the
        // screen.
        w.FontSize = 0.19f;
        w.Color = Color.White;
        w.OutlineWidth = 0.012f;
        w.OutlineColor = new Color(0f, 0f, 0f, 0.9f);
        return w;
    }
}
