using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using Protocol.Account;
using Protocol.Wire;
using Protocol.World;

namespace CrowdHarness;

/// <summary>
/// One bot client: signs in on the account socket (a new account), enters the world with the ticket it is handed,
/// spawns the game's character template at its home under its nickname and a car beside it, and walks round a
/// circle, sending its position and its send time at the given rate; its <see cref="BotScript"/> gets it into the
/// car (which it then drives, the car's state taking the place of the character's), out again, and throws, each by
/// the messages the game sends for it. Every state of another person it receives gives a relay latency:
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
    private static readonly int VehicleHash = WorldNameHash.Of(BotScript.VehicleTemplate);
    private static readonly int CharacterHash = WorldNameHash.Of(Template);
    private static readonly int AimHash = WorldNameHash.Of(BotScript.AimParam);
    private static readonly int VehicleIdHash = WorldNameHash.Of(BotScript.VehicleIdParam);
    private static readonly int SeatIdHash = WorldNameHash.Of(BotScript.SeatIdParam);
    private static readonly int SeatRequestHash = WorldNameHash.Of(BotScript.SeatRequestCall);
    private static readonly int BindHash = WorldNameHash.Of(BotScript.BindCall);
    private static readonly int UnbindHash = WorldNameHash.Of(BotScript.UnbindRequestCall);
    private static readonly int ReleaseHash = WorldNameHash.Of(BotScript.ReleaseCall);
    private static readonly int ThrowHash = WorldNameHash.Of(BotScript.ThrowCall);
    private static readonly int StoneHash = Engine.Animation.Animator.StringToHash(BotScript.ThrownResource);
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
    private readonly TaskCompletionSource<uint> carSpawned = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly AccountMessageWriter requests = new();
    private readonly List<WorldValue> arguments = new();
    private readonly BotScript? script;
    private int requestCount;
    private ClientWebSocket? accountSocket;
    private ClientWebSocket? worldSocket;
    private WireSocketPump? account;
    private WireSocketPump? world;
    private uint playerId;
    private uint objectId;
    private uint carId;

    /// <param name="script">What the bot does besides walking; null: it only walks (and spawns no car).</param>
    public Bot(Vector3 home, float walk, float viewRadius, string nickname, LatencyLog log, BotScript? script = null)
    {
        this.script = script;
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
        if (script is not null)
        {
            Send(ClientMessageKind.SpawnRequest, w => WriteSpawn(w, VehicleHash, CarPlace, null));
            carId = await carSpawned.Task.WaitAsync(Patience).ConfigureAwait(false);
        }
    }

    /// <summary>Where the bot's car is parked.</summary>
    public Vector3 CarPlace => home + BotScript.Parking;

    /// <summary>The bot's script, or null when it only walks.</summary>
    public BotScript? Script => script;

    /// <summary>
    /// Walks until <paramref name="stop"/>: one state a 1/<paramref name="rate"/> s, the first after
    /// <paramref name="lead"/>. Players' frames keep no common beat, so a crowd's bots should not either: started
    /// together, every bot's timer would fire in the same instant and the relay would be measured against bursts of
    /// the whole crowd at once.
    /// </summary>
    public async Task WalkAsync(double rate, CancellationToken stop, TimeSpan lead = default)
    {
        try
        {
            if (lead > TimeSpan.Zero)
            {
                await Task.Delay(lead, stop).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }

        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1 / rate));
        var phase = home.X * 0.37f + home.Z * 0.11f;
        var start = Now;
        try
        {
            while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false))
            {
                var now = Now;
                var step = BotStep.None;
                bool seated;
                lock (batch)
                {
                    step = script?.Next(now - start) ?? BotStep.None;
                    seated = script?.Seated ?? false;
                }

                Act(step);
                if (seated)
                {
                    // Seated, the car carries the character: the car's state travels instead.
                    SendState(carId, BotScript.DriveAt(CarPlace, now - start), now, null);
                    continue;
                }

                // Walking pace: 1.4 m/s along the circle, whatever its size.
                var angle = phase + (float)(now % 100000) * (walk > 0 ? 1.4f / walk : 0);
                var at = home + new Vector3(MathF.Cos(angle) * walk, 0, MathF.Sin(angle) * walk);
                SendState(objectId, at, now, step switch
                {
                    BotStep.Aim => (AimHash, true),
                    BotStep.Throw => (AimHash, false),
                    _ => null,
                });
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

    private void SendState(uint id, Vector3 at, double now, (int Hash, object Value)? extra)
    {
        lock (batch)
        {
            batch.Reset();
            var w = batch.Begin(ClientMessageKind.States);
            w.WriteUInt16(1);
            var length = w.Length;
            w.WriteInt32(0);
            w.WriteUInt32(id);
            w.WriteUInt16((ushort)(extra is null ? 2 : 3));
            w.WriteInt32(PositionHash);
            w.WriteDouble(now);
            w.WriteValue(at);
            w.WriteInt32(SentHash);
            w.WriteDouble(now);
            w.WriteValue(now);
            if (extra is { } e)
            {
                w.WriteInt32(e.Hash);
                w.WriteDouble(now);
                w.WriteValue(e.Value);
            }

            w.PatchInt32(length, w.Length - length - 4);
            batch.End();
            world!.Send(batch.Frame.Span, text: false);
        }
    }

    /// <summary>The character's seat parameters, as the game's character writes them on getting in and out.</summary>
    private void SendSeat(int vehicleId, int seatId)
    {
        var now = Now;
        Send(ClientMessageKind.States, w =>
        {
            w.WriteUInt16(1);
            var length = w.Length;
            w.WriteInt32(0);
            w.WriteUInt32(objectId);
            w.WriteUInt16(2);
            w.WriteInt32(VehicleIdHash);
            w.WriteDouble(now);
            w.WriteValue(vehicleId);
            w.WriteInt32(SeatIdHash);
            w.WriteDouble(now);
            w.WriteValue(seatId);
            w.PatchInt32(length, w.Length - length - 4);
        });
    }

    private void Act(BotStep step)
    {
        switch (step)
        {
            case BotStep.AskSeat:
                Call(carId, SeatRequestHash, RemoteCallTarget.Owner, unchecked((int)objectId));
                break;
            case BotStep.AskLeave:
                Call(carId, UnbindHash, RemoteCallTarget.Owner, unchecked((int)objectId));
                break;
            case BotStep.Throw:
                Call(objectId, ThrowHash, RemoteCallTarget.All, BotScript.ThrowModule, BotScript.ThrowCode, StoneHash, BotScript.ThrowVelocity);
                AskServer(BotScript.ThrowRequest, BotScript.ThrownResource, BotScript.ThrowSource);
                break;
        }
    }

    private void Call(uint id, int hash, byte target, params object?[] args) =>
        Send(ClientMessageKind.RemoteCall, w =>
        {
            new RemoteCallHead(id, hash, target).Write(w);
            w.WriteArguments(args);
        });

    private void AskServer(string name, params object?[] args)
    {
        lock (requests)
        {
            var id = Interlocked.Increment(ref requestCount).ToString("x10", CultureInfo.InvariantCulture);
            account!.Send(requests.Request(id, name, args).Span, text: true);
        }
    }

    /// <summary>
    /// A remote call the relay brought: the car's owner answers its own seat and leave requests as the game's owner
    /// of a vehicle does (for the sender's own character only), its bindings and releases seat and unseat the
    /// character; another bot's call counts as heard.
    /// </summary>
    private void OnCall()
    {
        var sender = reader.ReadUInt32();
        reader.ReadInt32();
        var head = RemoteCallHead.Read(reader);
        reader.ReadArguments(arguments);
        if (sender != playerId)
        {
            if (head.CallHash == ThrowHash)
            {
                log.AddCall();
            }

            return;
        }

        if (head.ObjectId != carId || carId == 0 || arguments.Count == 0 || arguments[0].Tag != WorldValueTag.Int || arguments[0].AsInt() != unchecked((int)objectId))
        {
            return;
        }

        if (head.CallHash == SeatRequestHash)
        {
            Call(carId, BindHash, RemoteCallTarget.All, unchecked((int)objectId), BotScript.DriverSeat);
        }
        else if (head.CallHash == UnbindHash)
        {
            Call(carId, ReleaseHash, RemoteCallTarget.All, unchecked((int)objectId));
        }
        else if (head.CallHash == BindHash)
        {
            lock (batch)
            {
                script?.Bound();
            }

            SendSeat(unchecked((int)carId), BotScript.DriverSeat);
        }
        else if (head.CallHash == ReleaseHash)
        {
            lock (batch)
            {
                script?.Released();
            }

            SendSeat(-1, -1);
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
                            (record.TemplateHash == VehicleHash ? carSpawned : spawned).TrySetResult(record.ObjectId);
                        }

                        break;
                    case ServerMessageKind.ObjectState:
                        ReadLatency(now, e.Time);
                        break;
                    case ServerMessageKind.RemoteCall:
                        OnCall();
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

    private void ReadLatency(double now, double stamped)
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
                log.AddLeg(now - stamped);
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
        Send(ClientMessageKind.SpawnRequest, w => WriteSpawn(w, CharacterHash, home, nickname));
    }

    private static void WriteSpawn(WorldRecordWriter w, int template, Vector3 at, string? nickname)
    {
        w.WriteInt32(template);
        w.WriteVector3(at);
        w.WriteVector3(Vector3.Zero);
        w.WriteInt32(0);
        w.WriteBool(false);
        w.WriteInt32(0);
        w.WriteUInt16((ushort)(nickname is null ? 0 : 1));
        if (nickname is not null)
        {
            w.WriteInt32(NicknameHash);
            w.WriteValue(nickname);
        }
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
