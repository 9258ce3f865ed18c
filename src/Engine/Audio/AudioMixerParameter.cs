namespace Engine.Audio;

/// <summary>What a named exposed mixer parameter controls.</summary>
public enum AudioMixerParameter
{
    /// <summary>A bus's volume in decibels (−80..20).</summary>
    Volume = 0,

    /// <summary>The dry level of a bus's reverb in millibels (−10000..0).</summary>
    ReverbDryLevel = 1,

    /// <summary>The reverberation level of a bus's reverb in millibels (−10000..0).</summary>
    ReverbRoom = 2,

    /// <summary>The decay time of a bus's reverb in seconds (0.1..20).</summary>
    ReverbDecayTime = 3,
}
