using Engine;

namespace Game.Foundation.ScreenFit;

/// <summary>Makes a background image cover its canvas, once when it starts.</summary>
public sealed class BackgroundScaler : Behaviour
{
    public Canvas? canvas;
    public Image? bg;

    protected override void Start()
    {
        if (!canvas.IsAlive() || !bg.IsAlive() || bg.Sprite == null) return;
        var fitter = bg.GetComponent<AspectRatioFitter>();
        var rect = bg.Sprite.Rect;
        var size = canvas.Size;
        // An empty picture or canvas has no shape to keep.
        if (rect.Height <= 0f || size.Y <= 0f) return;
        float imageRatio = rect.Width / rect.Height;
        float canvasRatio = size.X / size.Y;
        if (canvasRatio > imageRatio)
        {
            bg.PreserveAspect = false;
            if (fitter != null) fitter.AspectRatio = canvasRatio;
        }
        else
        {
            bg.PreserveAspect = true;
            if (fitter != null) fitter.AspectRatio = imageRatio;
        }
    }
}
