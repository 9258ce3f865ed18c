using Engine.Core;

namespace Engine.Rendering;

/// <summary>A particle colour: one colour, a random blend between two, or a random point of a gradient.</summary>
public readonly struct MinMaxGradient
{
    public MinMaxGradient(Color color)
    {
        Min = color;
        Max = color;
        Gradient = null;
    }

    public MinMaxGradient(Color min, Color max)
    {
        Min = min;
        Max = max;
        Gradient = null;
    }

    public MinMaxGradient(Gradient gradient)
    {
        ArgumentNullException.ThrowIfNull(gradient);
        Min = Color.White;
        Max = Color.White;
        Gradient = gradient;
    }

    public Color Min { get; }

    public Color Max { get; }

    public Gradient? Gradient { get; }

    public static implicit operator MinMaxGradient(Color color) => new(color);

    /// <summary>The colour for a random pick <paramref name="random"/> in 0..1.</summary>
    public Color Evaluate(float random) => Gradient is { } gradient ? gradient.Evaluate(random) : Color.Lerp(Min, Max, random);
}
