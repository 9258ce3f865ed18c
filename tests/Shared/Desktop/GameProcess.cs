/*
 * Runs Game.Desktop.dll from the test's base directory under the dotnet host and lets a test
 * watch, stop and await it. Start launches the process, whose output callbacks fill two concurrent
 * queues; a null line ends a stream and completes its task. WaitForLine polls the output queue,
 * Exit waits for the process and both stream ends, and Dispose kills whatever still runs.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tests.Shared.Desktop;

/// <summary>The game's executable in a process of its own, headless unless told otherwise, with its output lines kept as they come.</summary>
public sealed class GameProcess : IDisposable
{
    /// <summary>
    /// Limits each wait: past it WaitForLine returns false, while Exit kills the process and
    /// throws.
    /// </summary>
    public static readonly TimeSpan Generous = TimeSpan.FromSeconds(120);

    private readonly Process process;
    private readonly ConcurrentQueue<string> output = new();
    private readonly ConcurrentQueue<string> errors = new();
    /// <summary>
    /// Continuations run asynchronously so that a waiter never resumes inside the callback that
    /// delivers the output.
    /// </summary>
    private readonly TaskCompletionSource outputDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource errorsDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private GameProcess(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        process = new Process { StartInfo = start };
        // The handlers are attached before reading begins, so no early line is missed.
        process.OutputDataReceived += (_, e) => Keep(output, outputDone, e.Data);
        process.ErrorDataReceived += (_, e) => Keep(errors, errorsDone, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public IReadOnlyList<string> Output => output.ToArray();

    public IReadOnlyList<string> Errors => errors.ToArray();

    public static GameProcess Start(params string[] args) => new(args);

    /// <summary>Waits until a line of standard output contains <paramref name="text"/>; false when the game ended first.</summary>
    public async Task<bool> WaitForLine(string text)
    {
        using var timeout = new CancellationTokenSource(Generous);
        while (!timeout.IsCancellationRequested)
        {
            if (output.Any(l => l.Contains(text, StringComparison.Ordinal)))
            {
                return true;
            }
            // An exited process may still have lines on the way, so the end of the stream is
            // required too. The search is then repeated for a line that came after the first look.
            if (process.HasExited && outputDone.Task.IsCompleted)
            {
                return output.Any(l => l.Contains(text, StringComparison.Ordinal));
            }
            await Task.Delay(20);
        }
        return false;
    }

    /// <summary>Asks the game to stop as a terminal would (SIGTERM).</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        // This waits for the kill command only; call Exit to wait for the game itself.
        kill.WaitForExit();
    }

    /// <summary>Waits for the exit and both streams to end; returns the exit code.</summary>
    public async Task<int> Exit()
    {
        using var timeout = new CancellationTokenSource(Generous);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
            // Once both streams have ended, Output and Errors are complete. The same time limit
            // covers both waits.
            await Task.WhenAll(outputDone.Task, errorsDone.Task).WaitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw;
        }
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }
        process.Dispose();
    }

    private static void Keep(ConcurrentQueue<string> lines, TaskCompletionSource done, string? line)
    {
        if (line is null)
        {
            done.TrySetResult();
            return;
        }
        lines.Enqueue(line);
    }
}
