using System.Globalization;
using System.Numerics;

namespace CrowdHarness;

/// <summary>
/// Starts the standalone local server and N bot clients against it on this machine (loopback only), lets them walk
/// for the given time, and prints once a second and at the end the relay latency percentiles, what each bot
/// receives a second, and the server's CPU and memory. It stops by itself.
/// </summary>
public static class Program
{
    private const string ApiKey = "crowd-harness";

    public static async Task<int> Main(string[] args)
    {
        if (args.Contains("--help"))
        {
            Console.WriteLine(HarnessOptions.Usage);
            return 0;
        }

        var options = HarnessOptions.Parse(args, out var error);
        if (options is null)
        {
            await Console.Error.WriteLineAsync("error: " + error + "\n" + HarnessOptions.Usage).ConfigureAwait(false);
            return 2;
        }

        await using var server = await ServerProcess.StartAsync(ApiKey).ConfigureAwait(false);
        Console.WriteLine(FormattableString.Invariant($"server {server.Address}; {options.Bots} bots at {options.Rate} Hz, {options.Spread} m apart, view {options.ViewRadius} m, {options.Seconds} s"));
        var log = new LatencyLog();
        var side = (int)Math.Ceiling(Math.Sqrt(options.Bots));
        var bots = new List<Bot>();
        try
        {
            for (var i = 0; i < options.Bots; i++)
            {
                bots.Add(new Bot(new Vector3(i % side * options.Spread, 0, i / side * options.Spread), options.ViewRadius, log));
            }

            // A few at a time, as players come in; all at once would measure the sign-in, not the relay.
            foreach (var group in bots.Chunk(20))
            {
                await Task.WhenAll(group.Select(b => b.StartAsync(server.Address, ApiKey))).ConfigureAwait(false);
            }

            Console.WriteLine($"{bots.Count} bots in the world");
            log.TakeSecond();
            server.Sample();
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds));
            var walking = bots.Select(b => b.WalkAsync(options.Rate, stop.Token)).ToArray();
            var cores = new List<double>();
            var peakMemory = 0.0;
            var second = 0;
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    await Task.Delay(1000, stop.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    break;
                }

                second++;
                var (latencies, bytes) = log.TakeSecond();
                var (c, mem) = server.Sample();
                cores.Add(c);
                peakMemory = Math.Max(peakMemory, mem);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{second,3} s: {LatencyLog.Percentiles(latencies)}; {bytes / 1024.0 / bots.Count:F1} kB/s a bot; server {c:F2} cores, {mem:F0} MiB"));
            }

            await Task.WhenAll(walking).ConfigureAwait(false);
            var (all, total) = log.Total();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"total: {LatencyLog.Percentiles(all)}; {total / 1024.0 / bots.Count / Math.Max(1, second):F1} kB/s a bot; server mean {(cores.Count > 0 ? cores.Average() : 0):F2} cores, peak {(cores.Count > 0 ? cores.Max() : 0):F2}, peak memory {peakMemory:F0} MiB; load {File.ReadAllText("/proc/loadavg").Trim()}"));
            return 0;
        }
        finally
        {
            foreach (var b in bots)
            {
                await b.DisposeAsync().ConfigureAwait(false);
            }
        }
    }
}
