/*
 * Checks how work handed to the main thread is queued, run and reported, on a test host whose Step
 * plays one frame on the test's own thread. Each test queues actions or routines, steps the host,
 * then compares what local lists recorded. Those lists have no locks: the queued work runs on the
 * test thread, and a worker is joined or signals an event before the test reads on. Routine is the
 * coroutine shared by the tests that post one.
 */
using System.Collections;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Zyvel.Core;

namespace Game.Tests.Core;

public sealed class MainThreadQueueTests
{
    [Theory]
    // who queues more work while the queue is being drained
    [InlineData("action")]
    [InlineData("frame-ended subscriber")]
    public void WorkQueuedDuringADrainRunsInTheNextFrame(string queuedBy)
    {
        using var t = new TestHost();
        var process = Util.Process!;
        var ran = new List<(string Action, int Frame)>();
        var queued = false;
        // Stores the frame number with the name, so one comparison shows both when it ran and that
        // it ran once.
        void Late() => ran.Add(("late", Engine.Core.Time.FrameCount));
        if (queuedBy == "action")
        {
            process.Enqueue(() =>
            {
                ran.Add(("first", Engine.Core.Time.FrameCount));
                // Queued from inside a running action: a drain that looped until the queue was
                // empty would run it in frame 1 and fail the test.
                Util.RunOnMainThread(Late);
            });
        }
        else
        {
            process.FrameEnded += () =>
            {
                // The event is raised every frame, so the flag keeps this to one Late for the
                // whole test.
                if (!queued)
                {
                    queued = true;
                    process.Enqueue(Late);
                }
            };
        }

        t.Step();
        var afterFirstFrame = ran.Count(r => r.Action == "late");
        t.Step();

        Assert.Equal(0, afterFirstFrame);
        // The second step of a fresh host is frame 2. Comparing the whole list also rules out a
        // repeated run.
        Assert.Equal([("late", 2)], ran.Where(r => r.Action == "late"));
    }

    [Theory]
    // which of three queued actions throws
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AFailingActionIsLoggedAndTheActionsBehindItStillRun(int failing)
    {
        using var t = new TestHost();
        t.Errors.Expect($"action {failing} broke");
        using var log = new LogCapture();
        var ran = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its closures; without the copy every action
            // would see 3 by the time Step runs them.
            var n = i;
            Util.RunOnMainThread(() =>
            {
                if (n == failing)
                {
                    throw new InvalidOperationException($"action {n} broke");
                }
                ran.Add(n);
            });
        }
        var frameEnded = 0;
        Util.Process!.FrameEnded += () => frameEnded++;

        t.Step();

