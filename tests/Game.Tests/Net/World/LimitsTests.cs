/*
 * Counts log lines to check that repeated trouble is reported briefly. The first test floods a
 * joined client with spawns of unregistered templates, keeps the connection alive for eleven
 * seconds and sends one more, so that the second line carries the number held back. The other test
 * builds two objects whose components share call names, expects one line for both, and then
 * delivers calls to see which component answers. LogCapture must be in place before the messages
 * it counts.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Tests.Core;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

/// <summary>What a world full of objects this build cannot show costs the log: a line a while, not one per object.</summary>
public sealed class LimitsTests
{
    /// <summary>
    /// Gives each record its own id and its own template name, "Foreign0", "Foreign1" and so on, so
    /// a limit kept per name would not hold the log down.
    /// </summary>
    private static ServerFrames UnknownSpawns(uint firstId, int count, double time)
    {
        var frames = new ServerFrames();
        for (var i = 0; i < count; i++)
        {
            frames.Add(ServerMessageKind.Spawn, time, w => ServerFrames.SpawnBody(w, ServerFrames.Record(firstId + (uint)i, "Foreign" + i, 2), null));
        }

        return frames;
    }

    [Fact]
    public void SpawnsOfUnknownTemplatesAreLoggedOnceAWhileWithTheCountLeftOut()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        using var log = new LogCapture();

        kit.Deliver(UnknownSpawns(10, 200, 100.1).Time(101).Build());
        kit.Steps(90);
        Assert.Single(log.Containing("Not found resource hash"));

        // Ten seconds on, the next one is logged with the number that were not.
        for (var second = 1; second <= 11; second++)
        {
            // The server keeps answering: its time, and a pong that shows it hears this client.
            kit.Deliver(new ServerFrames().Add(ServerMessageKind.Pong, 101 + second, w => w.WriteSingle(Engine.Core.Time.UnscaledTime)).Time(101 + second).Build());
            // Sixty steps make about one second, so the eleven rounds pass the ten seconds after
            // which a line may be logged again.
            kit.Steps(60);
            // Loops over a copy, so an answer that alters PingAnswers cannot upset the
            // enumeration.
            foreach (var answer in kit.PingAnswers.ToArray())
            {
                answer();
            }

            kit.PingAnswers.Clear();
        }

        kit.Deliver(UnknownSpawns(500, 1, 112).Time(113).Build());
        kit.Steps(90);

        Assert.Equal(2, log.Containing("Not found resource hash").Count());
        // Of the first 200 failures one was logged, which leaves 199 to be counted in the next
        // line.
        Assert.Contains(log.Containing("Not found resource hash"), l => l.EndsWith("(199 more like it not logged)", StringComparison.Ordinal));
        Assert.Null(handler.FindObject(10));
    }

    [Fact]
    public void TwoComponentsThatDeclareOneCallNameAreSaidOnceAndTheFirstStillAnswers()
    {
        using var kit = new WorldKit();
        kit.Join();
        using var log = new LogCapture();
        NetworkObject WithSecondReceiver(uint id)
        {
            // The second receiver sits on a child added after the spawn, so the handlers have to
            // be registered again for the object to find it.
            var obj = kit.Handler.Spawn(id, NetworkObject.GetNameHash(WorldKit.Template), 100, Vector3.Zero, Vector3.Zero, 0, 0, 2)!;
            var child = new GameObject("radio");
            child.Transform.SetParent(obj.Transform);
            child.AddComponent<SecondCallReceiver>();
            obj.RegisterRpcHandlers();
            return obj;
        }

        var first = WithSecondReceiver(5);
        WithSecondReceiver(6);

        var line = Assert.Single(log.Containing("are declared by"));
        Assert.Contains("NetPing, NetLeave", line);
        Assert.Contains("CallReceiver", line);
        Assert.Contains("SecondCallReceiver on 'radio'", line);
        Assert.DoesNotContain("NetOnlyHere", line);
        // A name shared by both components costs the later one that name only: NetOnlyHere still
        // reaches it, while NetPing goes to the first.
        first.DeliverRpcForTest("NetOnlyHere", kit.Handler.FindPlayer(2)!);
        first.DeliverRpcForTest("NetPing", kit.Handler.FindPlayer(2)!, WorldValue.FromInt(1), WorldValue.FromString("a"));
        Assert.Equal(["ping 1 a"], first.GetComponent<CallReceiver>()!.Calls);
        Assert.Equal(["only here"], first.GetComponentInChildren<SecondCallReceiver>()!.Calls);
    }
}
