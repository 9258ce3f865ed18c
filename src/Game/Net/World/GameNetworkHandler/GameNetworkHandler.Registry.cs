using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Protocol.Diagnostics;
using Protocol.World;
using Zyvel.Core;

namespace Zyvel.GameNetwork.General;

public sealed partial class GameNetworkHandler
{
    private readonly RepeatGate unknownTemplateLines = new();

    private readonly Dictionary<string, NetPlayer> players_accId = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, NetPlayer> players_playerId = new();
    private readonly HashSet<NetworkObject> netObjectsHashChangeParams = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<uint, NetworkObject> id_to_NetObjects = new();
    private readonly Dictionary<int, NetworkObject> templatesByHash = new();
    private readonly List<NetworkObject> allObjects = new();
    private readonly List<NetworkObject> ownObjects = new();
    private bool templatesBuilt;

    /// <summary>Every live object by network id (mirror copies are reached through their object's <see cref="NetworkObject.Mirror"/>).</summary>
    public IReadOnlyDictionary<uint, NetworkObject> NetObjects => id_to_NetObjects;

    /// <summary>Every registered object, mirror copies included.</summary>
    public IReadOnlyList<NetworkObject> AllObjects => allObjects;

    /// <summary>The registered objects this client owns (mirror copies excluded).</summary>
    public IReadOnlyList<NetworkObject> OwnObjects => ownObjects;

    /// <summary>Players by session id.</summary>
    public IReadOnlyDictionary<uint, NetPlayer> Players => players_playerId;

    /// <summary>Players by account id.</summary>
    public IReadOnlyDictionary<string, NetPlayer> PlayersByAccount => players_accId;

    /// <summary>Objects whose parameters wait to be sent.</summary>
    public int ChangedObjectCount => netObjectsHashChangeParams.Count;

    /// <summary>The spawnable templates by the hash of their object's name.</summary>
    public IReadOnlyDictionary<int, NetworkObject> Templates
    {
        get
        {
            EnsureTemplates();
            return templatesByHash;
        }
    }

    private static Dictionary<string, SpawnHandlerEntry> SpawnHandlers => Events.SpawnHandlers;

    /// <summary>Registers an object under its id (a mirror copy only in the lists) and with its owner.</summary>
    public void Register(NetworkObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!obj.IsMirror)
        {
            id_to_NetObjects[obj.NetworkId] = obj;
            obj.Owner?.Objects.Add(obj);
        }

        allObjects.Add(obj);
        if (PassesOwnership(obj))
        {
            ownObjects.Add(obj);
        }

