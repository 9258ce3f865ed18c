using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Bench.Rendering;

/// <summary>
/// One headless frame of 5,000 particles in 10 systems and 50 moving trails: the simulation alone, and with
/// the camera's quads built as the window would draw them. Goal: under 1 ms of CPU, 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class EffectsBenchmark
{
    private EngineHost host = null!;
    private RecordingRenderer renderer = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        renderer = new RecordingRenderer(1280, 720);
        host.Renderer = renderer;
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 10, -30);
        camera.Transform.Rotation = MathX.Euler(15, 0, 0);
        RenderSettings.Fog = true;
        var material = new Material(Color.White, "sparks") { Unlit = true, RenderQueue = 3000, BlendMode = BlendMode.Additive };
        for (var i = 0; i < 10; i++)
        {
            var system = new GameObject("system " + i).AddComponent<ParticleSystem>();
            system.Transform.Position = new Vector3(i * 3 - 15, 0, 0);
            system.Material = material;
            system.MaxParticles = 500;
            // 500 a system in steady state: 250 a second living 2 seconds.
            system.RateOverTime = 250f;
            system.StartLifetime = 2f;
            system.StartSpeed = new MinMaxCurve(1f, 3f);
            system.GravityModifier = 0.3f;
            system.SimulationSpace = SimulationSpace.World;
            system.SizeOverLifetime = Curve.Linear(1f, 0f);
            system.ColorOverLifetime = Gradient.FromTo(Color.White, new Color(1, 0.5f, 0, 0));
        }
        var streak = new Material(Color.White, "streak") { Unlit = true, RenderQueue = 3000 };
        for (var i = 0; i < 50; i++)
        {
            var trail = new GameObject("trail " + i).AddComponent<TrailRenderer>();
            trail.Material = streak;
            trail.Time = 1f;
            trail.GameObject.AddComponent<Circler>().Phase = i;
        }
        host.RunFrames(240, 1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Particles simulated and trails laid, nothing drawn.</summary>
    [Benchmark]
    public void UpdateOnly()
    {
        host.Renderer = null;
        host.Step(1.0 / 60);
        host.Renderer = renderer;
    }

    /// <summary>The same frame with the camera's quads built (about 5,000 particles and 50 trails).</summary>
    [Benchmark]
    public void UpdateAndBuildQuads() => host.Step(1.0 / 60);

    private sealed class Circler : Behaviour
    {
        public float Phase { get; set; }

        protected override void Update()
        {
            var a = Time.TimeSinceStart * 2f + Phase;
            Transform.Position = new Vector3(MathF.Cos(a) * (5 + Phase * 0.2f), 1 + Phase * 0.05f, MathF.Sin(a) * 5);
        }
    }
}
