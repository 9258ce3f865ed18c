using System.Buffers.Binary;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Game.Content.City;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Bench;

/// <summary>
/// One frame of the city on the headless host with 200 other players' characters in view: each character's pose
/// arrives ten times a second (every sixth frame at 60 frames a second) and is smoothed by its parameters'
/// prediction; the characters stand still or walk. The frame covers the scene's every update, the figures'
/// animation, the skinning (on the GPU as in the window, where the frame works out the bones' matrices, or on the
/// CPU) and the draw lists. The crowd stands either all round the start, in front of the camera
/// (the worst case), or spread over the district's streets as players are. Goal: under 4 ms and 0 bytes per frame
/// in steady state.
/// </summary>
[MemoryDiagnoser]
public class CitySceneBench
{
    private const int Characters = 200;
    private const double Frame = 1.0 / 60;
    private const uint LocalId = 1;
    private const uint OtherId = 2;

    // The walkers go this far along their street and start again from its beginning.
    private const float Track = 20f;
    private const float WalkSpeed = 1.4f;

    private readonly int[] positionAt = new int[Characters];
    private EngineHost host = null!;
    private GameNetworkHandler handler = null!;
    private byte[] states = [];
    private int serverTimeAt;
    private double serverTime = 100;
    private int frame;

    /// <summary>Whether the characters walk (their poses change) or stand.</summary>
    [Params(false, true)]
    public bool Walking { get; set; }

    /// <summary>Whether the characters are spread over the district rather than gathered round the start.</summary>
    [Params(false, true)]
    public bool Spread { get; set; }

    /// <summary>
    /// Whether the bodies are skinned as the window does it, on the GPU (the frame works out the bones' matrices
    /// only), or on the CPU as a backend without that would.
    /// </summary>
    [Params(true, false)]
    public bool GpuSkinning { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        host.Renderer = new RecordingRenderer(1280, 720) { GpuSkinning = GpuSkinning };
        host.Input = new HeadlessInput();
        Game.Content.Shared.GameContent.Register(host.Content);
        var city = CityScene.Build("127.0.0.1:1");
        city.World.ConnectOnStart = false;
        handler = GameNetworkHandler.Instance;
        host.Step(Frame);

        var welcome = Welcome(NetworkObject.GetNameHash(CityScene.CharacterTemplateName), Spread);
        handler.ReadBatch(welcome, 0, welcome.Length);
        states = States(Spread, out serverTimeAt);
        for (var i = 0; i < Characters; i++)
        {
            positionAt[i] = Find(states, Place(i, Spread));
        }

        // Warm every pool, list and buffer to its steady-state size, and let the figures settle into their walk: over
        // a whole walk and the jump back to its start, which brings the first of some poses and body placements.
        var warm = (int)(Track / WalkSpeed / Frame) + 120;
        for (var i = 0; i < warm; i++)
        {
            Step();
        }

        if (city.World.Characters.Count != Characters)
        {
            throw new InvalidOperationException($"{city.World.Characters.Count} characters in the world, not {Characters}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Step()
    {
        frame++;
        serverTime += Frame;
        BinaryPrimitives.WriteDoubleLittleEndian(states.AsSpan(serverTimeAt), serverTime);
        if (frame % 6 == 0)
        {
            var along = Walking ? (float)(frame * Frame) * WalkSpeed : 0f;
            for (var i = 0; i < Characters; i++)
            {
                var at = positionAt[i];
                var p = Place(i, Spread) + new Vector3(0, 0, along % Track);
                BinaryPrimitives.WriteDoubleLittleEndian(states.AsSpan(at - 9), serverTime);
                BinaryPrimitives.WriteSingleLittleEndian(states.AsSpan(at), p.X);
                BinaryPrimitives.WriteSingleLittleEndian(states.AsSpan(at + 4), p.Y);
                BinaryPrimitives.WriteSingleLittleEndian(states.AsSpan(at + 8), p.Z);
            }
            handler.ReadBatch(states, 0, states.Length);
        }

        host.Step(Frame);
        return frame;
    }

    /// <summary>
    /// Where character <paramref name="i"/> stands: in rows round the start, or along the district's streets; the
    /// values are unique, so that each is found in the batch.
    /// </summary>
    private static Vector3 Place(int i, bool spread)
    {
        var unique = new Vector3(0.001f * i, 0.0001f * i, 0);
        if (!spread)
        {
            return CityScene.StartPoint + unique + new Vector3((i % 20) * 1.5f, 0, (i / 20) * 2f - 10f);
        }
        var street = ((i % (CityScene.Blocks + 1)) - CityScene.Blocks * 0.5f) * CityScene.Pitch;
        var along = ((i / (CityScene.Blocks + 1)) / (float)(Characters / (CityScene.Blocks + 1)) - 0.5f) * 2f * CityScene.HalfExtent;
        var p = i % 2 == 0 ? new Vector3(street, 1f, along) : new Vector3(along, 1f, street);
        return p + unique;
    }

    private static int Find(byte[] data, Vector3 value)
    {
        Span<byte> pattern = stackalloc byte[12];
        BinaryPrimitives.WriteSingleLittleEndian(pattern, value.X);
        BinaryPrimitives.WriteSingleLittleEndian(pattern[4..], value.Y);
        BinaryPrimitives.WriteSingleLittleEndian(pattern[8..], value.Z);
        var at = data.AsSpan().IndexOf(pattern);
        return at >= 0 ? at : throw new InvalidOperationException("a position is not in the batch");
    }

    private static byte[] Welcome(int template, bool spread)
    {
        var batch = new WorldBatchWriter(serverForm: true);
        var w = batch.Begin(ServerMessageKind.Welcome, 100);
        w.WriteUInt32(LocalId);
        var at = w.BeginLength();
        new WelcomeHead(100, "city", "1").Write(w);
        w.WriteInt32(2);
        foreach (var id in new[] { LocalId, OtherId })
        {
            new PlayerRecord(id, "acc-" + id, 100).Write(w);
        }

        w.WriteInt32(Characters);
        for (var i = 0; i < Characters; i++)
        {
            new SpawnRecord((uint)(i + 1), template, 100, Place(i, spread), Vector3.Zero, 0, false, 0, OtherId).Write(w);
            w.WriteInt32(0);
        }

        w.EndLength(at);
        batch.End();
        return batch.Frame.ToArray();
    }

    /// <summary>A server time (its value's place returned) and every character's position and rotation.</summary>
    private static byte[] States(bool spread, out int serverTimeAt)
    {
        var batch = new WorldBatchWriter(serverForm: true, capacity: 32 * 1024);
        batch.Begin(ServerMessageKind.ServerTime, 0).WriteDouble(0);
        batch.End();
        serverTimeAt = batch.Length - 8;
        for (var i = 0; i < Characters; i++)
        {
            var w = batch.Begin(ServerMessageKind.ObjectState, 0);
            w.WriteUInt32((uint)(i + 1));
            var at = w.BeginLength();
            w.WriteUInt16(2);
            Parameter(w, NetworkObject.PositionParam, WorldValue.FromVector3(Place(i, spread)));
            Parameter(w, NetworkObject.RotationParam, WorldValue.FromRotation(Quaternion.Identity));
            w.EndLength(at);
            batch.End();
        }

        return batch.Frame.ToArray();
    }

    private static void Parameter(WorldRecordWriter w, string name, in WorldValue value)
    {
        w.WriteInt32(NetworkObject.GetNameHash(name));
        w.WriteDouble(100);
        w.WriteValue(value);
    }
}
