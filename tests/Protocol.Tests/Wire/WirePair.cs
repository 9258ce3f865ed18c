/*
 * Connects two in-memory sessions for tests and moves messages between them without a socket. The
 * constructor runs the handshake and asserts its steps, so a test starts with both sides ready.
 * Frames then encodes on one session, and Deliver feeds the resulting list to the other in order.
 */
using Protocol.Wire;

namespace Protocol.Tests.Wire;

/// <summary>A client and a server session that have done the hello exchange.</summary>
internal sealed class WirePair
{
    public WirePair(WireOptions options = WireOptions.None, bool clientSmall = false, bool serverSmall = false, WireKeys? keys = null)
    {
        Client = new WireSession(WireRole.Client, clientSmall);
        Server = new WireSession(WireRole.Server, serverSmall);
        var hello = Server.CreateHello(keys ?? new WireKeys(0x0123456789ABCDEFUL, 0xCAFEBABEu), options);
        Assert.Equal(WireDecodeStatus.Control, Client.Receive(hello));
        // The client's answer to the hello is not sent by itself: it has to be taken here and
        // handed to the server, which only then counts the peer as acknowledged.
        var ack = Client.TakePendingReply();
        Assert.NotNull(ack);
        Assert.Equal(WireDecodeStatus.Control, Server.Receive(ack));
        Assert.True(Client.IsReady);
        Assert.True(Server.PeerAcknowledged);
    }

    public WireSession Client { get; }

    public WireSession Server { get; }

    /// <summary>Encodes on one side and returns every frame as its own array.</summary>
    public static List<byte[]> Frames(WireSession from, ReadOnlySpan<byte> payload, bool text = true)
    {
        Assert.True(from.TryEncode(payload, text, out var frames, out var error), error.ToString());
        var list = new List<byte[]>();
        for (var i = 0; i < frames.FrameCount; i++)
        {
            // Copied out before Return below gives the encoded frames back, so the list stays
            // usable and can be delivered repeatedly.
            list.Add(frames.GetFrame(i).ToArray());
        }

        frames.Return();
        return list;
    }

    /// <summary>Feeds frames and returns the one message they make.</summary>
    public static byte[] Deliver(WireSession to, List<byte[]> frames, out bool isText)
    {
        // A single-frame message skips this loop; an empty list fails at the last-frame index
        // below.
        for (var i = 0; i < frames.Count - 1; i++)
        {
            Assert.Equal(WireDecodeStatus.Partial, to.Receive(frames[i]));
        }

        var status = to.Receive(frames[^1]);
        Assert.True(status == WireDecodeStatus.Message, $"{status} {to.LastError}");
        isText = to.Decoder.MessageIsText;
        return to.Decoder.Message.ToArray();
    }
}
