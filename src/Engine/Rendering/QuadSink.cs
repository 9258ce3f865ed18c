using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Rendering;

/// <summary>
/// What sprites, lines, trails, particles and decals write their quads into for one camera: it picks the
/// batch of a material, texture and sorting order, knows where the camera is and which way it looks, and
/// fogs each corner as the lit shader would. Main thread.
/// </summary>
public sealed class QuadSink
{
    private static readonly Comparison<QuadBatch> Order = CompareBatches;
    private CameraDraw draw = null!;
    private QuadBatch? current;
    private bool fogOn;

    /// <summary>Where the camera is.</summary>
    public Vector3 CameraPosition { get; private set; }

    /// <summary>The camera's right, up and forward in the world.</summary>
    public Vector3 CameraRight { get; private set; }

    public Vector3 CameraUp { get; private set; }

    public Vector3 CameraForward { get; private set; }

    /// <summary>The camera's rotation, for quads turned to face it.</summary>
    public Quaternion CameraRotation { get; private set; }

    internal void Begin(CameraDraw camera, Quaternion rotation)
    {
        draw = camera;
        current = null;
        fogOn = camera.Environment.Fog;
        CameraPosition = camera.Position;
        CameraRotation = rotation;
        CameraRight = Vector3.Transform(Vector3.UnitX, rotation);
        CameraUp = Vector3.Transform(Vector3.UnitY, rotation);
        CameraForward = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    /// <summary>Chooses the batch the next quads go into (the one already open for the same material, texture and order).</summary>
    public void Use(Material material, ITexture? texture, int sortingOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (current is not null && ReferenceEquals(current.Material, material) && ReferenceEquals(current.Texture, texture) && current.SortingOrder == sortingOrder)
        {
            return;
        }
        current = draw.BatchFor(material, texture, sortingOrder);
    }

    /// <summary>Adds a quad to the chosen batch; corners go round the quad.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color c0, Color c1, Color c2, Color c3)
    {
        var batch = current ?? throw new InvalidOperationException("[Render] choose a batch with Use before adding quads");
        float d0 = Vector3.Distance(p0, CameraPosition), d1 = Vector3.Distance(p1, CameraPosition);
        float d2 = Vector3.Distance(p2, CameraPosition), d3 = Vector3.Distance(p3, CameraPosition);
        var far = MathF.Max(MathF.Max(d0, d1), MathF.Max(d2, d3));
        if (far > batch.Distance)
        {
            batch.Distance = far;
        }
        var material = batch.Material;
        batch.Add(
            new QuadVertex(p0, uv0, Fogged(d0, c0, material)),
            new QuadVertex(p1, uv1, Fogged(d1, c1, material)),
            new QuadVertex(p2, uv2, Fogged(d2, c2, material)),
            new QuadVertex(p3, uv3, Fogged(d3, c3, material)));
    }

    /// <summary>A quad of one colour over the whole texture.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color color) =>
        Quad(p0, p1, p2, p3, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1), color, color, color, color);

    /// <summary>
    /// A square of side <paramref name="size"/> facing the camera, turned by <paramref name="roll"/> radians.
    /// Small enough to be fogged once at its centre.
    /// </summary>
    public void Billboard(Vector3 center, float size, float roll, Color color)
    {
        var batch = current ?? throw new InvalidOperationException("[Render] choose a batch with Use before adding quads");
        var h = size * 0.5f;
        Vector3 right = CameraRight, up = CameraUp;
        if (roll != 0)
        {
            var (sin, cos) = MathF.SinCos(roll);
            (right, up) = (right * cos + up * sin, up * cos - right * sin);
        }
        right *= h;
        up *= h;
        var distance = Vector3.Distance(center, CameraPosition) + h;
        if (distance > batch.Distance)
        {
            batch.Distance = distance;
        }
        var c = Fogged(distance - h, color, batch.Material);
        batch.Add(
            new QuadVertex(center - right - up, new Vector2(0, 0), c),
            new QuadVertex(center + right - up, new Vector2(1, 0), c),
            new QuadVertex(center + right + up, new Vector2(1, 1), c),
            new QuadVertex(center - right + up, new Vector2(0, 1), c));
    }

    internal void End()
    {
        current = null;
        draw.Batches.Sort(Order);
    }

    private Color Fogged(float distance, Color c, Material material)
    {
        if (!fogOn)
        {
            return c;
        }
        var fog = draw.Environment.FogAmount(distance);
        if (fog <= 0)
        {
            return c;
        }
        // Light that is added fades to nothing in fog; covering colour turns to the fog's.
        var target = material.BlendMode == BlendMode.Additive ? Color.Black : draw.Environment.FogColor;
        return new Color(c.R + (target.R - c.R) * fog, c.G + (target.G - c.G) * fog, c.B + (target.B - c.B) * fog, c.A);
    }

    private static int CompareBatches(QuadBatch a, QuadBatch b)
    {
        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : b.Distance.CompareTo(a.Distance);
    }
}
