using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// A sound source on a scene object: plays its clip (and overlapping one-shots) through the host's
/// <see cref="AudioEngine"/>, flat or from the object's position. Its settings are kept on the component (so clones copy
/// them) and mirrored to its <see cref="MixerVoice"/>; the object's position reaches the mixer once a frame.
/// Main thread, like every component; the sample callback (<see cref="SampleProvider"/>) runs on the audio thread.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? clip;
    [SerializeField] private AudioMixerGroup? outputAudioMixerGroup;
    [SerializeField] private AudioRolloffCurve? customRolloffCurve;
    [SerializeField] private bool playOnAwake = true;
    [SerializeField] private bool loop;
    [SerializeField] private bool mute;
    [SerializeField] private float volume = 1f;
    [SerializeField] private float pitch = 1f;
    [SerializeField] private float spatialBlend;
    [SerializeField] private float panStereo;
    [SerializeField] private float spread;
    [SerializeField] private float minDistance = 1f;
    [SerializeField] private float maxDistance = 500f;
    [SerializeField] private AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    private AudioEngine? engine;
    private MixerVoice? voice;
    private IAudioSampleProvider? sampleProvider;
    private bool providerAssigned;
    private double pendingSeek = -1;

    /// <summary>The clip <see cref="Play"/> plays; a different clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }
            clip = value;
            pendingSeek = -1;
            voice?.Clip = value;
        }
    }

    /// <summary>The bus this source feeds; null is the master bus.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => outputAudioMixerGroup;
        set
        {
            outputAudioMixerGroup = value;
            voice?.OutputGroup = value;
        }
    }

    /// <summary>Whether the clip starts when the source is enabled.</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            voice?.Loop = value;
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            voice?.Mute = value;
        }
    }

    /// <summary>Level, 0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = AudioMath.Sanitize(value, 0f, 1f, 0f);
            voice?.Volume = volume;
        }
    }

    /// <summary>Speed and pitch, 0..8 (2 plays in half the time).</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = AudioMath.Sanitize(value, 0f, 8f, 1f);
            voice?.Pitch = pitch;
        }
    }

    /// <summary>0 flat (2D) .. 1 fully positional (3D).</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set
        {
            spatialBlend = AudioMath.Sanitize(value, 0f, 1f, 0f);
            voice?.SpatialBlend = spatialBlend;
        }
    }

    /// <summary>Left-right balance of the flat part, −1..1.</summary>
    public float PanStereo
    {
        get => panStereo;
        set
        {
            panStereo = AudioMath.Sanitize(value, -1f, 1f, 0f);
            voice?.PanStereo = panStereo;
        }
    }

    /// <summary>Spread of the positional part in degrees, 0..360 (see <see cref="MixerVoice.Spread"/>).</summary>
    public float Spread
    {
        get => spread;
        set
        {
            spread = AudioMath.Sanitize(value, 0f, 360f, 0f);
            voice?.Spread = spread;
        }
    }

    public float MinDistance
    {
        get => minDistance;
        set
        {
            minDistance = AudioMath.Sanitize(value, 0f, float.MaxValue, minDistance);
            voice?.MinDistance = minDistance;
        }
    }

    public float MaxDistance
    {
        get => maxDistance;
        set
        {
            maxDistance = AudioMath.Sanitize(value, 0f, float.MaxValue, maxDistance);
            voice?.MaxDistance = maxDistance;
        }
    }

    public AudioRolloffMode RolloffMode
    {
        get => rolloffMode;
        set
        {
            rolloffMode = Enum.IsDefined(value) ? value : AudioRolloffMode.Logarithmic;
            voice?.RolloffMode = rolloffMode;
        }
    }

    /// <summary>The curve of <see cref="AudioRolloffMode.Custom"/>.</summary>
    public AudioRolloffCurve? CustomRolloffCurve
    {
        get => customRolloffCurve;
        set
        {
            customRolloffCurve = value;
            voice?.CustomRolloffCurve = value;
        }
    }

    /// <summary>
    /// The audio-thread callback on this source's output. Unless one is assigned, a component on the same object that
    /// implements <see cref="IAudioSampleProvider"/> is used.
    /// </summary>
    public IAudioSampleProvider? SampleProvider
    {
        get => providerAssigned ? sampleProvider : GetComponent<IAudioSampleProvider>();
        set
        {
            sampleProvider = value;
            providerAssigned = true;
            voice?.SampleProvider = value;
        }
    }

    /// <summary>True while the clip or a one-shot plays (false when paused).</summary>
    public bool IsPlaying => voice?.IsPlaying ?? false;

    /// <summary>Position in the clip, in sample frames of the clip (see <see cref="MixerVoice.TimeSamples"/>).</summary>
    public int TimeSamples
    {
        get => voice?.TimeSamples ?? (pendingSeek >= 0 ? (int)pendingSeek : 0);
        set
        {
            if (voice is not null)
            {
                voice.TimeSamples = value;
            }
            else if (clip is { Samples: > 0 } c)
            {
                pendingSeek = Math.Clamp(value, 0, c.Samples - 1);
            }
        }
    }

    /// <summary>Position in the clip in seconds.</summary>
    public float Time
    {
        get => voice?.Time ?? (clip is { } c && pendingSeek >= 0 ? (float)(pendingSeek / c.Frequency) : 0f);
        set
        {
            if (voice is not null)
            {
                voice.Time = value;
            }
            else if (clip is { Samples: > 0 } c && float.IsFinite(value))
            {
                pendingSeek = Math.Clamp(value * (double)c.Frequency, 0, c.Samples - 1);
            }
        }
    }

    /// <summary>The mixer voice behind this source, once the source has woken.</summary>
    public MixerVoice? Voice => voice;

    /// <summary>
    /// Plays <paramref name="clip"/> once at a world point on a temporary positional voice of the current host's engine.
    /// Main thread; nothing happens for a null clip or without a current host.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
        {
            return;
        }
        if (EngineHost.Current is not { } host)
        {
            Log.Warning("[Audio] PlayClipAtPoint without an engine host on this thread");
            return;
        }
        AudioEngine.ForHost(host).PlayClipAtPoint(clip, position, volume);
    }

    /// <summary>Starts the clip from the start (or the position set since the last stop). A disabled source does not play.</summary>
    public void Play()
    {
        if (!Ready("Play"))
        {
            return;
        }
        ApplyProvider();
        voice!.Play();
    }

    /// <summary>Stops the clip and the one-shots and rewinds.</summary>
    public void Stop() => voice?.Stop();

    public void Pause() => voice?.Pause();

    public void UnPause() => voice?.UnPause();

    /// <summary>Plays a clip once over what the source plays, at its volume × <paramref name="volumeScale"/>. A disabled source does not play.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !Ready("PlayOneShot"))
        {
            return;
        }
        ApplyProvider();
        voice!.PlayOneShot(oneShot, volumeScale);
    }

    /// <summary>The newest output samples of one channel of this source (see <see cref="MixerVoice.GetOutputData"/>).</summary>
    public void GetOutputData(Span<float> samples, int channel)
    {
        if (voice is null)
        {
            samples.Clear();
            return;
        }
        voice.GetOutputData(samples, channel);
    }

    protected override void Awake()
    {
        engine = AudioEngine.ForHost(GameObject.Host);
        voice = engine.CreateVoice();
        voice.Clip = clip;
        voice.OutputGroup = outputAudioMixerGroup?.Mixer == engine.Mixer ? outputAudioMixerGroup : null;
        voice.Loop = loop;
        voice.Mute = mute;
        voice.Volume = volume;
        voice.Pitch = pitch;
        voice.SpatialBlend = spatialBlend;
        voice.PanStereo = panStereo;
        voice.Spread = spread;
        voice.MinDistance = minDistance;
        voice.MaxDistance = maxDistance;
        voice.RolloffMode = rolloffMode;
        voice.CustomRolloffCurve = customRolloffCurve;
        voice.Position = Transform.Position;
        if (pendingSeek >= 0)
        {
            voice.TimeSamples = (int)pendingSeek;
            pendingSeek = -1;
        }
    }

    protected override void OnEnable()
    {
        engine?.AddSource(this);
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        engine?.RemoveSource(this);
        voice?.Stop();
    }

    protected override void OnDestroy()
    {
        engine?.RemoveSource(this);
        if (voice is not null)
        {
            engine?.DestroyVoice(voice);
        }
    }

    /// <summary>Main thread, from the engine's frame step: the object's position to the mixer.</summary>
    internal void SyncPose()
    {
        if (voice is not null && !IsDestroyed)
        {
            voice.Position = Transform.Position;
        }
    }

    private bool Ready(string call)
    {
        if (voice is null || !IsActiveAndEnabled)
        {
            Log.Warning($"[Audio] {call} on '{Name}' ignored: the audio source is disabled or inactive");
            return false;
        }
        return true;
    }

    private void ApplyProvider()
    {
        if (!providerAssigned)
        {
            voice!.SampleProvider = GetComponent<IAudioSampleProvider>();
        }
    }
}
