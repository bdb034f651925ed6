/*
 * Resizes a nine-sliced picture in place by moving and rescaling the cell objects that
 * UiKit.Sliced made, which it finds by name; their sprites stay as they were cut.
 */
using System.Numerics;
using Engine;

namespace Game.Foundation.Ui;

/// <summary>Gives a nine-sliced picture made by <see cref="UiKit.Sliced"/> a new size, borders kept, and its tap
/// box the same size.</summary>
public static class SlicedBox
{
    /// <summary>
    /// Pass the same borders as were given to Sliced, because the cells keep the source pixels cut
    /// with them.
    /// </summary>
    public static void Resize(GameObject go, Vector2 size, float left, float right, float top, float bottom)
    {
        left = MathF.Min(left, size.X / 2); right = MathF.Min(right, size.X / 2);
        top = MathF.Min(top, size.Y / 2); bottom = MathF.Min(bottom, size.Y / 2);
        // A width of 100 with side borders of 28 puts the column edges at -50, -22, 22 and 50.
        float[] tx = { -size.X / 2, -size.X / 2 + left, size.X / 2 - right, size.X / 2 };
        float[] ty = { size.Y / 2, size.Y / 2 - top, -size.Y / 2 + bottom, -size.Y / 2 };
        foreach (var child in go.Transform.Children)
        {
            var name = child.GameObject.Name;
            // A cell's name is the parent's plus an underscore, a row digit and a column digit, so
            // a caption ending in _text is skipped.
            if (name.Length != go.Name.Length + 3 || !name.StartsWith(go.Name + "_", StringComparison.Ordinal)) continue;
            int r = name[^2] - '0', c = name[^1] - '0';
            if (r is < 0 or > 2 || c is < 0 or > 2) continue;
            var sr = child.GameObject.GetComponent<SpriteRenderer>();
            if (sr?.Sprite == null) continue;
            float dstW = tx[c + 1] - tx[c], dstH = ty[r] - ty[r + 1];
            var z = child.LocalPosition.Z;
            child.LocalPosition = new Vector3((tx[c] + tx[c + 1]) / 2, (ty[r] + ty[r + 1]) / 2, z);
            child.LocalScale = new Vector3(dstW / sr.Sprite.Rect.Width, dstH / sr.Sprite.Rect.Height, 1f);
        }
        if (go.GetComponent<BoxCollider2D>() is { } box) box.Size = size;
    }
}
