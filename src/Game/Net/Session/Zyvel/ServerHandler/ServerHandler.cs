using System.Text.Json.Nodes;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Game.Net.Session;
using Protocol.Account;
using Prefs = Engine.Preferences.Preferences;

namespace Zyvel.Core;

/// <summary>
/// The client's one account connection to the game server: opens the account socket, signs the account in
/// (registering on the first run, then with the stored refresh token), keeps the account's identity, server clock,
/// client data and remote configuration, watches the sign-in for silence and stalls, falls back to other addresses,
/// dispatches the server's messages, carries requests with replies and reports every end of the connection through
/// <see cref="Closed"/>.
/// </summary>
/// <remarks>
/// Main thread only: the socket client delivers its events there, the watches run in the frame update and the
/// client-data sync and request time-outs after all updates. One instance per game client, reached through
/// <see cref="Instance"/>.
/// </remarks>
public sealed partial class ServerHandler : Behaviour
{
    /// <summary>Name of the object that carries the handler.</summary>
    public const string ObjectName = "__SERVER_HANDLER__";

    /// <summary>Stored setting: the account's refresh token. Secret: never logged.</summary>
    public const string RefreshTokenKey = "refreshToken";

    /// <summary>Stored setting: the counter sent as "rrfx" and reset when a connection first opens.</summary>
    public const string RrfxKey = "_rrfx";

    /// <summary>Name of the connection's disconnect trace.</summary>
    public const string TraceName = "account";

    /// <summary>The close reason of a connection the server refused (nothing listens there): its own disconnect text, "DisError_refused".</summary>
    public const string RefusedReason = "refused";

    /// <summary>Seconds without any traffic while connecting or signing in before the silence watch acts.</summary>
    public const float SilenceLimit = 15f;

    /// <summary>Seconds after the sign-in message without a result before the stall watch acts.</summary>
    public const float StallLimit = 8f;

    /// <summary>Most of one frame's time the watches count, so one long frame cannot trip them.</summary>
    public const float WatchStepCap = 0.1f;

    /// <summary>Reconnects of a silent sign-in to the same address before the fallbacks are tried.</summary>
    public const int SilentReconnects = 2;

    /// <summary>Instance picks (redirects) of one connection before it gives up.</summary>
    public const int MaxInstanceAttempts = 3;

    /// <summary>Default seconds a request waits for its reply.</summary>
    public const float DefaultRequestTimeout = 20f;

    private readonly AccountMessageWriter writer = new();
    private ZyvelConfig? config;
    private SocketClient? socket;
    private DisconnectTrace? trace;
    private IDisposable? afterUpdates;
    private int instanceAttempts;
    private int silentRetries;
    private bool firstOpenDone;
    private float loginTimer = -1;
    private float silenceTimer;
    private int lastRxCount;
    private double serverUtcTimeOffset;
    private bool registeredAfresh;
    private bool registerAfreshNext;

    public ServerHandler()
    {
        ClientFlexData = new DataNode();
        ClientFlexChanges = new DataNode();
        RemoteConfig = new DataNode();
        AccountData = new DataNode();
        WorldSessionData = new DataNode();
        ServerExceptionData = new DataNode();
        ClientFlexData.RecordRoot = ClientFlexChanges;
        ClientFlexData.Changed += OnClientFlexChanged;
        ServerUtcTime = SessionServices.Current.UtcNow();
    }

    /// <summary>The handler of this game client, made (on an object kept across scene loads) on first use.</summary>
    public static ServerHandler Instance
    {
        get => HostSingleton<ServerHandler>.Get(ObjectName, adopt: false);
    }

    /// <summary>The live handler of this game client, or null; never makes one.</summary>
    public static ServerHandler? Current => HostSingleton<ServerHandler>.Live();

    /// <summary>The configuration: loaded by the name "Zyvel" when not set.</summary>
    public ZyvelConfig Config
    {
        get => config ??= Assets.Load<ZyvelConfig>(ZyvelConfig.ResourceName) ?? new ZyvelConfig();
        set => config = value;
    }

    public ConnectionState State { get; private set; } = ConnectionState.Offline;

    /// <summary>The key of a close because the server handed over an address that would leave TLS.</summary>
    public const string InsecureAddress = "insecure_address";

    /// <summary>The URL of the account socket in use or last used; empty before the first connect.</summary>
    public string SocketUrl { get; private set; } = string.Empty;

    /// <summary>The reason text of the account socket's last close as the server sent it (empty when none came).</summary>
    public string LastCloseReason { get; private set; } = string.Empty;

    public string AccountId { get; private set; } = string.Empty;

    public string UniqueId { get; private set; } = string.Empty;

    public string Nickname { get; private set; } = string.Empty;

    /// <summary>The server's UTC time received at sign-in (the device's until then).</summary>
    public DateTime ServerUtcTime { get; private set; }

