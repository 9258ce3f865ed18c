using System.Numerics;
using Engine.Diagnostics;

namespace Engine.Rendering;

/// <summary>
/// The marks on surfaces of one host, oldest first, at most <see cref="MaxCount"/>: a new mark beyond the
/// cap takes the place of the oldest. Marks age with the frame time and are drawn by every camera that
/// sees their layer, just off the surface so they never fight it for depth. Main thread.
/// </summary>
public sealed class DecalSet
{
    /// <summary>How far above the surface a mark is drawn, in metres.</summary>
    public const float SurfaceOffset = 0.015f;

    private readonly List<Decal> live = new();
    private readonly Stack<Decal> pool = new();
    private int maxCount = 40;

    /// <summary>The most marks alive at once (1 or more).</summary>
    public int MaxCount
    {
        get => maxCount;
        set
        {
            maxCount = Math.Max(1, value);
            while (live.Count > maxCount)
            {
                Retire(0);
            }
        }
    }

    public int Count => live.Count;

    /// <summary>The live marks, oldest first.</summary>
    public IReadOnlyList<Decal> Live => live;

    /// <summary>
    /// Lays a mark at <paramref name="point"/> on a surface facing <paramref name="normal"/> (a zero normal
    /// counts as flat ground), its length along <paramref name="along"/> (any direction; its part along the
    /// normal is dropped), <paramref name="size"/> long and wide. Sizes and times that are not positive
    /// finite numbers are refused with one "[Render]" line and null.
    /// </summary>
    public Decal? Place(Vector3 point, Vector3 normal, Vector3 along, Vector2 size, Material material, Color color, float life = 5f, float fade = 1.5f, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (!(size.X > 0 && size.Y > 0 && float.IsFinite(size.X) && float.IsFinite(size.Y)) || !(life > 0 && float.IsFinite(life)) || !(fade >= 0 && float.IsFinite(fade))
            || !float.IsFinite(point.X + point.Y + point.Z))
        {
            Log.Error($"[Render] decal refused: size {size.X}x{size.Y}, life {life}, fade {fade} at {point}");
            return null;
        }
        var n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var a = along - n * Vector3.Dot(along, n);
        if (a.LengthSquared() < 1e-8f)
        {
            // Any direction on the surface will do: take one from a world axis that is not the normal.
            a = Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        if (live.Count >= maxCount)
        {
            Retire(0);
        }
        var decal = pool.Count > 0 ? pool.Pop() : new Decal();
        decal.Position = point;
        decal.Normal = n;
        decal.Along = Vector3.Normalize(a);
        decal.Size = size;
        decal.Material = material;
        decal.Color = color;
        decal.Life = life;
        decal.Fade = MathF.Min(fade, life);
        decal.Age = 0;
        decal.Layer = layer;
        decal.IsAlive = true;
        live.Add(decal);
        return decal;
    }

    /// <summary>
    /// Lays a mark where <paramref name="ray"/> first meets a collider of <paramref name="layerMask"/> within
    /// <paramref name="maxDistance"/>, its length along the ray's travel over the surface; null when it meets none.
    /// </summary>
    public Decal? PlaceUnderRay(Ray ray, float maxDistance, int layerMask, Vector2 size, Material material, Color color, float life = 5f, float fade = 1.5f)
    {
        if (!Engine.Physics.Physics.Raycast(ray.Origin, ray.Direction, out var hit, maxDistance, layerMask))
        {
            return null;
        }
        var layer = hit.Collider is { } collider ? collider.GameObject.Layer : 0;
        return Place(hit.Point, hit.Normal, ray.Direction, size, material, color, life, fade, layer);
    }

    /// <summary>Removes every mark.</summary>
    public void Clear()
    {
        while (live.Count > 0)
        {
            Retire(live.Count - 1);
        }
    }

    /// <summary>Ages every mark by <paramref name="dt"/> seconds and removes those whose life ended.</summary>
    public void Advance(float dt)
    {
        if (!(dt > 0))
        {
            return;
        }
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var decal = live[i];
            decal.Age += dt;
            if (decal.Age >= decal.Life)
            {
                Retire(i);
            }
        }
    }

    internal void AddQuads(QuadSink sink, int cullingMask)
    {
        foreach (var decal in live)
        {
            if ((cullingMask & (1 << decal.Layer)) == 0)
            {
                continue;
            }
            var alpha = decal.Alpha;
            if (alpha <= 0)
            {
                continue;
            }
            var center = decal.Position + decal.Normal * SurfaceOffset;
            var along = decal.Along * (decal.Size.X * 0.5f);
            var across = Vector3.Cross(decal.Normal, decal.Along) * (decal.Size.Y * 0.5f);
            var c = decal.Color;
            c.A *= alpha * decal.Material.Color.A;
            c = new Color(c.R * decal.Material.Color.R, c.G * decal.Material.Color.G, c.B * decal.Material.Color.B, c.A);
            sink.Use(decal.Material, decal.Material.MainTexture, -1);
            sink.Quad(center - along - across, center + along - across, center + along + across, center - along + across, c);
        }
    }

    private void Retire(int index)
    {
        var decal = live[index];
        live.RemoveAt(index);
        decal.IsAlive = false;
        pool.Push(decal);
    }
}
