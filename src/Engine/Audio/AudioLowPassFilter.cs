using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A low-pass on the mix, placed on the listener's object: while it is enabled there, the engine's listener low-pass
/// (<see cref="AudioEngine.LowPass"/>) follows its values once a frame; disabled, the mix passes unfiltered.
/// Main thread.
/// </summary>
public sealed class AudioLowPassFilter : Behaviour
{
    [SerializeField] private float cutoffFrequency = 5_000f;
    [SerializeField] private float lowpassResonanceQ = 1f;

    private AudioEngine? engine;

    /// <summary>Cut-off in hertz, 10..22000.</summary>
    public float CutoffFrequency
    {
        get => cutoffFrequency;
        set => cutoffFrequency = AudioMath.Sanitize(value, LowPassFilter.MinCutoff, LowPassFilter.MaxCutoff, cutoffFrequency);
    }

    /// <summary>Resonance (Q), 0.1..10.</summary>
    public float LowpassResonanceQ
    {
        get => lowpassResonanceQ;
        set => lowpassResonanceQ = AudioMath.Sanitize(value, 0.1f, 10f, lowpassResonanceQ);
    }

    protected override void Awake()
    {
        engine = AudioEngine.ForHost(GameObject.Host);
        engine.AddFilter(this);
    }

    protected override void OnDestroy() => engine?.RemoveFilter(this);
}