        // With failing = 1 the list must be 0, 2: only the thrower is missing and the order is
        // kept.
        Assert.Equal(Enumerable.Range(0, 3).Where(n => n != failing), ran);
        // LogCapture keeps only lines written on the thread that made it, so finding the error
        // here also shows it was logged on the main thread.
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error && l.Message.Contains($"action {failing} broke")).ToList();
        Assert.Single(errors);
        // The exception must not cut the frame short: the event is still raised once and nothing
        // is left in the queue.
        Assert.Equal(1, frameEnded);
        Assert.Equal(0, Util.Process!.Pending);
    }

    [Theory]
    // worker threads, actions each
    [InlineData(1, 3)]
    [InlineData(4, 500)]
    public void WorkHandedOverByWorkerThreadsReachesTheMainThreadInOrder(int workers, int actions)
    {
        using var t = new TestHost();
        t.Errors.Expect("failed at the end");
        using var log = new LogCapture();
        // Called on the host's thread before any worker starts, so the process is already there
        // when they hand work over.
        Util.Init();
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Worker, int Index, int Thread)>();
        var names = new string?[workers];
        var threads = new Thread[workers];
        for (var w = 0; w < workers; w++)
        {
            // Without the copy a thread could read w after the loop moved on, even as the value of
            // workers, which is past the end of names.
            var worker = w;
            threads[w] = Util.RunThread(() =>
            {
                names[worker] = Thread.CurrentThread.Name;
                for (var i = 0; i < actions; i++)
                {
                    var index = i;
                    Util.RunOnMainThread(() => ran.Add((worker, index, Environment.CurrentManagedThreadId)));
                }
                // Thrown after the last hand-over, so every action is already queued when the
                // worker fails.
                throw new InvalidOperationException($"worker {worker} failed at the end");
            });
        }
        foreach (var thread in threads)
        {
            // The time limit turns a hung worker into a failed test instead of a run that never
            // ends.
            Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "a worker did not finish");
        }
        Assert.Empty(ran);

        t.Step();

        Assert.All(names, n => Assert.Equal(Util.WorkerThreadName, n));
        // One step has to run everything: 4 workers with 500 actions each give 2000 entries in a
        // single frame.
        Assert.Equal(workers * actions, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        for (var w = 0; w < workers; w++)
        {
            // Order is checked per worker only, because the way the workers interleave is up to
            // the thread scheduler.
            Assert.Equal(Enumerable.Range(0, actions), ran.Where(r => r.Worker == w).Select(r => r.Index));
            // The worker's own failure is handed over too, and written on the main thread.
            Assert.Single(log.Containing($"worker {w} failed at the end"));
        }
    }
    [Theory]
    // actions queued before each of three frames
    [InlineData(0)]
    [InlineData(2)]
    public void FrameEndedSubscribersAreCalledOnceEveryFrameAlsoWithNothingQueued(int perFrame)
    {
        using var t = new TestHost();
        var process = Util.Process!;
        var order = new List<string>();
        process.FrameEnded += () => order.Add("ended");

        for (var frame = 0; frame < 3; frame++)
        {
            for (var i = 0; i < perFrame; i++)
            {
                process.Enqueue(() => order.Add("action"));
            }
            t.Step();
        }

        // With perFrame = 2 a frame gives action, action, ended; with 0 it gives just ended.
        // Subscribers thus come after the frame's actions.
        var oneFrame = Enumerable.Repeat("action", perFrame).Append("ended");
        Assert.Equal(oneFrame.Concat(oneFrame).Concat(oneFrame), order);
    }

    [Fact]
    public void AWorkerStartedWhereNoProcessExistsFindsNoneAndMakesNone()
    {
        using var t = new TestHost();
        MainThreadProcess? seen = null;
        var sawNone = false;
        var refused = false;
        // A thread of no host starts the worker, so neither it nor the worker can make the process.
        var starter = new Thread(() =>
        {
            var worker = Util.RunThread(() =>
            {
                seen = Util.Process;
                sawNone = seen is null;
                try
                {
                    Util.RunOnMainThread(() => { });
                }
                catch (InvalidOperationException)
                {
                    refused = true;
                }
            });
            // Shorter than the 60 seconds allowed to the starter, so a hung worker shows up as a
            // flag that was never set.
            worker.Join(TimeSpan.FromSeconds(30));
        });
        starter.Start();
        Assert.True(starter.Join(TimeSpan.FromSeconds(60)), "the worker did not finish");

        Assert.True(sawNone);
        Assert.True(refused);
        // Looked up on the host's thread, to show that the failed attempts left no object behind.
        Assert.Null(GameObject.Find(MainThreadProcess.ObjectName));
    }

    [Fact]
    public void ARoutinePostedFromAWorkerStartsOnTheMainThreadInALaterFrame()
    {
        using var t = new TestHost();
        CoreStartup.Install(t.Host);
        t.Step();
        var mainThread = Environment.CurrentManagedThreadId;
        var steps = new List<(int Frame, int Thread)>();
        var postedInFrame = Time.FrameCount;
        var posted = false;

        // Calling Routine on the worker runs none of its body, since an iterator starts at its
        // first MoveNext. The recorded thread is therefore the one that advances it.
        var worker = Util.RunThread(() => posted = MainThreadUtil.RunRoutine(Routine(steps)));
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)), "the worker did not finish");
        Assert.Empty(steps);
        // One frame starts the routine and runs it to its yield, the next resumes it.
        t.Steps(2);

        Assert.True(posted);
        Assert.Equal(2, steps.Count);
        Assert.All(steps, s => Assert.Equal(mainThread, s.Thread));
        Assert.True(steps[0].Frame > postedInFrame);
        Assert.Equal(steps[0].Frame + 1, steps[1].Frame);
    }

    [Theory]
    // the kind of thread that hands work over
    [InlineData("thread pool")]
    [InlineData("timer")]
    [InlineData("async continuation")]
    public void AnyThreadHandsWorkAndRoutinesToTheMainThreadItCameFrom(string kind)
    {
        using var t = new TestHost();
        CoreStartup.Install(t.Host);
        t.Step();
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<int>();
        var steps = new List<(int Frame, int Thread)>();
        // An exception on a pool or timer thread would not reach the test, so it is carried over
        // in this variable and asserted after the wait.
        Exception? failure = null;
        var posted = false;
        using var done = new ManualResetEventSlim();
        void HandOver()
        {
            try
            {
                Util.RunOnMainThread(() => ran.Add(Environment.CurrentManagedThreadId));
                posted = MainThreadUtil.RunRoutine(Routine(steps));
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                // Set in the finally block, so a failing hand-over ends the wait at once and is
                // reported as itself, not as a timeout.
                done.Set();
            }
        }

        Timer? timer = null;
        switch (kind)
        {
            case "thread pool":
                _ = Task.Run(HandOver);
                break;
            case "timer":
                // Fires once, after 1 ms, with no repeat. The variable keeps the timer reachable
                // so it can be disposed after the wait.
                timer = new Timer(_ => HandOver(), null, 1, Timeout.Infinite);
                break;
            default:
                _ = Task.Run(async () =>
                {
                    // Forces the rest of the lambda to resume as a continuation, which is the case
                    // under test.
                    await Task.Yield();
                    HandOver();
                });
                break;
        }

        Assert.True(done.Wait(TimeSpan.FromSeconds(30)), "the hand-over did not run");
        timer?.Dispose();
        Assert.Null(failure);
        Assert.Empty(ran);
        // Two frames carry the routine to its end; the third would reveal an action or step that
        // ran again.
        t.Steps(3);

        Assert.True(posted);
        Assert.Equal([mainThread], ran);
        Assert.Equal(2, steps.Count);
        Assert.All(steps, s => Assert.Equal(mainThread, s.Thread));
    }

    /// <summary>
    /// Records frame and thread on each side of one yield. Started in frame 5 and advanced once a
    /// frame, it leaves entries for frames 5 and 6.
    /// </summary>
    private static IEnumerator Routine(List<(int Frame, int Thread)> steps)
    {
        steps.Add((Time.FrameCount, Environment.CurrentManagedThreadId));
        yield return null;
        steps.Add((Time.FrameCount, Environment.CurrentManagedThreadId));
    }
}
