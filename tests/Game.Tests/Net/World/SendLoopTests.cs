/*
 * Tests what the client sends in each frame and how its clocks drive that sending. Each test steps
 * a WorldKit by hand, often with a chosen frame length, and reads the messages from kit.Sent or
 * the raw frames from the socket. The first tests cover pings, probes and the ping estimate, the
 * middle ones the server, view and tick clocks, and the last ones the sending of changed
 * parameters and remote calls. Expected counts follow from frames of a sixtieth of a second, so 60
 * steps stand for one second.
 */
using System.Numerics;
using Game.Tests.Core;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

public sealed class SendLoopTests
{
    /// <summary>
    /// The frame length is the local time that passes with the delivery. Choosing it apart from the
    /// server's own step is how the tests make a message come early or late.
    /// </summary>
    private static void ServerTime(WorldKit kit, double t, double frame = 1.0 / 60) =>
        kit.Deliver(new ServerFrames().Time(t).Build(), frame);

    private static NetworkObject Own(WorldKit kit, uint id = 5)
    {
        var obj = kit.Handler.Spawn(id, NetworkObject.GetNameHash(WorldKit.Template), 100, Vector3.Zero, Vector3.Zero, 0, 0, 1)!;
        kit.Step();
        // Whatever the spawn and its frame sent is dropped, so the caller sees only messages
        // caused by its own actions.
        kit.Sent.Clear();
        return obj;
    }

    [Fact]
    public void NothingIsSentBeforeTheWelcome()
    {
        using var kit = new WorldKit();
        kit.Handler.JoinWorld("ws://test/world", "ticket-1", null);
        kit.Socket.Connect();
        // One second is long enough for several pings, so an empty list means that they are held
        // back and not just late.
        kit.Steps(60);

        Assert.Empty(kit.Socket.Binaries);
    }

    [Fact]
    public void AClockPingLeavesOnTheFirstFrameAfterTheWelcomeAndThenEveryQuarterSecondInItsOwnFrame()
    {
        using var kit = new WorldKit();
        kit.Handler.JoinWorld("ws://test/world", "ticket-1", null);
        kit.Socket.Connect();
        kit.Step();
        kit.Socket.Receive(new ServerFrames().Add(ServerMessageKind.Welcome, 100, w => ServerFrames.Welcome(w, 1, 100, [(1, "acc-1")])).Build());
        kit.Step();
        Assert.Single(kit.Socket.Binaries);
        Assert.Equal(ClientMessageKind.Ping, Assert.Single(kit.Sent).Kind);

        kit.Steps(60);

        // The first ping plus one for each quarter of the 60 frames: 1 + 4 = 5.
        Assert.Equal(5, kit.Sent.Count(s => s.Kind == ClientMessageKind.Ping));
        // As many socket frames as messages means that no frame carried two of them.
        Assert.Equal(kit.Socket.Binaries.Count, kit.Sent.Count);
        // The payload is the local clock at sending, which lets a pong that echoes it be turned
        // into a round trip time.
        var last = BitConverter.ToSingle(kit.Sent[^1].Payload);
        Assert.InRange(kit.Clock.Now - last, 0, 0.25);
    }

    [Fact]
    public void AProbeIsEchoedAtOnceAndTheViewInfoFollowsTheNextPing()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        handler.SetViewInfo(new Vector3(4, 5, 6), 120);

        kit.Deliver(new ServerFrames().Add(ServerMessageKind.Probe, 100, w => w.WriteSingle(12.5f)).Build());
        // Twenty frames are a third of a second, enough for the quarter-second ping that the view
        // info follows.
        kit.Steps(20);

