/*
 * Drives the world manager and checks which characters it finds, which one is local, which vehicle
 * is the player's own, and how spawn positions are spread, saved and read. Most tests open a
 * TestHost, create the world, then add characters or cars and call the manager's callbacks
 * directly. One test uses a WorldKit instead and lets spawn and removal messages reach the manager
 * through the session. Person and Car register their objects with the current GameNetworkHandler,
 * so the host has to exist before they are called. The two NetPlayer records decide who counts as
 * the own player.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Core;
using Game.Core.World;
using Game.Tests.Net.World;
using Game.Ui.Hud;
using Game.Vehicles;
using Protocol.World;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Core.World;

/// <summary>The world manager on a headless host: who is near, who is local, the own vehicle, the online count.</summary>
public sealed class WorldManagerTests
{
    /// <summary>
    /// Shared by the tests of this class, so no test may change it. IsLocal is what makes the
    /// objects it owns the player's own.
    /// </summary>
    private static readonly NetPlayer Me = new() { PlayerId = 1, AccountId = "me", IsLocal = true };
    private static readonly NetPlayer Other = new() { PlayerId = 2, AccountId = "other" };

    private static WorldManager World() => new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();

    /// <summary>A character at <paramref name="x"/> on the X axis with a networked object registered in the session.</summary>
    private static RootCharacter Person(uint id, float x, NetPlayer? owner = null, float z = 0)
    {
        // The host and the world must already exist. The object is named, placed, given its id and
        // owner and registered with the session before the character component goes on.
        var go = new GameObject("Person " + id);
        go.Transform.Position = new Vector3(x, 0, z);
        var net = go.AddComponent<NetworkObject>();
        net.NetworkId = id;
        // Without an owner given, the character belongs to someone else, so radius searches with
        // includeAll false still find it.
        net.Owner = owner ?? Other;
        // A radius search skips characters the session doesn't know, so without this line the
        // tests would find nobody.
        GameNetworkHandler.Instance.Register(net);
        // Adding the component is enough to enter the world's list: the tests search right after
        // this, with no call to RegisterCharacter.
        return go.AddComponent<RootCharacter>();
    }

    /// <summary>
    /// Builds and registers a car but announces nothing; a test calls OnObjectOwned itself to make
    /// it the own vehicle.
    /// </summary>
    private static VehicleRoot Car(uint id, NetPlayer owner)
    {
        var go = new GameObject("Car " + id);
        var net = go.AddComponent<NetworkObject>();
        net.NetworkId = id;
        net.Owner = owner;
        GameNetworkHandler.Instance.Register(net);
        var root = go.AddComponent<VehicleRoot>();
        // The id in the name lets a test see which car's data the world kept, such as "car9".
        root.VehicleData = new Game.Data.VehicleData { name = "car" + id };
        return root;
    }

    /// <summary>
    /// Keeps the order of the result, so comparing ids also checks the sorting. Each character must
    /// have a network object.
    /// </summary>
    private static uint[] Ids(IEnumerable<RootCharacter> found) => found.Select(c => c.NetworkObject!.NetworkId).ToArray();

    [Fact]
    public void AnEmptyWorldGivesAnEmptyList()
    {
        using var host = new TestHost();
        var world = World();
        var found = world.GetCharactersInRadius(Vector3.Zero, 100f, includeAll: true);
        Assert.NotNull(found);
        Assert.Empty(found);
        // Every search gives a list of its own, so a result a caller still holds isn't overwritten
        // by the next search.
        Assert.NotSame(found, world.GetCharactersInRadius(Vector3.Zero, 100f, includeAll: true));
    }

    /// <summary>
    /// The distances are 0, 2, 5 and 5.001 for ids 10, 11, 12 and 13. The limit is inclusive, so
    /// radius 0 still finds the one at the centre. A negative radius finds nobody; comparing
    /// squares alone would turn -1 into 1 and let id 10 in.
    /// </summary>
    [Theory]
    [InlineData(5f, new uint[] { 10, 11, 12 })]
    [InlineData(4.999f, new uint[] { 10, 11 })]
    [InlineData(0f, new uint[] { 10 })]
    [InlineData(-1f, new uint[0])]
    public void CharactersWithinTheRadiusComeNearestFirstOneExactlyAtItIncluded(float radius, uint[] expected)
    {
        using var host = new TestHost();
        var world = World();
        // Added out of distance order, so the expected order can come only from sorting.
        Person(12, 5f);
        Person(13, 5.001f);
        Person(11, -2f);
        Person(10, 0f);
        Assert.Equal(expected, Ids(world.GetCharactersInRadius(Vector3.Zero, radius, includeAll: false)));
    }

    /// <summary>
    /// Null means the level parameter was never set, as on a fresh account, and that counts as
    /// present. A level that is set must be at least 1: zero and below hide the character even when
    /// all are asked for.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    public void APersonIsFoundFromTheFirstGameLevelOnAFreshAccountIncluded(int? gameLevel, bool found)
    {
        using var host = new TestHost();
        var world = World();
        var person = Person(1, 1f, Me);
        if (gameLevel is { } level)
        {
            person.NetworkObject!.SetInt(RootCharacter.GameLevelParam, level);
        }
        Assert.Equal(found ? new uint[] { 1 } : [], Ids(world.GetCharactersInRadius(Vector3.Zero, 5f, includeAll: true)));
    }

    /// <summary>
    /// Ids 7, 3 and 5 all stand 3 units away, on different sides. They must come back as added, not
    /// by id, so the sort has to keep the order of equals. Id 9 comes last but is nearest, which
    /// shows distance still goes first.
    /// </summary>
    [Fact]
    public void EqualDistancesKeepTheOrderOfRegistration()
    {
        using var host = new TestHost();
        var world = World();
        Person(7, 3f);
        Person(3, -3f);
        Person(5, 0, z: 3f);
        Person(9, 1f);
        Assert.Equal(new uint[] { 9, 7, 3, 5 }, Ids(world.GetCharactersInRadius(Vector3.Zero, 4f, includeAll: true)));
    }

    [Fact]
    public void TheOwnCharacterIsLeftOutUnlessAllAreAskedFor()
    {
        using var host = new TestHost();
        var world = World();
        Person(1, 1f, Me);
        Person(2, 2f);
        Assert.Equal(new uint[] { 2 }, Ids(world.GetCharactersInRadius(Vector3.Zero, 10f, includeAll: false)));
        Assert.Equal(new uint[] { 1, 2 }, Ids(world.GetCharactersInRadius(Vector3.Zero, 10f, includeAll: true)));
    }

    [Fact]
    public void DestroyedDespawnedAndUnreadyCharactersAreSkippedAndLeaveTheRegistry()
    {
        using var host = new TestHost();
        var world = World();
        var gone = Person(1, 1f);
        var leaving = Person(2, 2f);
        Person(3, 3f);
        // Network id 0 makes this one unready: it is the nearest of all, yet the search must pass
        // over it.
        var unready = Person(0, 0.5f);
        var map = new GameObject("Map").AddComponent<UIMapWindow>();
        // Asking for the marker creates one, so its removal can be checked further down.
        map.MarkerOf(leaving);

        GameObject.Destroy(gone.GameObject);
        // The destroyed character is looked for only after a frame has run.
        host.Step();
        Assert.DoesNotContain(gone, world.Characters);

        // On its way out: out of the session's registry, its object not yet destroyed.
        Assert.True(GameNetworkHandler.Instance.RemoveObject(2, out _));
        // The leaving character is still in the world's list here; it is left out because the
        // session no longer has its id.
        Assert.Equal(new uint[] { 3 }, Ids(world.GetCharactersInRadius(Vector3.Zero, 10f, includeAll: true)));
        // This callback is what takes the character off the list, and its map marker goes with it.
        world.OnObjectRemoved(leaving.NetworkObject!);
        Assert.DoesNotContain(leaving, world.Characters);
        Assert.Equal(0, map.MarkerCount);
        // An unready character is hidden from searches but keeps its place in the list.
        Assert.Contains(unready, world.Characters);
    }

    [Fact]
    public void TheLocalCharacterIsTheOwnOneAndIsForgottenWhenItGoes()
    {
        using var host = new TestHost();
        var world = World();
        var theirs = Person(2, 0f);
        // Being told of an owned object isn't enough: the owner must be the local player.
        world.OnObjectOwned(theirs.NetworkObject!);
        Assert.Null(world.LocalCharacter);

        var mine = Person(1, 0f, Me);
        // For the own character its appearance alone sets LocalCharacter, with no ownership
        // callback.
        world.OnObjectAppeared(mine.NetworkObject!);
        Assert.Same(mine, world.LocalCharacter);

        GameObject.Destroy(mine.GameObject);
        host.Step();
        Assert.Null(world.LocalCharacter);
        // Only the destroyed character goes; the other one stays registered.
        Assert.Equal(new[] { theirs }, world.Characters);
    }

    [Fact]
    public void TheOwnVehicleIsKeptWhenItIsOwnedAndForgottenWhenItsObjectIsRemoved()
    {
        using var host = new TestHost();
        var world = World();

        var theirs = Car(8, Other);
        world.OnObjectOwned(theirs.NetworkObject!);
        Assert.Equal(0u, world.OwnVehicleId);

        var mine = Car(9, Me);
        // Raised beforehand so that the false expected below proves that taking a new vehicle
        // resets it.
        world.OwnVehicleFlag = true;
        world.OnObjectOwned(mine.NetworkObject!);
        Assert.Equal((9u, "car9", false), (world.OwnVehicleId, world.OwnVehicleData!.name, world.OwnVehicleFlag));
        Assert.Same(mine, world.OwnVehicle);

        // Someone else's car going takes nothing with it.
        GameNetworkHandler.Instance.RemoveObject(8, out _);
        // The id of the lost object is compared with the kept one: 8 is not 9, so nothing is
        // cleared.
        world.OnOwnVehicleLost(theirs.NetworkObject!, Other);
        Assert.Equal(9u, world.OwnVehicleId);

        world.OwnVehicleFlag = true;
        GameNetworkHandler.Instance.RemoveObject(9, out _);
        world.OnOwnVehicleLost(mine.NetworkObject!, null);
        // The casts give the nulls and the properties the same element types, so the two tuples
        // can be compared.
        Assert.Equal((0u, (object?)null, (object?)null, false), (world.OwnVehicleId, (object?)world.OwnVehicleData, (object?)world.OwnVehicle, world.OwnVehicleFlag));
    }

    /// <summary>
    /// The same end state is reached through real messages, once for each kind of removal, so none
    /// of them may bypass the world's callbacks.
    /// </summary>
    [Theory]
    [InlineData(ServerMessageKind.Despawn)]
    [InlineData(ServerMessageKind.DespawnWithNotice)]
    [InlineData(ServerMessageKind.DespawnBy)]
    public void TheSessionRemovingTheOwnVehicleOrACharacterInAnyWayForgetsIt(byte kind)
    {
        using var kit = new WorldKit();
        var config = Assets.Load<NetworkObjectsConfig>(NetworkObjectsConfig.AssetPath)!;
        // Spawn messages name their template, so "Car" and "Man" must be in the config before the
        // messages are delivered.
        var car = GameObject.NewTemplate("Car");
        car.AddComponent<NetworkObject>();
        car.AddComponent<VehicleRoot>();
        var man = GameObject.NewTemplate("Man");
        man.AddComponent<NetworkObject>();
        man.AddComponent<RootCharacter>();
        config.networkObjects.Add(car.GetComponent<NetworkObject>()!);
        config.networkObjects.Add(man.GetComponent<NetworkObject>()!);
        var world = World();
        kit.Step();
        var handler = kit.Join();
        // Object 9 goes to player 1, the one who joined, and object 5 to player 2. So the car
        // becomes the own vehicle and the man is only a listed character.
        var spawns = new ServerFrames()
            .Add(ServerMessageKind.Spawn, 100.1, w => ServerFrames.SpawnBody(w, ServerFrames.Record(9, "Car", 1, Vector3.Zero, 100.1), null))
            .Add(ServerMessageKind.Spawn, 100.1, w => ServerFrames.SpawnBody(w, ServerFrames.Record(5, "Man", 2, Vector3.Zero, 100.1), null));
        kit.Deliver(spawns.Time(101).Build());
        kit.Steps(90);
        Assert.Equal(9u, world.OwnVehicleId);
        // Fetched while the object still exists; after the removal the session can't find it, but
        // the check on the list needs the reference.
        var person = handler.FindObject(5)!.GetComponent<RootCharacter>()!;
        Assert.Contains(person, world.Characters);

        var removals = new ServerFrames();
        foreach (var id in new uint[] { 9, 5 })
        {
            removals.Add(kind, 101.2, w =>
            {
                w.WriteUInt32(id);
                // This kind carries a second id after the object's own. It must be written for
                // that kind alone, as the body has to match what the reader expects.
                if (kind == ServerMessageKind.DespawnBy)
                {
                    w.WriteUInt32(2);
                }
            });
        }
        kit.Deliver(removals.Time(102).Build());
        kit.Steps(90);
        Assert.Null(handler.FindObject(9));
        Assert.Equal((0u, (object?)null, (object?)null), (world.OwnVehicleId, (object?)world.OwnVehicleData, (object?)world.OwnVehicle));
        Assert.DoesNotContain(person, world.Characters);
    }

    [Theory]
    [InlineData("{\"online\":3}", 3)]
    [InlineData("{\"online\":\"x\"}", 7)]
    [InlineData("{\"count\":3}", 7)]
    public void TheStatusOrderSetsTheOnlineCountAndABadOneChangesNothing(string data, int expected)
    {
        using var host = new TestHost();
        var world = World();
        // Starts at 7, a value no row sends, so an ignored order can be told from one that was
        // applied.
        world.OnlinePlayers = 7;
        world.OnStatus(new SpawnRequest { Data = DataNode.FromJson(data) }, Other);
        Assert.Equal(expected, world.OnlinePlayers);
    }

    [Fact]
    public void ANoSaveZoneIsListedOnceAndRegisteringACharacterTwiceKeepsOne()
    {
        using var host = new TestHost();
        var world = World();
        var zone = new GameObject("Zone").AddComponent<IgnoreSavePosition>();
        world.AddIgnoreSavePosition(zone);
        // Adding the same zone again must not list it twice, or the single removal below would
        // leave one behind.
        world.AddIgnoreSavePosition(zone);
        Assert.Single(world.IgnoreSavePositions);
        world.RemoveIgnoreSavePosition(zone);
        Assert.Empty(world.IgnoreSavePositions);

        var person = Person(4, 0f);
        // The character is already listed from the moment its component was added, so this call is
        // the second registration.
        world.RegisterCharacter(person);
        Assert.Single(world.Characters);
    }

    [Fact]
    public void OfflineNoSpawnPositionIsEverStored()
    {
        using var host = new TestHost();
        var world = World();
        var person = new GameObject("Person").AddComponent<RootCharacter>();
        world.LocalCharacter = person;
        var server = ServerHandler.Instance;
        // The character moves one unit per one-second step for 240 steps, giving a position save
        // both time and movement to react to.
        for (var i = 0; i < 240; i++)
        {
            person.Transform.Position = new Vector3(i, 0, 0);
            world.FrameStep(1f);
        }
        Assert.False(server.ClientFlexData.Has("game"));
        // With nothing stored, loading returns the three defaults it was given.
        Assert.Equal(new Vector3(1, 2, 3), WorldManager.LoadSpawnPosition(1, 2, 3));
    }

    /// <summary>
    /// Coordinates are stored as text and each axis falls back alone. In the last row x is
    /// unreadable, y is missing and z is NaN, so each takes its own default. An empty spawn node
    /// gives all three.
    /// </summary>
    [Theory]
    [InlineData("{\"game\":{\"spawn\":{}}}", 1f, 2f, 3f)]
    [InlineData("{\"game\":{\"spawn\":{\"position\":{\"x\":\"4.5\",\"y\":\"5\",\"z\":\"-6\"}}}}", 4.5f, 5f, -6f)]
    [InlineData("{\"game\":{\"spawn\":{\"position\":{\"x\":\"oops\",\"z\":\"NaN\"}}}}", 1f, 2f, 3f)]
    public void TheStoredSpawnPositionIsReadWithDefaultsForWhatIsMissing(string stored, float x, float y, float z)
    {
        using var host = new TestHost();
        var server = ServerHandler.Instance;
        var json = DataNode.FromJson(stored);
        // The handler's own tree is filled in place, since that is the tree the load reads from.
        foreach (var key in json.Keys)
        {
            CopyInto(server.ClientFlexData.Child(key), json.Child(key));
        }
        Assert.Equal(new Vector3(x, y, z), WorldManager.LoadSpawnPosition(1, 2, 3));
    }

    /// <summary>
    /// The rows repeat after seven players: 8 stands where 1 does, and 9 where 2 does. Along z the
    /// places go 0, +1.5, -1.5, +3, -3 and so on, with 0.6 to one side or the other in x. Player 0
    /// stays on the point.
    /// </summary>
    [Theory]
    [InlineData(0u, 0f, 0f)]
    [InlineData(1u, 0f, 0f)]
    [InlineData(2u, 0.6f, 1.5f)]
    [InlineData(3u, -0.6f, -1.5f)]
    [InlineData(4u, -0.6f, 3f)]
    [InlineData(5u, 0.6f, -3f)]
    [InlineData(7u, -0.6f, -4.5f)]
    [InlineData(8u, 0f, 0f)]
    [InlineData(9u, 0.6f, 1.5f)]
    public void FreshPlayersOfOneWorldAreSpreadAlongTheStreetTheSameWayEachTime(uint player, float dx, float dz)
    {
        var point = new Vector3(5, 1, 2);
        Assert.Equal(point + new Vector3(dx, 0, dz), WorldManager.SpreadSpawn(point, player));
        Assert.Equal(WorldManager.SpreadSpawn(point, player), WorldManager.SpreadSpawn(point, player));
    }

    [Fact]
    public void ASavedPositionReadsBackUnderAnotherCulture()
    {
        using var host = new TestHost();
        using var culture = new CultureScope("de-DE");
        _ = ServerHandler.Instance;
        // These numbers are exact in a float, so the comparison after the round trip needs no
        // tolerance.
        WorldManager.SaveSpawnPosition(1.25f, -2.5f, 300.125f);
        Assert.Equal(new Vector3(1.25f, -2.5f, 300.125f), WorldManager.LoadSpawnPosition(0, 0, 0));
        // German text would read "1,25". The stored form has to keep the dot, as it may be read
        // under another culture.
        Assert.Equal("1.25", ServerHandler.Instance.ClientFlexData.Child("game").Child("spawn").Child("position").Child("x").Value);
    }

    /// <summary>
    /// Copies a tree node by node. A node with a value and no children is copied as text; a node
    /// with neither sets nothing, which is how an empty spawn object stays without a position.
    /// </summary>
    private static void CopyInto(DataNode target, DataNode source)
    {
        if (source.ChildCount == 0 && source.Value is { } v)
        {
            target.SetString(v);
            return;
        }
        foreach (var key in source.Keys)
        {
            CopyInto(target.Child(key), source.Child(key));
        }
    }
}
