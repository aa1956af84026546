/*
 * Tests tweens, easing curves, delayed calls and step-wise tasks, which all advance as the host
 * runs frames. A step is a sixtieth of a second, so 15 steps make a quarter second. Work follows
 * frame time, which Time.timeScale can stop, unless it is marked as real time. Tests that wait for
 * an end run a frame or more beyond the nominal time, so that rounding in the summed frame times
 * cannot decide the result.
 */
using System.Collections;
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Headless;

namespace Keyfall.Tests.platform;

public class TimingTests
{
    [Fact]
    public void TweenAndDelayedCallCompleteOnFrameTime()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("mover");
        bool tweenDone = false, callDone = false;
        Tweens.Move(go.transform, new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => tweenDone = true);
        Scheduler.Delay(0.5f, () => callDone = true);

        host.Step(15); // a quarter second
        Assert.InRange(go.transform.position.X, 4.9f, 5.1f);
        Assert.False(tweenDone || callDone);

        // That makes 31 frames for a duration of 30, after which the position must be exactly the
        // target and not merely close to it.
        host.Step(16);
        Assert.True(tweenDone && callDone);
        Assert.Equal(10f, go.transform.position.X);
    }

    [Fact]
    public void RealTimeTweenAndCallIgnoreTheTimeScale()
    {
        using var host = new HeadlessHost();
        var frameTimed = new GameObject("frame");
        var realTimed = new GameObject("real");
        bool realCall = false, frameCall = false;
        Tweens.Scale(frameTimed.transform, new Vector3(2), 0.2f);
        Tweens.Scale(realTimed.transform, new Vector3(2), 0.2f).SetRealTime();
        Scheduler.Delay(0.2f, () => realCall = true, realTime: true);
        Scheduler.Delay(0.2f, () => frameCall = true);

        // The scale is set after the tweens and calls are created, so they must heed it while
        // running. The 20 frames last about 0.33 s, longer than the 0.2 s they need.
        Time.timeScale = 0;
        host.Step(20);
        Assert.Equal(new Vector3(2), realTimed.transform.localScale);
        Assert.Equal(Vector3.One, frameTimed.transform.localScale);
        Assert.True(realCall);
        Assert.False(frameCall);
    }

    [Fact]
    public void KillStopsWithoutCompletingUnlessAsked()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        int completions = 0;
        var tweenA = Tweens.MoveLocal(a.transform, new Vector3(0, 4, 0), 1f).OnComplete(() => completions++);
        Tweens.MoveLocal(b.transform, new Vector3(0, 4, 0), 1f).OnComplete(() => completions++);
        host.Step(10);
        float reached = a.transform.localPosition.Y;

        tweenA.Kill();
        Tweens.Kill(b.transform, complete: true);
        // Sixty more frames would have finished tween a if it were still running, so its unchanged
        // height shows that the kill held.
        host.Step(60);

        Assert.Equal(reached, a.transform.localPosition.Y);
        Assert.Equal(4f, b.transform.localPosition.Y);
        // The one completion is b's: a kill with complete set moves the object to its target and
        // calls OnComplete, while a plain kill does neither.
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// At t = 0.5 the cubic curves give 0.5³ = 0.125 and 1 - 0.5³ = 0.875. The back curves are
    /// checked at an end, where they must meet 0 or 1 exactly.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.InBack, 0f, 0f)]
    public void EaseCurvesHitTheirKnownPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Apply(ease, t), 4);

    [Fact]
    public void OutBackOvershootsBeforeSettling()
    {
        float peak = 0;
        // The highest point lies before the end of the curve, so the whole range is sampled in
        // steps of 0.01.
        for (float t = 0; t <= 1; t += 0.01f) peak = MathF.Max(peak, Easing.Apply(Ease.OutBack, t));
        Assert.True(peak > 1.05f);
    }

    [Fact]
    public void YoyoLoopsGoThereAndBack()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("pulse");
        bool done = false;
        Tweens.MoveLocal(go.transform, new Vector3(2, 0, 0), 0.25f).SetEase(Ease.Linear)
            .SetLoops(2, LoopType.Yoyo).OnComplete(() => done = true);
        // The duration of 0.25 s is for one leg, so after 15 frames the object is at or near the
        // far end and two loops take 0.5 s.
        host.Step(15);
        Assert.InRange(go.transform.localPosition.X, 1.9f, 2f);
        host.Step(16);
        Assert.True(done);
        // The second loop runs backwards, so the finished tween rests at its starting point and
        // not at the target.
        Assert.Equal(0f, go.transform.localPosition.X);
    }

    /// <summary>
    /// Logs before and after each kind of wait: null resumes on the next frame, Wait.Seconds after
    /// the given time.
    /// </summary>
    static IEnumerator Steps(List<string> log)
    {
        log.Add("first");
        yield return null;
        log.Add("second");
        yield return Wait.Seconds(0.5f);
        log.Add("after wait");
    }

    [Fact]
    public void TaggedTasksRunStepWiseAndStopByTag()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var other = new List<string>();
        Scheduler.Run(Steps(log), "song");
        Scheduler.Run(Steps(other), "other");
        // Run carries out the task up to its first yield at once, without waiting for a frame.
        Assert.Equal(["first"], log);

        host.Step();
        Assert.Equal(["first", "second"], log);
        Assert.Equal(1, Scheduler.CountRunning("song"));

        // The task is stopped in the middle of its half-second wait, so its last entry never
        // comes, while the task under the other tag runs to its end.
        Scheduler.Stop("song");
        host.StepSeconds(1);
        Assert.Equal(["first", "second"], log);
        Assert.Equal(["first", "second", "after wait"], other);
    }

    [Fact]
    public void TaskOfAnOwnerEndsWhenTheOwnerIsDeactivated()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner");
        bool called = false;
        Scheduler.Delay(0.1f, () => called = true, owner: owner);
        // The owner is deactivated before the delay of 0.1 s is over. The half second that follows
        // would be ample for the call, so its absence shows that it was dropped.
        owner.SetActive(false);
        host.StepSeconds(0.5f);
        Assert.False(called);
    }
}
