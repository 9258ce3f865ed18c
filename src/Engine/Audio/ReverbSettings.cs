namespace Engine.Audio;

/// <summary>
/// The parameters of the reverb. Levels are in millibels (hundredths of a decibel, −10000 = silent, 0 = full).
/// </summary>
/// <param name="DryLevel">Level of the unprocessed signal, mB.</param>
/// <param name="Room">Level of the reverberation, mB.</param>
/// <param name="DecayTime">Time for the tail to fall by 60 dB, seconds.</param>
/// <param name="HfDamping">How much faster high frequencies die away than low ones, 0..1.</param>
/// <param name="PreDelay">Gap between the direct sound and the tail, seconds (0..0.1).</param>
/// <param name="Width">Stereo width of the tail, 0 (mono) .. 1.</param>
public readonly record struct ReverbSettings(float DryLevel, float Room, float DecayTime, float HfDamping, float PreDelay, float Width)
{
    /// <summary>The lowest level, mB: silence.</summary>
    public const float MinLevel = -10_000f;

    /// <summary>The settings of a preset; <see cref="ReverbPreset.User"/> and unknown values give <see cref="ReverbPreset.Generic"/>'s. Any thread.</summary>
    public static ReverbSettings ForPreset(ReverbPreset preset) => preset switch
    {
        ReverbPreset.Off => new(0f, MinLevel, 1f, 0.5f, 0f, 1f),
        ReverbPreset.PaddedCell => new(0f, -1_100f, 0.2f, 0.9f, 0.001f, 0.6f),
        ReverbPreset.Room => new(0f, -1_000f, 0.45f, 0.6f, 0.002f, 0.8f),
        ReverbPreset.Bathroom => new(0f, -700f, 1.5f, 0.2f, 0.007f, 0.9f),
        ReverbPreset.LivingRoom => new(0f, -1_300f, 0.5f, 0.8f, 0.003f, 0.8f),
        ReverbPreset.StoneRoom => new(0f, -900f, 2.3f, 0.4f, 0.012f, 1f),
        ReverbPreset.Auditorium => new(0f, -1_000f, 4.3f, 0.5f, 0.02f, 1f),
        ReverbPreset.ConcertHall => new(0f, -1_000f, 3.9f, 0.45f, 0.02f, 1f),
        ReverbPreset.Cave => new(0f, -800f, 2.9f, 0.25f, 0.015f, 1f),
        ReverbPreset.Arena => new(0f, -1_000f, 7f, 0.5f, 0.02f, 1f),
        ReverbPreset.Hangar => new(0f, -900f, 10f, 0.45f, 0.02f, 1f),
        ReverbPreset.CarpetedHallway => new(0f, -1_600f, 0.3f, 0.9f, 0.002f, 0.7f),
        ReverbPreset.Hallway => new(0f, -1_100f, 1.5f, 0.5f, 0.007f, 0.8f),
        ReverbPreset.StoneCorridor => new(0f, -900f, 2.7f, 0.4f, 0.013f, 0.9f),
        ReverbPreset.Alley => new(0f, -1_200f, 1.5f, 0.5f, 0.007f, 1f),
        ReverbPreset.Forest => new(0f, -2_200f, 1.5f, 0.7f, 0.06f, 1f),
        ReverbPreset.City => new(0f, -2_000f, 1.5f, 0.6f, 0.011f, 1f),
        ReverbPreset.Mountains => new(0f, -2_600f, 1.5f, 0.6f, 0.1f, 1f),
        ReverbPreset.Quarry => new(0f, -1_100f, 1.5f, 0.5f, 0.06f, 1f),
        ReverbPreset.Plain => new(0f, -2_600f, 1.5f, 0.6f, 0.08f, 1f),
        ReverbPreset.ParkingLot => new(0f, -1_000f, 1.7f, 0.4f, 0.008f, 1f),
        ReverbPreset.SewerPipe => new(0f, -700f, 2.8f, 0.3f, 0.014f, 0.7f),
        // Under water the direct sound itself is dulled; the low-pass on the listener does the rest.
        ReverbPreset.Underwater => new(-300f, -800f, 1.5f, 0.95f, 0.007f, 0.5f),
        ReverbPreset.Drugged => new(0f, -500f, 8f, 0.1f, 0.002f, 1f),
        ReverbPreset.Dizzy => new(0f, -700f, 15f, 0.4f, 0.02f, 1f),
        ReverbPreset.Psychotic => new(0f, -700f, 7.5f, 0.3f, 0.02f, 1f),
        _ => new(0f, -1_000f, 1.5f, 0.5f, 0.007f, 1f),
    };
}
