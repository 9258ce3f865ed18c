/*
 * Exercises the world server's fault switches and checks that it recovers from failures inside its
 * own handling. A test sets a switch on server.World.Faults, sends pings that carry a distinct
 * number, and tells from the numbers in the pongs which frames were lost, late or out of order.
 * When a switch is set matters: set too early, it would hit the entry messages and not the ping
 * under test.
 */
using Protocol.World;

namespace LocalServer.Tests.World;

public sealed class WorldFaultInjectionTests
{
    [Fact]
    public async Task ASilentServerHearsAndKeepsStateButSendsNothing()
    {
        await using var server = await ServerFixture.StartAsync();
        // Set before the client connects, so the welcome is held back too. EnterAsync would wait
        // for that welcome until it timed out, so the enter text is sent by hand.
        server.World.Faults.Silent = true;
        var t = server.World.IssueTickets("acc-a");
        await using var a = await RawWorldClient.ConnectAsync(t.ConnectionString);
        a.SendText(WorldEnvelope.Enter(t.Ticket));
        a.Send(ClientMessageKind.Ping, w => w.WriteSingle(1));

        await Task.Delay(400);
        Assert.Empty(a.Messages);
        // The entry was handled although no answer left the server.
        Assert.Equal(1, server.World.PlayerCount);

        server.World.Faults.Clear();
        a.Send(ClientMessageKind.Ping, w => w.WriteSingle(2));
        // The first pong to arrive carries 2, so the ping sent during the silence is not answered
        // afterwards.
        Assert.Equal(2f, (await a.WaitFor(ServerMessageKind.Pong)).Reader().ReadSingle());
    }

    [Fact]
    public async Task DroppedAndDelayedFramesLeaveInOrderAndTheDroppedOnesNever()
    {
        await using var server = await ServerFixture.StartAsync();
        // Dropping "the next frame" must drop the pong: no clock message may come first, and what the entry
        // sends is out before the first pong.
        var hour = TimeSpan.FromHours(1);
        (server.World.Options.ServerTimeInterval, server.World.Options.ProbeInterval, server.World.Options.AckInterval) = (hour, hour, hour);
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        // Ping 0 is answered before the fault is set, so frames from the entry are already out.
        a.Send(ClientMessageKind.Ping, w => w.WriteSingle(0));
        await a.WaitFor(ServerMessageKind.Pong);
        server.World.Faults.DropOutgoing = 1;
        a.Send(ClientMessageKind.Ping, w => w.WriteSingle(1));
        // Gives pong 1 time to be dropped before the delay is switched on.
        await Task.Delay(200);
        server.World.Faults.DelayMs = 300;
        var sent = DateTime.UtcNow;
        a.Send(ClientMessageKind.Ping, w => w.WriteSingle(2));
        a.Send(ClientMessageKind.Ping, w => w.WriteSingle(3));

        // Pongs 0, 2 and 3 are expected, so skipping two waits for the last.
        await a.WaitFor(ServerMessageKind.Pong, skip: 2);
        // The limit lies 50 ms below the 300 ms delay, which leaves room for coarse timers.
        Assert.True(DateTime.UtcNow - sent >= TimeSpan.FromMilliseconds(250));
        var pongs = a.Messages.Where(m => m.Kind == ServerMessageKind.Pong).Select(m => m.Reader().ReadSingle()).ToArray();
        Assert.Equal([0f, 2f, 3f], pongs);
    }

    [Fact]
    public async Task HeldBackFramesWaitLongerAndTheFramesBehindThemKeepTheirOrder()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        // At 100 percent the hold-back is not left to chance.
        server.World.Faults.HoldBackPercent = 100;
        server.World.Faults.HoldBackMs = 300;
        var sent = DateTime.UtcNow;
        for (var i = 1; i <= 3; i++)
        {
            var n = i;
            a.Send(ClientMessageKind.Ping, w => w.WriteSingle(n));
        }

        await a.WaitFor(ServerMessageKind.Pong, skip: 2);
        Assert.True(DateTime.UtcNow - sent >= TimeSpan.FromMilliseconds(250));
        var pongs = a.Messages.Where(m => m.Kind == ServerMessageKind.Pong).Select(m => m.Reader().ReadSingle()).ToArray();
        Assert.Equal([1f, 2f, 3f], pongs);

        server.World.Faults.Clear();
        Assert.Equal((0, 0), (server.World.Faults.HoldBackPercent, server.World.Faults.HoldBackMs));
    }

    [Fact]
    public async Task TheServerClosesOnePlayerWithAGivenCode()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");

        Assert.True(server.World.Close(a.PlayerId, 4001, "test close"));
        var (code, reason) = await a.Closed.WaitAsync(RawWorldClient.Timeout);

        Assert.Equal(4001, code);
        Assert.Equal("test close", reason);
        // The other player must be told who left, by player id.
        Assert.Equal(a.PlayerId, (await b.WaitFor(ServerMessageKind.PlayerLeft)).Reader().ReadUInt32());
        // No player has id 999 here, so the close reports false.
        Assert.False(server.World.Close(999, 4001, "nobody"));
    }

    [Fact]
    public async Task AClockTickThatFailsInAnUnexpectedWayLeavesTheClocksRunning()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        // One clock message shows the ticks are running before they are made to fail.
        await a.WaitFor(ServerMessageKind.ServerTime);

        server.World.Faults.CrashNextTicks = 3;
        // The switch counts down, so 0 means all three failures have been used up. Messages are
        // counted after that, and one more must then come from a later tick.
        await WaitUntil(() => server.World.Faults.CrashNextTicks == 0);
        var before = a.Count(ServerMessageKind.ServerTime);

        await a.WaitFor(ServerMessageKind.ServerTime, skip: before);
    }

    [Fact]
    public async Task AMessageThatFailsInAnUnexpectedWayDropsAloneAndTheRestOfItsBatchIsHandled()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        // Set after the entry, so the failure hits the first ping and not the enter message.
        server.World.Faults.CrashNextMessages = 1;
        // Send puts one message in each frame, so the batch of two is built by hand.
        var batch = new WorldBatchWriter(serverForm: false);
        batch.Reset();
        batch.Begin(ClientMessageKind.Ping).WriteSingle(1);
        batch.End();
        batch.Begin(ClientMessageKind.Ping).WriteSingle(2);
        batch.End();

        a.SendBinary(batch.Frame.ToArray());

        Assert.Equal(2f, (await a.WaitFor(ServerMessageKind.Pong)).Reader().ReadSingle());
        a.Send(ClientMessageKind.Ping, w => w.WriteSingle(3));
        Assert.Equal(3f, (await a.WaitFor(ServerMessageKind.Pong, skip: 1)).Reader().ReadSingle());
        // Pings 2 and 3 count as answered; the failed ping 1 does not.
        Assert.Equal(2, server.World.PingsAnswered(a.PlayerId));
    }

    /// <summary>
    /// Polls every 5 ms and fails the test at the deadline, so returning means the condition was
    /// met.
    /// </summary>
    private static async Task WaitUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + RawWorldClient.Timeout;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not come");
            await Task.Delay(5);
        }
    }
}