    /// <summary>Seconds of real time since <see cref="ServerUtcTime"/> was set.</summary>
    public double ServerUtcTimeOffset => serverUtcTimeOffset;

    /// <summary>The server's time now.</summary>
    public DateTime ServerNow => ServerUtcTime.AddSeconds(serverUtcTimeOffset);

    /// <summary>The account's client data. The same root for the whole run: a new sign-in replaces its contents.</summary>
    public DataNode ClientFlexData { get; }

    /// <summary>The local changes of <see cref="ClientFlexData"/> not yet taken by the server.</summary>
    public DataNode ClientFlexChanges { get; }

    /// <summary>The remote configuration (its "catalog" member is the server catalog's text). Same root for the run.</summary>
    public DataNode RemoteConfig { get; }

    /// <summary>The sign-in result's own fields ("accountId", "uniqueId", "nickname", "serverUtcTime").</summary>
    public DataNode AccountData { get; }

    /// <summary>The last world hand-over: "connectionString" (tickets are not kept here).</summary>
    public DataNode WorldSessionData { get; }

    /// <summary>The last server exception: "name" and "value" of its first hint.</summary>
    public DataNode ServerExceptionData { get; }

    public ForceUpdateInfo? ForceUpdate { get; private set; }

    public AccountRestriction? Restriction { get; private set; }

    public UpdateNotice? NewUpdate { get; private set; }

    /// <summary>
    /// The server is the game's own embedded one: a stored token it does not know ("not-found-user") is dropped and a
    /// new account registered, once a run, instead of failing the connection.
    /// </summary>
    public bool RegisterWhenUnknown { get; set; }

    /// <summary>Seconds a request waits for its reply before it fails; 20 unless set.</summary>
    public float RequestTimeout { get; set; } = DefaultRequestTimeout;

    /// <summary>The refresh token, from the owner-only preference file; setting it saves at once. Secret.</summary>
    public static string RefreshToken
    {
        get => Prefs.GetString(RefreshTokenKey, string.Empty);
        set
        {
            Prefs.SetString(RefreshTokenKey, value ?? string.Empty);
            Prefs.Save();
        }
    }

    /// <summary>The socket of the current attempt, or null.</summary>
    public SocketClient? Socket => socket;

    /// <summary>The trace of the current attempt, or null before the first.</summary>
    public DisconnectTrace? Trace => trace;

    /// <summary>The last close was asked for by the player or the app (cleared by <see cref="Connect"/>).</summary>
    public bool ClosedOnRequest { get; private set; }

    /// <summary>Takes a world hand-over: (connection text, ticket, spare ticket). Set by the world session.</summary>
    public Action<string, string, string>? WorldJoinReceiver { get; set; }

    /// <summary>Takes "live-object.data" messages: (id, sub-type, data).</summary>
    public Action<string, string, JsonNode?>? LiveObjectReceiver { get; set; }

    /// <summary>Takes "chat-session" messages: (id, type, data).</summary>
    public Action<string, string, JsonNode?>? ChatSessionReceiver { get; set; }

    /// <summary>Starts a fresh connection attempt: the configured address, or a fallback remembered within the day.</summary>
    public void Connect()
    {
        trace?.RecordAppClose("new connect attempt");
        ForceUpdate = null;
        NewUpdate = null;
        Restriction = null;
        trace = new DisconnectTrace(TraceName);
        ClosedOnRequest = false;
        instanceAttempts = 0;
        silentRetries = 0;
        firstOpenDone = false;
        AddressFallback.Init(Config);
        ConnectAccountSocket(AddressFallback.CurrentAddress, null);
    }

    /// <summary>Opens the account socket to <paramref name="address"/>, optionally to one world instance.</summary>
    public void ConnectAccountSocket(string? address, string? instanceId)
    {
        if (socket is not null)
        {
            // The server answers only on the socket that carried a request: those still waiting will never hear.
            FailPending(RequestFailure.Replaced, 0);
        }
        DropSocket();
        trace ??= new DisconnectTrace(TraceName);
        if (!AccountUrl.TryBuild(address, instanceId, out var url, out var target))
        {
            trace.Record("connect", 0, AccountUrl.BadAddress);
            State = ConnectionState.Offline;
            FailPending(RequestFailure.Closed + " (" + AccountUrl.BadAddress + ")", 0);
            SafeRaise.Raise(Statics.Closed, new CloseReason(0, AccountUrl.BadAddress), "[Server] Closed");
            return;
        }

        State = ConnectionState.Connecting;
        trace.SetPhase("connecting");
        silenceTimer = 0;
        lastRxCount = 0;
        SessionServices.Current.NoteTarget(target);
        AddressFallback.NoteAttempt(address!.Trim());
        SocketUrl = url;
        var client = new SocketClient(url, SocketClient.SmallPacketsActive, 0);
        client.OnOpen = SendConnect;
        client.OnMessage = HandleServerMessage;
        client.OnClose = OnAccountSocketClosed;
        client.OnError = OnAccountSocketError;
        socket = client;
        client.Open();
    }

