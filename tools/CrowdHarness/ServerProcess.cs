using System.Diagnostics;
using System.Globalization;

namespace CrowdHarness;

/// <summary>
/// The standalone local server as a child process (loopback, a free port, accounts in memory), and its CPU time and
/// memory read from /proc.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private double lastCpu;
    private DateTime lastAt;

    private ServerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
        lastAt = DateTime.UtcNow;
    }

    public Uri Address { get; }

    public static async Task<ServerProcess> StartAsync(string apiKey)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "LocalServer.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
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

    /// <summary>Cores used since the last call (CPU seconds over wall seconds) and the resident memory in MiB.</summary>
    public (double Cores, double MemoryMiB) Sample()
    {
        var stat = File.ReadAllText($"/proc/{process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name.
        var ticks = double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture);
        var cpu = ticks / 100.0;
        var now = DateTime.UtcNow;
        var cores = (cpu - lastCpu) / Math.Max(1e-3, (now - lastAt).TotalSeconds);
        lastCpu = cpu;
        lastAt = now;
        var rss = File.ReadAllLines($"/proc/{process.Id}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        var kb = rss is null ? 0 : double.Parse(rss.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        return (cores, kb / 1024);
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
