/*
 * Checks the timing, easing, callbacks, replacement and killing of tweens and sequences. A tween
 * or sequence runs as soon as it is built, without a start call, and Host.RunFrames moves it on by
 * 1/60 s a frame, so 0.5 s is 30 frames. The constructor gives each test a new transform t at the
 * origin. Values in mid-flight are compared with a tolerance, while many end values must match
 * exactly.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class TweenTests : EngineTest
{
    readonly Transform t;

    public TweenTests() => t = new GameObject("t").Transform;

    static void Near(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void AMoveEndsOnTimeAtItsTargetAndCallsBackOnce()
    {
        int done = 0;
        Tween.Move(t, new Vector3(6, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        // Fifteen of 30 frames is halfway, so a linear move to 6 stands at 3.
        Host.RunFrames(15);
        Near(3f, t.Position.X);
        Assert.Equal(0, done);
        Host.RunFrames(15);
        Assert.Equal(new Vector3(6, 0, 0), t.Position);
        Assert.Equal(1, done);
        // Frames past the end show that a finished tween does not call back again.
        Host.RunFrames(10);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ANewTweenOnTheSamePropertyReplacesTheRunningOne()
    {
        int firstDone = 0, secondDone = 0;
        var first = Tween.Move(t, new Vector3(6, 0, 0), 1f).OnComplete(() => firstDone++);
        Host.RunFrames(10);
        Tween.Move(t, new Vector3(0, 4, 0), 0.5f).OnComplete(() => secondDone++);
        // The first tween had 50 frames left when it was replaced. Eighty frames outlast that, so
        // its callback would have fired had it still been running.
        Host.RunFrames(80);
        Assert.True(first.IsKilled);
        Assert.Equal(0, firstDone);
        Assert.Equal(1, secondDone);
        Assert.Equal(new Vector3(0, 4, 0), t.Position);
    }

    [Fact]
    public void TweensOnOtherPropertiesOrWaitingOnADelayDoNotReplace()
    {
        int done = 0;
        Tween.MoveX(t, 6f, 0.5f).OnComplete(() => done++);
        Tween.MoveY(t, 3f, 0.5f).OnComplete(() => done++);
        Tween.Scale(t, 2f, 0.5f).OnComplete(() => done++);
        // Starts only once the first moves are over, so it replaces nothing that runs.
        Tween.MoveX(t, 1f, 0.2f).SetDelay(0.6f).OnComplete(() => done++);
        // The delayed move ends at 0.6 + 0.2 = 0.8 s, or frame 48, so all four are done by frame
        // 60. X ends at 1 because that move ran last.
        Host.RunFrames(60);
        Assert.Equal(4, done);
        Assert.Equal(new Vector3(1, 3, 0), t.Position);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
    }

    [Fact]
    public void TheStartIsReadWhenTheDelayEnds()
    {
        Tween.MoveX(t, 10f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        Host.RunFrames(15);
        // Moved during the delay, at frame 15 of 30. By frame 45 the tween is half done: 4 + (10 -
        // 4) / 2 = 7. A start read when the tween was built would give 5.
        t.Position = new Vector3(4, 0, 0);
        Host.RunFrames(15 + 15);
        Near(7f, t.Position.X);
    }

    /// <summary>
    /// The values are those at half time. OutSine gives sin(45°) = 0.70711, and the default gives
    /// 0.75, which matches 1 - (1 - 0.5)².
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.Default, 0.75f)]
    public void EasingsShapeTheMiddle(Ease ease, float atHalf)
    {
        Tween.MoveX(t, 1f, 1f).SetEase(ease);
        Host.RunFrames(30);
        Near(atHalf, t.Position.X);
    }

    [Fact]
    public void YoyoLoopsGoThereAndBack()
    {
        int done = 0;
        // Each of the two loops takes 0.5 s, one out and one back, so the tween ends at its start
        // value after 60 frames. OnComplete runs once for the whole, not once per loop.
        Tween.MoveX(t, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        Host.RunFrames(30);
        Near(1f, t.Position.X);
        Host.RunFrames(15);
        Near(0.5f, t.Position.X);
        Host.RunFrames(15);
        Near(0f, t.Position.X);
        Assert.Equal(1, done);
    }

    [Fact]
    public void EndlessLoopsNeverComplete()
    {
        var tw = Tween.RotateBy(t, new Vector3(0, 0, 360), 0.5f).SetEase(Ease.Linear).SetLoops(-1);
        Host.RunFrames(600);
        Assert.True(tw.IsActive);
        // The 600 frames are exactly 20 turns. Fifteen more are half a turn, which shows that it
        // is still moving and not just marked active.
        Host.RunFrames(15);
        Near(180f, t.EulerAngles.Z, 0.1f);
    }

    [Fact]
    public void RelativeTurnsGoBeyond360()
    {
        float turned = 0f, last = 0f;
        Tween.RotateBy(t, new Vector3(0, 0, 720), 1f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            // The angle read back wraps at 360, so the turn is summed from frame to frame. A step
            // is 720 / 60 = 12 degrees, far below the 180 at which DeltaAngle could no longer tell
            // the direction.
            turned += Mathf.DeltaAngle(last, t.EulerAngles.Z);
            last = t.EulerAngles.Z;
        });
        Host.RunFrames(60);
        Near(720f, turned, 0.1f);
        // Two full turns end at the starting orientation, so only the sum above can show that the
        // object turned at all.
        Near(0f, Rotation.Angle(Quaternion.Identity, t.Rotation), 0.1f);
    }

    [Fact]
    public void SequenceCallbacksRunInTimeOrderEvenWithinOneLongFrame()
    {
        var order = new List<string>();
        // On the timeline, the move fills 0 to 1 s, the inserted tween 0.5 to 0.6 s, and the
        // interval 1 to 1.5 s. At 1 s a tween's own OnComplete comes before the callback appended
        // after it.
        new Sequence()
            .Append(Tween.MoveX(t, 1f, 1f).OnComplete(() => order.Add("move1")))
            .Insert(0.5f, Tween.MoveY(t, 1f, 0.1f).OnComplete(() => order.Add("insert")))
            .InsertCallback(0.25f, () => order.Add("cb0.25"))
            .AppendCallback(() => order.Add("cb1"))
            .AppendInterval(0.5f)
            .AppendCallback(() => order.Add("cb1.5"))
            .OnComplete(() => order.Add("done"));
        Host.Step = 2.0; // one frame passes everything
        // Set above the 2 s step, so that a limit on the time of one frame cannot cut it short
        // before the sequence ends at 1.5 s.
        Time.MaximumDeltaTime = 5f;
        Host.RunFrames(1);
        Assert.Equal(new[] { "cb0.25", "insert", "move1", "cb1", "cb1.5", "done" }, order);
        Assert.Equal(new Vector3(1, 1, 0), t.Position);
    }

    [Fact]
    public void SequenceStepsReadTheirStartWhenTheyBegin()
    {
        var seq = new Sequence()
            .Append(Tween.MoveX(t, 2f, 0.5f).SetEase(Ease.Linear))
            .Join(Tween.Scale(t, 2f, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.MoveX(t, 0f, 0.5f).SetEase(Ease.Linear));
        // Frame 45 is halfway through the second move, which goes from 2 to 0 and so stands at 1.
        // Had it read its start when built, it would go from 0 to 0. The joined scale ran beside
        // the first move and is done.
        Host.RunFrames(45);
        Near(1f, t.Position.X);
        Near(2f, t.LocalScale.X);
        Host.RunFrames(15);
        Near(0f, t.Position.X);
        Assert.True(seq.IsComplete);
        // No owner was set on the sequence; it has the one its tweens act on.
        Assert.Same(t.GameObject, seq.Owner);
    }

    [Fact]
    public void ARestartingSequenceBeginsAgainFromItsStart()
    {
        int laps = 0;
        new Sequence()
            .Append(Tween.Scale(t, 0.6f, 0.5f))
            .AppendInterval(0.1f)
            .Append(Tween.Scale(t, 0.5f, 0.5f))
            .AppendInterval(0.1f)
            .AppendCallback(() => laps++)
            .SetLoops(-1);
        // A lap lasts 0.5 + 0.1 + 0.5 + 0.1 = 1.2 s. The extra 0.6 s end just as the first scale
        // and interval of lap four are over, so the scale is about 0.6 and the callback has run
        // three times.
        Host.RunSeconds(1.2 * 3 + 0.6);
        Assert.Equal(3, laps);
        Near(0.6f, t.LocalScale.X, 0.01f);
    }

    [Fact]
    public void DestroyingTheOwnerKillsItsTweensWithoutCallbacks()
    {
        int called = 0;
        var move = Tween.Move(t, Vector3.One, 0.5f).OnComplete(() => called++);
        var seq = new Sequence().Append(Tween.Scale(t, 2f, 0.2f)).AppendCallback(() => called++);
        Host.RunFrames(5);
        GameObject.Destroy(t.GameObject);
        // Long enough for both to have finished, so a count of 0 means the callbacks were dropped
        // and not just still due.
        Host.RunFrames(60);
        Assert.Equal(0, called);
        Assert.True(move.IsKilled);
        Assert.True(seq.IsKilled);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatObjectsTweens()
    {
        var other = new GameObject("o").Transform;
        var a = Tween.MoveX(t, 1f, 1f);
        var b = Tween.MoveX(other, 1f, 1f);
        // Kill returns how many tweens it stopped. No frame has run yet, so t is still at 0 at the
        // end.
        Assert.Equal(1, Tween.Kill(t));
        Host.RunFrames(60);
        Assert.True(a.IsKilled);
        Assert.True(b.IsComplete);
        Assert.Equal(0f, t.Position.X);

        int called = 0;
        Tween.MoveX(t, 5f, 1f).OnComplete(() => called++);
        // With complete set, the tween jumps to its target and calls back inside this call,
        // without a frame. The GameObject works as the target here although the tween was made on
        // its Transform.
        Tween.Kill(t.GameObject, complete: true);
        Assert.Equal(5f, t.Position.X);
        Assert.Equal(1, called);
    }

    [Fact]
    public void ASceneLoadEndsTweensThatBelongToNoObject()
    {
        SceneManager.Register("next", () => { });
        int fired = 0;
        // With only an interval and a callback there is no tween to give the sequence an owner.
        // The load happens at the end of the first frame, long before 0.5 s.
        new Sequence().AppendInterval(0.5f).AppendCallback(() => fired++);
        SceneManager.LoadScene("next");
        Host.RunFrames(60);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void PathsPassThroughEveryPointAtAnEvenSpeed()
    {
        // The path starts at t's own position, so it has three stretches of length 1 over 18
        // frames. Frame 4 is at 4 / 18 * 3 = 0.6667, and frame 12 is at length 2, the second
        // point.
        Tween.MovePath(t, new[] { new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(1, 2, 0) }, 0.3f).SetEase(Ease.Linear);
        Host.RunFrames(4);
        Near(0.6667f, t.Position.X);
        Host.RunFrames(8);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), t.Position) < 1e-3f);
        Host.RunFrames(6);
        Assert.Equal(new Vector3(1, 2, 0), t.Position);
    }

    [Fact]
    public void AJumpRisesAndLandsOnTarget()
    {
        float highest = 0f;
        // The height is seen only once a frame, so the peak is compared with a looser tolerance.
        Tween.Jump(t, new Vector3(2, 0, 0), 1f, 1, 1f).OnUpdate(() => highest = MathF.Max(highest, t.Position.Y));
        Host.RunFrames(60);
        Assert.Equal(new Vector3(2, 0, 0), t.Position);
        Near(1f, highest, 0.01f);
    }

    [Fact]
    public void IntegerStepsAndFloatsReportEveryStep()
    {
        var ints = new List<int>();
        Tween.Int(0, 128, 2f, ints.Add).SetEase(Ease.InOutSine);
        // Starts at a value outside the tween's range, so the 0 checked below must have come from
        // the callback.
        float last = -1;
        Tween.Float(100, 0, 1f, v => last = v);
        Host.RunFrames(120);
        Assert.Equal(128, ints[^1]);
        // Sorting must change nothing, so the reported numbers never go down. Repeats would pass.
        Assert.True(ints.SequenceEqual(ints.OrderBy(i => i)));
        Assert.Equal(0f, last);
    }

    [Fact]
    public void FadeTreeFadesEveryActiveColouredPart()
    {
        var root = new GameObject("root");
        var a = root.AddComponent<SpriteRenderer>();
        var b = new GameObject("b", root.Transform).AddComponent<WorldText>();
        var hidden = new GameObject("h", root.Transform);
        var c = hidden.AddComponent<SpriteRenderer>();
        // Switched off before the fade is built, so its sprite keeps an alpha of 1. The red check
        // below shows that the fade touches alpha only.
        hidden.SetActive(false);
        Tween.FadeTree(root, 0f, 0.5f);
        Host.RunFrames(30);
        Assert.Equal(0f, a.Color.A);
        Assert.Equal(0f, b.Color.A);
        Assert.Equal(1f, c.Color.A);
        Assert.Equal(1f, a.Color.R);
    }

    [Fact]
    public void TimeScaleSlowsTweensUnlessUnscaled()
    {
        var u = new GameObject("u").Transform;
        Time.TimeScale = 0f;
        Tween.MoveX(t, 1f, 0.5f);
        Tween.MoveX(u, 1f, 0.5f).SetUnscaled();
        // Thirty frames are the full 0.5 s in real time. The scaled tween gets none of it and does
        // not move at all.
        Host.RunFrames(30);
        Assert.Equal(0f, t.Position.X);
        Assert.Equal(1f, u.Position.X);
    }
}
