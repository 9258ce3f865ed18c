/*
 * Checks the geometry of a character's waist volume and head box on a bare root and hips pair,
 * with no model or animation. The Body helper builds that pair at a chosen scale and rotation, and
 * the setup objects are plain data whose methods take the transforms as arguments. Expected values
 * are worked out from the radius, height, forward and length set in each test.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Data;
using Game.Tests.Core;

namespace Game.Tests.Character;

/// <summary>A model's body setup: the waist volume and the head box.</summary>
public sealed class BodySetupTests
{
    private static (Transform Root, Transform Hips) Body(float scale = 1f, Quaternion? turn = null)
    {
        var root = new GameObject("root").Transform;
        root.LocalScale = new Vector3(scale);
        root.Rotation = turn ?? Quaternion.Identity;
        var hips = new GameObject("hips").Transform;
        // Parenting with false keeps the local values, so the hips stand one local unit above the
        // root: at world height 1 for scale 1 and 2 for scale 2.
        hips.SetParent(root, false);
        hips.LocalPosition = new Vector3(0, 1, 0);
        return (root, hips);
    }

    [Fact]
    public void ANewSetupHasTheDefaultWaistAndNoHeadAndEveryWearableRecord()
    {
        var setup = new CharacterOffsetSetup();
        Assert.Null(setup.head);
        Assert.Equal((0.15f, 0.1f, 0f, 0f), (setup.waist.radius, setup.waist.height, setup.waist.forward, setup.waist.length));
        Assert.Empty(setup.hitZones);
        Assert.All(new object[] { setup.glasses, setup.watch, setup.hat, setup.shoes, setup.gloves, setup.pet }, Assert.NotNull);
        // Only the left palm is set, and the right must stay zero, so the two hands do not share a
        // value.
        setup.SetPalmOffset(HandSide.Left, Vector3.UnitX);
        Assert.Equal(Vector3.UnitX, setup.PalmOffset(HandSide.Left));
        Assert.Equal(Vector3.Zero, setup.PalmOffset(HandSide.Right));
    }

    /// <summary>
    /// The result is half the length times the root's scale, with a floor of zero: 0.4 * 2 / 2 =
    /// 0.4, while -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0.4f, 1f, 0.2f)]
    [InlineData(0.4f, 2f, 0.4f)]
    public void TheHalfLengthIsNeverNegativeAndScalesWithTheCharacter(float length, float scale, float half)
    {
        using var host = new TestHost();
        var (root, _) = Body(scale);
        Assert.Equal(half, new CharacterWaistSetup { length = length }.WaistHalfLength(root), 4);
    }

    [Fact]
    public void ARootScaledByTwoDoublesRadiusHeightAndForward()
    {
        using var host = new TestHost();
        var waist = new CharacterWaistSetup { radius = 0.15f, height = 0.1f, forward = 0.05f };
        var (one, hipsOne) = Body(1f);
        var (two, hipsTwo) = Body(2f);
        Assert.Equal(0.3f, waist.WaistRadius(two), 4);
        // The hips of the two bodies are at different heights, so their own positions are
        // subtracted first and only the waist offsets are compared.
        var offsetOne = waist.WaistCenter(hipsOne, one) - hipsOne.Position;
        var offsetTwo = waist.WaistCenter(hipsTwo, two) - hipsTwo.Position;
        Assert.Equal(offsetOne * 2f, offsetTwo);
    }

    [Fact]
    public void ARootLookingStraightDownStillHasAWaistCentreAlongWorldForward()
    {
        using var host = new TestHost();
        // A quarter turn about X points the root's forward straight down, leaving it no horizontal
        // part. Normalising such a vector would give NaN, hence the finite checks below.
        var (root, hips) = Body(1f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        var center = new CharacterWaistSetup { forward = 0.1f, height = 0f }.WaistCenter(hips, root);
        Assert.Equal(hips.Position.Z + 0.1f, center.Z, 4);
        Assert.True(float.IsFinite(center.X) && float.IsFinite(center.Y));
    }

    /// <summary>
    /// With radius 0.15, a point 0.05 from the centre needs a push of 0.1 to reach the surface. One
    /// at 0.5 is beyond the radius, and one a metre up is clear of the volume, so both get zero.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f, 0.1f)]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(0.05f, 1f, 0f)]
    public void FitToWaistPushesAPointInsideToTheSurfaceAndLeavesOneOutside(float x, float up, float push)
    {
        using var host = new TestHost();
        var (root, hips) = Body();
        var waist = new CharacterWaistSetup { radius = 0.15f, height = 0f, length = 0.2f };
        var point = hips.Position + new Vector3(x, up, 0);
        // FitToWaist returns the displacement and not the corrected point.
        Assert.Equal(push, waist.FitToWaist(hips, root, point, 0f).X, 4);
    }

    [Fact]
    public void TheHeadBoxCentreIsTheBoneMovedByItsOffset()
    {
        using var host = new TestHost();
        var (_, bone) = Body();
        var head = new CharacterBoneSetup { positionOffset = new Vector3(0, 0.1f, 0), size = new Vector3(0.2f) };
        Assert.Equal(bone.Position + new Vector3(0, 0.1f, 0), head.GetPoint(bone, Vector3.Zero));
        // The second argument is a fraction of the box size measured from its centre: 0.5 * 0.2 =
        // 0.1 along X, the middle of a side face.
        Assert.Equal(bone.Position + new Vector3(0.1f, 0.1f, 0), head.GetPoint(bone, new Vector3(0.5f, 0, 0)));
    }
}
