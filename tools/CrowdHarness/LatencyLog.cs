namespace CrowdHarness;

/// <summary>
/// Relay latencies (send to receive, milliseconds) and received bytes, per reporting second and for the whole run.
/// Each bot writes to a part of its own, so a crowd's receive threads never wait for one another here; the
/// reporter takes every part's figures once a second. The whole run is kept as a histogram of 0.1 ms steps (up to
/// a minute), so a long run's memory stays flat.
/// </summary>
public sealed class LatencyLog
{
    /// <summary>Histogram steps a millisecond: the run's percentiles are floored to a tenth of a millisecond.</summary>
    public const int StepsPerMs = 10;
    private const int Buckets = 60_000 * StepsPerMs;

    private readonly List<Part> parts = new();
    private readonly long[] histogram = new long[Buckets + 1];
    private long allBytes;
    private long allCount;
    private long calls;
    private double allMax;

    /// <summary>A writer for one bot; thread-safe, though meant for one receive loop.</summary>
    public Part NewPart()
    {
        var part = new Part(this);
        lock (parts)
        {
            parts.Add(part);
        }

        return part;
    }

    /// <summary>The latencies and bytes since the last call; they go into the run's totals too.</summary>
    public (List<double> Latencies, long Bytes) TakeSecond()
    {
        var taken = new List<double>();
        long bytes = 0;
        lock (parts)
        {
            foreach (var p in parts)
            {
                bytes += p.Take(taken);
            }

            foreach (var ms in taken)
            {
                histogram[(int)Math.Clamp(ms * StepsPerMs, 0, Buckets)]++;
                allMax = Math.Max(allMax, ms);
            }

            allCount += taken.Count;
            allBytes += bytes;
        }

        return (taken, bytes);
    }

    /// <summary>
    /// Milliseconds from the server's framing of a state to the bot's reading of it, since the last call: each bot's
    /// times against the server's stamps, less the least such difference that bot has seen (the two clocks' offset,
    /// and the loopback's least delay), so what remains is the wait in the server's socket, the kernel and the bot.
    /// </summary>
    public List<double> TakeLegs()
    {
        var taken = new List<double>();
        lock (parts)
        {
            foreach (var p in parts)
            {
                p.TakeLegs(taken);
            }
        }

        return taken;
    }

    /// <summary>Remote calls of the others' scripts (throws, seats) heard since the last call.</summary>
    public long TakeCalls() => Interlocked.Exchange(ref calls, 0);

    /// <summary>One more remote call of another bot heard; any thread.</summary>
    public void AddCall() => Interlocked.Increment(ref calls);

    /// <summary>Forgets the run so far (the sign-in's figures): the totals start now.</summary>
    public void ClearTotals()
    {
        lock (parts)
        {
            Array.Clear(histogram);
            allBytes = 0;
            allCount = 0;
            allMax = 0;
        }
    }

    /// <summary>The whole run's percentiles (floored to the histogram's step) and bytes, up to the last <see cref="TakeSecond"/>.</summary>
    public (string Percentiles, long Bytes) Total()
    {
        lock (parts)
        {
            if (allCount == 0)
            {
                return ("no samples", allBytes);
            }

            double At(double q)
            {
                var rank = Math.Max(1, (long)Math.Ceiling(q * allCount));
                long seen = 0;
                for (var i = 0; i < histogram.Length; i++)
                {
                    seen += histogram[i];
                    if (seen >= rank)
                    {
                        return i / (double)StepsPerMs;
                    }
                }

                return allMax;
            }

            return (Describe(At(0.50), At(0.95), At(0.99), allMax, allCount), allBytes);
        }
    }

    /// <summary>"p50 … p95 … p99 … max …" of <paramref name="ms"/> (sorted in place), or "no samples".</summary>
    public static string Percentiles(List<double> ms)
    {
        if (ms.Count == 0)
        {
            return "no samples";
        }

        ms.Sort();
        double At(double q) => ms[Math.Min(ms.Count - 1, (int)Math.Ceiling(q * ms.Count) - 1)];
        return Describe(At(0.50), At(0.95), At(0.99), ms[^1], ms.Count);
    }

    private static string Describe(double p50, double p95, double p99, double max, long count) =>
        FormattableString.Invariant($"p50 {p50:F1} ms, p95 {p95:F1} ms, p99 {p99:F1} ms, max {max:F1} ms ({count} samples)");

    /// <summary>One bot's latencies and bytes until the reporter takes them.</summary>
    public sealed class Part
    {
        private readonly LatencyLog? owner;
        private List<double> latencies = new();
        private List<double> legs = new();
        private double leastLeg = double.PositiveInfinity;
        private long bytes;

        public void Add(double ms)
        {
            lock (this)
            {
                latencies.Add(ms);
            }
        }

        internal Part(LatencyLog? owner = null) => this.owner = owner;

        public void AddBytes(int count) => Interlocked.Add(ref bytes, count);

        /// <summary>A state read <paramref name="seconds"/> after the server's stamp on its frame (the clocks' offset included).</summary>
        public void AddLeg(double seconds)
        {
            lock (this)
            {
                legs.Add(seconds);
                leastLeg = Math.Min(leastLeg, seconds);
            }
        }

        internal void TakeLegs(List<double> into)
        {
            lock (this)
            {
                foreach (var s in legs)
                {
                    into.Add((s - leastLeg) * 1000);
                }

                legs.Clear();
            }
        }

        /// <summary>A remote call of another bot heard.</summary>
        public void AddCall() => owner?.AddCall();

        internal long Take(List<double> into)
        {
            List<double> taken;
            lock (this)
            {
                taken = latencies;
                latencies = new List<double>(taken.Count);
            }

            into.AddRange(taken);
            return Interlocked.Exchange(ref bytes, 0);
        }
    }
}
