using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Protocol.World;
using Zyvel.Core;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// Owns the networked objects of the world session: joins and leaves it through
/// <see cref="GameNetworkConnectionHandler"/>, keeps objects and players, spawns and removes objects as the server
/// says, and once a frame after all updates measures the link, applies the messages whose time has come and sends
/// this client's changes. One per engine host, on its own persistent object. Main thread only.
/// </summary>
public sealed partial class GameNetworkHandler : Behaviour
{
    /// <summary>Name of the handler's object.</summary>
    public const string ObjectName = "__GAME_NETWORK_HANDLER__";

    /// <summary>Default tick interval: 60 ticks a second.</summary>
    public const float DefaultTickInterval = 1f / 60f;

    private static readonly ServiceKey<HostEvents> EventsOfHost = new("GameNetworkHandler.EventsOfHost");

    private IDisposable? frameHook;
    private NetworkObjectsConfig? networkObjectsConfig;
    private bool networkObjectsConfigLoaded;
    private bool subscribed;
    private bool connected;
    private bool dying;

    /// <summary>Raised by the welcome: the session has joined and the send loop runs.</summary>
    public static event Action? SessionJoined
    {
        add => AtomicDelegate.Add(ref Events.SessionJoined, value);
        remove => AtomicDelegate.Remove(ref Events.SessionJoined, value);
    }

    /// <summary>Raised when the handler shuts down because the session ended.</summary>
    public static event Action? SessionEnded
    {
        add => AtomicDelegate.Add(ref Events.SessionEnded, value);
        remove => AtomicDelegate.Remove(ref Events.SessionEnded, value);
    }

    /// <summary>An object arrived by a spawn message during the session (not one of the welcome's snapshot).</summary>
    public static event Action<NetworkObject>? ObjectAppeared
    {
        add => AtomicDelegate.Add(ref Events.ObjectAppeared, value);
        remove => AtomicDelegate.Remove(ref Events.ObjectAppeared, value);
    }

    /// <summary>An object was spawned (by a spawn message or the welcome's snapshot) and its initial state applied.</summary>
    public static event Action<NetworkObject>? ObjectSpawned
    {
        add => AtomicDelegate.Add(ref Events.ObjectSpawned, value);
        remove => AtomicDelegate.Remove(ref Events.ObjectSpawned, value);
    }

    /// <summary>An object (and, separately, its mirror copy) was removed with a removal notice.</summary>
    public static event Action<NetworkObject>? ObjectRemoved
    {
        add => AtomicDelegate.Add(ref Events.ObjectRemoved, value);
        remove => AtomicDelegate.Remove(ref Events.ObjectRemoved, value);
    }

    /// <summary>An object was removed, by the given player or by none.</summary>
    public static event Action<NetworkObject, NetPlayer?>? ObjectRemovedBy
    {
        add => AtomicDelegate.Add(ref Events.ObjectRemovedBy, value);
        remove => AtomicDelegate.Remove(ref Events.ObjectRemovedBy, value);
    }

    /// <summary>An object's owner changed (to none when cleared).</summary>
    public static event Action<NetworkObject, NetPlayer?>? OwnerChanged
    {
        add => AtomicDelegate.Add(ref Events.OwnerChanged, value);
        remove => AtomicDelegate.Remove(ref Events.OwnerChanged, value);
    }

    /// <summary>A player joined the session.</summary>
    public static event Action<NetPlayer>? PlayerJoined
    {
        add => AtomicDelegate.Add(ref Events.PlayerJoined, value);
        remove => AtomicDelegate.Remove(ref Events.PlayerJoined, value);
    }

    /// <summary>A player was announced as present (the second join form).</summary>
    public static event Action<NetPlayer>? PlayerPresent
    {
        add => AtomicDelegate.Add(ref Events.PlayerPresent, value);
        remove => AtomicDelegate.Remove(ref Events.PlayerPresent, value);
    }

    /// <summary>A known player was updated.</summary>
    public static event Action<NetPlayer>? PlayerUpdated
    {
        add => AtomicDelegate.Add(ref Events.PlayerUpdated, value);
        remove => AtomicDelegate.Remove(ref Events.PlayerUpdated, value);
    }

    /// <summary>A player left the session.</summary>
    public static event Action<NetPlayer>? PlayerLeft
    {
        add => AtomicDelegate.Add(ref Events.PlayerLeft, value);
        remove => AtomicDelegate.Remove(ref Events.PlayerLeft, value);
    }

    /// <summary>An outgoing frame (one batch) is ready; the bytes are valid during the call only.</summary>
    public event Action<ReadOnlyMemory<byte>>? FrameReady;

    /// <summary>The live handler of the current host; made on its own persistent object when there is none.</summary>
    public static GameNetworkHandler Instance => HostSingleton<GameNetworkHandler>.Get(ObjectName, adopt: true, static h => !h.dying);

