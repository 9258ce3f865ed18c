/*
 * Checks the rotation helpers and the transform tree against values worked out by hand or with
 * System.Numerics. Forward is +Z and up is +Y. The helper tests need no engine, but the tests that
 * make objects open a host first. Most results are compared through Near or by the angle between
 * two rotations, since rounding differs with the route taken.
 */
using System.Numerics;
using Engine;
using Engine.Core;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each component.
    /// Results that pass through several matrices ask for a looser one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)] // positive yaw turns forward toward +X (right)
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)] // positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesTurnForwardAsTheGameExpects(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, MathX.Euler(x, y, z)));

    /// <summary>The world matrix is built from the local values in one step; it is the product of the three, to the bit.</summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 10f, 20f, 30f, 1f, 1f, 1f)]
    [InlineData(-0.3f, 0f, 7.25f, 350f, 45f, 0f, 2f, 0.5f, 3f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, -1f, 1f, 1f)]
    [InlineData(0.01f, -4f, 0f, 89f, 10f, 0f, 0.001f, 1000f, 1f)]
    public void TheLocalMatrixIsScaleThenRotationThenTranslation(float px, float py, float pz, float ex, float ey, float ez, float sx, float sy, float sz)
    {
        using var host = new EngineHost(new ManualClock());
        var t = new GameObject("matrix").Transform;
        t.LocalPosition = new Vector3(px, py, pz);
        t.LocalRotation = MathX.Euler(ex, ey, ez);
        t.LocalScale = new Vector3(sx, sy, sz);
        // System.Numerics multiplies row vectors from the left, so the leftmost matrix, the scale,
        // is applied first.
        var expected = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        // Exact equality on purpose: a shortcut that rounds differently fails here. The cases
        // include a mirrored axis and scales from 0.001 to 1000.
        Assert.Equal(expected, t.LocalToWorldMatrix);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 180)]
    [InlineData(89, 10, 0)]
    [InlineData(90, 30, 0)] // gimbal lock: roll folds into yaw
    public void EulerDegreesRoundTripThroughQuaternions(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.ToEuler(q);
        // Compares rotations and not degrees, because different triples can describe the same
        // turn, above all at a pitch of 90.
        Assert.True(MathX.Angle(q, MathX.Euler(back)) < 0.05f, $"{back}");
    }

    [Fact]
    public void LookRotationPointsForwardAndKeepsUp()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        var q = MathX.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, q), Vector3.UnitY) > 0);
        // The right axis stays level, which means that the look rotation adds no roll.
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, q).Y, 4);
        // Looking along the up vector leaves no sideways direction to derive, but the result must
        // still point forward along it.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathX.LookRotation(Vector3.UnitY, Vector3.UnitY)));
    }

    [Fact]
    public void WorldAndLocalPosesFollowTheParentTree()
    {
        using var host = new EngineHost(new ManualClock());
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathX.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        // Keeps the local values, so the child takes on the parent's pose and scale.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2, 0, 0) and
        // moved by 10, giving (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.Position) + new Vector3(0, 0, 1));
        Near(child.Position, Vector3.Transform(Vector3.Zero, child.LocalToWorldMatrix));

        // Only the parent moves here. The child's version must still rise, so that whoever
        // compares versions notices the change.
        var before = child.Version;
        parent.Position = new Vector3(0, 5, 0);
        Assert.True(child.Version > before);
        Near(new Vector3(2, 5, 0), child.Position);

        // Once detached, the child has to carry the whole world pose in its local values,
        // including the scale of 2 it had from the parent.
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(2, 5, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LocalScale);
    }

    /// <summary>
    /// The parent's scale is uniform in each case, so a world rotation can be set and read back
    /// without shear.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 0, 0, 0)]
    [InlineData(3, -1, 7, 2, 0, 90, 0)]
    [InlineData(-5, 2, 1, 0.5f, 30, -45, 10)]
    [InlineData(10, 0, -4, 3, 170, 20, -60)]
    public void WorldValuesSetUnderAMovedTurnedScaledParentReadBackAndMatchTheMatrices(float px, float py, float pz, float scale, float rx, float ry, float rz)
    {
        using var host = new EngineHost(new ManualClock());
        var grand = new GameObject("g").Transform;
        grand.LocalPosition = new Vector3(1, 2, 3);
        grand.LocalRotation = MathX.Euler(0, 30, 0);
        var parent = new GameObject("p").Transform;
        parent.SetParent(grand, worldPositionStays: false);
        parent.LocalPosition = new Vector3(px, py, pz);
        parent.LocalRotation = MathX.Euler(rx, ry, rz);
        parent.LocalScale = new Vector3(scale, scale, scale);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);

        var position = new Vector3(4, -2, 6);
        var rotation = MathX.Euler(10, 200, 5);
        // Setting world values has to solve for the local ones through both ancestors.
        child.Position = position;
        child.Rotation = rotation;
        Near(position, child.Position);
        Assert.True(MathX.Angle(rotation, child.Rotation) < 0.01f);

        // The matrices say the same as the pose, and undo each other.
        var point = new Vector3(0.5f, 1, -2);
        Near(child.Position, Vector3.Transform(Vector3.Zero, child.LocalToWorldMatrix));
        Near(point, child.InverseTransformPoint(child.TransformPoint(point)), 1e-3f);
        // Only the parent is scaled, so a point in the child's space is multiplied by that scale,
        // turned by the world rotation and moved. With scale 3, (0.5, 1, -2) first becomes (1.5,
        // 3, -6).
        Near(position + Vector3.Transform(point * scale, rotation), child.TransformPoint(point), 1e-3f);
        Near(Vector3.Transform(Vector3.UnitZ, rotation), child.Forward);
        // A matrix times its inverse must give the identity: ones on the diagonal, zeros
        // elsewhere.
        var product = child.LocalToWorldMatrix * child.WorldToLocalMatrix;
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++)
            {
                Assert.Equal(i == j ? 1f : 0f, product[i, j], 3);
            }
        }

        // Moved under another parent keeping its world pose, it stays where it was.
        var other = new GameObject("o").Transform;
        other.LocalPosition = new Vector3(-3, 1, 0);
        other.LocalRotation = MathX.Euler(0, -70, 0);
        child.SetParent(other, worldPositionStays: true);
        Near(position, child.Position, 1e-3f);
        Assert.True(MathX.Angle(rotation, child.Rotation) < 0.01f);
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendant()
    {
        using var host = new EngineHost(new ManualClock());
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        // b is already below a, so this call would close the tree into a loop and must be refused.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
