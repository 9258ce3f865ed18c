/*
 * Runs one long scenario over a real local server, to show that place messages, place requests and
 * a bus ride reach the other player. Each client has its own scene, so objects are made and read
 * through Run on the client that owns them. The order matters: both clients prepare their template
 * and world manager, join, spawn a person each, and wait until everyone sees everyone before the
 * places are made. After each action WorldPump.Until drives both clients until the effect shows or
 * the wait fails.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Game.Places.Bus;
using Game.Tests.Character;
using Game.Tests.Net.World.Integration;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Places.Interaction;

/// <summary>Two real clients on the local server meet at one place: its messages, its requests and a bus ride cross between them.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class TwoClientPlaceTests
{
    /// <summary>
    /// Both clients use the same template name, so that a person spawned by one can be made on the
    /// other.
    /// </summary>
    private const string PersonTemplate = "Place person";

    /// <summary>
    /// Has to run on both clients before they join: the template must be in the network objects
    /// list by the time a spawn arrives, including the other player's.
    /// </summary>
    private static NetworkObject Prepare(WorldClient client) => client.Client.Run(() =>
    {
        TwoClientPeople.RegisterSharedModel();
        new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
        var template = GameObject.NewTemplate(PersonTemplate);
        var net = template.AddComponent<NetworkObject>();
        // A body whose pose travels, so a ride is seen from the other client.
        PhysicsWorld.For(client.Client.Host);
        template.AddComponent<Rigidbody>().IsKinematic = true;
        template.AddComponent<BoxCollider>();
        template.AddComponent<NetworkPhysics>();
        var tag = new GameObject("infoPoint");
        tag.Transform.SetParent(template.Transform, false);
        template.AddComponent<RootCharacter>().infoPointUI = tag.AddComponent<CharacterInfoPoint>();
        Assets.Load<NetworkObjectsConfig>(NetworkObjectsConfig.AssetPath)!.networkObjects.Add(net);
        return net;
    });

    // The same scene on both clients: the same pose gives the same identity, so the same place hash.
    private static RecordingPlace Kiosk(WorldClient client) => client.Client.Run(() =>
    {
        var go = new GameObject("Kiosk");
        go.Transform.Position = new Vector3(4, 0, 4);
        go.AddComponent<UniversalStaticGameObject>();
        return go.AddComponent<RecordingPlace>();
    });

    /// <summary>
    /// Gives this client's own copy of the character, or null until it has spawned and its nickname
    /// is known. Ana therefore has two objects, one per client, and they must not be mixed.
    /// </summary>
    private static RootCharacter? Find(WorldClient client, string nickname) => client.Client.Run(() =>
        WorldManager.Instance!.Characters.FirstOrDefault(c => c is { IsDestroyed: false } && c.Nickname == nickname));

    [Fact]
    public async Task PingPongAndARequestPassBetweenTwoPlayersAtOnePlaceAndTheOtherSeesARideArrive()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (_, a, b) = world;
        var personA = Prepare(a);
        var personB = Prepare(b);
        await world.JoinBoth();
        // The nickname travels with the spawn and is what Find later uses to tell the two apart.
        a.Run(h => h.RequestSpawn(personA, Vector3.Zero, Quaternion.Identity, initialParams:
            [new(RootCharacter.NicknameParam, "Ana"), new(RootCharacter.CharacterNameParam, CharacterKit.RecordName)]));
        b.Run(h => h.RequestSpawn(personB, new Vector3(2, 0, 0), Quaternion.Identity, initialParams:
            [new(RootCharacter.NicknameParam, "Ben"), new(RootCharacter.CharacterNameParam, CharacterKit.RecordName)]));
        // All four copies are awaited, since a client may see its own person well before the
        // other's.
        Assert.True(await WorldPump.Until(() => Find(a, "Ben") is not null && Find(b, "Ana") is not null && Find(a, "Ana") is not null && Find(b, "Ben") is not null, [a, b]), "both characters on both clients");
        var kioskA = Kiosk(a);
        var kioskB = Kiosk(b);
        // The hash is 0 until the place has started, so a comparison made too early could pass
        // with two zeros.
        Assert.True(await WorldPump.Until(() => a.Client.Run(() => kioskA.HashId != 0) && b.Client.Run(() => kioskB.HashId != 0), [a, b]), "both places started");
        Assert.Equal(a.Client.Run(() => kioskA.HashId), b.Client.Run(() => kioskB.HashId));
        var benOnA = Find(a, "Ben")!;
        var anaOnB = Find(b, "Ana")!;

        // Addressed through A's copy of Ben. B's kiosk hears the ping and answers with the same
        // value, so "abc" coming back proves the full round trip.
        a.Client.Run(() => kioskA.SendInteractionStringTo(benOnA, Game.Places.InteractionBase.PingKey, "abc"));
        Assert.True(await WorldPump.Until(() => a.Client.Run(() => kioskA.Heard.Any(h => h.Key == "pong" && h.Value == "abc")), [a, b]), "pong came back");
        Assert.Single(b.Client.Run(() => kioskB.Heard.Where(h => h.Key == "ping").ToList()));
        // The ping was meant for Ben alone, so the sender's own kiosk must not hear it.
        Assert.DoesNotContain(a.Client.Run(() => kioskA.Heard.ToList()), h => h.Key == "ping");

        a.Client.Run(() => kioskA.SendInteractionRequest(benOnA, kioskA, DataNode.FromJson("{\"want\":\"bread\"}")));
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => kioskB.Requests.Count == 1), [a, b]), "the request arrived");
        b.Client.Run(() =>
        {
            var got = kioskB.Requests[0];
            // The sender and the place arrive as B's own objects: Ana's copy on B and B's kiosk,
            // found by the shared hash, not the ones A passed in.
            Assert.Same(anaOnB, got.From);
            Assert.Same(kioskB, got.Place);
            Assert.Equal("bread", got.Request.Child("want").GetString());
        });

        // Ana rides from one stop to another; Ben sees her leave and arrive there.
        var destination = new Vector3(60, 1, 0);
        // The stops and the ride exist on A alone, so B can learn of the arrival from nothing but
        // Ana's travelling pose.
        a.Client.Run(() =>
        {
            BusStop Stop(string name, Vector3 at)
            {
                var go = new GameObject(name);
                go.Transform.Position = at;
                go.AddComponent<UniversalStaticGameObject>();
                return go.AddComponent<BusStop>();
            }

            var from = Stop("Stop A", new Vector3(0, 1, 0));
            var to = Stop("Stop B", destination);
            var ride = new GameObject("Ride").AddComponent<BusStopTeleport>();
            ride.StartRide(from, to);
            // One step as long as the whole flight brings the ride to its end without waiting in
            // real time.
            ride.Step(ride.flySeconds);
        });
        // Ana starts some 60 units from the destination, so being within 1 unit cannot be true by
        // chance; the margin allows for small differences in the pose B receives. The message is
        // built after the wait, so it reports her last position on B.
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => Vector3.Distance(anaOnB.Transform.Position, destination) < 1f), [a, b]),
            b.Client.Run(() => "Ana on B at " + anaOnB.Transform.Position));
    }
}
