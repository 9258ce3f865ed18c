/*
 * Pins down how PhysicsConvert carries vectors, rotations and matrices between Jitter2,
 * System.Numerics and raylib's matrix layout. Numerics multiplies row vectors while Jitter2 and
 * raylib multiply column vectors, so the same rotation has its elements transposed. The tests
 * therefore compare what a rotation does to the probe vectors as well as single elements, and run
 * over the same set of rotations.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Physics;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

public class ConversionTests
{
    /// <summary>
    /// The axes are normalised because CreateFromAxisAngle expects a unit axis. At 3.1 radians,
    /// close to a half turn, the quaternion's W is only about 0.02, which is a hard case for
    /// rebuilding it from a matrix.
    /// </summary>
    public static TheoryData<Vector3, float> Rotations => new()
    {
        { Vector3.UnitX, 0f },
        { Vector3.UnitY, 0.5f },
        { Vector3.UnitZ, -1.2f },
        { Vector3.Normalize(new Vector3(1f, 2f, 3f)), 2.5f },
        { Vector3.Normalize(new Vector3(-0.3f, 0.1f, 0.9f)), 3.1f },
    };

    /// <summary>
    /// The three unit vectors each expose one axis of the rotation; the last mixes unequal sizes
    /// and signs, so swapped or negated components show.
    /// </summary>
    private static readonly Vector3[] Probes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new(1.5f, -2f, 0.25f)];

    [Theory]
    [MemberData(nameof(Rotations))]
    public void JitterAndNumericsTurnVectorsTheSameWay(Vector3 axis, float angle)
    {
        var q = Quaternion.CreateFromAxisAngle(axis, angle);
        var jq = PhysicsConvert.ToJitter(q);
        var jm = JMatrix.CreateFromQuaternion(jq);
        var m = PhysicsConvert.ToNumerics(jm);

        foreach (var v in Probes)
        {
            var expected = Vector3.Transform(v, q);
            var jv = PhysicsConvert.ToJitter(v);
            AssertClose(expected, PhysicsConvert.ToNumerics(JVector.Transform(jv, jq)));
            AssertClose(expected, PhysicsConvert.ToNumerics(JVector.Transform(jv, jm)));
            AssertClose(expected, Vector3.TransformNormal(v, m));
            AssertClose(expected, PhysicsConvert.ToNumerics(JVector.Transform(jv, PhysicsConvert.ToJitter(Matrix4x4.CreateFromQuaternion(q)))));
        }
        AssertClose(q, PhysicsConvert.ToNumerics(jq));
        AssertClose(q, PhysicsConvert.ToNumerics(JQuaternion.CreateFromMatrix(jm)));
    }

    [Theory]
    [MemberData(nameof(Rotations))]
    public void ElementNamesAreTransposedBetweenJitterAndNumerics(Vector3 axis, float angle)
    {
        var jm = JMatrix.CreateFromQuaternion(PhysicsConvert.ToJitter(Quaternion.CreateFromAxisAngle(axis, angle)));
        var m = PhysicsConvert.ToNumerics(jm);

        // Compared exactly, since converting only moves values. For the turn of -1.2 about Z, both
        // Jitter's M21 and Numerics' M12 hold sin(-1.2), about -0.93.
        Assert.Equal(jm.M21, m.M12);
        Assert.Equal(jm.M12, m.M21);
        Assert.Equal(jm.M31, m.M13);
        Assert.Equal(jm.M23, m.M32);
        // Jitter2 stores column by column, so the floats come in the order M11, M21, M31, M12, ...
        var floats = MemoryMarshal.Cast<JMatrix, float>(MemoryMarshal.CreateSpan(ref jm, 1));
        Assert.Equal([jm.M11, jm.M21, jm.M31, jm.M12, jm.M22, jm.M32, jm.M13, jm.M23, jm.M33], floats.ToArray());
    }

    [Theory]
    [MemberData(nameof(Rotations))]
    public void RaylibLayoutKeepsTheTranslationInTheFourthColumn(Vector3 axis, float angle)
    {
        var q = Quaternion.CreateFromAxisAngle(axis, angle);
        var t = new Vector3(3f, -4f, 5f);
        // With row vectors the left factor acts first, so this rotates and then translates;
        // swapping the factors would rotate the translation too.
        var numerics = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(t);
        var r = PhysicsConvert.ToRaylibLayout(numerics);

        // raylib's m12, m13, m14 are the fourth float of its first three rows.
        Assert.Equal(t.X, r.M14);
        Assert.Equal(t.Y, r.M24);
        Assert.Equal(t.Z, r.M34);
        // Numerics keeps the X translation in M41, so a value left here would mean the matrix was
        // not transposed.
        Assert.Equal(0f, r.M41);
        // raylib multiplies column vectors: row i of the matrix dotted with (x, y, z, 1).
        foreach (var v in Probes)
        {
            var byRaylib = new Vector3(
                r.M11 * v.X + r.M12 * v.Y + r.M13 * v.Z + r.M14,
                r.M21 * v.X + r.M22 * v.Y + r.M23 * v.Z + r.M24,
                r.M31 * v.X + r.M32 * v.Y + r.M33 * v.Z + r.M34);
            AssertClose(Vector3.Transform(v, numerics), byRaylib);
        }
        // Going there and back only reorders elements, so the result must be equal to the last
        // bit.
        Assert.Equal(numerics, PhysicsConvert.FromRaylibLayout(r));
        Assert.Equal(numerics.Translation, PhysicsConvert.ToMatrix(PhysicsConvert.ToJitter(t), PhysicsConvert.ToJitter(q)).Translation);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// q and -q are the same rotation, and a trip through a matrix may return either, so the dot
    /// product may be near 1 or near -1.
    /// </summary>
    private static void AssertClose(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(MathF.Abs(Quaternion.Dot(expected, actual)) - 1f) < 1e-5f, $"expected {expected}, got {actual}");
}
