using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Zyvel.Core;

namespace Game.Net.Session;

/// <summary>
/// Keeps the account connection up: after a close that another attempt can mend (a lost link, a server that went
/// away or restarted) it connects again after a pause that doubles from <see cref="firstDelay"/> up to
/// <see cref="maxDelay"/> seconds, and starts over from the first pause once signed in. Each pause is cut by a random
/// part of up to <see cref="jitter"/> of it, so that the clients of a restarted server do not all come back at the
/// same instants (and one of them finds it back sooner). A server that said it is stopping ("server stopping") is
/// usually back soon: that close is retried after <see cref="stoppingDelay"/>, without growing the pause. It leaves the connection
/// closed when the player or the app closed it, the server asked for an update, restricted or did not know the
/// account, or the address is unusable: another attempt cannot help there.
/// </summary>
/// <remarks>Main thread; put it on the object of the <see cref="ServerHandler"/>. Waits count real (unscaled) time.</remarks>
public sealed class SessionKeeper : Behaviour
{
    /// <summary>Seconds before the first reconnect.</summary>
    public float firstDelay = 2f;

    /// <summary>Longest pause between reconnects, seconds.</summary>
    public float maxDelay = 30f;

    /// <summary>Share of each pause that is random (0: none, 0.5: the pause lies between half and all of it).</summary>
    public float jitter = 0.5f;

    /// <summary>Pause before reconnecting after the server closed with "server stopping", seconds (before jitter).</summary>
    public float stoppingDelay = 1f;

    /// <summary>Draws the random part of a pause: a number in [0, 1). Replace it in tests.</summary>
    public Func<double> RandomSource { get; set; } = Random.Shared.NextDouble;

    private float delay;
    private float waitLeft = -1;

    /// <summary>Seconds until the next reconnect; negative when none is planned.</summary>
    public float WaitLeft => waitLeft;

    /// <summary>Reconnects made since the last sign-in.</summary>
    public int Attempts { get; private set; }

    /// <summary>Whether a close with this reason is worth another attempt.</summary>
    public static bool IsWorthRetrying(ServerHandler handler, CloseReason reason)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(reason);
        if (handler.ClosedOnRequest || handler.ForceUpdate is not null || handler.Restriction is not null)
        {
            return false;
        }
        return reason.Code switch
        {
            0 => false,
            401 or 403 or 404 => false,
            1008 => false,
            _ => true,
        };
    }

    protected override void Awake()
    {
        delay = firstDelay;
        ServerHandler.Closed += OnClosed;
        ServerHandler.SignedIn += OnSignedIn;
    }

    protected override void OnDestroy()
    {
        ServerHandler.Closed -= OnClosed;
        ServerHandler.SignedIn -= OnSignedIn;
    }

    protected override void Update()
    {
        if (waitLeft < 0)
        {
            return;
        }
        waitLeft -= Time.UnscaledDeltaTime;
        if (waitLeft > 0)
        {
            return;
        }
        waitLeft = -1;
        var handler = GetComponent<ServerHandler>() ?? ServerHandler.Current;
        if (handler is null || handler.State != ConnectionState.Offline)
        {
            return;
        }
        Attempts++;
        Log.Info("[Server] connecting again (attempt " + Attempts + ")");
        handler.Connect();
    }

    private void OnClosed(CloseReason reason)
    {
        var handler = GetComponent<ServerHandler>() ?? ServerHandler.Current;
        if (handler is null || !IsWorthRetrying(handler, reason))
        {
            waitLeft = -1;
            return;
        }
        if (handler.LastCloseReason == Protocol.Account.CloseReasons.ServerStopping)
        {
            waitLeft = Jittered(MathF.Min(stoppingDelay, delay));
            return;
        }
        waitLeft = Jittered(delay);
        delay = MathF.Min(delay * 2, maxDelay);
    }

    private float Jittered(float pause)
    {
        var share = Math.Clamp(jitter, 0f, 1f);
        return pause * (1f - share * (float)RandomSource());
    }

    private void OnSignedIn()
    {
        delay = firstDelay;
        waitLeft = -1;
        Attempts = 0;
    }
}
