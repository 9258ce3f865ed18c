using System.Diagnostics;

namespace Engine.Core;

/// <summary>
/// Paces a frame loop that no window paces (the headless run) to a target frame rate, so that it runs frames as the
/// game would instead of spinning a core. Each <see cref="Wait"/> sleeps until the next frame is due; a loop that has
/// fallen behind (a frame took longer than its slot) starts again from now rather than running frames back to back.
/// Main thread of the loop.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The frame rate paced to when the game asks for none, the one a window opens with.</summary>
    public const int DefaultFrameRate = 60;

    private readonly Func<double> now;
    private readonly Action<TimeSpan> sleep;
    private double nextFrame = double.NaN;

    /// <summary>A pacer on the real clock that sleeps the thread.</summary>
    public FramePacer()
        : this(Stopwatch.GetTimestamp, Thread.Sleep)
    {
    }

    /// <summary>A pacer on <paramref name="nowTicks"/> (a <see cref="Stopwatch"/> timestamp) that sleeps with <paramref name="sleep"/>.</summary>
    public FramePacer(Func<long> nowTicks, Action<TimeSpan> sleep)
    {
        ArgumentNullException.ThrowIfNull(nowTicks);
        ArgumentNullException.ThrowIfNull(sleep);
        now = () => nowTicks() / (double)Stopwatch.Frequency;
        this.sleep = sleep;
    }

    /// <summary>
    /// Waits until the next frame is due at <paramref name="framesPerSecond"/> (0 or less: <see cref="DefaultFrameRate"/>).
    /// The first call returns at once. Main thread of the loop.
    /// </summary>
    public void Wait(int framesPerSecond)
    {
        var slot = 1.0 / (framesPerSecond > 0 ? framesPerSecond : DefaultFrameRate);
        var t = now();
        if (double.IsNaN(nextFrame) || t - nextFrame > slot)
        {
            // The first frame, or one that has fallen a whole slot behind: no catching up in a burst.
            nextFrame = t + slot;
            return;
        }
        if (nextFrame > t)
        {
            sleep(TimeSpan.FromSeconds(nextFrame - t));
        }
        nextFrame += slot;
    }
}