    /// <summary>Closes on the player's or the app's request.</summary>
    public void Disconnect() => CloseOnRequest("disconnect requested");

    /// <summary>Ends a connection that is still connecting or signing in with a close notice.</summary>
    public void FailConnection(int code, string key)
    {
        if (State is not (ConnectionState.Connecting or ConnectionState.SigningIn))
        {
            return;
        }
        State = ConnectionState.Offline;
        DropSocket();
        FailPending(RequestFailure.Closed + " (" + key + ")", code);
        SafeRaise.Raise(Statics.Closed, new CloseReason(code, key), "[Server] Closed");
    }

    /// <summary>Sends one text message; false when there is no ready socket (nothing is sent then).</summary>
    public bool SendText(string text)
    {
        try
        {
            return socket?.SendText(text) ?? false;
        }
        catch (Exception e)
        {
            Log.Warning("[Server] send failed: " + e.GetType().Name);
            return false;
        }
    }

    private bool SendText(ReadOnlyMemory<byte> utf8)
    {
        try
        {
            return socket?.SendText(utf8.Span) ?? false;
        }
        catch (Exception e)
        {
            Log.Warning("[Server] send failed: " + e.GetType().Name);
            return false;
        }
    }

    protected override void Awake()
    {
        if (!HostSingleton<ServerHandler>.Claim(this))
        {
            Log.Warning("[Server] a second " + nameof(ServerHandler) + " removes itself");
            GameObject.Destroy(GameObject);
            return;
        }
        DisconnectTrace.Init();
        afterUpdates = EngineHost.Current?.AfterUpdates.Add(GameUpdateOrder.AccountSync, AfterAllUpdates, "account sync");
    }

    protected override void Update()
    {
        // Real time, not scaled game time: the server's clock does not slow down with the game.
        var dt = Time.UnscaledDeltaTime;
        serverUtcTimeOffset += dt;
        if (registerAfreshNext)
        {
            // A frame after the refusal, outside the callback of the socket it came on.
            registerAfreshNext = false;
            ConnectAccountSocket(AddressFallback.CurrentAddress, null);
        }
        WatchSilentLogin(dt);
        WatchStalledLogin(dt);
    }

    protected override void OnApplicationQuit() => CloseOnRequest("app quit");

    protected override void OnDestroy()
    {
        afterUpdates?.Dispose();
        afterUpdates = null;
        if (HostSingleton<ServerHandler>.Release(this))
        {
            DropSocket();
            State = ConnectionState.Offline;
            FailPending(RequestFailure.HandlerGone, 0);
            FailRequestsMadeToFail();
        }
    }

    private void AfterAllUpdates()
    {
        FlushClientFlexData();
        FailRequestsMadeToFail();
        ExpireRequests();
    }

    private void SendConnect()
    {
        if (socket is null || trace is null)
        {
            return;
        }
        var registering = RefreshToken.Length == 0;
        // With a stored token this is a sign-in; "Registering..." would send whoever reads the log looking for a lost account.
        Log.Info(registering ? "[Server] Registering..." : "[Server] Signing in...");
        trace.MarkOpen();
        trace.SetPhase("register");
        SessionRegisterId ??= Guid.NewGuid().ToString("N");
        SendText(writer.Connect(BuildConnectBody(registering)));
        loginTimer = 0;
        State = ConnectionState.SigningIn;
        if (!firstOpenDone)
        {
            firstOpenDone = true;
            SafeRaise.Raise(Statics.FirstOpened, "[Server] FirstOpened");
            Prefs.SetInt(RrfxKey, 0);
            Prefs.Save();
        }
    }

    /// <summary>The sign-in body; "auth" is the refresh token, or null with a "registerId" when registering.</summary>
    public ConnectBody BuildConnectBody(bool registering)
    {
        var device = SessionServices.Current.Device;
        var cfg = Config;
        return new ConnectBody
        {
            Auth = registering ? null : RefreshToken,
            ApiKey = cfg.ApiKey,
            Version = cfg.Version,
            BuildName = cfg.BuildName,
            Rrfx = Prefs.GetInt(RrfxKey, 0),
            DeviceInfo = device.Describe(),
            DeviceId = device.DeviceId,
            DeviceId2 = device.DeviceId2,
            RegisterId = registering ? SessionRegisterId ??= Guid.NewGuid().ToString("N") : null,
        };
    }