    /// <summary>The live handler of the current host, or null; never makes one.</summary>
    public static GameNetworkHandler? Existing => HostSingleton<GameNetworkHandler>.Existing(static h => !h.dying);

    /// <summary>Most bytes one outgoing batch of this host's handler grows to before it is sent on (a setting of the send loop).</summary>
    public long MaxBatchBytes { get; set; } = WorldBatch.SoftMaxBytes;

    /// <summary>Most fixed ticks one frame of this host runs, so that a long stall cannot freeze a frame (a setting of the send loop).</summary>
    public long MaxTicksPerFrame { get; set; } = 240;

    /// <summary>The spawnable templates: the content asset "NetworkObjects", loaded on first read.</summary>
    public NetworkObjectsConfig? NetworkObjectsConfig
    {
        get
        {
            if (!networkObjectsConfigLoaded)
            {
                networkObjectsConfigLoaded = true;
                networkObjectsConfig = Assets.Load<NetworkObjectsConfig>(NetworkObjectsConfig.AssetPath);
            }

            return networkObjectsConfig;
        }
        set
        {
            networkObjectsConfigLoaded = true;
            networkObjectsConfig = value;
            templatesBuilt = false;
            SpawnPending();
        }
    }

    /// <summary>The address given at join.</summary>
    public string ConnectionString { get; private set; } = string.Empty;

    /// <summary>The room's name, from the welcome.</summary>
    public string RoomName { get; set; } = string.Empty;

    /// <summary>The room's id, from the welcome.</summary>
    public string RoomId { get; set; } = string.Empty;

    /// <summary>A welcome has described the room.</summary>
    public bool ExistRoom { get; set; }

    /// <summary>Spawn a frozen mirror copy beside each own object, moved by the server's echo (a scene value, see <see cref="WorldSceneSettings"/>).</summary>
    public bool IsMirrorMode { get; set; } = true;

    /// <summary>The connection reported the enter message sent.</summary>
    public bool IsConnected => connected;

    /// <summary>The welcome arrived: the send loop runs.</summary>
    public bool IsJoined => joined;

    public float SmoothedPingMs { get; set; }

    public float JitterMs { get; set; }

    /// <summary>Seconds the view clock trails the server clock by design, from the measured jitter.</summary>
    public float InterpolationDelay { get; set; } = 0.015f;

    public double TickTime { get; set; }

    /// <summary>The time at which received values are shown; never ahead of <see cref="ServerTime"/>.</summary>
    public double ViewTime { get; set; }

    /// <summary>The latest server time accepted.</summary>
    public double ServerTime { get; set; }

    /// <summary>Seconds per fixed tick; 1/60 from start.</summary>
    public float TickInterval { get; set; } = DefaultTickInterval;

    /// <summary>Seconds since the last clock pong.</summary>
    public float SincePong { get; set; }

    public Vector3 ViewPosition { get; set; }

    public float ViewRadius { get; set; }

    /// <summary>Send the view position and radius with the next clock ping.</summary>
    public bool ViewInfoNeedToSend { get; set; }

    public float TimeViewSpeed { get; set; } = 1f;

    public float ViewInfoTimer { get; set; }

    /// <summary>The round-trip estimate from the sample window (ms).</summary>
    public float LastRttMs { get; set; }

    public float JitterPeakMs { get; set; }

    /// <summary>Id of the last binary request; the next takes this plus one.</summary>
    public int LastRequestId { get; set; }

    /// <summary>This client's player record, from the welcome.</summary>
    public NetPlayer? LocalPlayer { get; set; }

    /// <summary>This client's session player id, from the welcome.</summary>
    public uint LocalPlayerId { get; set; }

    /// <summary>The ping as whole milliseconds.</summary>
    public int Ping => (int)SmoothedPingMs;

    /// <summary>The ping capped at 1000 ms.</summary>
    public int PingCapped => Math.Min(Ping, 1000);

    /// <summary>The ping in seconds.</summary>
    public float PingSeconds => Ping / 1000f;

    /// <summary>The capped ping in seconds.</summary>
    public float PingCappedSeconds => PingCapped / 1000f;

    /// <summary>How far the view clock trails the server clock (seconds).</summary>
    public double ViewTimeLag => ServerTime - ViewTime;

    /// <summary>
    /// The client's time, echoed by the server's latest clock pong. It advances only while the server keeps
    /// receiving this client's pings: the connection's unheard test watches it.
    /// </summary>
    public float HeardProgress { get; private set; }

    private static HostEvents Events => EventsOfHost.GetOrCreate(static () => new HostEvents());

