using System.Numerics;
using Engine;
using Game.Character;
using Game.Core;
using Game.Ui.Hud;
using Game.Vehicles;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Core.World;

/// <summary>The world manager on a headless host: who is near, who is local, the own vehicle, the online count.</summary>
public sealed class WorldManagerTests
{
    private static readonly NetPlayer Me = new() { PlayerId = 1, AccountId = "me", IsLocal = true };
    private static readonly NetPlayer Other = new() { PlayerId = 2, AccountId = "other" };

    private static WorldManager World() => new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();

    /// <summary>A character at <paramref name="x"/> on the X axis with a networked object registered in the session.</summary>
    private static RootCharacter Person(uint id, float x, NetPlayer? owner = null, float z = 0)
    {
        var go = new GameObject("Person " + id);
        go.Transform.Position = new Vector3(x, 0, z);
        var net = go.AddComponent<NetworkObject>();
        net.NetworkId = id;
        net.Owner = owner ?? Other;
        GameNetworkHandler.Instance.Register(net);
        return go.AddComponent<RootCharacter>();
    }

    private static uint[] Ids(IEnumerable<RootCharacter> found) => found.Select(c => c.NetworkObject!.NetworkId).ToArray();

    [Fact]
    public void An_empty_world_gives_an_empty_list()
    {
        using var host = new TestHost();
        var world = World();
        var found = world.GetCharactersInRadius(Vector3.Zero, 100f, includeAll: true);
        Assert.NotNull(found);
        Assert.Empty(found);
        Assert.NotSame(found, world.GetCharactersInRadius(Vector3.Zero, 100f, includeAll: true));
    }

    [Theory]
    [InlineData(5f, new uint[] { 10, 11, 12 })]
    [InlineData(4.999f, new uint[] { 10, 11 })]
    [InlineData(0f, new uint[] { 10 })]
    [InlineData(-1f, new uint[0])]
    public void Characters_within_the_radius_come_nearest_first_one_exactly_at_it_included(float radius, uint[] expected)
    {
        using var host = new TestHost();
        var world = World();
        Person(12, 5f);
        Person(13, 5.001f);
        Person(11, -2f);
        Person(10, 0f);
        Assert.Equal(expected, Ids(world.GetCharactersInRadius(Vector3.Zero, radius, includeAll: false)));
    }

    [Fact]
    public void Equal_distances_keep_the_order_of_registration()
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
    public void The_own_character_is_left_out_unless_all_are_asked_for()
    {
        using var host = new TestHost();
        var world = World();
        Person(1, 1f, Me);
        Person(2, 2f);
        Assert.Equal(new uint[] { 2 }, Ids(world.GetCharactersInRadius(Vector3.Zero, 10f, includeAll: false)));
        Assert.Equal(new uint[] { 1, 2 }, Ids(world.GetCharactersInRadius(Vector3.Zero, 10f, includeAll: true)));
    }

    [Fact]
    public void Destroyed_despawned_and_unready_characters_are_skipped_and_leave_the_registry()
    {
        using var host = new TestHost();
        var world = World();
        var gone = Person(1, 1f);
        var leaving = Person(2, 2f);
        Person(3, 3f);
        var unready = Person(0, 0.5f);
        var map = new GameObject("Map").AddComponent<UIMapWindow>();
        map.MarkerOf(leaving);

        GameObject.Destroy(gone.GameObject);
        host.Step();
        Assert.DoesNotContain(gone, world.Characters);

        // On its way out: out of the session's registry, its object not yet destroyed.
        Assert.True(GameNetworkHandler.Instance.RemoveObject(2, out _));
        Assert.Equal(new uint[] { 3 }, Ids(world.GetCharactersInRadius(Vector3.Zero, 10f, includeAll: true)));
        world.OnObjectRemoved(leaving.NetworkObject!);
        Assert.DoesNotContain(leaving, world.Characters);
        Assert.Equal(0, map.MarkerCount);
        Assert.Contains(unready, world.Characters);
    }

    [Fact]
    public void The_local_character_is_the_own_one_and_is_forgotten_when_it_goes()
    {
        using var host = new TestHost();
        var world = World();
        var theirs = Person(2, 0f);
        world.OnObjectOwned(theirs.NetworkObject!);
        Assert.Null(world.LocalCharacter);

        var mine = Person(1, 0f, Me);
        world.OnObjectAppeared(mine.NetworkObject!);
        Assert.Same(mine, world.LocalCharacter);

        GameObject.Destroy(mine.GameObject);
        host.Step();
        Assert.Null(world.LocalCharacter);
        Assert.Equal(new[] { theirs }, world.Characters);
    }

