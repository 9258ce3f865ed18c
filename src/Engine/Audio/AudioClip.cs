namespace Engine.Audio;

/// <summary>
/// A clip of PCM samples held in memory: mono or stereo 32-bit float, interleaved, at its own sample rate.
/// Clips are made in code (<see cref="FromSamples"/>, <see cref="Create"/>, <see cref="SynthClips"/>).
/// Created and edited on the main thread; the audio thread only reads the samples.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Highest sample rate a clip may have.</summary>
    public const int MaxFrequency = 384_000;

    private readonly float[] data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        this.data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
    }

    /// <summary>The clip's name (content lookups use it).</summary>
    public string Name { get; set; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Sample rate in hertz.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)Frequency;

    /// <summary>The interleaved samples; the mixer reads them without copying.</summary>
    internal float[] Data => data;

    /// <summary>
    /// A clip holding a copy of <paramref name="interleaved"/> (frames of <paramref name="channels"/> samples). Main thread.
    /// </summary>
    /// <exception cref="ArgumentException">Channels other than 1 or 2, a sample rate outside 1..384000, or a sample count that is not a whole number of frames.</exception>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        Validate(channels, frequency);
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"{interleaved.Length} samples are not a whole number of {channels}-channel frames.", nameof(interleaved));
        }
        return new AudioClip(name, interleaved.ToArray(), channels, frequency);
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to be filled with <see cref="SetData"/>. Main thread.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        Validate(channels, frequency);
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        return new AudioClip(name, new float[checked(lengthSamples * channels)], channels, frequency);
    }

    /// <summary>
    /// Copies samples out, starting at frame <paramref name="offsetSamples"/>; copies as many as fit and returns the count. Any thread.
    /// </summary>
    public int GetData(Span<float> destination, int offsetSamples)
    {
        var start = (long)Math.Clamp(offsetSamples, 0, Samples) * Channels;
        var count = (int)Math.Min(destination.Length, data.Length - start);
        data.AsSpan((int)start, count).CopyTo(destination);
        return count;
    }

    /// <summary>
    /// Overwrites samples starting at frame <paramref name="offsetSamples"/>; samples beyond the end are ignored.
    /// Main thread; a clip that is playing picks the new samples up on its next block.
    /// </summary>
    public void SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        var start = (long)Math.Clamp(offsetSamples, 0, Samples) * Channels;
        var count = (int)Math.Min(source.Length, data.Length - start);
        source[..count].CopyTo(data.AsSpan((int)start, count));
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Samples} frames)";

    private static void Validate(int channels, int frequency)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentException($"A clip has 1 or 2 channels, not {channels}.", nameof(channels));
        }
        if (frequency <= 0 || frequency > MaxFrequency)
        {
            throw new ArgumentException($"Sample rate {frequency} Hz is outside 1..{MaxFrequency}.", nameof(frequency));
        }
    }
}
