/*
 * Checks how the decal set of a render context projects a mark onto the meshes under it, reading
 * back the triangles, texture coordinates and strengths of the returned decal and the batches of
 * the recorded frame. The receiving mesh has to exist before Project is called, because the tests
 * read the pieces straight after the call with no frame in between. Height supplies both the
 * vertices of the bumpy ground and the heights expected of the marks, so changing it moves both
 * together. A rig is built and disposed around each test case, which keeps marks and the cap from
 * leaking between them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tests.Shared.Frames;

namespace Engine.Tests.Rendering;

/// <summary>Marks projected onto the meshes under them: they follow uneven ground, stay in their box and keep the cap and fade.</summary>
[Collection(RenderLogCollection.Name)]
public sealed class ProjectedDecalTests : IDisposable
{
    private readonly RenderRig rig = new();
    /// <summary>
    /// The vertex colour shader is a blended one, and the strength and fade tests read their result
    /// as the alpha of the batch's vertices.
    /// </summary>
    private readonly Material splat = new(Color.White, "splat") { Shader = ShaderKind.VertexColor };

    public ProjectedDecalTests()
    {
        // A pitch of 90 degrees turns the view from +Z to straight down, so marks laid around the
        // origin are in view from 10 m up.
        RenderRig.Camera("main", new Vector3(0, 10, 0), new Vector3(90, 0, 0));
    }

    public void Dispose() => rig.Dispose();

    /// <summary>The height of the test ground: a round bump 0.8 m high at the origin over flat ground.</summary>
    private static float Height(float x, float z) => 0.8f * MathF.Max(0, 1 - (x * x + z * z) / 4f);

    /// <summary>Uneven ground: a fine grid with the bump, on the "Ground" layer.</summary>
    private static MeshRenderer BumpyGround()
    {
        var mesh = MeshBuilder.Plane(12, 12, 48, 48);
        var v = mesh.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            // Height falls to zero 2 m from the origin, where 1 - 4/4 is 0. At (1.5, 0.5) it is
            // 0.8 * (1 - 2.5/4) = 0.3.
            v[i].Y = Height(v[i].X, v[i].Z);
        }
        // The vertices are assigned back before the normals are worked out, since normals taken
        // earlier would be those of a flat sheet.
        mesh.Vertices = v;
        mesh.RecalculateNormals();
        // The name resolves because the static constructor of RenderRig has named the layer by
        // now. The ground must stay off "Default", or the layer mask test would find a receiver.
        var ground = new GameObject("ground") { Layer = LayerMask.NameToLayer("Ground") };
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(new Color(0.3f, 0.3f, 0.3f), "asphalt");
        return renderer;
    }

    /// <summary>
    /// Half the length of the cross product, so the winding of the corners does not matter and
    /// pieces cannot cancel each other out.
    /// </summary>
    private static float Area(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a).Length() / 2;

    [Theory]
    [InlineData(0f, 0f, 3f, 2f)]    // on the bump's top and sides
    [InlineData(1.5f, 0.5f, 2f, 2f)] // half on the bump, half on the flat
    [InlineData(4f, 4f, 1f, 1.5f)]  // on flat ground
    public void AProjectedMarkLiesOnTheUnevenGroundAndCoversItsWholeFootprint(float x, float z, float length, float width)
    {
        BumpyGround();
        var decal = rig.Context.Decals.Project(new Vector3(x, Height(x, z), z), Vector3.UnitY, Vector3.UnitX, new Vector2(length, width), 2f, splat, Color.Red)!;
        Assert.True(decal.IsProjected);
        var p = decal.ProjectedPositions;
        var uv = decal.ProjectedUvs;
        var covered = 0f;
        for (var i = 0; i < p.Length; i += 3)
        {
            // Seen from above the pieces tile the footprint.
            covered += Area(p[i] with { Y = 0 }, p[i + 1] with { Y = 0 }, p[i + 2] with { Y = 0 });
        }
        // A gap lowers the sum and an overlap raises it. The first row must give 3 * 2 = 6,
        // compared at one decimal.
        Assert.Equal(length * width, covered, 1);
        // The expected U runs from 0 at x - length / 2 to 1 at x + length / 2. V runs against Z: 0
        // at z + width / 2 and 1 at z - width / 2.
        for (var i = 0; i < p.Length; i++)
        {
            Assert.InRange(p[i].X, x - length / 2 - 0.02f, x + length / 2 + 0.02f);
            Assert.InRange(p[i].Z, z - width / 2 - 0.02f, z + width / 2 + 0.02f);
            // On the ground, just above it, wherever the ground is.
            Assert.InRange(p[i].Y - Height(p[i].X, p[i].Z), -0.01f, DecalSet.SurfaceOffset + 0.03f);
            // Within the lift off a slope, which leans with the surface.
            Assert.InRange(uv[i].X - ((p[i].X - x) / length + 0.5f), -0.012f, 0.012f);
            // Across runs along normal x along, as on a flat mark: here toward -Z.
            Assert.InRange(uv[i].Y - ((z - p[i].Z) / width + 0.5f), -0.012f, 0.012f);
        }
        var frame = rig.Frame().GetCamera(0);
        // A projected triangle is sent as one quad of four vertices, so the two counts agree while
        // this mark is the only thing drawn as quads.
        Assert.Equal(decal.TriangleCount, frame.QuadCount);
    }

    [Fact]
    public void OnTheBumpTheMarkRisesAndFallsWhereAFlatOneWouldFloatOrSink()
    {
        BumpyGround();
        // The footprint's corners lie at (1.5, 1.5), where 4.5 / 4 exceeds 1 and the ground is
        // flat, while its middle is 0.8 high. The 0.3 asked for below is therefore a loose bound.
        var projected = rig.Context.Decals.Project(new Vector3(0, 0.8f, 0), Vector3.UnitY, Vector3.UnitX, new Vector2(3, 3), 2f, splat, Color.Red)!;
        var heights = projected.ProjectedPositions.ToArray().Select(q => q.Y).ToArray();
        Assert.True(heights.Max() - heights.Min() > 0.3f, $"heights {heights.Min()}..{heights.Max()}");
    }

    [Fact]
    public void SurfacesTurnedAwayAndLayersNotAskedForStayBare()
    {
        BumpyGround();
        // A post standing in the footprint: its top takes the mark, its sides do not.
        var post = RenderRig.Box("post", new Vector3(4, 0.5f, 4), Color.White);
        // The unit box is centred 0.5 up, so its top lies at a height of 1, which the last check
        // on this mark looks for.
        post.Transform.LocalScale = new Vector3(0.5f, 1f, 0.5f);
        var decal = rig.Context.Decals.Project(new Vector3(4, 0.5f, 4), Vector3.UnitY, Vector3.UnitX, new Vector2(2, 2), 3f, splat, Color.Red)!;
        var p = decal.ProjectedPositions;
        for (var i = 0; i < p.Length; i += 3)
        {
            // The facing comes from the winding of the piece. A piece without area would normalise
            // to NaN, and the comparison below would then fail the test.
            var normal = Vector3.Normalize(Vector3.Cross(p[i + 1] - p[i], p[i + 2] - p[i]));
            // Between unit vectors the dot product is the cosine of the angle, so a larger value
            // means a smaller turn. AngleFadeEnd is in degrees and is converted to radians first.
            Assert.True(Vector3.Dot(normal, Vector3.UnitY) > MathF.Cos(DecalSet.AngleFadeEnd * MathF.PI / 180f), $"a piece faces {normal}");
        }
        Assert.Contains(p.ToArray(), q => MathF.Abs(q.Y - 1f - DecalSet.SurfaceOffset) < 1e-3f);

        // The ground is on another layer, and the post, which is on "Default", stands at (4, 4),
        // well outside this 1 by 1 footprint.
        var onlyDefault = rig.Context.Decals.Project(new Vector3(0, 0.8f, 0), Vector3.UnitY, Vector3.UnitX, new Vector2(1, 1), 2f, splat, Color.Red,
            receiverMask: 1 << LayerMask.NameToLayer("Default"))!;
        // Nothing of the asked layers under it: it is laid flat instead.
        Assert.False(onlyDefault.IsProjected);
        Assert.Equal(0, onlyDefault.TriangleCount);
    }

    /// <summary>
    /// A negative strength stands for no projection at all. The other rows fit a straight fade from
    /// 1 at 60 degrees to 0 at 85: (85 - 72.5) / 25 = 0.5 and (85 - 80) / 25 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(45f, 1f)]
    [InlineData(60f, 1f)]
    [InlineData(72.5f, 0.5f)]
    [InlineData(80f, 0.2f)]
    [InlineData(86f, -1f)]
    [InlineData(120f, -1f)]
    public void ASurfaceTurnedFromTheMarkTakesLessOfItAndNoneWhenTurnedAway(float degrees, float strength)
    {
        // A panel tilted about X by the angle, under a mark that faces straight up.
        var panel = new GameObject("panel").AddComponent<MeshRenderer>();
        panel.Mesh = MeshBuilder.Plane(2, 2);
        panel.Material = new Material(Color.White, "panel");
        panel.Transform.Rotation = MathX.Euler(degrees, 0, 0);
        var decal = rig.Context.Decals.Project(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, new Vector2(1.5f, 1.5f), 1.5f, splat, Color.Red)!;
        if (strength < 0)
        {
            Assert.False(decal.IsProjected);
            return;
        }
        Assert.True(decal.IsProjected);
        Assert.All(decal.ProjectedStrengths.ToArray(), s => Assert.Equal(strength, s, 2));
        // Material and mark colour are both opaque, so the vertex alpha must equal the strength
        // alone.
        var batch = rig.Frame().GetCamera(0).Batches[0];
        Assert.All(batch.Vertices.ToArray(), v => Assert.Equal(strength, v.Color.A, 2));
    }

    [Fact]
    public void ProjectedMarksKeepTheCapAndFadeAndAReusedOneForgetsItsPieces()
    {
        BumpyGround();
        var decals = rig.Context.Decals;
        decals.MaxCount = 2;
        var first = decals.Project(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector2.One, 2f, splat, Color.Red, life: 1f, fade: 0.5f)!;
        decals.Project(new Vector3(2, 0, 0), Vector3.UnitY, Vector3.UnitX, Vector2.One, 2f, splat, Color.Red, life: 1f, fade: 0.5f);
        // Two marks already fill the cap of 2, so this third one has to push one out.
        var flat = decals.Place(new Vector3(-3, 0, 0), Vector3.UnitY, Vector3.UnitX, Vector2.One, splat, Color.Red);
        Assert.Equal(2, decals.Count);
        // The oldest went, and its object came back as the flat mark.
        Assert.Same(first, flat);
        Assert.False(flat!.IsProjected);

        // With the first mark gone, the second projected one is now the oldest and heads the list.
        var faded = decals.Live[0];
        Assert.True(faded.IsProjected);
        // 15 steps of 0.05 s make 0.75 s of a 1 s life. The fade takes the last 0.5 s, so 0.25 /
        // 0.5 = 0.5 is left.
        for (var i = 0; i < 15; i++)
        {
            rig.Frame(0.05);
        }
        Assert.Equal(0.5f, faded.Alpha, 2);
        // The tiny step records a new batch while hardly ageing the mark. The older mark's
        // vertices come first, four to a triangle, and the slice below leaves out those of the
        // flat mark.
        var batch = rig.Frame(0.0001).GetCamera(0).Batches[0];
        Assert.All(batch.Vertices.ToArray()[..(faded.TriangleCount * 4)], v => Assert.Equal(0.5f, v.Color.A, 1));
    }

    [Fact]
    public void AMarkProjectedUnderARayLandsWhereTheRayMeetsTheGround()
    {
        rig.Host.Physics = new PhysicsWorld();
        BumpyGround();
        var collider = new GameObject("ground collider");
        collider.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        // The collider is 1 m high, so at -0.5 its top is at 0, level with the flat part of the
        // ground mesh at (4, 4). The ray meets the collider, while the mark is cut from the mesh.
        collider.Transform.Position = new Vector3(0, -0.5f, 0);
        rig.Frame();
        var decal = rig.Context.Decals.ProjectUnderRay(new Ray(new Vector3(4, 5, 4), -Vector3.UnitY), 20f, -1, new Vector2(1, 1), 1f, splat, Color.White);
        Assert.NotNull(decal);
        Assert.True(decal.IsProjected);
        VectorAssert.Near(new Vector3(4, 0, 4), decal.Position, 1e-3f);
        // This ray starts above the ground and points up, so it meets nothing and no mark is made.
        Assert.Null(rig.Context.Decals.ProjectUnderRay(new Ray(new Vector3(0, 5, 0), Vector3.UnitY), 20f, -1, Vector2.One, 1f, splat, Color.White));
    }

    /// <summary>
    /// NaN has a row of its own because it fails every ordered comparison, so a plain test for zero
    /// or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ABadProjectionDepthIsRefusedWithOneLine(float depth)
    {
        using var log = new LogCapture();
        Assert.Null(rig.Context.Decals.Project(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector2.One, depth, splat, Color.White));
        Assert.Single(log.Containing("[Render] decal refused: projection depth"));
        Assert.Equal(0, rig.Context.Decals.Count);
    }

    [Fact]
    public void ProjectingIntoAFullSetAllocatesNothingOnceWarm()
    {
        BumpyGround();
        var decals = rig.Context.Decals;
        decals.MaxCount = 4;
        // The counter lives outside Round and runs on between rounds. The X positions cycle
        // through -2 to 2, and as 8 is no multiple of 5, the next round starts at another
        // position.
        var i = 0;
        void Round()
        {
            for (var k = 0; k < 8; k++, i++)
            {
                decals.Project(new Vector3(i % 5 - 2, 0, 0), Vector3.UnitY, Vector3.UnitX, new Vector2(2, 2), 2f, splat, Color.Red);
            }
        }
        // Eight marks against a cap of 4 fill the set within the first round. The warm-up rounds
        // also visit all five positions, so the measured ones only reuse marks.
        Round();
        Round();
        Assert.Equal(0, AllocationRounds.Fewest(Round));
    }
}
