using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Effects;

/// <summary>
/// A short-lived mark where something hit a surface (a thrown object's splat, a pet's dropping): a small grid mesh
/// laid onto the surface by rays, which on a steep surface runs downhill over its first seconds, lives
/// <see cref="DecalSettings.life"/> seconds and fades over the last <see cref="DecalSettings.fade"/>. At most
/// <see cref="MaxMarks"/> live at once; the oldest is recycled first. Marks are pooled under the host's
/// <see cref="SurfaceDecalTicker"/>. Main thread.
/// </summary>
public sealed class SurfaceDecal : Behaviour
{
    public const int MaxMarks = 40;

    /// <summary>How far off the surface a laid vertex sits, in metres.</summary>
    public const float SurfaceLift = 0.012f;

    private const float SlopeTolerance = 1e-3f;

    private static readonly string[] UnmarkedLayers = ["Ignore Raycast", "UI", "MiniMap", "Post-Processing", "UI3DRenderer", "VehicleBlock"];

    private Vector3[] basePositions = [];
    private Vector3[] drippedPositions = [];
    private Vector3[] currentPositions = [];
    private Vector2[] uvs = [];
    private Vector3[] normals = [];
    private Color[] colors = [];
    private byte[] landed = [];
    private int vertexCount;

    /// <summary>The settings it was placed with.</summary>
    public DecalSettings settings { get; internal set; } = new();

    /// <summary>Seconds since it was placed.</summary>
    public float age { get; internal set; }

    public bool dripping { get; internal set; }

    /// <summary>How far the drip runs, in metres.</summary>
    public float dripLength { get; internal set; }

    /// <summary>Its own mesh (vertices per side squared).</summary>
    public Mesh? mesh { get; private set; }

    public MeshRenderer? meshRenderer { get; private set; }

    /// <summary>The alpha (0..255) last written to its landed vertices; -1 before the first.</summary>
    public int lastAlpha { get; private set; } = -1;

    /// <summary>Vertices per side of its grid.</summary>
    public int GridSize { get; private set; }

    /// <summary>255 for each vertex whose ray found the surface, 0 for the others (drawn invisible).</summary>
    public ReadOnlySpan<byte> Landed => landed.AsSpan(0, vertexCount);

    /// <summary>Where each vertex lies now, in the mark's space.</summary>
    public ReadOnlySpan<Vector3> CurrentPositions => currentPositions.AsSpan(0, vertexCount);

    /// <summary>
    /// True when the renderer has a decal-projector feature. Ours draws marks as meshes only, so marks are laid by
    /// rays and none goes on characters.
    /// </summary>
    public static bool ProjectorsAvailable => false;

    /// <summary>Every layer except those that must never take a mark (user interface, map, triggers, vehicle blockers).</summary>
    public static int DecalLayerMask => SurfaceDecalTicker.Instance.LayerMask;

    /// <summary>The ticker of the current host, made on first use.</summary>
    public static SurfaceDecalTicker TickerInstance => SurfaceDecalTicker.Instance;

    internal static int ComputeLayerMask()
    {
        var mask = ~0 & ~(1 << LayerMask.IgnoreRaycastLayer);
        foreach (var name in UnmarkedLayers)
        {
            var layer = LayerMask.NameToLayer(name);
            if (layer >= 0)
            {
                mask &= ~(1 << layer);
            }
        }
        return mask;
    }

    /// <summary>Vertices per side for a settings' grid: 2 below 3, 8 above 8.</summary>
    public static int ClampGrid(int grid) => grid > 8 ? 8 : grid < 3 ? 2 : grid;

    /// <summary>
    /// The slope factor of drip placement: 0 at <paramref name="dripFromSlope"/> degrees, 1 at 90 (and 0 when the
    /// drip slope is 90 itself).
    /// </summary>
    public static float SlopeFactor(float slope, float dripFromSlope) =>
        dripFromSlope >= 90f ? 0f : MathX.Clamp01((MathF.Min(slope, 90f) - dripFromSlope) / (90f - dripFromSlope));

