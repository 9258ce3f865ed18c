using System.Net.WebSockets;

namespace LocalServer;

/// <summary>
/// Faults for tests. Flags take effect at once on every connection; the methods act on the connections open now.
/// Thread-safe.
/// </summary>
public sealed class FaultInjector
{
    private readonly LocalGameServer server;
    private volatile bool refuseConnections;
    private volatile bool silent;
    private volatile bool ignoreRequests;
    private int stallFramesLargerThan;
    private long sendDelayTicks;
    private volatile bool holdSends;
    private string? refuseRequestsNamed;

    internal FaultInjector(LocalGameServer server) => this.server = server;

    /// <summary>Refuse the WebSocket handshake with HTTP 503.</summary>
    public bool RefuseConnections
    {
        get => refuseConnections;
        set => refuseConnections = value;
    }

    /// <summary>Send nothing (not even the hello) and handle nothing that arrives; sockets stay open.</summary>
    public bool Silent
    {
        get => silent;
        set => silent = value;
    }

    /// <summary>Record requests but never answer them.</summary>
    public bool IgnoreRequests
    {
        get => ignoreRequests;
        set => ignoreRequests = value;
    }

    /// <summary>
    /// A frame longer than this, in either direction, stalls its connection as a network that chokes on large frames
    /// would: that frame and everything after it is never delivered; the socket stays open. 0 = off.
    /// </summary>
    public int StallFramesLargerThan
    {
        get => Volatile.Read(ref stallFramesLargerThan);
        set => Volatile.Write(ref stallFramesLargerThan, Math.Max(0, value));
    }

    /// <summary>Delay before every frame the server sends.</summary>
    public TimeSpan SendDelay
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref sendDelayTicks));
        set => Interlocked.Exchange(ref sendDelayTicks, Math.Max(0, value.Ticks));
    }

    /// <summary>
    /// While set, every frame the server sends waits, and once cleared they go out in their order: a reply as late as
    /// a test wants it on the client's own clock, however fast or loaded the machine is.
    /// </summary>
    public bool HoldSends
    {
        get => holdSends;
        set => holdSends = value;
    }

    /// <summary>When set, requests of this name are answered with an error reply (the text <see cref="RefusedReply"/>).</summary>
    public string? RefuseRequestsNamed
    {
        get => Volatile.Read(ref refuseRequestsNamed);
        set => Volatile.Write(ref refuseRequestsNamed, value);
    }

    /// <summary>The error text of a request refused by <see cref="RefuseRequestsNamed"/>.</summary>
    public const string RefusedReply = "refused by fault injection";

    /// <summary>When set, a socket is closed with this code and reason as soon as its "connect" arrives.</summary>
    public (int Code, string Reason)? CloseOnConnect { get; set; }

    /// <summary>Closes every open socket with a code (1000, 1001, 1008, 1011, 3000..4999 ...) and a reason.</summary>
    public Task CloseAllAsync(int code, string reason) =>
        Task.WhenAll(server.Connections.Select(c => c.CloseAsync((WebSocketCloseStatus)code, reason, server.CloseTimeout)));

    /// <summary>Cuts every open socket without a close handshake, as a crashed server or a lost network would.</summary>
    public void AbortAll()
    {
        foreach (var connection in server.Connections)
        {
            connection.Abort();
        }
    }

    /// <summary>Sends <paramref name="count"/> frames of seeded random bytes (1..2000 long, kind byte 0..5) to every open socket.</summary>
    public async Task SendGarbageAsync(int count, int seed)
    {
        var random = new Random(seed);
        var frames = new List<byte[]>();
        for (var i = 0; i < count; i++)
        {
            var frame = new byte[random.Next(1, 2001)];
            random.NextBytes(frame);
            frame[0] = (byte)random.Next(6);
            frames.Add(frame);
        }

        foreach (var connection in server.Connections)
        {
            foreach (var frame in frames)
            {
                await connection.SendRawFrameAsync(frame).ConfigureAwait(false);
            }
        }
    }
}
