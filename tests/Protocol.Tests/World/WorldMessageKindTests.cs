/*
 * Pins the sets of message kinds that the kind predicates accept. Each predicate runs over all 256
 * byte values, so an extra kind fails the test as surely as a missing one.
 */
using Protocol.World;

namespace Protocol.Tests.World;

public sealed class WorldMessageKindTests
{
    /// <summary>
    /// Must stay in ascending order, because it is compared with the result of an ascending scan.
    /// </summary>
    private static readonly byte[] Handled = [1, 3, 4, 5, 6, 8, 11, 12, 13, 14, 15, 17, 18, 20, 22, 23, 30, 31, 35];

    [Fact]
    public void AClientHandlesExactlyTheNineteenServerKinds()
    {
        var handled = Enumerable.Range(0, 256).Select(k => (byte)k).Where(ServerMessageKind.IsHandled).ToArray();
        Assert.Equal(Handled, handled);
    }

    [Fact]
    public void ExactlyTheEightKindsAboutOneObjectWaitForTheViewClock()
    {
        var delayed = Enumerable.Range(0, 256).Select(k => (byte)k).Where(ServerMessageKind.IsDelayed).ToArray();
        Assert.Equal(new byte[] { 1, 8, 12, 13, 20, 23, 30, 31 }, delayed);
        // A delayed kind must also be a handled one.
        Assert.All(delayed, k => Assert.Contains(k, Handled));
    }

    [Theory]
    [InlineData(ServerMessageKind.Pong)]
    [InlineData(ServerMessageKind.Probe)]
    [InlineData(ServerMessageKind.ServerTime)]
    [InlineData(ServerMessageKind.Welcome)]
    [InlineData(ServerMessageKind.Reply)]
    public void ClockWelcomeAndReplyMessagesNeverWait(byte kind)
    {
        Assert.True(ServerMessageKind.IsHandled(kind));
        Assert.False(ServerMessageKind.IsDelayed(kind));
    }

    [Fact]
    public void OnlyPingAndProbeAnswersLeaveAtOnce()
    {
        var atOnce = Enumerable.Range(0, 256).Select(k => (byte)k).Where(ClientMessageKind.IsSentAtOnce).ToArray();
        // Compared once with the constants and once with the numbers, so renumbering a constant
        // fails even if the predicate follows it.
        Assert.Equal(new byte[] { ClientMessageKind.Ping, ClientMessageKind.ProbeEcho }, atOnce);
        Assert.Equal(new byte[] { 12, 13 }, atOnce);
    }

    [Fact]
    public void SpawnOrdersKnowThreeSubKinds()
    {
        // Sub-kind 0 is not known, so a zeroed byte is never taken for an order.
        Assert.Equal(new byte[] { 1, 2, 3 }, Enumerable.Range(0, 256).Select(k => (byte)k).Where(SpawnOrderKind.IsKnown));
        Assert.Equal(3, SpawnOrderKind.AtPose);
    }
}
