namespace LocalServer.World;

/// <summary>Settings of the world side. Change them before the first client enters.</summary>
public sealed class WorldServerOptions
{
    /// <summary>
    /// Answer every sign-in on the account socket with "join-to-session" (address, ticket, spare ticket). Off by
    /// default, so that a server used for the account side alone sends nothing it was not asked for; the game's
    /// embedded server turns it on.
    /// </summary>
    public bool JoinOnSignIn { get; set; }

    /// <summary>Name of the one room.</summary>
    public string RoomName { get; set; } = "city";

    /// <summary>Id of the one room.</summary>
    public string RoomId { get; set; } = "1";

    /// <summary>
    /// Gap between server time messages. Under a second, so that the client can measure the gaps (it takes only
    /// gaps shorter than one second) and so that its view clock, which never passes the last server time, keeps
    /// the waiting messages short.
    /// </summary>
    public TimeSpan ServerTimeInterval { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Gap between clock probes.</summary>
    public TimeSpan ProbeInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Gap between acknowledgement requests.</summary>
    public TimeSpan AckInterval { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long an unused ticket stays valid.</summary>
    public TimeSpan TicketLifetime { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>Most objects one player may own at a time; further spawn requests are refused.</summary>
    public int MaxObjectsPerPlayer { get; set; } = 1000;

    /// <summary>
    /// The view radius, in metres, of a client whose view message carries none that can be used (zero, negative or
    /// not a number). A client that has sent no view message at all sees the whole room.
    /// </summary>
    public float DefaultViewRadius { get; set; } = 150f;

    /// <summary>
    /// Shortest gap between two frames of relayed messages to one player: what comes sooner waits for the next one,
    /// at the latest the next clock tick (10 ms). Framing costs per frame, so a crowd's states are framed together.
    /// </summary>
    public TimeSpan RelayCoalescing { get; set; } = TimeSpan.FromMilliseconds(5);

    /// <summary>
    /// What each player in the room adds to <see cref="RelayCoalescing"/>, up to <see cref="MaxRelayCoalescing"/>.
    /// In a crowd every receiver hears hundreds of states a second, and the cost of a frame (framing, a send, a
    /// wake-up of the socket's loop, the receiver's read) is paid per frame: players send on beats of their own, so
    /// their states come spread over the gap and its length alone decides how many frames a receiver gets. At a
    /// thousand players frames of 40 ms carry the same states in an eighth of the frames of 5 ms, and the relay then
    /// keeps up where shorter gaps fell behind.
    /// </summary>
    public TimeSpan RelayCoalescingPerPlayer { get; set; } = TimeSpan.FromTicks(400);

    /// <summary>Longest gap between two frames of relayed messages to one player, however full the room.</summary>
    public TimeSpan MaxRelayCoalescing { get; set; } = TimeSpan.FromMilliseconds(50);

    /// <summary>Most distinct parameters the server keeps per object for the welcome snapshot.</summary>
    public int MaxParamsPerObject { get; set; } = 256;
}
