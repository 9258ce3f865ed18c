namespace Engine.Rendering;

/// <summary>
/// A particle setting: one constant, a random pick between two constants, or a curve over the system's
/// duration (0..1), each times <see cref="Multiplier"/>. Main thread.
/// </summary>
public readonly struct MinMaxCurve
{
    public MinMaxCurve(float constant)
    {
        Min = constant;
        Max = constant;
        Curve = null;
        Multiplier = 1f;
    }

    public MinMaxCurve(float min, float max)
    {
        Min = min;
        Max = max;
        Curve = null;
        Multiplier = 1f;
    }

    public MinMaxCurve(Curve curve, float multiplier = 1f)
    {
        ArgumentNullException.ThrowIfNull(curve);
        Min = 0;
        Max = 0;
        Curve = curve;
        Multiplier = multiplier;
    }

    public float Min { get; }

    public float Max { get; }

    public Curve? Curve { get; }

    public float Multiplier { get; }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at <paramref name="t"/> (0..1 of the duration) for a random pick <paramref name="random"/> in 0..1.</summary>
    public float Evaluate(float t, float random) =>
        Curve is { } curve ? curve.Evaluate(t) * Multiplier : (Min + (Max - Min) * random) * Multiplier;
}
