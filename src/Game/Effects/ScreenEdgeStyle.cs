using Engine;
using Engine.Core;

namespace Game.Effects;

/// <summary>How the screen's border is tinted for one kind of alarm. A plain record; the presets are shared, do not change them.</summary>
public sealed class ScreenEdgeStyle
{
    /// <summary>The tint (its alpha is not used; <see cref="alpha"/> is the peak opacity).</summary>
    public Color color = new(0.9f, 0.08f, 0.06f, 1f);

    public float alpha = 0.5f;

    public ScreenEdgePulse pulse = ScreenEdgePulse.Wave;

    /// <summary>Waves a second, or beats a minute for a heartbeat, at intensity 0.</summary>
    public float rate = 3f;

    /// <summary>The rate at full intensity.</summary>
    public float rateAtFull = 3f;

    /// <summary>The share of the opacity that stays between pulses.</summary>
    public float rest = 0.5f;

    public float fadeIn = 0.3f;

    public float fadeOut = 0.6f;

    /// <summary>A danger wave.</summary>
    public static ScreenEdgeStyle Default { get; } = new();

    /// <summary>A quicker, stronger wave after a blow.</summary>
    public static ScreenEdgeStyle Daze { get; } = new() { alpha = 0.55f, rate = 3.5f, rateAtFull = 3.5f, rest = 0.45f, fadeIn = 0.1f, fadeOut = 0.8f };

    /// <summary>
    /// A wet lens: a cold sea-green rim that breathes slowly, most of it held between its waves, so the water
    /// reads as a film on the glass rather than an alarm.
    /// </summary>
    public static ScreenEdgeStyle WetLens { get; } = new()
    {
        color = new Color(0.05f, 0.42f, 0.5f, 1f), alpha = 0.7f, rate = 0.35f, rateAtFull = 0.35f, rest = 0.8f, fadeIn = 0.4f, fadeOut = 1.2f,
    };

    /// <summary>A racing heart: 70 beats a minute at rest, 130 at full intensity.</summary>
    public static ScreenEdgeStyle Heartbeat { get; } = new()
    {
        color = new Color(0.85f, 0.03f, 0.03f, 1f), alpha = 0.65f, pulse = ScreenEdgePulse.Heartbeat, rate = 70f, rateAtFull = 130f, rest = 0.15f, fadeIn = 0.4f, fadeOut = 0.8f,
    };
}
