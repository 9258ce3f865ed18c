namespace Engine.Audio;

/// <summary>
/// A per-source sample callback for synthesizers and effects. Runs on the AUDIO THREAD once per mixed block, for as long
/// as its source plays, and must touch only state that is safe to share without locks (volatile fields, a
/// single-producer ring) and allocate nothing.
/// </summary>
public interface IAudioSampleProvider
{
    /// <summary>
    /// Audio thread. <paramref name="buffer"/> holds the source's output for this block, interleaved, already scaled by the
    /// source's volume, distance roll-off, spatial blend and panning; the provider changes it in place (multiplying its
    /// own signal into it, or adding to it). A source without a clip hands over silence and applies its volume, roll-off
    /// and panning to what the provider writes, after the call.
    /// </summary>
    /// <param name="buffer">Interleaved frames of <paramref name="channels"/> samples.</param>
    /// <param name="channels">Samples per frame (2, stereo).</param>
    /// <param name="sampleRate">The mixer's output rate in hertz.</param>
    void Read(Span<float> buffer, int channels, int sampleRate);
}