    /// <summary>
    /// Joins the world: the objects of an earlier session are cleared first so that the new welcome shows each
    /// object once, what was queued for it is dropped and its requests fail; mirror mode is taken from the scene;
    /// the connection opens the socket and enters with the ticket.
    /// </summary>
    public void JoinWorld(string connectionString, string ticket, string? spareTicket)
    {
        ArgumentNullException.ThrowIfNull(connectionString);
        ArgumentNullException.ThrowIfNull(ticket);
        ResetWorld();

        // What was queued for the session being replaced names its objects and requests: none of it may reach the
        // new one, whose ids mean other things, and its requests will not be answered there.
        outgoing.Reset();
        DropPendingRequests();
        joined = false;
        ConnectionString = connectionString;
        connected = false;
        IsMirrorMode = GameObject.FindObjectOfType<WorldSceneSettings>(includeInactive: true)?.MirrorMode ?? true;
        Subscribe();
        GameNetworkConnectionHandler.Instance.JoinSession(connectionString, ticket, spareTicket);
    }

    /// <summary>Leaves the world session.</summary>
    public void LeaveWorld() => GameNetworkConnectionHandler.Existing?.LeaveSession();

    /// <summary>Calls a one-argument callback when it is set; an exception it throws is logged.</summary>
    public static void SafeInvoke<T>(Action<T>? callback, T value)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback(value);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[GameNetwork] A callback failed:");
        }
    }

    /// <summary>Calls a two-argument callback when it is set; an exception it throws is logged.</summary>
    public static void SafeInvoke<T1, T2>(Action<T1, T2>? callback, T1 first, T2 second)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback(first, second);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[GameNetwork] A callback failed:");
        }
    }

    protected override void Awake()
    {
        HostSingleton<GameNetworkHandler>.Claim(this, static h => !h.dying);
        frameHook = EngineHost.Current?.AfterUpdates.Add(GameUpdateOrder.GameNetwork, FrameStep, "game network");
    }

    protected override void Start()
    {
        TickInterval = DefaultTickInterval;
        BuildTemplates();
    }

    protected override void OnDestroy()
    {
        frameHook?.Dispose();
        frameHook = null;
        Unsubscribe();
        ReleaseDelayed();
        HostSingleton<GameNetworkHandler>.Release(this);
    }

    private void Subscribe()
    {
        if (subscribed)
        {
            return;
        }

        subscribed = true;
        GameNetworkConnectionHandler.Connected += OnConnectedToServer;
        GameNetworkConnectionHandler.Closed += OnConnectionClosed;
        FrameReady += SendToConnection;
    }

    private void Unsubscribe()
    {
        if (!subscribed)
        {
            return;
        }

        subscribed = false;
        GameNetworkConnectionHandler.Connected -= OnConnectedToServer;
        GameNetworkConnectionHandler.Closed -= OnConnectionClosed;
        FrameReady -= SendToConnection;
    }

    private static void SendToConnection(ReadOnlyMemory<byte> frame) => GameNetworkConnectionHandler.Existing?.SendBinary(frame);

    private void OnConnectedToServer() => connected = true;

    private void OnConnectionClosed(int code) => Shutdown();

    /// <summary>The session ended: nothing of it stays behind, waiting requests are dropped, and the handler goes.</summary>
    private void Shutdown()
    {
        if (IsDestroyed || dying)
        {
            return;
        }

        connected = false;
        joined = false;
        Unsubscribe();
        ResetWorld();
        DropPendingRequests();
        dying = true;
        HostSingleton<GameNetworkHandler>.Release(this);
        try
        {
            GameObject.Destroy(GameObject);
        }
        catch (InvalidOperationException)
        {
            // already going
        }

        SafeRaise.Raise(Events.SessionEnded, "[GameNetwork] SessionEnded");
    }

    private void BuildTemplates()
    {
        templatesBuilt = true;
        templatesByHash.Clear();
        if (NetworkObjectsConfig?.networkObjects is not { } list)
        {
            return;
        }

        foreach (var template in list)
        {
            if (template is null || template.IsDestroyed)
            {
                continue;
            }

            templatesByHash.TryAdd(NetworkObject.GetNameHash(template.GameObject.Name), template);
        }
    }

    private sealed class HostEvents
    {
        public Action? SessionJoined;
        public Action? SessionEnded;
        public Action<NetworkObject>? ObjectAppeared;
        public Action<NetworkObject>? ObjectSpawned;
        public Action<NetworkObject>? ObjectRemoved;
        public Action<NetworkObject, NetPlayer?>? ObjectRemovedBy;
        public Action<NetworkObject, NetPlayer?>? OwnerChanged;
        public Action<NetPlayer>? PlayerJoined;
        public Action<NetPlayer>? PlayerPresent;
        public Action<NetPlayer>? PlayerUpdated;
        public Action<NetPlayer>? PlayerLeft;
        public readonly Dictionary<string, SpawnHandlerEntry> SpawnHandlers = new(StringComparer.Ordinal);
    }
}
