using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Conversions between Jitter2's math types, System.Numerics and raylib's matrix layout.
/// Pure functions; safe on any thread.
/// </summary>
/// <remarks>
/// <para>Vectors and quaternions have the same component order and the same rotation sense in
/// Jitter2 and System.Numerics, so they convert component by component.</para>
/// <para>Matrices differ. Jitter2's <see cref="JMatrix"/> multiplies column vectors (v' = M v) and
/// stores its elements column by column; System.Numerics multiplies row vectors (v' = v M) and
/// stores row by row. The same rotation therefore has transposed element names in the two
/// (Numerics M12 is Jitter M21), while the nine floats happen to sit in the same memory order.</para>
/// <para>raylib's <c>Matrix</c> multiplies column vectors and stores row by row (translation in
/// its m12, m13, m14, the fourth float of the first three rows). Raylib-cs hands it over as a
/// System.Numerics <see cref="Matrix4x4"/> field for field, so a Numerics transform must be
/// transposed before it goes to raylib (<see cref="ToRaylibLayout"/>), and a raylib matrix
/// transposed before Numerics code uses it (<see cref="FromRaylibLayout"/>).</para>
/// </remarks>
public static class PhysicsConvert
{
    /// <summary>Numerics vector to Jitter2 vector.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>Jitter2 vector to Numerics vector.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToNumerics(in JVector v) => new(v.X, v.Y, v.Z);

    /// <summary>Numerics rotation to Jitter2 rotation (same components, same sense).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Jitter2 rotation to Numerics rotation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToNumerics(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Jitter2 3x3 matrix to a Numerics matrix that transforms vectors the same way
    /// (<c>Vector3.TransformNormal(v, result)</c> equals <c>JVector.Transform(v, m)</c>).
    /// </summary>
    public static Matrix4x4 ToNumerics(in JMatrix m) => new(
        m.M11, m.M21, m.M31, 0f,
        m.M12, m.M22, m.M32, 0f,
        m.M13, m.M23, m.M33, 0f,
        0f, 0f, 0f, 1f);

    /// <summary>
    /// The rotation and scale part of a Numerics matrix as a Jitter2 matrix that transforms vectors
    /// the same way. Translation is dropped.
    /// </summary>
    public static JMatrix ToJitter(in Matrix4x4 m) => new(
        m.M11, m.M21, m.M31,
        m.M12, m.M22, m.M32,
        m.M13, m.M23, m.M33);

    /// <summary>A rigid pose (rotation, then translation) as a Numerics world matrix.</summary>
    public static Matrix4x4 ToMatrix(in JVector position, in JQuaternion orientation)
    {
        var m = Matrix4x4.CreateFromQuaternion(ToNumerics(orientation));
        m.Translation = ToNumerics(position);
        return m;
    }

    /// <summary>
    /// A Numerics transform rearranged for raylib: raylib keeps the translation in the fourth
    /// column of its first three rows, Numerics in the fourth row, so this is the transpose.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix4x4 ToRaylibLayout(in Matrix4x4 numerics) => Matrix4x4.Transpose(numerics);

    /// <summary>A matrix in raylib's layout back to a Numerics transform (the transpose).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix4x4 FromRaylibLayout(in Matrix4x4 raylib) => Matrix4x4.Transpose(raylib);
}
