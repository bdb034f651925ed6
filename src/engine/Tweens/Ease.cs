namespace Engine;

/// <summary>Easings. Default is the tweens' default (out quad); sequences default to linear.</summary>
public enum Ease { Default, Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad }

/// <summary>Restart jumps back to the start at each loop; Yoyo plays forward, then backward.</summary>
public enum LoopType { Restart, Yoyo }

public static class Easing
{
    public static float Evaluate(Ease ease, float p) => ease switch
    {
        Ease.Linear => p,
        Ease.InSine => 1f - MathF.Cos(p * MathF.PI / 2f),
        Ease.OutSine => MathF.Sin(p * MathF.PI / 2f),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * p) - 1f) / 2f,
        Ease.InQuad => p * p,
        Ease.InOutQuad => p < 0.5f ? 2f * p * p : 1f - (-2f * p + 2f) * (-2f * p + 2f) / 2f,
        _ => 1f - (1f - p) * (1f - p),
    };
}
