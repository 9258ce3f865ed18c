using System.Numerics;
using Protocol.World;

namespace Game.Tests.Net.World;

/// <summary>Builds server batches the way the world server frames them, for feeding a handler directly.</summary>
internal sealed class ServerFrames
{
    private readonly WorldBatchWriter batch = new(serverForm: true);

    public ServerFrames()
    {
        batch.Reset();
    }

    /// <summary>Adds one message whose payload <paramref name="write"/> fills.</summary>
    public ServerFrames Add(byte kind, double time, Action<WorldRecordWriter> write)
    {
        write(batch.Begin(kind, time));
        batch.End();
        return this;
    }

    /// <summary>The batch as an array; the builder is emptied.</summary>
    public byte[] Build()
    {
        var bytes = batch.Frame.ToArray();
        batch.Reset();
        return bytes;
    }

    public static void Welcome(WorldRecordWriter w, uint localId, double serverTime, (uint Id, string Account)[] players, params (SpawnRecord Record, Action<WorldRecordWriter>? Params)[] objects)
    {
        w.WriteUInt32(localId);
        var at = w.BeginLength();
        new WelcomeHead(serverTime, "city", "1").Write(w);
        w.WriteInt32(players.Length);
        foreach (var (id, account) in players)
        {
            new PlayerRecord(id, account, serverTime).Write(w);
        }

        w.WriteInt32(objects.Length);
        foreach (var (record, parameters) in objects)
        {
            SpawnBody(w, record, parameters);
        }

        w.EndLength(at);
    }

    public static void SpawnBody(WorldRecordWriter w, SpawnRecord record, Action<WorldRecordWriter>? parameters)
    {
        record.Write(w);
        var at = w.BeginLength();
        parameters?.Invoke(w);
        w.EndLength(at);
    }

    /// <summary>Parameter data: count, then hash, change time, tagged value each.</summary>
    public static Action<WorldRecordWriter> Params(params (string Name, double Time, object? Value)[] values) => w =>
    {
        w.WriteUInt16((ushort)values.Length);
        foreach (var (name, time, value) in values)
        {
            w.WriteInt32(Zyvel.GameNetwork.General.NetworkObject.GetNameHash(name));
            w.WriteDouble(time);
            w.WriteValue(value);
        }
    };

    public static void State(WorldRecordWriter w, uint id, Action<WorldRecordWriter> parameters)
    {
        w.WriteUInt32(id);
        var at = w.BeginLength();
        parameters(w);
        w.EndLength(at);
    }

    public static SpawnRecord Record(uint id, string template, uint owner, Vector3 position = default, double time = 0) =>
        new(id, Zyvel.GameNetwork.General.NetworkObject.GetNameHash(template), time, position, Vector3.Zero, 7, false, 9, owner);
}

/// <summary>Shorthands for building server batches in tests.</summary>
internal static class ServerFramesExtensions
{
    /// <summary>Adds a server time message, which lets the view clock move up to <paramref name="t"/>.</summary>
    public static ServerFrames Time(this ServerFrames frames, double t) =>
        frames.Add(ServerMessageKind.ServerTime, t, w => w.WriteDouble(t));

    public static void DeliverRpcForTest(this Zyvel.GameNetwork.General.NetworkObject obj, string name, Zyvel.GameNetwork.General.NetPlayer sender, params WorldValue[] arguments) =>
        obj.DeliverRpc(Zyvel.GameNetwork.General.NetworkObject.GetNameHash(name), sender, arguments);
}
