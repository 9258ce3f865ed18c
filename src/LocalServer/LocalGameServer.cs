using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using LocalServer.World;
using Protocol.Account;
using Protocol.Wire;

namespace LocalServer;

/// <summary>
/// The loopback game server. Binds to 127.0.0.1 only and serves the account socket at "/connect/account".
/// Start it with <see cref="StartAsync"/>. Every member is thread-safe; the test hooks (pushes, stored data,
/// received requests, <see cref="Faults"/>) may be used while clients are connected.
/// </summary>
public sealed class LocalGameServer : IAsyncDisposable
{
    /// <summary>How long a connection may take to send its request, and may stay open without one after an answer.</summary>
    public static readonly TimeSpan HandshakeTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Path of the account socket.</summary>
    public const string AccountPath = "/connect/account";

    /// <summary>How many recorded requests, connection reports and player reports are kept (the latest ones).</summary>
    public const int MaxRecorded = 1000;

    /// <summary>The number players send their phone-link SMS to.</summary>
    public const string PhoneSmsNumber = PhoneLinks.SendTo;

    /// <summary>The made-up number a try-out phone link of <paramref name="accountId"/> completes from (<see cref="LocalServerOptions.PhoneLinkAutoComplete"/>).</summary>
    public static string TryOutPhoneNumber(string accountId) => PhoneLinks.TryOutNumber(accountId);

    private readonly WebApplication app;
    private readonly LocalServerOptions options;
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentDictionary<long, AccountConnection> connections = new();
    private readonly ConcurrentDictionary<string, AccountConnection> signedIn = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<(string Path, string Method), ScriptHandler> scripts = new();
    private readonly ConcurrentDictionary<string, string> selectedServers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> movingServers = new(StringComparer.Ordinal);
    private readonly BoundedList<ReceivedRequest> requests = new(MaxRecorded);
    private readonly BoundedList<StoredConnectionReport> connectionReports = new(MaxRecorded);
    private readonly BoundedList<SubmittedReport> reports = new(MaxRecorded);
    private readonly List<ServerInfo> servers;
    private long nextConnectionId;
    private int stopState;

    private LocalGameServer(WebApplication app, LocalServerOptions options, AccountStore store, ILogger logger)
    {
        this.app = app;
        this.options = options;
        Logger = logger;
        Faults = new FaultInjector(this);
        Store = store;
        servers = options.Servers.Count > 0
            ? options.Servers.ToList()
            : [new ServerInfo { Id = "local", Title = "Local city", ChatRoomId = "local-chat", Cap = 100 }];
        Cache = new WorldCacheStore(options.TimeProvider);
        PhoneLinks = new PhoneLinks(this);
        BuiltInScripts.Register(this, Cache);
        EconomyScripts.Register(this, () => options.CatalogJson ?? DefaultCatalog.Json);
        PlaceServerScripts.Register(this, () => options.CatalogJson ?? DefaultCatalog.Json);
        CardsScripts.Register(this, () => options.CatalogJson ?? DefaultCatalog.Json);
        FishingServerScripts.Register(this);
        Missions = new MissionDesk(this);
        Tips = new TipDesk(this, () => options.CatalogJson ?? DefaultCatalog.Json);
        Combat = new CombatDesk(this, () => options.CatalogJson ?? DefaultCatalog.Json);
        World = new WorldServer(this); // world session: src/LocalServer/World
    }

    /// <summary>The world side: tickets for "join-to-session", the world socket, fault injection.</summary>
    public WorldServer World { get; }

    /// <summary>Raised with the account id after a sign-in completed ("set-online" sent). Runs on a socket task.</summary>
    public event Action<string>? SignedIn;

    /// <summary>http://127.0.0.1:port/ of the running server.</summary>
    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

    /// <summary>ws://127.0.0.1:port/connect/account, without the wire marker.</summary>
    public Uri AccountSocketAddress => new($"ws://127.0.0.1:{BaseAddress.Port}{AccountPath}");

    /// <summary>Faults for tests.</summary>
    public FaultInjector Faults { get; }

