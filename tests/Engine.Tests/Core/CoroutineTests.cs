/*
 * Checks when coroutines and delayed calls resume, by stepping an EngineHost on a ManualClock for
 * a known number of frames and then reading the flags, counters or logs the routines wrote. Make,
 * which the coroutine tests use, builds the host before the object that owns the routines. The
 * tests then start small iterators such as Wait or Outer and move time on with Step or RunFrames.
 * StartCoroutine already runs a routine to its first yield, so expected counts include that step
 * on top of the frames.
 */
using System.Collections;
using Engine;
using Engine.Core;

namespace Engine.Tests.Core;

public class CoroutineTests
{
    /// <summary>
    /// Has no callbacks of its own, so it only gives routines an owner and adds nothing to the
    /// logs.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// The caller takes over the host and must dispose it, which each test does with a
    /// discard-style using variable.
    /// </summary>
    private static (EngineHost Host, Behaviour Owner) Make()
    {
        var host = new EngineHost(new ManualClock());
        return (host, new GameObject("o").AddComponent<Host>());
    }

    [Fact]
    public void ScaledWaitsHoldUnderTimeScaleZeroAndRealWaitsFinish()
    {
        var (host, owner) = Make();
        using var _ = host;
        var scaledDone = false;
        var realDone = false;
        owner.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => scaledDone = true));
        owner.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), () => realDone = true));
        // The scale is changed after both routines have begun waiting, so the scaled wait has to
        // follow the clock as it runs. The 60 frames of 0.02 s add up to 1.2 s of real time and 0
        // s of game time.
        Time.TimeScale = 0;
        host.RunFrames(60, 0.02);
        Assert.False(scaledDone);
        Assert.True(realDone);

        Time.TimeScale = 1;
        // 30 frames of 0.02 s give 0.6 s of game time, enough for the 0.5 s wait that had made no
        // progress so far.
        host.RunFrames(30, 0.02);
        Assert.True(scaledDone);
    }

    [Fact]
    public void RoutineRunsToItsFirstYieldAtOnceAndResumesNextFrame()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<int>();
        owner.StartCoroutine(Frames(log));
        Assert.Equal(new[] { 1 }, log);
        host.Step(0.016);
        // The second entry is the frame count seen on resuming, so it equals the current count
        // only if the routine resumed in this very step.
        Assert.Equal(new[] { 1, Time.FrameCount }, log);
    }

    [Fact]
    public void NestedRoutinesRunInsideOutAndTheParentResumesWhenTheChildEnds()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        owner.StartCoroutine(Outer(owner, log));
        host.RunFrames(10, 0.1);
        // "started child" comes before "after enumerator" because StartCoroutine runs Child to its
        // first yield before it returns to Outer. The 0.3 s and 0.2 s waits fit well inside the 10
        // frames of 0.1 s.
        Assert.Equal(new[] { "outer start", "inner 1", "inner 2", "started child", "after enumerator", "after handle", "outer end" }, log);
        Assert.Equal(0, host.RoutineCount);
    }

    [Fact]
    public void StopByHandleAndStopWithTheComponent()
    {
        var (host, owner) = Make();
        using var _ = host;
        var runner = owner.GameObject.AddComponent<Runner>();
        var a = runner.StartCoroutine(runner.Counting());
        var b = runner.StartCoroutine(runner.Counting());
        runner.StopCoroutine(a);
        host.RunFrames(2, 0.016);
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        Assert.Equal(4, runner.Steps); // two starts plus b's two frames

        // Destroying takes effect at the end of a frame, so b is checked only after another step.
        GameObject.Destroy(runner);
        host.Step(0.016);
        Assert.True(b.IsDone);
        Assert.Equal(0, host.RoutineCount);
    }

    [Fact]
    public void EndOfFrameWaitResumesAfterRenderAndFixedWaitAfterTheFixedStep()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        host.Renderer = new RecordRender(log);
        owner.StartCoroutine(Wait(WaitForEndOfFrame.Instance, () => log.Add("end of frame")));
        owner.StartCoroutine(Wait(WaitForFixedUpdate.Instance, () => log.Add("fixed " + Time.InFixedStep)));
        // A step of 0.02 s holds exactly one fixed step, so the fixed wait resumes once, while
        // Time.InFixedStep is still true.
        host.Step(0.02);
        Assert.Equal(new[] { "fixed True", "render", "end of frame" }, log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaitUntilAndWaitWhileResumeInTheFrameTheirConditionTurns(bool until)
    {
        var (host, owner) = Make();
        using var _ = host;
        var frames = 0;
        var resumedAt = -1;
        // Both conditions turn at the same count, 3, but with opposite sense: one waits for true,
        // the other for false.
        object wait = until ? new WaitUntil(() => frames >= 3) : new WaitWhile(() => frames < 3);
        owner.StartCoroutine(Wait(wait, () => resumedAt = frames));
        for (var i = 0; i < 6; i++)
        {
            // The counter goes up before the step, so the condition turns in the third frame. The
            // loop runs on to 6 so that a late resume would record a larger number instead of
            // passing.
            frames++;
            host.Step(0.016);
        }
        Assert.Equal(3, resumedAt);
    }

    [Fact]
    public void WaitUntilIsCheckedFromTheNextFrameOn()
    {
        var (host, owner) = Make();
        using var _ = host;
        var flag = true;
        var done = false;
        owner.StartCoroutine(Wait(new WaitUntil(() => flag), () => done = true));
        // The condition is true from the start, yet the routine must still be waiting here,
        // because StartCoroutine does not test it.
        Assert.False(done);
        host.Step(0.016);
        Assert.True(done);
    }

    [Fact]
    public void AThrowingRoutineEndsAndOthersGoOn()
    {
        var (host, owner) = Make();
        using var _ = host;
        var runner = owner.GameObject.AddComponent<Runner>();
        var bad = owner.StartCoroutine(Failing());
        runner.StartCoroutine(runner.Counting());
        host.RunFrames(3, 0.016);
        Assert.True(bad.IsDone);
        // One step when started plus one in each of the three frames, including the frame in which
        // the other routine throws.
        Assert.Equal(4, runner.Steps);
    }

    [Fact]
    public void InvokeAndInvokeRepeatingCallByName()
    {
        using var host = new EngineHost(new ManualClock());
        var counter = new GameObject("o").AddComponent<Counter>();
        counter.Invoke(nameof(Counter.Once), 0.27f);
        // "Tick" is written as a string because the method is private to Counter and nameof cannot
        // reach it from here; renaming it means changing both strings in this test.
        counter.InvokeRepeating("Tick", 0.12f, 0.1f);
        // Five frames reach 0.25 s, just short of the 0.27 s at which Once is due.
        host.RunFrames(5, 0.05);
        Assert.Equal(0, counter.Ones);
        Assert.True(counter.IsInvoking(nameof(Counter.Once)));
        // Eleven frames reach 0.55 s. Ticks fall due at 0.12, 0.22, 0.32, 0.42 and 0.52 s, which
        // makes five, and Once has run a single time.
        host.RunFrames(6, 0.05);
        Assert.Equal(1, counter.Ones);
        Assert.Equal(5, counter.Ticks);
        counter.CancelInvoke("Tick");
        host.RunFrames(10, 0.05);
        Assert.Equal(5, counter.Ticks);
        Assert.False(counter.IsInvoking());
    }

    /// <summary>
    /// Runs the callback in the same resume that ends the wait, so whatever it records shows the
    /// moment of resuming.
    /// </summary>
    private static IEnumerator Wait(object instruction, Action then)
    {
        yield return instruction;
        then();
    }

    private static IEnumerator Frames(List<int> log)
    {
        log.Add(1);
        yield return null;
        log.Add(Time.FrameCount);
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner 1");
        yield return null;
        log.Add("inner 2");
    }

    /// <summary>
    /// Waits in three ways in turn: on a bare enumerator, on the handle of a routine already
    /// started, and on a timed instruction.
    /// </summary>
    private static IEnumerator Outer(Behaviour owner, List<string> log)
    {
        log.Add("outer start");
        yield return Inner(log);
        var child = owner.StartCoroutine(Child(log));
        log.Add("after enumerator");
        yield return child;
        log.Add("after handle");
        yield return new WaitForSeconds(0.2f);
        log.Add("outer end");
    }

    private static IEnumerator Child(List<string> log)
    {
        log.Add("started child");
        yield return new WaitForSeconds(0.3f);
    }

    /// <summary>
    /// Yields once first, so the exception comes up while the host is running a frame and not
    /// inside StartCoroutine.
    /// </summary>
    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("routine fails");
    }

    private sealed class RecordRender(List<string> log) : IRenderSystem
    {
        public void Render() => log.Add("render");
    }

    private sealed class Counter : Behaviour
    {
        public int Ones;
        public int Ticks;

        public void Once() => Ones++;

        private void Tick() => Ticks++;
    }
}
