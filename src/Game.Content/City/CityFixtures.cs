using System.Numerics;
using Engine.Core;
using Game.Content.TestScene;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Content.City;

/// <summary>
/// Keeps the city's bank door and park lamp one for everyone in the world. A networked object of the template
/// <see cref="CityScene.FixturesTemplateName"/> carries their switches (the fixtures' owner-checked remote calls)
/// and their states (parameters, which the server keeps and hands to every player who comes later); the fixtures
/// are bound to it, and only its owner's game runs their proximity decision. A game in a world that finds no such
/// object asks for one carrying the states it shows: at once when its player is the world's first (the earliest
/// still there), after <see cref="SpawnWait"/> otherwise, so that when the owner leaves (and its objects with it)
/// the next player's game brings the fixtures back as they stood. It asks once while it holds none (a refused
/// request leaves it to the other games, which ask too), and again once it has held one or has joined anew. Two such objects (two games that asked at once)
/// are settled by the lowest id: every game binds that one, and the owner of another removes its own. Out of a
/// world, the game switches the fixtures itself. Main thread.
/// </summary>
public sealed class CityFixtures : Behaviour
{
    /// <summary>Seconds a game that is not the world's first waits for the object before it asks for one itself.</summary>
    public const float SpawnWait = 2f;

    private readonly HashSet<uint> removing = new();
    private float missingFor;
    private bool asked;

    /// <summary>The networked template the object is made from (its <see cref="NetworkObject.ResourceHashAddress"/> names the objects made from it).</summary>
    public NetworkObject? Template { get; set; }

    public NetSimpleTransition? Door { get; set; }

    public NetLight? Lamp { get; set; }

    /// <summary>The fixtures' proximity decisions, held while the world has no object for them.</summary>
    public List<ProximitySwitch> Switches { get; } = new();

    /// <summary>The object the fixtures are bound to, or none.</summary>
    public NetworkObject? Carrier { get; private set; }

    protected override void Update()
    {
        var world = GameNetworkHandler.Existing;
        if (Template is null || world is not { IsJoined: true })
        {
            Bind(null, held: false);
            missingFor = 0f;
            asked = false;
            return;
        }

        // Indexed, as every frame: the registry's own enumerators would be boxed through its read-only views.
        var objects = world.AllObjects;
        NetworkObject? first = null;
        var carriers = 0;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (IsCarrier(obj))
            {
                carriers++;
                first = first is null || obj.NetworkId < first.NetworkId ? obj : first;
            }
        }

        Bind(first, held: first is null);
        if (first is not null)
        {
            if (carriers > 1)
            {
                RemoveOwnOthers(world, first);
            }

            missingFor = 0f;
            asked = false;
            return;
        }

        missingFor += Time.UnscaledDeltaTime;
        if (asked || (missingFor < SpawnWait && !IsFirstPlayer(world)))
        {
            return;
        }

        asked = true;
        world.RequestSpawn(Template, Vector3.Zero, Quaternion.Identity, initialParams:
        [
            new(NetSimpleTransition.StateParam, Door?.State ?? false),
            new(NetLight.StateParam, Lamp?.State ?? false),
        ]);
    }

    protected override void OnDestroy() => Bind(null, held: false);

    private bool IsCarrier(NetworkObject obj) =>
        !obj.IsMirror && EngineObject.IsAlive(obj) && obj.ResourceHashAddress == Template!.ResourceHashAddress;

    private void Bind(NetworkObject? carrier, bool held)
    {
        foreach (var decision in Switches)
        {
            if (EngineObject.IsAlive(decision))
            {
                decision.Held = held;
            }
        }

        if (ReferenceEquals(Carrier, carrier))
        {
            return;
        }

        Carrier = carrier;
        if (Door is { } door && EngineObject.IsAlive(door))
        {
            door.Network = carrier;
        }

        if (Lamp is { } lamp && EngineObject.IsAlive(lamp))
        {
            lamp.Network = carrier;
        }
    }

    /// <summary>This game's objects beside the one bound: each is removed, once.</summary>
    private void RemoveOwnOthers(GameNetworkHandler world, NetworkObject kept)
    {
        var objects = world.AllObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!ReferenceEquals(obj, kept) && obj.IsMine && IsCarrier(obj) && removing.Add(obj.NetworkId))
            {
                world.Request<bool>(WorldRequestNames.Despawn, null, obj.NetworkId);
            }
        }
    }

    /// <summary>Whether this game's player is the earliest of the world's players still there.</summary>
    private static bool IsFirstPlayer(GameNetworkHandler world)
    {
        var local = world.LocalPlayerId;
        foreach (var id in world.Players.Keys)
        {
            if (id < local)
            {
                return false;
            }
        }

        return true;
    }
}