        var echo = Assert.Single(kit.Sent, s => s.Kind == ClientMessageKind.ProbeEcho);
        Assert.Equal(12.5f, BitConverter.ToSingle(echo.Payload));
        var view = new WorldRecordReader(Assert.Single(kit.Sent, s => s.Kind == ClientMessageKind.View).Payload);
        Assert.Equal(new Vector3(4, 5, 6), view.ReadVector3());
        Assert.Equal(120, view.ReadSingle());
        Assert.False(handler.ViewInfoNeedToSend);
    }

    [Fact]
    public void WithoutAPongThePingClimbsToTwoSecondsAfterThreeAndStopsAtTheCap()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        // The target is 2000 ms after three silent seconds; the smoothed ping follows it closely from below.
        kit.Steps(180);
        Assert.InRange(handler.SmoothedPingMs, 1800, 2000);
        kit.Steps(30);
        Assert.InRange(handler.SmoothedPingMs, 2000, 2500);

        kit.Steps(300);
        Assert.InRange(handler.SmoothedPingMs, 2990, 3000);
        // The smoothed value settles just under 3000 while PingCapped stops at 1000, so the two
        // have separate limits.
        Assert.Equal(1000, handler.PingCapped);
    }

    [Fact]
    public void PongsFillTheWindowAndTheEstimateLiesBetweenTheMinimumAndTheMidpointOfMinimumAndMean()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        float[] samples = [100, 300, 200, 100, 900];
        for (var i = 0; i < samples.Length; i++)
        {
            var ms = samples[i];
            // Moves the echoed send time into the past so that the pong measures the wanted round
            // trip: for 300 ms it is the current time minus 0.3.
            var echoed = (float)(kit.Clock.Now - (ms / 1000.0));
            kit.Socket.Receive(new ServerFrames().Add(ServerMessageKind.Pong, 100, w => w.WriteSingle(echoed)).Build());
            // Only the socket's events are run, not a whole frame, so no frame time is added
            // between the samples or to SincePong.
            kit.Socket.DispatchEvents();
            if (i == 0)
            {
                // The first sample is taken over as it is, since there is no earlier value to
                // smooth from.
                Assert.Equal(handler.LastRttMs, handler.SmoothedPingMs);
            }
        }

        var min = samples.Min();
        // The samples have a minimum of 100 and a mean of 320, so the upper bound is (100 + 320) /
        // 2 = 210. The single 900 ms outlier thus cannot pull the estimate far up.
        var mid = (min + samples.Average()) / 2;
        Assert.InRange(handler.LastRttMs, min - 1, mid + 1);
        Assert.Equal(0, handler.SincePong);
    }

    [Fact]
    public void JitterOfFiftyMsGivesATenthOfASecondOfDelayAndTheViewClockLagsAtMostFourTenths()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        handler.JitterPeakMs = 50;
        kit.Step(0.0001);
        Assert.Equal(0.1f, handler.InterpolationDelay, 2);

        // Set again so that the second check starts from the same peak, whatever the frame before
        // did to it.
        handler.JitterPeakMs = 50;
        // The server clock leaps almost ten seconds in a tiny frame. The view clock cannot run
        // that far in the time, so it is moved up to about 109.6, at most 0.4 behind.
        ServerTime(kit, 110, 0.0001);
        Assert.InRange(handler.ServerTime - handler.ViewTime, 0, 0.4 + 1e-6);
        Assert.True(handler.ServerTime - handler.ViewTime > 0.39);
    }

    [Fact]
    public void AViewClockAheadOfTheServerClockSlowsTowardsThreeQuartersAndIsHeldAtTheServerClock()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        handler.ViewTime = handler.ServerTime + 1;
        kit.Step(0.1);

        Assert.True(handler.TimeViewSpeed < 1f);
        Assert.True(handler.TimeViewSpeed > 0.75f);
        // Slowing down alone would leave the view clock about a second ahead after this short
        // frame, so equality shows that it is also cut back.
        Assert.Equal(handler.ServerTime, handler.ViewTime);
    }

    [Fact]
    public void TheViewClockNeverPassesTheServerClock()
    {
        using var kit = new WorldKit();
        kit.Errors.Expect("[Disconnect] game session");
        var handler = kit.Join();
        // The fixed seed makes each run take the same path, so a failing frame number can be found
        // again.
        var random = new Random(7);
        var server = 100.0;
        for (var i = 0; i < 2000; i++)
        {
            if (random.Next(4) == 0)
            {
                server += random.NextDouble() * 0.3;
                kit.Socket.Receive(new ServerFrames().Time(server).Build());
            }

            kit.Step(random.NextDouble() * 0.05);
            Assert.True(handler.ViewTime <= handler.ServerTime, $"frame {i}: view {handler.ViewTime} after server {handler.ServerTime}");
            // The tick clock may run ahead of the view clock by one tick at most; the small addend
            // allows for rounding.
            Assert.True(handler.TickTime <= handler.ViewTime + handler.TickInterval + 1e-9);
        }
    }

    [Fact]
    public void AfterATenSecondStallOneFrameRuns240TicksAndTheRestFollowLater()
    {
        using var kit = new WorldKit();
        kit.Errors.Expect("[GameNetwork] A fixed-tick listener failed");
        var handler = kit.Join();
        var ticks = 0;
        handler.AddFixedTickListener(handler, () => ticks++);
        handler.AddFixedTickListener(handler, () => throw new InvalidOperationException("tick failed"));
        using var log = new LogCapture();

        // The server's clock moved on ten seconds while this client stood still.
        handler.ServerTime = 110;
        handler.InterpolationDelay = 0.2f;
        handler.ViewTime = 110;
        // Ten seconds hold 600 ticks, and one frame runs at most 240 of them: the backlog is
        // worked off as 240, 240 and 120.
        kit.Step(10);
        Assert.Equal(240, handler.LastFrameTicks);
        Assert.Equal(240, ticks);
        // No time passes in this frame, so its ticks come only from the backlog.
        kit.Step(0);
        Assert.Equal(480, ticks);
        kit.Steps(5, 0);
        Assert.Equal(600, ticks);
        Assert.Equal(0, handler.LastFrameTicks);
        // The failing listener is called and logged on every tick, and its exception stops neither
        // the other listener nor the ticks that follow.
        Assert.Equal(600, log.Containing("A fixed-tick listener failed").Count);
    }

    [Fact]
    public void ServerTimeIsTakenOnlyWhenLaterAndItsIrregularGapsRaiseTheJitterPeak()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        ServerTime(kit, 100.1, 0.1);
        // The server moved on 0.1 s while 0.25 s passed here, so the message is 150 ms off its
        // rhythm, which is what the range for the peak allows for.
        ServerTime(kit, 100.2, 0.25);
        Assert.Equal(100.2, handler.ServerTime);
        Assert.InRange(handler.JitterPeakMs, 100, 160);
        Assert.Equal(0.1f, handler.SyncInterval, 3);

        // An older time is dropped, so the server clock does not run backwards.
        ServerTime(kit, 100.15, 0.1);
        Assert.Equal(100.2, handler.ServerTime);
    }

    [Fact]
    public void DelayedKindsWaitForTheViewClockAndOthersApplyAtOnce()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        kit.Deliver(new ServerFrames()
            .Add(ServerMessageKind.Spawn, 100.5, w => ServerFrames.SpawnBody(w, ServerFrames.Record(5, WorldKit.Template, 2), null))
            .Add(ServerMessageKind.PlayerJoined, 100.5, w => new PlayerRecord(3, "acc-3", 100).Write(w))
            .Time(100.4)
            .Build());
        Assert.NotNull(handler.FindPlayer(3));
        kit.Steps(60);
        Assert.Null(handler.FindObject(5));

        ServerTime(kit, 100.6);
        kit.Steps(60);
        Assert.NotNull(handler.FindObject(5));
    }

    [Fact]
    public void ChangedParametersOfOwnObjectsLeaveAsOneStatesMessageAtTheirRate()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        var obj = Own(kit);
        var other = Own(kit, 6);
        obj.SetFloat("steer", 0.5f);
        other.SetInt("gear", 2);
        kit.Step();

        var states = new WorldRecordReader(Assert.Single(kit.Sent, s => s.Kind == ClientMessageKind.States).Payload);
        Assert.Equal(2, states.ReadUInt16());
        var ids = new List<uint>();
        for (var i = 0; i < 2; i++)
        {
            var length = states.ReadInt32();
            // The length does not count its own four bytes, so the end is measured from the
            // position after it. Jumping there skips the parameter without decoding it.
            var end = states.Position + length;
            ids.Add(states.ReadUInt32());
            Assert.Equal(1, states.ReadUInt16());
            states.Position = end;
        }

        Assert.Equal([5u, 6u], ids.Order());
        Assert.Equal(0, handler.ChangedObjectCount);

        // Within the send period a change waits; it leaves once the period is over.
        kit.Sent.Clear();
        obj.SetFloat("steer", 0.7f);
        kit.Step();
        Assert.DoesNotContain(kit.Sent, s => s.Kind == ClientMessageKind.States);
        Assert.Equal(1, handler.ChangedObjectCount);
        // Fifteen frames are a quarter of a second, which is longer than the send period, and the
        // waiting change goes out with no further write.
        kit.Steps(15);
        Assert.Single(kit.Sent, s => s.Kind == ClientMessageKind.States);

        // An object that is no longer this client's is dropped from the set unsent.
        kit.Sent.Clear();
        obj.SetFloat("steer", 0.9f);
        obj.Owner = handler.FindPlayer(2);
        kit.Steps(20);
        Assert.DoesNotContain(kit.Sent, s => s.Kind == ClientMessageKind.States);
        Assert.Equal(0, handler.ChangedObjectCount);
    }

    [Fact]
    public void AChangeNotDueWhenAnotherParameterOfItsObjectLeavesStillLeavesLaterWithoutANewWrite()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        var obj = Own(kit);
        obj.SetInt("gear", 1);
        kit.Step();
        // The six frames between the first sends put the two parameters' send periods out of step.
        // Without them both would fall due together and the case would not arise.
        kit.Steps(6);
        obj.SetInt("horn", 1);
        kit.Step();

        // Both change once more and then stay: "gear" falls due first, "horn" a few frames after it.
        obj.SetInt("gear", 2);
        obj.SetInt("horn", 2);
        kit.Sent.Clear();
        kit.Steps(30);

        var sent = new Dictionary<int, int>();
        foreach (var (_, payload) in kit.Sent.Where(s => s.Kind == ClientMessageKind.States))
        {
            var r = new WorldRecordReader(payload);
            var records = r.ReadUInt16();
            for (var i = 0; i < records; i++)
            {
                // The order of the operands matters: the length is read first, and Position then
                // already stands behind it. Swapped, the end would be four bytes short.
                var end = r.ReadInt32() + r.Position;
                r.ReadUInt32();
                var count = r.ReadUInt16();
                for (var j = 0; j < count; j++)
                {
                    var hash = r.ReadInt32();
                    r.ReadDouble();
                    // A later message overwrites an earlier one, so the dictionary ends with the
                    // last value sent for each parameter.
                    sent[hash] = r.ReadValue().AsInt();
                }

                r.Position = end;
            }
        }

        Assert.Equal(2, sent[NetworkObject.GetNameHash("gear")]);
        Assert.Equal(2, sent[NetworkObject.GetNameHash("horn")]);
        // The object leaves the changed set only when none of its parameters is still waiting.
        Assert.Equal(0, handler.ChangedObjectCount);
    }

    [Fact]
    public void ARemoteCallIsQueuedWithItsTargetAndArguments()
    {
        using var kit = new WorldKit();
        kit.Join();
        var obj = Own(kit);
        obj.SendRpc("NetPing", RemoteCallTarget.Others, 7, "hi");
        kit.Step();

        var call = new WorldRecordReader(Assert.Single(kit.Sent, s => s.Kind == ClientMessageKind.RemoteCall).Payload);
        Assert.Equal(5u, call.ReadUInt32());
        Assert.Equal(NetworkObject.GetNameHash("NetPing"), call.ReadInt32());
        Assert.Equal(RemoteCallTarget.Others, call.ReadByte());
        var args = new List<WorldValue>();
        // The arguments carry their types with them, so they can be read back without knowing the
        // method's signature.
        call.ReadArguments(args);
        Assert.Equal(7, args[0].AsInt());
        Assert.Equal("hi", args[1].AsString());
    }
}
