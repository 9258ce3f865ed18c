using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Game.Net.Session;
using Protocol.World;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// The second socket of the client: the world session of one world instance. Opens the socket, enters with the
/// ticket, carries JSON envelopes and binary batches both ways, watches the link for silence and for a stalled
/// join (one retry with the spare ticket), and reports open and close. One per engine host, on its own persistent
/// object. Main thread only.
/// </summary>
public sealed class GameNetworkConnectionHandler : Behaviour
{
    /// <summary>Name of the handler's object.</summary>
    public const string ObjectName = "__GAME_NETWORK_CONNECTION_HANDLER__";

    /// <summary>Receive buffer of the world socket.</summary>
    public const int ReceiveBufferSize = 2048;

    /// <summary>Silence (seconds) after which a session that has heard messages pings the account connection.</summary>
    public const float HeardSilenceLimit = 8f;

    /// <summary>Silence (seconds) after which a session that has heard nothing yet pings the account connection.</summary>
    public const float FirstSilenceLimit = 5f;

    /// <summary>Longest step of the watch's clocks per frame (seconds).</summary>
    public const float MaxWatchStep = 0.1f;

    /// <summary>Seconds the handler's progress reading may stand still while messages arrive before the server counts as deaf.</summary>
    public const float UnheardLimit = 8f;

    /// <summary>The code <see cref="Closed"/> reports for a close code the socket does not know.</summary>
    public const int UnknownCloseCode = CloseStatusNames.Unknown;

    /// <summary>The code of the watchdogs' own closes.</summary>
    public const ushort AbnormalClosure = 1006;

    private static readonly ServiceKey<HostEvents> EventsOfHost = new("GameNetworkConnectionHandler.EventsOfHost");

    private readonly WaitingRequests<string, WorldPendingRequest> pendingRequests = new(StringComparer.Ordinal);
    private IWorldSocket? socket;
    private string address = string.Empty;
    private string ticket = string.Empty;
    private string? spareTicket;
    private bool heardAny;
    private float silenceSeconds;
    private bool pingPending;
    private float stallSeconds;
    private float lastProgress;
    private IConnectionTrace? trace;
    private bool active;
    private bool dying;
    private long messagesReceived;

    /// <summary>Raised when the enter message has been sent.</summary>
    public static event Action? Connected
    {
        add => AtomicDelegate.Add(ref Events.Connected, value);
        remove => AtomicDelegate.Remove(ref Events.Connected, value);
    }

    /// <summary>Raised when the session ends, with the close code (65534 for one the socket does not know).</summary>
    public static event Action<int>? Closed
    {
        add => AtomicDelegate.Add(ref Events.Closed, value);
        remove => AtomicDelegate.Remove(ref Events.Closed, value);
    }

    /// <summary>The live handler of the current host; made on its own persistent object when there is none.</summary>
    public static GameNetworkConnectionHandler Instance => HostSingleton<GameNetworkConnectionHandler>.Get(ObjectName, adopt: true, static h => !h.dying);

    /// <summary>The live handler of the current host, or null; never makes one.</summary>
    public static GameNetworkConnectionHandler? Existing => HostSingleton<GameNetworkConnectionHandler>.Existing(static h => !h.dying);

    /// <summary>A socket exists and reports itself open.</summary>
    public bool IsOpen => socket is { IsOpen: true };

    /// <summary>The enter message was sent on the current socket and the session has not ended.</summary>
    public bool IsActive => active;

    /// <summary>The address given at join.</summary>
    public string Address => address;

    /// <summary>The ticket the enter message carries.</summary>
    public string Ticket => ticket;

    /// <summary>The ticket kept for one retry of a stalled join, or null.</summary>
    public string? SpareTicket => spareTicket;

    /// <summary>A message arrived on the current socket.</summary>
    public bool HeardAny => heardAny;

    /// <summary>Seconds since the last message.</summary>
    public float SilenceSeconds => silenceSeconds;

    /// <summary>A keep-alive ping is on its way and unanswered.</summary>
    public bool PingPending => pingPending;

    /// <summary>Seconds during which the progress reading stood still.</summary>
    public float StallSeconds => stallSeconds;

    /// <summary>The trace of the current attempt.</summary>
    public IConnectionTrace? Trace => trace;

    /// <summary>JSON requests waiting for their response.</summary>
    public int PendingRequestCount => pendingRequests.Count;

    /// <summary>Seconds a JSON request waits for its response before it ends unanswered; zero or less waits without limit.</summary>
    public float RequestTimeout { get; set; } = GameNetworkHandler.DefaultRequestTimeout;

