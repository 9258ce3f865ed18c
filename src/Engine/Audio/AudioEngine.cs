using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// The software mixer of one engine host: voices (<see cref="MixerVoice"/>) summed into buses (<see cref="Mixer"/>),
/// then the listener's low-pass and reverb, then the master volume, in float stereo blocks at the output's rate. One
/// <see cref="IAudioOutput"/> pulls blocks: a sound device from its audio thread, or the <see cref="NullAudioOutput"/>
/// from <see cref="Update"/>; tests call <see cref="MixBlock"/> directly.
/// <para>
/// Threads: <see cref="MixBlock"/> runs on the audio thread (whoever pulls blocks; one caller at a time) and allocates
/// nothing. Everything else is for the main thread and only writes or reads lock-free shared state, so it never waits
/// for the audio thread.
/// </para>
/// </summary>
public sealed class AudioEngine : IDisposable
{
    /// <summary>Output channels (interleaved stereo).</summary>
    public const int Channels = 2;

    /// <summary>The block length used unless another is asked for, in frames.</summary>
    public const int DefaultBlockFrames = 1024;

    /// <summary>Temporary voices kept for <see cref="PlayClipAtPoint"/>; beyond this the oldest one is taken over.</summary>
    public const int MaxTemporaryVoices = 64;

    private const int OutputHistoryFrames = 4096;

    private readonly OutputTap outputTap;
    private readonly List<MixerVoice> temporaryVoices = new();
    private volatile MixerVoice[] voices = [];
    private volatile float masterVolume = 1f;
    private float lastMasterVolume = -1f;
    private int nextTemporary;
    private long mixedFrames;
    private int mixing;
    private bool disposed;

    /// <param name="output">Where blocks go; null mixes for a <see cref="NullAudioOutput"/> that advances with time.</param>
    /// <param name="blockFrames">Frames per block, 64..8192.</param>
    public AudioEngine(IAudioOutput? output = null, int blockFrames = DefaultBlockFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(blockFrames, 64);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(blockFrames, 8192);
        Output = output ?? new NullAudioOutput();
        SampleRate = Output.SampleRate;
        BlockFrames = blockFrames;
        outputTap = new OutputTap(Math.Max(OutputHistoryFrames, blockFrames * 2));
        Mixer = new AudioMixer(this);
        Listener = new MixerListener();
        LowPass = new LowPassFilter();
        Reverb = new ReverbFilter(SampleRate);
        Output.Start(this);
    }

    /// <summary>The output blocks go to.</summary>
    public IAudioOutput Output { get; }

    /// <summary>True when a sound device is being fed.</summary>
    public bool HasDevice => Output.IsDevice;

    /// <summary>Output rate in hertz.</summary>
    public int SampleRate { get; }

    /// <summary>Frames per mixed block.</summary>
    public int BlockFrames { get; }

    /// <summary>The buses and their exposed parameters.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>The pose 3D voices are heard from.</summary>
    public MixerListener Listener { get; }

    /// <summary>The low-pass on the listener's mix (disabled until switched on).</summary>
    public LowPassFilter LowPass { get; }

    /// <summary>The reverb on the listener's mix (disabled until switched on).</summary>
    public ReverbFilter Reverb { get; }

