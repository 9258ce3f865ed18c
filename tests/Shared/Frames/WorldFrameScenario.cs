using System.Buffers.Binary;
using System.Numerics;
using Engine;
using Engine.Core;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Tests.Shared.Frames;

/// <summary>
/// One frame of a busy world session: a server batch with the states of 200 objects of 4 parameters (position,
/// rotation, a float and an int) goes through the handler's frame reader and waits for the view clock, 20 own objects
/// change their 4 parameters, then the frame runs: the states apply, and the changed parameters leave in one batch.
/// Shared by the world frame benchmark and the allocation test that guards its budget of 0 bytes per frame.
/// </summary>
public sealed class WorldFrameScenario : IDisposable
{
    private const int RemoteObjects = 200;
    private const int OwnObjects = 20;
    private const uint LocalId = 1;
    private const uint OtherId = 2;
    private const double Frame = 1.0 / 60;

    private readonly EngineHost host;
    private readonly GameNetworkHandler handler;
    private readonly List<NetworkObject> own = new();
    private byte[] incoming = [];
    private int serverTimeAt;
    private double serverTime = 100;
    private int frame;
    private long sentBytes;

    /// <summary>Makes the host (current on this thread), joins the session and warms the frame to its steady state.</summary>
    public WorldFrameScenario()
    {
        host = new EngineHost(new ManualClock());
        var cube = GameObject.NewTemplate("BenchCube");
        cube.AddComponent<NetworkObject>();
        Assets.Register(NetworkObjectsConfig.AssetPath, new NetworkObjectsConfig { networkObjects = { cube.GetComponent<NetworkObject>() } });
        handler = GameNetworkHandler.Instance;

        // The game scene runs without mirror copies.
        handler.IsMirrorMode = false;
        handler.FrameReady += bytes => sentBytes += bytes.Length;
        host.Step(Frame);

        var welcome = Welcome(NetworkObject.GetNameHash("BenchCube"));
        handler.ReadBatch(welcome, 0, welcome.Length);
        for (uint id = 1; id <= OwnObjects; id++)
        {
            var obj = handler.FindObject(1000 + id)!;
            foreach (var name in new[] { "__position", "__rotation", "speed", "gear" })
            {
                // Every frame's change is due at once, so each frame sends all four.
                obj.ConfigureParam(name, 1, 240, 0.0001f);
            }

            own.Add(obj);
        }

        incoming = States(out serverTimeAt);

        // Warm every pool, list and buffer to its steady-state size.
        for (var i = 0; i < 120; i++)
        {
            ApplyAndSend();
        }

        if (sentBytes == 0 || handler.FindObject(1)!.GetInt("gear", -1) < 0)
        {
            throw new InvalidOperationException("the frame neither applies nor sends");
        }
    }

    public void Dispose() => host.Dispose();

    /// <summary>One frame: the batch in, the own objects changed, the host stepped. Returns the bytes sent so far.</summary>
    public long ApplyAndSend()
    {
        frame++;
        serverTime += Frame;
        BinaryPrimitives.WriteDoubleLittleEndian(incoming.AsSpan(serverTimeAt), serverTime);
        handler.ReadBatch(incoming, 0, incoming.Length);
        var f = frame * 0.01f;
        for (var i = 0; i < own.Count; i++)
        {
            var obj = own[i];
            obj.SetVector3("__position", new Vector3(i + f, 0, f));
            obj.SetRotation("__rotation", Quaternion.CreateFromYawPitchRoll(f, 0, 0));
            obj.SetFloat("speed", f);
            obj.SetInt("gear", frame);
        }

        host.Step(Frame);
        return sentBytes;
    }

    private static byte[] Welcome(int template)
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

        w.WriteInt32(RemoteObjects + OwnObjects);
        for (uint id = 1; id <= RemoteObjects + OwnObjects; id++)
        {
            var objectId = id <= RemoteObjects ? id : 1000 + id - RemoteObjects;
            new SpawnRecord(objectId, template, 100, Vector3.Zero, Vector3.Zero, 0, false, 0, id <= RemoteObjects ? OtherId : LocalId).Write(w);
            w.WriteInt32(0);
        }

        w.EndLength(at);
        batch.End();
        return batch.Frame.ToArray();
    }

    /// <summary>A server time (its value's place returned) and the states of the 200 remote objects, stamped to apply at once.</summary>
    private static byte[] States(out int serverTimeAt)
    {
        var batch = new WorldBatchWriter(serverForm: true, capacity: 32 * 1024);
        batch.Begin(ServerMessageKind.ServerTime, 0).WriteDouble(0);
        batch.End();
        serverTimeAt = batch.Length - 8;
        for (uint id = 1; id <= RemoteObjects; id++)
        {
            var w = batch.Begin(ServerMessageKind.ObjectState, 0);
            w.WriteUInt32(id);
            var at = w.BeginLength();
            w.WriteUInt16(4);
            Parameter(w, "__position", WorldValue.FromVector3(new Vector3(id, 1, 2)));
            Parameter(w, "__rotation", WorldValue.FromRotation(Quaternion.Identity));
            Parameter(w, "speed", WorldValue.FromFloat(id * 0.5f));
            Parameter(w, "gear", WorldValue.FromInt((int)id));
            w.EndLength(at);
            batch.End();
        }

        return batch.Frame.ToArray();
    }

    /// <summary>One parameter of an object's state record, as the server writes it (name hash, time, value).</summary>
    internal static void Parameter(WorldRecordWriter w, string name, in WorldValue value)
    {
        w.WriteInt32(NetworkObject.GetNameHash(name));
        w.WriteDouble(100);
        w.WriteValue(value);
    }
}
