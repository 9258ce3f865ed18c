using System.Numerics;

namespace Zyvel.GameNetwork.General.Core;

/// <summary>A curve of vector samples, blended component by component. Main thread only.</summary>
public sealed class Vector3DataCurve : DataCurve<Vector3, Vector3DataCurve.Interpolator>
{
    public Vector3DataCurve()
        : base(Vector3.Zero)
    {
    }

    public Vector3DataCurve(Vector3 defaultValue)
        : base(defaultValue)
    {
    }

    /// <summary>Each component a + (b − a) × u.</summary>
    public readonly struct Interpolator : CurveInterpolator<Vector3>
    {
        public Vector3 Interpolate(Vector3 a, Vector3 b, float u) => a + ((b - a) * u);
    }
}
