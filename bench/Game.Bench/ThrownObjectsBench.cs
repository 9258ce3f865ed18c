using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Data;
using Game.Items.Throwing;

namespace Game.Bench;

/// <summary>
/// One frame of 100 thrown things in the air over a street of walls: each takes its fixed flight step with its
/// sphere sweep. <see cref="Frame"/> relaunches every landing (a launch makes its object); <see cref="Flight"/>
/// flies things that stay up (no gravity), the steady state. Goal: under half a millisecond a frame, and nothing
/// allocated in flight.
/// </summary>
[MemoryDiagnoser]
public class ThrownObjectsBench
{
    private const int Count = 100;
    private const float Dt = 1 / 60f;

    private readonly ThrownObject[] thrown = new ThrownObject[Count];
    private EngineHost host = null!;
    private readonly ThrownObject[] floating = new ThrownObject[Count];
    private ResourceData_v2 stone = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        Assets.Register(ThrowSettings.AssetName, new ThrowSettings { maxFlightTime = 1e6f });
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        for (var i = 0; i < 40; i++)
        {
            var wall = new GameObject("wall " + i);
            wall.Transform.Position = new Vector3((i % 2 == 0 ? -8 : 8), 4, (i / 2 * 10) - 100);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 8, 8);
        }

        host.Step(0.02);
        stone = new ResourceData_v2 { name = "stone", throwable = true };
        for (var i = 0; i < Count; i++)
        {
            thrown[i] = Launch(i);
        }

        for (var i = 0; i < 120; i++)
        {
            Frame();
        }

        for (var i = 0; i < Count; i++)
        {
            // Slow enough to stay between the walls for the whole run.
            floating[i] = ThrownObject.Create(stone, new Vector3((i % 10) - 5, 3f + (i / 10 * 0.3f), -80f), new Vector3(0f, 0f, 0.001f), null);
            floating[i].Enabled = false;
        }
    }

    private ThrownObject Launch(int i)
    {
        var thing = ThrownObject.Create(stone, new Vector3((i % 10) - 5, 1.5f, (i / 10 * 2) - 10), new Vector3(0.3f * ((i % 3) - 1), 9f, 6f), null);
        thing.Enabled = false;
        return thing;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        var landed = 0;
        for (var i = 0; i < Count; i++)
        {
            var thing = thrown[i];
            thing.Fly(Dt);
            if (thing.Ended)
            {
                landed++;
                thrown[i] = Launch(i);
            }
        }

        return landed;
    }

    [Benchmark]
    public float Flight()
    {
        var settings = ThrowSettings.Current;
        var gravity = settings.gravity;
        settings.gravity = 0f;
        var sum = 0f;
        for (var i = 0; i < Count; i++)
        {
            floating[i].Fly(Dt);
            sum += floating[i].Position.Z;
        }

        settings.gravity = gravity;
        return sum;
    }
}
