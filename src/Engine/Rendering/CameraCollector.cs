using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Fills one camera's draw: its matrices and viewport, the lighting of the moment, the meshes and quads of
/// the layers it sees (culled to its view) and the point lights nearest it. Shared by the frame's cameras
/// and by renders asked for by hand. Reuses its buffers. Main thread.
/// </summary>
internal sealed class CameraCollector
{
    // A comparison delegate made once: sorting through an IComparer makes a new delegate from it on every sort.
    private static readonly Comparison<MeshDraw> Order = DrawOrder.Compare;
    private readonly List<(float Distance, Light Light)> pointLights = new();
    private readonly Vector4[] planes = new Vector4[6];
    private readonly QuadSink sink = new();

    public void Fill(RenderContext context, Camera camera, CameraDraw draw, int frameNumber)
    {
        var target = camera.TargetTexture;
        var rect = target is null
            ? camera.PixelRectFor(context.ScreenWidth, context.ScreenHeight)
            : camera.PixelRectFor(target.Width, target.Height);
        draw.Target = target;
        draw.PixelRect = rect;
        draw.Position = camera.Transform.Position;
        draw.View = camera.WorldToCameraMatrix;
        draw.Projection = camera.GetProjectionMatrix(rect.Width / rect.Height);
        draw.ClearFlags = camera.ClearFlags;
        draw.BackgroundColor = camera.BackgroundColor;
        draw.Environment = context.Environment;
        draw.Sun = FindSun(context);
        draw.Grade = GradeOf(camera.ScreenMaterial, context.Globals);
        if (camera.CullingMask == 0)
        {
            // Cleared as asked, nothing drawn: the camera said why once already.
            return;
        }
        ExtractPlanes(draw.View * draw.Projection);
        // The lights first: each mesh is told whether any of them reaches it.
        CollectPointLights(context, draw);
        CollectMeshes(context, camera, draw, frameNumber);
        CollectQuads(context, camera, draw);
    }

    /// <summary>The grade a picture shown through <paramref name="material"/> takes; null for none or one that changes nothing.</summary>
    internal static ColorGrade? GradeOf(Material? material, ShaderValues globals)
    {
        if (material is not { Shader: ShaderKind.ColorGrade })
        {
            return null;
        }
        var grade = ColorGrade.FromGlobals(globals, material.GlobalPrefix);
        return grade.IsIdentity ? null : grade;
    }

    internal static DirectionalLightData? FindSun(RenderContext context)
    {
        Light? best = null;
        if (context.Sun is { } chosen && chosen.IsActiveAndEnabled && !chosen.IsDestroyed)
        {
            best = chosen;
        }
        else
        {
            foreach (var light in context.Lights)
            {
                if (light.Type == LightType.Directional && light.IsActiveAndEnabled && (best is null || light.Intensity > best.Intensity))
                {
                    best = light;
                }
            }
        }
        return best is null ? null : new DirectionalLightData(best, best.Direction, best.Color, best.Intensity);
    }

    private void CollectMeshes(RenderContext context, Camera camera, CameraDraw draw, int frameNumber)
    {
        var mask = camera.CullingMask;
        var globals = context.Globals;
        var batches = context.StaticBatches;
        batches.Update(context, frameNumber);
        CollectBatches(batches, draw, mask, globals, frameNumber);
        foreach (var renderer in context.Renderers)
        {
            if (!renderer.IsActiveAndEnabled || renderer.IsDestroyed || renderer.Mesh is not { } mesh || renderer.InStaticBatch)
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
            if (!SphereInFrustum(bounds.Center, bounds.Extents.Length()) || SeenFromBehind(renderer.FacesToward, bounds, draw.Position))
            {
                continue;
            }
            var distance = Vector3.Distance(bounds.Center, draw.Position);
            var lit = ReachedByPointLight(draw, bounds.Center, bounds.Extents.Length());
            var drawn = false;
            for (var slot = 0; slot < renderer.MaterialCount; slot++)
            {
                if (renderer.GetSharedMaterial(slot) is not { } material)
                {
                    continue;
                }
                var block = renderer.GetPropertyBlock(slot);
                draw.Meshes.Add(Resolve(renderer, mesh, material, block, globals, world, layer, distance, slot) with { PointLit = lit });
                drawn = true;
            }
            if (drawn)
            {
                renderer.LastDrawnFrame = frameNumber;
            }
        }
        draw.Meshes.Sort(Order);
    }

