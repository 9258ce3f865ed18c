namespace Engine.Audio;

/// <summary>
/// Level conversions shared by the mixer and the game. Pure functions: callable from any thread.
/// </summary>
public static class AudioMath
{
    /// <summary>The level, in decibels, that the mixer treats as silence.</summary>
    public const float SilenceDecibels = -80f;

    /// <summary>The loudest bus gain the mixer accepts, in decibels.</summary>
    public const float MaxDecibels = 20f;

    /// <summary>
    /// Linear volume to decibels: 20 × log10(v) for v above 0 (so very quiet levels go below −80, where a bus clamps
    /// them to silence), else −80. Any thread.
    /// </summary>
    public static float ToDecibel(float linear)
    {
        if (!(linear > 0f))
        {
            return SilenceDecibels;
        }
        return 20f * MathF.Log10(linear);
    }

    /// <summary>Decibels to a linear volume; −80 dB and below (and NaN) is silence. Any thread.</summary>
    public static float FromDecibel(float decibels)
    {
        if (!(decibels > SilenceDecibels))
        {
            return 0f;
        }
        return MathF.Pow(10f, decibels / 20f);
    }

    /// <summary>
    /// Millibels (hundredths of a decibel, the unit of the reverb levels) to a linear gain;
    /// −10000 mB and below is silence. Any thread.
    /// </summary>
    public static float FromMillibel(float millibels)
    {
        if (!(millibels > ReverbSettings.MinLevel))
        {
            return 0f;
        }
        return MathF.Pow(10f, millibels / 2000f);
    }

    internal static float Clamp01(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;

    /// <summary>Clamps to [min, max]; NaN becomes <paramref name="fallback"/>.</summary>
    internal static float Sanitize(float v, float min, float max, float fallback)
    {
        if (float.IsNaN(v))
        {
            return fallback;
        }
        return v < min ? min : (v > max ? max : v);
    }
}
