/*
 * Times one host step over a world of cars on flat ground. Setup clones one template into a grid,
 * gives each car a network id and an owner, and either starts its engine or keeps its position and
 * rotation handles. Frame feeds those handles on every sixth call and then steps the host. Setup
 * makes the host current before it creates objects, and Cleanup clears that before disposing the
 * host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Content.City;
using Game.Core.World;
using Game.Data;
using Game.Vehicles;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Bench;

/// <summary>
/// One frame of 50 cars in a world: 10 of this game's own driving in circles on their raycast wheels (physics,
/// revs, steering and tyre smoke published), 40 copies of other players' cars following their received poses 10
/// times a second through the networked body smoothing. Goal: under 1 ms and 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
public class VehiclesBench
{
    private const int Owned = 10;

    /// <summary>
    /// With 0 only the copies remain, so the difference between the two rows is the cost of the
    /// locally owned cars.
    /// </summary>
    [Params(0, 10)]
    public int OwnedCars { get; set; } = Owned;

    private const int Copies = 40;
    private readonly NetParam[] positions = new NetParam[Copies];
    private readonly NetParam[] rotations = new NetParam[Copies];
    private EngineHost host = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        host.MakeCurrent();
        new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(4000f, 1f, 4000f);
        var template = CityVehiclesTemplates.Car(new VehicleData { name = "Sedan", speed = 120, acceleration = 5, mass = 1300, breakPower = 2400, steering = 32, gearCount = 6 }, null);
        var me = new NetPlayer { PlayerId = 1, AccountId = "me", IsLocal = true };
        var other = new NetPlayer { PlayerId = 2, AccountId = "other" };
        for (var i = 0; i < Owned + Copies; i++)
        {
            var copy = i >= Owned;
            // Skipping keeps the numbering: the copies have ids 11 to 50 and the same grid places
            // in both rows.
            if (!copy && i >= OwnedCars) { continue; }
            var at = new Vector3((i % 10) * 40f, 0.62f, (i / 10) * 40f);
            var go = GameObject.Instantiate(template.GameObject, at, Quaternion.Identity);
            var net = go.GetComponent<NetworkObject>()!;
            net.NetworkId = (uint)(i + 1);
            net.Owner = copy ? other : me;
            GameNetworkHandler.Instance.Register(net);
            var car = go.GetComponent<Car>()!;
            if (copy)
            {
                positions[i - Owned] = net.GetParam(NetworkObject.PositionParam)!;
                rotations[i - Owned] = net.GetParam(NetworkObject.RotationParam)!;
            }
            else
            {
                car.EngineOn = true;
                // Set once; Frame never renews the input.
                car.SetInput(new DriveInput(0.6f, 0f, 0.4f, false, 0f));
            }
        }

        for (var f = 0; f < 600; f++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineHost.ClearCurrent();
        host.Dispose();
    }

    [Benchmark]
    public int Frame()
    {
        frame++;
        if (frame % 6 == 0)
        {
            var stamp = frame / 60.0;
            for (var i = 0; i < Copies; i++)
            {
                var angle = (float)stamp * 0.5f + i;
                // The same grid as in Setup, shifted past the owned slots: copy 13 is slot 23,
                // centred on x 120, z 80.
                var centre = new Vector3(((i + Owned) % 10) * 40f, 0.6f, ((i + Owned) / 10) * 40f);
                positions[i].SetValueFromNet(WorldValue.FromVector3(centre + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 12f), stamp);
                // The negative angle points the car's local +Z along the circle's tangent (-sin,
                // 0, cos), its direction of travel. At 0.5 radians a second and radius 12 that is
                // 6 units a second, or about 0.6 between samples.
                rotations[i].SetValueFromNet(WorldValue.FromRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle)), stamp);
            }
        }

        host.Step(1.0 / 60);
        return frame;
    }
}
