/*
 * Checks how decals and sprites turn into quads in a recorded frame: their cap, fade, placement,
 * size, facing, order and fog. The tests share a rig whose main camera stands 10 units up and
 * looks straight down, so a greater height means nearer to the camera. They place marks through
 * rig.Context.Decals or build sprite objects, call rig.Frame() to step and draw, then read batches
 * and vertices. Some capture the log, so the class joins the render log collection, whose tests
 * xUnit does not run in parallel with one another.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Diagnostics;
using Engine.Ui;

namespace Engine.Tests.Rendering;

[Collection(RenderLogCollection.Name)]
public sealed class DecalAndSpriteTests : IDisposable
{
    private readonly RenderRig rig = new();
    private readonly Material splat = new(Color.White, "splat") { Unlit = true, RenderQueue = 3000 };

    public DecalAndSpriteTests()
    {
        RenderRig.Camera("main", new Vector3(0, 10, 0), new Vector3(90, 0, 0));
    }

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(40, 41, 40)]
    [InlineData(40, 10, 10)]
    [InlineData(5, 12, 5)]
    [InlineData(1, 3, 1)]
    public void DecalsRespectTheirCapByReplacingTheOldest(int cap, int placed, int expected)
    {
        var decals = rig.Context.Decals;
        decals.MaxCount = cap;
        // Holds every returned mark, including those replaced later, so that the survivors can be
        // counted by object as well as by the set's own count.
        var made = new List<Decal>();
        for (var i = 0; i < placed; i++)
        {
            made.Add(decals.Place(new Vector3(i, 0, 0), Vector3.UnitY, Vector3.UnitX, new Vector2(0.5f, 0.5f), splat, Color.Red)!);
        }
        Assert.Equal(expected, decals.Count);
        // Marks are pooled: a replaced mark's object comes back as a new one.
        Assert.Equal(expected, made.Distinct().Count(d => d.IsAlive));
        // Live runs from oldest to newest, and each mark's x is its number. With a cap of 5 and 12
        // placed, marks 0 to 6 are gone and the first left lies at x = 12 - 5 = 7.
        Assert.Equal(new Vector3(placed - expected, 0, 0), decals.Live[0].Position);
        Assert.Equal(expected, rig.Frame().GetCamera(0).QuadCount);
    }

    [Theory]
    [InlineData(3.4, 1f)]
    [InlineData(4.25, 0.5f)]
    [InlineData(5.01, 0f)]
    public void ADecalIsOpaqueUntilItsFadeStartsAndGoneAtTheEndOfItsLife(double seconds, float alpha)
    {
        var decal = rig.Context.Decals.Place(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector2.One, splat, Color.White, life: 5f, fade: 1.5f)!;
        // Life is 5 s and the fade its last 1.5 s, so fading starts at 3.5 s. After 85 steps, 4.25
        // s, 0.75 s are left and alpha is 0.75 / 1.5 = 0.5. The 5.01 row rounds to 100 steps,
        // which is just the full life.
        var steps = (int)Math.Round(seconds / 0.05);
        for (var i = 0; i < steps; i++)
        {
            rig.Frame(0.05);
        }
        Assert.Equal(alpha, decal.Alpha, 2);
        Assert.Equal(alpha > 0, decal.IsAlive);
    }

    [Fact]
    public void ADecalLiesOnTheSurfaceJustAboveItAndAZeroNormalMeansFlatGround()
    {
        // The direction (1, 5, 0) leans out of the surface. Flattened onto the ground it loses its
        // y part and is scaled to length one, giving the X axis.
        var decal = rig.Context.Decals.Place(new Vector3(1, 2, 3), Vector3.Zero, new Vector3(1, 5, 0), new Vector2(2, 1), splat, Color.White)!;
        Assert.Equal(Vector3.UnitY, decal.Normal);
        Assert.Equal(Vector3.UnitX, decal.Along);
        var v = rig.Frame().GetCamera(0).Batches[0].Vertices;
        foreach (var corner in v)
        {
            Assert.Equal(2f + DecalSet.SurfaceOffset, corner.Position.Y, 4);
        }
        // The first edge of the quad runs along the mark and carries size.X, the second runs
        // across it and carries size.Y.
        Assert.Equal(2f, Vector3.Distance(v[0].Position, v[1].Position), 4);
        Assert.Equal(1f, Vector3.Distance(v[1].Position, v[2].Position), 4);
    }

    [Fact]
    public void ADecalUnderARayLandsWhereTheRayMeetsTheGround()
    {
        rig.Host.Physics = new PhysicsWorld();
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        // The box is 1 thick and centred at -0.5, which puts its top face at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        rig.Frame();
        // The ray falls 5 units and moves 5 along x on the way, so it lands at (3 + 5, 0, 1). That
        // is about 7.07 units of travel, well within the limit of 20.
        var ray = new Ray(new Vector3(3, 5, 1), new Vector3(1, -1, 0));
        var decal = rig.Context.Decals.PlaceUnderRay(ray, 20f, -1, Vector2.One, splat, Color.White);
        Assert.NotNull(decal);
        VectorAssert.Near(new Vector3(8, 0, 1), decal.Position, 1e-3f);
        VectorAssert.Near(Vector3.UnitY, decal.Normal, 1e-4f);
        // A ray pointing up meets nothing, and a miss gives null instead of a mark.
        Assert.Null(rig.Context.Decals.PlaceUnderRay(new Ray(new Vector3(0, 5, 0), Vector3.UnitY), 20f, -1, Vector2.One, splat, Color.White));
    }

    [Fact]
    public void ADecalOfNoSizeIsRefusedWithOneLine()
    {
        using var log = new LogCapture();
        // One side of zero is enough to refuse the mark: the caller gets null, one log line is
        // written and the set stays empty.
        Assert.Null(rig.Context.Decals.Place(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, new Vector2(0, 1), splat, Color.White));
        Assert.Single(log.Containing("[Render] decal refused"));
        Assert.Equal(0, rig.Context.Decals.Count);
    }

    [Theory]
    [InlineData(SpriteFacing.Camera)]
    [InlineData(SpriteFacing.Fixed)]
    public void ASpriteIsItsTexelsOverTexelsPerUnitWideAndFacesAsAsked(SpriteFacing facing)
    {
        var texture = new Texture2D(64, 32, "sign");
        var sprite = new GameObject("sign").AddComponent<SpriteRenderer>();
        // 64 by 32 texels at 32 per unit make 2 by 1 units, and the scale of 2 doubles that to 4
        // by 2.
        sprite.Sprite = Sprite.Create(texture, pixelsPerUnit: 32);
        sprite.Facing = facing;
        sprite.Transform.LocalScale = new Vector3(2, 2, 2);

        var batch = Assert.Single(rig.Frame().GetCamera(0).Batches);
        Assert.Same(texture, batch.Texture);
        var v = batch.Vertices;
        Assert.Equal(4f, Vector3.Distance(v[0].Position, v[1].Position), 3);
        Assert.Equal(2f, Vector3.Distance(v[1].Position, v[2].Position), 3);
        // The normal is taken from the two edges that meet at the first corner. Its sign depends
        // on the winding, so the check below uses the absolute value: towards the camera means
        // along Y, fixed means along the sprite's own Z.
        var normal = Vector3.Normalize(Vector3.Cross(v[1].Position - v[0].Position, v[3].Position - v[0].Position));
        var expected = facing == SpriteFacing.Camera ? -Vector3.UnitY : Vector3.UnitZ;
        Assert.True(MathF.Abs(Vector3.Dot(normal, expected)) > 0.999f, $"{normal}");
    }

    [Fact]
    public void SpritesSortByTheirOrderThenFarToNear()
    {
        var texture = new Texture2D(2, 2);
        SpriteRenderer Make(string name, float height, int order)
        {
            var s = new GameObject(name).AddComponent<SpriteRenderer>();
            s.Sprite = Sprite.Create(texture);
            // Each sprite gets a material of its own, so each forms a separate batch whose
            // material name tells the order.
            s.Material = new Material(Color.White, name) { Unlit = true };
            s.SortingOrder = order;
            s.Transform.Position = new Vector3(0, height, 0);
            return s;
        }
        Make("low far", 0, 0);
        Make("high near", 8, 0);
        Make("on top", 0, 2);
        Make("under", 9, -1);
        var names = rig.Frame().GetCamera(0).Batches.Select(b => b.Material.Name);
        // Sorting order outranks distance: 'under' is nearest to the camera at height 9 but has
        // order -1 and comes first. Within order 0 the sprite 10 units away precedes the one 2
        // units away.
        Assert.Equal(["under", "low far", "high near", "on top"], names);
    }

    [Fact]
    public void FogCoversQuadsByTheirDistance()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 10;
        RenderSettings.FogEndDistance = 30;
        RenderSettings.FogColor = Color.Gray;
        // This mark is 20 units from the camera, so linear fog covers (20 - 10) / (30 - 10) = 0.5
        // of it, and black goes halfway to grey, 0.25. The next is 50 units down, past the fog's
        // end, and takes the full fog colour, 0.5.
        rig.Context.Decals.Place(new Vector3(0, -10, 0), Vector3.UnitY, Vector3.UnitX, new Vector2(0.01f, 0.01f), splat, Color.Black);
        rig.Context.Decals.Place(new Vector3(5, -40, 0), Vector3.UnitY, Vector3.UnitX, new Vector2(0.01f, 0.01f), splat, Color.Black);
        var quads = rig.Frame().GetCamera(0).Batches[0].Vertices;
        Assert.Equal(0.25f, quads[0].Color.R, 2);
        // A quad has four vertices, so index 4 is the first corner of the second mark.
        Assert.Equal(0.5f, quads[4].Color.R, 2);
    }
}
