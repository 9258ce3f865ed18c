using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Cameras;
using Game.Character;

namespace Game.Bench;

/// <summary>
/// The camera system's once-a-frame work for the local character: pacing, the rig placed by the follow camera
/// (two collision casts against a street of walls), the shake taken off and added back with all eight shakes
/// running, the events, and the far step. Goal: under 0.05 ms and 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
public class CameraUpdateBench
{
    private EngineHost host = null!;
    private CameraSystem system = null!;
    private Transform pivot = null!;
    private float time;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        host.MakeCurrent();
        for (var i = 0; i < 40; i++)
        {
            var wall = new GameObject("wall " + i);
            wall.Transform.Position = new Vector3((i % 2 == 0 ? -6f : 6f), 5f, i * 4f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 10f, 3.5f);
        }
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 80f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 200f);
        var rig = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        rig.AddComponent<Camera>();
        system = rig.AddComponent<CameraSystem>();
        system.shake.Clock = () => time;
        pivot = new GameObject("pivot").Transform;
        var follow = new GameObject("follow").AddComponent<ThirdPersonFollow>();
        follow.FollowTarget = pivot;
        host.Step(1 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineHost.ClearCurrent();
        host.Dispose();
    }

    [Benchmark]
    public Vector3 Frame()
    {
        time += 1f / 60f;
        pivot.Position = new Vector3(MathF.Sin(time) * 4f, 1f, 40f + (MathF.Cos(time * 0.3f) * 30f));
        pivot.Rotation = MathX.Euler(10f, time * 40f, 0f);
        if (system.shake.ActiveCount < CameraShake.MaxShakes)
        {
            system.shake.Add(system.shake.crash, 1f, Vector3.UnitX);
        }
        system.Pace(1f / 60f);
        system.UpdateCamera(1f / 60f);
        system.FarStep();
        return system.Transform.Position;
    }
}
