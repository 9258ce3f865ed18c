using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Turns a polyline with a width and colour per point into quads, for lines and trails. Main thread.</summary>
internal static class Ribbon
{
    /// <summary>
    /// Writes the quads of the strip through <paramref name="points"/>; <paramref name="widths"/>,
    /// <paramref name="colors"/> and <paramref name="us"/> (texture coordinate along) have one entry per point.
    /// <paramref name="normal"/>, when given, is the fixed direction the strip faces; else it faces the camera.
    /// The texture coordinates are scaled and offset by the material's tiling (<paramref name="scaleOffset"/>).
    /// </summary>
    public static void Write(QuadSink sink, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, ReadOnlySpan<float> us, Vector3? normal, Vector4 scaleOffset)
    {
        if (points.Length < 2)
        {
            return;
        }
        var previousLeft = Vector3.Zero;
        var previousRight = Vector3.Zero;
        for (var i = 0; i < points.Length; i++)
        {
            // The side at a point follows the mean of the segments that meet there, so joins do not gape.
            var dir = i == 0 ? points[1] - points[0]
                : i == points.Length - 1 ? points[i] - points[i - 1]
                : SafeNormalize(points[i] - points[i - 1]) + SafeNormalize(points[i + 1] - points[i]);
            var facing = normal ?? (sink.CameraPosition - points[i]);
            var side = Vector3.Cross(dir, facing);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : sink.CameraRight;
            var half = side * (widths[i] * 0.5f);
            var left = points[i] - half;
            var right = points[i] + half;
            if (i > 0)
            {
                float u0 = us[i - 1] * scaleOffset.X + scaleOffset.Z, u1 = us[i] * scaleOffset.X + scaleOffset.Z;
                float v0 = scaleOffset.W, v1 = scaleOffset.Y + scaleOffset.W;
                sink.Quad(previousLeft, previousRight, right, left,
                    new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0),
                    colors[i - 1], colors[i - 1], colors[i], colors[i]);
            }
            previousLeft = left;
            previousRight = right;
        }
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
}