    /// <summary>
    /// Lays a mark for <paramref name="hit"/>, or returns null and places nothing: for missing settings or material,
    /// a missing collider or parent, or a hit on a character (a mesh mark cannot follow a body).
    /// </summary>
    public static SurfaceDecal? Place(DecalSettings? settings, DecalHit hit)
    {
        if (settings is null || hit.OnCharacter || hit.collider is null || !EngineObject.IsAlive(hit.collider) || settings.material is null)
        {
            return null;
        }
        var ticker = SurfaceDecalTicker.Instance;
        var rootBody = hit.collider.AttachedRigidbody;
        var root = rootBody is not null ? rootBody.Transform : hit.collider.Transform;
        var parent = PickRendererTransform(root, hit.point) ?? root;
        if (parent is null || parent.IsDestroyed)
        {
            return null;
        }
        var random = ticker.Random;
        var normal = hit.normal.LengthSquared() <= 1e-4f ? Vector3.UnitY : Vector3.Normalize(hit.normal);
        var s = settings.size.X + (settings.size.Y - settings.size.X) * (float)random.NextDouble();
        var slope = MathF.Acos(Math.Clamp(Vector3.Dot(normal, Vector3.UnitY), -1f, 1f)) * (180f / MathF.PI);
        var downhill = -Vector3.UnitY - normal * Vector3.Dot(-Vector3.UnitY, normal);
        Vector3 lengthAxis, widthAxis;
        var stretch = 1f;
        var dripLength = 0f;
        var dripping = false;
        // Slopes are compared to a thousandth of a degree: a surface turned by exactly the drip slope reads a hair
        // below it after the rotation's rounding.
        if (settings.drip > 0 && slope >= settings.dripFromSlope - SlopeTolerance && downhill.LengthSquared() > 0.01f)
        {
            var factor = SlopeFactor(slope, settings.dripFromSlope);
            widthAxis = Vector3.Normalize(downhill);
            lengthAxis = Vector3.Cross(normal, widthAxis);
            dripLength = s * settings.drip * factor;
            dripping = true;
        }
        else
        {
            var along = hit.direction - normal * Vector3.Dot(hit.direction, normal);
            stretch = hit.speed > 0 ? 1 + settings.stretch * MathX.Clamp01(along.Length() / hit.speed) : 1f;
            if (!(along.LengthSquared() >= 1e-4f))
            {
                along = Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            }
            along = EffectView.SafeNormalize(along);
            var turn = (float)(random.NextDouble() * 2 - 1) * settings.randomTurn * (MathF.PI / 180f);
            along = Vector3.Transform(along, Quaternion.CreateFromAxisAngle(normal, turn));
            lengthAxis = along;
            widthAxis = Vector3.Cross(normal, along);
        }
        var flip = settings.randomTurn > 0 && random.NextDouble() < 0.5;
        var frame = new DecalFrame(hit.point, normal, EffectView.SafeNormalize(lengthAxis) * (s * stretch), EffectView.SafeNormalize(widthAxis) * s, ClampGrid(settings.grid), flip);
        var mark = ticker.Acquire(parent, settings);
        mark.dripping = dripping;
        mark.dripLength = dripLength;
        mark.PlaceMesh(frame, rootBody);
        return mark;
    }

    /// <summary>
    /// Among the enabled mesh renderers under <paramref name="root"/> (marks excluded), the one whose box, grown by
    /// 0.1 m on each side, holds <paramref name="point"/> and is the smallest; null when none does.
    /// </summary>
    public static Transform? PickRendererTransform(Transform? root, Vector3 point)
    {
        if (root is null || root.IsDestroyed)
        {
            return null;
        }
        var scratch = SurfaceDecalTicker.Instance.RendererScratch;
        root.GameObject.GetComponentsInChildren(scratch);
        Transform? best = null;
        var bestVolume = float.PositiveInfinity;
        foreach (var renderer in scratch)
        {
            if (!renderer.IsActiveAndEnabled || renderer.GetComponent<SurfaceDecal>() is not null)
            {
                continue;
            }
            var bounds = renderer.WorldBounds;
            bounds.Expand(0.2f);
            if (!bounds.Contains(point))
            {
                continue;
            }
            var size = bounds.Size;
            var volume = size.X * size.Y * size.Z;
            if (volume < bestVolume)
            {
                bestVolume = volume;
                best = renderer.Transform;
            }
        }
        scratch.Clear();
        return best;
    }

    /// <summary>
    /// Where a grid point lands: the surface under it along the normal (the root's body's surfaces only, or static
    /// ones for a mark on static ground) just lifted off it; else the point lifted. True when it found the surface.
    /// </summary>
    public static bool ProjectOntoSurface(Rigidbody? rootBody, Vector3 point, Vector3 normal, out Vector3 result)
    {
        result = point + normal * SurfaceLift;
        if (!Physics.Raycast(point + normal * 0.3f, -normal, out var hit, 0.9f, DecalLayerMask, QueryTriggerInteraction.Ignore))
        {
            return false;
        }
        if (Vector3.Dot(hit.Normal, normal) <= 0.5f || !ReferenceEquals(hit.Collider?.AttachedRigidbody, rootBody))
        {
            return false;
        }
        result = hit.Point + hit.Normal * SurfaceLift;
        return true;
    }

