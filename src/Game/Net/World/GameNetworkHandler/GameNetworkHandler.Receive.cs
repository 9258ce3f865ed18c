using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Protocol.World;
using Zyvel.Core;

namespace Zyvel.GameNetwork.General;

public sealed partial class GameNetworkHandler
{
    /// <summary>Most messages that may wait for the view clock; beyond it new ones are dropped with a logged line.</summary>
    public const int MaxDelayedMessages = 100_000;

    private readonly List<DelayedMessage> delayed = new();
    private readonly List<DelayedMessage> due = new();
    private readonly DelayedBytesPool delayedBytes = new();
    private readonly WorldReaderPool readers = new();
    private readonly List<WorldValue> rpcArguments = new();
    private bool delayedOverflowLogged;

    // Counts the sessions whose waiting messages were let go: a handler that leaves or joins while a batch or the
    // due messages are delivered moves it on, and what was left of the old session's delivery stops there.
    private long sessionEpoch;

    /// <summary>Messages waiting for the view clock.</summary>
    public int DelayedCount => delayed.Count;

    /// <summary>
    /// Reads one received binary frame (one batch). A frame that does not start with the batch marker is ignored.
    /// Messages of the kinds that wait for the view clock are copied out to the delayed list; the others are handled
    /// at once. A message that fails is dropped with a logged line and the next entry is read by its length; an entry
    /// length that does not fit drops the rest of the batch.
    /// </summary>
    public void ReadBatch(byte[]? buffer, int offset, int count)
    {
        if (buffer is null || count <= 0)
        {
            return;
        }

        if ((uint)offset > (uint)buffer.Length || (uint)count > (uint)(buffer.Length - offset))
        {
            Log.Warning("[GameNetwork] A batch window lies outside its buffer; it is dropped.");
            return;
        }

        var batch = new WorldBatchReader(buffer, offset, count, serverForm: true);
        if (!batch.IsBatch)
        {
            return;
        }

        var epoch = sessionEpoch;
        while (epoch == sessionEpoch && !dying && batch.TryNext(out var entry))
        {
            if (!ServerMessageKind.IsHandled(entry.Kind))
            {
                continue;
            }

            if (ServerMessageKind.IsDelayed(entry.Kind))
            {
                if (delayed.Count >= MaxDelayedMessages)
                {
                    if (!delayedOverflowLogged)
                    {
                        delayedOverflowLogged = true;
                        Log.Warning($"[GameNetwork] {MaxDelayedMessages} messages already wait for the view clock; new ones are dropped.");
                    }

                    continue;
                }

                delayed.Add(DelayedMessage.Copy(delayedBytes, entry.Kind, entry.Time, buffer, entry.PayloadOffset, entry.PayloadLength));
                continue;
            }

            Dispatch(entry.Kind, buffer, entry.PayloadOffset, entry.PayloadLength, entry.Time, live: true);
        }

        if (batch.Error is not null)
        {
            Log.Warning("[GameNetwork] A batch is cut short: " + batch.Error + "; the rest of it is dropped.");
        }
        else if (batch.SkippedCount > 0)
        {
            Log.Warning($"[GameNetwork] {batch.SkippedCount} entries of a batch were too short for a message and were skipped.");
        }
    }

    /// <summary>
    /// Handles one message of <paramref name="kind"/> whose payload lies in the buffer window; <paramref name="live"/>
    /// says it is handled as it arrived rather than from the delayed list. Never throws.
    /// </summary>
    public void Dispatch(byte kind, byte[] buffer, int offset, int length, double time, bool live)
    {
        var reader = readers.Take(buffer, offset, length);
        try
        {
            Handle(kind, reader, time, live);
        }
        catch (WorldRecordException e)
        {
            Log.Warning($"[GameNetwork] A message of kind {kind.ToString(CultureInfo.InvariantCulture)} is dropped: {e.Message}");
        }
        catch (JsonException e)
        {
            Log.Warning($"[GameNetwork] A message of kind {kind.ToString(CultureInfo.InvariantCulture)} carries bad JSON and is dropped: {e.Message}");
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[GameNetwork] A message of kind {kind.ToString(CultureInfo.InvariantCulture)} failed:");
        }
        finally
        {
            readers.Return(reader);
        }
    }

