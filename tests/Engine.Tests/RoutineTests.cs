/*
 * Checks when routines start, resume and end. The routine bodies write lines to the steps list,
 * many with the frame number, and the tests read order and timing from that list. Routines are
 * started on a Behaviour and then moved on by Host.RunFrames. A frame lasts 1/60 s, so a wait of
 * 0.1 s takes 6 frames.
 */
using System.Collections;

namespace Engine.Tests;

public sealed class RoutineTests : EngineTest
{
    sealed class Host2 : Behaviour { }

    readonly List<string> steps = new();
    readonly Host2 owner;

    public RoutineTests() => owner = new GameObject("owner").AddComponent<Host2>();

    /// <summary>
    /// Writes one line before the wait and one after it, so a single entry in steps means the
    /// routine is still waiting. A null wait resumes in the next frame.
    /// </summary>
    IEnumerator Body(object? wait, string name)
    {
        steps.Add(name + ":first@" + Time.FrameCount);
        yield return wait;
        steps.Add(name + ":after@" + Time.FrameCount);
    }

    [Fact]
    public void TheFirstStepRunsInsideTheStartCall()
    {
        var r = owner.StartRoutine(Body(null, "a"));
        Assert.Equal(new[] { "a:first@0" }, steps);
        Assert.True(r.IsRunning);
        Host.RunFrames(1);
        Assert.Equal("a:after@1", steps[^1]);
        Assert.False(r.IsRunning);
    }

    /// <summary>
    /// At 60 frames a second, 0.5 s is 30 frames. Waits of 0 and 0.01 s are shorter than a frame
    /// but still resume in frame 1, not inside the start call.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(0f, 1)]
    [InlineData(0.01f, 1)]
    public void WaitSecondsResumesInTheFirstFrameThatReachesTheTime(float seconds, int frames)
    {
        owner.StartRoutine(Body(Wait.Seconds(seconds), "w"));
        // For the one-frame cases this is RunFrames(0), which must run nothing.
        Host.RunFrames(frames - 1);
        Assert.Single(steps);
        Host.RunFrames(1);
        Assert.Equal($"w:after@{frames}", steps[^1]);
    }

    [Fact]
    public void ScaledWaitsStandStillAtTimeScaleZeroWhileRealtimeWaitsGoOn()
    {
        Time.TimeScale = 0f;
        owner.StartRoutine(Body(Wait.Seconds(0.1f), "scaled"));
        owner.StartRoutine(Body(Wait.SecondsRealtime(0.1f), "real"));
        // Twenty frames are well over the 6 that 0.1 s needs, so only the zero time scale can be
        // holding the scaled wait back. It then gets its 6 frames once the scale is 1 again.
        Host.RunFrames(20);
        Assert.Contains(steps, s => s.StartsWith("real:after"));
        Assert.DoesNotContain(steps, s => s.StartsWith("scaled:after"));
        Time.TimeScale = 1f;
        Host.RunFrames(6);
        Assert.Contains(steps, s => s.StartsWith("scaled:after"));
    }

    [Fact]
    public void WaitUntilIsCheckedFromTheNextFrame()
    {
        // The condition already holds at the start, yet the routine must not pass the wait inside
        // the start call. It is false for frames 1 to 3 and true again for frame 4.
        bool go = true;
        owner.StartRoutine(Body(Wait.Until(() => go), "u"));
        Assert.Single(steps);
        go = false;
        Host.RunFrames(3);
        Assert.Single(steps);
        go = true;
        Host.RunFrames(1);
        Assert.Equal("u:after@4", steps[^1]);
    }

    IEnumerator Outer()
    {
        steps.Add("outer:start");
        // The bare enumerator is yielded without a StartRoutine call. It runs to its first yield
        // at once, and when it ends the outer body goes on in that same frame.
        yield return Inner();
        steps.Add("outer:end@" + Time.FrameCount);
    }

    IEnumerator Inner()
    {
        steps.Add("inner:start");
        yield return null;
        steps.Add("inner:end@" + Time.FrameCount);
    }

    [Fact]
    public void NestedRoutinesRunInlineAndTheOuterGoesOnInTheSameFrame()
    {
        owner.StartRoutine(Outer());
        Assert.Equal(new[] { "outer:start", "inner:start" }, steps);
        Host.RunFrames(1);
        Assert.Equal(new[] { "outer:start", "inner:start", "inner:end@1", "outer:end@1" }, steps);
    }

    [Fact]
    public void ManyRoutinesRunTogetherAndStopWithTheirOwner()
    {
        for (int i = 0; i < 50; i++) owner.StartRoutine(Body(Wait.Seconds(0.2f), "r" + i));
        var other = new GameObject("other").AddComponent<Host2>();
        other.StartRoutine(Body(Wait.Seconds(0.2f), "other"));
        owner.StopAllRoutines();
        Host.RunFrames(20);
        // All 51 routines wrote their first line when started. Only the one on the other owner
        // adds a second, in frame 12, which is 0.2 s.
        Assert.Equal(51 + 1, steps.Count);
        Assert.Equal("other:after@12", steps[^1]);
    }

    [Fact]
    public void DeactivatingOrDestroyingTheObjectEndsItsRoutines()
    {
        var r = owner.StartRoutine(Body(Wait.Seconds(0.1f), "a"));
        owner.GameObject.SetActive(false);
        Assert.False(r.IsRunning);
        // Switching the object on again does not revive the ended routine. The ten frames below
        // outlast the 6-frame wait, so a surviving routine would have written its "after" line.
        owner.GameObject.SetActive(true);
        var r2 = owner.StartRoutine(Body(Wait.Seconds(0.1f), "b"));
        GameObject.Destroy(owner.GameObject);
        Host.RunFrames(10);
        Assert.False(r2.IsRunning);
        Assert.DoesNotContain(steps, s => s.Contains("after"));
    }

    IEnumerator Throws()
    {
        // The yield moves the fault into a later frame, so it is thrown while the host steps the
        // routine and not inside StartRoutine.
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void AFaultEndsOnlyThatRoutineAndIsLogged()
    {
        var bad = owner.StartRoutine(Throws());
        var good = owner.StartRoutine(Body(Wait.Seconds(0.05f), "good"));
        Host.RunFrames(5);
        Assert.False(bad.IsRunning);
        Assert.True(LoggedContaining("routine broke"));
        Assert.Contains(steps, s => s.StartsWith("good:after"));
    }

    [Fact]
    public void ARoutineCanWaitForATween()
    {
        var tween = Tween.Move(owner.Transform, new System.Numerics.Vector3(1, 0, 0), 0.25f);
        owner.StartRoutine(Body(tween, "t"));
        // The tween takes 15 frames, so after 14 the routine still waits. Two more leave room for
        // it to resume in the tween's last frame or the one after.
        Host.RunFrames(14);
        Assert.Single(steps);
        Host.RunFrames(2);
        Assert.Equal(2, steps.Count);
    }
}
