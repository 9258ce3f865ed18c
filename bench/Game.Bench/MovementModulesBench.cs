using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Character.Animation;
using Game.Character.Modules;
using Game.Core;
using Game.Core.World;
using Game.Places.Ladders;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Bench;

/// <summary>
/// One frame of 200 copies of other players' characters with all twelve modules enabled, 50 of them held by a
/// movement module: 17 on ladders (the climbing pose on the rungs), 17 hanging from an edge (the hold re-probes
/// it each frame), 16 seated on benches. Goal: under 0.5 ms a frame above the idle roots of
/// <see cref="RootCharactersBench"/>, and 0 bytes.
/// </summary>
[MemoryDiagnoser]
public class MovementModulesBench
{
    private const int Characters = 200;
    private const int OnLadders = 17;
    private const int Hanging = 17;
    private const int Seated = 16;
    private ManualClock clock = null!;
    private EngineHost host = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        host = new EngineHost(clock);
        host.MakeCurrent();
        new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
        var other = new NetPlayer { PlayerId = 2, AccountId = "other" };
        for (var i = 0; i < Characters; i++)
        {
            var at = new Vector3(i % 20 * 4f, 0, i / 20 * 4f);
            var go = new GameObject("Copy " + i);
            go.Transform.Position = at;
            var net = go.AddComponent<NetworkObject>();
            net.NetworkId = (uint)(i + 1);
            net.Owner = other;
            GameNetworkHandler.Instance.Register(net);
            go.AddComponent<DynamicCharacterAnimator>();
            var root = go.AddComponent<RootCharacter>();
            foreach (var module in root.Modules)
            {
                module.Enabled = true;
            }

            if (i < OnLadders)
            {
                Ladder(at - new Vector3(0, 0, 0.4f));
                root.Modules[LadderBehaviour.Index].OnBehaviourInt(other, LadderBehaviour.ClimbCode, LadderBehaviour.StartValue);
            }
            else if (i < OnLadders + Hanging)
            {
                Wall(at + new Vector3(0, 0, 0.8f));
                var ledge = root.Modules[LedgeBehaviour.Index];
                ledge.OnBehaviourInt(other, LedgeBehaviour.CarrierCode, 0);
                ledge.OnBehaviourVector(other, LedgeBehaviour.GrabCode, 18000, at + new Vector3(0, 2.2f, 0.8f));
            }
            else if (i < OnLadders + Hanging + Seated)
            {
                var bench = MakeBench(at + new Vector3(0, 0, 0.3f), "bench.bench." + i);
                var param = net.GetParam(RootCharacter.AllocatedObjectParam, true)!;
                param.SetValueFromNet(WorldValue.FromInt(bench.GetComponent<UniversalStaticGameObject>()!.Hash), 0);
                param.IsDefault = false;
                param.OnNetChangeParam();
            }
        }

        for (var f = 0; f < 600; f++)
        {
            Frame();
        }
    }

    private static void Ladder(Vector3 foot)
    {
        var go = new GameObject("Ladder");
        go.Transform.Position = foot;
        var top = new GameObject("Ladder top");
        top.Transform.Position = foot + new Vector3(0, 4, 0);
        var ladder = go.AddComponent<Ladder>();
        ladder.foot = go.Transform;
        ladder.top = top.Transform;
    }

    private static void Wall(Vector3 face)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = face + new Vector3(0, 1.1f, 0.2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(3, 2.2f, 0.4f);
    }

    private static Places.Benches.Bench MakeBench(Vector3 at, string id)
    {
        var go = new GameObject("Bench");
        go.Transform.Position = at;
        go.AddComponent<UniversalStaticGameObject>().uniqueId = id;
        var from = new GameObject("from");
        from.Transform.SetParent(go.Transform, false);
        from.Transform.LocalPosition = new Vector3(-0.9f, 0.45f, 0);
        var to = new GameObject("to");
        to.Transform.SetParent(go.Transform, false);
        to.Transform.LocalPosition = new Vector3(0.9f, 0.45f, 0);
        var bench = go.AddComponent<Places.Benches.Bench>();
        bench.from = from.Transform;
        bench.to = to.Transform;
        return bench;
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
        host.Step(1.0 / 60);
        return frame;
    }
}
