/*
 * Tests the water areas both as plain geometry, through the static height and submerged-part
 * queries, and as physics, by letting bodies fall, float and drift in them. WaterKit supplies the
 * host, areas, bodies and splash count; a test sets up its area, steps or runs the kit, then reads
 * the area's records or the body's motion. Most areas are 10 deep and centred at y -5, which puts
 * the surface at 0. Enabled areas and water colours are static state shared by all areas, so a kit
 * is disposed at the end of each test that makes one.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.CityEnvironment;
using Game.Core.Scene;
using Zyvel.GameNetwork.General;

namespace Game.Tests.CityEnvironment;

/// <summary>The water area: heights over the water, the bodies it tracks and floats, splashes, listeners and colours.</summary>
public sealed class WaterAreaTests
{
    /// <summary>
    /// Sits on the same object as a body and notes the calls in order with the area's name, so a
    /// missing, doubled or swapped call shows up in the list.
    /// </summary>
    private sealed class Swimmer : Behaviour, IWaterListener
    {
        public List<string> Heard { get; } = new();

        public void OnWaterEnter(WaterArea area) => Heard.Add("enter " + area.GameObject.Name);

        public void OnWaterExit(WaterArea area) => Heard.Add("exit " + area.GameObject.Name);
    }

    public static TheoryData<float, float, bool, float> Heights => new()
    {
        // x, z, over water, height: a pool from x −5..5, z −5..5 with its top at 0, and a deeper one beside it,
        // x 3..13, z −2..2, with its top at 0.5.
        { 0f, 0f, true, 0f },
        { -5f, 0f, true, 0f },
        { 0f, 5f, true, 0f },
        { 4f, 0f, true, 0.5f },
        { 13f, 2f, true, 0.5f },
        { 13.01f, 0f, false, WaterArea.NoWater },
        { 0f, -5.01f, false, WaterArea.NoWater },
    };

    /// <summary>
    /// The query point is at y 100, which shows that only x and z decide. At x 4 both pools lie
    /// below and the higher top, 0.5, is returned.
    /// </summary>
    [Theory]
    [MemberData(nameof(Heights))]
    public void TheWaterHeightCountsFacesAsInsideTakesTheHigherTopAndNoneLeavesTheLowestFloat(float x, float z, bool over, float height)
    {
        using var kit = new WaterKit();
        kit.Area(new Vector3(0, -2, 0), new Vector3(10, 4, 10), "pool");
        kit.Area(new Vector3(8, -1.5f, 0), new Vector3(10, 4, 4), "deep");
        kit.Test.Step(0.02);
        Assert.Equal(over, WaterArea.TryGetWaterHeight(new Vector3(x, 100f, z), out var h));
        Assert.Equal(height, h, 4);
        Assert.Equal(-3.4028235e38f, WaterArea.NoWater);
    }

    /// <summary>
    /// Rows give the surface, the underside, the height and the expected part: a surface at 0 over
    /// an underside at -2 with height 4 gives 2 / 4 = 0.5. Results stay within 0 and 1. A height of
    /// 0 is taken as 0.01, so 0.005 under gives 0.5 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 1f, 1f)]
    [InlineData(0f, -0.5f, 1f, 0.5f)]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(0f, -0.005f, 0f, 0.5f)]
    [InlineData(0f, -2f, 4f, 0.5f)]
    public void TheSubmergedPartIsTheBoundsUnderTheSurfaceAndAFlatBodyCountsAsOneCentimetre(float top, float bottom, float height, float expected)
    {
        var bounds = Bounds.FromMinMax(new Vector3(-1, bottom, -1), new Vector3(1, bottom + height, 1));
        Assert.Equal(expected, WaterArea.SubmergedFraction(top, bounds), 4);
    }

    /// <summary>
    /// Fully under, the push is 1.6 times gravity, so it balances the weight with 1 / 1.6 = 0.625
    /// of the crate submerged.
    /// </summary>
    [Fact]
    public void ACrateDroppedInFloatsWithItsBoundsALittleOverSixtyPercentUnderAndDriftsWithTheFlow()
    {
        using var kit = new WaterKit();
        var area = kit.Area(new Vector3(0, -5, 0), new Vector3(40, 10, 40));
        area.flow = new Vector3(0.5f, 0, 0);
        var crate = kit.Body(new Vector3(0, 2, 0), Vector3.One);
        // Long enough for the bobbing to die down. At the flow's 0.5 a second the crate can drift
        // about 7.5 at most, hence the range for its position below.
        kit.Run(15);
        var record = Assert.Single(area.Bodies);
        Assert.Same(crate, record.Body);
        Assert.InRange(WaterArea.SubmergedFraction(area.SurfaceHeight, record.Bounds), 0.55f, 0.7f);
        Assert.InRange(crate.Velocity.X, 0.4f, 0.6f);
        Assert.InRange(MathF.Abs(crate.Velocity.Y), 0f, 0.2f);
        Assert.InRange(crate.Position.X, 3f, 8f);
    }

    [Fact]
    public void ABodyWithTwoCollidersInOneAreaHasOneRecordEnclosingBoth()
    {
        using var kit = new WaterKit();
        var area = kit.Area(new Vector3(0, -5, 0), new Vector3(40, 10, 40));
        var raft = kit.Body(new Vector3(0, -3, 0), new Vector3(1, 1, 1), gravity: false);
        var second = new GameObject("float");
        second.Transform.SetParent(raft.Transform, worldPositionStays: false);
        second.Transform.LocalPosition = new Vector3(3, 0, 0);
        second.AddComponent<BoxCollider>().Size = Vector3.One;
        kit.Run(0.1);
        var record = Assert.Single(area.Bodies);
        // Colliders are tracked singly but share one record per body; a record for each would push
        // the raft twice.
        Assert.Equal(2, area.Colliders.Count);
        // The raft spans x -0.5 to 0.5 and the float 2.5 to 3.5, so the joint bounds run from -0.5
        // to 3.5. Only x is compared, since buoyancy is moving the raft upwards.
        Assert.Equal(-0.5f, record.Bounds.Min.X, 2);
        Assert.Equal(3.5f, record.Bounds.Max.X, 2);
    }

    [Fact]
    public void ABodyInTwoOverlappingAreasIsInBothListsAndPushedByBoth()
    {
        using var kit = new WaterKit();
        var a = kit.Area(new Vector3(0, -5, 0), new Vector3(10, 10, 10), "a");
        var b = kit.Area(new Vector3(4, -5, 0), new Vector3(10, 10, 10), "b");
        // Without drag the speeds depend on the push alone and can be compared as a ratio.
        a.drag = b.drag = 0;
        // Area a spans x -5 to 5 and b spans -1 to 9: this body lies in both, the next one only in
        // a.
        var both = kit.Body(new Vector3(2, -3, 0), Vector3.One, gravity: false);
        var one = kit.Body(new Vector3(-3, -3, 0), Vector3.One, gravity: false);
        // Short enough that both bodies stay wholly under: even at twice 1.6 g the faster one
        // rises about 1.4, which brings its top from -2.5 to about -1.1.
        kit.Run(0.3);
        Assert.Contains(a.Bodies, r => r.Body == both);
        Assert.Contains(b.Bodies, r => r.Body == both);
        Assert.DoesNotContain(b.Bodies, r => r.Body == one);

        // Wholly under: 1.6 g from each area that holds it.
        Assert.True(both.Velocity.Y > one.Velocity.Y * 1.8f, $"{both.Velocity.Y} against {one.Velocity.Y}");
    }

    [Fact]
    public void ABodyJustAtTheSurfaceIsNotPushed()
    {
        using var kit = new WaterKit();
        var area = kit.Area(new Vector3(0, -5, 0), new Vector3(40, 10, 40));
        // Half of its height is 0.5, so the underside rests exactly on the surface at 0 and no
        // part is submerged.
        var above = kit.Body(new Vector3(0, 0.5f, 0), Vector3.One, gravity: false);
        kit.Run(0.3);
        // This holds whether or not mere touching puts the body on the list; the velocity check
        // below covers either case.
        Assert.All(area.Bodies, r => Assert.Equal(0f, WaterArea.SubmergedFraction(area.SurfaceHeight, r.Bounds)));
        Assert.Equal(0f, above.Velocity.Y, 4);
    }

    /// <summary>
    /// A fall at exactly 2 makes no splash and one at 2.5 does, so the limit itself is not enough.
    /// </summary>
    [Theory]
    [InlineData(-2.0f, 0)]
    [InlineData(-1.0f, 0)]
    [InlineData(-2.5f, 1)]
    [InlineData(-8f, 1)]
    public void OnlyABodyFallingFasterThanTheSplashSpeedSplashesAtItsCentreOnTheSurface(float speed, int splashes)
    {
        using var kit = new WaterKit();
        var area = kit.Area(new Vector3(0, -5, 0), new Vector3(40, 10, 40));
        area.drag = 0;
        area.buoyancy = 0;
        var body = kit.Body(new Vector3(3, 0.3f, 2), Vector3.One, gravity: false);
        body.Drag = 0;
        // Sets the speed again before each step until the area has the body, so that it enters at
        // the speed of the row. The bound of 20 steps ends the loop if it is never taken in.
        for (var i = 0; i < 20 && area.Bodies.Count == 0; i++)
        {
            body.Velocity = new Vector3(0, speed, 0);
            kit.Test.Step(0.02);
        }

        Assert.Single(area.Bodies);
        Assert.Equal(splashes, kit.Splashes);
        if (splashes > 0)
        {
            var splash = GameObject.FindObjectOfType<WaterKit.SplashMark>()!;
            // The body's centre started at 0.3, but the mark lies on the surface, taking only x
            // and z from the body.
            Assert.Equal(0f, splash.Transform.Position.Y, 4);
            Assert.Equal(3f, splash.Transform.Position.X, 1);
            // The splash removes itself within this time.
            kit.Run(4.2, frame: 0.1);
            Assert.Equal(0, kit.Splashes);
        }
    }

    [Fact]
    public void AListenerIsToldOfEnteringAndLeavingAndIsNotPushedAndDisablingTheAreaTellsItAtOnce()
    {
        using var kit = new WaterKit();
        var area = kit.Area(new Vector3(0, -5, 0), new Vector3(40, 10, 40), "lake");
        var body = kit.Body(new Vector3(0, -3, 0), Vector3.One, gravity: false);
        // Added before the first step, so the listener is already there when the area takes the
        // body in.
        var swimmer = body.GameObject.AddComponent<Swimmer>();
        body.Velocity = new Vector3(0, -5, 0);
        kit.Run(0.2);
        Assert.Equal(["enter lake"], swimmer.Heard);
        // A fall at 5 would splash for an ordinary body. With a listener there is no splash, and
        // the speed stays at -5, so neither drag nor buoyancy acts.
        Assert.Equal(0, kit.Splashes);
        Assert.InRange(body.Velocity.Y, -5.01f, -4.99f);

        area.Enabled = false;
        // The exit is heard without another step, while the body is still deep in the lake.
        Assert.Equal(["enter lake", "exit lake"], swimmer.Heard);
        Assert.Empty(area.Bodies);
        Assert.DoesNotContain(area, WaterArea.EnabledAreas);
        Assert.False(WaterArea.TryGetWaterHeight(Vector3.Zero, out _));
    }

    [Fact]
    public void ANetworkedBodyIsPushedOnlyWhereItIsOwnedAndNotFrozen()
    {
        using var kit = new WaterKit();
        kit.Area(new Vector3(0, -5, 0), new Vector3(40, 10, 40));
        var remote = kit.Body(new Vector3(0, -3, 0), Vector3.One, gravity: false, name: "remote crate");
        // Nothing in this test gives the object an owner, so the water leaves its motion alone;
        // the plain body beside it shows that the area does push.
        remote.GameObject.AddComponent<NetworkObject>();
        var plain = kit.Body(new Vector3(5, -3, 0), Vector3.One, gravity: false);
        kit.Run(0.3);
        Assert.Equal(0f, remote.Velocity.Y, 4);
        Assert.True(plain.Velocity.Y > 1f);
    }

    [Fact]
    public void ColoursGivenBeforeAnyAreaAreAppliedWhenEachAreaIsEnabledOnItsOwnMaterialCopy()
    {
        using var kit = new WaterKit();
        var colors = new WaterColors(Color.Red, Color.Green, Color.Blue, Color.White, Color.Yellow, Color.Black, Color.Gray, Color.Magenta, 0.4f);
        // The colours are kept statically, so an area enabled later can still pick them up.
        WaterArea.SetWaterColors(colors);
        Assert.True(WaterArea.HasWaterColors);
        var shared = new Engine.Rendering.Material(Color.Blue, "water");
        var holder = new GameObject("harbour");
        // Kept inactive until the surface and its material are in place, because enabling is when
        // the colours are applied.
        holder.SetActive(false);
        holder.AddComponent<BoxCollider>().Size = new Vector3(20, 4, 20);
        var surface = new GameObject("surface");
        surface.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var renderer = surface.AddComponent<Engine.Rendering.MeshRenderer>();
        renderer.Material = shared;
        var area = holder.AddComponent<WaterArea>();
        area.surface = surface.Transform;
        area.PrepareVolume();
        holder.SetActive(true);
        Assert.NotSame(shared, area.SurfaceMaterial);
        Assert.Equal(Color.Red, area.SurfaceMaterial!.GetColor(WaterArea.ShallowColorName));
        Assert.Equal(Color.Yellow, area.SurfaceMaterial.GetColor(WaterArea.CausticColorName));
        Assert.Equal(Color.Green, area.SurfaceMaterial.Color);
        // The shared material keeps its blue and gains no shallow colour; writing to it directly
        // would recolour whatever else uses it.
        Assert.Equal(Color.Blue, shared.Color);
        Assert.Equal(default, shared.GetColor(WaterArea.ShallowColorName));
        // The surface is lifted to the top of the box, half its height of 4, and scaled to its
        // sides: 20 gives 2, one for every ten units.
        Assert.Equal(new Vector3(0, 2, 0), surface.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 1, 2), surface.Transform.LocalScale);
        // The test never set this flag, so preparing or enabling the area has to do it.
        Assert.True(holder.GetComponent<BoxCollider>()!.IsTrigger);

        // The weather hands its colours through the scene's water port.
        GameScenePorts.Current.Water()!.Apply(colors with { Shallow = Color.Cyan });
        // An area already enabled takes new colours at once, on the material copy it has.
        Assert.Equal(Color.Cyan, area.SurfaceMaterial.GetColor(WaterArea.ShallowColorName));
        // The changed set kept the fog strength of the first, and it can be read back from the
        // static colours.
        Assert.Equal(0.4f, WaterArea.CurrentWaterColors.UnderwaterFogStrength);
    }
}
