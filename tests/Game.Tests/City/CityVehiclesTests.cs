/*
 * Runs whole games in one process against a local server and checks that they agree on the city's
 * vehicles and on who sits in them. Join signs a client in and returns a Player, which ties it to
 * its scene and its keys; the RealTime shared by a test's games then carries the waiting, by Until
 * for a condition and by For for a fixed span. Every game holds objects of its own for the same
 * networked car or person, so names ending in A and B are two views of one thing, each read
 * through its own client. The first game to join owns the parked vehicles, so the order of the
 * Join calls matters.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Content.City;
using Game.Core.World;
using Game.Tests.Net.Session;
using Game.Tests.Net.World.Integration;
using Game.Vehicles;
using LocalServer;
using Xunit.Abstractions;
using Zyvel.GameNetwork.General;

namespace Game.Tests.City;

/// <summary>The city's vehicles in whole games against the local server: one of each for everyone, and a car two players share.</summary>
[Collection(WorldServerCollection.Name)]
[Trait("Group", "city")]
public sealed class CityVehiclesTests(ITestOutputHelper output)
{
    /// <summary>
    /// One game in a test. WorldManager.Instance and GameNetworkHandler.Existing give the state of
    /// the game they are read in, so the helpers here go through Client.Run, and code that reads
    /// them elsewhere has to do the same.
    /// </summary>
    private sealed record Player(TestClient Client, GameSceneLoader Loader, HeadlessInput Keys)
    {
        /// <summary>
        /// Null until the scene has loaded; Join waits for that before it hands the player out.
        /// </summary>
        public CityScene City => Loader.City!;

        public T Run<T>(Func<CityScene, T> read) => Client.Run(() => read(City));

        public void Run(Action<CityScene> act) => Client.Run(() => act(City));

        /// <summary>The world's vehicles of one template, as this game holds them.</summary>
        public VehicleRoot[] Vehicles(string template) => Client.Run(() => GameNetworkHandler.Existing is { } world
            ? world.NetObjects.Values.Where(o => EngineObject.IsAlive(o) && !o.IsMirror && o.GameObject.Name.StartsWith(template, StringComparison.Ordinal))
                .Select(o => o.GetComponent<VehicleRoot>()!).ToArray()
            : []);

        /// <summary>
        /// Moves the transform and, if there is one, the rigidbody to the same point, so that the
        /// physics body is not left at the old place. Needs the local character to exist, which
        /// Join has waited for.
        /// </summary>
        public void Stand(Vector3 point) => Run(c =>
        {
            var person = WorldManager.Instance!.LocalCharacter!;
            person.Transform.Position = point;
            person.GetComponent<Rigidbody>()?.MovePosition(point);
        });
    }

    /// <summary>
    /// Returns once this game is in the world, has its city and sees at least the given number of
    /// characters. The second player passes 2, so its game already knows the first player's person
    /// when the test goes on; the first game is not checked for the newcomer.
    /// </summary>
    private static async Task<Player> Join(LocalGameServer server, CityGames.RealTime time, int people)
    {
        var client = new TestClient();
        var keys = new HeadlessInput();
        var player = new Player(client, CityGames.OpenCity(client, keys), keys);
        time.Add(client);
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        // The order of the conditions counts: WorldManager.Instance is dereferenced only after the
        // game is in the world and its city is there.
        Assert.True(await time.Until(() => CityGames.InWorld(client) && client.Run(() => player.Loader.City is not null)
            && client.Run(() => WorldManager.Instance!.Characters.Count) >= people), "in the world");
        return player;
    }

    /// <summary>
    /// JoinOnSignIn has to be set before the first Join, which only signs in and then waits to find
    /// itself in the world.
    /// </summary>
    private static async Task<LocalGameServer> Server()
    {
        var server = await SessionServer.StartAsync();
        server.World.Options.JoinOnSignIn = true;
        return server;
    }

    [Fact]
    public async Task TwoGamesShowOneOfEachVehicleAndTheCarTheyShareDrivesOnBothScreens()
    {
        await using var server = await Server();
        var time = new CityGames.RealTime();
        var a = await Join(server, time, 1);
        // Player itself is not disposable, so its client is held here. Disposal runs in reverse
        // order: B's client, A's client, then the server.
        using var ca = a.Client;
        var b = await Join(server, time, 2);
        using var cb = b.Client;
        string[] kinds = [CityVehicles.CarTemplateName, CityVehicles.MotorcycleTemplateName, CityVehicles.JetSkiTemplateName, CityVehicles.HelicopterTemplateName];
        // Exactly one of each in both games: a second set brought in by B's city would give 2 and
        // fail.
        Assert.True(await time.Until(() => kinds.All(k => a.Vehicles(k).Length == 1 && b.Vehicles(k).Length == 1), 10),
            "one of each on both: " + string.Join(", ", kinds.Select(k => $"{k} {a.Vehicles(k).Length}/{b.Vehicles(k).Length}")));
        await time.For(1.5);
        var carA = a.Vehicles(CityVehicles.CarTemplateName)[0];
        var carB = b.Vehicles(CityVehicles.CarTemplateName)[0];
        // What follows relies on this: A is the owner as well as the driver, and B sees the car
        // through the network.
        Assert.True(a.Client.Run(() => carA.NetworkObject!.IsMine), "the first game owns the parked vehicles");
        var parked = a.Client.Run(() => carA.Transform.Position);
        output.WriteLine($"car parked at {parked}, on B at {b.Client.Run(() => carB.Transform.Position)}");
        foreach (var k in kinds)
        {
            var v = a.Vehicles(k)[0];
            output.WriteLine($"{k}: {a.Client.Run(() => v.Transform.Position)} up {a.Client.Run(() => v.Transform.Up)}");
        }

        // A gets in at the driver's door with T, B at the other side through the HUD's slot.
        a.Stand(parked + new Vector3(-1.6f, 0.6f, 0));
        // 1.6 to either side of the car's middle, so each person stands by a different side.
        b.Stand(parked + new Vector3(1.6f, 0.6f, 0));
        Assert.True(await time.Until(() => a.Run(c => c.Vehicles.Offered) is not null && b.Run(c => c.Vehicles.Offered) is not null, 5), "the enter slot shows for both");
        // The two ways in are both covered: A goes through the key, B through the call below.
        a.Keys.Tap(KeyCode.T);
        // Waiting for A to be seated before B asks settles who drives: seat 1 is the driver's, and
        // B then gets seat 2.
        Assert.True(await time.Until(() => a.Client.Run(() => WorldManager.Instance!.LocalCharacter!.Seat?.seatId) == 1, 5), "A in the driver's seat");
        b.Run(c => c.Vehicles.EnterOrLeave());
        Assert.True(await time.Until(() => b.Client.Run(() => WorldManager.Instance!.LocalCharacter!.Seat?.seatId) == 2, 5), "B in the next seat");
        // PassengerCount leaves the driver out, so two people aboard give 1.
        Assert.True(await time.Until(() => a.Client.Run(() => carA.PassengerCount) == 1 && b.Client.Run(() => carB.PassengerCount) == 1
            && b.Client.Run(() => carB.Driver is not null) && a.Client.Run(() => carA.Driver is not null), 5), "both see driver and passenger");
        Assert.True(a.Run(c => c.Vehicles.LayoutShown), "the driver's HUD shows the vehicle's layout");

        // A drives with W for three seconds; both screens show the car moving along the street, B inside it.
        a.Keys.Press(KeyCode.W);
        await time.For(3);
        a.Keys.Release(KeyCode.W);
        // Read as the key is released, while B's car is read half a second later. The 4 m allowed
        // between them covers both the delay over the network and the car rolling on.
        var onA = a.Client.Run(() => carA.Transform.Position);
        await time.For(0.5);
        var onB = b.Client.Run(() => carB.Transform.Position);
        var benOnB = b.Client.Run(() => WorldManager.Instance!.LocalCharacter!.Transform.Position);
        output.WriteLine($"driven to {onA} on A, {onB} on B, B's person at {benOnB}");
        Assert.True(Vector3.Distance(parked, onA) > 8f, $"the car moved on A: {onA}");
        Assert.True(Vector3.Distance(onA, onB) < 4f, $"B sees it there too: {onB}");
        Assert.True(Vector3.Distance(benOnB, onB) < 2.5f, "B rides in it");

        // B gets out: unbound on both; A stays in.
        b.Run(c => c.Vehicles.EnterOrLeave());
        // Three things have to follow from one exit: the count in A's game, the count in B's game
        // and the binding of B's own person.
        Assert.True(await time.Until(() => a.Client.Run(() => carA.PassengerCount) == 0 && b.Client.Run(() => carB.PassengerCount) == 0
            && b.Client.Run(() => WorldManager.Instance!.LocalCharacter!.Vehicle) is null, 5), "B is out on both");
        // A's own binding is untouched by a passenger leaving.
        Assert.True(a.Client.Run(() => WorldManager.Instance!.LocalCharacter!.Vehicle) is not null);
        Assert.Empty(a.Client.Log.Errors.Undeclared());
        Assert.Empty(b.Client.Log.Errors.Undeclared());
    }

    /// <summary>
    /// The player's person as its own game holds it. Another game has a different object for the
    /// same person, so this one is only to be used with this player's client.
    /// </summary>
    private static Game.Character.RootCharacter Own(Player p) => p.Client.Run(() => WorldManager.Instance!.LocalCharacter!);

    /// <summary>The person's figure plays the sitting clip (or is fading into it) and has been told to sit.</summary>
    private static bool Sitting(Player p, Game.Character.RootCharacter person) => p.Client.Run(() =>
        person.GetComponent<CityWalker>()?.Figure?.Animator is { } figure && figure.GetBool(Game.Content.Humanoid.HumanoidController.SitBool)
        && (figure.GetCurrentAnimatorStateInfo(0).IsName(Game.Content.Humanoid.HumanoidClips.Sit)
            || (figure.IsInTransition(0) && figure.GetNextAnimatorStateInfo(0).IsName(Game.Content.Humanoid.HumanoidClips.Sit))));

    [Fact]
    public async Task AFullVehicleRefusesWithoutAskingTheOwnerKicksAndRemovalsUnbindEveryoneAndForgedBindingsAreDropped()
    {
        await using var server = await Server();
        var time = new CityGames.RealTime();
        var a = await Join(server, time, 1);
        using var ca = a.Client;
        var b = await Join(server, time, 2);
        using var cb = b.Client;
        Assert.True(await time.Until(() => a.Vehicles(CityVehicles.MotorcycleTemplateName).Length == 1 && b.Vehicles(CityVehicles.MotorcycleTemplateName).Length == 1
            && a.Vehicles(CityVehicles.CarTemplateName).Length == 1 && b.Vehicles(CityVehicles.CarTemplateName).Length == 1, 10), "the bike and the car on both");
        await time.For(1);
        // From here on bikeA and ana belong to A's game, bikeB and ben to B's; a request is made
        // on the bike and the person of the same game.
        var bikeA = a.Vehicles(CityVehicles.MotorcycleTemplateName)[0];
        var bikeB = b.Vehicles(CityVehicles.MotorcycleTemplateName)[0];
        var ana = Own(a);
        var ben = Own(b);

        // A rides the one-seat bike; B's request is refused on B's side and never reaches the owner.
        a.Client.Run(() => bikeA.RequestSeat(ana));
        // B refuses on the strength of its own copy of the bike, so that copy has to show the
        // driver before B asks.
        Assert.True(await time.Until(() => b.Client.Run(() => bikeB.Driver is not null), 5), "B sees A on the bike");

        // A sits astride it on both screens, and A's camera looks through the bike rather than into it.
        Assert.True(await time.Until(() => Sitting(a, ana) && Sitting(b, b.Client.Run(() => (Game.Character.RootCharacter)bikeB.Driver!)), 5), "A sits on the bike on both");
        // The camera's RideRoot is the bike's own transform during the ride and has to be null
        // again once A is off.
        Assert.Same(a.Client.Run(() => bikeA.Transform), a.Client.Run(() => ana.ThirdPersonFollow?.RideRoot));
        // Taken after A's own request has been dealt with, so a rise from here on could only come
        // from a further request reaching the owner.
        var answered = a.Client.Run(() => bikeA.SeatRequestsAnswered);
        b.Client.Run(() => bikeB.RequestSeat(ben));
        // A refusal gives nothing to wait for, so a fixed second leaves time for a request to
        // arrive before the count is compared.
        await time.For(1);
        Assert.Null(b.Client.Run(() => ben.Vehicle));
        Assert.Equal(answered, a.Client.Run(() => bikeA.SeatRequestsAnswered));
        a.Client.Run(() => bikeA.LeaveVehicle(ana));
        Assert.True(await time.Until(() => a.Client.Run(() => ana.Vehicle) is null && b.Client.Run(() => bikeB.Driver) is null, 5), "A off the bike on both");
        // Waited for separately, since the figure's sitting flag and clip are checked here, not
        // the seat binding.
        Assert.True(await time.Until(() => !Sitting(a, ana), 5), "A stands again");
        Assert.Null(a.Client.Run(() => ana.ThirdPersonFollow?.RideRoot));

        // In the car: the owner puts B out.
        var carA = a.Vehicles(CityVehicles.CarTemplateName)[0];
        var carB = b.Vehicles(CityVehicles.CarTemplateName)[0];
        a.Client.Run(() => carA.RequestSeat(ana));
        // A has to be in first, and seen by B, so that B's request is for a passenger's seat.
        Assert.True(await time.Until(() => b.Client.Run(() => carB.Driver is not null), 5), "A at the wheel, seen by B");
        b.Client.Run(() => carB.RequestSeat(ben));
        Assert.True(await time.Until(() => a.Client.Run(() => carA.PassengerCount) == 1 && b.Client.Run(() => carB.PassengerCount) == 1, 5), "B is A's passenger");
        // Seats counts from zero where seatId counts from one, so index 1 is the seat next after
        // the driver's. The occupant is A's object for B's person, as KickPassenger runs in A's
        // game; ben would be the wrong object there.
        var benOnA = a.Client.Run(() => carA.Seats[1].Occupant!);
        a.Client.Run(() => carA.KickPassenger(benOnA));
        Assert.True(await time.Until(() => b.Client.Run(() => ben.Vehicle) is null && a.Client.Run(() => carA.PassengerCount) == 0, 5), "kicked out on both");

        // A forged binding from B (not the car's owner) is dropped.
        var benId = b.Client.Run(() => (int)ben.NetworkObject!.NetworkId);
        // Sends the bind call straight to everyone, past RequestSeat and the owner's answer.
        // Neither game may act on it: after a second A still counts no passenger and B's person
        // has no vehicle.
        b.Client.Run(() => carB.NetworkObject!.SendRpc(VehicleRoot.BindCall, Protocol.World.RemoteCallTarget.All, benId, 3));
        await time.For(1);
        Assert.Equal(0, a.Client.Run(() => carA.PassengerCount));
        Assert.Null(b.Client.Run(() => ben.Vehicle));

        // The car leaves the world with both in it: every seated person is put out, on both games.
        b.Client.Run(() => carB.RequestSeat(ben));
        Assert.True(await time.Until(() => a.Client.Run(() => carA.PassengerCount) == 1 && b.Client.Run(() => ben.Vehicle) is not null, 5), "B back in");
        // Read beforehand, while the car is still in the world, because the request names the car
        // by its id.
        var carId = a.Client.Run(() => carA.NetworkObject!.NetworkId);
        a.Client.Run(() => GameNetworkHandler.Existing!.Request<bool>(Protocol.World.WorldRequestNames.Despawn, null, carId));
        // Looks at each game's whole list of characters as well as its own person, so a copy of
        // the other player left bound to the removed car is caught too.
        Assert.True(await time.Until(() => a.Client.Run(() => ana.Vehicle) is null && b.Client.Run(() => ben.Vehicle) is null
            && a.Client.Run(() => WorldManager.Instance!.Characters.All(c => c.Vehicle is null))
            && b.Client.Run(() => WorldManager.Instance!.Characters.All(c => c.Vehicle is null)), 5), "nobody sits in a removed car");
        Assert.Empty(a.Client.Log.Errors.Undeclared());
        Assert.Empty(b.Client.Log.Errors.Undeclared());
    }

    [Fact]
    public async Task AnotherCarOfTheParkedTemplateIsNeitherTakenForTheKerbCarNorRemovedAsItsCopy()
    {
        await using var server = await Server();
        var time = new CityGames.RealTime();
        var a = await Join(server, time, 1);
        using var ca = a.Client;
        Assert.True(await time.Until(() => a.Vehicles(CityVehicles.CarTemplateName).Length == 1, 10), "the kerb car");
        var kerb = a.Vehicles(CityVehicles.CarTemplateName)[0];
        // Kept as a value because the checks after the despawn still compare against it when the
        // car itself is gone.
        var kerbId = a.Client.Run(() => kerb.NetworkObject!.NetworkId);
        // The mark, not the template, tells the parked car from others of its kind.
        Assert.Equal(CityVehicles.ParkedMark, a.Client.Run(() => kerb.NetworkObject!.SpawnValue));

        // A car of the same template spawned as anyone's own (a bot's, say), by this very game: it stays.
        a.Run(c => GameNetworkHandler.Existing!.RequestSpawn(c.Vehicles.Parked[0].Template, CityScene.StartPoint + new Vector3(-6f, 0.62f, 20f), System.Numerics.Quaternion.Identity));
        Assert.True(await time.Until(() => a.Vehicles(CityVehicles.CarTemplateName).Length == 2, 5), "the other car arrives");
        var other = a.Vehicles(CityVehicles.CarTemplateName).Single(v => a.Client.Run(() => v.NetworkObject!.NetworkId) != kerbId);
        var otherId = a.Client.Run(() => other.NetworkObject!.NetworkId);
        // Leaves time for a mistaken clean-up of duplicates to show before the cars are counted
        // again.
        await time.For(1.5);
        Assert.Equal(2, a.Vehicles(CityVehicles.CarTemplateName).Length);

        // The kerb car goes: the other car does not stand in for it; a new one is asked for at the kerb.
        a.Client.Run(() => GameNetworkHandler.Existing!.Request<bool>(Protocol.World.WorldRequestNames.Despawn, null, kerbId));
        // The count alone would not do: it is 2 before the despawn (kerb and other), 1 after it,
        // and 2 again with the replacement. Requiring the old id to be gone rules out the first of
        // these.
        Assert.True(await time.Until(() => a.Vehicles(CityVehicles.CarTemplateName).Length == 2
            && a.Vehicles(CityVehicles.CarTemplateName).All(v => a.Client.Run(() => v.NetworkObject!.NetworkId) != kerbId), 10), "a new kerb car");
        await time.For(1);
        // Read afresh after another second, so a replacement that vanishes again, or a second one,
        // would be noticed.
        var cars = a.Vehicles(CityVehicles.CarTemplateName);
        Assert.Equal(2, cars.Length);
        // The other car has kept its id, so it was neither removed nor spawned anew.
        Assert.Contains(cars, v => a.Client.Run(() => v.NetworkObject!.NetworkId) == otherId);
        var parked = cars.Single(v => a.Client.Run(() => v.NetworkObject!.NetworkId) != otherId);
        // The replacement carries the mark as the first one did, so it can be recognised as the
        // parked car in its turn.
        Assert.Equal(CityVehicles.ParkedMark, a.Client.Run(() => parked.NetworkObject!.SpawnValue));
        // Parked[0] is the car's entry, the one whose template was spawned above; the 1.5 m allows
        // for the car settling near its place.
        Assert.True(Vector3.Distance(a.Run(c => c.Vehicles.Parked[0].At), a.Client.Run(() => parked.Transform.Position)) < 1.5f, "at its parking place");
        Assert.Empty(a.Client.Log.Errors.Undeclared());
    }
}
