using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Content.Humanoid;
using Game.Core.World;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Bench;

/// <summary>
/// One frame of 200 characters with the built-in humanoid as their body: the body's frame, its look and IK pass,
/// the animator with foot IK and the crouch pose, with their walk, rotation and crouch replicated 10 times a second.
/// Every tenth one is owned here and runs the owner's tick: its behaviour clip's state machine, and its capsule moved
/// by the physics and held on its footing; the copies' capsules are kinematic. Goal: under 3 ms and 0 bytes a frame
/// on 4 cores.
/// </summary>
[MemoryDiagnoser]
public class CharacterBodiesBench
{
    private const int Characters = 200;
    private readonly NetParam?[] speeds = new NetParam?[Characters];
    private readonly NetParam?[] turns = new NetParam?[Characters];
    private readonly NetParam?[] crouches = new NetParam?[Characters];
    private EngineHost host = null!;
    private int frame;

    /// <summary>False: the same figures without the body and crouch components, to see what the body itself costs.</summary>
    [Params(true, false)]
    public bool Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        host.MakeCurrent();
        // The game's content: the owners' bodies get the behaviour clip's director from it.
        Game.Content.Shared.GameContent.Register(host.Content);
        PhysicsWorld.For(host);
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(20f, -0.5f, 20f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
        var me = new NetPlayer { PlayerId = 1, AccountId = "me", IsLocal = true };
        var other = new NetPlayer { PlayerId = 2, AccountId = "other" };
        for (var i = 0; i < Characters; i++)
        {
            var go = new GameObject("Person " + i);
            go.Transform.Position = new Vector3(i % 20 * 2f, 1f, i / 20 * 2f);
            var net = go.AddComponent<NetworkObject>();
            net.NetworkId = (uint)(i + 1);
            net.Owner = i % 10 == 0 ? me : other;
            GameNetworkHandler.Instance.Register(net);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 2f;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 80f;
            rb.IsKinematic = !net.IsMine;
            var root = go.AddComponent<RootCharacter>();
            root.mainCollider = capsule;
            var figure = HumanoidBuilder.Build(HumanoidLook.All[i % HumanoidLook.All.Count], "Figure", go.Transform);
            figure.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
            if (Bodies && root.AdoptBody(figure.Root).Director is null && net.IsMine)
            {
                throw new InvalidOperationException("an owned body got no behaviour director: the content's clip is missing");
            }
            if (!net.IsMine)
            {
                speeds[i] = net.GetParam(RootCharacter.SpeedParam)!;
                turns[i] = net.GetParam(RootCharacter.CharacterRotationParam)!;
                crouches[i] = net.GetParam(RootCharacter.CrouchParam)!;
            }
        }

        for (var f = 0; f < 300; f++)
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
            for (var i = 0; i < Characters; i++)
            {
                if (speeds[i] is not { } speed)
                {
                    continue;
                }

                var angle = (float)stamp + i;
                speed.SetValueFromNet(WorldValue.FromFloat(0.5f + (0.5f * MathF.Sin(angle))), stamp);
                turns[i]!.SetValueFromNet(WorldValue.FromRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle)), stamp);
                crouches[i]!.SetValueFromNet(WorldValue.FromBool(i % 3 == 0), stamp);
            }
        }

        host.Step(1.0 / 60);
        return frame;
    }
}
