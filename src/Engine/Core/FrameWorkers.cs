using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>
/// A few background threads that help a frame's main thread through a batch of independent items (the animators
/// of the animation pass), so that a crowd's work spreads over the cores. The main thread works through the batch
/// too and returns once every item is done. Items are claimed one at a time, so a worker that wakes late (or not at
/// all, on a busy machine) only leaves more of them to the main thread, which never waits for a worker to start.
/// One batch at a time in the process: a second host that finds the workers busy runs its batch alone. A batch
/// allocates nothing.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The workers live as long as the process; their SemaphoreSlim never makes a wait handle, so there is nothing to free.")]
internal sealed class FrameWorkers
{
    /// <summary>Work split into items that touch nothing another item touches. An item must not throw.</summary>
    public interface IBatch
    {
        void Run(int index);
    }

    private static readonly TimeSpan IdleWake = TimeSpan.FromSeconds(5);
    private static readonly Lazy<FrameWorkers> shared = new(() => new FrameWorkers(DefaultWorkers()));

    private readonly SemaphoreSlim wake = new(0);
    private readonly Thread[] threads;
    private readonly object gate = new();
    // The batch's number in the high half, the next unclaimed item in the low half: a claim made on a batch
    // that has ended (by a worker that woke late) fails instead of taking an item of the next one.
    private long cursor;
    private int count;
    private int done;
    private IBatch? batch;

    internal FrameWorkers(int workers)
    {
        threads = new Thread[Math.Max(0, workers)];
        for (var i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(Work) { IsBackground = true, Name = $"frame worker {i + 1}" };
            threads[i].Start();
        }
    }

    /// <summary>The process's workers: up to three, fewer on a machine with fewer than four cores.</summary>
    public static FrameWorkers Shared => shared.Value;

    public int WorkerCount => threads.Length;

    /// <summary>Runs <paramref name="work"/> for every index below <paramref name="items"/>; returns when all are done.</summary>
    public void Run(IBatch work, int items)
    {
        if (items <= 0)
        {
            return;
        }
        if (threads.Length == 0 || items == 1 || !Monitor.TryEnter(gate))
        {
            for (var i = 0; i < items; i++)
            {
                RunItem(work, i);
            }
            return;
        }
        try
        {
            batch = work;
            count = items;
            Volatile.Write(ref done, 0);
            var number = (Volatile.Read(ref cursor) >> 32) + 1;
            // Published last: a worker that sees this number sees the batch and its size.
            Volatile.Write(ref cursor, number << 32);
            wake.Release(Math.Min(threads.Length, items - 1));
            Drain(number);
            var spin = new SpinWait();
            while (Volatile.Read(ref done) < items)
            {
                // The items still out are being run by workers; waiting a millisecond for them would cost more.
                spin.SpinOnce(sleep1Threshold: -1);
            }
        }
        finally
        {
            batch = null;
            Monitor.Exit(gate);
        }
    }

    private static int DefaultWorkers() => Math.Clamp(Environment.ProcessorCount - 1, 0, 3);

    private void Work()
    {
        while (true)
        {
            // Idle workers wake now and then, and find nothing to claim unless a batch is under way.
            if (wake.Wait(IdleWake))
            {
                Drain(Volatile.Read(ref cursor) >> 32);
            }
        }
    }

    private void Drain(long number)
    {
        while (true)
        {
            var c = Volatile.Read(ref cursor);
            if (c >> 32 != number)
            {
                return;
            }
            var i = (int)(c & 0xffffffffL);
            if (i >= count)
            {
                return;
            }
            if (Interlocked.CompareExchange(ref cursor, c + 1, c) != c)
            {
                continue;
            }
            // Claimed: the batch cannot end (nor the field change) before this item is counted done.
            RunItem(batch!, i);
            Interlocked.Increment(ref done);
        }
    }

    private static void RunItem(IBatch work, int index)
    {
        try
        {
            work.Run(index);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Engine] frame work item {index} failed:");
        }
    }
}
