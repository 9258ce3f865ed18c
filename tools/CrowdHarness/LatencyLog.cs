namespace CrowdHarness;

/// <summary>Relay latencies (send to receive, milliseconds) and received bytes, per reporting second and for the whole run. Thread-safe.</summary>
public sealed class LatencyLog
{
    private readonly object gate = new();
    private List<double> second = new();
    private readonly List<double> all = new();
    private long secondBytes;
    private long allBytes;

    public void Add(double ms)
    {
        lock (gate)
        {
            second.Add(ms);
            all.Add(ms);
        }
    }

    public void AddBytes(int bytes) => Interlocked.Add(ref secondBytes, bytes);

    /// <summary>The latencies and bytes since the last call.</summary>
    public (List<double> Latencies, long Bytes) TakeSecond()
    {
        lock (gate)
        {
            var taken = second;
            second = new List<double>();
            var bytes = Interlocked.Exchange(ref secondBytes, 0);
            allBytes += bytes;
            return (taken, bytes);
        }
    }

    public (List<double> Latencies, long Bytes) Total()
    {
        lock (gate)
        {
            return (new List<double>(all), allBytes + Interlocked.Read(ref secondBytes));
        }
    }

    /// <summary>"p50 … p95 … p99 … max …" of <paramref name="ms"/>, or "no samples".</summary>
    public static string Percentiles(List<double> ms)
    {
        if (ms.Count == 0)
        {
            return "no samples";
        }

        ms.Sort();
        double At(double q) => ms[Math.Min(ms.Count - 1, (int)Math.Ceiling(q * ms.Count) - 1)];
        return FormattableString.Invariant($"p50 {At(0.50):F1} ms, p95 {At(0.95):F1} ms, p99 {At(0.99):F1} ms, max {ms[^1]:F1} ms ({ms.Count} samples)");
    }
}
