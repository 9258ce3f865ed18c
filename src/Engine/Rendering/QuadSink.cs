using System.Numerics;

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
        CameraPosition = camera.Position;
        CameraRotation = rotation;
        CameraRight = Vector3.Transform(Vector3.UnitX, rotation);
        CameraUp = Vector3.Transform(Vector3.UnitY, rotation);
        CameraForward = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    /// <summary>Chooses the batch the next quads go into (the one already open for the same material, texture and order).</summary>
    public void Use(Material material, Texture? texture, int sortingOrder = 0)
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
        var far = MathF.Max(MathF.Max(Vector3.Distance(p0, CameraPosition), Vector3.Distance(p2, CameraPosition)), 0);
        if (far > batch.Distance)
        {
            batch.Distance = far;
        }
        batch.Add(
            new QuadVertex(p0, uv0, Fogged(p0, c0, batch.Material)),
            new QuadVertex(p1, uv1, Fogged(p1, c1, batch.Material)),
            new QuadVertex(p2, uv2, Fogged(p2, c2, batch.Material)),
            new QuadVertex(p3, uv3, Fogged(p3, c3, batch.Material)));
    }

    /// <summary>A quad of one colour over the whole texture.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color color) =>
        Quad(p0, p1, p2, p3, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1), color, color, color, color);

    /// <summary>A square of side <paramref name="size"/> facing the camera, turned by <paramref name="roll"/> radians.</summary>
    public void Billboard(Vector3 center, float size, float roll, Color color)
    {
        var h = size * 0.5f;
        Vector3 right = CameraRight, up = CameraUp;
        if (roll != 0)
        {
            var (sin, cos) = MathF.SinCos(roll);
            (right, up) = (right * cos + up * sin, up * cos - right * sin);
        }
        right *= h;
        up *= h;
        Quad(center - right - up, center + right - up, center + right + up, center - right + up, color);
    }

    internal void End()
    {
        current = null;
        draw.Batches.Sort(Order);
    }

    private Color Fogged(Vector3 p, Color c, Material material)
    {
        var fog = draw.Environment.FogAmount(Vector3.Distance(p, CameraPosition));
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
