/*
 * Checks that FrameWorkers runs each index of a batch exactly once, with worker threads, without
 * them, and with two callers sharing a pool. The batches count their own runs, and the tests read
 * the counts as soon as Run returns, so Run must not return before the whole batch is finished.
 */
using Engine.Core;
using Engine.Diagnostics;
using Tests.Shared.Diagnostics;

namespace Engine.Tests.Core;

public sealed class FrameWorkersTests
{
    private sealed class Counting(int size) : FrameWorkers.IBatch
    {
        public readonly int[] Runs = new int[size];
        public readonly int[] Threads = new int[size];

        public void Run(int index)
        {
            // Atomic, so that an index run twice by two threads at once would still be counted as
            // two.
            Interlocked.Increment(ref Runs[index]);
            Threads[index] = Environment.CurrentManagedThreadId;
            // Enough work for a worker to wake and take some items.
            Thread.SpinWait(200);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void EveryItemOfEveryBatchRunsExactlyOnce(int workers)
    {
        var pool = new FrameWorkers(workers);
        for (var b = 0; b < 300; b++)
        {
            // Sizes go from 1 to 40, so some batches have fewer items than there are workers.
            var batch = new Counting(1 + b % 40);
            pool.Run(batch, batch.Runs.Length);
            Assert.All(batch.Runs, r => Assert.Equal(1, r));
            if (workers == 0)
            {
                // Without workers, the calling thread does all the items itself.
                Assert.All(batch.Threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
            }
        }
    }

    [Fact]
    public void TwoCallersAtOnceEachGetEveryItemOfTheirBatchesRun()
    {
        var pool = new FrameWorkers(3);
        var failures = 0;
        void Caller()
        {
            for (var b = 0; b < 200; b++)
            {
                var batch = new Counting(24);
                pool.Run(batch, batch.Runs.Length);
                if (batch.Runs.Any(r => r != 1))
                {
                    // Failures are counted instead of asserted here, because an exception leaving
                    // the second thread would bring down the test process.
                    Interlocked.Increment(ref failures);
                }
            }
        }
        var other = new Thread(Caller);
        other.Start();
        Caller();
        Assert.True(other.Join(TimeSpan.FromSeconds(30)), "the second caller finished");
        Assert.Equal(0, failures);
    }

    private sealed class Throwing : FrameWorkers.IBatch
    {
        public int Ran;

        public void Run(int index)
        {
            // Counts before throwing, so the total of 6 includes the item that fails.
            Interlocked.Increment(ref Ran);
            if (index == 2)
            {
                throw new InvalidOperationException("item two breaks");
            }
        }
    }

    [Fact]
    public void AnItemThatThrowsIsLoggedAndTheOthersStillRun()
    {
        using var log = new LogCapture(allThreads: true);
        var batch = new Throwing();
        // The exception must not reach this caller; it shows up only as an error line in the log.
        new FrameWorkers(0).Run(batch, 6);
        Assert.Equal(6, batch.Ran);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("[Engine] frame work item 2 failed", StringComparison.Ordinal) && l.Message.Contains("item two breaks", StringComparison.Ordinal));
    }
}