    /// <summary>The combined meshes of static renderers, each culled to the view as a whole and drawn once.</summary>
    private void CollectBatches(StaticBatches batches, CameraDraw draw, int mask, ShaderValues globals, int frameNumber)
    {
        var all = batches.All;
        for (var i = 0; i < all.Count; i++)
        {
            var batch = all[i];
            if (batch.Mesh is not { } mesh || (mask & (1 << batch.Layer)) == 0 || batch.Members.Count == 0)
            {
                continue;
            }
            var bounds = batch.Bounds;
            if (!SphereInFrustum(bounds.Center, bounds.Extents.Length()))
            {
                continue;
            }
            var distance = Vector3.Distance(bounds.Center, draw.Position);
            var lit = ReachedByPointLight(draw, bounds.Center, bounds.Extents.Length());
            draw.Meshes.Add(Resolve(batch.Members[0], mesh, batch.Material, null, globals, Matrix4x4.Identity, batch.Layer, distance, 0) with { PointLit = lit });
            foreach (var member in batch.Members)
            {
                member.LastDrawnFrame = frameNumber;
            }
        }
    }

    private static MeshDraw Resolve(MeshRenderer renderer, Mesh mesh, Material material, MaterialPropertyBlock? block, ShaderValues globals, Matrix4x4 world, int layer, float distance, int slot)
    {
        var color = material.Color;
        var texture = material.MainTexture;
        var st = material.MainTextureScaleOffset;
        var emission = material.GetColor(Material.EmissionColorProperty);
        if (block is not null)
        {
            if (block.TryGetColor(Material.BaseColorProperty, out var c))
            {
                color = c;
            }
            if (block.TryGetTexture(Material.BaseMapProperty, out var t))
            {
                texture = t;
            }
            if (block.TryGetVector(Material.BaseMapTilingProperty, out var v))
            {
                st = v;
            }
            if (block.TryGetColor(Material.EmissionColorProperty, out var e))
            {
                emission = e;
            }
        }
        if (material.AlphaProperty is { } alphaName)
        {
            var alpha = block is not null && block.TryGetFloat(alphaName, out var own) ? own
                : material.HasProperty(alphaName) ? material.GetFloat(alphaName) : 1f;
            color = new Color(color.R, color.G, color.B, color.A * MathX.Clamp01(alpha));
        }
        if (material.EmissionGlobal is { } scaleName)
        {
            emission *= globals.GetFloat(scaleName);
        }
        if (texture is Texture { IsDestroyed: true })
        {
            texture = null;
        }
        return new MeshDraw(renderer, mesh, material, world, color, layer, distance)
        {
            Texture = texture,
            TextureScaleOffset = st,
            Emission = new Color(emission.R, emission.G, emission.B, 1),
            Slot = slot,
        };
    }

    private void CollectQuads(RenderContext context, Camera camera, CameraDraw draw)
    {
        sink.Begin(draw, Quaternion.Normalize(camera.Transform.Rotation));
        var mask = camera.CullingMask;
        foreach (var renderer in context.QuadRenderers)
        {
            if (!renderer.IsActiveAndEnabled || renderer.IsDestroyed || (mask & (1 << renderer.GameObject.Layer)) == 0)
            {
                continue;
            }
            renderer.AddQuads(sink);
        }
        context.Decals.AddQuads(sink, mask);
        sink.End();
    }

    private void CollectPointLights(RenderContext context, CameraDraw draw)
    {
        pointLights.Clear();
        foreach (var light in context.Lights)
        {
            if (light.Type == LightType.Point && light.IsActiveAndEnabled && light.Intensity > 0 && light.Range > 0)
            {
                // A light whose reach lies wholly outside the view lights nothing the camera shows.
                var position = light.Transform.Position;
                if (!SphereInFrustum(position, light.Range))
                {
                    continue;
                }
                var distance = Vector3.Distance(position, draw.Position) - light.Range;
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

    /// <summary>
    /// Whether a camera at <paramref name="eye"/> stands behind every face of a mesh whose faces all look along
    /// <paramref name="facing"/> (zero: none do): no point of the bounds lies behind the eye along that direction, so
    /// each face turns its back to the camera.
    /// </summary>
    internal static bool SeenFromBehind(Vector3 facing, Bounds bounds, Vector3 eye)
    {
        if (facing == Vector3.Zero)
        {
            return false;
        }
        // The bounds' point furthest back along the facing; the camera must be level with it or further back.
        var rearmost = Vector3.Dot(facing, bounds.Center) - Vector3.Dot(Vector3.Abs(facing), bounds.Extents);
        return Vector3.Dot(facing, eye) <= rearmost;
    }

    /// <summary>
    /// Whether the sphere around a mesh's bounds meets the reach of any of the camera's point lights: only such a
    /// mesh pays for the per-pixel point-light program, every other one draws with the sun and ambient alone.
    /// </summary>
    private static bool ReachedByPointLight(CameraDraw draw, Vector3 center, float radius)
    {
        var lights = draw.PointLights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            var reach = radius + light.Range;
            if (Vector3.DistanceSquared(center, light.Position) < reach * reach)
            {
                return true;
            }
        }
        return false;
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
