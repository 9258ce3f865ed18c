using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Content.City;
using Game.Core.World;
using Game.Tests.Net.Session;
using Game.Tests.Net.World.Integration;
using LocalServer;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.City;

/// <summary>
/// The bank door and the park lamp in whole games against the local server: one door and one lamp for everyone in
/// the world, switched by the game that owns the world's object for them, kept for players who come later and when
/// that game leaves.
/// </summary>
[Collection(WorldServerCollection.Name)]
[Trait("Group", "city")]
public sealed class SharedFixturesTests
{
    private sealed record Player(TestClient Client, GameSceneLoader Loader)
    {
        public CityScene City => Loader.City!;

        public T Run<T>(Func<CityScene, T> read) => Client.Run(() => read(City));

        public void Run(Action<CityScene> act) => Client.Run(() => act(City));

        /// <summary>The door's swing in degrees: 0 shut, 100 open.</summary>
        public float Door => Run(c => MathX.DeltaAngle(0f, c.BankDoor.targetTransform!.LocalEulerAngles.Y));

        public bool DoorMoving => Run(c => c.BankDoor.isRunning);

        public bool LampLit => Run(c => c.ParkLamp.targetLight!.ActiveSelf);

        public bool DoorOpen => MathF.Abs(Door - 100f) < 1f && !DoorMoving;

        public bool DoorShut => MathF.Abs(Door) < 1f && !DoorMoving;

        /// <summary>The world's objects that carry the fixtures, as this game holds them.</summary>
        public NetworkObject[] Carriers => Client.Run(() => GameNetworkHandler.Existing is { } world
            ? world.NetObjects.Values.Where(o => EngineObject.IsAlive(o) && o.GameObject.Name.StartsWith(CityScene.FixturesTemplateName + " ", StringComparison.Ordinal)).ToArray()
            : []);

        /// <summary>Puts this game's own person at <paramref name="at"/>, as a walk there would.</summary>
        public void Stand(Func<CityScene, Vector3> at) => Run(c =>
        {
            var person = WorldManager.Instance!.LocalCharacter!;
            var point = at(c);
            person.Transform.Position = point;
            person.GetComponent<Rigidbody>()!.MovePosition(point);
        });

        /// <summary>A person this game shows and no other does (one who has just come into its view, say).</summary>
        public GameObject Bystander(Func<CityScene, Vector3> at) => Run(c => CityFixtureTests.Person("Bystander", at(c)).GameObject);
    }

    private static Vector3 AtDoor(CityScene c) => c.BankDoor.Transform.Position + new Vector3(0, 1f, -2.5f);

    private static Vector3 AtLamp(CityScene c) => c.ParkLamp.Transform.Position + new Vector3(2f, 1f, 0);

    /// <summary>A game that signs in and is in the world with its person and <paramref name="people"/> in all, and holds one object for the fixtures.</summary>
    private static async Task<Player> Join(LocalGameServer server, CityGames.RealTime time, int people, Func<Player, bool>? first = null)
    {
        var client = new TestClient();
        var player = new Player(client, CityGames.OpenCity(client, new HeadlessInput()));
        time.Add(client);
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        var looked = false;
        Assert.True(await time.Until(() =>
        {
            if (!CityGames.InWorld(client) || client.Run(() => player.Loader.City is null) || player.Carriers.Length == 0)
            {
                return false;
            }
            if (!looked && first is not null)
            {
                // The first frame with the world's object: what the game shows then, before anything could swing.
                looked = true;
                Assert.True(first(player), "the first frame in the world shows the fixtures as they stand");
            }
            return client.Run(() => WorldManager.Instance!.Characters.Count) >= people;
        }), "in the world with its object for the fixtures");
        return player;
    }

    private static async Task<LocalGameServer> Server()
    {
        var server = await SessionServer.StartAsync();
        server.World.Options.JoinOnSignIn = true;
        return server;
    }

