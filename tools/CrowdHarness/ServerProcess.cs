using System.Diagnostics;
using System.Globalization;

namespace CrowdHarness;

/// <summary>
/// The standalone local server as a child process (loopback, a free port, accounts in memory), optionally on given
/// cores only.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
        Meter = new ProcessMeter(process.Id);
    }

    public Uri Address { get; }

    public ProcessMeter Meter { get; }

    public static async Task<ServerProcess> StartAsync(string apiKey, string? cores)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "LocalServer.dll");
        var info = new ProcessStartInfo(cores is null ? "dotnet" : "taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (cores is not null)
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(cores);
            info.ArgumentList.Add("dotnet");
        }

        info.ArgumentList.Add(dll);
        info.ArgumentList.Add("--port");
        info.ArgumentList.Add("0");
        info.ArgumentList.Add("--in-memory");
        info.Environment["LOCALSERVER_API_KEY"] = apiKey;
        var process = Process.Start(info) ?? throw new InvalidOperationException("the local server did not start");
        _ = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token).ConfigureAwait(false) is { } line)
        {
            const string Listening = "listening on ";
            if (line.StartsWith(Listening, StringComparison.Ordinal))
            {
                _ = DrainAsync(process.StandardOutput);
                return new ServerProcess(process, new Uri(line[Listening.Length..]));
            }
        }

        throw new InvalidOperationException("the local server ended before it listened");
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill();
            await process.WaitForExitAsync().ConfigureAwait(false);
        }

        process.Dispose();
    }

    private static async Task DrainAsync(StreamReader output)
    {
        while (await output.ReadLineAsync().ConfigureAwait(false) is not null)
        {
        }
    }
}

/// <summary>A process's CPU time and resident memory, read from /proc (taskset runs the server in its own process, so the id is the server's).</summary>
public sealed class ProcessMeter
{
    private readonly int pid;
    private double lastCpu;
    private DateTime lastAt = DateTime.UtcNow;

    public ProcessMeter(int pid) => this.pid = pid;

    /// <summary>Cores used since the last call (CPU seconds over wall seconds) and the resident memory in MiB; zeros once the process is gone.</summary>
    public (double Cores, double MemoryMiB) Sample()
    {
        try
        {
            var cpu = CpuSeconds(File.ReadAllText($"/proc/{pid}/stat"));
            var now = DateTime.UtcNow;
            var cores = (cpu - lastCpu) / Math.Max(1e-3, (now - lastAt).TotalSeconds);
            lastCpu = cpu;
            lastAt = now;
            return (cores, ResidentMiB(File.ReadAllLines($"/proc/{pid}/status")));
        }
        catch (IOException)
        {
            return (0, 0);
        }
    }

    /// <summary>User and system time of a /proc/PID/stat line, in seconds (100 ticks a second).</summary>
    public static double CpuSeconds(string stat)
    {
        // The name in parentheses may hold spaces and parentheses itself: the fields start after its last ')'.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name.
        return (double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>VmRSS of a /proc/PID/status, in MiB; 0 when it has none.</summary>
    public static double ResidentMiB(IEnumerable<string> status)
    {
        var rss = status.FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return rss is null ? 0 : double.Parse(rss.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
    }
}
