using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Content.Pets;

/// <summary>
/// What the birds add to the pets' shared look (<see cref="PetLook"/>): soft ellipsoid parts (a unit sphere scaled, so feathers read round rather than
/// boxy), eyelid domes and the flat "z" letters of a sleeping bird. Main thread (meshes are made once per model).
/// </summary>
internal static class BirdParts
{
    private static readonly Lazy<Mesh> Ball = new(() => MeshBuilder.Sphere(0.5f, 12, 16));

    /// <summary>An ellipsoid of the given full <paramref name="size"/> at <paramref name="at"/>, turned by <paramref name="euler"/> degrees.</summary>
    public static Transform Blob(Transform parent, string name, Material material, Vector3 at, Vector3 size, Vector3 euler = default) =>
        PetLook.Part(parent, name, Ball.Value, material, at, size, MathX.Euler(euler));

    /// <summary>
    /// A shell over the upper side of a sphere of <paramref name="radius"/>, reaching <paramref name="below"/> degrees
    /// past its equator: turned about x by +90° it covers the front (an eyelid shut), by −60° it folds back open.
    /// </summary>
    public static Mesh Dome(float radius, float below, int rings = 6, int slices = 14)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var maxTheta = (90f + below) * MathX.Deg2Rad;
        for (var r = 0; r <= rings; r++)
        {
            var theta = maxTheta * r / rings;
            for (var s = 0; s <= slices; s++)
            {
                var phi = 2 * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                vertices.Add(n * radius);
                normals.Add(n);
            }
        }
        var row = slices + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var k = r * row + s;
                indices.AddRange([k, k + 1, k + row, k + 1, k + row + 1, k + row]);
            }
        }
        return new Mesh("Eyelid") { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Indices = indices.ToArray() };
    }

    /// <summary>A flat letter "z" of the given height in the x-y plane, facing −z (towards a camera looking along +z).</summary>
    public static Mesh LetterZ(float height)
    {
        var h = height / 2;
        var w = height * 0.42f;
        var bar = height * 0.16f;
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var i = vertices.Count;
            vertices.AddRange([a, b, c, d]);
            indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        Quad(new(-w, h, 0), new(w, h, 0), new(w, h - bar, 0), new(-w, h - bar, 0));
        Quad(new(-w, -h + bar, 0), new(w, -h + bar, 0), new(w, -h, 0), new(-w, -h, 0));
        Quad(new(w - bar * 1.3f, h - bar, 0), new(w, h - bar, 0), new(-w + bar * 1.3f, -h + bar, 0), new(-w, -h + bar, 0));
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, -Vector3.UnitZ);
        return new Mesh("Letter z") { Vertices = vertices.ToArray(), Normals = normals, Indices = indices.ToArray() };
    }
}