    [Fact]
    public async Task TwoGamesShowOneDoorAndOneLampSwitchedByTheGameThatOwnsThem()
    {
        await using var server = await Server();
        var time = new CityGames.RealTime();
        var a = await Join(server, time, 1);
        using var ca = a.Client;
        var b = await Join(server, time, 2);
        using var cb = b.Client;
        var carrier = Assert.Single(a.Carriers);
        Assert.True(a.Client.Run(() => carrier.IsMine), "the first game in the world owns the fixtures' object");
        Assert.Equal(carrier.NetworkId, Assert.Single(b.Carriers).NetworkId);

        // Someone by the door whom A shows and B does not (yet): A decides, and B shows A's door.
        var atDoor = a.Bystander(AtDoor);
        Assert.True(await time.Until(() => a.DoorOpen && b.DoorOpen, 6), $"both doors open: A {a.Door}°, B {b.Door}°");

        // Someone by the lamp whom only B shows: B does not decide, so neither lamp lights.
        b.Bystander(AtLamp);
        await time.For(1.5);
        Assert.False(a.LampLit);
        Assert.False(b.LampLit);

        a.Client.Run(() => GameObject.Destroy(atDoor));
        Assert.True(await time.Until(() => a.DoorShut && b.DoorShut, 6), $"both doors shut: A {a.Door}°, B {b.Door}°");
        Assert.Single(a.Carriers);
        Assert.Single(b.Carriers);
        Assert.Empty(a.Client.Log.Errors.Undeclared());
        Assert.Empty(b.Client.Log.Errors.Undeclared());
    }

    [Fact]
    public async Task AGameThatComesLaterShowsTheDoorOpenAndTheLampLitAtOnce()
    {
        await using var server = await Server();
        var time = new CityGames.RealTime();
        var a = await Join(server, time, 1);
        using var ca = a.Client;
        a.Stand(AtDoor);
        a.Bystander(AtLamp);
        Assert.True(await time.Until(() => a.DoorOpen && a.LampLit, 6), "A's door open and lamp lit");
        await time.For(1);

        // B's first frame with the fixtures: the door stands open (not swinging up from shut) and the lamp is lit.
        var b = await Join(server, time, 2, first: p => p.DoorOpen && p.LampLit);
        using var cb = b.Client;
        await time.For(1);
        Assert.True(b.DoorOpen, $"B's door stays open: {b.Door}°");
        Assert.True(b.LampLit, "B's lamp stays lit");
    }

    [Fact]
    public async Task ANonOwnersSwitchIsRefusedAndItsPlayerComingNearIsSwitchedByTheOwner()
    {
        await using var server = await Server();
        var time = new CityGames.RealTime();
        var a = await Join(server, time, 1);
        using var ca = a.Client;
        var b = await Join(server, time, 2);
        using var cb = b.Client;
        var carrierOnB = Assert.Single(b.Carriers);
        Assert.False(b.Client.Run(() => carrierOnB.IsMine));

        // B's own switch goes nowhere: it is not the owner's.
        b.Run(c =>
        {
            c.BankDoor.SendState(true);
            c.ParkLamp.SendState(true);
        });
        Assert.True(b.DoorShut);
        Assert.False(b.LampLit);

        // A call made by hand reaches every game and is refused by each, through the fixtures' owner check.
        b.Client.Run(() =>
        {
            carrierOnB.SendRpc(NetSimpleTransition.StateCall, RemoteCallTarget.All, true);
            carrierOnB.SendRpc(NetLight.StateCall, RemoteCallTarget.All, true);
        });
        Assert.True(await time.Until(() => a.Client.Log.Containing("refused").Count == 2 && b.Client.Log.Containing("refused").Count == 2, 6), "both games refuse both calls");
        await time.For(0.5);
        foreach (var p in new[] { a, b })
        {
            Assert.True(p.DoorShut, $"door {p.Door}°");
            Assert.False(p.LampLit);
        }

        // B's player walks up to the lamp: B's game waits for the owner's switch, which both then show.
        b.Stand(AtLamp);
        Assert.True(await time.Until(() =>
        {
            var (litA, litB) = (a.LampLit, b.LampLit);
            Assert.False(litB && !litA, "B lit its lamp before the owner did");
            return litA && litB;
        }, 6), "both lamps lit");
    }

