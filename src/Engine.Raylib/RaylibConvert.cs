using System.Numerics;
using Engine.Core;

namespace Engine.Raylib;

/// <summary>
/// Conversions between our types and raylib's. Pure functions; any thread.
/// </summary>
/// <remarks>
/// System.Numerics matrices multiply row vectors (v' = v * M, translation in M41..M43). raylib's
/// Matrix multiplies column vectors (v' = M * v, translation in m12..m14) and lays its fields out
/// m0, m4, m8, m12, m1, ... Raylib-cs passes our Matrix4x4 to raylib bit for bit, so the field that
/// raylib reads as m12 is our M14: the matrix raylib must get is the transpose of ours.
/// </remarks>
public static class RaylibConvert
{
    /// <summary>Our row-vector matrix as the Matrix4x4 that raylib reads as the same transform.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);

    /// <summary>A matrix handed back by raylib as our row-vector matrix of the same transform.</summary>
    public static Matrix4x4 FromRaylib(Matrix4x4 raylibMatrix) => Matrix4x4.Transpose(raylibMatrix);

    public static Raylib_cs.Color ToRaylib(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public static Color FromRaylib(Raylib_cs.Color color) => Color.FromBytes(color.R, color.G, color.B, color.A);
}
