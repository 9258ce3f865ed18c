/*
 * Checks the harness's measurements against fixed inputs. In LatencyLog, each writer adds to its
 * own part from NewPart, while TakeSecond drains what is new and Total keeps the run until
 * ClearTotals. ProcessMeter gets CPU time and resident memory from the text Linux gives for a
 * process.
 */
namespace CrowdHarness.Tests;

/// <summary>The figures the harness prints: percentiles of a second and of the whole run, bytes, a process's CPU and memory.</summary>
public sealed class LatencyLogTests
{
    /// <summary>
    /// The figures fit the nearest rank: of four sorted samples p50 is the second, and p95 is the
    /// fourth, as 3.8 rounds up.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, "p50 5.0 ms, p95 5.0 ms, p99 5.0 ms, max 5.0 ms (1 samples)")]
    [InlineData(new double[] { 4, 1, 3, 2 }, "p50 2.0 ms, p95 4.0 ms, p99 4.0 ms, max 4.0 ms (4 samples)")]
    [InlineData(new double[0], "no samples")]
    public void PercentilesOfASecond(double[] ms, string expected) => Assert.Equal(expected, LatencyLog.Percentiles(ms.ToList()));

    [Fact]
    public void EachSecondTakesWhatCameSinceTheLastAndTheRunKeepsItAll()
    {
        var log = new LatencyLog();
        var a = log.NewPart();
        var b = log.NewPart();
        for (var i = 1; i <= 100; i++)
        {
            (i % 2 == 0 ? a : b).Add(i);
        }

        a.AddBytes(1000);
        b.AddBytes(24);
        var (first, bytes) = log.TakeSecond();
        Assert.Equal(100, first.Count);
        Assert.Equal(1024, bytes);

        a.Add(1000);
        var (second, more) = log.TakeSecond();
        Assert.Equal([1000.0], second);
        Assert.Equal(0, more);

        // 101 samples: 1..100 and 1000.
        var (total, all) = log.Total();
        // Ranks 50.5, 95.95 and 99.99 round up to 51, 96 and 100, so the 1000 shows only as the
        // maximum.
        Assert.Equal("p50 51.0 ms, p95 96.0 ms, p99 100.0 ms, max 1000.0 ms (101 samples)", total);
        Assert.Equal(1024, all);

        log.ClearTotals();
        Assert.Equal(("no samples", 0L), log.Total());
    }

    [Fact]
    public void PartsWrittenFromManyThreadsLoseNothing()
    {
        var log = new LatencyLog();
        var parts = Enumerable.Range(0, 8).Select(_ => log.NewPart()).ToArray();
        var taken = 0L;
        var writers = parts.Select(p => Task.Run(() =>
        {
            for (var i = 0; i < 20_000; i++)
            {
                p.Add(i % 50);
                p.AddBytes(3);
            }
        })).ToArray();
        // Reads while the writers are still adding, so a sample lost or counted twice in a
        // handover would change the sum.
        while (!Task.WhenAll(writers).IsCompleted)
        {
            taken += log.TakeSecond().Latencies.Count;
        }

        // Picks up what was added after the loop's last take: 8 parts of 20,000 samples, at 3
        // bytes each.
        taken += log.TakeSecond().Latencies.Count;
        Assert.Equal(160_000, taken);
        Assert.Equal(480_000, log.Total().Bytes);
    }

    /// <summary>
    /// User and system ticks are added at 100 a second: 250 + 50 gives 3 s. Fields are counted from
    /// the last closing parenthesis, as the name may hold some itself.
    /// </summary>
    [Theory]
    [InlineData("4242 (dotnet) S 1 4242 4242 0 -1 4194560 100 0 0 0 250 50 0 0 20 0 30 0 100 0 0", 3.0)]
    [InlineData("4242 (a (b) c) R 1 4242 4242 0 -1 4194560 100 0 0 0 1 2 0 0 20 0 30 0 100 0 0", 0.03)]
    public void CpuTimeIsReadPastANameWithSpacesAndParentheses(string stat, double seconds) =>
        Assert.Equal(seconds, ProcessMeter.CpuSeconds(stat), 6);

    [Fact]
    public void ResidentMemoryIsReadFromTheStatusLines()
    {
        // 2048 kB are 2 MiB; without a VmRSS line the result is 0.
        Assert.Equal(2.0, ProcessMeter.ResidentMiB(["Name:\tdotnet", "VmPeak:\t  9999 kB", "VmRSS:\t    2048 kB", "Threads:\t28"]));
        Assert.Equal(0.0, ProcessMeter.ResidentMiB(["Name:\tzombie"]));
    }

    [Fact]
    public void AProcessThatIsGoneMeasuresAsNothing()
    {
        // No process has an id this high, so Sample must return zeros instead of throwing.
        Assert.Equal((0.0, 0.0), new ProcessMeter(int.MaxValue).Sample());
    }
}
