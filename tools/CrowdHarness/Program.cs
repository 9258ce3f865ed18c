/*
 * Runs one load test from start to finish: the options decide whether a server is started or an
 * existing one used, and whether the crowd is made of wire bots or game clients. All of them share
 * one LatencyLog, which the report loop empties once a second, printing a line and building the
 * run's totals. The order matters: the sign-in's samples are discarded before walking starts, and
 * each warm-up second's are discarded after it is printed. At the end the walkers are awaited, the
 * last samples are taken and the totals printed, and the finally block takes the bots down.
 */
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
    /// <summary>
    /// Handed both to the server the harness starts and to the bots that sign in to it, so the two
    /// sides agree; not used when --server is given.
    /// </summary>
    private const string OwnKey = "crowd-harness";

    /// <summary>
    /// Exit code 0 means help was shown or the run reached its totals, 2 that the options were
    /// refused; a failure in between leaves as an exception, after the finally block.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        // Looked for before parsing, because Parse expects a value after each option and would
        // answer a lone --help with "needs a value".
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
        // Declared outside the try, so it is disposed after the finally block: the bots are gone
        // before the server they talk to is.
        await using var own = options.Server is null ? await ServerProcess.StartAsync(OwnKey, options.ServerCores).ConfigureAwait(false) : null;
        var address = own?.Address ?? options.Server!;
        // Null for a running server given without --server-pid; the per-second lines then leave
        // the server out and the total says "server not measured".
        var meter = own?.Meter ?? (options.ServerPid is { } pid ? new ProcessMeter(pid) : null);
        Console.WriteLine(FormattableString.Invariant(
            $"server {address}{(own is null ? " (running)" : "")}{(options.ServerCores is { } pinned ? $" on cores {pinned}" : "")}; {options.Bots} bots at {options.Rate} Hz, {options.Spread} m apart from ({options.Origin.X}, {options.Origin.Y}, {options.Origin.Z}), walking {options.Walk} m circles{(options.Actions ? ", driving and throwing" : "")}{(options.BeatsApart || options.GameClients ? "" : ", all on one beat")}, view {options.ViewRadius} m, {options.Seconds} s; load {LoadAverage()}"));
        var log = new LatencyLog();
        // The offset follows the bot's place on the shared square, not its index here: with
        // --first 100, bot 0 takes the offset of place 100. Null when actions are off.
        BotScript? Script(int i) => options.Actions ? new BotScript(BotScript.Offset(options.First + i)) : null;
        var bots = new List<Bot>();
        var gameBots = new List<GameBot>();
        using var stopGame = new CancellationTokenSource();
        Task? driver = null;
        try
        {
            if (options.GameClients)
            {
                for (var i = 0; i < options.Bots; i++)
                {
                    gameBots.Add(new GameBot(options.Home(i), options.Walk, options.ViewRadius, "bot " + (options.First + i), log, address, apiKey, Script(i)));
                }

                driver = GameBotDriver.RunAsync(gameBots, options.Rate, stopGame.Token);
                var deadline = DateTime.UtcNow.AddSeconds(120);
                // Waits until every game bot is ready, 120 s have passed or the driver has ended,
                // whichever is first; the run then goes on with however many are ready, hence the
                // count printed below.
                while (gameBots.Any(b => !b.Ready) && DateTime.UtcNow < deadline && !driver.IsCompleted)
                {
                    await Task.Delay(200).ConfigureAwait(false);
                }

                Console.WriteLine($"{gameBots.Count(b => b.Ready)} of {gameBots.Count} game bots in the world");
            }
            else
            {
                for (var i = 0; i < options.Bots; i++)
                {
                    bots.Add(new Bot(options.Home(i), options.Walk, options.ViewRadius, "bot " + (options.First + i), log, Script(i)));
                }

                // A few at a time, as players come in; all at once would measure the sign-in, not the relay.
                foreach (var group in bots.Chunk(20))
                {
                    await Task.WhenAll(group.Select(b => b.StartAsync(address, apiKey))).ConfigureAwait(false);
                }

                Console.WriteLine($"{bots.Count} bots in the world");
            }

            // A game bot's socket belongs to the game's code, which counts no bytes for the harness.
            string Rate(long bytes, int seconds) =>
                options.GameClients ? "bytes not counted" : FormattableString.Invariant($"{bytes / 1024.0 / options.Bots / seconds:F1} kB/s a bot");
            // TakeSecond has to come first: it moves the waiting samples into the totals, which
            // ClearTotals then wipes. The other way round, the sign-in's latencies would stay in
            // the run's figures.
            log.TakeSecond();
            log.ClearTotals();
            meter?.Sample();
            var self = new ProcessMeter(Environment.ProcessId);
            self.Sample();
            // One timer ends both the walking and the report loop: with the defaults, 3 + 10 = 13
            // s after this point.
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(options.Warmup + options.Seconds));
            // Each bot's beat is its own: their first states are spread over one period.
            var walking = options.GameClients ? [] : bots.Select((b, i) => b.WalkAsync(options.Rate, stop.Token, options.BeatsApart ? TimeSpan.FromSeconds(i / (double)bots.Count / options.Rate) : TimeSpan.Zero)).ToArray();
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
                    // The second cut short gets no line of its own; its samples are collected by
                    // the TakeSecond after the loop.
                    break;
                }

                second++;
                var (latencies, bytes) = log.TakeSecond();
                // The first seconds of walking (JIT, the first full frames, the heaps growing) are printed, not counted.
                var warming = second <= options.Warmup;
                var harness = self.Sample().Cores;
                var line = string.Create(CultureInfo.InvariantCulture,
                    $"{second,3} s{(warming ? " (warm-up)" : "")}: {LatencyLog.Percentiles(latencies)}; {Rate(bytes, 1)}; ");
                if (!options.GameClients)
                {
                    var legs = log.TakeLegs();
                    if (legs.Count > 0)
                    {
                        // TakeLegs returns the times bot by bot, so they need sorting before being
                        // picked by position: of 200, p50 is index 100 and p99 index 198.
                        legs.Sort();
                        line += FormattableString.Invariant($"after the server's frame p50 {legs[legs.Count / 2]:F1} ms, p99 {legs[Math.Min(legs.Count - 1, (int)(legs.Count * 0.99))]:F1} ms; ");
                    }
                }

                if (options.Actions)
                {
                    // Two counters are added, the log's and the game bots' static one; reading
                    // either sets it back to zero.
                    line += FormattableString.Invariant($"{log.TakeCalls() + BotCharacterCalls.TakeHeard()} throws heard; ");
                }

                if (meter is not null)
                {
                    var (c, mem) = meter.Sample();
                    if (!warming)
                    {
                        cores.Add(c);
                        peakMemory = Math.Max(peakMemory, mem);
                    }

                    line += FormattableString.Invariant($"server {c:F2} cores, {mem:F0} MiB; ");
                }

                if (warming)
                {
                    // Repeated each warm-up second, since TakeSecond above has just added that
                    // second to the totals; with a warm-up of 3, second 4 is the first to stay.
                    log.ClearTotals();
                }
                else
                {
                    harnessCores.Add(harness);
                }

                Console.WriteLine(line + FormattableString.Invariant($"harness {harness:F2} cores"));
            }

            // The walkers finish before the last samples are taken, and an exception from any of
            // them surfaces here instead of being lost.
            await Task.WhenAll(walking).ConfigureAwait(false);
            log.TakeSecond();
            var (all, total) = log.Total();
            var server = meter is null || cores.Count == 0
                ? "server not measured"
                : FormattableString.Invariant($"server mean {cores.Average():F2} cores, peak {cores.Max():F2}, peak memory {peakMemory:F0} MiB");
            if (options.Actions)
            {
                // Script is not null here, as the bots were given one under the same Actions
                // option.
                var scripts = options.GameClients ? gameBots.Select(b => b.Script!) : bots.Select(b => b.Script!);
                var (entered, thrown) = scripts.Aggregate((0, 0), (sum, s) => (sum.Item1 + s.Entered, sum.Item2 + s.Thrown));
                Console.WriteLine($"the bots got into their cars {entered} times and threw {thrown} times");
            }

            // The byte rate is spread over the counted seconds only, 13 - 3 = 10 by default, and
            // at least 1 so that a very short run does not divide by zero.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"total: {all}; {Rate(total, Math.Max(1, second - (int)options.Warmup))}; {server}; harness mean {(harnessCores.Count > 0 ? harnessCores.Average() : 0):F2} cores; load {LoadAverage()}"));
            return 0;
        }
        finally
        {
            // The driver is stopped and awaited before any game bot is disposed, so it is no
            // longer running them when they go.
            await stopGame.CancelAsync().ConfigureAwait(false);
            if (driver is not null)
            {
                await driver.ConfigureAwait(false);
            }

            foreach (var b in gameBots)
            {
                b.Dispose();
            }

            foreach (var b in bots)
            {
                await b.DisposeAsync().ConfigureAwait(false);
            }
        }
    }

    /// <summary>
    /// Reads the Linux load averages; where that file does not exist, the report says "unknown".
    /// </summary>
    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
}
