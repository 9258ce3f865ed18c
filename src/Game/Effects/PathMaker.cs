using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Effects;

/// <summary>
/// Turns the splines of <see cref="spline"/> into one ribbon mesh on the object's renderer: foot paths, road
/// markings, a route laid over the ground. Each spline gives a strip whose width, lift, sideways shift, cross-section
/// and colour can change along it; the strip can be snapped onto the layers below it, faded in and out at its ends and
/// given a collider. Built by <see cref="BuildPathMesh"/> (the path's owner calls it when the path changes). Main thread.
/// </summary>
public sealed class PathMaker : Behaviour
{
    /// <summary>A value along the path: a constant, a curve over the whole path, or a curve from both ends.</summary>
    public sealed class FloatField
    {
        /// <summary>0 constant, 1 curve along the whole path, 2 curve from both ends.</summary>
        public int type;

        /// <summary>Metres covered by the curve from each end (type 2).</summary>
        public float size = 1f;

        public Curve curve = new((0f, 0f), (1f, 0f));

        public float value;

        public static FloatField Constant(float value) => new() { value = value };

        /// <summary>The value at <paramref name="d"/> metres along a path <paramref name="length"/> long.</summary>
        public float Evaluate(float d, float length) =>
            CurveTime(type, d, length, size, curve.KeyCount) is { } t ? curve.Evaluate(t) : value;
    }

    /// <summary>A colour along the path, with the same kinds as <see cref="FloatField"/>.</summary>
    public sealed class ColorField
    {
        public int type;

        public float size = 1f;

        public Gradient gradient = new();

        public Engine.Core.Color value = Engine.Core.Color.White;

        public static ColorField Constant(Engine.Core.Color value) => new() { value = value };

        public Engine.Core.Color Evaluate(float d, float length) =>
            CurveTime(type, d, length, size, gradient.ColorKeyCount) is { } t ? gradient.Evaluate(t) : value;
    }

    /// <summary>
    /// Where a field's curve is read at <paramref name="d"/> metres along a path <paramref name="length"/> long: over the
    /// whole path (type 1; at 0 for a curve of fewer than two keys), or mirrored from the nearer end over
    /// <paramref name="size"/> metres (type 2); null for a constant (type 0 and any other).
    /// </summary>
    private static float? CurveTime(int type, float d, float length, float size, int keyCount)
    {
        switch (type)
        {
            case 1:
                return keyCount < 2 || !(length > 0) ? 0f : d / length;
            case 2:
                if (d > length / 2)
                {
                    d = length - d;
                }
                return size != 0 ? d / size : 0f;
            default:
                return null;
        }
    }

    /// <summary>How far ahead along the spline the forward direction is taken, in metres.</summary>
    public const float ForwardProbe = 0.1f;

    public SplineContainer? spline;

    /// <summary>Half-width of the strip in metres, by distance.</summary>
    public FloatField width = FloatField.Constant(1f);

    /// <summary>Quads across the strip (at least one).</summary>
    public int widthSegments = 1;

    /// <summary>Rings of vertices per metre of spline.</summary>
    public float SegmentPerMeter = 1f;

    /// <summary>Sideways shift of the strip, by distance.</summary>
    public FloatField ExtrudeOffset = FloatField.Constant(0f);

    /// <summary>Lift above the path, by distance.</summary>
    public FloatField HeightOffset = FloatField.Constant(0.1f);

    public ColorField Color = ColorField.Constant(Engine.Core.Color.White);

    /// <summary>Extra lift across the strip: 0 the left edge, 1 the right.</summary>
    public Curve ShapeCurve = new((0f, 0f), (1f, 0f));

    /// <summary>Layers the strip is snapped onto; empty: no snapping.</summary>
    public int physicsLayer;

    public float startOffset;
    public float endOffset;
    public float startFade;
    public float endFade;
    public Vector2 uvScale = Vector2.One;
    public Vector2 uvOffset = Vector2.Zero;

    /// <summary>0: centred on the path and snapped to the ground; else from the path out to one side over twice the width, unsnapped.</summary>
    public int oriantation;

    /// <summary>Also give the mesh to a mesh collider.</summary>
    public bool gnerateCollider;

    /// <summary>The mesh last built.</summary>
    public Mesh? BuiltMesh { get; private set; }

    /// <summary>Vertices across the strip.</summary>
    public int Columns => Math.Max(widthSegments + 1, 2);

