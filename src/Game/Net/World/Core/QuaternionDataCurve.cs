using System.Numerics;

namespace Zyvel.GameNetwork.General.Core;

/// <summary>A curve of rotation samples, blended along the shorter arc. Main thread only.</summary>
public sealed class QuaternionDataCurve : DataCurve<Quaternion, QuaternionDataCurve.Interpolator>
{
    public QuaternionDataCurve()
        : base(Quaternion.Identity)
    {
    }

    public QuaternionDataCurve(Quaternion defaultValue)
        : base(defaultValue)
    {
    }

    /// <summary>
    /// A normalised linear blend. q and −q are one rotation, so b is flipped into a's hemisphere first; otherwise a
    /// blend between them would spin the long way round.
    /// </summary>
    public readonly struct Interpolator : CurveInterpolator<Quaternion>
    {
        public Quaternion Interpolate(Quaternion a, Quaternion b, float u)
        {
            var d = (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z) + (a.W * b.W);
            var s = d < 0f ? -1f : 1f;
            var r = new Quaternion(
                a.X + (((s * b.X) - a.X) * u),
                a.Y + (((s * b.Y) - a.Y) * u),
                a.Z + (((s * b.Z) - a.Z) * u),
                a.W + (((s * b.W) - a.W) * u));
            var n = (r.X * r.X) + (r.Y * r.Y) + (r.Z * r.Z) + (r.W * r.W);
            if (n < 1e-8f)
            {
                return a;
            }

            var inv = 1f / MathF.Sqrt(n);
            return new Quaternion(r.X * inv, r.Y * inv, r.Z * inv, r.W * inv);
        }
    }
}
