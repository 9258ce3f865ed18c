namespace Engine.Audio;

/// <summary>
/// The output used when no sound device opens (normal on servers and CI). Blocks are mixed and dropped. With
/// <see cref="AdvanceWithTime"/> on, <see cref="Pump"/> mixes as many blocks as the elapsed time holds, on the main
/// thread, so sources still advance and finish as they would with a device; tests switch it off and call
/// <see cref="AudioEngine.MixBlock"/> themselves.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    // A long hitch (a breakpoint, a stalled frame) mixes at most this much audio at once.
    private const double MaxCatchUpSeconds = 0.25;

    private AudioEngine? engine;
    private float[] block = Array.Empty<float>();
    private double pendingFrames;

    /// <param name="sampleRate">Rate to mix at.</param>
    /// <param name="advanceWithTime">Mix blocks in <see cref="Pump"/> as time passes.</param>
    public NullAudioOutput(int sampleRate = 48_000, bool advanceWithTime = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8_000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 192_000);
        SampleRate = sampleRate;
        AdvanceWithTime = advanceWithTime;
    }

    /// <inheritdoc/>
    public bool IsDevice => false;

    /// <inheritdoc/>
    public int SampleRate { get; }

    /// <summary>Whether <see cref="Pump"/> mixes blocks as time passes. Main thread.</summary>
    public bool AdvanceWithTime { get; set; }

    /// <inheritdoc/>
    public void Start(AudioEngine engine)
    {
        this.engine = engine;
        block = new float[engine.BlockFrames * AudioEngine.Channels];
    }

    /// <inheritdoc/>
    public void Pump(double elapsedSeconds)
    {
        if (engine is null || !AdvanceWithTime || !(elapsedSeconds > 0))
        {
            return;
        }
        pendingFrames = Math.Min(pendingFrames + elapsedSeconds * SampleRate, MaxCatchUpSeconds * SampleRate);
        while (pendingFrames >= engine.BlockFrames)
        {
            engine.MixBlock(block);
            pendingFrames -= engine.BlockFrames;
        }
    }

    /// <inheritdoc/>
    public void Dispose() => engine = null;
}
