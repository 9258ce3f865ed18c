/*
 * Checks how MapBorder turns a camera yaw into a point on a spline and puts a mark there. Border()
 * builds a frame with one straight spline 100 long, so a parameter of 0.75 reads as x = 75. The
 * first four tests call ApplyAngle directly and vary the offsets, the parents and the spline. The
 * last one steps the engine instead, so the border has to read the camera and the local character
 * itself.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Tests.Character;
using Game.Tests.Core;
using Game.Ui.Map;

namespace Game.Tests.Ui.Map;

/// <summary>The minimap frame's mark runs round the frame against the camera's yaw.</summary>
public sealed class MapBorderTests
{
    // A straight frame 100 long along x, so the mark's x is the frame parameter times 100.
    private static MapBorder Border(Transform? containerParent = null, Transform? itemParent = null)
    {
        var frame = new GameObject("Frame");
        if (containerParent is not null)
        {
            frame.Transform.SetParent(containerParent, false);
        }
        var container = frame.AddComponent<SplineContainer>();
        container.Splines.Add(new Spline(new[] { Vector3.Zero, new Vector3(100, 0, 0) }));
        var mark = new GameObject("North");
        if (itemParent is not null)
        {
            mark.Transform.SetParent(itemParent, false);
        }
        var border = frame.AddComponent<MapBorder>();
        border.splineContainer = container;
        border.nItem = new MapBorder.SubItem { item = mark.Transform };
        return border;
    }

    /// <summary>
    /// The rows fit one rule: minus yaw / 360, less both offsets, wrapped into the range from 0 up
    /// to 1. Yaw 90 gives -0.25, which wraps to 0.75; with both offsets at 0.5 it is -1.25, which
    /// wraps to 0.75 again. Yaw 360 lands on 0, not on 1.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f, 0.75f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(360f, 0f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f, 0.25f)]
    [InlineData(90f, 0.25f, 0f, 0.5f)]
    [InlineData(90f, 0.5f, 0.5f, 0.75f)]
    [InlineData(0f, 0f, 0.1f, 0.9f)]
    public void TheMarkSitsOppositeTheYawShiftedByBothOffsets(float yaw, float itemOffset, float offset, float expected)
    {
        using var host = new TestHost();
        var border = Border();
        border.nItem.offset = itemOffset;
        border.offset = offset;
        Assert.Equal(expected, border.ParameterFor(yaw), 4);
        border.ApplyAngle(yaw);
        Assert.Equal(expected * 100f, border.nItem.item!.Position.X, 3);
    }

    [Fact]
    public void AMarkUnderTheFrameTakesTheSplinePointAsItsLocalPosition()
    {
        using var host = new TestHost();
        var hud = new GameObject("Hud").Transform;
        hud.Position = new Vector3(500, 0, 0);
        // Mark and frame are siblings under the Hud here. The spline's 75 goes through the frame's
        // own scale and offset, 10 + 2 * 75 = 160, to give the mark's local x, and the Hud's 500
        // makes that 660 in the world.
        var border = Border(containerParent: hud, itemParent: hud);
        border.Transform.LocalPosition = new Vector3(10, 0, 0);
        border.Transform.LocalScale = new Vector3(2, 2, 2);
        border.ApplyAngle(90f);
        Assert.Equal(10f + (2f * 75f), border.nItem.item!.LocalPosition.X, 3);
        Assert.Equal(500f + 10f + 150f, border.nItem.item.Position.X, 3);
    }

    [Fact]
    public void AMarkOutsideTheFramesHierarchyIsPlacedInTheWorld()
    {
        using var host = new TestHost();
        var hud = new GameObject("Hud").Transform;
        hud.Position = new Vector3(500, 0, 0);
        var elsewhere = new GameObject("Elsewhere").Transform;
        elsewhere.Position = new Vector3(-40, 3, 0);
        var border = Border(containerParent: hud, itemParent: elsewhere);
        border.ApplyAngle(270f);
        // Yaw 270 gives 0.25, so 25 along the frame plus the Hud's 500. Nothing of Elsewhere's own
        // position, such as its y of 3, may show in the result.
        Assert.Equal(new Vector3(525, 0, 0), border.nItem.item!.Position);
    }

    [Fact]
    public void AFrameWithoutASplineLeavesTheMarkWhereItIs()
    {
        using var host = new TestHost();
        var border = Border();
        border.splineContainer!.Splines.Clear();
        border.nItem.item!.Position = new Vector3(7, 0, 0);
        border.ApplyAngle(90f);
        Assert.Equal(new Vector3(7, 0, 0), border.nItem.item.Position);
    }

    [Fact]
    public void TheMarkFollowsTheCameraOnlyWhileTheLocalPersonHasABody()
    {
        using var kit = new CharacterKit();
        var cameras = new GameObject("Main Camera").AddComponent<CameraSystem>();
        var border = Border();
        var mark = border.nItem.item!;
        kit.Test.Step(0.01);
        Assert.Equal(0f, mark.Position.X, 3);

        cameras.Transform.Rotation = MathX.Euler(0, 90f, 0);
        kit.Test.Step(0.01);
        // Turning the camera is not enough: without a local character no angle is applied, and
        // LastAngle keeps its starting -100.
        Assert.Equal(0f, mark.Position.X, 3);
        Assert.Equal(-100f, border.LastAngle);

        var me = kit.Person();
        kit.World.LocalCharacter = me;
        kit.Test.Step(0.01);
        kit.Test.Step(0.01);
        Assert.NotNull(me.Body);
        Assert.Equal(75f, mark.Position.X, 2);
        Assert.Equal(90f, border.LastAngle, 2);

        // A turn of 0.05 degrees is too small to be applied. Two decimals are enough to tell 90
        // from 90.05.
        cameras.Transform.Rotation = MathX.Euler(0, 90.05f, 0);
        kit.Test.Step(0.01);
        Assert.Equal(90f, border.LastAngle, 2);
    }
}
