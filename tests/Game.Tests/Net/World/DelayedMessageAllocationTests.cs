using System.Numerics;
using Engine;
using Engine.Core;
using Protocol.World;
using Tests.Shared.Frames;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

/// <summary>
/// The messages that wait for the view clock are copied out of their batch. A batch holds a state of every object
/// in view, so hundreds of copies of one size wait at once: more than the shared array pool keeps for each core,
/// which then makes new buffers for every batch on a machine of few cores. Runs alone, as the frame allocation tests do.
/// </summary>
[Collection(nameof(WorldFrameAllocationTests))]
public sealed class DelayedMessageAllocationTests
{
    [Fact]
    public void MoreWaitingMessagesThanTheSharedPoolKeepsAllocateNothingOnceWarm()
    {
        // A session read straight from its batches, without a socket, whose own sends would count.
        using var host = new EngineHost(new ManualClock());
        var cube = GameObject.NewTemplate("Cube");
        cube.AddComponent<NetworkObject>();
        Assets.Register(NetworkObjectsConfig.AssetPath, new NetworkObjectsConfig { networkObjects = { cube.GetComponent<NetworkObject>() } });
        var handler = GameNetworkHandler.Instance;
        handler.IsMirrorMode = false;
        host.Step(1.0 / 60);
        var welcome = new ServerFrames()
            .Add(ServerMessageKind.Welcome, 100, w => ServerFrames.Welcome(w, 1, 100, [(1, "acc-1"), (2, "acc-2")],
                (new SpawnRecord(60, NetworkObject.GetNameHash("Cube"), 100, Vector3.Zero, Vector3.Zero, 0, false, 0, 2), null)))
            .Build();
        handler.ReadBatch(welcome, 0, welcome.Length);
        Assert.NotNull(handler.FindObject(60));

        // The shared pool keeps 32 buffers of a size per core, and one per thread.
        var waiting = 64 * Environment.ProcessorCount + 256;
        // Each batch moves the server's clock on and holds states stamped a little behind it, so that they all
        // wait in the list together and fall due within a few frames. Built before any round is measured.
        var batches = new byte[7][];
        var serverTime = 100.0;
        for (var b = 0; b < batches.Length; b++)
        {
            serverTime += 1;
            var frames = new ServerFrames().Add(ServerMessageKind.ServerTime, 0, w => w.WriteDouble(serverTime));
            var time = serverTime - 0.05;
            for (var i = 0; i < waiting; i++)
            {
                frames.Add(ServerMessageKind.ObjectState, time, w =>
                {
                    w.WriteUInt32(60);
                    var length = w.BeginLength();
                    w.WriteUInt16(1);
                    w.WriteInt32(NetworkObject.GetNameHash(NetworkObject.PositionParam));
                    w.WriteDouble(time);
                    w.WriteValue(WorldValue.FromVector3(new Vector3(b, 0, 0)));
                    w.EndLength(length);
                });
            }

            batches[b] = frames.Build();
        }

        var next = 0;
        var mostWaiting = 0;
        void ReadAndDeliver()
        {
            var batch = batches[next++];
            handler.ReadBatch(batch, 0, batch.Length);
            mostWaiting = Math.Max(mostWaiting, handler.DelayedCount);
            for (var i = 0; i < 120 && handler.DelayedCount > 0; i++)
            {
                host.Step(1.0 / 60);
            }
        }

        ReadAndDeliver();
        Assert.Equal(0, handler.DelayedCount);

        var fewest = AllocationRounds.Fewest(ReadAndDeliver);

        Assert.Equal(0, fewest);
        Assert.Equal(waiting, mostWaiting);
        Assert.Equal(0, handler.DelayedCount);
    }
}