    internal void Setup(DecalSettings newSettings)
    {
        settings = newSettings;
        age = 0;
        dripping = false;
        dripLength = 0;
        if (mesh is null)
        {
            mesh = new Mesh("Decal") { IsDynamic = true };
            meshRenderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
            meshRenderer.Mesh = mesh;
        }
        meshRenderer!.Material = newSettings.material;
    }

    internal void PlaceMesh(DecalFrame frame, Rigidbody? rootBody)
    {
        var n = frame.Grid;
        var count = n * n;
        Transform.Position = frame.Center;
        Transform.Rotation = Quaternion.Identity;
        if (count != vertexCount)
        {
            basePositions = new Vector3[count];
            drippedPositions = new Vector3[count];
            currentPositions = new Vector3[count];
            uvs = new Vector2[count];
            normals = new Vector3[count];
            colors = new Color[count];
            landed = new byte[count];
            vertexCount = count;
        }
        GridSize = n;
        var unitWidth = EffectView.SafeNormalize(frame.WidthAxis);
        var narrow = 1 - settings.dripNarrow;
        for (var r = 0; r < n; r++)
        {
            var v = r / (float)(n - 1);
            for (var c = 0; c < n; c++)
            {
                var u = c / (float)(n - 1);
                var k = r * n + c;
                var gridPoint = frame.Center + frame.LengthAxis * (u - 0.5f) + frame.WidthAxis * (v - 0.5f);
                var hit = ProjectOntoSurface(rootBody, gridPoint, frame.Normal, out var laid);
                landed[k] = hit ? (byte)255 : (byte)0;
                basePositions[k] = Transform.InverseTransformPoint(laid);
                currentPositions[k] = basePositions[k];
                drippedPositions[k] = basePositions[k];
                // A run of no length leaves the mark as laid (its narrowing belongs to the run).
                if (dripping && dripLength > 0)
                {
                    var dripPoint = gridPoint + unitWidth * (v * v * dripLength) - frame.LengthAxis * ((u - 0.5f) * v * v * narrow);
                    if (ProjectOntoSurface(rootBody, dripPoint, frame.Normal, out var dripped))
                    {
                        drippedPositions[k] = Transform.InverseTransformPoint(dripped);
                    }
                }
                uvs[k] = new Vector2(frame.Flip ? 1 - u : u, v);
            }
        }
        var localNormal = EffectView.SafeNormalize(Transform.InverseTransformDirection(frame.Normal));
        Array.Fill(normals, localNormal);
        var m = mesh!;
        m.Vertices = currentPositions;
        m.Normals = normals;
        m.Uv = uvs;
        var widthThenLength = Vector3.Dot(Vector3.Cross(frame.WidthAxis, frame.LengthAxis), frame.Normal) >= 0;
        m.Indices = SurfaceDecalTicker.Instance.GridTriangles(n, widthThenLength);
        lastAlpha = -1;
        SetAlpha(255);
    }

    /// <summary>Writes <paramref name="alpha"/> (0..255) to the landed vertices' colours, the others staying clear; nothing when unchanged.</summary>
    public void SetAlpha(int alpha)
    {
        if (alpha == lastAlpha || mesh is null)
        {
            return;
        }
        lastAlpha = alpha;
        var a = alpha / 255f;
        for (var k = 0; k < vertexCount; k++)
        {
            colors[k] = new Color(1, 1, 1, landed[k] != 0 ? a : 0f);
        }
        mesh.Colors = colors;
    }

    /// <summary>One frame of the mark: false when its life is over (the caller releases it).</summary>
    internal bool Tick(float dt)
    {
        age += dt;
        var remaining = settings.life - age;
        if (remaining <= 0)
        {
            return false;
        }
        var fade = settings.fade > 0 ? MathX.Clamp01(remaining / settings.fade) : 1f;
        if (dripping)
        {
            var t = settings.dripTime > 0 ? MathX.Clamp01(age / settings.dripTime) : 1f;
            if (t >= 1)
            {
                dripping = false;
            }
            var left = 1 - t;
            var progress = 1 - left * left * left;
            for (var k = 0; k < vertexCount; k++)
            {
                currentPositions[k] = basePositions[k] + (drippedPositions[k] - basePositions[k]) * progress;
            }
            mesh!.MarkModified();
        }
        SetAlpha((int)Math.Round(fade * 255, MidpointRounding.ToEven));
        return true;
    }

    protected override void OnDestroy() => SurfaceDecalTicker.Live?.Forget(this);
}
