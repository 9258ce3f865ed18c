using System.Buffers.Binary;
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Game.Content.City;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Tests.Shared.Frames;

/// <summary>
/// One frame of the city on the headless host with the recording renderer and a crowd of other players'
/// characters: each character's pose arrives ten times a second (every sixth frame at 60 frames a second) and is
/// smoothed by its parameters' prediction; the characters stand still or walk a stretch of street over and over.
/// The crowd stands either all round the start, in front of the camera, or spread over the district's streets.
/// Shared by the city benchmark and the allocation test that guards its budget of 0 bytes per frame.
/// </summary>
public sealed class CityCrowdScenario : IDisposable
{
    private const double Frame = 1.0 / 60;
    private const float WalkSpeed = 1.4f;
    private const uint LocalId = 1;
    private const uint OtherId = 2;

    private readonly int characters;
    private readonly bool walking;
    private readonly bool spread;
    private readonly float track;
    private readonly int[] positionAt;
    private readonly EngineHost host;
    private readonly GameNetworkHandler handler;
    private readonly byte[] states;
    private readonly int serverTimeAt;
    private double serverTime = 100;
    private int frame;

    /// <summary>
    /// Makes the host (current on this thread) and the city, lets the crowd in and warms the frame over one whole
    /// walk of <paramref name="track"/> metres and the jump back to its start, which brings the first of some poses
    /// and body placements.
    /// </summary>
    /// <param name="renderer">The renderer to draw with (a window's); null: the recording renderer, skinning as <paramref name="gpuSkinning"/> says.</param>
    public CityCrowdScenario(int characters, bool walking, bool spread, bool gpuSkinning, float track = 20f, Func<IRenderSystem>? renderer = null)
    {
        this.characters = characters;
        this.walking = walking;
        this.spread = spread;
        this.track = track;
        positionAt = new int[characters];
        host = new EngineHost(new ManualClock());
        host.Renderer = renderer is null ? new RecordingRenderer(1280, 720) { GpuSkinning = gpuSkinning } : renderer();
        host.Input = new HeadlessInput();
        Game.Content.Shared.GameContent.Register(host.Content);
        City = CityScene.Build("127.0.0.1:1");
        City.World.ConnectOnStart = false;
        handler = GameNetworkHandler.Instance;
        host.Step(Frame);

        var welcome = Welcome(NetworkObject.GetNameHash(CityScene.CharacterTemplateName));
        handler.ReadBatch(welcome, 0, welcome.Length);
        states = States(out serverTimeAt);
        for (var i = 0; i < characters; i++)
        {
            positionAt[i] = Find(states, Place(i));
        }

        var warm = (int)(track / WalkSpeed / Frame) + 120;
        for (var i = 0; i < warm; i++)
        {
            Step();
        }

        if (City.World.Characters.Count != characters)
        {
            throw new InvalidOperationException($"{City.World.Characters.Count} characters in the world, not {characters}");
        }
    }

    public CityScene City { get; }

    public EngineHost Host => host;

    public void Dispose() => host.Dispose();

    /// <summary>One frame: every sixth one the crowd's poses arrive, then the host steps. Returns the frame's number.</summary>
    public int Step()
    {
        frame++;
        serverTime += Frame;
        BinaryPrimitives.WriteDoubleLittleEndian(states.AsSpan(serverTimeAt), serverTime);
        if (frame % 6 == 0)
        {
            var along = walking ? (float)(frame * Frame) * WalkSpeed : 0f;
            for (var i = 0; i < characters; i++)
            {
                var at = positionAt[i];
                var p = Place(i) + new Vector3(0, 0, along % track);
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
    private Vector3 Place(int i)
    {
        var unique = new Vector3(0.001f * i, 0.0001f * i, 0);
        if (!spread)
        {
            return CityScene.StartPoint + unique + new Vector3((i % 20) * 1.5f, 0, (i / 20) * 2f - 10f);
        }
        var streets = CityScene.Blocks + 1;
        var street = ((i % streets) - CityScene.Blocks * 0.5f) * CityScene.Pitch;
        var along = ((i / streets) / (float)Math.Max(1, characters / streets) - 0.5f) * 2f * CityScene.HalfExtent;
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

    private byte[] Welcome(int template)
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

        w.WriteInt32(characters);
        for (var i = 0; i < characters; i++)
        {
            new SpawnRecord((uint)(i + 1), template, 100, Place(i), Vector3.Zero, 0, false, 0, OtherId).Write(w);
            w.WriteInt32(0);
        }

        w.EndLength(at);
        batch.End();
        return batch.Frame.ToArray();
    }

    /// <summary>A server time (its value's place returned) and every character's position and rotation.</summary>
    private byte[] States(out int serverTimeAt)
    {
        var batch = new WorldBatchWriter(serverForm: true, capacity: 32 * 1024);
        batch.Begin(ServerMessageKind.ServerTime, 0).WriteDouble(0);
        batch.End();
        serverTimeAt = batch.Length - 8;
        for (var i = 0; i < characters; i++)
        {
            var w = batch.Begin(ServerMessageKind.ObjectState, 0);
            w.WriteUInt32((uint)(i + 1));
            var at = w.BeginLength();
            w.WriteUInt16(2);
            WorldFrameScenario.Parameter(w, NetworkObject.PositionParam, WorldValue.FromVector3(Place(i)));
            WorldFrameScenario.Parameter(w, NetworkObject.RotationParam, WorldValue.FromRotation(Quaternion.Identity));
            w.EndLength(at);
            batch.End();
        }

        return batch.Frame.ToArray();
    }
}
