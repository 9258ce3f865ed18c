using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Protocol.Account;
using Protocol.Wire;

namespace LocalServer;

/// <summary>Settings of one <see cref="LocalGameServer"/>. Read when the server starts (the lists are copied then).</summary>
public sealed class LocalServerOptions
{
    /// <summary>TCP port on 127.0.0.1; 0 picks a free port (read the chosen one from <see cref="LocalGameServer.BaseAddress"/>).</summary>
    public int Port { get; set; }

    /// <summary>Lowest level of the server's own console log. Warnings by default so that tests and the game stay quiet.</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Warning;

    /// <summary>
    /// Where the server's log lines go instead of its own console, for a server inside another program (the game's
    /// embedded one logs through the game's log); null keeps the console.
    /// </summary>
    public ILoggerProvider? LogProvider { get; set; }

    /// <summary>How long <see cref="LocalGameServer.StopAsync"/> waits for each open socket to finish its close handshake.</summary>
    public TimeSpan CloseTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// JSON file that keeps the accounts across runs (changes are written together, atomically, within
    /// <see cref="WriteDelay"/>, and at stop); null keeps them in memory only. A second server on the same file
    /// refuses to start.
    /// </summary>
    public string? DataFile { get; set; }

    /// <summary>How long after a change the data file is written, so that a burst of changes costs one write.</summary>
    public TimeSpan WriteDelay { get; set; } = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// Keep the last <see cref="LocalGameServer.MaxRecorded"/> requests for <see cref="LocalGameServer.ReceivedRequests"/>.
    /// Off by default: only tests look at them, and a server that keeps what anyone sends grows with every ping.
    /// </summary>
    public bool RecordRequests { get; set; }

    /// <summary>
    /// An account socket that has not signed in, or a world socket that has not entered, is closed after this long
    /// (1008 "idle"), so that sockets nobody uses cannot pile up. Counted on <see cref="TimeProvider"/>.
    /// </summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Most account sockets, and most world sockets, open at once; further ones are answered 503. Every connection
    /// also counts in one budget that the process's descriptor limit lowers when it would not leave room for them.
    /// </summary>
    public int MaxConnections { get; set; } = 1000;

    /// <summary>
    /// Most connections open at once that have not signed in (account) or entered (world) yet; a new one beyond it
    /// closes the oldest of them, so that sockets that never sign in cannot fill the server and lock players out.
    /// </summary>
    public int MaxUnsignedConnections { get; set; } = 128;

    /// <summary>
    /// Most TCP connections of every kind open at once (plain, account, world); a further one is closed at once.
    /// Null: as many as the process's descriptor limit leaves room for, at most twice <see cref="MaxConnections"/>
    /// and <see cref="MaxUnsignedConnections"/>.
    /// </summary>
    public int? MaxOpenConnections { get; set; }

    /// <summary>
    /// Bytes that may wait unsent over all sockets together, on top of each socket's own cap
    /// (<see cref="Protocol.Wire.WireSocketPump.DefaultMaxQueuedBytes"/>); past it, a socket holding more than its share
    /// of it is cut off.
    /// </summary>
    public long SendBudgetBytes { get; set; } = 128L * 1024 * 1024;

    /// <summary>When set, a "connect" whose "apiKey" differs is closed with 1008 "unauthorized". Null accepts any key.</summary>
    public string? ApiKey { get; set; }

    /// <summary>
    /// For a try-out on one machine, where no SMS can reach the server: a started phone link completes on its own
    /// this long after it started, as if the SMS with its code had come from the account's try-out number
    /// (<see cref="LocalGameServer.TryOutPhoneNumber"/>). Null, the default: a link waits for its SMS.
    /// </summary>
    public TimeSpan? PhoneLinkAutoComplete { get; set; }

    /// <summary>When set, a "connect" whose "version" differs gets a "force-update" hint with this version and is not signed in.</summary>
    public string? RequiredVersion { get; set; }

    /// <summary>Checksum and padding for every connection, announced in the hello.</summary>
    public WireOptions WireOptions { get; set; } = WireOptions.Sum;

    /// <summary>The catalog text sent as "remoteConfig"."catalog"; null sends the built-in small catalog.</summary>
    public string? CatalogJson { get; set; }

    /// <summary>Further members of "remoteConfig" besides "catalog".</summary>
    public JsonObject? RemoteConfig { get; set; }

    /// <summary>The "newUpdate" object of the sign-in result ({"version","data"}); null leaves it out.</summary>
    public JsonObject? NewUpdate { get; set; }

    /// <summary>Client data of a newly registered account; null gives the built-in starting values.</summary>
    public JsonObject? StartingClientData { get; set; }

    /// <summary>The game servers "AutoConnect" and "ServerListRequest" offer; empty gives one local server.</summary>
    public IList<ServerInfo> Servers { get; } = [];

    /// <summary>
    /// Picks the instance of a "connect": given the "instanceId" of the socket's URL (null when it has none), the
    /// redirect to answer with instead of signing the account in, or null to sign it in. Null signs every connect in.
    /// </summary>
    public Func<string?, RedirectData?>? RedirectConnect { get; set; }

    /// <summary>Clock of the server: sign-in times, cache lifetimes, restriction ends.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;
}
