using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Conversions between screen pixels (from the bottom-left) and UI rectangles. <c>camera</c> is the canvas's
/// event camera: null for a screen overlay canvas, whose world space is screen pixels. Main thread.
/// </summary>
public static class UiGeometry
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under a screen point, in the rectangle's own space (its
    /// pivot at the origin). False when the ray from the camera misses the plane (parallel, or behind the camera).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            return false;
        }
        var local = rect.Transform.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return UiLog.IsFinite(localPoint);
    }

    /// <summary>The world point of <paramref name="rect"/>'s plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var t = rect.Transform;
        rect.Validate();
        if (camera is null || camera.IsDestroyed)
        {
            // Overlay space is screen pixels: the point lies on the plane z = the rectangle's plane at that x, y.
            var origin = new Vector3(screenPoint, -1e5f);
            return IntersectPlane(t, origin, Vector3.UnitZ, out worldPoint);
        }
        var ray = camera.ScreenPointToRay(screenPoint);
        return IntersectPlane(t, ray.Origin, ray.Direction, out worldPoint);
    }

    /// <summary>Whether a screen point falls inside the rectangle (edges included on the low side).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local))
        {
            return false;
        }
        var r = rect.Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>
    /// Where a world point shows on screen: pixels from the bottom-left, z the distance in front of the camera
    /// (negative behind it). Without a camera (overlay space) the point is already in pixels.
    /// </summary>
    public static Vector3 WorldToScreenPoint(Camera? camera, Vector3 worldPoint) =>
        camera is null || camera.IsDestroyed ? worldPoint with { Z = 1 } : camera.WorldToScreenPoint(worldPoint);

    /// <summary>Like <see cref="WorldToScreenPoint"/> with x and y in 0..1 over the camera's rectangle.</summary>
    public static Vector3 WorldToViewportPoint(Camera camera, Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.WorldToViewportPoint(worldPoint);
    }

    /// <summary>The smallest screen rectangle around <paramref name="rect"/>'s corners.</summary>
    public static Rect ScreenBounds(RectTransform rect, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var c in corners)
        {
            var s = WorldToScreenPoint(camera, c);
            xMin = MathF.Min(xMin, s.X);
            yMin = MathF.Min(yMin, s.Y);
            xMax = MathF.Max(xMax, s.X);
            yMax = MathF.Max(yMax, s.Y);
        }
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    private static bool IntersectPlane(Transform t, Vector3 origin, Vector3 direction, out Vector3 hit)
    {
        hit = default;
        var normal = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        var point = t.Position;
        var denominator = Vector3.Dot(normal, direction);
        if (MathF.Abs(denominator) < 1e-9f)
        {
            return false;
        }
        var distance = Vector3.Dot(point - origin, normal) / denominator;
        if (distance < 0 || !float.IsFinite(distance))
        {
            return false;
        }
        hit = origin + direction * distance;
        return true;
    }
}
