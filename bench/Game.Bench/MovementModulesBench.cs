/*
 * Builds a world of 200 networked character copies, puts the first 50 into movement states as if
 * their owner had sent them, and measures stepping the host by a sixtieth of a second. Setup makes
 * the water and the bank first, then each copy with whatever ladder, wall or bench its state
 * needs, and starts the state through a module call or a network parameter. It then runs 600
 * warm-up frames and counts the swimmers and sliders before anything is measured. Frame sends no
 * further input, so the states have to keep themselves going through every step.
 */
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
/// One frame of 200 copies of other players' characters with all twelve modules enabled, 50 of them in a
/// movement state: 10 on ladders (the climbing pose on the rungs), 10 hanging from an edge (the hold re-probes it
/// each frame), 10 seated on benches, 10 swimming in the harbour's water (each with its wake at the surface, fed
/// every frame) and 10 sliding down a steep bank. Goal: under 0.5 ms a frame above the idle roots of
/// <see cref="RootCharactersBench"/>, and 0 bytes.
/// </summary>
[MemoryDiagnoser]
public class MovementModulesBench
{
    /// <summary>
    /// The groups are cut from the front of the index range in the order of these constants: 0 to 9
    /// on ladders, 10 to 19 hanging, 20 to 29 seated, 30 to 39 swimming, 40 to 49 sliding. The
    /// other 150 are given no state. The branches in Setup add the sizes up in this same order, so
    /// a new group has to be added to both the placement and the state chain.
    /// </summary>
    private const int Characters = 200;
    private const int OnLadders = 10;
    private const int Hanging = 10;
    private const int Seated = 10;
    /// <summary>
    /// Swimmers and sliders take their x from the index modulo ten, so a group larger than 10 would
    /// put two characters in the same place.
    /// </summary>
    private const int Swimming = 10;
    private const int Sliding = 10;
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
        // The swimmers' water, past the rows of the others, with the city's wake.
        var water = new GameObject("Water");
        // Kept inactive until the collider, the wake and the volume are in place, so the area
        // becomes active with its setup complete.
        water.SetActive(false);
        // The box is 8 high around y = -4, which puts the surface at y = 0, and it covers z from
        // 80 to 120. The rows of the grid end at z = 36, well clear of it.
        water.Transform.Position = new Vector3(40f, -4f, 100f);
        water.AddComponent<BoxCollider>().Size = new Vector3(100f, 8f, 40f);
        var area = water.AddComponent<Game.CityEnvironment.WaterArea>();
        area.wakePrefab = Game.Content.City.CityWater.WakeTemplate();
        area.PrepareVolume();
        water.SetActive(true);
        Bank(new Vector3(40f, 0f, 60f));
        for (var i = 0; i < Characters; i++)
        {
            // The first matching arm wins, so the tests run from the highest index down. Index 45
            // lands over the bank at x = 5 * 4 + 22 = 42, z = 60, and index 35 at the same x in
            // the water, 1.3 below the surface. All others stand on a grid of twenty to a row, 4
            // apart: index 27 gets x = 28, z = 4.
            var at = i switch
            {
                >= OnLadders + Hanging + Seated + Swimming + Sliding => new Vector3(i % 20 * 4f, 0, i / 20 * 4f),
                >= OnLadders + Hanging + Seated + Swimming => new Vector3((i % 10 * 4f) + 22f, 1.6f, 60f),
                >= OnLadders + Hanging + Seated => new Vector3((i % 10 * 4f) + 22f, -1.3f, 100f),
                _ => new Vector3(i % 20 * 4f, 0, i / 20 * 4f),
            };
            var go = new GameObject("Copy " + i);
            go.Transform.Position = at;
            var net = go.AddComponent<NetworkObject>();
            // Ids start at 1 and differ for each copy, and both id and owner are set before the
            // object is registered.
            net.NetworkId = (uint)(i + 1);
            net.Owner = other;
            GameNetworkHandler.Instance.Register(net);
            go.AddComponent<DynamicCharacterAnimator>();
            var root = go.AddComponent<RootCharacter>();
            // Modules are enabled before any state is started, and for the idle copies too, so all
            // 200 carry the full module cost.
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
                // The grab point is the top front edge of the wall just built: 2.2 up and 0.8
                // ahead of the character. It has to move together with the numbers in Wall.
                ledge.OnBehaviourVector(other, LedgeBehaviour.GrabCode, 18000, at + new Vector3(0, 2.2f, 0.8f));
            }
            else if (i < OnLadders + Hanging + Seated)
            {
                // The index makes each id distinct, so each bench can be told apart by the hash
                // that the parameter carries below.
                var bench = MakeBench(at + new Vector3(0, 0, 0.3f), "bench.bench." + i);
                var param = net.GetParam(RootCharacter.AllocatedObjectParam, true)!;
                // Written by hand as an arriving network value: the value and the default flag are
                // set first, and only then is the change announced.
                param.SetValueFromNet(WorldValue.FromInt(bench.GetComponent<UniversalStaticGameObject>()!.Hash), 0);
                param.IsDefault = false;
                param.OnNetChangeParam();
            }
            else if (i < OnLadders + Hanging + Seated + Swimming)
            {
                // The owner says it swims; the copy, in the water, follows.
                var param = net.GetParam(SwimController.SwimParam, true)!;
                param.SetValueFromNet(WorldValue.FromBool(true), 0);
                param.IsDefault = false;
                param.OnNetChangeParam();
            }
            else if (i < OnLadders + Hanging + Seated + Swimming + Sliding)
            {
                root.Modules[SlideBehaviour.Index].OnBehaviourInt(other, SlideBehaviour.BeginCode, 0);
            }
        }

        // Ten seconds of simulated time, which warms the code up and gives a state that does not
        // last the chance to end before the count below.
        for (var f = 0; f < 600; f++)
        {
            Frame();
        }

        // A frame of characters that left their states would measure less than it says.
        var world = WorldManager.Instance!;
        var swimmers = 0;
        var sliders = 0;
        foreach (var character in world.Characters)
        {
            // A swimmer counts only if it also has its wake. A character whose Swim is null fails
            // the pattern and adds 0.
            swimmers += character.Swim is { IsSwimming: true, WakeEffect: not null } ? 1 : 0;
            sliders += SlideBehaviour.IsSliding(character) ? 1 : 0;
        }

        // Throwing here fails Setup, so no figures are reported for a scene with, say, 9 sliders
        // instead of 10.
        if (swimmers != Swimming || sliders != Sliding)
        {
            throw new InvalidOperationException($"{swimmers} swimming with a wake and {sliders} sliding, not {Swimming} and {Sliding}");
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
        // The box is 0.4 deep and 2.2 high, so moving its centre 0.2 back and 1.1 up puts its
        // front on the given point and its top 2.2 above it.
        wall.Transform.Position = face + new Vector3(0, 1.1f, 0.2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(3, 2.2f, 0.4f);
    }

    /// <summary>A long bank of 20° for the sliders, up from its foot at <paramref name="foot"/>.</summary>
    private static void Bank(Vector3 foot)
    {
        var bank = new GameObject("Bank");
        bank.Transform.Position = foot;
        bank.Transform.Rotation = MathX.Euler(-20f, 0, 0);
        // The width of 60 around x = 40 reaches from 10 to 70, which holds all the sliders, placed
        // from x = 22 to 58.
        bank.AddComponent<BoxCollider>().Size = new Vector3(60f, 0.5f, 12f);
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
        // Undoes the MakeCurrent call of Setup before the host is disposed, so a disposed host is
        // not left as the current one.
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
