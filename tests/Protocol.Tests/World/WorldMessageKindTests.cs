using Protocol.World;

namespace Protocol.Tests.World;

public sealed class WorldMessageKindTests
{
    private static readonly byte[] Handled = [1, 3, 4, 5, 6, 8, 11, 12, 13, 14, 15, 17, 18, 20, 22, 23, 30, 31, 35];

    [Fact]
    public void A_client_handles_exactly_the_nineteen_server_kinds()
    {
        var handled = Enumerable.Range(0, 256).Select(k => (byte)k).Where(ServerMessageKind.IsHandled).ToArray();
        Assert.Equal(Handled, handled);
    }

    [Fact]
    public void Exactly_the_eight_kinds_about_one_object_wait_for_the_view_clock()
    {
        var delayed = Enumerable.Range(0, 256).Select(k => (byte)k).Where(ServerMessageKind.IsDelayed).ToArray();
        Assert.Equal(new byte[] { 1, 8, 12, 13, 20, 23, 30, 31 }, delayed);
        Assert.All(delayed, k => Assert.Contains(k, Handled));
    }

    [Theory]
    [InlineData(ServerMessageKind.Pong)]
    [InlineData(ServerMessageKind.Probe)]
    [InlineData(ServerMessageKind.ServerTime)]
    [InlineData(ServerMessageKind.Welcome)]
    [InlineData(ServerMessageKind.Reply)]
    public void Clock_welcome_and_reply_messages_never_wait(byte kind)
    {
        Assert.True(ServerMessageKind.IsHandled(kind));
        Assert.False(ServerMessageKind.IsDelayed(kind));
    }

    [Fact]
    public void Only_ping_and_probe_answers_leave_at_once()
    {
        var atOnce = Enumerable.Range(0, 256).Select(k => (byte)k).Where(ClientMessageKind.IsSentAtOnce).ToArray();
        Assert.Equal(new byte[] { ClientMessageKind.Ping, ClientMessageKind.ProbeEcho }, atOnce);
        Assert.Equal(new byte[] { 12, 13 }, atOnce);
    }

    [Fact]
    public void Spawn_orders_know_three_sub_kinds()
    {
        Assert.Equal(new byte[] { 1, 2, 3 }, Enumerable.Range(0, 256).Select(k => (byte)k).Where(SpawnOrderKind.IsKnown));
        Assert.Equal(3, SpawnOrderKind.AtPose);
    }
}