    private void Handle(byte kind, WorldRecordReader reader, double time, bool live)
    {
        switch (kind)
        {
            case ServerMessageKind.ObjectState:
                ReadObjectState(reader, time);
                break;
            case ServerMessageKind.Spawn:
                ReadSpawn(reader);
                break;
            case ServerMessageKind.Welcome:
                ReadWelcome(reader);
                break;
            case ServerMessageKind.PlayerJoined:
            case ServerMessageKind.PlayerPresent:
                var announced = PlayerRecord.Read(reader);
                AddPlayer(announced.PlayerId, announced.AccountId, announced.JoinTime, present: kind == ServerMessageKind.PlayerPresent);
                break;
            case ServerMessageKind.PlayerLeft:
                RemovePlayer(reader.ReadUInt32());
                break;
            case ServerMessageKind.PlayerUpdated:
                if (FindPlayer(reader.ReadUInt32()) is { } updated)
                {
                    SafeRaise.Raise(Events.PlayerUpdated, updated, "[GameNetwork] PlayerUpdated");
                }

                break;
            case ServerMessageKind.AckRequest:
                var ack = reader.ReadUInt32();
                BeginQueued(ClientMessageKind.AckEcho).WriteUInt32(ack);
                EndQueued();
                break;
            case ServerMessageKind.SetOwner:
                var owned = reader.ReadUInt32();
                SetOwner(owned, reader.ReadUInt32());
                break;
            case ServerMessageKind.ClearOwner:
                ClearOwner(reader.ReadUInt32());
                break;
            case ServerMessageKind.DespawnBy:
                var removed = reader.ReadUInt32();
                var by = reader.ReadUInt32();
                Despawn(removed, FindPlayer(by), notice: false);
                break;
            case ServerMessageKind.Despawn:
                Despawn(reader.ReadUInt32(), null, notice: false);
                break;
            case ServerMessageKind.DespawnWithNotice:
                Despawn(reader.ReadUInt32(), null, notice: true);
                break;
            case ServerMessageKind.RemoteCall:
                ReadRemoteCall(reader);
                break;
            case ServerMessageKind.Pong:
                OnPong(reader.ReadSingle());
                break;
            case ServerMessageKind.Probe:
                SendAtOnce(ClientMessageKind.ProbeEcho, reader.ReadSingle());
                break;
            case ServerMessageKind.ServerTime:
                OnServerTime(reader.ReadDouble());
                break;
            case ServerMessageKind.Reply:
                OnReply(reader.ReadShortString());
                break;
            case ServerMessageKind.SpawnOrder:
                ReadSpawnOrder(reader);
                break;
        }
    }

    private void ReadObjectState(WorldRecordReader reader, double time)
    {
        var id = reader.ReadUInt32();
        var length = reader.ReadLength();
        var outer = reader.BeginSection(length);
        if (FindObject(id) is { } obj)
        {
            // This client's own object is not moved by its own echo; only its mirror copy shows it.
            var target = obj.IsMine ? obj.Mirror : obj;
            if (target is not null && EngineObject.IsAlive(target))
            {
                target.ReadParams(reader, time);
            }
        }

        reader.EndSection(outer);
    }

    private void ReadSpawn(WorldRecordReader reader)
    {
        if (ReadSpawnRecord(reader, appeared: true) is not { } obj)
        {
            return;
        }

        SafeRaise.Raise(Events.ObjectAppeared, obj, "[GameNetwork] ObjectAppeared");
        SafeRaise.Raise(Events.ObjectSpawned, obj, "[GameNetwork] ObjectSpawned");
    }

    /// <summary>One spawn record with its initial state: the object spawned from it, or none (its state is read past).</summary>
    private NetworkObject? ReadSpawnRecord(WorldRecordReader reader, bool appeared)
    {
        var record = SpawnRecord.Read(reader);
        var length = reader.ReadLength();
        if (KeepForLater(record, reader, length, appeared))
        {
            return null;
        }

        var obj = Spawn(record.ObjectId, record.TemplateHash, record.Time, record.Position, record.Angles, record.Value, record.Value2, record.OwnerId);
        ApplyInitialState(obj, reader, length, record.Time);
        return obj;
    }

    private void ApplyInitialState(NetworkObject? obj, WorldRecordReader reader, int length, double time)
    {
        var outer = reader.BeginSection(length);
        if (obj is not null && length > 0)
        {
            var start = reader.AbsolutePosition;
            try
            {
                obj.ReadParams(reader, time);
                if (obj.Mirror is { } mirror)
                {
                    reader.AbsolutePosition = start;
                    mirror.ReadParams(reader, time);
                }
            }
            catch (WorldRecordException e)
            {
                // The object stands; only its broken initial state is lost.
                Log.Warning($"[GameNetwork] The initial state of object {obj.NetworkId.ToString(CultureInfo.InvariantCulture)} is dropped: {e.Message}");
            }
        }

        reader.EndSection(outer);
    }

