using Engine;
using Engine.Core;
using Game.Tests.Core;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

/// <summary>
/// One headless client on the test's thread: a host with a fixed clock, a template "Cube" (with a remote-call
/// receiver), a fake socket, and a joined or joinable game-network handler.
/// </summary>
internal sealed class WorldKit : IDisposable
{
    public const string Template = "Cube";

    private readonly TestHost test = new();

    public WorldKit(bool mirrorMode = false)
    {
        var cube = GameObject.NewTemplate(Template);
        cube.AddComponent<NetworkObject>();
        cube.AddComponent<CallReceiver>();
        Assets.Register(NetworkObjectsConfig.AssetPath, new NetworkObjectsConfig { networkObjects = { cube.GetComponent<NetworkObject>() } });
        CubeTemplate = cube.GetComponent<NetworkObject>()!;
        var settings = new GameObject("settings").AddComponent<WorldSceneSettings>();
        settings.MirrorMode = mirrorMode;
        var link = WorldSessionLink.Current;
        link.SocketFactory = (address, small, _) =>
        {
            var s = new FakeWorldSocket(address, small);
            Sockets.Add(s);
            return s;
        };
        link.SendPing = answer =>
        {
            Pings++;
            PingAnswers.Add(answer);
        };
        link.EnableSmallPackets = () => SmallPacketsEnabled++;
        link.SmallPacketsActive = () => false;

        // A client has run a while before it joins: send schedules start from a clock well past zero.
        test.Step(10);
    }

    public EngineHost Host => test.Host;

    public ManualClock Clock => test.Clock;

    /// <summary>The error lines of this client; declare the ones the test provokes.</summary>
    public ErrorWatch Errors => test.Errors;

    public NetworkObject CubeTemplate { get; }

    public List<FakeWorldSocket> Sockets { get; } = new();

    public FakeWorldSocket Socket => Sockets[^1];

    public int Pings { get; private set; }

    public List<Action> PingAnswers { get; } = new();

    public int SmallPacketsEnabled { get; private set; }

    public List<int> Closes { get; } = new();

    public GameNetworkHandler Handler => GameNetworkHandler.Instance;

    /// <summary>Frames the handler sent, decoded as client batches: (kind, payload) each.</summary>
    public List<(byte Kind, byte[] Payload)> Sent { get; } = new();

    /// <summary>Joins through a fake socket, opens it and delivers a welcome with players 1 (local, "acc-1") and 2 ("acc-2").</summary>
    public GameNetworkHandler Join(double serverTime = 100, params (SpawnRecord, Action<Protocol.World.WorldRecordWriter>?)[] objects)
    {
        GameNetworkConnectionHandler.Closed += code => Closes.Add(code);
        Handler.JoinWorld("ws://test/world", "ticket-1", "ticket-2");
        Socket.Connect();
        Step();
        Socket.Receive(new ServerFrames()
            .Add(ServerMessageKind.Welcome, serverTime, w => ServerFrames.Welcome(w, 1, serverTime, [(1, "acc-1"), (2, "acc-2")], objects))
            .Build());
        Step();
        Sent.Clear();
        return Handler;
    }

    /// <summary>One frame of <paramref name="seconds"/>; the frames the socket sent are decoded into <see cref="Sent"/>.</summary>
    public void Step(double seconds = 1.0 / 60)
    {
        var before = Sockets.Count > 0 ? Socket.Binaries.Count : 0;
        var socket = Sockets.Count > 0 ? Socket : null;
        test.Step(seconds);
        if (socket is null)
        {
            return;
        }

        for (var i = before; i < socket.Binaries.Count; i++)
        {
            var frame = socket.Binaries[i];
            var batch = new WorldBatchReader(frame, 0, frame.Length, serverForm: false);
            while (batch.TryNext(out var e))
            {
                Sent.Add((e.Kind, frame.AsSpan(e.PayloadOffset, e.PayloadLength).ToArray()));
            }
        }
    }

    public void Steps(int frames, double seconds = 1.0 / 60)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(seconds);
        }
    }

    /// <summary>Hands a server batch to the socket and runs a frame.</summary>
    public void Deliver(byte[] frame, double seconds = 1.0 / 60)
    {
        Socket.Receive(frame);
        Step(seconds);
    }

    public void Dispose() => test.Dispose();
}