    /// <summary>Number of account sockets open right now.</summary>
    public int OpenConnectionCount => connections.Count;

    /// <summary>Accounts signed in on an open socket now.</summary>
    public IReadOnlyCollection<string> SignedInAccounts => signedIn.Keys.ToList();

    /// <summary>The last <see cref="MaxRecorded"/> requests received, in order of arrival; empty unless <see cref="LocalServerOptions.RecordRequests"/>.</summary>
    public IReadOnlyList<ReceivedRequest> ReceivedRequests => requests.ToList();

    /// <summary>The last <see cref="MaxRecorded"/> connection reports received.</summary>
    public IReadOnlyList<StoredConnectionReport> ConnectionReports => connectionReports.ToList();

    /// <summary>The last <see cref="MaxRecorded"/> player reports received.</summary>
    public IReadOnlyList<SubmittedReport> Reports => reports.ToList();

    /// <summary>Entries in the world cache of "sessions/WorldCache", expired ones not yet swept included.</summary>
    public int CacheEntryCount => Cache.Count;

    /// <summary>Every stored account (copies).</summary>
    public IReadOnlyList<AccountSnapshot> Accounts => Store.All();

    internal ILogger Logger { get; }

    /// <summary>The server's warnings that a flood could repeat (bad frames, broken messages), each at most once every few seconds.</summary>
    internal ThrottledWarning Warnings { get; } = new();

    internal AccountStore Store { get; }

    internal PhoneLinks PhoneLinks { get; }

    internal WorldCacheStore Cache { get; }

    /// <summary>The mission boards (named requests "GetMissions", "Claim", ...).</summary>
    internal MissionDesk Missions { get; }

    /// <summary>Tips between players ("SendTip").</summary>
    internal TipDesk Tips { get; }

    /// <summary>Health, and resources over the ground ("ReportDamage", "CollectDropRequest").</summary>
    internal CombatDesk Combat { get; }

    internal TimeSpan IdleTimeout => options.IdleTimeout;

    internal int MaxConnections => options.MaxConnections;

    /// <summary>The bytes waiting to be sent over every socket of this server.</summary>
    internal WireSendBudget SendBudget { get; private init; } = new(long.MaxValue);

    /// <summary>The one budget of TCP connections, plain or upgraded, account or world.</summary>
    internal ConnectionBudget Budget { get; private init; } = new(int.MaxValue, int.MaxValue);

    internal TimeProvider TimeProvider => options.TimeProvider;

    internal TimeSpan CloseTimeout => options.CloseTimeout;

    internal WireOptions WireOptions => options.WireOptions;

    /// <summary>The catalog the server prices and checks by.</summary>
    internal string CatalogJson => options.CatalogJson ?? DefaultCatalog.Json;

    internal string? RequiredVersion => options.RequiredVersion;

    internal Func<string?, RedirectData?>? RedirectConnect => options.RedirectConnect;

    internal IReadOnlyList<ServerInfo> ServerInfos => servers;

    internal IEnumerable<AccountConnection> Connections => connections.Values;

