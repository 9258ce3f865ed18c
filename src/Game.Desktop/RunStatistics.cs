using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Game.Desktop;

/// <summary>
/// The figures of one run that a script checks: frames, frames per second, frame-time percentiles, the start-up time
/// to the end of the first frame and the peak memory. Frames are timed on the thread that runs them; the lines are
/// made once, at exit.
/// </summary>
/// <remarks>
/// The first frame is part of the start-up: the start-up time runs to its end, and it does the work that is done once
/// (the first uploads to the GPU, the first use of code). So the frame rate and the percentiles are those of the
/// frames after it, and each frame is counted in one figure only; the frame count is every frame that ran, the first
/// one too. A run of one frame has no frame rate or frame times (they are printed as 0).
/// </remarks>
public sealed class RunStatistics
{
    /// <summary>What every line starts with, so that a script can pick the figures out of the rest of the output.</summary>
    public const string Prefix = "stats ";

    private readonly DateTime processStart;
    private long[] frameTicks = new long[1024];
    private int frames;
    private long loopTicks;
    private long frameStarted;
    private double startupMilliseconds = double.NaN;
    // The scene each frame ended in, by the order scenes first came: a run that signs in and then plays the city
    // gives each its own figures (the sign-in screen's paced frames would hide the city's).
    private readonly List<string> sceneNames = new();
    private int[] frameScenes = new int[1024];

    /// <param name="processStart">When the process started (UTC); the start-up time is counted from it.</param>
    public RunStatistics(DateTime processStart)
    {
        this.processStart = processStart;
    }

    /// <summary>Frames timed so far.</summary>
    public int Frames => frames;

    /// <summary>Figures of this process, its start-up counted from when it started.</summary>
    public static RunStatistics ForThisProcess()
    {
        using var process = Process.GetCurrentProcess();
        return new RunStatistics(process.StartTime.ToUniversalTime());
    }

    /// <summary>Call just before a frame runs.</summary>
    public void BeginFrame() => frameStarted = Stopwatch.GetTimestamp();

    /// <summary>Call just after the frame ran, with the scene that was active at its end (null: none named).</summary>
    public void EndFrame(string? scene = null) => Record(TimeSpan.FromSeconds((double)(Stopwatch.GetTimestamp() - frameStarted) / Stopwatch.Frequency), DateTime.UtcNow, scene);

    /// <summary>
    /// Counts one frame that took <paramref name="frameTime"/> and ended at <paramref name="endedUtc"/> in
    /// <paramref name="scene"/> (null: no scene line for it).
    /// </summary>
    public void Record(TimeSpan frameTime, DateTime endedUtc, string? scene = null)
    {
        if (frames == frameScenes.Length)
        {
            Array.Resize(ref frameScenes, frameScenes.Length * 2);
        }
        frameScenes[frames] = SceneIndex(scene);
        if (frames == 0)
        {
            startupMilliseconds = (endedUtc - processStart).TotalMilliseconds;
        }
        if (frames == frameTicks.Length)
        {
            Array.Resize(ref frameTicks, frameTicks.Length * 2);
        }
        frameTicks[frames++] = frameTime.Ticks;
        if (frames > 1)
        {
            loopTicks += frameTime.Ticks;
        }
    }

    /// <summary>
    /// The figures, one per line: frames, frames per second and frame time in milliseconds (p50, p95, p99, max) of
    /// the frames after the first, start-up to the end of the first frame in milliseconds, and the peak memory of
    /// the process in megabytes.
    /// </summary>
    public string Report(long peakMemoryBytes)
    {
        var sorted = frames > 1 ? frameTicks[1..frames] : [];
        Array.Sort(sorted);
        var seconds = (double)loopTicks / TimeSpan.TicksPerSecond;
        var fps = seconds > 0 ? sorted.Length / seconds : 0;
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.Append(c, $"{Prefix}frames {frames}").AppendLine();
        text.Append(c, $"{Prefix}fps {fps:0.0}").AppendLine();
        text.Append(c, $"{Prefix}frame-ms p50 {Milliseconds(sorted, 0.50):0.00} p95 {Milliseconds(sorted, 0.95):0.00} p99 {Milliseconds(sorted, 0.99):0.00} max {Milliseconds(sorted, 1.0):0.00}").AppendLine();
        text.Append(c, $"{Prefix}startup-ms {(double.IsNaN(startupMilliseconds) ? 0 : startupMilliseconds):0}").AppendLine();
        text.Append(c, $"{Prefix}peak-memory-mb {peakMemoryBytes / (1024.0 * 1024.0):0.0}");
        for (var scene = 0; scene < sceneNames.Count; scene++)
        {
            AppendScene(text, scene);
        }
        return text.ToString();
    }

    /// <summary>
    /// One line for one scene: "scene-NAME frames N fps F p50 .. p95 .. p99 .. max .." over its frames after the
    /// run's first, its rate from their own time.
    /// </summary>
    private void AppendScene(StringBuilder text, int scene)
    {
        var times = new List<long>();
        var count = 0;
        long ticks = 0;
        for (var i = 0; i < frames; i++)
        {
            if (frameScenes[i] != scene)
            {
                continue;
            }
            count++;
            if (i > 0)
            {
                times.Add(frameTicks[i]);
                ticks += frameTicks[i];
            }
        }
        var sorted = times.ToArray();
        Array.Sort(sorted);
        var seconds = (double)ticks / TimeSpan.TicksPerSecond;
        var fps = seconds > 0 ? sorted.Length / seconds : 0;
        var c = CultureInfo.InvariantCulture;
        text.AppendLine();
        text.Append(c, $"{Prefix}scene-{sceneNames[scene]} frames {count} fps {fps:0.0} p50 {Milliseconds(sorted, 0.50):0.00} p95 {Milliseconds(sorted, 0.95):0.00} p99 {Milliseconds(sorted, 0.99):0.00} max {Milliseconds(sorted, 1.0):0.00}");
    }

    private int SceneIndex(string? scene)
    {
        if (string.IsNullOrEmpty(scene))
        {
            return -1;
        }
        // One word, so that a script splits the line on spaces alone.
        var name = scene.Replace(' ', '_');
        var index = sceneNames.IndexOf(name);
        if (index < 0)
        {
            index = sceneNames.Count;
            sceneNames.Add(name);
        }
        return index;
    }

    /// <summary>The report with this process's peak working set.</summary>
    public string Report()
    {
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        return Report(process.PeakWorkingSet64);
    }

    /// <summary>The nearest-rank percentile: the smallest frame time that at least that share of the frames keep to.</summary>
    private static double Milliseconds(long[] sorted, double share)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }
        var rank = (int)Math.Ceiling(share * sorted.Length);
        var index = Math.Clamp(rank - 1, 0, sorted.Length - 1);
        return (double)sorted[index] / TimeSpan.TicksPerMillisecond;
    }
}
