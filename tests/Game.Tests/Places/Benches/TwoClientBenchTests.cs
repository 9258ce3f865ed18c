using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Character.Modules;
using Game.Core;
using Game.Places.Benches;
using Game.Tests.Character;
using Game.Tests.Net.World.Integration;
using Xunit;

namespace Game.Tests.Places.Benches;

/// <summary>Two real clients on the local server share one bench: each player takes a place on it and both stay seated.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class TwoClientBenchTests
{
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
        var personA = TwoClientPeople.Prepare(a, () => { });
        var personB = TwoClientPeople.Prepare(b, () => { });
        await world.JoinBoth();
        var (ana, anaOnB) = await TwoClientPeople.SpawnSeenOnBoth(a, b, personA, "Ana", new Vector3(0.3f, 0, 0.05f));
        var (ben, benOnA) = await TwoClientPeople.SpawnSeenOnBoth(b, a, personB, "Ben", new Vector3(1.5f, 0, 0.05f));
        var benchA = MakeBench(a);
        var benchB = MakeBench(b);
        var hash = a.Client.Run(() => benchA.GetComponent<UniversalStaticGameObject>()!.Hash);
        Assert.NotEqual(0, hash);
        Assert.Equal(hash, b.Client.Run(() => benchB.GetComponent<UniversalStaticGameObject>()!.Hash));

        bool AllSeated() =>
            Seen(a, ana).State == AllocationState.Seated && Seen(b, ben).State == AllocationState.Seated
            && Seen(a, benOnA).State == AllocationState.Seated && Seen(b, anaOnB).State == AllocationState.Seated;

        a.Client.Run(() => ana.AllocatedObject = benchA.GetComponent<UniversalStaticGameObject>());
        if (!atOnce)
        {
            Assert.True(await WorldPump.Until(() => Seen(a, ana).State == AllocationState.Seated && Seen(b, anaOnB).State == AllocationState.Seated, [a, b]),
                $"Ana seated on both: A {Seen(a, ana)}, B {Seen(b, anaOnB)}");
        }

        b.Client.Run(() => ben.AllocatedObject = benchB.GetComponent<UniversalStaticGameObject>());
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

        Assert.Equal(0.3f, Seen(a, ana).Along, 3);
        Assert.Equal(0.3f, Seen(b, anaOnB).Along, 3);
        Assert.Equal(1.5f, Seen(b, ben).Along, 3);
        Assert.Equal(1.5f, Seen(a, benOnA).Along, 3);
    }
}