        obj.Handler = this;
    }

    /// <summary>Takes an object out of the lists and the changed set; null is ignored.</summary>
    public void Unregister(NetworkObject? obj)
    {
        if (obj is null)
        {
            return;
        }

        allObjects.Remove(obj);
        ownObjects.Remove(obj);
        netObjectsHashChangeParams.Remove(obj);
        if (!obj.IsMirror)
        {
            obj.Owner?.Objects.Remove(obj);
        }
    }

    /// <summary>Removes the object with <paramref name="id"/> from the registry with its mirror copy; false when unknown.</summary>
    public bool RemoveObject(uint id, out NetworkObject? obj)
    {
        if (!id_to_NetObjects.Remove(id, out obj))
        {
            return false;
        }

        Unregister(obj);
        Unregister(obj.Mirror);
        return true;
    }

    /// <summary>Destroys the mirror copy's scene object, then the object's.</summary>
    public void DestroyObject(NetworkObject? obj)
    {
        if (obj is null)
        {
            return;
        }

        if (obj.Mirror is { } mirror && EngineObject.IsAlive(mirror))
        {
            GameObject.Destroy(mirror.GameObject);
        }

        if (EngineObject.IsAlive(obj))
        {
            GameObject.Destroy(obj.GameObject);
        }
    }

    /// <summary>The player of an account id; none for null or unknown.</summary>
    public NetPlayer? FindPlayerByAccount(string? accountId) =>
        accountId is not null && players_accId.TryGetValue(accountId, out var p) ? p : null;

    /// <summary>The player of a session id; none when unknown.</summary>
    public NetPlayer? FindPlayer(uint playerId) => players_playerId.GetValueOrDefault(playerId);

    /// <summary>The object with <paramref name="id"/>, or its mirror copy when preferred; none when unknown.</summary>
    public NetworkObject? FindObject(uint id, bool preferMirror = false) =>
        id_to_NetObjects.TryGetValue(id, out var obj) ? (preferMirror ? obj.Mirror : obj) : null;

    /// <summary>
    /// Creates an object from the template registered under <paramref name="templateHash"/> at the pose, owned by
    /// the player with <paramref name="ownerId"/>, gives it its pose parameters and registers it; in mirror mode an
    /// own object gets a frozen mirror copy beside it. None when the template is missing or the id already lives.
    /// </summary>
    public NetworkObject? Spawn(uint id, int templateHash, double time, Vector3 position, Vector3 angles, int value, int value2, uint ownerId)
    {
        EnsureTemplates();
        if (!templatesByHash.TryGetValue(templateHash, out var template) || !EngineObject.IsAlive(template))
        {
            // A world full of objects this build cannot show names each of them: one line a while, with the count.
            if (unknownTemplateLines.TryPass((long)(Time.RealtimeSinceStartup * 1000), out var heldBack))
            {
                Log.Warning("[GameNetwork] " + string.Format(CultureInfo.InvariantCulture, "Not found resource hash ({0})", templateHash) + RepeatGate.HeldBackNote(heldBack));
            }

            return null;
        }

        if (id_to_NetObjects.TryGetValue(id, out var existing) && EngineObject.IsAlive(existing))
        {
            Log.Warning($"[GameNetwork] Object {id.ToString(CultureInfo.InvariantCulture)} already exists; a second spawn of it is ignored.");
            return null;
        }

        var owner = FindPlayer(ownerId);
        var rotation = MathX.Euler(angles);
        var obj = Create(template, id, time, position, rotation, value, value2, owner, mirror: false);
        if (IsMirrorMode && owner is { IsLocal: true })
        {
            var mirror = Create(template, id, time, position, rotation, value, value2, owner, mirror: true);
            obj.Mirror = mirror;
        }

        return obj;
    }

    /// <summary>Registers <paramref name="callback"/> under <paramref name="key"/> for spawn orders.</summary>
    public void AddSpawnHandler(string key, Action<SpawnRequest, NetPlayer> callback)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(callback);
        if (!SpawnHandlers.TryGetValue(key, out var entry))
        {
            entry = new SpawnHandlerEntry(key);
            SpawnHandlers[key] = entry;
        }

        entry.Add(callback);
    }

    /// <summary>Removes <paramref name="callback"/> from the key's entry, when there is one.</summary>
    public void RemoveSpawnHandler(string key, Action<SpawnRequest, NetPlayer> callback)
    {
        if (key is not null && SpawnHandlers.TryGetValue(key, out var entry))
        {
            entry.Remove(callback);
        }
    }

    /// <summary>Drops the key's entry.</summary>
    public void ClearSpawnHandler(string key)
    {
        if (key is not null)
        {
            SpawnHandlers.Remove(key);
        }
    }

    /// <summary>Asks every client to run the spawn handler of <paramref name="key"/> with a pose (kind 35, sub-kind 3).</summary>
    public void SendSpawnOrder(string? key, Vector3 position, float angle, DataNode? data = null)
    {
        if (key is null)
        {
            return;
        }

        SpawnOrderRequest.AtPose(key, position, angle, DataText(data)).Write(BeginQueued(ClientMessageKind.SpawnOrder));
        EndQueued();
    }

    /// <summary>Asks the client of <paramref name="player"/> to run the spawn handler of <paramref name="key"/> (kind 35, sub-kind 2).</summary>
    public void SendSpawnOrderToPlayer(NetPlayer? player, string? key, DataNode? data = null)
    {
        if (key is null || player is null)
        {
            return;
        }

        SpawnOrderRequest.ToPlayer(key, player.PlayerId, DataText(data)).Write(BeginQueued(ClientMessageKind.SpawnOrder));
        EndQueued();
    }

    /// <summary>Asks the clients of <paramref name="accountId"/> to run the spawn handler of <paramref name="key"/> (kind 35, sub-kind 1).</summary>
    public void SendSpawnOrderToAccount(string? accountId, string? key, DataNode? data = null)
    {
        if (key is null || accountId is null)
        {
            return;
        }

        SpawnOrderRequest.ToAccount(key, accountId, DataText(data)).Write(BeginQueued(ClientMessageKind.SpawnOrder));
        EndQueued();
    }

    /// <summary>
    /// Clears the world: the waiting messages, every registered object's scene object (and its mirror copy's), the
    /// object lists, the tick and frame listeners, the changed set, the players and the registry.
    /// </summary>
    public void ResetWorld()
    {
        ReleaseDelayed();
        foreach (var obj in allObjects.ToArray())
        {
            DestroyObject(obj);
        }

        foreach (var obj in id_to_NetObjects.Values)
        {
            DestroyObject(obj);
        }

        allObjects.Clear();
        ownObjects.Clear();
        fixedTickListeners.Clear();
        frameListeners.Clear();
        netObjectsHashChangeParams.Clear();
        players_accId.Clear();
        players_playerId.Clear();
        id_to_NetObjects.Clear();
        pendingSpawns.Clear();
        LocalPlayer = null;
    }

    /// <summary>
    /// Asks the server for an object from <paramref name="template"/> (kind 11): the hash of the template's name, the
    /// pose (rotation as angles), the two integers and the flag, and the initial parameters by name hash. The server
    /// gives it an id and this client as owner.
    /// </summary>
    public void RequestSpawn(NetworkObject template, Vector3 position, Quaternion rotation, int value = 0, bool flag = false, int value2 = 0,
        IReadOnlyList<KeyValuePair<string, object?>>? initialParams = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var count = initialParams?.Count ?? 0;
        if (count > StateRecordLayout.MaxParameters)
        {
            throw new ArgumentException($"a spawn request carries at most {StateRecordLayout.MaxParameters} parameters", nameof(initialParams));
        }

        var w = BeginQueued(ClientMessageKind.SpawnRequest);
        try
        {
            w.WriteInt32(NetworkObject.GetNameHash(template.GameObject.Name));
            w.WriteVector3(position);
            w.WriteVector3(MathX.ToEuler(rotation));
            w.WriteInt32(value);
            w.WriteBool(flag);
            w.WriteInt32(value2);
            w.WriteUInt16((ushort)count);
            for (var i = 0; i < count; i++)
            {
                var (name, v) = initialParams![i];
                w.WriteInt32(NetworkObject.GetNameHash(name));
                w.WriteValue(NetValues.FromObject(v));
            }
        }
        catch
        {
            CancelQueued();
            throw;
        }

        EndQueued();
    }

    internal void MarkChanged(NetworkObject obj) => netObjectsHashChangeParams.Add(obj);

    private bool PassesOwnership(NetworkObject obj) =>
        EngineObject.IsAlive(obj) && obj.IsMine && !obj.IsMirror && ReferenceEquals(obj.Handler ?? this, this);

    private void EnsureTemplates()
    {
        if (!templatesBuilt)
        {
            BuildTemplates();
        }
    }

    private NetworkObject Create(NetworkObject template, uint id, double time, Vector3 position, Quaternion rotation, int value, int value2, NetPlayer? owner, bool mirror)
    {
        var go = GameObject.Instantiate(template.GameObject, position, rotation);
        var obj = go.GetComponent<NetworkObject>() ?? go.AddComponent<NetworkObject>();
        obj.Owner = owner;
        obj.SpawnValue = value;
        obj.NetworkId = id;
        obj.SpawnTime = time;
        obj.SpawnValue2 = value2;
        obj.IsMirror = mirror;

        // The mirror shows what the server echoes of this client's own object; it must never publish itself.
        obj.Frozen = mirror;
        go.Name = string.Format(CultureInfo.InvariantCulture, mirror ? "{0} {1}_mirror" : "{0} {1}", template.GameObject.Name, id);
        GivePose(obj, position, rotation);
        Register(obj);
        return obj;
    }

    private static void GivePose(NetworkObject obj, Vector3 position, Quaternion rotation)
    {
        var p = obj.GetParam(NetworkObject.PositionParam, true)!;
        p.Predictor.SetPredictionType(1);
        p.IsDefault = false;
        p.SetValueFromNet(WorldValue.FromVector3(position), 0);
        var r = obj.GetParam(NetworkObject.RotationParam, true)!;
        r.Predictor.SetPredictionType(1);
        r.IsDefault = false;
        r.SetValueFromNet(WorldValue.FromRotation(rotation), 0);
    }

    private void AddPlayer(uint playerId, string accountId, double joinTime, bool present)
    {
        if (players_playerId.ContainsKey(playerId))
        {
            return;
        }

        var player = new NetPlayer { PlayerId = playerId, AccountId = accountId, JoinTime = joinTime, IsLocal = playerId == LocalPlayerId };
        players_playerId[playerId] = player;
        if (present)
        {
            players_accId.TryAdd(accountId, player);
            SafeRaise.Raise(Events.PlayerPresent, player, "[GameNetwork] PlayerPresent");
        }
        else
        {
            players_accId[accountId] = player;
            SafeRaise.Raise(Events.PlayerJoined, player, "[GameNetwork] PlayerJoined");
        }
    }

    private void RemovePlayer(uint playerId)
    {
        if (!players_playerId.Remove(playerId, out var player))
        {
            return;
        }

        // Another session of the same account may hold the account entry by now: only this player's entry goes.
        if (player.AccountId is { } account && players_accId.TryGetValue(account, out var mapped) && ReferenceEquals(mapped, player))
        {
            players_accId.Remove(account);
        }

        SafeRaise.Raise(Events.PlayerLeft, player, "[GameNetwork] PlayerLeft");
    }

    private void SetOwner(uint objectId, uint playerId)
    {
        if (FindObject(objectId) is not { } obj)
        {
            return;
        }

        var player = FindPlayer(playerId);
        var wasMine = obj.IsMine;
        MoveOwner(obj, player);
        if (player is { IsLocal: true })
        {
            foreach (var p in obj.Params)
            {
                p.Allocate();
            }
        }
        else if (wasMine)
        {
            ReleaseParams(obj);
        }

        SafeRaise.Raise(Events.OwnerChanged, obj, player, "[GameNetwork] OwnerChanged");
    }

    private void ClearOwner(uint objectId)
    {
        if (FindObject(objectId) is not { } obj)
        {
            return;
        }

        var wasMine = obj.IsMine;
        MoveOwner(obj, null);
        if (wasMine)
        {
            ReleaseParams(obj);
        }

        SafeRaise.Raise(Events.OwnerChanged, obj, null, "[GameNetwork] OwnerChanged");
    }

    private static void ReleaseParams(NetworkObject obj)
    {
        foreach (var p in obj.Params)
        {
            p.Release();
        }
    }

    private void MoveOwner(NetworkObject obj, NetPlayer? player)
    {
        obj.Owner?.Objects.Remove(obj);
        obj.Owner = player;
        player?.Objects.Add(obj);
        if (obj.Mirror is { } mirror)
        {
            mirror.Owner = player;
        }

        ownObjects.Remove(obj);
        if (PassesOwnership(obj))
        {
            ownObjects.Add(obj);
        }
    }

    private void Despawn(uint objectId, NetPlayer? by, bool notice)
    {
        pendingSpawns.Remove(objectId);
        if (!RemoveObject(objectId, out var obj) || obj is null)
        {
            return;
        }

        if (notice)
        {
            SafeRaise.Raise(Events.ObjectRemoved, obj, "[GameNetwork] ObjectRemoved");
            if (obj.Mirror is { } mirror)
            {
                SafeRaise.Raise(Events.ObjectRemoved, mirror, "[GameNetwork] ObjectRemoved");
            }
        }
        else
        {
            SafeRaise.Raise(Events.ObjectRemovedBy, obj, by, "[GameNetwork] ObjectRemovedBy");
        }

        DestroyObject(obj);
    }

    private static string DataText(DataNode? data) => (data ?? new DataNode()).ToJson().ToJsonString();
}
