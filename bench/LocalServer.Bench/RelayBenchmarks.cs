using System.Net.WebSockets;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LocalServer.World;
using Microsoft.Extensions.Logging.Abstractions;
using Protocol.Wire;
using Protocol.World;

namespace LocalServer.Bench;

/// <summary>
/// The world relay at N players, each owning one person that it moves once per round: one operation is one round,
/// N state messages handled by the room, each relayed to the players in view and framed for each of their sockets
/// (scrambled and summed as on a real socket; the bytes go to a sink). The room's clock is simulated: the N messages
/// are spread over a tenth of a second, as at 10 Hz, with the room's 10 ms clock tick between them, so the frames
/// are coalesced as they would be live. At 10 Hz one round happens ten times a second, so ten times the mean is the
/// share of one core the relay takes. Goal at 100 players spread: under 15 ms a round
/// (0.15 cores), and of that the room's handler under 10 ms (0.1 s per second).
/// </summary>
[MemoryDiagnoser]
public class RelayBenchmarks
{
    private double time;
    private double nextTick;
    private readonly List<(WorldPeer Peer, WireSocketPump Pump, SinkStream Sink, Task Running)> peers = new();
    private WorldRoom room = null!;
    private byte[][] frames = [];

    [Params(25, 50, 100, 300)]
    public int Players { get; set; } = 100;

    /// <summary>"spread": persons 20 m apart on a square (300 cover 340 m × 340 m); "spot": all in one place, nothing to cut.</summary>
    [Params("spread", "spot")]
    public string Layout { get; set; } = "spread";

    [GlobalSetup]
    public void Setup()
    {
        var options = new WorldServerOptions();
        var faults = new WorldFaults();
        var warnings = new ThrottledWarning();
        room = new WorldRoom(options, NullLogger.Instance, Now, faults, warnings);
        var side = (int)Math.Ceiling(Math.Sqrt(Players));
        var at = new Vector3[Players];
        for (var i = 0; i < Players; i++)
        {
            at[i] = Layout == "spot" ? Vector3.Zero : new Vector3(i % side * 20f, 0, i / side * 20f);
            var sink = new SinkStream();
            var socket = WebSocket.CreateFromStream(sink, new WebSocketCreationOptions { IsServer = true });
            var wire = new WireSession(WireRole.Server);
            var pump = new WireSocketPump(socket, wire);
            var hello = wire.CreateHello(WireKeys.CreateRandom(), WireOptions.ConnectionOptions);
            pump.SendRaw(hello);
            var client = new WireSession(WireRole.Client);
            client.Receive(hello);
            pump.Decode(client.TakePendingReply()!);
            var running = Task.Run(pump.RunAsync);
            var peer = new WorldPeer(i + 1, pump, faults, Now, TimeSpan.FromSeconds(1), NullLogger.Instance, warnings);
            room.Enter(peer, "bench-" + i);
            peers.Add((peer, pump, sink, running));
        }

        frames = new byte[Players][];
        for (var i = 0; i < Players; i++)
        {
            var peer = peers[i].Peer;
            room.HandleBinary(peer, Frame(ClientMessageKind.View, w =>
            {
                w.WriteVector3(at[i]);
                w.WriteSingle(150f);
            }));
            room.HandleBinary(peer, Frame(ClientMessageKind.SpawnRequest, w =>
            {
                w.WriteInt32(WorldNameHash.Of("Person"));
                w.WriteVector3(at[i]);
                w.WriteVector3(Vector3.Zero);
                w.WriteInt32(0);
                w.WriteBool(false);
                w.WriteInt32(0);
                w.WriteUInt16(0);
            }));
        }

        var ids = room.ObjectIds();
        for (var i = 0; i < Players; i++)
        {
            var id = ids[i];
            var p = at[i];
            frames[i] = Frame(ClientMessageKind.States, w =>
            {
                w.WriteUInt16(1);
                var length = w.Length;
                w.WriteInt32(0);
                w.WriteUInt32(id);
                w.WriteUInt16(3);
                w.WriteInt32(WorldNameHash.Of("__position"));
                w.WriteDouble(1);
                w.WriteValue(p + new Vector3(0.5f, 0, 0));
                w.WriteInt32(WorldNameHash.Of("__rotation"));
                w.WriteDouble(1);
                w.WriteValue(Quaternion.Identity);
                w.WriteInt32(WorldNameHash.Of("speed"));
                w.WriteDouble(1);
                w.WriteValue(1.5f);
                w.PatchInt32(length, w.Length - length - 4);
            });
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (_, pump, sink, running) in peers)
        {
            pump.Abort();
            sink.Dispose();
            running.Wait(TimeSpan.FromSeconds(5));
        }
    }

    /// <summary>Every player sends one state; the room relays each.</summary>
    [Benchmark]
    public void Round()
    {
        var step = 0.1 / frames.Length;
        for (var i = 0; i < frames.Length; i++)
        {
            time += step;
            room.HandleBinary(peers[i].Peer, frames[i]);
            if (time >= nextTick)
            {
                nextTick = time + 0.01;
                room.Tick(time, (long)(time * 1000));
            }
        }
    }

    private double Now() => time;

    private static byte[] Frame(byte kind, Action<WorldRecordWriter> write)
    {
        var batch = new WorldBatchWriter(serverForm: false);
        batch.Reset();
        write(batch.Begin(kind));
        batch.End();
        return batch.Frame.ToArray();
    }
}
