using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A reverb on the mix, placed on the listener's object: while it is enabled there with a preset other than
/// <see cref="Audio.ReverbPreset.Off"/>, the engine's listener reverb (<see cref="AudioEngine.Reverb"/>) takes its preset
/// (or, for <see cref="Audio.ReverbPreset.User"/>, its <see cref="Settings"/>) once a frame. Main thread.
/// </summary>
public sealed class AudioReverbFilter : Behaviour
{
    [SerializeField] private ReverbPreset reverbPreset = ReverbPreset.Generic;
    [SerializeField] private ReverbSettings settings = ReverbSettings.ForPreset(ReverbPreset.Generic);

    private AudioEngine? engine;

    /// <summary>The room preset; setting one other than <see cref="Audio.ReverbPreset.User"/> loads its settings. Values outside the list are ignored.</summary>
    public ReverbPreset ReverbPreset
    {
        get => reverbPreset;
        set
        {
            if (!Enum.IsDefined(value))
            {
                return;
            }
            reverbPreset = value;
            if (value != ReverbPreset.User)
            {
                settings = ReverbSettings.ForPreset(value);
            }
        }
    }

    /// <summary>The reverb's levels and times; setting them switches to <see cref="Audio.ReverbPreset.User"/>.</summary>
    public ReverbSettings Settings
    {
        get => settings;
        set
        {
            settings = value;
            reverbPreset = ReverbPreset.User;
        }
    }

    protected override void Awake()
    {
        engine = AudioEngine.ForHost(GameObject.Host);
        engine.AddFilter(this);
    }

    protected override void OnDestroy() => engine?.RemoveFilter(this);
}
