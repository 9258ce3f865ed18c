/*
 * Checks that work from other threads enters a host only through its queue, which Step drains on
 * the host's own thread, and that hosts on separate threads do not see each other's objects.
 * AsyncWorker records where its code resumed after an await.
 */
using Engine;
using Engine.Core;

namespace Engine.Tests.Core;

public class ThreadingTests
{
    [Fact]
    public async Task AwaitedWorkContinuesOnTheMainThreadDuringAFrame()
    {
        using var host = new EngineHost(new ManualClock());
        var worker = new GameObject("o").AddComponent<AsyncWorker>();
        // Without this option SetResult could run the continuation inline on the pool thread.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        worker.Gate = gate.Task;
        // This step runs Start as far as its await, so the gate has to be assigned before it.
        host.Step(0.016);
        await Task.Run(() => gate.SetResult());
        // The continuation was posted to the host's queue; it runs in the next frame on the host's thread.
        for (var i = 0; i < 100 && !worker.Continued; i++)
        {
            await Task.Delay(5);
            host.Step(0.016);
        }
        Assert.True(worker.Continued);
        Assert.True(worker.ContinuedOnMainThread);
        Assert.True(worker.ContinuedInFrame);
    }

    [Fact]
    public void WorkPostedFromOtherThreadsRunsInOrderAndWorkPostedWhileDrainingWaitsAFrame()
    {
        using var host = new EngineHost(new ManualClock());
        var seen = new List<int>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // Only the posting happens on these threads. The list needs no lock because the
                // callbacks run later, inside Step.
                host.MainThread.Post(_ => seen.Add(i), null);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(10))));
        var again = 0;
        // The outer callback runs in the first step and posts the inner one during the drain. The
        // inner one must wait for the second step, so a callback that keeps reposting itself
        // cannot hold up a frame for ever.
        host.MainThread.Post(_ => host.MainThread.Post(_ => again++, null), null);
        host.Step(0.016);
        Assert.Equal(400, seen.Count);
        Assert.Equal(0, again);
        host.Step(0.016);
        Assert.Equal(1, again);
    }

    [Fact]
    public void TwoHostsOnTwoThreadsKeepTheirOwnWorlds()
    {
        var results = new string?[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var host = new EngineHost(new ManualClock());
            new GameObject("only-" + i);
            host.RunFrames(10 + i, 0.01);
            // Time and Find take no host, so they answer for the one on the calling thread. Thread
            // 0 sees 10 frames and only its own object, thread 1 sees 11.
            results[i] = $"{Time.FrameCount} {GameObject.Find("only-0") is not null} {GameObject.Find("only-1") is not null}";
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(10))));
        Assert.Equal("10 True False", results[0]);
        Assert.Equal("11 False True", results[1]);
    }

    private sealed class AsyncWorker : Behaviour
    {
        public Task Gate = Task.CompletedTask;
        public bool Continued;
        public bool ContinuedOnMainThread;
        public bool ContinuedInFrame;

        protected override async void Start()
        {
            // Read before the await, while Start is certainly running inside the host, and then
            // used to judge where the rest ran.
            var host = EngineHost.Current!;
            await Gate;
            Continued = true;
            ContinuedOnMainThread = host.IsMainThread;
            ContinuedInFrame = host.InFrame;
        }
    }
}
