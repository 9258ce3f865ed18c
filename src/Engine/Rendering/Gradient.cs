using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A colour over 0..1 from colour keys and alpha keys, each blended linearly and held before the first and
/// after the last key. Without keys it is opaque white. Main thread, or any thread once no longer changed.
/// </summary>
public sealed class Gradient
{
    private readonly Curve red = new();
    private readonly Curve green = new();
    private readonly Curve blue = new();
    private readonly Curve alpha = new();

    /// <summary>One colour all along.</summary>
    public static Gradient Constant(Color color) => FromTo(color, color);

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1, alpha included.</summary>
    public static Gradient FromTo(Color start, Color end)
    {
        var gradient = new Gradient();
        gradient.AddColorKey(0, start);
        gradient.AddColorKey(1, end);
        gradient.AddAlphaKey(0, start.A);
        gradient.AddAlphaKey(1, end.A);
        return gradient;
    }

    /// <summary>A colour key (its alpha is not used: alpha has keys of its own).</summary>
    public void AddColorKey(float time, Color color)
    {
        red.AddKey(time, color.R);
        green.AddKey(time, color.G);
        blue.AddKey(time, color.B);
    }

    public void AddAlphaKey(float time, float value) => alpha.AddKey(time, value);

    /// <summary>How many colour keys it has.</summary>
    public int ColorKeyCount => red.KeyCount;

    public Color Evaluate(float t) => new(red.Evaluate(t), green.Evaluate(t), blue.Evaluate(t), alpha.Evaluate(t));
}
