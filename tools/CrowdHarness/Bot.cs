using System.Diagnostics;
using System.Net.WebSockets;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using Protocol.Wire;
using Protocol.World;

namespace CrowdHarness;

/// <summary>
/// One bot client: signs in on the account socket (a new account), enters the world with the ticket it is handed,
/// spawns the game's character template at its home under its nickname and walks it round a circle, sending its
/// position and its send time at the given rate. Every state of another person it receives gives a relay latency:
/// send times are read from the machine's monotonic clock, which every process on it shares, so bots of several
/// harnesses on one machine measure each other too.
/// </summary>
public sealed class Bot : IAsyncDisposable
{
    /// <summary>The game's networked character: a bot is drawn as a person in the game.</summary>
    public const string Template = "Character";

    private static readonly int PositionHash = WorldNameHash.Of("__position");
    private static readonly int SentHash = WorldNameHash.Of("sentAt");
    private static readonly int NicknameHash = WorldNameHash.Of("nickname");
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Vector3 home;
    private readonly float walk;
    private readonly float viewRadius;
    private readonly string nickname;
    private readonly LatencyLog.Part log;
    private readonly WorldBatchWriter batch = new(serverForm: false);
    private readonly WorldRecordReader reader = new();
    private readonly TaskCompletionSource<(string Address, string Ticket)> joined = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<uint> spawned = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private ClientWebSocket? accountSocket;
    private ClientWebSocket? worldSocket;
    private WireSocketPump? account;
    private WireSocketPump? world;
    private uint playerId;
    private uint objectId;

    public Bot(Vector3 home, float walk, float viewRadius, string nickname, LatencyLog log)
    {
        this.home = home;
        this.walk = walk;
        this.viewRadius = viewRadius;
        this.nickname = nickname;
        this.log = log.NewPart();
    }

    /// <summary>Signs in, enters, tells its view and spawns its person.</summary>
    public async Task StartAsync(Uri server, string? apiKey)
    {
        accountSocket = new ClientWebSocket();
        accountSocket.Options.Proxy = null;
        var accountReady = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await accountSocket.ConnectAsync(new Uri(WireUrl.AddMarker($"ws://{server.Authority}/connect/account")), CancellationToken.None).ConfigureAwait(false);
        account = new WireSocketPump(accountSocket, new WireSession(WireRole.Client))
        {
            Ready = () => accountReady.TrySetResult(),
            MessageReceived = OnAccount,
        };
        _ = Task.Run(account.RunAsync);
        await accountReady.Task.WaitAsync(Patience).ConfigureAwait(false);
        var connect = new JsonObject
        {
            ["type"] = "connect",
            ["data"] = new JsonObject { ["auth"] = null, ["apiKey"] = apiKey, ["registerId"] = null },
        };
        account.Send(Encoding.UTF8.GetBytes(connect.ToJsonString()), text: true);
        var (address, ticket) = await joined.Task.WaitAsync(Patience).ConfigureAwait(false);

        worldSocket = new ClientWebSocket();
        worldSocket.Options.Proxy = null;
        await worldSocket.ConnectAsync(new Uri(WireUrl.AddMarker(address)), CancellationToken.None).ConfigureAwait(false);
        world = new WireSocketPump(worldSocket, new WireSession(WireRole.Client))
        {
            Ready = () => ready.TrySetResult(),
            MessageReceived = OnWorld,
        };
        _ = Task.Run(world.RunAsync);
        await ready.Task.WaitAsync(Patience).ConfigureAwait(false);
        world.Send(Encoding.UTF8.GetBytes(WorldEnvelope.Enter(ticket)), text: true);
        objectId = await spawned.Task.WaitAsync(Patience).ConfigureAwait(false);
    }

