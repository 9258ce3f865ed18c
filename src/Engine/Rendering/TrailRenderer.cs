using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Leaves a fading strip behind its moving object: while <see cref="Emitting"/>, a point is laid each frame
/// the object has moved at least <see cref="MinVertexDistance"/> from the last one, and points older than
/// <see cref="Time"/> seconds drop off. Width and colour run from the head (0) to the tail (1). Built as
/// quads on the CPU. Main thread only.
/// </summary>
public sealed class TrailRenderer : QuadRenderer
{
    private (Vector3 Position, double Born)[] trail = new (Vector3, double)[32];
    private int start;
    private int count;
    private bool detached;
    private Vector3[] points = [];
    private float[] widths = [];
    private Color[] colors = [];
    private float[] us = [];

    /// <summary>Seconds a point lives (scaled game time).</summary>
    public float Time { get; set; } = 1f;

    /// <summary>Least distance the object moves before a new point is laid.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Width from the head (0) to the tail (1), times <see cref="WidthMultiplier"/>.</summary>
    public Curve WidthCurve { get; set; } = Curve.Linear(1f, 0f);

    public float WidthMultiplier { get; set; } = 0.2f;

    /// <summary>Colour from the head (0) to the tail (1), times the material's colour.</summary>
    public Gradient ColorGradient { get; set; } = Gradient.FromTo(Color.White, new Color(1, 1, 1, 0));

    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    /// <summary>While false no point is laid; those laid still age and drop off.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Points laid and not yet dropped.</summary>
    public int PositionCount => count;

    /// <summary>The point at <paramref name="index"/>, oldest first.</summary>
    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)count, nameof(index));
        return trail[(start + index) % trail.Length].Position;
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        start = 0;
        count = 0;
    }

    /// <summary>Lays a point now, wherever the object is.</summary>
    public void AddPosition(Vector3 position) => Push(position, Engine.Core.Time.TimeAsDouble);

    /// <summary>
    /// Lets the trail go from what carries it: it leaves its parent where it is, stops laying points, and its
    /// object is destroyed once the last point has dropped off (a thrown thing's streak outlives the thing).
    /// </summary>
    public void Detach()
    {
        Emitting = false;
        detached = true;
        Transform.SetParent(null, worldPositionStays: true);
    }

    protected override void LateUpdate() => Step(Engine.Core.Time.TimeAsDouble);

    /// <summary>Drops old points and, while emitting, lays one where the object has moved far enough.</summary>
    internal void Step(double now)
    {
        var life = MathF.Max(0, Time);
        while (count > 0 && now - trail[start].Born > life)
        {
            start = (start + 1) % trail.Length;
            count--;
        }
        if (Emitting)
        {
            var position = Transform.Position;
            if (count == 0 || Vector3.Distance(trail[(start + count - 1) % trail.Length].Position, position) >= MinVertexDistance)
            {
                Push(position, now);
            }
        }
        else if (detached && count == 0)
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected internal override void AddQuads(QuadSink sink)
    {
        // The head follows the object between laid points, so the strip never lags behind it.
        var head = Emitting && !detached;
        var n = count + (head ? 1 : 0);
        if (n < 2)
        {
            return;
        }
        Grow(n);
        var now = Engine.Core.Time.TimeAsDouble;
        var life = MathF.Max(1e-4f, Time);
        for (var i = 0; i < count; i++)
        {
            points[i] = trail[(start + i) % trail.Length].Position;
        }
        if (head)
        {
            points[count] = Transform.Position;
        }
        var material = MaterialOrDefault;
        var tint = material.Color;
        var along = 0f;
        for (var i = n - 1; i >= 0; i--)
        {
            var age = i >= count ? 0f : (float)(now - trail[(start + i) % trail.Length].Born);
            var t = MathX.Clamp01(age / life);
            widths[i] = WidthCurve.Evaluate(t) * WidthMultiplier;
            colors[i] = ColorGradient.Evaluate(t) * tint;
            if (i < n - 1)
            {
                along += Vector3.Distance(points[i], points[i + 1]);
            }
            us[i] = TextureMode == LineTextureMode.Stretch ? t : along;
        }
        sink.Use(material, material.MainTexture, SortingOrder);
        Ribbon.Write(sink, points.AsSpan(0, n), widths.AsSpan(0, n), colors.AsSpan(0, n), us.AsSpan(0, n), null, material.MainTextureScaleOffset);
    }

    private void Push(Vector3 position, double born)
    {
        if (count == trail.Length)
        {
            var bigger = new (Vector3, double)[trail.Length * 2];
            for (var i = 0; i < count; i++)
            {
                bigger[i] = trail[(start + i) % trail.Length];
            }
            trail = bigger;
            start = 0;
        }
        trail[(start + count) % trail.Length] = (position, born);
        count++;
    }

    private void Grow(int n)
    {
        if (points.Length >= n)
        {
            return;
        }
        var size = Math.Max(n, points.Length * 2);
        Array.Resize(ref points, size);
        Array.Resize(ref widths, size);
        Array.Resize(ref colors, size);
        Array.Resize(ref us, size);
    }
}
