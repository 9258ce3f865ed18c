namespace Tests.Shared.Frames;

/// <summary>Measures what a piece of work allocates on the calling thread.</summary>
public static class AllocationRounds
{
    /// <summary>
    /// The fewest bytes <paramref name="round"/> allocated on this thread over <paramref name="rounds"/> runs. A cost
    /// of the work itself shows in every run; a one-off of the runtime (a method recompiled under load) in one only.
    /// </summary>
    public static long Fewest(Action round, int rounds = 5)
    {
        var fewest = long.MaxValue;
        for (var r = 0; r < rounds && fewest > 0; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return fewest;
    }
}
