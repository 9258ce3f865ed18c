using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Bench.Rendering;

/// <summary>
/// The per-event and per-frame costs of effects that reuse what they made: a burst played from a pool of
/// particle systems, a dynamic mesh (a 64 x 64 grid, and one past 16-bit indices) refilled into its kept
/// parts, and a mark projected onto uneven ground into a full set. Goal: 0 bytes each once warm.
/// </summary>
[MemoryDiagnoser]
public class PooledEffectsBenchmark
{
    private EngineHost host = null!;
    private ParticleSystemPool pool = null!;
    private Mesh grid = null!;
    private IReadOnlyList<MeshPart> gridParts = null!;
    private Mesh large = null!;
    private IReadOnlyList<MeshPart> largeParts = null!;
    private Material splat = null!;
    private float t;
    private int placed;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        host.MakeCurrent();
        pool = new ParticleSystemPool(() =>
        {
            var system = new GameObject("puff").AddComponent<ParticleSystem>();
            system.Looping = false;
            system.Duration = 0.1f;
            system.RateOverTime = 0f;
            system.StartLifetime = 0.5f;
            system.Bursts.Add(new ParticleBurst(0f, 20));
            return system;
        }, maxSystems: 8);
        grid = Wavy(MeshBuilder.Plane(10, 10, 64, 64));
        gridParts = MeshSplitter.Split(grid);
        large = Wavy(MeshBuilder.Plane(30, 30, 300, 300));
        largeParts = MeshSplitter.Split(large);

        var ground = new GameObject("ground").AddComponent<MeshRenderer>();
        ground.Mesh = Wavy(MeshBuilder.Plane(40, 40, 80, 80));
        ground.Material = new Material(Color.White, "ground");
        splat = new Material(Color.White, "splat") { Shader = ShaderKind.VertexColor };
        RenderContext.Current.Decals.MaxCount = 40;
        for (var i = 0; i < 100; i++)
        {
            PlayBurstToTheEnd();
            ProjectMark();
        }
        RefillGrid();
        RefillLarge();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        pool.Dispose();
        host.Dispose();
    }

    /// <summary>A burst played from the pool and simulated until its system sleeps again.</summary>
    [Benchmark]
    public void PlayBurstToTheEnd()
    {
        var system = pool.Play(new Vector3(placed % 10, 0, 0))!;
        while (!system.IsStopped)
        {
            system.Simulate(1f / 30);
        }
    }

    /// <summary>A 4,225-vertex grid waved in place and refilled into its parts.</summary>
    [Benchmark]
    public bool RefillGrid() => Refill(grid, gridParts);

    /// <summary>A 90,601-vertex grid (several 16-bit parts) waved in place and refilled into its parts.</summary>
    [Benchmark]
    public bool RefillLarge() => Refill(large, largeParts);

    /// <summary>A 2 x 2 m mark projected onto the wavy ground, the oldest of the 40 giving way.</summary>
    [Benchmark]
    public Decal? ProjectMark()
    {
        placed++;
        return RenderContext.Current.Decals.Project(new Vector3(placed % 30 - 15, 0, placed % 7 - 3), Vector3.UnitY, Vector3.UnitX, new Vector2(2, 2), 2f, splat, Color.Red);
    }

    private bool Refill(Mesh mesh, IReadOnlyList<MeshPart> parts)
    {
        t += 0.016f;
        var v = mesh.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            v[i].Y = MathF.Sin(t + v[i].X * 0.5f) * 0.3f;
        }
        mesh.MarkModified();
        return MeshSplitter.TryRefill(mesh, parts);
    }

    private static Mesh Wavy(Mesh mesh)
    {
        var v = mesh.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            v[i].Y = MathF.Sin(v[i].X * 0.5f) * MathF.Cos(v[i].Z * 0.5f) * 0.3f;
        }
        mesh.Vertices = v;
        mesh.RecalculateNormals();
        return mesh;
    }
}
