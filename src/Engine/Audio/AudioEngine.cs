using System.Numerics;
using Engine.Core;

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

    /// <summary>
    /// Where the engine's frame step runs among the after-all-updates hooks: after the game's audio step, so what it
    /// set this frame reaches the mixer in the same frame.
    /// </summary>
    public const int UpdateOrder = AfterUpdateOrder.Audio + 50;

    private const int OutputHistoryFrames = 4096;

    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private readonly List<AudioLowPassFilter> lowPassComponents = new();
    private readonly List<AudioReverbFilter> reverbComponents = new();
    private bool lowPassDriven;
    private bool reverbDriven;
    private IDisposable? hostHook;
    private EngineHost? owner;
    private MixerVoice? flatVoice;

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

    /// <summary>The engine of the host current on this thread, or null when none was attached. Main thread.</summary>
    public static AudioEngine? Current => EngineHost.Current is { } host ? Find(host) : null;

    /// <summary>The listener component whose pose the mix is heard from, or null. Main thread.</summary>
    public AudioListener? ActiveListener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>The engine attached to <paramref name="host"/>, or null. Main thread.</summary>
    public static AudioEngine? Find(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Services.Get<AudioEngine>();
    }

    /// <summary>
    /// The engine attached to <paramref name="host"/>; when there is none, one on the null output is attached (a host
    /// without a sound device still plays its sources through time). Main thread.
    /// </summary>
    public static AudioEngine ForHost(EngineHost host) => Find(host) ?? Attach(host);

    /// <summary>
    /// Makes the engine of <paramref name="host"/> on <paramref name="output"/> (the null output when null) and hooks its
    /// frame step into the host's after-all-updates work at <see cref="UpdateOrder"/>. Main thread.
    /// </summary>
    /// <exception cref="InvalidOperationException">The host already has an engine.</exception>
    public static AudioEngine Attach(EngineHost host, IAudioOutput? output = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Find(host) is not null)
        {
            throw new InvalidOperationException("The host already has an audio engine.");
        }
        var engine = new AudioEngine(output) { owner = host };
        host.Services.Set(engine);
        engine.hostHook = host.AfterUpdates.Add(UpdateOrder, () => engine.Update(host.TimeState.UnscaledDeltaTime), "audio mix");
        return engine;
    }

    /// <summary>Unhooks and disposes the host's engine, if it has one. Main thread.</summary>
    public static void Detach(EngineHost host)
    {
        if (Find(host) is not { } engine)
        {
            return;
        }
        host.Services.Remove(engine);
        engine.Dispose();
    }

    /// <summary>Voices the mixer visits each block. Main thread.</summary>
    public int VoiceCount => voices.Length;

    /// <summary>Makes a voice, stopped, at full volume, 2D, on the master bus. Main thread (it allocates).</summary>
    public MixerVoice CreateVoice()
    {
        owner?.AssertMainThread("Making an audio voice");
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
        owner?.AssertMainThread("Removing an audio voice");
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
    /// Plays a clip once, flat (2D, not positioned) on the master bus, over any other sound: clicks and interface
    /// sounds. A null or empty clip does nothing. Main thread.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        owner?.AssertMainThread("PlayOneShot");
        if (clip is null || clip.Samples == 0)
        {
            return;
        }
        flatVoice ??= CreateVoice();
        flatVoice.PlayOneShot(clip, volume);
    }

    /// <summary>
    /// Plays a clip once at a world point on a temporary, fully 3D voice (logarithmic roll-off from 1 m to 500 m, on
    /// the master bus) and returns that voice, which is reused once it has finished. A null or empty clip does nothing
    /// and returns null. Main thread.
    /// </summary>
    public MixerVoice? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        owner?.AssertMainThread("PlayClipAtPoint");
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
    /// Main thread, once a frame (after the game's updates; an attached engine is called by its host): copies the poses
    /// of the listener and the sources and the listener's filter components to the mixer, then lets the output advance
    /// by the real time elapsed (the null output mixes those blocks here).
    /// </summary>
    public void Update(double elapsedSeconds)
    {
        owner?.AssertMainThread("The audio frame step");
        if (disposed)
        {
            return;
        }
        var listener = ActiveListener;
        if (listener is not null)
        {
            Listener.Position = listener.Transform.Position;
            Listener.Rotation = listener.Transform.Rotation;
        }
        SyncListenerFilters(listener);
        for (var i = 0; i < sources.Count; i++)
        {
            sources[i].SyncPose();
        }
        Output.Pump(elapsedSeconds);
    }

    internal void AddSource(AudioSource source)
    {
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
    }

    internal void RemoveSource(AudioSource source) => sources.Remove(source);

    internal void AddListener(AudioListener listener)
    {
        listeners.Remove(listener);
        listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    internal void AddFilter(AudioLowPassFilter filter)
    {
        if (!lowPassComponents.Contains(filter))
        {
            lowPassComponents.Add(filter);
        }
    }

    internal void RemoveFilter(AudioLowPassFilter filter) => lowPassComponents.Remove(filter);

    internal void AddFilter(AudioReverbFilter filter)
    {
        if (!reverbComponents.Contains(filter))
        {
            reverbComponents.Add(filter);
        }
    }

    internal void RemoveFilter(AudioReverbFilter filter) => reverbComponents.Remove(filter);

    // The filter components on the listener's object drive the listener's filters; with none there, a filter that a
    // component drove is switched off, and one set directly on the engine is left alone.
    private void SyncListenerFilters(AudioListener? listener)
    {
        AudioLowPassFilter? lowPass = null;
        AudioReverbFilter? reverb = null;
        if (listener is not null)
        {
            var host = listener.GameObject;
            foreach (var f in lowPassComponents)
            {
                if (f.GameObject == host && !f.IsDestroyed)
                {
                    lowPass = f;
                    break;
                }
            }
            foreach (var f in reverbComponents)
            {
                if (f.GameObject == host && !f.IsDestroyed)
                {
                    reverb = f;
                    break;
                }
            }
        }
        if (lowPass is not null)
        {
            LowPass.CutoffFrequency = lowPass.CutoffFrequency;
            LowPass.Resonance = lowPass.LowpassResonanceQ;
            LowPass.Enabled = lowPass.IsActiveAndEnabled;
            lowPassDriven = true;
        }
        else if (lowPassDriven)
        {
            LowPass.Enabled = false;
            lowPassDriven = false;
        }
        if (reverb is not null)
        {
            if (reverb.ReverbPreset == ReverbPreset.User)
            {
                Reverb.Settings = reverb.Settings;
            }
            else if (Reverb.Preset != reverb.ReverbPreset)
            {
                Reverb.Preset = reverb.ReverbPreset;
            }
            Reverb.Enabled = reverb.IsActiveAndEnabled && reverb.ReverbPreset != ReverbPreset.Off;
            reverbDriven = true;
        }
        else if (reverbDriven)
        {
            Reverb.Enabled = false;
            reverbDriven = false;
        }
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
        hostHook?.Dispose();
        hostHook = null;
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
