using System.Globalization;

namespace CrowdHarness;

/// <summary>
/// Starts the standalone local server (or goes to one already running) and N bot clients against it on this machine
/// (loopback), lets them walk for the given time, and prints once a second and at the end the relay latency
/// percentiles, what each bot receives a second, the server's CPU and memory and the harness's own CPU. It stops by
/// itself.
/// </summary>
public static class Program
{
    private const string OwnKey = "crowd-harness";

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

        // A server the harness starts takes its key; a running one has its own, which the harness reads from the same place.
        var apiKey = options.Server is null ? OwnKey : Environment.GetEnvironmentVariable("LOCALSERVER_API_KEY");
        await using var own = options.Server is null ? await ServerProcess.StartAsync(OwnKey, options.ServerCores).ConfigureAwait(false) : null;
        var address = own?.Address ?? options.Server!;
        var meter = own?.Meter ?? (options.ServerPid is { } pid ? new ProcessMeter(pid) : null);
        Console.WriteLine(FormattableString.Invariant(
            $"server {address}{(own is null ? " (running)" : "")}{(options.ServerCores is { } pinned ? $" on cores {pinned}" : "")}; {options.Bots} bots at {options.Rate} Hz, {options.Spread} m apart from ({options.Origin.X}, {options.Origin.Y}, {options.Origin.Z}), walking {options.Walk} m circles, view {options.ViewRadius} m, {options.Seconds} s; load {LoadAverage()}"));
        var log = new LatencyLog();
        var bots = new List<Bot>();
        try
        {
            for (var i = 0; i < options.Bots; i++)
            {
                bots.Add(new Bot(options.Home(i), options.Walk, options.ViewRadius, "bot " + (options.First + i), log));
            }

            // A few at a time, as players come in; all at once would measure the sign-in, not the relay.
            foreach (var group in bots.Chunk(20))
            {
                await Task.WhenAll(group.Select(b => b.StartAsync(address, apiKey))).ConfigureAwait(false);
            }

            Console.WriteLine($"{bots.Count} bots in the world");
            log.TakeSecond();
            log.ClearTotals();
            meter?.Sample();
            var self = new ProcessMeter(Environment.ProcessId);
            self.Sample();
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds));
            var walking = bots.Select(b => b.WalkAsync(options.Rate, stop.Token)).ToArray();
            var cores = new List<double>();
            var harnessCores = new List<double>();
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
                var harness = self.Sample().Cores;
                harnessCores.Add(harness);
                var line = string.Create(CultureInfo.InvariantCulture,
                    $"{second,3} s: {LatencyLog.Percentiles(latencies)}; {bytes / 1024.0 / bots.Count:F1} kB/s a bot; ");
                if (meter is not null)
                {
                    var (c, mem) = meter.Sample();
                    cores.Add(c);
                    peakMemory = Math.Max(peakMemory, mem);
                    line += FormattableString.Invariant($"server {c:F2} cores, {mem:F0} MiB; ");
                }

                Console.WriteLine(line + FormattableString.Invariant($"harness {harness:F2} cores"));
            }

            await Task.WhenAll(walking).ConfigureAwait(false);
            log.TakeSecond();
            var (all, total) = log.Total();
            var server = meter is null || cores.Count == 0
                ? "server not measured"
                : FormattableString.Invariant($"server mean {cores.Average():F2} cores, peak {cores.Max():F2}, peak memory {peakMemory:F0} MiB");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"total: {all}; {total / 1024.0 / bots.Count / Math.Max(1, second):F1} kB/s a bot; {server}; harness mean {(harnessCores.Count > 0 ? harnessCores.Average() : 0):F2} cores; load {LoadAverage()}"));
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

    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
}