    /// <summary>Starts Kestrel on 127.0.0.1 and returns once it listens.</summary>
    /// <exception cref="LocalServerStartException">The port is taken, or the data file cannot be used or is held by another server.</exception>
    public static async Task<LocalGameServer> StartAsync(LocalServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Port is < 0 or > 65535)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.Port, "port must be 0..65535");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(options.MaxConnections, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.MaxUnsignedConnections, 1);
        // Both kinds of socket, and the plain connections on their way to an upgrade, share what the descriptor limit
        // leaves: counted apart they would together be allowed about twice that.
        var connectionCap = DescriptorLimit.ConnectionCap(
            options.MaxOpenConnections ?? (2 * options.MaxConnections) + options.MaxUnsignedConnections, DescriptorLimit.Read(), DescriptorLimit.OpenNow());
        var budget = new ConnectionBudget(connectionCap, options.MaxUnsignedConnections);
        ILogger? admitLogger = null;

        // The empty builder reads no configuration files and no environment, so nothing outside can
        // move the server off loopback or change its port.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port, listen => listen.Use(next => connection => AdmitAsync(connection, next, budget, admitLogger)));
            k.AddServerHeader = false;
            // The budget above closes connections past it before Kestrel sees them; these stay as a backstop.
            k.Limits.MaxConcurrentConnections = connectionCap;
            k.Limits.MaxConcurrentUpgradedConnections = connectionCap;
            // A connection that sends no request soon (or none after an answer) only holds a descriptor.
            k.Limits.RequestHeadersTimeout = HandshakeTimeout;
            k.Limits.KeepAliveTimeout = HandshakeTimeout;
        });
        // Kestrel's own listener retries a failed accept at once, for as long as descriptors are short.
        builder.Services.AddSingleton<IConnectionListenerFactory, BackoffSocketListenerFactory>();
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        if (options.LogProvider is { } provider)
        {
            builder.Logging.AddProvider(provider);
        }
        else
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        }
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        // The web host's own information lines (each request, each start-up step) say nothing about the game.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // A failed start (the port is taken) is thrown to the caller as one line; the host's own report of it is a
        // stack trace on the console.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);

        var webApp = builder.Build();
        AccountStore store;
        var logger = webApp.Services.GetRequiredService<ILoggerFactory>().CreateLogger("LocalServer");
        try
        {
            store = new AccountStore(options.DataFile, options.StartingClientData, logger, options.WriteDelay);
        }
        catch
        {
            await webApp.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        admitLogger = logger;
        var server = new LocalGameServer(webApp, options, store, logger) { Budget = budget, SendBudget = new WireSendBudget(options.SendBudgetBytes) };
        webApp.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        webApp.Use(server.World.Middleware); // world session: src/LocalServer/World
        webApp.Run(server.HandleRequestAsync);

        try
        {
            await webApp.StartAsync(ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
            store.Dispose();
            await webApp.DisposeAsync().ConfigureAwait(false);
            if (e is IOException)
            {
                throw new LocalServerStartException($"port {options.Port} on 127.0.0.1 cannot be used: {e.Message}", e);
            }

            throw;
        }

        var addresses = webApp.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        var bound = addresses?.Addresses.FirstOrDefault() ?? throw new InvalidOperationException("the server reported no address");
        server.BaseAddress = new Uri(bound + "/");
        return server;
    }

    /// <summary>Closes every open socket with a normal close, then stops Kestrel. Safe to call more than once.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopState, 1) != 0)
        {
            return;
        }

        await stopping.CancelAsync().ConfigureAwait(false);
        await World.StopAsync().ConfigureAwait(false); // world session: src/LocalServer/World
        var closing = connections.Values
            .Select(c => c.CloseAsync(WebSocketCloseStatus.NormalClosure, CloseReasons.ServerStopping, options.CloseTimeout))
            .ToArray();
        await Task.WhenAll(closing).ConfigureAwait(false);
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        await Store.FlushAsync().ConfigureAwait(false);
        Store.Dispose();
        Cache.Dispose();
        stopping.Dispose();
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    /// <summary>Adds or replaces a script method (path without the extension, e.g. "main/ReportManager").</summary>
    public void RegisterScript(string path, string method, ScriptHandler handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(handler);
        scripts[(ScriptPaths.WithoutExtension(path), method)] = handler;
    }

    /// <summary>A copy of an account's stored client data, or null for an unknown account.</summary>
    public JsonObject? GetClientData(string accountId) => Store.Snapshot(accountId)?.ClientData;

    /// <summary>A copy of one account, or null.</summary>
    public AccountSnapshot? GetAccount(string accountId) => Store.Snapshot(accountId);

    /// <summary>Restricts an account: its next sign-ins get an "account-restriction" hint until <paramref name="expiryUtc"/>.</summary>
    public void RestrictAccount(string accountId, string reason, DateTime expiryUtc)
    {
        RequireAccount(accountId);
        Store.SetRestriction(accountId, reason, DateTime.SpecifyKind(expiryUtc, DateTimeKind.Utc));
    }

    /// <summary>Lifts a restriction.</summary>
    public void LiftRestriction(string accountId)
    {
        RequireAccount(accountId);
        Store.ClearRestriction(accountId);
    }

    /// <summary>Pushes {"name","data"} as "main"/"emit". False when the account has no open signed-in socket.</summary>
    public Task<bool> EmitAsync(string accountId, string name, JsonNode? data) =>
        SendToAsync(accountId, w => w.Main(MainMessageTypes.Emit, new JsonObject { ["name"] = name, ["data"] = data?.DeepClone() }));

    /// <summary>
    /// Sends "main"/"sync-change". A "clientFlexData" object is merged into the stored client data first and a
    /// "nickname" text becomes the stored nickname, so the server keeps what it tells the client.
    /// </summary>
    public async Task<bool> SyncChangeAsync(string accountId, string name, JsonNode? value)
    {
        RequireAccount(accountId);
        if (name == SyncChangeNames.ClientFlexData && value is JsonObject changes)
        {
            Store.MergeClientData(accountId, changes);
        }
        else if (name == SyncChangeNames.Nickname && value is JsonValue v && v.TryGetValue<string>(out var nickname))
        {
            Store.SetNickname(accountId, nickname);
        }

        // What the client is told of is on disk first, as for the changes it makes itself.
        await Store.DurableAsync(Store.ChangeVersion).ConfigureAwait(false);

        return await SendToAsync(accountId, w => w.Main(MainMessageTypes.SyncChange, new JsonObject { ["name"] = name, ["value"] = value?.DeepClone() }))
            .ConfigureAwait(false);
    }

    /// <summary>
    /// Tells the account's game of client data the server has already stored (a change made atomically in the store),
    /// as "main"/"sync-change" once it is on disk. False when the account has no open signed-in socket.
    /// </summary>
    internal async Task<bool> TellStoredClientDataAsync(string accountId, JsonObject stored)
    {
        await Store.DurableAsync(Store.ChangeVersion).ConfigureAwait(false);
        return await SendToAsync(accountId, w => w.Main(MainMessageTypes.SyncChange,
            new JsonObject { ["name"] = SyncChangeNames.ClientFlexData, ["value"] = stored.DeepClone() })).ConfigureAwait(false);
    }

    /// <summary>
    /// An SMS from <paramref name="fromNumber"/> reached the server: the waiting phone link whose code it carries is
    /// resolved and its outcome pushed as "phone_link". Returns the outcome's status, or null when no link waits for it.
    /// </summary>
    public async Task<string?> DeliverSmsAsync(string fromNumber, string text)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fromNumber);
        ArgumentNullException.ThrowIfNull(text);
        if (PhoneLinks.Receive(fromNumber, text, TimeProvider.GetUtcNow().UtcDateTime) is not { } outcome)
        {
            Logger.LogWarning("SMS with no waiting phone link ignored");
            return null;
        }
        var data = JsonSerializer.SerializeToNode(outcome.Result, ProtocolJson.Options);
        if (outcome.Result.Status == LinkStatusResult.Connected && Store.Snapshot(outcome.AccountId) is { } account)
        {
            // The client hears of its new number as the server's own change of its data.
            await SyncChangeAsync(outcome.AccountId, SyncChangeNames.ClientFlexData,
                new JsonObject { [PhoneLinks.NumberKey] = account.ClientData[PhoneLinks.NumberKey]?.DeepClone() }).ConfigureAwait(false);
        }
        await EmitAsync(outcome.AccountId, PushNames.PhoneLink, data).ConfigureAwait(false);
        return outcome.Result.Status;
    }

    /// <summary>
    /// With <see cref="LocalServerOptions.PhoneLinkAutoComplete"/> set, completes the link just started for
    /// <paramref name="accountId"/> after that delay, as the SMS with <paramref name="code"/> from the account's
    /// try-out number would. Without it, does nothing.
    /// </summary>
    internal void CompleteTryOutLinkLater(string accountId, string code)
    {
        if (options.PhoneLinkAutoComplete is not { } delay)
        {
            return;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                await Task.Delay(delay, TimeProvider, stopping.Token).ConfigureAwait(false);
                var status = await DeliverSmsAsync(PhoneLinks.TryOutNumber(accountId), code).ConfigureAwait(false);
                Logger.LogInformation("phone link completed for the try-out: {Status}", status ?? "no waiting link");
            }
            catch (OperationCanceledException)
            {
                // The server stops.
            }
            catch (Exception e)
            {
                Logger.LogWarning(e, "the try-out phone link could not be completed");
            }
        });
    }

    /// <summary>Sets the progress of a mission of an account's board and pushes it as "mission"; false for an unknown slot.</summary>
    public bool SetMissionProgress(string accountId, int slot, int progress) => Missions.SetProgress(accountId, slot, progress);

    /// <summary>Sets an account's citizen score and pushes it as "citizen-change" {"citizen": score}.</summary>
    public async Task<bool> SetCitizenScoreAsync(string accountId, int score)
    {
        RequireAccount(accountId);
        Store.MergeClientData(accountId, new JsonObject { ["citizen"] = score });
        await Store.DurableAsync(Store.ChangeVersion).ConfigureAwait(false);
        return await EmitAsync(accountId, PushNames.CitizenChange, new JsonObject { ["citizen"] = score }).ConfigureAwait(false);
    }

    /// <summary>Sends "main"/"connection-info" with the world session's address and tickets.</summary>
    public Task<bool> SendConnectionInfoAsync(string accountId, SessionInfo info) =>
        SendToAsync(accountId, w => w.ConnectionInfo(info));

    /// <summary>Sends "join-to-session" with the world session's address and tickets.</summary>
    public Task<bool> SendJoinToSessionAsync(string accountId, SessionInfo info) =>
        SendToAsync(accountId, w => w.JoinToSession(info));

    /// <summary>Sends "main"/"redirect" to another instance.</summary>
    public Task<bool> RedirectAsync(string accountId, string address, string instanceId) =>
        SendToAsync(accountId, w => w.Main(MainMessageTypes.Redirect, new JsonObject { ["address"] = address, ["instanceId"] = instanceId }));

    /// <summary>Sends "server-exception" with one hint.</summary>
    public Task<bool> SendServerExceptionAsync(string accountId, string hintName, JsonNode? value) =>
        SendToAsync(accountId, w => w.ServerException([new ServerHint { Name = hintName, Value = value?.DeepClone() }]));

    /// <summary>Sends any JSON text as one text message through the wire layer.</summary>
    public Task<bool> SendRawTextAsync(string accountId, string json) =>
        SendToAsync(accountId, _ => Encoding.UTF8.GetBytes(json));

    internal bool ApiKeyMatches(string? presented)
    {
        if (options.ApiKey is null)
        {
            return true;
        }

        return presented is not null
            && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(options.ApiKey), Encoding.UTF8.GetBytes(presented));
    }

    internal JsonObject BuildSignInResult(string accountId, DateTime nowUtc)
    {
        var account = Store.Snapshot(accountId) ?? throw new InvalidOperationException("account vanished");
        var remote = options.RemoteConfig?.DeepClone().AsObject() ?? [];
        remote["catalog"] = options.CatalogJson ?? DefaultCatalog.Json;
        var result = new JsonObject
        {
            ["accountId"] = account.AccountId,
            ["uniqueId"] = account.UniqueId,
            ["nickname"] = account.Nickname,
            ["serverUtcTime"] = UtcDateTimeConverter.Format(nowUtc),
        };
        if (options.NewUpdate is not null)
        {
            result["newUpdate"] = options.NewUpdate.DeepClone();
        }

        result["clientFlexData"] = account.ClientData;
        result["remoteConfig"] = remote;
        return result;
    }

    /// <summary>Makes the connection the one pushes for its account go to; the connection calls it before it queues "set-online".</summary>
    internal void RegisterSignedIn(AccountConnection connection) => signedIn[connection.AccountId!] = connection;

    internal void OnSignedIn(AccountConnection connection)
    {
        var id = connection.AccountId!;
        try
        {
            SignedIn?.Invoke(id);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Logger.LogWarning(ex, "a SignedIn handler failed");
        }
    }

    internal void OnConnectionEnded(AccountConnection connection)
    {
        if (connection.AccountId is { } id)
        {
            signedIn.TryRemove(new KeyValuePair<string, AccountConnection>(id, connection));
        }
    }

    internal bool RecordsRequests => options.RecordRequests;

    internal void RecordRequest(ReceivedRequest request) => requests.Add(request);

    internal void AddConnectionReport(string accountId, ConnectionReport report) =>
        connectionReports.Add(new StoredConnectionReport(accountId, report, TimeProvider.GetUtcNow()));

    internal SubmittedReport AddReport(string accountId, string kind, string targetId, string source, string reason) =>
        reports.Add(n => new SubmittedReport("r" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), accountId, kind, targetId, source, reason));

    internal bool TryGetScript(string path, string method, [NotNullWhen(true)] out ScriptHandler? handler) =>
        scripts.TryGetValue((path, method), out handler);

    internal ServerInfo PickServer(string accountId)
    {
        var chosen = selectedServers.TryGetValue(accountId, out var id) ? servers.FirstOrDefault(s => s.Id == id) : null;
        return WithOnline(chosen ?? servers[0]);
    }

    internal bool SelectServer(string accountId, string serverId)
    {
        if (servers.All(s => s.Id != serverId))
        {
            return false;
        }

        selectedServers[accountId] = serverId;
        movingServers[accountId] = true;
        return true;
    }

    /// <summary>
    /// A world session of <paramref name="accountId"/> ended. After a server move the client leaves its world and
    /// waits, still signed in, for the world of the server it chose: that join goes out now.
    /// </summary>
    internal void WorldSessionLeft(string accountId)
    {
        if (accountId.Length == 0 || !movingServers.TryRemove(accountId, out _) || !World.Options.JoinOnSignIn || !signedIn.ContainsKey(accountId))
        {
            return;
        }
        _ = SendJoinToSessionAsync(accountId, World.SessionInfoFor(accountId));
    }

    internal ServerInfo WithOnline(ServerInfo info)
    {
        var copy = JsonSerializer.Deserialize<ServerInfo>(JsonSerializer.Serialize(info, ProtocolJson.Options), ProtocolJson.Options)!;
        if (options.Servers.Count == 0)
        {
            // The one built-in server counts the accounts signed in here.
            copy.Online = signedIn.Count;
        }

        return copy;
    }

    private void RequireAccount(string accountId)
    {
        if (Store.Find(accountId) is null)
        {
            throw new ArgumentException("unknown account: " + accountId, nameof(accountId));
        }
    }

    private async Task<bool> SendToAsync(string accountId, Func<AccountMessageWriter, ReadOnlyMemory<byte>> build)
    {
        ArgumentNullException.ThrowIfNull(accountId);
        return signedIn.TryGetValue(accountId, out var connection) && await connection.SendAsync(build).ConfigureAwait(false);
    }

    /// <summary>A socket that has not signed in within the idle time-out is closed: it only holds a descriptor and buffers.</summary>
    private async Task CloseIfIdleAsync(AccountConnection connection)
    {
        try
        {
            await Task.WhenAny(connection.Finished, Task.Delay(options.IdleTimeout, options.TimeProvider, stopping.Token)).ConfigureAwait(false);
        }
        catch (ObjectDisposedException)
        {
            return;
        }

        if (!connection.Finished.IsCompleted && connection.AccountId is null && !stopping.IsCancellationRequested)
        {
            Logger.LogInformation("socket {Id}: no sign-in within {Timeout}; closed", connection.Id, options.IdleTimeout);
            await connection.CloseAsync(WebSocketCloseStatus.PolicyViolation, CloseReasons.Idle, options.CloseTimeout).ConfigureAwait(false);
        }
    }

    /// <summary>Answers with <paramref name="status"/> and closes the connection after it: a refused client holds no descriptor.</summary>
    internal static void Refuse(HttpContext context, int status)
    {
        context.Response.StatusCode = status;
        context.Response.Headers.Connection = "close";
    }

    /// <summary>The budget place of the connection that carries <paramref name="context"/>, or null when it has none.</summary>
    internal static ConnectionSlot? SlotOf(HttpContext context) =>
        context.Features.Get<IConnectionItemsFeature>()?.Items.TryGetValue(ConnectionSlot.ItemKey, out var slot) == true
            ? slot as ConnectionSlot
            : null;

    /// <summary>Gives a new TCP connection its place in the budget, closing the oldest unproven one when needed, or cuts it at once.</summary>
    private static async Task AdmitAsync(ConnectionContext connection, ConnectionDelegate next, ConnectionBudget budget, ILogger? logger)
    {
        var slot = budget.TryAdmit(() => connection.Abort(new ConnectionAbortedException("made room for a newer connection")), out var evicted);
        if (evicted is not null)
        {
            if (logger is not null)
            {
                budget.Warnings.Log(logger, "[LocalServer] {Count} connections have not signed in; the oldest is closed to make room", budget.OpenUnproven + 1);
            }

            evicted.Abort();
        }

        if (slot is null)
        {
            if (logger is not null)
            {
                budget.Warnings.Log(logger, "[LocalServer] {Count} connections are open; a further one is closed", budget.Open);
            }

            connection.Abort(new ConnectionAbortedException("no room"));
            return;
        }

        using (slot)
        {
            connection.Items[ConnectionSlot.ItemKey] = slot;
            await next(connection).ConfigureAwait(false);
        }
    }

    private async Task HandleRequestAsync(HttpContext context)
    {
        if (context.Request.Path != AccountPath)
        {
            Refuse(context, StatusCodes.Status404NotFound);
            return;
        }

        if (!context.WebSockets.IsWebSocketRequest)
        {
            Refuse(context, StatusCodes.Status400BadRequest);
            return;
        }

        if (stopping.IsCancellationRequested || Faults.RefuseConnections)
        {
            Refuse(context, StatusCodes.Status503ServiceUnavailable);
            return;
        }

        if (connections.Count >= options.MaxConnections)
        {
            Warnings.Log(Logger, "[LocalServer] {Count} account sockets are open; a further one is refused", connections.Count);
            Refuse(context, StatusCodes.Status503ServiceUnavailable);
            return;
        }

        WebSocket socket;
        try
        {
            socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        }
        catch (InvalidOperationException e)
        {
            // Others took the last places at the same moment.
            Logger.LogWarning("[LocalServer] an account socket is refused: {Error}", e.Message);
            return;
        }

        using var owned = socket;
        var id = Interlocked.Increment(ref nextConnectionId);
        var instanceId = context.Request.Query["instanceId"].FirstOrDefault();
        var connection = new AccountConnection(id, socket, this, instanceId, SlotOf(context));
        connections[id] = connection;
        try
        {
            if (!WireUrl.HasMarker(context.Request.QueryString.Value))
            {
                // A client without this wire layer's marker is too old to talk to: tell it to update.
                var close = connection.CloseAsync(WebSocketCloseStatus.PolicyViolation, CloseReasons.Protocol, options.CloseTimeout);
                await connection.RunAsync().ConfigureAwait(false);
                await close.ConfigureAwait(false);
                return;
            }

            if (stopping.IsCancellationRequested)
            {
                _ = connection.CloseAsync(WebSocketCloseStatus.NormalClosure, CloseReasons.ServerStopping, options.CloseTimeout);
            }

            _ = CloseIfIdleAsync(connection);
            await connection.RunAsync().ConfigureAwait(false);
        }
        finally
        {
            connections.TryRemove(id, out _);
        }
    }
}
