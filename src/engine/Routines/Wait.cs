namespace Engine;

/// <summary>What a timed routine can wait for. Yield null to wait one frame, an IEnumerator to run it inline,
/// a Routine to wait for it to end, or a Tween to wait for it to complete or die.</summary>
public static class Wait
{
    /// <summary>Scaled seconds: stands still while the time scale is 0.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, realtime: false);

    /// <summary>Unscaled seconds.</summary>
    public static WaitSeconds SecondsRealtime(float seconds) => new(seconds, realtime: true);

    /// <summary>Checked once a frame, from the next frame on.</summary>
    public static WaitCondition Until(Func<bool> condition) => new(condition, untilTrue: true);

    public static WaitCondition While(Func<bool> condition) => new(condition, untilTrue: false);
}

public sealed class WaitSeconds
{
    internal WaitSeconds(float seconds, bool realtime)
    {
        Seconds = seconds;
        Realtime = realtime;
    }

    public float Seconds { get; }
    public bool Realtime { get; }
}

public sealed class WaitCondition
{
    internal WaitCondition(Func<bool> condition, bool untilTrue)
    {
        Condition = condition;
        UntilTrue = untilTrue;
    }

    internal Func<bool> Condition { get; }
    internal bool UntilTrue { get; }
}
