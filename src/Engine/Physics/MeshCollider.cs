using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A triangle mesh collider for static world geometry (roads, paths, terrain tiles). Triangles are
/// one-sided for rays: a ray meets triangle (a, b, c) only coming from the side that
/// Vector3.Cross(b - a, c - a) points to.
/// It gives a body no mass; on a body that is not kinematic it still collides but is not meant for it.
/// Main thread.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField]
    private Vector3[] vertices = [];

    [SerializeField]
    private int[] indices = [];

    private bool warnedDynamic;

    /// <summary>Vertex positions in the object's local space (a copy; change them through <see cref="SetMesh"/>).</summary>
    public ReadOnlySpan<Vector3> Vertices => vertices;

    /// <summary>Triangle indices, three per triangle.</summary>
    public ReadOnlySpan<int> Indices => indices;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => indices.Length / 3;

    /// <summary>
    /// Replaces the mesh. Degenerate triangles are skipped. Main thread.
    /// </summary>
    /// <exception cref="ArgumentException">The index count is not a multiple of three, or an index is outside the vertices.</exception>
    public void SetMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> meshIndices)
    {
        if (meshIndices.Length % 3 != 0)
        {
            throw new ArgumentException("The index count must be a multiple of three.", nameof(meshIndices));
        }
        foreach (var index in meshIndices)
        {
            if ((uint)index >= (uint)meshVertices.Length)
            {
                throw new ArgumentException($"Index {index} is outside the {meshVertices.Length} vertices.", nameof(meshIndices));
            }
        }
        foreach (var v in meshVertices)
        {
            if (!PhysicsWorld.IsFinite(v))
            {
                throw new ArgumentException("A vertex is not a finite position.", nameof(meshVertices));
            }
        }
        vertices = meshVertices.ToArray();
        indices = meshIndices.ToArray();
        ShapeChanged();
    }

    internal override void BuildShapes(Vector3 scale, Quaternion rotation, Vector3 translation, List<RigidBodyShape> into)
    {
        if (indices.Length == 0)
        {
            return;
        }
        if (!warnedDynamic && Body is { IsKinematic: false })
        {
            warnedDynamic = true;
            Log.Warning($"[Physics] mesh collider on \"{GameObject.Name}\" belongs to a moving body; it adds no mass and is meant for static or kinematic use");
        }
        var placed = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            placed[i] = PhysicsConvert.ToJitter(Vector3.Transform(vertices[i] * scale, rotation) + translation);
        }
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(placed, indices, ignoreDegenerated: true);
        }
        catch (ArgumentException e)
        {
            Log.Error($"[Physics] mesh collider on \"{GameObject.Name}\" has an unusable mesh: {e.Message}");
            return;
        }
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++)
        {
            into.Add(new OwnedTriangleShape(this, mesh, i));
        }
    }

    internal override float GetVolume(Vector3 scale, out Vector3 centroid)
    {
        centroid = Vector3.Zero;
        return 0f;
    }
}