    private static HostEvents Events => EventsOfHost.GetOrCreate(static () => new HostEvents());

    /// <summary>Starts a new session, replacing the current one without raising <see cref="Closed"/>.</summary>
    public void JoinSession(string address, string ticket, string? spareTicket)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(ticket);
        trace?.SetPhase("session replaced");
        DropSocket();
        active = false;
        DropPendingRequests();
        this.address = address;
        this.ticket = ticket;
        this.spareTicket = string.IsNullOrEmpty(spareTicket) ? null : spareTicket;
        ConnectGameSession();
    }

    /// <summary>Ends the session at the caller's request; raises <see cref="Closed"/> with 1000 when it was open.</summary>
    public void LeaveSession()
    {
        trace?.SetPhase("session left");
        var wasOpen = active;
        active = false;
        DropSocket();
        DropPendingRequests();
        DestroySelf();
        if (wasOpen)
        {
            RaiseClosed(1000);
        }
    }

    /// <summary>Sends a text frame when the socket is open and the text is not null.</summary>
    public void SendText(string? text)
    {
        if (text is not null && IsOpen)
        {
            socket!.SendText(text);
        }
    }

    /// <summary>Sends one binary frame when the socket is open and the payload is not null.</summary>
    public void SendBinary(byte[]? payload)
    {
        if (payload is not null)
        {
            SendBinary(payload.AsMemory());
        }
    }

    /// <summary>Sends one binary frame when the socket is open.</summary>
    public void SendBinary(ReadOnlyMemory<byte> payload)
    {
        if (IsOpen)
        {
            socket!.SendBinary(payload.Span);
        }
    }

    /// <summary>
    /// Sends a JSON request {"type":"request","id","name","input"} and keeps it until its response comes. Nothing
    /// is sent while the socket is not open; the request then waits. A request that the next join, leave or close
    /// ends, or that waits longer than <see cref="RequestTimeout"/>, is called back once without success.
    /// </summary>
    public void SendRequest(string name, JsonObject? input, Action<WorldResponse>? callback)
    {
        ArgumentNullException.ThrowIfNull(name);
        var request = new WorldPendingRequest { Name = name, Input = input ?? new JsonObject(), Callback = callback };
        pendingRequests.Add(request.Id, request, Time.UnscaledTimeAsDouble);
        if (IsOpen)
        {
            SendText(WorldEnvelope.Request(request.Id, request.Name, request.Input));
        }
    }

    /// <summary>A text message: a "response" with a pending id completes that request as a success; anything else is ignored.</summary>
    public void HandleResponse(string text)
    {
        try
        {
            if (!WorldEnvelope.TryParse(text, out var envelope, out var error))
            {
                Log.Error("[GameNetwork] A text message is not a JSON envelope: " + error);
                return;
            }

            if (envelope!.Type != WorldEnvelope.ResponseType || envelope.Id is null || !pendingRequests.TryTake(envelope.Id, out var request))
            {
                return;
            }

            request.Callback?.Invoke(new WorldResponse { Success = true, Output = envelope.Output });
        }
        catch (Exception e)
        {
            Log.Exception(e, "[GameNetwork] A world response failed:");
        }
    }

    protected override void Awake() => HostSingleton<GameNetworkConnectionHandler>.Claim(this, static h => !h.dying);

    protected override void Update()
    {
        socket?.DispatchEvents();
        Watch();
        ExpireRequests();
    }

    protected override void OnDestroy()
    {
        HostSingleton<GameNetworkConnectionHandler>.Release(this);
        DropSocket();
    }

    private void ConnectGameSession()
    {
        var link = WorldSessionLink.Current;
        trace = link.TraceFactory("game session");
        trace.SetPhase("connecting");
        stallSeconds = 0;
        lastProgress = 0;
        silenceSeconds = 0;
        heardAny = false;
        pingPending = false;
        var s = link.SocketFactory(address, link.SmallPacketsActive(), ReceiveBufferSize);
        socket = s;
        s.OnOpen = SendEnter;
        s.OnClose = OnSocketClosed;
        s.OnMessage = OnSocketMessage;
        s.OnError = OnSocketError;
        s.Open();
    }

    private void SendEnter()
    {
        trace?.MarkOpen();
        socket?.SendText(WorldEnvelope.Enter(ticket));
        active = true;
        SafeRaise.Raise(Events.Connected, "[GameNetwork] Connected");
    }

    private void OnSocketMessage(byte[] bytes, int offset, int count, bool isText)
    {
        heardAny = true;
        silenceSeconds = 0;
        messagesReceived++;
        trace?.MarkReceived();
        if (isText)
        {
            HandleResponse(Encoding.UTF8.GetString(bytes, offset, count));
        }
        else
        {
            GameNetworkHandler.Instance.ReadBatch(bytes, offset, count);
        }
    }

    private void OnSocketError(Exception? error, string message)
    {
        trace?.RecordError(error, message);
        Log.Error("[GameNetwork] Socket error: " + (error?.Message ?? message));
    }

    private void OnSocketClosed(ushort code, string reason)
    {
        trace?.RecordSocketClose(code, reason);
        DropSocket();
        active = false;
        DropPendingRequests();
        DestroySelf();
        RaiseClosed(CloseStatusNames.IsKnown(code) ? code : UnknownCloseCode);
    }

    private void Watch()
    {
        if (!active || socket is not { IsOpen: true, IsReady: true } current)
        {
            return;
        }

        var step = MathF.Min(Time.UnscaledDeltaTime, MaxWatchStep);
        silenceSeconds += step;
        if (IsUnheard(step))
        {
            Log.Warning("[GameNetwork] The server hears nothing; small packets from now on.");
            WorldSessionLink.Current.EnableSmallPackets();
            OnSocketClosed(AbnormalClosure, "unheard");
            return;
        }

        var limit = heardAny ? HeardSilenceLimit : FirstSilenceLimit;
        if (silenceSeconds < limit || pingPending)
        {
            return;
        }

        pingPending = true;
        var heardAtPing = messagesReceived;
        WorldSessionLink.Current.Ping(() => JoinWatchdog(current, heardAtPing));
    }

    private bool IsUnheard(float step)
    {
        var reading = GameNetworkHandler.Existing?.HeardProgress ?? 0f;
        if (reading > lastProgress)
        {
            stallSeconds = 0;
        }
        else
        {
            stallSeconds += step;
        }

        lastProgress = reading;
        return heardAny && silenceSeconds < 1f && stallSeconds >= UnheardLimit;
    }

    private void JoinWatchdog(IWorldSocket pinged, long heardAtPing)
    {
        if (IsDestroyed || dying)
        {
            return;
        }

        pingPending = false;

        // A message that arrived after the ping left proves the link alive, however long ago that was.
        if (!ReferenceEquals(socket, pinged) || messagesReceived != heardAtPing)
        {
            return;
        }

        trace?.SetPhase("join stalled");
        Log.Warning("[GameNetwork] The session stalled; small packets from now on.");
        WorldSessionLink.Current.EnableSmallPackets();
        if (heardAny || spareTicket is null)
        {
            OnSocketClosed(AbnormalClosure, "stalled");
            return;
        }

        DropSocket();
        active = false;
        ticket = spareTicket;
        spareTicket = null;
        ConnectGameSession();
    }

    private void DropSocket()
    {
        var s = socket;
        socket = null;
        if (s is null)
        {
            return;
        }

        s.Detach();
        s.Close();
    }

    /// <summary>Requests of an ended session have no answer to wait for: each is called back once, without success.</summary>
    private void DropPendingRequests() => EndUnanswered(pendingRequests.TakeAll());

    private void ExpireRequests()
    {
        var expired = pendingRequests.TakeExpired(Time.UnscaledTimeAsDouble, RequestTimeout);
        foreach (var request in expired)
        {
            Log.Warning($"[GameNetwork] Request {request.Name} had no response within {RequestTimeout:0.#} s");
        }

        EndUnanswered(expired);
    }

    private static void EndUnanswered(WorldPendingRequest[] ended)
    {
        foreach (var request in ended)
        {
            try
            {
                request.Callback?.Invoke(new WorldResponse { Success = false });
            }
            catch (Exception e)
            {
                Log.Exception(e, "[GameNetwork] A world request's callback failed:");
            }
        }
    }

    private void DestroySelf()
    {
        if (dying)
        {
            return;
        }

        dying = true;
        HostSingleton<GameNetworkConnectionHandler>.Release(this);
        try
        {
            GameObject.Destroy(GameObject);
        }
        catch (Exception e) when (e is InvalidOperationException)
        {
            // already going
        }
    }

    private static void RaiseClosed(int code) => SafeRaise.Raise(Events.Closed, code, "[GameNetwork] Closed");

    private sealed class HostEvents
    {
        public Action? Connected;

        public Action<int>? Closed;
    }
}
