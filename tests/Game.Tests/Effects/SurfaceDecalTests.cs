/*
 * Places paint marks on box colliders and checks the mesh, alpha and pooling that result.
 * SurfaceDecal.Place turns settings and a DecalHit into a mark, or returns null when it refuses,
 * while SurfaceDecalTicker.Instance holds the live marks and the pool, and its Tick ages them and
 * makes them run. Ground and Hit build the inputs, and Flat bundles the usual level scene. The
 * tests step the host once after building colliders and before placing a mark, then call Tick
 * directly to jump through a mark's life.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Effects;
using Game.Tests.Core;

namespace Game.Tests.Effects;

/// <summary>Surface marks: the cap and its recycling, life and fade, the grid sizes, slopes and drips, and what a mark lies on.</summary>
public sealed class SurfaceDecalTests
{
    private static readonly Material Paint = new(Color.White, "paint") { Shader = ShaderKind.VertexColor };

    /// <summary>
    /// The box is 1 high, so a centre at y = -0.5 puts its top at y = 0 when level. A slope turns
    /// the box about X through its centre, which tilts the top's normal towards +Z and makes +Z the
    /// downhill side.
    /// </summary>
    private static Collider Ground(Vector3 at, float slopeDegrees = 0)
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = at;
        ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, slopeDegrees * MathF.PI / 180f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(20, 1, 20);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(new Vector3(20, 1, 20));
        renderer.Material = new Material(Color.White, "ground");
        return box;
    }

    /// <summary>
    /// The incoming direction and speed are the same for every hit, so differences between marks
    /// come from the point, normal, collider and settings alone.
    /// </summary>
    private static DecalHit Hit(Collider on, Vector3 point, Vector3 normal) =>
        new() { point = point, normal = normal, direction = new Vector3(1, -1, 0), speed = 5, collider = on };

    /// <summary>
    /// Hands the open host to the caller, which must dispose it; each caller does so with a using
    /// declaration right after the call.
    /// </summary>
    private static (TestHost Test, Collider Ground) Flat()
    {
        var test = new TestHost();
        var ground = Ground(new Vector3(0, -0.5f, 0));
        test.Step(0.02);
        // A fixed seed makes the random choices in placing a mark repeat from run to run.
        SurfaceDecalTicker.Instance.Random = new Random(3);
        return (test, ground);
    }

    [Fact]
    public void TheFortyFirstMarkRecyclesTheOldestIntoThePool()
    {
        var (test, ground) = Flat();
        using var _ = test;
        // A life of 100 keeps age out of this test, so only the cap can remove a mark.
        var settings = new DecalSettings { material = Paint, life = 100 };
        // The marks lie 1 unit apart in rows of eight; mark 9, for example, lands at x = 1, z = 1.
        // ToList places them all at once, as the lazy Select would otherwise have placed none when
        // the counts are read.
        var marks = Enumerable.Range(0, SurfaceDecal.MaxMarks).Select(i => SurfaceDecal.Place(settings, Hit(ground, new Vector3(i % 8, 0, i / 8), Vector3.UnitY))!).ToList();
        var ticker = SurfaceDecalTicker.Instance;
        Assert.Equal(SurfaceDecal.MaxMarks, ticker.Marks.Count);
        Assert.Equal(0, ticker.PooledCount);

        var forty = SurfaceDecal.Place(settings, Hit(ground, new Vector3(2, 0, 2), Vector3.UnitY));

        // The oldest went back to the pool and came straight out again as the newest.
        Assert.Same(marks[0], forty);
        Assert.Equal(SurfaceDecal.MaxMarks, ticker.Marks.Count);
        // Marks is kept in order of age, oldest first: the former second mark has moved to the
        // front and the reused one stands at the end.
        Assert.Same(marks[1], ticker.Marks[0]);
        Assert.Same(forty, ticker.Marks[^1]);
        Assert.Equal(0, ticker.PooledCount);
    }

    [Fact]
    public void AMarkIsOpaqueUntilItsFadeStartsAndGoneWhenItsLifeEnds()
    {
        var (test, ground) = Flat();
        using var _ = test;
        var mark = SurfaceDecal.Place(new DecalSettings { material = Paint, life = 5, fade = 1.5f }, Hit(ground, Vector3.Zero, Vector3.UnitY))!;
        var ticker = SurfaceDecalTicker.Instance;
        // The fade starts at 5 - 1.5 = 3.5 s, where alpha is still 255. Another 0.75 s is half of
        // the fade, 127.5 rounded to 128, and the last 0.75 s ends the life.
        ticker.Tick(3.5f);
        Assert.Equal(255, mark.lastAlpha);
        ticker.Tick(0.75f);
        Assert.Equal(128, mark.lastAlpha);
        ticker.Tick(0.75f);
        Assert.Empty(ticker.Marks);
        // A spent mark is switched off and kept in the pool, not destroyed, so a reference to it
        // stays usable but may later stand for a new mark.
        Assert.False(mark.GameObject.ActiveSelf);
        Assert.Equal(1, ticker.PooledCount);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(8, 8)]
    [InlineData(12, 8)]
    public void TheGridIsClampedToTwoToEightASide(int grid, int side)
    {
        var (test, ground) = Flat();
        using var _ = test;
        var mark = SurfaceDecal.Place(new DecalSettings { material = Paint, grid = grid }, Hit(ground, Vector3.Zero, Vector3.UnitY))!;
        Assert.Equal(side, mark.GridSize);
        Assert.Equal(side * side, mark.mesh!.VertexCount);
        // Each cell between four vertices is two triangles. A requested grid of 12 is held to 8,
        // which gives 64 vertices and 7 * 7 * 2 = 98 triangles.
        Assert.Equal((side - 1) * (side - 1) * 2, mark.mesh.TriangleCount);
        // On flat ground every vertex found the surface and sits just above it.
        Assert.All(mark.Landed.ToArray(), l => Assert.Equal(255, l));
        Assert.All(mark.mesh.Vertices, v => Assert.Equal(SurfaceDecal.SurfaceLift, mark.Transform.TransformPoint(v).Y, 3));
    }

    /// <summary>
    /// Every triangle of a mark turns its front the way the surface faces, as the engine's own plane turns its front
    /// up: flat marks and running ones lay their axes in opposite turns, and a mark seen from behind is culled.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.8f)]
    [InlineData(0f, 0f)]
    [InlineData(10f, 0.8f)]
    [InlineData(15f, 0.8f)]
    [InlineData(60f, 0.8f)]
    [InlineData(60f, 0f)]
    [InlineData(90f, 0.8f)]
    public void EveryTriangleOfAMarkFacesOutOfTheSurface(float slopeDegrees, float drip)
    {
        using var test = new TestHost();
        var surface = Ground(new Vector3(0, -0.5f, 0), slopeDegrees);
        test.Step(0.02);
        // Turning the up vector by the box's own rotation gives the true normal of its top, so the
        // hit and the surface agree at every slope.
        var normal = Vector3.Transform(Vector3.UnitY, surface.Transform.Rotation);
        var mark = SurfaceDecal.Place(new DecalSettings { material = Paint, drip = drip }, Hit(surface, Vector3.Zero, normal))!;
        var plane = MeshBuilder.Plane(1, 1);
        // The engine's own plane sets the winding convention: if its cross product points up, a
        // mark's triangles must give a cross product along the surface normal.
        var up = FaceNormal(plane.Vertices, plane.Indices, 0, p => p);
        Assert.True(up.Y > 0, "the engine's plane faces up");
        var vertices = mark.mesh!.Vertices;
        var indices = mark.mesh.Indices;
        // Without this check an empty mesh would skip the loop and pass.
        Assert.NotEmpty(indices);
        for (var t = 0; t < indices.Length; t += 3)
        {
            // The corners are taken to world space because the normal is in world space, and the
            // mark's own axes differ between flat and running marks.
            var facing = FaceNormal(vertices, indices, t, mark.Transform.TransformPoint);
            Assert.True(Vector3.Dot(facing, normal) > 0, $"triangle {t / 3} faces {facing} against the surface's {normal}");
        }
    }

    /// <summary>
    /// The cross product is not normalised, as only its sign against the normal matters. A triangle
    /// with no area gives zero and so fails the strict comparison in the caller.
    /// </summary>
    private static Vector3 FaceNormal(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, int first, Func<Vector3, Vector3> toWorld)
    {
        var a = toWorld(vertices[indices[first]]);
        var b = toWorld(vertices[indices[first + 1]]);
        var c = toWorld(vertices[indices[first + 2]]);
        return Vector3.Cross(b - a, c - a);
    }

    [Fact]
    public void AZeroNormalIsAHitOnFlatGround()
    {
        var (test, ground) = Flat();
        using var _ = test;
        var mark = SurfaceDecal.Place(new DecalSettings { material = Paint }, Hit(ground, new Vector3(1, 0, 1), Vector3.Zero))!;
        Assert.False(mark.dripping);
        // A zero vector cannot be normalised, so the mark has to fall back to straight up; the NaN
        // check below would catch a division by its length.
        Assert.All(mark.mesh!.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(mark.mesh.Vertices, v => Assert.False(float.IsNaN(v.X + v.Y + v.Z)));
        Assert.All(mark.Landed.ToArray(), l => Assert.Equal(255, l));
    }

    /// <summary>
    /// The rows fit (slope - from) / (90 - from) held to 0..1: (52.5 - 15) / 75 = 0.5, and an
    /// overhang of 120 stays at 1. With from at 90 the divisor would be zero, yet a slope of 45
    /// must still give 0.
    /// </summary>
    [Theory]
    [InlineData(15f, 15f, 0f)]
    [InlineData(52.5f, 15f, 0.5f)]
    [InlineData(90f, 15f, 1f)]
    [InlineData(120f, 15f, 1f)]
    [InlineData(45f, 90f, 0f)]
    public void TheSlopeFactorRunsFromTheDripSlopeToUpright(float slope, float from, float factor) =>
        Assert.Equal(factor, SurfaceDecal.SlopeFactor(slope, from), 4);

    [Fact]
    public void OnAFifteenDegreeSlopeAMarkIsPlacedForDrippingButDoesNotRun()
    {
        using var test = new TestHost();
        var slope = Ground(new Vector3(0, -0.5f, 0), 15f);
        test.Step(0.02);
        var normal = Vector3.Transform(Vector3.UnitY, slope.Transform.Rotation);
        var mark = SurfaceDecal.Place(new DecalSettings { material = Paint }, Hit(slope, Vector3.Zero, normal))!;
        Assert.True(mark.dripping);
        // The dripping flag only says that the mark was placed as one that can run; at this slope
        // its length comes out as 0, so the vertices must stay where they are.
        Assert.Equal(0f, mark.dripLength);
        // ToArray takes a copy, so the Tick that follows cannot alter the positions being compared
        // against.
        var before = mark.CurrentPositions.ToArray();
        SurfaceDecalTicker.Instance.Tick(2f);
        Assert.Equal(before, mark.CurrentPositions.ToArray());
    }

    [Fact]
    public void OnASteepSlopeAMarkRunsDownhillOverItsDripTime()
    {
        using var test = new TestHost();
        var slope = Ground(new Vector3(0, -0.5f, 0), 60f);
        test.Step(0.02);
        var normal = Vector3.Transform(Vector3.UnitY, slope.Transform.Rotation);
        // A life of 10 keeps the mark alive through the 4 s tick below, which has to outlast the
        // whole run for dripping to turn false.
        var mark = SurfaceDecal.Place(new DecalSettings { material = Paint, life = 10 }, Hit(slope, Vector3.Zero, normal))!;
        Assert.True(mark.dripping && mark.dripLength > 0);
        // Heights are compared in world space, where a lower Y means further downhill whichever
        // way the mark's own axes point.
        var lowest = mark.CurrentPositions.ToArray().Min(v => mark.Transform.TransformPoint(v).Y);
        SurfaceDecalTicker.Instance.Tick(4f);
        Assert.False(mark.dripping);
        var after = mark.CurrentPositions.ToArray().Min(v => mark.Transform.TransformPoint(v).Y);
        Assert.True(after < lowest - 0.05f, $"{after} should lie below {lowest}");
    }

    [Fact]
    public void AMarkOnStaticGroundIgnoresABodyLyingOnIt()
    {
        var (test, ground) = Flat();
        using var _ = test;
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0, 0.1f, 0);
        // The crate spans 0.15 to each side of the origin and stands on the ground, from y = 0 to
        // 0.2.
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.2f, 0.3f);
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        test.Step(0.02);
        // Five vertices over 1 unit lie 0.25 apart, so only the middle one, index 2 * 5 + 2 = 12,
        // is under the crate. A random turn of 0 keeps the grid in line with it.
        var mark = SurfaceDecal.Place(new DecalSettings { material = Paint, grid = 5, size = new Vector2(1, 1), randomTurn = 0 }, Hit(ground, Vector3.Zero, Vector3.UnitY))!;
        // The middle vertex lies under the crate: it finds the crate first, which is not the ground, so it stays unlaid.
        Assert.Equal(0, mark.Landed[12]);
        Assert.Equal(255, mark.Landed[0]);
        // An unlaid vertex gets alpha 0, so the mark fades out towards it instead of painting
        // across the crate.
        Assert.Equal(0f, mark.mesh!.Colors[12].A);
    }

    [Fact]
    public void NothingIsPlacedWithoutSettingsMaterialColliderOrOnACharacter()
    {
        var (test, ground) = Flat();
        using var _ = test;
        Assert.Null(SurfaceDecal.Place(null, Hit(ground, Vector3.Zero, Vector3.UnitY)));
        Assert.Null(SurfaceDecal.Place(new DecalSettings(), Hit(ground, Vector3.Zero, Vector3.UnitY)));
        Assert.Null(SurfaceDecal.Place(new DecalSettings { material = Paint }, Hit(null!, Vector3.Zero, Vector3.UnitY)));
        var character = new GameObject("someone").AddComponent<Game.Character.RootCharacter>();
        // This hit on the ground would be accepted as it stands; the character fields added to it
        // are what cause the refusal.
        var onCharacter = Hit(ground, Vector3.Zero, Vector3.UnitY);
        onCharacter.character = character;
        onCharacter.hitZone = "chest";
        Assert.Null(SurfaceDecal.Place(new DecalSettings { material = Paint }, onCharacter));
        Assert.Empty(SurfaceDecalTicker.Instance.Marks);
    }

    [Fact]
    public void TheDecalLayerMaskLeavesOutTheUnmarkedLayers()
    {
        using var test = new TestHost();
        // The layers are installed before the mask is read, as in a running game.
        Game.Core.GameLayers.Install();
        var mask = SurfaceDecal.DecalLayerMask;
        foreach (var layer in new[] { 2, Game.Core.GameLayers.UI, Game.Core.GameLayers.MiniMap, Game.Core.GameLayers.PostProcessing, Game.Core.GameLayers.UI3DRenderer, Game.Core.GameLayers.VehicleBlock })
        {
            // A layer is a bit position, so 1 << layer picks out its bit in the mask; 0 means that
            // marks ignore the layer.
            Assert.Equal(0, mask & (1 << layer));
        }
        Assert.NotEqual(0, mask & (1 << Game.Core.GameLayers.Ground));
        Assert.NotEqual(0, mask & (1 << Game.Core.GameLayers.Character));
    }
}
