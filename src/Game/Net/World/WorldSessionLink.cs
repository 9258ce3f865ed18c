using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Game.Net.Session;
using Protocol.Account;
using Zyvel.Core;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// What the world session takes from the rest of the client, one set per engine host: the account connection's
/// keep-alive, the hand-over of "join-to-session", the socket, the trace and the small-packet memory. The account
/// connection fills <see cref="SendPing"/> and calls <see cref="JoinToSession"/>; tests replace the factories.
/// Main thread of the host.
/// </summary>
public sealed class WorldSessionLink
{
    private static readonly ServiceKey<WorldSessionLink> OfHost = new("WorldSessionLink.OfHost");

    /// <summary>The set of the current host (made on first use).</summary>
    public static WorldSessionLink Current => OfHost.GetOrCreate(static () => new WorldSessionLink());

    /// <summary>
    /// Sends the request "util.ping" with one empty string argument through the account connection's request API
    /// and calls the given action once when any answer (or failure) comes back. Null until the account connection
    /// is there.
    /// </summary>
    public Action<Action>? SendPing { get; set; }

    /// <summary>Makes the world socket for (address, small packets, receive buffer size).</summary>
    public Func<string, bool, int, IWorldSocket> SocketFactory { get; set; } =
        static (address, small, buffer) => new SocketClientWorldSocket(address, small, buffer);

    /// <summary>Makes the trace of one connection attempt, given its name.</summary>
    public Func<string, IConnectionTrace> TraceFactory { get; set; } = static name => new DisconnectTrace(name);

    /// <summary>Whether new sockets start in small-packet mode.</summary>
    public Func<bool> SmallPacketsActive { get; set; } = static () => SocketClient.SmallPacketsActive;

    /// <summary>Keeps small-packet mode on for a day.</summary>
    public Action EnableSmallPackets { get; set; } = static () => SocketClient.EnableSmallPackets(1);

    /// <summary>The account message "join-to-session" arrived: joins the world with its address, ticket and spare ticket.</summary>
    public static void JoinToSession(string connectionString, string ticket, string? spareTicket) =>
        GameNetworkHandler.Instance.JoinWorld(connectionString, ticket, spareTicket);

    /// <summary>
    /// Connects the world session to the account connection <paramref name="handler"/>: its "join-to-session"
    /// hand-over joins the world, and the world's keep-alive goes through its request API. Main thread.
    /// </summary>
    public static void Attach(ServerHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handler.WorldJoinReceiver = static (connection, ticket, spare) => JoinToSession(connection, ticket, spare);
        Current.SendPing = answered => PingThrough(handler, answered);
    }

    /// <summary>Sends "util.ping" through <see cref="SendPing"/>, else through the live account connection; without one the answer is taken as come at once.</summary>
    internal void Ping(Action answered)
    {
        if (SendPing is { } send)
        {
            send(answered);
            return;
        }

        if (ServerHandler.Current is { } account)
        {
            PingThrough(account, answered);
            return;
        }

        Log.Warning("[GameNetwork] No account connection to send \"util.ping\" through; the join watchdog runs at once.");
        answered();
    }

    // Any answer counts, a failure included: the watchdog only asks whether the world socket heard something meanwhile.
    private static void PingThrough(ServerHandler handler, Action answered) =>
        handler.Request<string>(RequestNames.Ping, _ => answered(), string.Empty);
}
