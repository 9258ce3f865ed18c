using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Tests.Core;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.WorldFuzz;

/// <summary>
/// One headless client for the fuzz rounds: a host with a fixed clock, the template "FuzzCube" with a remote-call
/// receiver, a game-network handler fed straight through its frame reader, and what it sends decoded as it goes.
/// </summary>
internal sealed class FuzzWorld : IDisposable
{
    public const string Template = "FuzzCube";
    public const uint LocalId = 1;

    /// <summary>The object the rounds check: far in bits from every id the samples use, and owned by nobody.</summary>
    public const uint CheckId = 0xA55A5AA5;

    public const string ProbeParam = "fuzz_probe";
    public const double FrameSeconds = 1.0 / 60;

    private readonly TestHost test = new();
    private readonly ErrorSink errors = new();

    public FuzzWorld(bool mirrorMode)
    {
        var cube = GameObject.NewTemplate(Template);
        cube.AddComponent<NetworkObject>();
        cube.AddComponent<FuzzReceiver>();
        Assets.Register(NetworkObjectsConfig.AssetPath, new NetworkObjectsConfig { networkObjects = { cube.GetComponent<NetworkObject>() } });
        Handler = GameNetworkHandler.Instance;
        Handler.IsMirrorMode = mirrorMode;
        Handler.FrameReady += OnFrame;
        Handler.AddSpawnHandler("status", (_, _) => SpawnOrders++);
        test.Step(FrameSeconds);
        Log.AddSink(errors);
    }

    public GameNetworkHandler Handler { get; }

    /// <summary>Server time of the valid timeline; moves one frame per step.</summary>
    public double Timeline { get; private set; } = 100;

    /// <summary>Acknowledgement values the client echoed.</summary>
    public HashSet<uint> Acks { get; } = new();

    public int SpawnOrders { get; private set; }

    public int ErrorCount => errors.Count;

    public IReadOnlyList<string> FirstErrors => errors.First;

    public int Warnings => errors.Warnings;

    public static int TemplateHash => NetworkObject.GetNameHash(Template);

    /// <summary>Empties the world and enters it again with a welcome: players 1 (local), 2 and 3, the check object and a few cubes.</summary>
    public void Rejoin()
    {
        Handler.ResetWorld();
        var batch = new WorldBatchWriter(serverForm: true);
        var w = batch.Begin(ServerMessageKind.Welcome, Timeline);
        w.WriteUInt32(LocalId);
        var at = w.BeginLength();
        new WelcomeHead(Timeline, "city", "room-1").Write(w);
        w.WriteInt32(3);
        for (uint p = 1; p <= 3; p++)
        {
            new PlayerRecord(p, "acc-" + p, Timeline).Write(w);
        }

        w.WriteInt32(4);
        FuzzSamples.SpawnBody(w, new SpawnRecord(CheckId, TemplateHash, Timeline, Vector3.Zero, Vector3.Zero, 0, false, 0, 0), null);
        for (uint id = 1; id <= 3; id++)
        {
            FuzzSamples.SpawnBody(w, new SpawnRecord(id, TemplateHash, Timeline, Vector3.One * id, Vector3.Zero, 0, false, 0, id), null);
        }

        w.EndLength(at);
        batch.End();
        var frame = batch.Frame.ToArray();
        Handler.ReadBatch(frame, 0, frame.Length);
        Assert.True(Handler.IsJoined);
        Assert.NotNull(Handler.FindObject(CheckId));
    }

    /// <summary>One frame: the timeline moves on and the handler's frame step runs.</summary>
    public void Step()
    {
        Timeline += FrameSeconds;
        test.Step(FrameSeconds);
    }

    /// <summary>A server time at the timeline, then one frame: the view clock can move on.</summary>
    public void StepWithServerTime()
    {
        var batch = new WorldBatchWriter(serverForm: true);
        batch.Begin(ServerMessageKind.ServerTime, Timeline).WriteDouble(Timeline);
        batch.End();
        var frame = batch.Frame.ToArray();
        Handler.ReadBatch(frame, 0, frame.Length);
        Step();
    }

    public NetworkObject? Check => Handler.FindObject(CheckId);

    public void Dispose()
    {
        Log.RemoveSink(errors);
        test.Dispose();
    }

    private void OnFrame(ReadOnlyMemory<byte> frame)
    {
        var bytes = frame.ToArray();
        var batch = new WorldBatchReader(bytes, 0, bytes.Length, serverForm: false);
        while (batch.TryNext(out var e))
        {
            if (e.Kind == ClientMessageKind.AckEcho && e.PayloadLength == 4)
            {
                Acks.Add(BitConverter.ToUInt32(bytes, e.PayloadOffset));
            }
        }
    }

    /// <summary>Counts what reaches the log from the test's thread, keeping only the first few error lines.</summary>
    private sealed class ErrorSink : ILogSink
    {
        private readonly int thread = Environment.CurrentManagedThreadId;
        private readonly List<string> first = new();

        public int Count { get; private set; }

        public int Warnings { get; private set; }

        public IReadOnlyList<string> First => first;

        public void Write(LogLevel level, string message)
        {
            if (Environment.CurrentManagedThreadId != thread)
            {
                return;
            }

            if (level == LogLevel.Warning)
            {
                Warnings++;
            }

            if (level < LogLevel.Error)
            {
                return;
            }

            Count++;
            if (first.Count < 5)
            {
                first.Add(message);
            }
        }
    }
}

/// <summary>Answers the remote calls the samples send, with and without the sender.</summary>
public sealed class FuzzReceiver : Behaviour
{
    public int Calls { get; private set; }

    [NetRpc]
    public void FuzzHit(NetPlayer sender, int value) => Calls++;

    [NetRpc]
    public void FuzzText(string text) => Calls++;

    [NetRpc]
    public void FuzzBare() => Calls++;
}
