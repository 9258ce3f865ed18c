namespace Zyvel.GameNetwork.General.Core;

/// <summary>A curve of float samples, blended linearly. Main thread only.</summary>
public sealed class FloatCurve : DataCurve<float, FloatCurve.Interpolator>
{
    public FloatCurve()
        : base(0f)
    {
    }

    public FloatCurve(float defaultValue)
        : base(defaultValue)
    {
    }

    /// <summary>a + (b − a) × u.</summary>
    public readonly struct Interpolator : CurveInterpolator<float>
    {
        public float Interpolate(float a, float b, float u) => a + ((b - a) * u);
    }
}
