using System.Diagnostics;

namespace Engine.Core;

/// <summary>Real time since the clock was made, from the monotonic stopwatch. Thread-safe.</summary>
public sealed class SystemClock : IClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
}
