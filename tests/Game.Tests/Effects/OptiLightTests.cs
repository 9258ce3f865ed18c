/*
 * Exercises the ranking and fading of lamp groups by OptiLightManager. Every test places a main
 * camera, a manager and some lamps, steps the host so that the manager sorts the groups by
 * distance, and reads Rank, Fade and the Light's state. Two limits act on a lamp: its rank against
 * Budget, which drives Fade over time, and its distance against FullDistance, which drives
 * distanceToIntensity. Groups is static, so it outlives a single manager unless emptied.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Effects;
using Game.Tests.Core;

namespace Game.Tests.Effects;

/// <summary>The light budget: the nearest groups within the budget are lit, the rest fade out; far groups are switched off.</summary>
public sealed class OptiLightTests
{
    private static Camera View(Vector3 at)
    {
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = at;
        return camera;
    }

    /// <summary>
    /// Builds a lamp as the group on a parent and a point light on its child. The OptiLight is
    /// given its group by hand, and the child sits at the parent's position, so both have the same
    /// distance to the camera.
    /// </summary>
    private static (OptiLightGroup Group, OptiLight Light) Lamp(Vector3 at)
    {
        var obj = new GameObject("lamp");
        obj.Transform.Position = at;
        var group = obj.AddComponent<OptiLightGroup>();
        var lightObject = new GameObject("bulb");
        lightObject.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var light = lightObject.AddComponent<Light>();
        light.Type = LightType.Point;
        var opti = lightObject.AddComponent<OptiLight>();
        opti.group = group;
        return (group, opti);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void OfBudgetPlusOneGroupsAtOneDistanceTheLastMadeGoesDark(int budget)
    {
        using var test = new TestHost();
        View(Vector3.Zero);
        var manager = new GameObject("lights").AddComponent<OptiLightManager>();
        manager.Budget = budget;
        // All exactly 10 m from the camera: equal distances, so the order they were made in decides.
        var spots = new Vector3[] { new(10, 0, 0), new(-10, 0, 0), new(0, 0, 10), new(0, 0, -10), new(6, 0, 8), new(8, 0, 6), new(-6, 0, 8), new(-8, 0, 6), new(6, 0, -8) };
        var lamps = Enumerable.Range(0, budget + 1).Select(i => Lamp(spots[i])).ToList();
        test.Steps(12);
        for (var i = 0; i < budget; i++)
        {
            // Ranks start at 0, so those below the budget are lit and the group whose rank equals
            // the budget is the first dark one.
            Assert.Equal(i, lamps[i].Group.Rank);
            Assert.True(lamps[i].Light.LightComponent!.Enabled);
            Assert.Equal(1f, lamps[i].Light.LightComponent!.Intensity, 4);
        }
        var last = lamps[^1];
        Assert.Equal(budget, last.Group.Rank);
        Assert.Equal(0f, last.Group.Fade);
        Assert.False(last.Light.LightComponent!.Enabled);
    }

    /// <summary>
    /// Full up to 35, then linear over the next 10: at 40 the factor is 1 - 5 / 10 = 0.5, and at 45
    /// it reaches 0 and the light is disabled.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, true)]
    [InlineData(35f, 1f, true)]
    [InlineData(40f, 0.5f, true)]
    [InlineData(45f, 0f, false)]
    [InlineData(80f, 0f, false)]
    public void ALightFadesWithDistanceAndIsSwitchedOffBeyondTenMetresPastFull(float distance, float intensity, bool enabled)
    {
        using var test = new TestHost();
        View(Vector3.Zero);
        var manager = new GameObject("lights").AddComponent<OptiLightManager>();
        manager.FullDistance = 35;
        var (group, light) = Lamp(new Vector3(0, 0, distance));
        group.intensity = 1;
        test.Steps(8);
        Assert.Equal(intensity, group.distanceToIntensity, 4);
        Assert.Equal(intensity, light.LightComponent!.Intensity, 4);
        Assert.Equal(enabled, light.LightComponent.Enabled);
    }

    [Fact]
    public void ADestroyedGroupLeavesTheRankingAtTheNextSort()
    {
        using var test = new TestHost();
        View(Vector3.Zero);
        var manager = new GameObject("lights").AddComponent<OptiLightManager>();
        var near = Lamp(new Vector3(0, 0, 2));
        var far = Lamp(new Vector3(0, 0, 6));
        test.Steps(2);
        Assert.Equal(1, far.Group.Rank);
        GameObject.Destroy(near.Group.GameObject);
        // The ranking is renewed by a sort, not by the destruction itself, so the host has to step
        // before the far group moves up to rank 0.
        test.Steps(3);
        Assert.Equal(0, far.Group.Rank);
        Assert.Single(OptiLightManager.Groups);
        GameObject.Destroy(manager.GameObject);
        test.Step();
        // Destroying the manager empties the static list, so its groups do not carry over to a
        // later scene.
        Assert.Empty(OptiLightManager.Groups);
    }

    [Fact]
    public void AGroupThatLeavesTheBudgetDimsRatherThanPops()
    {
        using var test = new TestHost();
        var camera = View(Vector3.Zero);
        var manager = new GameObject("lights").AddComponent<OptiLightManager>();
        manager.Budget = 1;
        var a = Lamp(new Vector3(0, 0, 5));
        var b = Lamp(new Vector3(0, 0, -8));
        test.Steps(8);
        Assert.Equal(1f, a.Group.Fade);
        // From the origin a is 5 away and b 8; from here a is 12 away and b only 1, so with a
        // budget of 1 they swap places.
        camera.Transform.Position = new Vector3(0, 0, -7);
        // The next sort (within half a second) ranks b first; a then fades over half a second.
        for (var i = 0; i < 20 && a.Group.Rank == 0; i++)
        {
            test.Step(0.05);
        }
        Assert.Equal(1, a.Group.Rank);
        // A tenth of a second is a fifth of the fade, so a loses about 0.2 here. The range
        // excludes both an instant cut to 0 and no dimming at all.
        test.Step(0.1);
        Assert.InRange(a.Group.Fade, 0.5f, 0.95f);
        test.Steps(4);
        Assert.Equal(0f, a.Group.Fade);
        Assert.Equal(1f, b.Group.Fade);
    }
}
