using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Turns the current state of a host's cameras, renderers and lights into a <see cref="RenderFrame"/>.
/// Both the window backend and the recording backend build their frames with it, so tests see what
/// the window would draw. Reuses its buffers: no allocation per frame once warm. Main thread.
/// </summary>
public sealed class RenderFrameBuilder
{
    // A comparison delegate made once: sorting through an IComparer makes a new delegate from it on every sort.
    private static readonly Comparison<MeshDraw> Order = DrawOrder.Compare;
    private readonly List<Camera> cameras = new();
    private readonly List<(float Distance, Light Light)> pointLights = new();
    private readonly Vector4[] planes = new Vector4[6];

    /// <summary>Fills <paramref name="frame"/> and takes this frame's overlay texts and screenshot requests off the context.</summary>
    public void Build(RenderContext context, RenderFrame frame)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(frame);
        frame.Clear();
        frame.Number = context.RenderedFrames;
        frame.ScreenWidth = context.ScreenWidth;
        frame.ScreenHeight = context.ScreenHeight;
        frame.AmbientColor = context.AmbientColor;
        frame.Sun = FindSun(context);
        frame.Texts.AddRange(context.Texts);
        context.Texts.Clear();
        context.TakeScreenshotRequests(frame.Screenshots);

        cameras.Clear();
        foreach (var camera in context.Cameras)
        {
            if (camera.IsActiveAndEnabled && !camera.IsDestroyed)
            {
                cameras.Add(camera);
            }
        }
        Camera.SortByDepth(cameras);
        foreach (var camera in cameras)
        {
            var draw = frame.NextCamera(camera);
            var rect = camera.PixelRectFor(context.ScreenWidth, context.ScreenHeight);
            draw.PixelRect = rect;
            draw.Position = camera.Transform.Position;
            draw.View = camera.WorldToCameraMatrix;
            draw.Projection = camera.GetProjectionMatrix(rect.Width / rect.Height);
            draw.ClearFlags = camera.ClearFlags;
            draw.BackgroundColor = camera.BackgroundColor;
            CollectMeshes(context, camera, draw);
            CollectPointLights(context, draw);
        }
        context.UiPass?.Invoke(frame);
        context.RenderedFrames++;
    }

    private static DirectionalLightData? FindSun(RenderContext context)
    {
        Light? best = null;
        foreach (var light in context.Lights)
        {
            if (light.Type == LightType.Directional && light.IsActiveAndEnabled && (best is null || light.Intensity > best.Intensity))
            {
                best = light;
            }
        }
        return best is null ? null : new DirectionalLightData(best, best.Direction, best.Color, best.Intensity);
    }

    private void CollectMeshes(RenderContext context, Camera camera, CameraDraw draw)
    {
        ExtractPlanes(draw.View * draw.Projection);
        var mask = camera.CullingMask;
        var frameNumber = context.RenderedFrames;
        foreach (var renderer in context.Renderers)
        {
            if (!renderer.IsActiveAndEnabled || renderer.IsDestroyed || renderer.Mesh is not { } mesh || renderer.Material is not { } material)
            {
                continue;
            }
            var layer = renderer.GameObject.Layer;
            if ((mask & (1 << layer)) == 0 || mesh.TriangleCount == 0)
            {
                continue;
            }
            var world = renderer.Transform.LocalToWorldMatrix;
            var bounds = renderer.BoundsUnder(world);
            if (!SphereInFrustum(bounds.Center, bounds.Extents.Length()))
            {
                continue;
            }
            renderer.LastDrawnFrame = frameNumber;
            var distance = Vector3.Distance(bounds.Center, draw.Position);
            draw.Meshes.Add(new MeshDraw(renderer, mesh, material, world, renderer.EffectiveColor, layer, distance));
        }
        draw.Meshes.Sort(Order);
    }

    private void CollectPointLights(RenderContext context, CameraDraw draw)
    {
        pointLights.Clear();
        foreach (var light in context.Lights)
        {
            if (light.Type == LightType.Point && light.IsActiveAndEnabled && light.Intensity > 0)
            {
                var distance = Vector3.Distance(light.Transform.Position, draw.Position) - light.Range;
                pointLights.Add((distance, light));
            }
        }
        // Few lights: a plain insertion sort by how close their reach comes to the camera.
        for (var i = 1; i < pointLights.Count; i++)
        {
            var item = pointLights[i];
            var j = i - 1;
            while (j >= 0 && pointLights[j].Distance > item.Distance)
            {
                pointLights[j + 1] = pointLights[j];
                j--;
            }
            pointLights[j + 1] = item;
        }
        var count = Math.Min(pointLights.Count, Light.MaxPointLights);
        for (var i = 0; i < count; i++)
        {
            var light = pointLights[i].Light;
            draw.PointLights.Add(new PointLightData(light, light.Transform.Position, light.Color, light.Intensity, light.Range));
        }
    }

    /// <summary>The six clip planes of a row-vector view-projection matrix, pointing inwards.</summary>
    private void ExtractPlanes(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    private bool SphereInFrustum(Vector3 center, float radius)
    {
        foreach (var p in planes)
        {
            var normal = new Vector3(p.X, p.Y, p.Z);
            var length = normal.Length();
            if (length < 1e-12f)
            {
                continue;
            }
            if (Vector3.Dot(normal, center) + p.W < -radius * length)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Opaque first by queue; transparent after, far to near.</summary>
    private static class DrawOrder
    {
        public static int Compare(MeshDraw a, MeshDraw b)
        {
            bool ta = a.IsTransparent, tb = b.IsTransparent;
            if (ta != tb)
            {
                return ta ? 1 : -1;
            }
            var queue = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
            if (queue != 0)
            {
                return queue;
            }
            return ta ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
        }
    }
}
