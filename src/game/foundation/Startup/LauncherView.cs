using System.Numerics;

namespace Game;

/// <summary>What the launcher animates: the circle mask's size, the cover image's alpha and the bar's width.</summary>
[Serializable]
public sealed class LauncherView
{
    public Vector2 MaskSize { get; set; }
    public float ImageAlpha { get; set; }
    public float ProgressWidth { get; set; }
}
