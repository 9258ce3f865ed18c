using Protocol.World;

namespace LocalServer.Tests.World;

public sealed class WorldFaultInjectionTests
{
    [Fact]
    public async Task A_silent_server_hears_and_keeps_state_but_sends_nothing()
    {
        await using var server = await ServerFixture.StartAsync();
        server.World.Faults.Silent = true;
        var t = server.World.IssueTickets("acc-a");
        await using var a = await RawWorldClient.ConnectAsync(t.ConnectionString);
        a.SendText(WorldEnvelope.Enter(t.Ticket));
        a.Send(ClientMessageKind.Ping, w => w.WriteSingle(1));

        await Task.Delay(400);
        Assert.Empty(a.Messages);
        Assert.Equal(1, server.World.PlayerCount);

        server.World.Faults.Clear();
        a.Send(ClientMessageKind.Ping, w => w.WriteSingle(2));
        Assert.Equal(2f, (await a.WaitFor(ServerMessageKind.Pong)).Reader().ReadSingle());
    }

    [Fact]
    public async Task Dropped_and_delayed_frames_leave_in_order_and_the_dropped_ones_never()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        server.World.Faults.DropOutgoing = 1;
        a.Send(ClientMessageKind.Ping, w => w.WriteSingle(1));
        await Task.Delay(200);
        server.World.Faults.DelayMs = 300;
        var sent = DateTime.UtcNow;
        a.Send(ClientMessageKind.Ping, w => w.WriteSingle(2));
        a.Send(ClientMessageKind.Ping, w => w.WriteSingle(3));

        await a.WaitFor(ServerMessageKind.Pong, skip: 1);
        Assert.True(DateTime.UtcNow - sent >= TimeSpan.FromMilliseconds(250));
        var pongs = a.Messages.Where(m => m.Kind == ServerMessageKind.Pong).Select(m => m.Reader().ReadSingle()).ToArray();
        Assert.Equal([2f, 3f], pongs);
    }

    [Fact]
    public async Task The_server_closes_one_player_with_a_given_code()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");

        Assert.True(server.World.Close(a.PlayerId, 4001, "test close"));
        var (code, reason) = await a.Closed.WaitAsync(RawWorldClient.Timeout);

        Assert.Equal(4001, code);
        Assert.Equal("test close", reason);
        Assert.Equal(a.PlayerId, (await b.WaitFor(ServerMessageKind.PlayerLeft)).Reader().ReadUInt32());
        Assert.False(server.World.Close(999, 4001, "nobody"));
    }
}