    private void ReadWelcome(WorldRecordReader reader)
    {
        LocalPlayerId = reader.ReadUInt32();
        var length = reader.ReadLength();
        var outer = reader.BeginSection(length);
        var head = WelcomeHead.Read(reader);
        ResetClocks(head.ServerTime);
        RoomName = head.RoomName;
        RoomId = head.RoomId;
        var players = reader.ReadCount32(PlayerRecord.MinSize);
        for (var i = 0; i < players; i++)
        {
            var (id, account, joinTime) = PlayerRecord.Read(reader);
            if (!players_playerId.ContainsKey(id))
            {
                var player = new NetPlayer { PlayerId = id, AccountId = account, JoinTime = joinTime, IsLocal = id == LocalPlayerId };
                players_playerId[id] = player;
                players_accId.TryAdd(account, player);
            }
        }

        if (!players_playerId.TryGetValue(LocalPlayerId, out var local))
        {
            local = new NetPlayer { PlayerId = LocalPlayerId, IsLocal = true };
            players_playerId[LocalPlayerId] = local;
        }

        LocalPlayer = local;
        var objects = reader.ReadCount32(StateRecordLayout.MinSnapshotObjectSize);
        for (var i = 0; i < objects; i++)
        {
            if (ReadSpawnRecord(reader, appeared: false) is { } obj)
            {
                SafeRaise.Raise(Events.ObjectSpawned, obj, "[GameNetwork] ObjectSpawned");
            }
        }

        reader.EndSection(outer);
        ExistRoom = true;
        joined = true;
        SafeRaise.Raise(Events.SessionJoined, "[GameNetwork] SessionJoined");
    }

    private void ReadRemoteCall(WorldRecordReader reader)
    {
        var senderId = reader.ReadUInt32();
        var length = reader.ReadLength();
        var outer = reader.BeginSection(length);
        var (objectId, hash, _) = RemoteCallHead.Read(reader);
        reader.ReadArguments(rpcArguments);
        reader.EndSection(outer);
        if (FindObject(objectId) is not { } obj)
        {
            return;
        }

        // A sender the session never announced still reaches the handlers with its id.
        var sender = FindPlayer(senderId) ?? new NetPlayer { PlayerId = senderId };
        if (EngineObject.IsAlive(obj))
        {
            obj.DeliverRpc(hash, sender, rpcArguments);
        }

        if (obj.Mirror is { } mirror && EngineObject.IsAlive(mirror))
        {
            mirror.DeliverRpc(hash, sender, rpcArguments);
        }
    }

    private void ReadSpawnOrder(WorldRecordReader reader)
    {
        if (!SpawnOrderMessage.TryRead(reader, out var order))
        {
            return;
        }

        var pose = order.SubKind == SpawnOrderKind.AtPose ? new SpawnPose(order.Position, order.Angle) : new SpawnPose();
        if (!SpawnHandlers.TryGetValue(order.Key, out var entry) || entry.Count == 0)
        {
            return;
        }

        var data = string.IsNullOrWhiteSpace(order.Data) ? new DataNode() : DataNode.FromJson(order.Data);
        var player = FindPlayer(order.FromPlayerId) ?? new NetPlayer { PlayerId = order.FromPlayerId, AccountId = order.FromAccountId };
        entry.Invoke(new SpawnRequest { Entry = entry, Pose = pose, Data = data }, player);
    }

    private void DeliverDelayed()
    {
        if (delayed.Count == 0)
        {
            return;
        }

        // The due messages leave the waiting list before any of them runs: a handler may end the session (which
        // lets the waiting list go) or join another one (which fills it anew) without touching these.
        var kept = 0;
        for (var i = 0; i < delayed.Count; i++)
        {
            var message = delayed[i];
            if (message.Time > ViewTime)
            {
                delayed[kept++] = message;
            }
            else
            {
                due.Add(message);
            }
        }

        delayed.RemoveRange(kept, delayed.Count - kept);
        var epoch = sessionEpoch;
        try
        {
            foreach (var message in due)
            {
                try
                {
                    // Once a handler has ended the session, the rest belongs to a world that is gone.
                    if (epoch == sessionEpoch && !dying)
                    {
                        Dispatch(message.Kind, message.Bytes, 0, message.Length, message.Time, live: false);
                    }
                }
                finally
                {
                    message.Release(delayedBytes);
                }
            }
        }
        finally
        {
            due.Clear();
        }
    }

    private void ReleaseDelayed()
    {
        sessionEpoch++;
        foreach (var message in delayed)
        {
            message.Release(delayedBytes);
        }

        delayed.Clear();
        delayedOverflowLogged = false;
    }
}