    private void PickInstance(string address, string instanceId)
    {
        instanceAttempts++;
        if (instanceAttempts > MaxInstanceAttempts)
        {
            trace?.Record("servers", 404, "not_found_instance");
            FailConnection(404, "not_found_instance");
            return;
        }
        if (TransportGuard.IsDowngrade(SocketUrl, address))
        {
            Log.Error("[Server] redirect to " + address + " refused: it would move this wss session to plain ws");
            trace?.Record("servers", 0, InsecureAddress);
            FailConnection(0, InsecureAddress);
            return;
        }
        Log.Info("[Server] instance at " + address);
        ConnectAccountSocket(address, instanceId);
    }

    private void WatchSilentLogin(float dt)
    {
        // A server that asked for an update has answered: the link is neither silent nor stalled.
        if (socket is null || ForceUpdate is not null || State is not (ConnectionState.Connecting or ConnectionState.SigningIn))
        {
            return;
        }
        silenceTimer += MathF.Min(dt, WatchStepCap);
        var count = socket.ReceivedCount;
        if (count != lastRxCount)
        {
            silenceTimer = 0;
            lastRxCount = count;
            return;
        }
        if (silenceTimer < SilenceLimit)
        {
            return;
        }
        if (silentRetries < SilentReconnects)
        {
            silentRetries++;
            instanceAttempts = 0;
            Log.Warning("[Server] Nothing came during the login; connecting again.");
            ConnectAccountSocket(AddressFallback.CurrentAddress, null);
            return;
        }
        var next = AddressFallback.NextAddress(0, "login silent", silent: true);
        if (next is not null)
        {
            ConnectAccountSocket(next, null);
            return;
        }
        CloseAfterSocketEnd(1006, "login silent", askFallback: false);
    }

    private void WatchStalledLogin(float dt)
    {
        if (socket is null || socket.SmallPackets || loginTimer < 0 || ForceUpdate is not null)
        {
            return;
        }
        loginTimer += MathF.Min(dt, WatchStepCap);
        if (loginTimer < StallLimit)
        {
            return;
        }
        Log.Warning("[Server] Login stalled; connecting again with small packets.");
        SocketClient.EnableSmallPackets(1);
        ConnectAccountSocket(AddressFallback.CurrentAddress, null);
    }

    private void OnAccountSocketClosed(ushort code, string reason) => CloseAfterSocketEnd(code, reason ?? string.Empty, askFallback: true);

    private void CloseAfterSocketEnd(int code, string reason, bool askFallback)
    {
        LastCloseReason = reason;
        trace?.RecordSocketClose(code, reason);
        if (reason == CloseReasons.Protocol)
        {
            // The server refused this client's protocol: only an update helps.
            ForceUpdate = new ForceUpdateInfo { ForceVersion = string.Empty };
        }
        if (!CloseStatusNames.IsKnown(code))
        {
            code = CloseStatusNames.Unknown;
        }
        if (State == ConnectionState.Connecting && reason != CloseReasons.Protocol)
        {
            var next = askFallback ? AddressFallback.NextAddress(code, reason, silent: false) : null;
            if (next is not null)
            {
                // The failed attempt has its line; the next address gets a trace of its own, so its end is told too.
                trace = new DisconnectTrace(TraceName);
                ConnectAccountSocket(next, null);
                return;
            }
            // A server that refused the connection (not running, or not on that port) is another story than one that
            // dropped it: the socket closes the same abnormal way, but the player is told which.
            var refused = AddressFallback.AttemptFailureKind == RefusedReason;
            DropSocket();
            State = ConnectionState.Offline;
            FailPending(RequestFailure.Closed + " (" + code + ")", code);
            SafeRaise.Raise(Statics.Closed, new CloseReason(code, refused ? RefusedReason : CloseStatusNames.NameOf(code)), "[Server] Closed");
            return;
        }
        HandleClosed(code);
    }

    private void OnAccountSocketError(Exception? error, string message)
    {
        trace?.RecordError(error, message);
        AddressFallback.NoteError(message + DisconnectTrace.ChainMessages(error));
        Log.Warning("[Server] socket error: " + message);
    }

    private void CloseOnRequest(string why)
    {
        ClosedOnRequest = true;
        trace?.RecordAppClose(why);
        DropSocket();
        HandleClosed(1000);
    }

    private void HandleClosed(int code)
    {
        if (State == ConnectionState.Offline)
        {
            return;
        }
        State = ConnectionState.Offline;
        DropSocket();
        FailPending(RequestFailure.Closed + " (" + code + ")", code);
        SafeRaise.Raise(Statics.Closed, new CloseReason(code, CloseStatusNames.NameOf(code)), "[Server] Closed");
    }

    private void DropSocket()
    {
        loginTimer = -1;
        var old = socket;
        socket = null;
        if (old is null)
        {
            return;
        }
        old.Detach();
        old.Close();
    }
}
