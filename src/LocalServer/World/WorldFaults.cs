namespace LocalServer.World;

/// <summary>Faults the world side can inject, for tests. Thread-safe; they apply to every connection from the moment they are set.</summary>
public sealed class WorldFaults
{
    private volatile bool silent;
    private volatile bool deaf;
    private int delayMs;
    private int jitterMs;
    private int dropOutgoing;
    private int holdBackPercent;
    private int holdBackMs;
    private int crashTicks;
    private int crashMessages;
    private long lateReleaseAt = long.MinValue / 2;

    /// <summary>The server sends nothing after the wire handshake (it still hears and keeps state).</summary>
    public bool Silent
    {
        get => silent;
        set => silent = value;
    }

    /// <summary>The server ignores every binary message from clients (no pongs, no relays) and still sends.</summary>
    public bool Deaf
    {
        get => deaf;
        set => deaf = value;
    }

    /// <summary>Outgoing frames wait this long before they leave (order kept).</summary>
    public int DelayMs
    {
        get => Volatile.Read(ref delayMs);
        set => Volatile.Write(ref delayMs, Math.Max(0, value));
    }

    /// <summary>A random extra wait of up to this many milliseconds per outgoing frame (order kept).</summary>
    public int JitterMs
    {
        get => Volatile.Read(ref jitterMs);
        set => Volatile.Write(ref jitterMs, Math.Max(0, value));
    }

    /// <summary>This share (0..100) of outgoing frames, drawn at random, is held back <see cref="HoldBackMs"/> longer (order kept, so later frames wait behind it).</summary>
    public int HoldBackPercent
    {
        get => Volatile.Read(ref holdBackPercent);
        set => Volatile.Write(ref holdBackPercent, Math.Clamp(value, 0, 100));
    }

    /// <summary>How much longer a held-back frame waits, in milliseconds.</summary>
    public int HoldBackMs
    {
        get => Volatile.Read(ref holdBackMs);
        set => Volatile.Write(ref holdBackMs, Math.Max(0, value));
    }

    /// <summary>Some outgoing frames wait: a delay, a jitter or a hold-back is set.</summary>
    internal bool Delays => DelayMs > 0 || JitterMs > 0 || (HoldBackPercent > 0 && HoldBackMs > 0);

    /// <summary>How far past its time a delayed frame may go out before <see cref="LastLateRelease"/> notes it.</summary>
    public const int LateReleaseMs = 50;

    /// <summary>
    /// When (<see cref="Environment.TickCount64"/>, in ms) a delayed frame last went out more than
    /// <see cref="LateReleaseMs"/> after its time: the room's timer ran late, as on a loaded machine, and let frames
    /// out in a burst that the faults did not ask for. A test of the smoothing counts what it saw then apart.
    /// </summary>
    public long LastLateRelease => Interlocked.Read(ref lateReleaseAt);

    internal void NoteRelease(long due, long nowMs)
    {
        if (nowMs - due > LateReleaseMs)
        {
            Interlocked.Exchange(ref lateReleaseAt, nowMs);
        }
    }

    /// <summary>The extra wait of the next outgoing frame: <see cref="HoldBackMs"/> for the drawn share, else 0.</summary>
    internal int DrawHoldBack()
    {
        var percent = HoldBackPercent;
        return percent > 0 && Random.Shared.Next(100) < percent ? HoldBackMs : 0;
    }

    /// <summary>The next this-many outgoing frames, to any client, are thrown away.</summary>
    public int DropOutgoing
    {
        get => Volatile.Read(ref dropOutgoing);
        set => Volatile.Write(ref dropOutgoing, Math.Max(0, value));
    }

    /// <summary>The next this-many clock ticks fail with an exception no handler expects (a stand-in for a server bug).</summary>
    public int CrashNextTicks
    {
        get => Volatile.Read(ref crashTicks);
        set => Volatile.Write(ref crashTicks, Math.Max(0, value));
    }

    /// <summary>The next this-many client messages (batch entries) fail with an exception no handler expects.</summary>
    public int CrashNextMessages
    {
        get => Volatile.Read(ref crashMessages);
        set => Volatile.Write(ref crashMessages, Math.Max(0, value));
    }

    /// <summary>Clears every fault.</summary>
    public void Clear()
    {
        Silent = false;
        Deaf = false;
        DelayMs = 0;
        JitterMs = 0;
        HoldBackPercent = 0;
        HoldBackMs = 0;
        DropOutgoing = 0;
        CrashNextTicks = 0;
        CrashNextMessages = 0;
    }

    /// <summary>Throws the injected failure when a clock-tick crash is due.</summary>
    internal void TickCrash()
    {
        if (Take(ref crashTicks))
        {
            throw new InjectedFailure("injected clock-tick failure");
        }
    }

    /// <summary>Throws the injected failure when a message crash is due.</summary>
    internal void MessageCrash()
    {
        if (Take(ref crashMessages))
        {
            throw new InjectedFailure("injected message failure");
        }
    }

    internal bool TakeDrop() => Take(ref dropOutgoing);

    private static bool Take(ref int counter)
    {
        while (true)
        {
            var n = Volatile.Read(ref counter);
            if (n <= 0)
            {
                return false;
            }

            if (Interlocked.CompareExchange(ref counter, n - 1, n) == n)
            {
                return true;
            }
        }
    }

    // Of a type no handler names, so only a catch-all boundary stops it.
    private sealed class InjectedFailure(string message) : Exception(message);
}
