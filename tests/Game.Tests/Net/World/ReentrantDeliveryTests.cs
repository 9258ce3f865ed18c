/*
 * Checks that the delivery of delayed messages stops when a handler it calls leaves the session or
 * joins another. One parameterised test puts Cube in the world, hooks the same End function to the
 * call handler, the parameter listener and the object events, and lets the trigger choose which of
 * them acts. The triggering message goes out in one batch with two later ones, whose effects would
 * show up in the counter or the object lookup. At the end the test rents from the shared array
 * pool to see that no buffer went back twice.
 */
using System.Buffers;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

/// <summary>Handlers of delayed messages that end or replace the session while the frame step delivers.</summary>
public sealed class ReentrantDeliveryTests
{
    private const uint Cube = 5;

    /// <summary>
    /// The length field is written as zero and patched once the body is complete. The patch leaves
    /// out the field's own four bytes: id 4, hash 4 and two single bytes make 10, wherever the
    /// record starts in the writer.
    /// </summary>
    private static Action<WorldRecordWriter> Call(string method) => w =>
    {
        w.WriteUInt32(2);
        var at = w.Length;
        w.WriteInt32(0);
        w.WriteUInt32(Cube);
        w.WriteInt32(NetworkObject.GetNameHash(method));
        w.WriteByte(0);
        w.WriteByte(0);
        w.PatchInt32(at, w.Length - at - 4);
    };

    /// <summary>
    /// Serves two message kinds with the same layout: for SetOwner the second id is the new owner,
    /// for DespawnBy it is the player who removed the object.
    /// </summary>
    private static Action<WorldRecordWriter> Owner(uint id, uint player) => w =>
    {
        w.WriteUInt32(id);
        w.WriteUInt32(player);
    };

    private static Action<WorldRecordWriter> SpawnOf(uint id) => w =>
        ServerFrames.SpawnBody(w, ServerFrames.Record(id, WorldKit.Template, 2, default, 101.2), null);

    [Theory]
    // which message's handler ends the session, and whether it leaves or joins another session
    [InlineData("remote call", false)]
    [InlineData("remote call", true)]
    [InlineData("spawn", false)]
    [InlineData("spawn", true)]
    [InlineData("set owner", false)]
    [InlineData("change listener", false)]
    [InlineData("change listener", true)]
    [InlineData("despawn", true)]
    public void AHandlerThatEndsTheSessionStopsTheDeliveryAndHandsEachBufferBackOnce(string trigger, bool rejoin)
    {
        using var kit = new WorldKit();
        kit.Errors.Expect("[Disconnect] game session");
        var handler = kit.Join();
        kit.Deliver(new ServerFrames()
            .Add(ServerMessageKind.Spawn, 100.1, w => ServerFrames.SpawnBody(w, ServerFrames.Record(Cube, WorldKit.Template, 2, default, 100.1), null))
            .Time(101).Build());
        kit.Steps(90);
        var receiver = handler.FindObject(Cube)!.GetComponent<CallReceiver>()!;
        var ended = 0;
        // Counts before it acts, because the call below ends the session from inside the handler
        // that is still running.
        void End()
        {
            ended++;
            if (rejoin)
            {
                GameNetworkHandler.Instance.JoinWorld("ws://test/world", "ticket-3", null);
            }
            else
            {
                GameNetworkHandler.Instance.LeaveWorld();
            }
        }

        // Set for each trigger, not only for the remote call: the NetLeave call queued at 101.3
        // would run End a second time if it were still delivered, and the count would become 2.
        receiver.OnLeave = End;
        handler.FindObject(Cube)!.AddParamListener("gear", () =>
        {
            if (trigger == "change listener")
            {
                End();
            }
        });
        GameNetworkHandler.ObjectSpawned += o =>
        {
            if (trigger == "spawn" && o.NetworkId == 6)
            {
                End();
            }
        };
        GameNetworkHandler.OwnerChanged += (_, _) =>
        {
            if (trigger == "set owner")
            {
                End();
            }
        };
        GameNetworkHandler.ObjectRemovedBy += (_, _) =>
        {
            if (trigger == "despawn")
            {
                End();
            }
        };

        var frames = new ServerFrames();
        switch (trigger)
        {
            case "remote call":
                frames.Add(ServerMessageKind.RemoteCall, 101.2, Call(nameof(CallReceiver.NetLeave)));
                break;
            case "spawn":
                frames.Add(ServerMessageKind.Spawn, 101.2, SpawnOf(6));
                break;
            case "set owner":
                frames.Add(ServerMessageKind.SetOwner, 101.2, Owner(Cube, 1));
                break;
            case "despawn":
                frames.Add(ServerMessageKind.DespawnBy, 101.2, Owner(Cube, 2));
                break;
            case "change listener":
                // A second parameter follows "gear" in the same state, so the message still has
                // content after the value whose listener ends the session.
                frames.Add(ServerMessageKind.ObjectState, 101.2, w => ServerFrames.State(w, Cube, ServerFrames.Params(("gear", 101.2, (object)3), ("speed", 101.2, (object)1f))));
                break;
        }

        // Two more messages are due in the same frame; neither may reach the session that replaced this one.
        frames.Add(ServerMessageKind.RemoteCall, 101.3, Call(nameof(CallReceiver.NetLeave)));
        frames.Add(ServerMessageKind.Spawn, 101.4, SpawnOf(7));
        kit.Deliver(frames.Time(102).Build());
        kit.Steps(90);

        Assert.Equal(1, ended);
        // Existing can be null after a leave, and then this check and the next pass through the
        // null operators; after a rejoin they look at the new session.
        Assert.Null(GameNetworkHandler.Existing?.FindObject(7));
        Assert.Equal(0, GameNetworkHandler.Existing?.DelayedCount ?? 0);

        // A buffer handed back twice would be rented out twice: two rents of the messages' size share no array.
        var first = ArrayPool<byte>.Shared.Rent(24);
        // Both arrays are held at once, because a rent that follows a return may rightly get the
        // same array.
        var second = ArrayPool<byte>.Shared.Rent(24);
        Assert.NotSame(first, second);
        ArrayPool<byte>.Shared.Return(first);
        ArrayPool<byte>.Shared.Return(second);
    }
}
