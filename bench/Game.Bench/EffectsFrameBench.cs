using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Effects;

namespace Game.Bench;

/// <summary>
/// One frame of the effects at their caps: 40 surface marks fading, 200 lights under the budget, 120 flying pieces
/// and the screen edge held with a heartbeat. Goal: well under half a millisecond and nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class EffectsFrameBench
{
    private const float Dt = 1 / 60f;

    private EngineHost host = null!;
    private FlyFxProfile profile = null!;
    private Action relaunch = null!;
    private int flightsDone;
    private int toRelaunch;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 3, -10);
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        host.Step(0.02);

        // Marks that outlive the run: each frame ages them and checks their fade.
        var settings = new DecalSettings { material = new Material(Color.White, "paint") { Shader = ShaderKind.VertexColor }, life = 1e6f, grid = 5 };
        for (var i = 0; i < SurfaceDecal.MaxMarks; i++)
        {
            SurfaceDecal.Place(settings, new DecalHit { point = new Vector3(i % 8 * 2, 0, i / 8 * 2), normal = Vector3.UnitY, collider = ground.GetComponent<Collider>() });
        }

        var manager = new GameObject("lights").AddComponent<OptiLightManager>();
        manager.Budget = 8;
        for (var i = 0; i < 200; i++)
        {
            var lamp = new GameObject("lamp");
            lamp.Transform.Position = new Vector3(i % 20 * 6, 4, i / 20 * 6);
            var group = lamp.AddComponent<OptiLightGroup>();
            var light = lamp.AddComponent<Light>();
            light.Type = LightType.Point;
            lamp.AddComponent<OptiLight>().group = group;
        }

        // Streams of twenty pieces, relaunched as each ends: the budget's 120 stay in the air.
        profile = new FlyFxProfile(new Random(1)) { sprites = [], trailMaterial = null };
        // Relaunched on the next frame: a launch turned down runs its callback at once, which must not launch again.
        relaunch = () =>
        {
            flightsDone++;
            toRelaunch++;
        };
        for (var i = 0; i < 6; i++)
        {
            Launch();
        }
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }
    }

    private void Launch() => FlyFx.Launch(profile, FlyFxEndpoint.At(new Vector3(-3, 1, 0)), FlyFxEndpoint.At(new Vector3(3, 1.5f, 4)), 100_000, null, relaunch);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        var launches = toRelaunch;
        toRelaunch = 0;
        for (var i = 0; i < launches; i++)
        {
            Launch();
        }
        ScreenEdge.Hold(ScreenEdgeStyle.Heartbeat, 0.7f);
        host.Step(Dt);
        return flightsDone;
    }
}