    [Fact]
    public void The_own_vehicle_is_kept_when_it_is_owned_and_forgotten_when_its_object_is_removed()
    {
        using var host = new TestHost();
        var world = World();
        VehicleRoot Car(uint id, NetPlayer owner)
        {
            var go = new GameObject("Car " + id);
            var net = go.AddComponent<NetworkObject>();
            net.NetworkId = id;
            net.Owner = owner;
            GameNetworkHandler.Instance.Register(net);
            var root = go.AddComponent<VehicleRoot>();
            root.VehicleData = new Game.Data.VehicleData { name = "car" + id };
            return root;
        }

        var theirs = Car(8, Other);
        world.OnObjectOwned(theirs.NetworkObject!);
        Assert.Equal(0u, world.OwnVehicleId);

        var mine = Car(9, Me);
        world.OwnVehicleFlag = true;
        world.OnObjectOwned(mine.NetworkObject!);
        Assert.Equal((9u, "car9", false), (world.OwnVehicleId, world.OwnVehicleData!.name, world.OwnVehicleFlag));
        Assert.Same(mine, world.OwnVehicle);

        // Someone else's car going takes nothing with it.
        GameNetworkHandler.Instance.RemoveObject(8, out _);
        world.OnOwnVehicleLost(theirs.NetworkObject!, Other);
        Assert.Equal(9u, world.OwnVehicleId);

        world.OwnVehicleFlag = true;
        GameNetworkHandler.Instance.RemoveObject(9, out _);
        world.OnOwnVehicleLost(mine.NetworkObject!, null);
        Assert.Equal((0u, (object?)null, (object?)null, false), (world.OwnVehicleId, (object?)world.OwnVehicleData, (object?)world.OwnVehicle, world.OwnVehicleFlag));
    }

    [Theory]
    [InlineData("{\"online\":3}", 3)]
    [InlineData("{\"online\":\"x\"}", 7)]
    [InlineData("{\"count\":3}", 7)]
    public void The_status_order_sets_the_online_count_and_a_bad_one_changes_nothing(string data, int expected)
    {
        using var host = new TestHost();
        var world = World();
        world.OnlinePlayers = 7;
        world.OnStatus(new SpawnRequest { Data = DataNode.FromJson(data) }, Other);
        Assert.Equal(expected, world.OnlinePlayers);
    }

    [Fact]
    public void A_no_save_zone_is_listed_once_and_registering_a_character_twice_keeps_one()
    {
        using var host = new TestHost();
        var world = World();
        var zone = new GameObject("Zone").AddComponent<IgnoreSavePosition>();
        world.AddIgnoreSavePosition(zone);
        world.AddIgnoreSavePosition(zone);
        Assert.Single(world.IgnoreSavePositions);
        world.RemoveIgnoreSavePosition(zone);
        Assert.Empty(world.IgnoreSavePositions);

        var person = Person(4, 0f);
        world.RegisterCharacter(person);
        Assert.Single(world.Characters);
    }

    [Fact]
    public void Offline_no_spawn_position_is_ever_stored()
    {
        using var host = new TestHost();
        var world = World();
        var person = new GameObject("Person").AddComponent<RootCharacter>();
        world.LocalCharacter = person;
        var server = ServerHandler.Instance;
        for (var i = 0; i < 240; i++)
        {
            person.Transform.Position = new Vector3(i, 0, 0);
            world.FrameStep(1f);
        }
        Assert.False(server.ClientFlexData.Has("game"));
        Assert.Equal(new Vector3(1, 2, 3), WorldManager.LoadSpawnPosition(1, 2, 3));
    }

    [Theory]
    [InlineData("{\"game\":{\"spawn\":{}}}", 1f, 2f, 3f)]
    [InlineData("{\"game\":{\"spawn\":{\"position\":{\"x\":\"4.5\",\"y\":\"5\",\"z\":\"-6\"}}}}", 4.5f, 5f, -6f)]
    [InlineData("{\"game\":{\"spawn\":{\"position\":{\"x\":\"oops\",\"z\":\"NaN\"}}}}", 1f, 2f, 3f)]
    public void The_stored_spawn_position_is_read_with_defaults_for_what_is_missing(string stored, float x, float y, float z)
    {
        using var host = new TestHost();
        var server = ServerHandler.Instance;
        var json = DataNode.FromJson(stored);
        foreach (var key in json.Keys)
        {
            CopyInto(server.ClientFlexData.Child(key), json.Child(key));
        }
        Assert.Equal(new Vector3(x, y, z), WorldManager.LoadSpawnPosition(1, 2, 3));
    }

    [Fact]
    public void A_saved_position_reads_back_under_another_culture()
    {
        using var host = new TestHost();
        using var culture = new CultureScope("de-DE");
        _ = ServerHandler.Instance;
        WorldManager.SaveSpawnPosition(1.25f, -2.5f, 300.125f);
        Assert.Equal(new Vector3(1.25f, -2.5f, 300.125f), WorldManager.LoadSpawnPosition(0, 0, 0));
        Assert.Equal("1.25", ServerHandler.Instance.ClientFlexData.Child("game").Child("spawn").Child("position").Child("x").Value);
    }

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
