using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Protocol.World;

namespace LocalServer.World;

/// <summary>
/// The one room of the world side: its players and objects, and what every client message does to them. All
/// state is used under one lock. A player receives the objects within its view (a sphere around the position its
/// client last told, on a grid of cells; the whole room before it told one) and always its own: objects that come
/// into view are spawned to it with their current values, those that leave it are despawned. Messages are built once
/// under the lock, posted to each receiver as shared bytes, and framed and sent after the lock is released, so a
/// receiver's framing never holds up the room.
/// </summary>
internal sealed class WorldRoom
{
    /// <summary>Key of the spawn order that tells every client how many players are online.</summary>
    public const string StatusKey = "status";

    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = false };

    /// <summary>Largest welcome payload: the message limit less the batch and message headers around it.</summary>
    private const int WelcomeBudget = WorldBatch.MaxServerPayload;

    /// <summary>Side of a grid cell in metres: a view of the usual 150 m looks at about 7 × 7 cells.</summary>
    private const float GridCell = 50f;

    private readonly object gate = new();
    private readonly WorldServerOptions options;
    private readonly ILogger logger;
    private readonly Func<double> clock;
    private readonly WorldFaults? faults;
    private readonly Dictionary<uint, WorldPeer> players = new();
    private readonly Dictionary<uint, WorldRoomObject> objects = new();
    private readonly WorldRecordWriter scratch = new(1024);
    private readonly WorldRecordWriter scratch2 = new(1024);
    private readonly List<WorldValueSlice> slices = new();
    private readonly WorldRecordReader entryReader = new();
    private readonly SpatialGrid<WorldRoomObject> objectGrid = new(GridCell);
    private readonly SpatialGrid<WorldPeer> viewGrid = new(GridCell);
    private readonly List<WorldPeer> touched = new();
    private readonly List<WorldPeer> nearPeers = new();
    private readonly List<WorldRoomObject> nearObjects = new();
    private readonly List<uint> leaving = new();
    private float widestView;
    private uint nextPlayerId;
    private uint nextObjectId;

    private readonly ThrottledWarning warnings;

    private static readonly int DroppedUnitHash = WorldNameHash.Of(Protocol.Account.CombatRequests.DroppedResourceTemplate);
    private static readonly int DropResourceHash = WorldNameHash.Of(Protocol.Account.CombatRequests.DropResourceParam);

    /// <summary>Told (under the room's lock) of each dropped unit a client took off the ground, with its resource.</summary>
    public Action<string>? DropLifted { get; set; }

    /// <summary>
    /// Asked (under the room's lock) before a player's dropped unit appears, with the player's account and the
    /// resource: true when the unit left that account's backpack, false to refuse the spawn. Without it nothing is charged.
    /// </summary>
    public Func<string, string, bool>? DropSpawning { get; set; }

    public WorldRoom(WorldServerOptions options, ILogger logger, Func<double> clock, WorldFaults? faults = null, ThrottledWarning? warnings = null)
    {
        this.warnings = warnings ?? new ThrottledWarning();
        this.options = options;
        this.logger = logger;
        this.clock = clock;
        this.faults = faults;
    }

    public int PlayerCount
    {
        get
        {
            lock (gate)
            {
                return players.Count;
            }
        }
    }

    public int ObjectCount
    {
        get
        {
            lock (gate)
            {
                return objects.Count;
            }
        }
    }

    public WorldPeer[] Peers()
    {
        lock (gate)
        {
            return players.Values.ToArray();
        }
    }

    public uint? OwnerOf(uint objectId)
    {
        lock (gate)
        {
            return objects.TryGetValue(objectId, out var obj) ? obj.OwnerId : null;
        }
    }

    /// <summary>
    /// Where the first object a player owns that holds the parameter <paramref name="paramHash"/> stands, with
    /// the account the player entered with; null when the player or such an object is not in the room.
    /// </summary>
    public (Vector3 Position, string AccountId)? OwnedHolding(uint playerId, int paramHash)
    {
        lock (gate)
        {
            if (!players.TryGetValue(playerId, out var peer))
            {
                return null;
            }
            foreach (var obj in objects.Values)
            {
                if (obj.OwnerId == playerId && obj.Holds(paramHash))
                {
                    return (obj.Position, peer.AccountId);
                }
            }
            return null;
        }
    }

    public uint[] ObjectIds()
    {
        lock (gate)
        {
            return objects.Keys.ToArray();
        }
    }

    /// <summary>A peer entered with a valid ticket: it gets a player id and the welcome, the others hear of it.</summary>
    public void Enter(WorldPeer peer, string accountId)
    {
        WorldPeer[] flush;
        lock (gate)
        {
            var present = players.Values.Any(p => p.AccountId == accountId);
            peer.PlayerId = ++nextPlayerId;
            peer.AccountId = accountId;
            peer.JoinTime = clock();
            peer.Entered = true;
            var now = clock();
            peer.NextServerTime = now + options.ServerTimeInterval.TotalSeconds;
            peer.NextProbe = now + options.ProbeInterval.TotalSeconds;
            peer.NextAck = now + options.AckInterval.TotalSeconds;
            players[peer.PlayerId] = peer;

            scratch.Clear();
            scratch.WriteUInt32(peer.PlayerId);
            var snapshot = scratch.BeginLength();
            var rest = WriteSnapshot(scratch, peer);
            scratch.EndLength(snapshot);
            PostTo(peer, ServerMessageKind.Welcome, scratch.WrittenSpan);
            SendSpawns(peer, rest);

            scratch.Clear();
            new PlayerRecord(peer.PlayerId, accountId, peer.JoinTime).Write(scratch);
            Broadcast(present ? ServerMessageKind.PlayerPresent : ServerMessageKind.PlayerJoined, scratch.WrittenSpan, except: peer);
            SendStatus();
            flush = TakeTouched();
        }

        Flush(flush);

        logger.LogInformation("world: player {Player} entered ({Account})", peer.PlayerId, accountId);
    }

    /// <summary>A peer's socket closed: its objects go, the others hear that it left.</summary>
    public void Leave(WorldPeer peer)
    {
        WorldPeer[] flush;
        lock (gate)
        {
            if (!peer.Entered || peer.Left)
            {
                return;
            }

            peer.Left = true;
            if (!players.Remove(peer.PlayerId))
            {
                return;
            }

            viewGrid.Remove(peer);
            foreach (var id in peer.Known)
            {
                if (objects.TryGetValue(id, out var known))
                {
                    known.Watchers.Remove(peer);
                }
            }

            peer.Known.Clear();
            foreach (var obj in objects.Values.Where(o => o.OwnerId == peer.PlayerId).ToArray())
            {
                RemoveObject(obj.Id, peer.PlayerId, ServerMessageKind.DespawnBy);
            }

            scratch.Clear();
            scratch.WriteUInt32(peer.PlayerId);
            Broadcast(ServerMessageKind.PlayerLeft, scratch.WrittenSpan, except: null);
            SendStatus();
            flush = TakeTouched();
        }

        Flush(flush);

        logger.LogInformation("world: player {Player} left", peer.PlayerId);
    }

    /// <summary>The clock messages that are due for each peer (server time, probe, acknowledgement request), and the relayed messages still waiting for a frame.</summary>
    public void Tick(double now, long nowMs)
    {
        Span<byte> t = stackalloc byte[8];
        Span<byte> f = stackalloc byte[4];
        Span<byte> a = stackalloc byte[4];
        var peers = Peers();
        var gap = RelayGap(peers.Length);
        var crowded = gap > options.RelayCoalescing.TotalSeconds;
        foreach (var peer in peers)
        {
            if (now >= peer.NextServerTime)
            {
                peer.NextServerTime = now + options.ServerTimeInterval.TotalSeconds;
                System.Buffers.Binary.BinaryPrimitives.WriteDoubleLittleEndian(t, now);
                peer.Send(ServerMessageKind.ServerTime, t);
            }

            if (now >= peer.NextProbe)
            {
                peer.NextProbe = now + options.ProbeInterval.TotalSeconds;
                System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(f, (float)now);
                peer.Send(ServerMessageKind.Probe, f);
            }

            if (now >= peer.NextAck)
            {
                peer.NextAck = now + options.AckInterval.TotalSeconds;
                peer.AckCounter++;
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(a, peer.AckCounter);
                peer.Send(ServerMessageKind.AckRequest, a);
            }

            // In a crowd the senders' flushes come often enough; the tick takes what waited half a gap.
            if (crowded)
            {
                peer.FlushUnlessRecent(gap / 2);
            }
            else
            {
                peer.Flush();
            }

            peer.Release(nowMs);
        }
    }

    /// <summary>One binary message of a client (a batch). A broken entry is logged and skipped; a broken batch is dropped.</summary>
    public void HandleBinary(WorldPeer peer, ReadOnlyMemory<byte> frame)
    {
        if (!peer.Entered)
        {
            return;
        }

        // The frame is read where the socket left it: the readers only look, and every value kept is copied.
        var bytes = MemoryMarshal.TryGetArray(frame, out var segment) ? segment : new ArraySegment<byte>(frame.ToArray());
        var batch = new WorldBatchReader(bytes.Array!, bytes.Offset, bytes.Count, serverForm: false);
        if (!batch.IsBatch)
        {
            warnings.Log(logger, "world: player {Player} sent a frame that is no batch", peer.PlayerId);
            return;
        }

        WorldPeer[] flush;
        int crowd;
        lock (gate)
        {
            while (!peer.Refused && batch.TryNext(out var entry))
            {
                entryReader.Reset(bytes.Array!, entry.PayloadOffset, entry.PayloadLength);
                try
                {
                    faults?.MessageCrash();
                    HandleMessage(peer, entry.Kind, entryReader);
                }
                catch (WorldRecordException e)
                {
                    warnings.Log(logger, "world: message kind {Kind} from player {Player} dropped: {Error}", entry.Kind, peer.PlayerId, e.Message);
                }
                catch (JsonException e)
                {
                    warnings.Log(logger, "world: message kind {Kind} from player {Player} carries bad JSON: {Error}", entry.Kind, peer.PlayerId, e.Message);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // One message's failure drops that message alone; the batch and the connection go on.
                    logger.LogError(e, "world: message kind {Kind} from player {Player} failed: {Error}", entry.Kind, peer.PlayerId, e.Message);
                }
            }

            entryReader.Release();
            flush = TakeTouched();
            crowd = players.Count;
        }

        // The sender's own answers (pong, replies) leave at once; what it caused for the others may wait for the next
        // flush of theirs, so that a crowd's states share frames.
        var gap = RelayGap(crowd);
        foreach (var p in flush)
        {
            if (ReferenceEquals(p, peer))
            {
                p.Flush();
            }
            else
            {
                p.FlushUnlessRecent(gap);
            }
        }

        if (batch.Error is not null)
        {
            warnings.Log(logger, "world: a batch of player {Player} is cut short: {Error}", peer.PlayerId, batch.Error);
        }
    }

    /// <summary>Seconds relayed messages to one player may wait to share a frame, for a room of <paramref name="count"/> players.</summary>
    private double RelayGap(int count) =>
        Math.Max(options.RelayCoalescing.TotalSeconds, Math.Min(count * options.RelayCoalescingPerPlayer.TotalSeconds, options.MaxRelayCoalescing.TotalSeconds));

    /// <summary>A named request of either channel; the value, or the error text.</summary>
    public (JsonNode? Value, string? Error) HandleRequest(WorldPeer peer, string name, JsonNode? input, JsonArray? args)
    {
        WorldPeer[] flush;
        (JsonNode? Value, string? Error) result;
        lock (gate)
        {
            result = Request(peer, name, input, args);
            flush = TakeTouched();
        }

        Flush(flush);
        return result;
    }

    private (JsonNode? Value, string? Error) Request(WorldPeer peer, string name, JsonNode? input, JsonArray? args)
    {
        {
            uint Arg(string member, int index)
            {
                var node = args is not null ? (args.Count > index ? args[index] : null) : input?[member];
                return node is JsonValue v && v.TryGetValue<long>(out var n) && n is >= 0 and <= uint.MaxValue
                    ? (uint)n
                    : throw new ArgumentException($"\"{member}\" must be a whole number");
            }

            try
            {
                switch (name)
                {
                    case WorldRequestNames.Despawn:
                    {
                        var id = Arg("id", 0);
                        if (!objects.TryGetValue(id, out var obj) || (obj.OwnerId != 0 && obj.OwnerId != peer.PlayerId))
                        {
                            return (JsonValue.Create(false), null);
                        }

                        // Only a player's own removal takes a unit off the ground for a pick-up; one that leaves with its owner is gone.
                        RemoveObject(id, peer.PlayerId, ServerMessageKind.DespawnBy, lift: true);
                        return (JsonValue.Create(true), null);
                    }

                    case WorldRequestNames.SetOwner:
                    {
                        var id = Arg("id", 0);
                        var to = Arg("playerId", 1);
                        if (!objects.TryGetValue(id, out var obj) || !players.ContainsKey(to))
                        {
                            return (JsonValue.Create(false), null);
                        }

                        // The owner may hand its object to anyone; an object without owner may only be claimed.
                        var allowed = obj.OwnerId == peer.PlayerId || (obj.OwnerId == 0 && to == peer.PlayerId);
                        if (!allowed)
                        {
                            return (JsonValue.Create(false), null);
                        }

                        var from = obj.OwnerId;
                        MoveOwner(obj, to);
                        if (players.TryGetValue(to, out var taker))
                        {
                            // The new owner may have been out of range: it gets the object before it is told it owns it.
                            Show(taker, obj);
                        }

                        scratch.Clear();
                        scratch.WriteUInt32(id);
                        scratch.WriteUInt32(to);
                        ToWatchers(obj, ServerMessageKind.SetOwner, scratch.WrittenSpan, except: null);
                        Reconsider(from, obj);
                        return (JsonValue.Create(true), null);
                    }

                    case WorldRequestNames.ClearOwner:
                    {
                        var id = Arg("id", 0);
                        if (!objects.TryGetValue(id, out var obj) || obj.OwnerId != peer.PlayerId)
                        {
                            return (JsonValue.Create(false), null);
                        }

                        MoveOwner(obj, 0);
                        scratch.Clear();
                        scratch.WriteUInt32(id);
                        ToWatchers(obj, ServerMessageKind.ClearOwner, scratch.WrittenSpan, except: null);
                        Reconsider(peer.PlayerId, obj);
                        return (JsonValue.Create(true), null);
                    }

                    case WorldRequestNames.Info:
                        return (new JsonObject
                        {
                            ["roomName"] = options.RoomName,
                            ["roomId"] = options.RoomId,
                            ["players"] = players.Count,
                            ["objects"] = objects.Count,
                        }, null);

                    case WorldRequestNames.Echo:
                        return ((args is not null ? (args.Count > 0 ? args[0] : null) : input)?.DeepClone(), null);

                    default:
                        return (null, "unknown request " + name);
                }
            }
            catch (ArgumentException e)
            {
                return (null, e.Message);
            }
        }
    }

    /// <summary>Removes an object as if it had been despawned, announced with the given kind (13, 30 or 31).</summary>
    public bool Despawn(uint objectId, byte kind)
    {
        WorldPeer[] flush;
        bool removed;
        lock (gate)
        {
            removed = objects.ContainsKey(objectId) && RemoveObject(objectId, 0, kind);
            flush = TakeTouched();
        }

        Flush(flush);
        return removed;
    }

    /// <summary>Sends a message of any kind to every entered peer (for tests: updates, garbage payloads).</summary>
    public void SendToAll(byte kind, ReadOnlySpan<byte> payload)
    {
        WorldPeer[] flush;
        lock (gate)
        {
            Broadcast(kind, payload, except: null);
            flush = TakeTouched();
        }

        Flush(flush);
    }

    private void HandleMessage(WorldPeer peer, byte kind, WorldRecordReader reader)
    {
        switch (kind)
        {
            case ClientMessageKind.Ping:
                var pingTime = reader.ReadSingle();
                Span<byte> pong = stackalloc byte[4];
                System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(pong, pingTime);
                peer.PingsAnswered++;
                PostTo(peer, ServerMessageKind.Pong, pong);
                break;
            case ClientMessageKind.ProbeEcho:
                reader.ReadSingle();
                break;
            case ClientMessageKind.View:
                HandleView(peer, reader.ReadVector3(), reader.ReadSingle());
                break;
            case ClientMessageKind.States:
                HandleStates(peer, reader);
                break;
            case ClientMessageKind.SpawnRequest:
                HandleSpawnRequest(peer, reader);
                break;
            case ClientMessageKind.RemoteCall:
                HandleRemoteCall(peer, reader);
                break;
            case ClientMessageKind.Request:
                HandleBinaryRequest(peer, reader);
                break;
            case ClientMessageKind.ObjectReset:
                reader.ReadUInt32();
                reader.ReadSingle();
                break;
            case ClientMessageKind.ObjectStamp:
                reader.ReadUInt32();
                reader.ReadDouble();
                reader.ReadSingle();
                break;
            case ClientMessageKind.AckEcho:
                peer.LastAck = reader.ReadUInt32();
                break;
            case ClientMessageKind.SpawnOrder:
                HandleSpawnOrder(peer, reader);
                break;
            default:
                logger.LogDebug("world: player {Player} sent unknown kind {Kind}", peer.PlayerId, kind);
                break;
        }
    }

    private void HandleStates(WorldPeer peer, WorldRecordReader reader)
    {
        var count = reader.ReadCount16(4);
        scratch2.Clear();
        var relayed = new List<(int Start, int Length, WorldRoomObject Object)>(count);
        for (var i = 0; i < count; i++)
        {
            var length = reader.ReadLength();
            var start = reader.AbsolutePosition;
            var outer = reader.BeginSection(length);
            try
            {
                var id = reader.ReadUInt32();
                if (!objects.TryGetValue(id, out var obj) || obj.OwnerId != peer.PlayerId)
                {
                    // Only the owner writes an object.
                    continue;
                }

                var paramsAt = reader.AbsolutePosition;
                ReadParams(reader, slices);
                if (slices.Exists(s => !double.IsFinite(s.Time)))
                {
                    // Other clients order values by these times; one that is not a number would stop every later change.
                    warnings.Log(logger, "world: a state record of player {Player} carries a change time that is not a finite number; dropped", peer.PlayerId);
                    continue;
                }

                if (4 + 4 + (start + length - paramsAt) > WorldBatch.MaxServerPayload)
                {
                    RefuseTooBig(peer, "state record", start + length - paramsAt);
                    return;
                }

                var moved = false;
                foreach (var s in slices)
                {
                    var value = reader.Buffer.AsSpan(s.Offset, s.Length);
                    obj.Store(s.Hash, s.Time, value, options.MaxParamsPerObject);
                    moved |= s.Hash == WorldRoomObject.PositionHash && obj.TryMoveTo(value);
                }

                if (moved)
                {
                    // Spawned where it comes into view with the values just stored; this record then goes to the rest.
                    Moved(obj);
                }

                var at = scratch2.Length;
                scratch2.WriteUInt32(id);
                scratch2.WriteInt32(start + length - paramsAt);
                scratch2.WriteBytes(reader.Buffer.AsSpan(paramsAt, start + length - paramsAt));
                relayed.Add((at, scratch2.Length - at, obj));
            }
            catch (WorldRecordException e)
            {
                warnings.Log(logger, "world: a state record of player {Player} is dropped: {Error}", peer.PlayerId, e.Message);
            }
            finally
            {
                reader.EndSection(outer);
            }
        }

        if (relayed.Count == 0)
        {
            return;
        }

        var data = scratch2.WrittenSpan.ToArray();
        foreach (var (at, length, obj) in relayed)
        {
            foreach (var other in obj.Watchers)
            {
                if (!ReferenceEquals(other, peer) && !other.Refused)
                {
                    Post(other, ServerMessageKind.ObjectState, data, at, length);
                }
            }
        }
    }

    private void HandleSpawnRequest(WorldPeer peer, WorldRecordReader reader)
    {
        var templateHash = reader.ReadInt32();
        var position = reader.ReadVector3();
        var angles = reader.ReadVector3();
        var value = reader.ReadInt32();
        var flag = reader.ReadBool();
        var value2 = reader.ReadInt32();
        var count = reader.ReadCount16(StateRecordLayout.MinInitialParameterSize);
        var initial = new List<(int Hash, int Offset, int Length)>(count);
        for (var i = 0; i < count; i++)
        {
            var hash = reader.ReadInt32();
            var at = reader.AbsolutePosition;
            reader.SkipValue();
            initial.Add((hash, at, reader.AbsolutePosition - at));
        }

        if (peer.ObjectCount >= options.MaxObjectsPerPlayer)
        {
            warnings.Log(logger, "world: player {Player} owns {Count} objects; a further spawn is refused", peer.PlayerId, peer.ObjectCount);
            return;
        }

        var obj = new WorldRoomObject(new SpawnRecord(nextObjectId + 1, templateHash, clock(), position, angles, value, flag, value2, peer.PlayerId));
        foreach (var (hash, at, length) in initial)
        {
            obj.Store(hash, 0, reader.Buffer.AsSpan(at, length), options.MaxParamsPerObject);
        }

        scratch.Clear();
        WriteSpawn(scratch, obj);
        if (scratch.Length > WorldBatch.MaxServerPayload)
        {
            // Announced, each initial value carries a change time more than it came with.
            RefuseTooBig(peer, "spawn", scratch.Length);
            return;
        }

        if (templateHash == DroppedUnitHash && !TakeDrop(peer, obj, value))
        {
            return;
        }

        nextObjectId++;
        objects[obj.Id] = obj;
        objectGrid.Set(obj, obj.Position);
        peer.ObjectCount++;
        var spawn = scratch.WrittenSpan.ToArray();
        foreach (var p in players.Values)
        {
            if (Sees(p, obj))
            {
                Post(p, ServerMessageKind.Spawn, spawn, 0, spawn.Length);
                Know(p, obj);
            }
        }
    }

    /// <summary>
    /// A dropped unit is on the ground only once it is paid for: a player's unit leaves its backpack (the server's
    /// count), one the world makes (a creature's spoil, a spill) is taken as the game says. The kind it was taken as
    /// is kept on the object, so what a pick-up later gains is what was dropped.
    /// </summary>
    private bool TakeDrop(WorldPeer peer, WorldRoomObject obj, int value)
    {
        if (obj.TextParam(DropResourceHash) is not { Length: > 0 } kind)
        {
            warnings.Log(logger, "world: player {Player} spawned a dropped unit that names no resource; refused", peer.PlayerId);
            return false;
        }

        if (value != Protocol.Account.CombatRequests.WorldMadeDrop && DropSpawning is { } charge && !charge(peer.AccountId, kind))
        {
            warnings.Log(logger, "world: player {Player} dropped a {Resource} its backpack does not hold; refused", peer.PlayerId, kind);
            return false;
        }

        obj.DroppedKind = kind;
        return true;
    }

    private void HandleRemoteCall(WorldPeer peer, WorldRecordReader reader)
    {
        var start = reader.AbsolutePosition;
        var head = RemoteCallHead.Read(reader);
        reader.SkipArguments();
        var length = reader.AbsolutePosition - start;
        if (4 + 4 + length > WorldBatch.MaxServerPayload)
        {
            RefuseTooBig(peer, "remote call", length);
            return;
        }

        if (!objects.TryGetValue(head.ObjectId, out var obj))
        {
            return;
        }

        scratch.Clear();
        scratch.WriteUInt32(peer.PlayerId);
        var call = scratch.BeginLength();
        scratch.WriteBytes(reader.Buffer.AsSpan(start, length));
        scratch.EndLength(call);
        switch (head.Target)
        {
            case RemoteCallTarget.All:
                // Every copy in range, and the sender's own copy even when the object is out of its view.
                ToWatchers(obj, ServerMessageKind.RemoteCall, scratch.WrittenSpan, except: null);
                if (!obj.Watchers.Contains(peer))
                {
                    PostTo(peer, ServerMessageKind.RemoteCall, scratch.WrittenSpan);
                }

                break;
            case RemoteCallTarget.Owner:
                if (players.TryGetValue(obj.OwnerId, out var owner))
                {
                    PostTo(owner, ServerMessageKind.RemoteCall, scratch.WrittenSpan);
                }

                break;
            case RemoteCallTarget.Others:
                ToWatchers(obj, ServerMessageKind.RemoteCall, scratch.WrittenSpan, except: peer);
                break;
            default:
                warnings.Log(logger, "world: player {Player} sent a remote call with unknown target {Target}", peer.PlayerId, head.Target);
                break;
        }
    }

    private void HandleBinaryRequest(WorldPeer peer, WorldRecordReader reader)
    {
        var text = reader.ReadShortString();
        var message = JsonSerializer.Deserialize<WorldRequestMessage>(text, Json) ?? throw new JsonException("a request must be an object");
        // Already under the lock, whose holder flushes what the request posts.
        var (value, error) = Request(peer, message.Name, null, message.Args);
        var reply = JsonSerializer.Serialize(new WorldReplyMessage { Id = message.Id, Value = value, Error = error }, Json);
        scratch.Clear();
        scratch.WriteShortString(reply);
        PostTo(peer, ServerMessageKind.Reply, scratch.WrittenSpan);
    }

    private void HandleSpawnOrder(WorldPeer peer, WorldRecordReader reader)
    {
        var start = reader.AbsolutePosition;
        if (!SpawnOrderRequest.TryRead(reader, out var order))
        {
            warnings.Log(logger, "world: player {Player} sent a spawn order of unknown sub-kind {Sub}", peer.PlayerId, reader.Buffer[start]);
            return;
        }

        scratch.Clear();
        new SpawnOrderMessage(order.SubKind, peer.PlayerId, peer.AccountId, order.Key, order.Position, order.Angle, order.Data).Write(scratch);
        switch (order.SubKind)
        {
            case SpawnOrderKind.ToAccount:
                foreach (var p in players.Values.Where(p => p.AccountId == order.AccountId))
                {
                    PostTo(p, ServerMessageKind.SpawnOrder, scratch.WrittenSpan);
                }

                break;
            case SpawnOrderKind.ToPlayer:
                if (players.TryGetValue(order.PlayerId, out var target))
                {
                    PostTo(target, ServerMessageKind.SpawnOrder, scratch.WrittenSpan);
                }

                break;
            default:
                Broadcast(ServerMessageKind.SpawnOrder, scratch.WrittenSpan, except: null);
                break;
        }
    }

    /// <summary>
    /// A message whose relayed form would pass the message limit: every receiver would lose it, so the sender's socket
    /// is closed instead (1009 "too big"), and the rest of its batch is not read.
    /// </summary>
    private void RefuseTooBig(WorldPeer peer, string what, int bytes)
    {
        warnings.Log(logger, "world: player {Player} sent a {What} of {Bytes} bytes, too big to relay; closed", peer.PlayerId, what, bytes);
        peer.Refused = true;
        peer.Close((int)System.Net.WebSockets.WebSocketCloseStatus.MessageTooBig, Protocol.Account.CloseReasons.TooBig);
    }

    private bool RemoveObject(uint id, uint byPlayer, byte kind, bool lift = false)
    {
        if (!objects.Remove(id, out var obj))
        {
            return false;
        }

        if (players.TryGetValue(obj.OwnerId, out var owner))
        {
            owner.ObjectCount--;
        }

        objectGrid.Remove(obj);
        if (lift && obj.DroppedKind is { } lifted)
        {
            DropLifted?.Invoke(lifted);
        }

        scratch2.Clear();
        scratch2.WriteUInt32(id);
        if (kind == ServerMessageKind.DespawnBy)
        {
            scratch2.WriteUInt32(byPlayer);
        }

        ToWatchers(obj, kind, scratch2.WrittenSpan, except: null);
        foreach (var w in obj.Watchers)
        {
            w.Known.Remove(id);
        }

        obj.Watchers.Clear();
        return true;
    }

    /// <summary>Hands <paramref name="obj"/> to player <paramref name="to"/> (0: none); the per-player object counts follow it.</summary>
    private void MoveOwner(WorldRoomObject obj, uint to)
    {
        if (players.TryGetValue(obj.OwnerId, out var from))
        {
            from.ObjectCount--;
        }

        obj.OwnerId = to;
        if (players.TryGetValue(to, out var next))
        {
            next.ObjectCount++;
        }
    }

    private void SendStatus()
    {
        scratch2.Clear();
        var data = new JsonObject { ["online"] = players.Count }.ToJsonString();
        new SpawnOrderMessage(SpawnOrderKind.ToPlayer, 0, string.Empty, StatusKey, Vector3.Zero, 0, data).Write(scratch2);
        Broadcast(ServerMessageKind.SpawnOrder, scratch2.WrittenSpan, except: null);
    }

    /// <summary>
    /// Writes the room snapshot with as many objects as fit in one message; returns the objects left out, which
    /// follow as spawn messages (a crowded room would otherwise make a welcome the client must refuse).
    /// </summary>
    private List<WorldRoomObject> WriteSnapshot(WorldRecordWriter w, WorldPeer peer)
    {
        new WelcomeHead(clock(), options.RoomName, options.RoomId).Write(w);
        w.WriteInt32(players.Count);
        foreach (var p in players.Values)
        {
            new PlayerRecord(p.PlayerId, p.AccountId, p.JoinTime).Write(w);
        }

        var countAt = w.Length;
        w.WriteInt32(0);
        var written = 0;
        var rest = new List<WorldRoomObject>();
        foreach (var obj in objects.Values)
        {
            if (!Sees(peer, obj))
            {
                continue;
            }

            Know(peer, obj);
            if (rest.Count > 0)
            {
                rest.Add(obj);
                continue;
            }

            var before = w.Length;
            WriteSpawn(w, obj);
            if (w.Length > WelcomeBudget)
            {
                w.Truncate(before);
                rest.Add(obj);
                continue;
            }

            written++;
        }

        w.PatchInt32(countAt, written);
        return rest;
    }

    /// <summary>Announces objects the welcome had no room for, as spawn messages in batches of the usual size.</summary>
    private void SendSpawns(WorldPeer peer, List<WorldRoomObject> rest)
    {
        if (rest.Count == 0)
        {
            return;
        }

        logger.LogInformation("world: the welcome of player {Player} holds part of the room; {Count} objects follow as spawns", peer.PlayerId, rest.Count);
        scratch2.Clear();
        var ranges = new List<(int Start, int Length)>(rest.Count);
        foreach (var obj in rest)
        {
            var at = scratch2.Length;
            WriteSpawn(scratch2, obj);
            ranges.Add((at, scratch2.Length - at));
        }

        var data = scratch2.WrittenSpan.ToArray();
        foreach (var (at, length) in ranges)
        {
            Post(peer, ServerMessageKind.Spawn, data, at, length);
        }
    }

    private static void WriteSpawn(WorldRecordWriter w, WorldRoomObject obj)
    {
        obj.Record.Write(w);
        var initialState = w.BeginLength();
        if (obj.ParamCount > 0)
        {
            obj.WriteParams(w);
        }

        w.EndLength(initialState);
    }


    /// <summary>Reads a state record's parameter data (count, then hash, change time, tagged value) into slices of the buffer.</summary>
    private static void ReadParams(WorldRecordReader reader, List<WorldValueSlice> into)
    {
        into.Clear();
        var count = reader.ReadCount16(StateRecordLayout.MinParameterSize);
        for (var i = 0; i < count; i++)
        {
            var hash = reader.ReadInt32();
            var time = reader.ReadDouble();
            var at = reader.AbsolutePosition;
            reader.SkipValue();
            into.Add(new WorldValueSlice(hash, time, at, reader.AbsolutePosition - at));
        }
    }

    private void Broadcast(byte kind, ReadOnlySpan<byte> payload, WorldPeer? except)
    {
        var data = payload.ToArray();
        foreach (var p in players.Values)
        {
            if (!ReferenceEquals(p, except))
            {
                Post(p, kind, data, 0, data.Length);
            }
        }
    }

    /// <summary>To every player that holds a copy of <paramref name="obj"/>.</summary>
    private void ToWatchers(WorldRoomObject obj, byte kind, ReadOnlySpan<byte> payload, WorldPeer? except)
    {
        if (obj.Watchers.Count == 0)
        {
            return;
        }

        var data = payload.ToArray();
        foreach (var p in obj.Watchers)
        {
            if (!ReferenceEquals(p, except))
            {
                Post(p, kind, data, 0, data.Length);
            }
        }
    }

    private void PostTo(WorldPeer peer, byte kind, ReadOnlySpan<byte> payload)
    {
        var data = payload.ToArray();
        Post(peer, kind, data, 0, data.Length);
    }

    private void Post(WorldPeer peer, byte kind, byte[] data, int offset, int length)
    {
        peer.Post(kind, data, offset, length);
        if (!peer.Touched)
        {
            peer.Touched = true;
            touched.Add(peer);
        }
    }

    /// <summary>The peers posted to since the last call, for the caller to flush once it has left the lock.</summary>
    private WorldPeer[] TakeTouched()
    {
        if (touched.Count == 0)
        {
            return [];
        }

        var taken = touched.ToArray();
        foreach (var p in taken)
        {
            p.Touched = false;
        }

        touched.Clear();
        return taken;
    }

    private static void Flush(WorldPeer[] peers)
    {
        foreach (var p in peers)
        {
            p.Flush();
        }
    }

    /// <summary>Whether <paramref name="peer"/> should hold a copy of <paramref name="obj"/>: its own, or within its view.</summary>
    private static bool Sees(WorldPeer peer, WorldRoomObject obj) =>
        obj.OwnerId == peer.PlayerId
        || !peer.HasView
        || Vector3.DistanceSquared(peer.ViewPosition, obj.Position) <= peer.ViewRadius * peer.ViewRadius;

    private static void Know(WorldPeer peer, WorldRoomObject obj)
    {
        peer.Known.Add(obj.Id);
        obj.Watchers.Add(peer);
    }

    /// <summary>Spawns <paramref name="obj"/> to <paramref name="peer"/> with its current values, unless it has it already.</summary>
    private void Show(WorldPeer peer, WorldRoomObject obj)
    {
        if (peer.Known.Contains(obj.Id))
        {
            return;
        }

        scratch.Clear();
        WriteSpawn(scratch, obj);
        PostTo(peer, ServerMessageKind.Spawn, scratch.WrittenSpan);
        Know(peer, obj);
    }

    /// <summary>Takes <paramref name="obj"/> away from <paramref name="peer"/> (a plain despawn: it left the view, nobody removed it).</summary>
    private void Hide(WorldPeer peer, WorldRoomObject obj)
    {
        if (!peer.Known.Remove(obj.Id))
        {
            return;
        }

        obj.Watchers.Remove(peer);
        Span<byte> id = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(id, obj.Id);
        PostTo(peer, ServerMessageKind.Despawn, id);
    }

    /// <summary>Shows or hides <paramref name="obj"/> for <paramref name="peer"/> as its view now says.</summary>
    private void Update(WorldPeer peer, WorldRoomObject obj)
    {
        if (Sees(peer, obj))
        {
            Show(peer, obj);
        }
        else
        {
            Hide(peer, obj);
        }
    }

    /// <summary>After an ownership change: the former owner keeps the object only when it is in its view.</summary>
    private void Reconsider(uint playerId, WorldRoomObject obj)
    {
        if (players.TryGetValue(playerId, out var p))
        {
            Update(p, obj);
        }
    }

    /// <summary>An object moved: the players whose view it entered get it, those whose view it left lose it.</summary>
    private void Moved(WorldRoomObject obj)
    {
        objectGrid.Set(obj, obj.Position);
        nearPeers.Clear();
        viewGrid.Query(obj.Position, widestView, nearPeers);
        foreach (var p in nearPeers)
        {
            Update(p, obj);
        }

        if (obj.Watchers.Count == 0)
        {
            return;
        }

        nearPeers.Clear();
        nearPeers.AddRange(obj.Watchers);
        foreach (var p in nearPeers)
        {
            if (p.HasView)
            {
                Update(p, obj);
            }
        }
    }

    /// <summary>A client told where it looks from and how far: the objects that came into its view are spawned to it, those out of it despawned.</summary>
    private void HandleView(WorldPeer peer, Vector3 position, float radius)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            warnings.Log(logger, "world: player {Player} sent a view position that is not a finite vector; ignored", peer.PlayerId);
            return;
        }

        peer.ViewPosition = position;
        peer.ViewRadius = float.IsFinite(radius) && radius > 0 ? radius : options.DefaultViewRadius;
        peer.HasView = true;
        widestView = Math.Max(widestView, peer.ViewRadius);
        viewGrid.Set(peer, position);

        leaving.Clear();
        foreach (var id in peer.Known)
        {
            if (objects.TryGetValue(id, out var obj) && !Sees(peer, obj))
            {
                leaving.Add(id);
            }
        }

        foreach (var id in leaving)
        {
            Hide(peer, objects[id]);
        }

        nearObjects.Clear();
        objectGrid.Query(position, peer.ViewRadius, nearObjects);
        foreach (var obj in nearObjects)
        {
            if (Sees(peer, obj))
            {
                Show(peer, obj);
            }
        }
    }

    private readonly record struct WorldValueSlice(int Hash, double Time, int Offset, int Length);

    /// <summary>For the log.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"room {options.RoomId}: {players.Count} players, {objects.Count} objects");
}
