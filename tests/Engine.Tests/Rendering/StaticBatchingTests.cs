/*
 * Checks how the renderer merges static meshes by reading the draws of camera 0 in a finished
 * frame. The constructor places a camera at the origin, Wall puts boxes sharing one stone material
 * in front of it, and each test then asks the rig for one or more frames. Draws are picked out by
 * material reference, so a merged mesh is told from a box's own mesh by its identity world matrix,
 * its vertex count or its mesh reference. Tests about change take a frame before and after, since
 * the batches are compared from one frame to the next.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// Static renderers of one material near each other are drawn as one mesh, which follows them when one of them
/// changes; what cannot share a mesh is drawn on its own.
/// </summary>
public sealed class StaticBatchingTests : IDisposable
{
    private readonly RenderRig rig = new();
    private readonly Material stone = new(new Color(0.5f, 0.5f, 0.5f), "Stone");

    /// <summary>
    /// xUnit builds a new instance for each test case, and field initializers run before this body,
    /// so the rig exists before the camera is added.
    /// </summary>
    public StaticBatchingTests() => RenderRig.Camera("camera", Vector3.Zero, Vector3.Zero);

    public void Dispose() => rig.Dispose();

    private MeshRenderer Wall(string name, Vector3 position, bool isStatic = true)
    {
        // The box comes with a look of its own; giving it the shared stone instance is what lets
        // DrawsOf and Single find it by reference.
        var wall = RenderRig.Box(name, position, Color.White);
        wall.Material = stone;
        wall.IsStatic = isStatic;
        return wall;
    }

    private static int DrawsOf(RenderFrame frame, Material material) =>
        frame.GetCamera(0).Meshes.Count(d => ReferenceEquals(d.Material, material));

    private static MeshDraw Single(RenderFrame frame, Material material) =>
        Assert.Single(frame.GetCamera(0).Meshes, d => ReferenceEquals(d.Material, material));

    [Fact]
    public void StaticRenderersOfOneMaterialDrawAsOneMeshInWorldSpace()
    {
        // The walls stand at x = 1, 3, 5, 7 and 9, so the merged bounds must centre on x = 5.
        var walls = Enumerable.Range(0, 5).Select(i => Wall("wall " + i, new Vector3(i * 2 + 1, 0, 10))).ToList();
        var loose = Wall("loose", new Vector3(3, 2, 10), isStatic: false);

        var frame = rig.Frame();

        Assert.Equal(2, DrawsOf(frame, stone));
        var combined = frame.GetCamera(0).Meshes.Single(d => ReferenceEquals(d.Material, stone) && d.Mesh != loose.Mesh);
        // Vertices are already in world space after merging, so any other matrix would place the
        // walls twice.
        Assert.Equal(Matrix4x4.Identity, combined.World);
        Assert.Equal(5 * loose.Mesh!.VertexCount, combined.Mesh.VertexCount);
        Assert.Equal(new Vector3(5, 0, 10), combined.Mesh.Bounds.Center);
        Assert.Equal(stone.Color, combined.Color);
        Assert.All(walls, w => Assert.True(w.IsVisible));
        Assert.Equal(5, rig.Context.StaticBatches.BatchedRendererCount);
    }

    /// <summary>
    /// Each action is applied to wall b after a first frame. The text is the failure message and
    /// also selects the extra check for "moved", so renaming that entry skips the check.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> Changes => new()
    {
        { "moved", w => w.Transform.Position += new Vector3(0, 3, 0) },
        { "disabled", w => w.Enabled = false },
        { "no longer static", w => w.IsStatic = false },
        { "given a property block", w => w.PropertyBlock = new MaterialPropertyBlock() },
        { "given another mesh", w => w.Mesh = MeshBuilder.Box(new Vector3(2, 2, 2)) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangedStaticRendererHasItsMeshCombinedAgainBeforeTheNextFrame(string change, Action<MeshRenderer> apply)
    {
        var a = Wall("a", new Vector3(1, 0, 10));
        var b = Wall("b", new Vector3(5, 0, 10));
        var before = Single(rig.Frame(), stone).Mesh;

        apply(b);
        var frame = rig.Frame();

        var draws = frame.GetCamera(0).Meshes.Where(d => ReferenceEquals(d.Material, stone)).ToList();
        Assert.DoesNotContain(draws, d => ReferenceEquals(d.Mesh, before));
        // Counts the vertices drawn with stone, whether merged or drawn with a renderer's own
        // matrix, so the total holds whichever way the change splits the two walls. A disabled b
        // adds nothing.
        var merged = draws.Where(d => d.World == Matrix4x4.Identity && !ReferenceEquals(d.Mesh, a.Mesh)).Sum(d => d.Mesh.VertexCount)
            + draws.Where(d => d.World != Matrix4x4.Identity).Sum(d => d.Mesh.VertexCount);
        var expected = a.Mesh!.VertexCount + (b.Enabled ? b.Mesh!.VertexCount : 0);
        Assert.True(expected == merged, change);
        if (change == "moved")
        {
            var combined = Single(frame, stone).Mesh;
            // Wall a stays at y = 0 and b rises to y = 3, so equal boxes centre on 1.5.
            Assert.Equal(1.5f, combined.Bounds.Center.Y, 3);
        }
    }

    [Fact]
    public void AStaticRendererLaterUnchangedKeepsItsCombinedMesh()
    {
        Wall("a", new Vector3(1, 0, 10));
        Wall("b", new Vector3(5, 0, 10));
        var first = Single(rig.Frame(), stone).Mesh;

        Assert.Same(first, Single(rig.Frame(), stone).Mesh);
    }

    [Fact]
    public void StaticRenderersFarApartShareNoMeshAndOffScreenOnesAreLeftOut()
    {
        var ahead = Wall("ahead", new Vector3(1, 0, 10));
        // Two cells back along z puts this wall in another cell and behind the camera, which looks
        // towards positive z.
        var behind = Wall("behind", new Vector3(1, 0, -StaticBatches.CellSize * 2));

        var frame = rig.Frame();

        var draw = Single(frame, stone);
        Assert.Equal(ahead.Mesh!.VertexCount, draw.Mesh.VertexCount);
        Assert.True(ahead.IsVisible);
        Assert.False(behind.IsVisible);
    }

    [Fact]
    public void AMirroredStaticRendererIsDrawnOnItsOwn()
    {
        Wall("a", new Vector3(1, 0, 10));
        var mirrored = Wall("mirrored", new Vector3(5, 0, 10));
        // A negative scale on one axis reverses the triangles' winding, unlike that of its
        // neighbour.
        mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);

        var frame = rig.Frame();

        Assert.Equal(2, DrawsOf(frame, stone));
        Assert.NotNull(frame.Find(mirrored));
    }
}
