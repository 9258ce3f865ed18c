using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Ui.Hud.Weapons;

/// <summary>
/// A ring of short arcs (and an optional centre dot) drawn as its own mesh with soft one-unit edges: the aim
/// reticle and its shadow. The graphic's colour is its colour. Main thread.
/// </summary>
public sealed class UIArcReticle : Graphic
{
    public const int Steps = 10;
    public const int DotSegments = 12;

    public float radius = 24f;
    public float thickness = 3f;
    public float arcLength = 22f;
    public int arcs = 4;
    public float startAngle = 45f;
    public float dot;

    /// <summary>How many times the mesh was built; the rebuild happens only on a real change.</summary>
    public int Builds { get; private set; }

    /// <summary>Moves the ring; a change under 0.05 units keeps the mesh.</summary>
    public void SetRadius(float value)
    {
        if (MathF.Abs(value - radius) < 0.05f)
        {
            return;
        }

        radius = value;
        SetVerticesDirty();
    }

    /// <summary>Each arc's sweep in degrees: its length along the circle, leaving at least 6 degrees between arcs.</summary>
    public static float Sweep(float radius, float arcLength, int arcs) =>
        MathF.Min(arcLength / radius * 57.29578f, (360f / arcs) - 6f);

    /// <summary>The reticle's vertices and triangles, built as the ring and dot description says.</summary>
    public static void Build(float radius, float thickness, float arcLength, int arcs, float startAngle, float dot, Color32 c, List<Vector2> positions, List<Color32> colors, List<int> triangles)
    {
        positions.Clear();
        colors.Clear();
        triangles.Clear();
        if (radius <= 0f || arcs <= 0)
        {
            return;
        }

        var c0 = new Color32(c.R, c.G, c.B, 0);
        var s = Sweep(radius, arcLength, arcs);
        var half = thickness / 2f;
        Span<float> radii = [radius - half - 1f, radius - half, radius + half, radius + half + 1f];
        Span<Color32> bandColor = [c0, c, c, c0];
        for (var k = 0; k < arcs; k++)
        {
            var centre = startAngle + (k * 360f / arcs);
            var first = positions.Count;
            for (var j = 0; j <= Steps; j++)
            {
                var a = (centre - (s / 2f) + (s * j / Steps)) * MathF.PI / 180f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                for (var b = 0; b < 4; b++)
                {
                    positions.Add(dir * radii[b]);
                    colors.Add(bandColor[b]);
                }
            }

            for (var j = 0; j < Steps; j++)
            {
                for (var b = 0; b < 3; b++)
                {
                    var i = first + (j * 4) + b;
                    triangles.AddRange([i, i + 4, i + 1, i + 1, i + 4, i + 5]);
                }
            }
        }

        if (dot > 0f)
        {
            var centreIndex = positions.Count;
            positions.Add(Vector2.Zero);
            colors.Add(c);
            var firstRim = positions.Count;
            for (var m = 0; m < DotSegments; m++)
            {
                var a = m * 30f * MathF.PI / 180f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                positions.Add(dir * (dot / 2f));
                colors.Add(c);
                positions.Add(dir * ((dot / 2f) + 1f));
                colors.Add(c0);
            }

            for (var m = 0; m < DotSegments; m++)
            {
                var inner = firstRim + (m * 2);
                var next = firstRim + (((m + 1) % DotSegments) * 2);
                triangles.AddRange([centreIndex, inner, next]);
                triangles.AddRange([inner, inner + 1, next + 1, inner, next + 1, next]);
            }
        }
    }

    private readonly List<Vector2> positions = new();
    private readonly List<Color32> colors = new();
    private readonly List<int> triangles = new();

    public IReadOnlyList<Vector2> Positions => positions;
    public IReadOnlyList<int> Triangles => triangles;

    protected override void OnPopulateMesh(UiMesh into)
    {
        Builds++;
        Build(radius, thickness, arcLength, arcs, startAngle, dot, Color32.From(Color), positions, colors, triangles);
        // The canvas draws quads: each pair of ring triangles is one quad, a fan triangle a quad with a repeated corner.
        var ringEnd = radius > 0f && arcs > 0 ? arcs * Steps * 3 * 6 : 0;
        for (var t = 0; t < ringEnd; t += 6)
        {
            Quad(into, triangles[t], triangles[t + 2], triangles[t + 5], triangles[t + 1]);
        }

        for (var t = ringEnd; t + 8 < triangles.Count; t += 9)
        {
            int centre = triangles[t], inner = triangles[t + 1], next = triangles[t + 2];
            Quad(into, centre, inner, next, next);
            Quad(into, inner, triangles[t + 4], triangles[t + 5], next);
        }
    }

    private void Quad(UiMesh into, int a, int b, int c, int d) =>
        into.AddQuad(positions[a], positions[b], positions[c], positions[d], Col(a), Col(b), Col(c), Col(d));

    private Color Col(int i) => new(colors[i].R / 255f, colors[i].G / 255f, colors[i].B / 255f, colors[i].A / 255f);
}