    /// <summary>Walks until <paramref name="stop"/>: one state a 1/<paramref name="rate"/> s.</summary>
    public async Task WalkAsync(double rate, CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1 / rate));
        var phase = home.X * 0.37f + home.Z * 0.11f;
        try
        {
            while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false))
            {
                var now = Now;
                // Walking pace: 1.4 m/s along the circle, whatever its size.
                var angle = phase + (float)(now % 100000) * (walk > 0 ? 1.4f / walk : 0);
                var at = home + new Vector3(MathF.Cos(angle) * walk, 0, MathF.Sin(angle) * walk);
                SendStates(at, now);
            }
        }
        catch (OperationCanceledException)
        {
            // the run is over
        }
    }

    /// <summary>Seconds of the machine's monotonic clock.</summary>
    public static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public async ValueTask DisposeAsync()
    {
        world?.Close(1000, "done", TimeSpan.FromSeconds(2));
        account?.Close(1000, "done", TimeSpan.FromSeconds(2));
        await Task.Delay(10).ConfigureAwait(false);
        worldSocket?.Dispose();
        accountSocket?.Dispose();
    }

    private void SendStates(Vector3 at, double now)
    {
        lock (batch)
        {
            batch.Reset();
            var w = batch.Begin(ClientMessageKind.States);
            w.WriteUInt16(1);
            var length = w.Length;
            w.WriteInt32(0);
            w.WriteUInt32(objectId);
            w.WriteUInt16(2);
            w.WriteInt32(PositionHash);
            w.WriteDouble(now);
            w.WriteValue(at);
            w.WriteInt32(SentHash);
            w.WriteDouble(now);
            w.WriteValue(now);
            w.PatchInt32(length, w.Length - length - 4);
            batch.End();
            world!.Send(batch.Frame.Span, text: false);
        }
    }

    private void OnAccount(ReadOnlyMemory<byte> message, bool text)
    {
        if (!text || JsonNode.Parse(message.Span) is not JsonObject o || (string?)o["type"] != "join-to-session")
        {
            return;
        }

        var info = o["data"]?["info"];
        if (info?["connectionString"]?.GetValue<string>() is { } address && info["ticket"]?.GetValue<string>() is { } ticket)
        {
            joined.TrySetResult((address, ticket));
        }
    }

    private void OnWorld(ReadOnlyMemory<byte> message, bool text)
    {
        if (text)
        {
            return;
        }

        var now = Now;
        log.AddBytes(message.Length);
        var bytes = MemoryMarshal.TryGetArray(message, out var segment) ? segment : new ArraySegment<byte>(message.ToArray());
        var entries = new WorldBatchReader(bytes.Array!, bytes.Offset, bytes.Count, serverForm: true);
        while (entries.TryNext(out var e))
        {
            reader.Reset(bytes.Array!, e.PayloadOffset, e.PayloadLength);
            try
            {
                switch (e.Kind)
                {
                    case ServerMessageKind.Welcome:
                        playerId = reader.ReadUInt32();
                        SendView();
                        break;
                    case ServerMessageKind.Spawn:
                        var record = SpawnRecord.Read(reader);
                        if (record.OwnerId == playerId && playerId != 0)
                        {
                            spawned.TrySetResult(record.ObjectId);
                        }

                        break;
                    case ServerMessageKind.ObjectState:
                        ReadLatency(now);
                        break;
                    case ServerMessageKind.AckRequest:
                        var ack = reader.ReadUInt32();
                        Send(ClientMessageKind.AckEcho, w => w.WriteUInt32(ack));
                        break;
                }
            }
            catch (WorldRecordException)
            {
                // A broken message from the server is the server's fault, not the harness's; the rest still counts.
            }
        }
    }

    private void ReadLatency(double now)
    {
        reader.ReadUInt32();
        reader.ReadInt32();
        var count = reader.ReadUInt16();
        for (var i = 0; i < count; i++)
        {
            var hash = reader.ReadInt32();
            reader.ReadDouble();
            var value = reader.ReadValue();
            if (hash == SentHash && value.Tag == WorldValueTag.Double)
            {
                log.Add((now - value.AsDouble()) * 1000);
            }
        }
    }

    private void SendView()
    {
        Send(ClientMessageKind.View, w =>
        {
            w.WriteVector3(home);
            w.WriteSingle(viewRadius);
        });
        Send(ClientMessageKind.SpawnRequest, w =>
        {
            w.WriteInt32(WorldNameHash.Of(Template));
            w.WriteVector3(home);
            w.WriteVector3(Vector3.Zero);
            w.WriteInt32(0);
            w.WriteBool(false);
            w.WriteInt32(0);
            w.WriteUInt16(1);
            w.WriteInt32(NicknameHash);
            w.WriteValue(nickname);
        });
    }

    private void Send(byte kind, Action<WorldRecordWriter> write)
    {
        lock (batch)
        {
            batch.Reset();
            write(batch.Begin(kind));
            batch.End();
            world!.Send(batch.Frame.Span, text: false);
        }
    }
}
