using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Engine.Physics;
using Game.Character.Modules;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Game.Places.Benches;
using Game.Tests.Character;
using Game.Tests.Net.World.Integration;
using Xunit;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Places.Benches;

/// <summary>Two real clients on the local server share one bench: each player takes a place on it and both stay seated.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class TwoClientBenchTests
{
    private const string PersonTemplate = "Bench person";

    /// <summary>
    /// The person template with a body the physics moves (no gravity) and a 1.8 m capsule whose bottom is at its
    /// origin, as a player's: it falls asleep while the player waits at the offer.
    /// </summary>
    private static NetworkObject Prepare(WorldClient client) => client.Client.Run(() =>
    {
        TwoClientPeople.RegisterSharedModel();
        new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
        PhysicsWorld.For(client.Client.Host);
        var template = GameObject.NewTemplate(PersonTemplate);
        var net = template.AddComponent<NetworkObject>();
        var rb = template.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        template.Layer = GameLayers.Character;
        var capsule = template.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        var tag = new GameObject("infoPoint");
        tag.Transform.SetParent(template.Transform, false);
        var root = template.AddComponent<RootCharacter>();
        root.infoPointUI = tag.AddComponent<CharacterInfoPoint>();
        root.mainCollider = capsule;
        Assets.Load<NetworkObjectsConfig>(NetworkObjectsConfig.AssetPath)!.networkObjects.Add(net);
        return net;
    });

    /// <summary>The same 1.8 m bench on each client (three places along +x at 0.3, 0.9 and 1.5), so the same hash on both.</summary>
    private static Bench MakeBench(WorldClient client) => client.Client.Run(() =>
    {
        var go = new GameObject("Park bench");
        go.AddComponent<UniversalStaticGameObject>().uniqueId = "bench.shared";
        var from = new GameObject("from");
        from.Transform.SetParent(go.Transform, false);
        from.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        var to = new GameObject("to");
        to.Transform.SetParent(go.Transform, false);
        to.Transform.LocalPosition = new Vector3(1.8f, 0.45f, 0);
        // A solid under the seat reaching in front of the seat line, and the offer's volume in front, as the city's.
        var solid = new GameObject("bench solid");
        solid.Transform.SetParent(go.Transform, false);
        solid.Transform.LocalPosition = new Vector3(0.9f, 0.235f, -0.05f);
        solid.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 0.47f, 0.55f);
        var volume = go.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0.9f, 1f, 0.6f);
        volume.Size = new Vector3(2.6f, 2f, 1.8f);
        var bench = go.AddComponent<Bench>();
        bench.from = from.Transform;
        bench.to = to.Transform;
        return bench;
    });

    private static (AllocationState State, int Hash, float Along) Seen(WorldClient client, RootCharacter who) => client.Client.Run(() =>
    {
        var module = InteractionAllocationBehaviour.Of(who)!;
        return (module.State, who.NetworkObject!.GetInt(RootCharacter.AllocatedObjectParam, 0), module.SeatAlong);
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TwoPlayersEachSitOnTheirOwnPlaceOfOneBenchAndBothStaySeatedOnBothClients(bool atOnce)
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (_, a, b) = world;
        var personA = Prepare(a);
        var personB = Prepare(b);
        await world.JoinBoth();
        var benchA = MakeBench(a);
        var benchB = MakeBench(b);
        var (ana, anaOnB) = await TwoClientPeople.SpawnSeenOnBoth(a, b, personA, "Ana", new Vector3(0.3f, 0, 0.8f));
        var (ben, benOnA) = await TwoClientPeople.SpawnSeenOnBoth(b, a, personB, "Ben", new Vector3(1.5f, 0, 0.8f));
        // Each waits at the offer until its body sleeps there.
        Assert.True(await WorldPump.Until(() => a.Client.Run(() => ana.GetComponent<Rigidbody>()!.IsSleeping && ReferenceEquals(benchA.LocalUser, ana))
            && b.Client.Run(() => ben.GetComponent<Rigidbody>()!.IsSleeping && ReferenceEquals(benchB.LocalUser, ben)), [a, b]), "both at rest at the offer");
        var hash = a.Client.Run(() => benchA.GetComponent<UniversalStaticGameObject>()!.Hash);
        Assert.NotEqual(0, hash);
        Assert.Equal(hash, b.Client.Run(() => benchB.GetComponent<UniversalStaticGameObject>()!.Hash));

        bool AllSeated() =>
            Seen(a, ana).State == AllocationState.Seated && Seen(b, ben).State == AllocationState.Seated
            && Seen(a, benOnA).State == AllocationState.Seated && Seen(b, anaOnB).State == AllocationState.Seated;

        // Each takes the offer on its own client.
        a.Client.Run(() => benchA.BeginInteraction());
        if (!atOnce)
        {
            Assert.True(await WorldPump.Until(() => Seen(a, ana).State == AllocationState.Seated && Seen(b, anaOnB).State == AllocationState.Seated, [a, b]),
                $"Ana seated on both: A {Seen(a, ana)}, B {Seen(b, anaOnB)}");
        }

        b.Client.Run(() => benchB.BeginInteraction());
        Assert.True(await WorldPump.Until(AllSeated, [a, b]),
            $"Ana on A {Seen(a, ana)}, on B {Seen(b, anaOnB)}; Ben on B {Seen(b, ben)}, on A {Seen(a, benOnA)}");

        // A while later nothing has stood either of them up.
        var frames = 0;
        Assert.False(await WorldPump.Until(() => !AllSeated() || ++frames > 120, [a, b]) && !AllSeated(),
            $"Ana on A {Seen(a, ana)}, on B {Seen(b, anaOnB)}; Ben on B {Seen(b, ben)}, on A {Seen(a, benOnA)}");
        foreach (var (client, who) in new[] { (a, ana), (b, anaOnB), (b, ben), (a, benOnA) })
        {
            Assert.Equal(hash, Seen(client, who).Hash);
        }

        Assert.True(a.Client.Run(() => benchA.Engaged) && b.Client.Run(() => benchB.Engaged));
        Assert.Equal(0.3f, Seen(a, ana).Along, 3);
        Assert.Equal(0.3f, Seen(b, anaOnB).Along, 3);
        Assert.Equal(1.5f, Seen(b, ben).Along, 3);
        Assert.Equal(1.5f, Seen(a, benOnA).Along, 3);
    }
}