    [Fact]
    public async Task WhenTheOwnerLeavesTheFixturesStayAsTheyStoodForThoseStillThereAndThoseWhoComeLater()
    {
        await using var server = await Server();
        var time = new CityGames.RealTime();
        var a = await Join(server, time, 1);
        var b = await Join(server, time, 2);
        using var cb = b.Client;
        var before = Assert.Single(b.Carriers).NetworkId;

        // B's player stands in the door; someone both games show stands by the lamp.
        b.Stand(AtDoor);
        a.Bystander(AtLamp);
        b.Bystander(AtLamp);
        Assert.True(await time.Until(() => a.DoorOpen && a.LampLit && b.DoorOpen && b.LampLit, 6), "open and lit in both games");

        // A quits: its socket closes, and its objects leave the world with it.
        time.Remove(a.Client);
        a.Client.Run(() => GameNetworkConnectionHandler.Existing!.LeaveSession());
        a.Client.Dispose();
        var owned = await time.Until(() =>
        {
            Assert.True(b.DoorOpen, $"B's door stays open: {b.Door}°");
            Assert.True(b.LampLit, "B's lamp stays lit");
            return b.Carriers is [var c] && c.NetworkId != before && b.Client.Run(() => c.IsMine);
        }, 8);
        Assert.True(owned, $"B's game brought the fixtures' object back and owns it: B holds {string.Join(",", b.Carriers.Select(o => o.NetworkId + " of " + o.Owner?.PlayerId))}, the server {string.Join(",", server.World.ObjectIds)}; players on B {b.Client.Run(() => string.Join(",", GameNetworkHandler.Existing!.Players.Keys))}, B is {b.Client.Run(() => GameNetworkHandler.Existing!.LocalPlayerId)}");
        Assert.DoesNotContain(server.World.ObjectIds, id => id == before);

        // Someone who comes now finds them as they stood, though it shows nobody by the lamp.
        var c = await Join(server, time, 2, first: p => p.DoorOpen && p.LampLit);
        using var cc = c.Client;
        await time.For(1);
        Assert.True(c.DoorOpen && c.LampLit, "C's door open and lamp lit");
        Assert.True(b.DoorOpen && b.LampLit, "B's door open and lamp lit");
    }

    [Fact]
    public async Task OfTwoObjectsForTheFixturesTheLowestIdStandsAndTheOtherIsRemovedByItsOwner()
    {
        await using var server = await Server();
        var time = new CityGames.RealTime();
        var a = await Join(server, time, 1);
        using var ca = a.Client;
        var b = await Join(server, time, 2);
        using var cb = b.Client;
        var kept = Assert.Single(b.Carriers).NetworkId;

        // B asks for one as well, as a game does that found none at the moment another game's was on its way.
        b.Run(c => GameNetworkHandler.Existing!.RequestSpawn(c.FixturesTemplate, Vector3.Zero, Quaternion.Identity));
        var seenTwo = false;
        Assert.True(await time.Until(() =>
        {
            seenTwo |= a.Carriers.Length == 2 || b.Carriers.Length == 2;
            return seenTwo && a.Carriers is [var x] && x.NetworkId == kept && b.Carriers is [var y] && y.NetworkId == kept;
        }, 8), "the second object came and went");
        // Two people, the fixtures' object, the training dummy, the football, the city's parked vehicles and the apples spilt by the start.
        Assert.Equal(5 + a.Run(c => c.Vehicles.Parked.Count) + CityDrops.Spilt.Length, server.World.ObjectIds.Count);

        // The one that stands still carries the switches: A's decision reaches B.
        var atDoor = a.Bystander(AtDoor);
        Assert.True(await time.Until(() => a.DoorOpen && b.DoorOpen, 6), $"both doors open: A {a.Door}°, B {b.Door}°");
        a.Client.Run(() => GameObject.Destroy(atDoor));
    }
}
