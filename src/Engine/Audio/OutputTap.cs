namespace Engine.Audio;

/// <summary>
/// The most recent stereo frames of a signal. The audio thread writes; any other thread copies the newest frames out.
/// A sequence counter (odd while a write is in progress) lets a reader notice a write that overlapped its copy and retry.
/// </summary>
internal sealed class OutputTap
{
    private const int ReadAttempts = 4;

    private readonly float[] ring;
    private readonly int capacityFrames;
    private int writeFrame;
    private long totalFrames;
    private int sequence;

    public OutputTap(int capacityFrames)
    {
        this.capacityFrames = capacityFrames;
        ring = new float[capacityFrames * AudioEngine.Channels];
    }

    public int CapacityFrames => capacityFrames;

    /// <summary>Frames written so far. Any thread.</summary>
    public long TotalFrames => Volatile.Read(ref totalFrames);

    /// <summary>Audio thread: appends interleaved stereo frames.</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        var frames = stereo.Length / 2;
        if (frames > capacityFrames)
        {
            stereo = stereo[((frames - capacityFrames) * 2)..];
            frames = capacityFrames;
        }
        // Full fence: the odd count must be visible before any sample changes.
        Interlocked.Increment(ref sequence);
        var first = Math.Min(frames, capacityFrames - writeFrame);
        stereo[..(first * 2)].CopyTo(ring.AsSpan(writeFrame * 2));
        if (first < frames)
        {
            stereo[(first * 2)..].CopyTo(ring);
        }
        Volatile.Write(ref writeFrame, (writeFrame + frames) % capacityFrames);
        Volatile.Write(ref totalFrames, totalFrames + frames);
        Volatile.Write(ref sequence, sequence + 1);
    }

    /// <summary>Audio thread: appends silence.</summary>
    public void WriteSilence(int frames)
    {
        frames = Math.Min(frames, capacityFrames);
        Interlocked.Increment(ref sequence);
        var first = Math.Min(frames, capacityFrames - writeFrame);
        Array.Clear(ring, writeFrame * 2, first * 2);
        if (first < frames)
        {
            Array.Clear(ring, 0, (frames - first) * 2);
        }
        Volatile.Write(ref writeFrame, (writeFrame + frames) % capacityFrames);
        Volatile.Write(ref totalFrames, totalFrames + frames);
        Volatile.Write(ref sequence, sequence + 1);
    }

    /// <summary>
    /// Copies the newest samples, oldest first, ending at the most recent frame. <paramref name="channel"/> 0 or 1 copies
    /// that channel (one sample per frame); −1 copies interleaved frames. Fewer frames than asked exist at the start: the
    /// front is zero. Returns the frames copied. Any thread.
    /// </summary>
    public int Read(Span<float> destination, int channel)
    {
        var perFrame = channel < 0 ? 2 : 1;
        var frames = Math.Min(destination.Length / perFrame, capacityFrames);
        for (var attempt = 0; ; attempt++)
        {
            var before = Volatile.Read(ref sequence);
            if ((before & 1) != 0 && attempt < ReadAttempts)
            {
                Thread.SpinWait(16);
                continue;
            }
            var end = Volatile.Read(ref writeFrame);
            var available = (int)Math.Min(Volatile.Read(ref totalFrames), frames);
            var lead = destination.Length - available * perFrame;
            destination[..lead].Clear();
            var start = end - available;
            if (start < 0)
            {
                start += capacityFrames;
            }
            for (var f = 0; f < available; f++)
            {
                var src = ((start + f) % capacityFrames) * 2;
                if (channel < 0)
                {
                    destination[lead + f * 2] = ring[src];
                    destination[lead + f * 2 + 1] = ring[src + 1];
                }
                else
                {
                    destination[lead + f] = ring[src + channel];
                }
            }
            Interlocked.MemoryBarrier();
            if (Volatile.Read(ref sequence) == before || attempt >= ReadAttempts)
            {
                return available;
            }
        }
    }
}
