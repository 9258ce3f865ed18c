namespace Engine.Audio;

/// <summary>
/// Where the mixer's blocks go: a sound device (which pulls blocks on its own audio thread) or the null output.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when blocks reach a real sound device. Any thread.</summary>
    bool IsDevice { get; }

    /// <summary>Output rate in hertz; the engine mixes at this rate. Any thread.</summary>
    int SampleRate { get; }

    /// <summary>
    /// Main thread, once, from the <see cref="AudioEngine"/> constructor: from now on the output may call
    /// <see cref="AudioEngine.MixBlock"/> from its audio thread.
    /// </summary>
    void Start(AudioEngine engine);

    /// <summary>Main thread, once a frame from <see cref="AudioEngine.Update"/>, with the real time elapsed.</summary>
    void Pump(double elapsedSeconds);
}
