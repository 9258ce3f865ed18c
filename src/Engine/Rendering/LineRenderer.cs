using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws a strip through a list of points (in world space, or in its object's space), its width following
/// <see cref="WidthCurve"/> times <see cref="WidthMultiplier"/> and its colour <see cref="ColorGradient"/>
/// over the length, optionally closed into a loop. Built as quads on the CPU each frame. Main thread only.
/// </summary>
public sealed class LineRenderer : QuadRenderer
{
    private Vector3[] positions = [];
    private int positionCount;
    private Vector3[] points = [];
    private float[] widths = [];
    private Color[] colors = [];
    private float[] us = [];

    /// <summary>Points are world positions; when false they move with the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Width over the length (0 at the first point, 1 at the last), times <see cref="WidthMultiplier"/>.</summary>
    public Curve WidthCurve { get; set; } = Curve.Constant(1f);

    public float WidthMultiplier { get; set; } = 0.1f;

    /// <summary>Colour over the length, times the material's colour.</summary>
    public Gradient ColorGradient { get; set; } = Gradient.Constant(Color.White);

    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    public LineAlignment Alignment { get; set; } = LineAlignment.View;

    public int PositionCount
    {
        get => positionCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > positions.Length)
            {
                Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            }
            positionCount = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)positionCount, nameof(index));
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)positionCount, nameof(index));
        return positions[index];
    }

    /// <summary>Replaces every point.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> values)
    {
        PositionCount = values.Length;
        values.CopyTo(positions);
    }

    /// <summary>The world-space box around the points, or a point at the object when there are none.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (positionCount == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            var matrix = Transform.LocalToWorldMatrix;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (var i = 0; i < positionCount; i++)
            {
                var p = UseWorldSpace ? positions[i] : Vector3.Transform(positions[i], matrix);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var pad = new Vector3(WidthMultiplier * 0.5f);
            return Bounds.FromMinMax(min - pad, max + pad);
        }
    }

    protected internal override void AddQuads(QuadSink sink)
    {
        if (positionCount < 2)
        {
            return;
        }
        var n = positionCount + (Loop ? 1 : 0);
        Grow(n);
        var matrix = Transform.LocalToWorldMatrix;
        for (var i = 0; i < positionCount; i++)
        {
            points[i] = UseWorldSpace ? positions[i] : Vector3.Transform(positions[i], matrix);
        }
        if (Loop)
        {
            points[positionCount] = points[0];
        }
        var total = 0f;
        us[0] = 0;
        for (var i = 1; i < n; i++)
        {
            total += Vector3.Distance(points[i - 1], points[i]);
            us[i] = total;
        }
        var material = MaterialOrDefault;
        var tint = material.Color;
        for (var i = 0; i < n; i++)
        {
            var t = total > 0 ? us[i] / total : (float)i / (n - 1);
            widths[i] = WidthCurve.Evaluate(t) * WidthMultiplier;
            colors[i] = ColorGradient.Evaluate(t) * tint;
            if (TextureMode == LineTextureMode.Stretch)
            {
                us[i] = t;
            }
        }
        Vector3? normal = Alignment == LineAlignment.TransformZ ? Transform.Forward : null;
        sink.Use(material, material.MainTexture, SortingOrder);
        Ribbon.Write(sink, points.AsSpan(0, n), widths.AsSpan(0, n), colors.AsSpan(0, n), us.AsSpan(0, n), normal, material.MainTextureScaleOffset);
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