    /// <summary>Overall level after the listener's filters, 0..1 (clamped; NaN is ignored). Main thread.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = AudioMath.Sanitize(value, 0f, 1f, masterVolume);
    }

    /// <summary>Frames mixed since the engine was made. Any thread.</summary>
    public long MixedFrames => Volatile.Read(ref mixedFrames);

    /// <summary>Seconds of audio mixed since the engine was made. Any thread.</summary>
    public double DspTime => MixedFrames / (double)SampleRate;

    /// <summary>Voices the mixer visits each block. Main thread.</summary>
    public int VoiceCount => voices.Length;

    /// <summary>Makes a voice, stopped, at full volume, 2D, on the master bus. Main thread (it allocates).</summary>
    public MixerVoice CreateVoice()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var voice = new MixerVoice(this);
        var current = voices;
        var next = new MixerVoice[current.Length + 1];
        current.CopyTo(next, 0);
        next[^1] = voice;
        voices = next;
        return voice;
    }

    /// <summary>Stops a voice and takes it out of the mix for good. Main thread.</summary>
    public void DestroyVoice(MixerVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (voice.Engine != this || voice.IsDestroyed)
        {
            return;
        }
        voice.Stop();
        voice.IsDestroyed = true;
        var current = voices;
        var index = Array.IndexOf(current, voice);
        if (index < 0)
        {
            return;
        }
        var next = new MixerVoice[current.Length - 1];
        Array.Copy(current, 0, next, 0, index);
        Array.Copy(current, index + 1, next, index, current.Length - index - 1);
        voices = next;
        temporaryVoices.Remove(voice);
    }

    /// <summary>
    /// Plays a clip once at a world point on a temporary, fully 3D voice (logarithmic roll-off from 1 m to 500 m, on
    /// the master bus) and returns that voice, which is reused once it has finished. A null or empty clip does nothing
    /// and returns null. Main thread.
    /// </summary>
    public MixerVoice? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null || clip.Samples == 0)
        {
            return null;
        }
        MixerVoice? voice = null;
        foreach (var candidate in temporaryVoices)
        {
            if (!candidate.IsPlaying)
            {
                voice = candidate;
                break;
            }
        }
        if (voice is null && temporaryVoices.Count < MaxTemporaryVoices)
        {
            voice = CreateVoice();
            temporaryVoices.Add(voice);
        }
        if (voice is null)
        {
            voice = temporaryVoices[nextTemporary];
            nextTemporary = (nextTemporary + 1) % temporaryVoices.Count;
        }
        voice.Stop();
        voice.Clip = clip;
        voice.SampleProvider = null;
        voice.OutputGroup = null;
        voice.Position = position;
        voice.Volume = volume;
        voice.Pitch = 1f;
        voice.Loop = false;
        voice.Mute = false;
        voice.SpatialBlend = 1f;
        voice.Spread = 0f;
        voice.PanStereo = 0f;
        voice.RolloffMode = AudioRolloffMode.Logarithmic;
        voice.MinDistance = 1f;
        voice.MaxDistance = 500f;
        voice.Play();
        return voice;
    }

    /// <summary>
    /// Main thread, once a frame (after the game's updates): lets the output advance by the real time elapsed (the null
    /// output mixes those blocks here).
    /// </summary>
    public void Update(double elapsedSeconds)
    {
        if (disposed)
        {
            return;
        }
        Output.Pump(elapsedSeconds);
    }

    /// <summary>
    /// Audio thread (or a test): mixes the next <paramref name="output"/>.Length ÷ 2 frames into
    /// <paramref name="output"/> (interleaved stereo), in blocks of at most <see cref="BlockFrames"/>. Allocates
    /// nothing. Only one caller may mix at a time.
    /// </summary>
    /// <exception cref="ArgumentException">An odd buffer length.</exception>
    /// <exception cref="InvalidOperationException">Called while another thread is mixing.</exception>
    public void MixBlock(Span<float> output)
    {
        if ((output.Length & 1) != 0)
        {
            throw new ArgumentException("The output holds whole stereo frames.", nameof(output));
        }
        if (Interlocked.Exchange(ref mixing, 1) != 0)
        {
            throw new InvalidOperationException("Two threads are mixing the same engine.");
        }
        try
        {
            while (!output.IsEmpty)
            {
                var frames = Math.Min(output.Length / Channels, BlockFrames);
                MixChunk(output[..(frames * Channels)], frames);
                output = output[(frames * Channels)..];
            }
        }
        finally
        {
            Volatile.Write(ref mixing, 0);
        }
    }

    /// <summary>
    /// Copies the newest mixed output, interleaved stereo, oldest first, ending at the last mixed frame (up to 4096
    /// frames); returns the frames copied (frames not yet mixed read as zero at the front). Any thread.
    /// </summary>
    public int CopyLastOutput(Span<float> interleaved) => outputTap.Read(interleaved, -1);

    /// <summary>Copies the newest mixed output of one channel (0 left, 1 right), oldest first. Any thread.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A channel other than 0 or 1.</exception>
    public int GetOutputData(Span<float> samples, int channel)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channel, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channel, 1);
        return outputTap.Read(samples, channel);
    }

    /// <summary>Stops the output (a device stops pulling blocks). Main thread.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Output.Dispose();
    }

    private void MixChunk(Span<float> output, int frames)
    {
        Listener.Snapshot(out var listenerPosition, out var inverseRotation);
        var ctx = new MixContext(frames, SampleRate, listenerPosition, inverseRotation);
        var order = Mixer.MixOrder;
        foreach (var group in order)
        {
            group.Buffer(frames).Clear();
        }
        var master = Mixer.Master;
        foreach (var voice in voices)
        {
            var group = voice.ReadOutputGroup() ?? master;
            voice.Mix(in ctx, group.Buffer(frames));
        }
        foreach (var group in order)
        {
            group.Finish(frames);
        }

        var mix = master.Buffer(frames);
        LowPass.Process(mix, SampleRate);
        Reverb.Process(mix);

        var target = masterVolume;
        var from = lastMasterVolume < 0f ? target : lastMasterVolume;
        lastMasterVolume = target;
        var step = (target - from) / frames;
        for (var f = 0; f < frames; f++)
        {
            var g = from + step * (f + 1);
            output[2 * f] = mix[2 * f] * g;
            output[2 * f + 1] = mix[2 * f + 1] * g;
        }
        outputTap.Write(output);
        Volatile.Write(ref mixedFrames, mixedFrames + frames);
    }
}
