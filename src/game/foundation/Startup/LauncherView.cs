using System.Numerics;
using Engine;

namespace Game;

/// <summary>What the launcher animates: the circle mask's size, the cover image's alpha and the bar's width,
/// in UI units, written through to the scene's pictures when it has them.</summary>
[Serializable]
public sealed class LauncherView
{
    public SpriteRenderer? mask;
    public SpriteRenderer? image;
    public SpriteRenderer? progress;
    /// <summary>The disc is drawn this much larger than the mask size, so that the open circle reaches the corners.</summary>
    public float maskScale = 1f;

    Vector2 maskSize;
    float imageAlpha;
    float progressWidth;

    public Vector2 MaskSize
    {
        get => maskSize;
        set
        {
            maskSize = value;
            if (mask.IsAlive() && mask.Sprite is { } s)
                mask.Transform.LocalScale = new Vector3(value.X * maskScale / s.Rect.Width, value.Y * maskScale / s.Rect.Height, 1f);
        }
    }

    public float ImageAlpha
    {
        get => imageAlpha;
        set
        {
            imageAlpha = value;
            if (image.IsAlive()) image.Color = image.Color.WithAlpha(value);
        }
    }

    public float ProgressWidth
    {
        get => progressWidth;
        set
        {
            progressWidth = value;
            if (!progress.IsAlive() || progress.Sprite is not { } s) return;
            var scale = progress.Transform.LocalScale;
            progress.Transform.LocalScale = new Vector3(value / s.Rect.Width, scale.Y, scale.Z);
            progress.Color = progress.Color.WithAlpha(value > 0f ? 1f : 0f);
        }
    }
}
