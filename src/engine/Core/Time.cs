namespace Engine;

/// <summary>Frame time, fed by the host once a frame.</summary>
public static class Time
{
    static float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame, capped at <see cref="MaximumDeltaTime"/>.</summary>
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>A smoothed, scaled frame time.</summary>
    public static float SmoothDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start.</summary>
    public static float Elapsed => (float)ElapsedPrecise;
    public static float UnscaledElapsed => (float)UnscaledElapsedPrecise;
    public static double ElapsedPrecise { get; private set; }
    public static double UnscaledElapsedPrecise { get; private set; }
    internal static double DeltaPrecise { get; private set; }
    internal static double UnscaledDeltaPrecise { get; private set; }
    public static int FrameCount { get; private set; }

    /// <summary>Frames per second the window host aims at.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>A long stall counts as at most this much scaled time.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Multiplies scaled time; 0 pauses it. Negative values are taken as 0.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    internal static void BeginFrame(double unscaledSeconds)
    {
        if (!(unscaledSeconds >= 0)) unscaledSeconds = 0;
        FrameCount++;
        UnscaledDeltaPrecise = unscaledSeconds;
        DeltaPrecise = Math.Min(unscaledSeconds, MaximumDeltaTime) * timeScale;
        UnscaledDeltaTime = (float)UnscaledDeltaPrecise;
        DeltaTime = (float)DeltaPrecise;
        SmoothDeltaTime = FrameCount == 1 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * 0.2f;
        UnscaledElapsedPrecise += UnscaledDeltaPrecise;
        ElapsedPrecise += DeltaPrecise;
    }

    internal static void Reset()
    {
        timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = SmoothDeltaTime = 0f;
        DeltaPrecise = UnscaledDeltaPrecise = 0;
        ElapsedPrecise = UnscaledElapsedPrecise = 0;
        FrameCount = 0;
        TargetFrameRate = 60;
        MaximumDeltaTime = 1f / 3f;
    }
}
