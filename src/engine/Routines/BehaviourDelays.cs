namespace Engine;

/// <summary>Delayed calls on a component's routines: they stop with the component.</summary>
public static class BehaviourDelays
{
    /// <summary>Calls action once, seconds of scaled time from now (the next frame when seconds is 0 or less).</summary>
    public static Routine After(this Behaviour owner, float seconds, Action action) => owner.StartRoutine(Delay(seconds, action));

    static IEnumerator<object?> Delay(float seconds, Action action)
    {
        if (seconds > 0f) yield return Wait.Seconds(seconds);
        else yield return null;
        action();
    }
}
