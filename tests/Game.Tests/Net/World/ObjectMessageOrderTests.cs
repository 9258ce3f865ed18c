/*
 * Sends two messages about the same object in one batch and checks the owner and presence it ends
 * with. The small helpers write message bodies, and each case adds its pair with stamps 0.1 s
 * apart, so both are pending together. The steps after the delivery carry the view clock past both
 * stamps. Each pair would end differently if its messages were swapped, which is what makes a
 * wrong order visible.
 */
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

/// <summary>Messages about one object apply in the order the server sent them, whichever of them wait for the view clock.</summary>
public sealed class ObjectMessageOrderTests
{
    private static Action<WorldRecordWriter> Id(uint id) => w => w.WriteUInt32(id);

    /// <summary>
    /// The object id comes before the player id, as SetOwner reads them by position.
    /// </summary>
    private static Action<WorldRecordWriter> Pair(uint id, uint player) => w =>
    {
        w.WriteUInt32(id);
        w.WriteUInt32(player);
    };

    private static Action<WorldRecordWriter> SpawnOf(uint id, uint owner, double time) => w =>
        ServerFrames.SpawnBody(w, ServerFrames.Record(id, WorldKit.Template, owner, default, time), null);

    [Theory]
    // the later message of the pair, and the owner (0: none) and presence the object ends with
    [InlineData("claim then release", 0u, true)]
    [InlineData("release then claim", 2u, true)]
    [InlineData("spawn then despawn", 0u, false)]
    [InlineData("spawn then despawn with notice", 0u, false)]
    [InlineData("spawn then clear owner", 0u, true)]
    public void TwoMessagesAboutOneObjectInOneBatchApplyInTheirOrder(string pair, uint owner, bool present)
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        // Object 5 exists and belongs to player 2 before the batch, so the claim and release cases
        // start from a known owner.
        kit.Deliver(new ServerFrames().Add(ServerMessageKind.Spawn, 100.1, SpawnOf(5, 2, 100.1)).Time(101).Build());
        kit.Steps(90);

        var frames = new ServerFrames();
        switch (pair)
        {
            case "claim then release":
                // Player 2 already owns the object, so the claim changes nothing by itself;
                // swapped, it would undo the release and leave owner 2.
                frames.Add(ServerMessageKind.SetOwner, 101.2, Pair(5, 2)).Add(ServerMessageKind.ClearOwner, 101.3, Id(5));
                break;
            case "release then claim":
                frames.Add(ServerMessageKind.ClearOwner, 101.2, Id(5)).Add(ServerMessageKind.SetOwner, 101.3, Pair(5, 2));
                break;
            case "spawn then despawn":
                frames.Add(ServerMessageKind.Spawn, 101.2, SpawnOf(6, 0, 101.2)).Add(ServerMessageKind.Despawn, 101.3, Id(6));
                break;
            case "spawn then despawn with notice":
                frames.Add(ServerMessageKind.Spawn, 101.2, SpawnOf(6, 0, 101.2)).Add(ServerMessageKind.DespawnWithNotice, 101.3, Id(6));
                break;
            case "spawn then clear owner":
                frames.Add(ServerMessageKind.Spawn, 101.2, SpawnOf(6, 2, 101.2)).Add(ServerMessageKind.ClearOwner, 101.3, Id(6));
                break;
        }

        kit.Deliver(frames.Time(102).Build());
        kit.Steps(90);

        // The spawn cases create object 6 within the batch, while the others act on object 5 from
        // the setup.
        var id = pair.StartsWith("spawn", StringComparison.Ordinal) ? 6u : 5u;
        var obj = handler.FindObject(id);
        Assert.Equal(present, obj is not null);
        if (obj is not null)
        {
            // An object without an owner is compared as 0, the number the cases use for none.
            Assert.Equal(owner, obj.Owner?.PlayerId ?? 0u);
        }
    }
}