    /// <summary>Multiplies the alpha by the fade in over <see cref="startFade"/> and out over <see cref="endFade"/> metres.</summary>
    public Color FadeAtEnds(Color color, float distance, float length)
    {
        var a = color.A;
        if (startFade > 0)
        {
            a *= MathX.Clamp01(distance / startFade);
        }
        if (endFade > 0)
        {
            a *= MathX.Clamp01((length - distance) / endFade);
        }
        return new Color(color.R, color.G, color.B, a);
    }

    /// <summary>A world point in the path object's space.</summary>
    public Vector3 ToLocal(Vector3 world) => Transform.InverseTransformPoint(world);

    /// <summary>Builds the ribbon of every spline and gives it to the object's renderer (and collider when asked).</summary>
    public void BuildPathMesh()
    {
        var renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        var parts = new List<(Mesh, Matrix4x4)>();
        if (spline is not null && EngineObject.IsAlive(spline))
        {
            foreach (var path in spline.Splines)
            {
                if (BuildStrip(path, spline.Transform) is { } strip)
                {
                    // The strip is already in this object's space.
                    parts.Add((strip, Matrix4x4.Identity));
                }
            }
        }
        var mesh = parts.Count > 0 ? Mesh.Combine(parts.ToArray(), "Path") : new Mesh("Path");
        BuiltMesh = mesh;
        renderer.Mesh = mesh;
        if (gnerateCollider)
        {
            var collider = GetComponent<MeshCollider>() ?? GameObject.AddComponent<MeshCollider>();
            collider.SetMesh(mesh.Vertices, mesh.Indices);
        }
    }

    private Mesh? BuildStrip(Spline path, Transform container)
    {
        var length = path.GetLength();
        var usable = length - startOffset - endOffset;
        if (!(usable > 0))
        {
            return null;
        }
        var rings = (int)MathF.Floor(SegmentPerMeter * MathF.Max(1, length)) + 2;
        var columns = Columns;
        var vertices = new Vector3[rings * columns];
        var colors = new Color[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        var toWorld = container.LocalToWorldMatrix;
        for (var i = 0; i < rings; i++)
        {
            var s = startOffset + usable * i / (rings - 1);
            var center = Vector3.Transform(path.EvaluatePosition(s / length), toWorld);
            var ahead = Vector3.Transform(path.EvaluatePosition(MathF.Min(s + ForwardProbe, length) / length), toWorld);
            var behind = Vector3.Transform(path.EvaluatePosition(MathF.Max(s - ForwardProbe, 0) / length), toWorld);
            // At the very end there is nothing ahead: look back instead.
            var forward = EffectView.SafeNormalize((ahead - center).LengthSquared() > 1e-10f ? ahead - center : center - behind);
            var side = EffectView.SafeNormalize(Vector3.Cross(Vector3.UnitY, forward));
            if (side == Vector3.Zero)
            {
                side = Vector3.UnitX;
            }
            // Right-handed: the first column on the path's left.
            side = -side;
            var halfWidth = width.Evaluate(s, length);
            var extrude = ExtrudeOffset.Evaluate(s, length);
            var lift = HeightOffset.Evaluate(s, length);
            var color = FadeAtEnds(Color.Evaluate(s, length), s - startOffset, usable);
            for (var j = 0; j < columns; j++)
            {
                var u = j / (float)(columns - 1);
                var across = oriantation == 0 ? MathX.LerpUnclamped(-halfWidth, halfWidth, u) : MathX.LerpUnclamped(0, 2 * halfWidth, u);
                var point = center + side * across + side * extrude;
                if (oriantation == 0 && physicsLayer != 0 && Physics.Linecast(point + Vector3.UnitY * 2f, point - Vector3.UnitY * 10f, out var hit, physicsLayer, QueryTriggerInteraction.Ignore))
                {
                    point = hit.Point;
                }
                point += Vector3.UnitY * (lift + ShapeCurve.Evaluate(u));
                var k = i * columns + j;
                vertices[k] = ToLocal(point);
                colors[k] = color;
                uvs[k] = new Vector2((s * uvScale.X + uvOffset.X) * 0.1f, u * uvScale.Y + uvOffset.Y);
            }
        }
        var indices = new int[(rings - 1) * (columns - 1) * 6];
        var n = 0;
        for (var i = 0; i < rings - 1; i++)
        {
            for (var j = 0; j < columns - 1; j++)
            {
                var a = i * columns + j;
                var b = (i + 1) * columns + j;
                indices[n++] = a;
                indices[n++] = b;
                indices[n++] = a + 1;
                indices[n++] = a + 1;
                indices[n++] = b;
                indices[n++] = b + 1;
            }
        }
        var mesh = new Mesh("Path strip") { Vertices = vertices, Indices = indices, Colors = colors, Uv = uvs, Uv1 = uvs, Uv2 = uvs };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
