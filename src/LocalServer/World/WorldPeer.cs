using System.Numerics;
using System.Text;
using Microsoft.Extensions.Logging;
using Protocol.Wire;
using Protocol.World;

namespace LocalServer.World;

/// <summary>
/// One world socket on the server: the player it entered as, what it sees of the room, and its outlet, where the
/// injected faults (silence, drop, delay) apply. The room posts messages here under its lock (a reference to bytes
/// shared by every receiver, no framing); <see cref="Flush"/> frames and hands them to the socket after the room's lock
/// is released, so one peer's framing never holds up the room. Posts keep their order; any thread may flush.
/// </summary>
internal sealed class WorldPeer
{
    private readonly WireSocketPump pump;
    private readonly WorldFaults faults;
    private readonly Func<double> clock;
    private readonly TimeSpan closeTimeout;
    private readonly object gate = new();
    private readonly WorldBatchWriter batch = new(serverForm: true);
    private readonly Queue<(long Due, byte[] Frame, bool Text)> held = new();
    private readonly object postGate = new();
    private List<Posted> posted = new();
    private List<Posted> flushing = new();
    private readonly ILogger logger;
    private long lastDue;
    private double lastFlush = double.NegativeInfinity;
    private volatile bool refused;
    private int flushWanted;
    private int flushBusy;

    private readonly ThrottledWarning warnings;

    public WorldPeer(long connectionId, WireSocketPump pump, WorldFaults faults, Func<double> clock, TimeSpan closeTimeout, ILogger logger, ThrottledWarning warnings)
    {
        this.warnings = warnings;
        this.closeTimeout = closeTimeout;
        ConnectionId = connectionId;
        this.pump = pump;
        this.faults = faults;
        this.clock = clock;
        this.logger = logger;
    }

    public long ConnectionId { get; }

    public uint PlayerId { get; set; }

    public string AccountId { get; set; } = string.Empty;

    public string? Ticket { get; set; }

    /// <summary>The connection's place in the server's connection budget, or null.</summary>
    public ConnectionSlot? Slot { get; init; }

    public bool Entered { get; set; }

    public bool Left { get; set; }

    /// <summary>The peer sent what cannot be relayed and is being closed: nothing more of it is read.</summary>
    public bool Refused
    {
        get => refused;
        set => refused = value;
    }

    public double JoinTime { get; set; }

    public Vector3 ViewPosition { get; set; }

    public float ViewRadius { get; set; }

    public uint LastAck { get; set; }

    public uint AckCounter { get; set; }

    public double NextServerTime { get; set; }

    public double NextProbe { get; set; }

    public double NextAck { get; set; }

    public int PingsAnswered { get; set; }

    public int ObjectCount { get; set; }

    /// <summary>False until the client told its view; until then it sees the whole room.</summary>
    public bool HasView { get; set; }

    /// <summary>The objects this client has a copy of (spawned to it and not despawned since). Room lock.</summary>
    public HashSet<uint> Known { get; } = new();

    /// <summary>Set while the room has posted to this peer and not yet taken it into its list to flush. Room lock.</summary>
    public bool Touched { get; set; }

    /// <summary>
    /// Queues one message for the next <see cref="Flush"/>; <paramref name="data"/> is kept, not copied, and must not
    /// change afterwards.
    /// </summary>
    public void Post(byte kind, byte[] data, int offset, int length)
    {
        lock (postGate)
        {
            posted.Add(new Posted(kind, data, offset, length));
        }
    }

    /// <summary>
    /// Flushes unless the last flush was less than <paramref name="gap"/> seconds ago, so that a busy room frames one
    /// batch for many relayed messages instead of one each; the room's clock tick flushes what is left.
    /// </summary>
    public void FlushUnlessRecent(double gap)
    {
        if (clock() - Volatile.Read(ref lastFlush) >= gap)
        {
            Flush();
        }
    }

    /// <summary>
    /// Frames every posted message, in order, in as few batches as the batch size allows, and sends them. When
    /// another thread is flushing this peer already, that thread takes these posts too and this one goes on: in a
    /// crowd every sender's thread flushes the same receivers, and waiting for each other's framing held the receive
    /// threads until the pool ran short of them.
    /// </summary>
    public void Flush()
    {
        Volatile.Write(ref flushWanted, 1);
        while (Interlocked.CompareExchange(ref flushBusy, 1, 0) == 0)
        {
            try
            {
                Volatile.Write(ref flushWanted, 0);
                lock (gate)
                {
                    FlushLocked();
                }
            }
            finally
            {
                Volatile.Write(ref flushBusy, 0);
            }

            // A post that came while this thread framed, whose own flush found this one busy, is framed now.
            if (Volatile.Read(ref flushWanted) == 0)
            {
                return;
            }
        }
    }

    // Under the peer's lock.
    private void FlushLocked()
    {
        lock (postGate)
        {
            if (posted.Count == 0)
            {
                return;
            }

            (posted, flushing) = (flushing, posted);
        }

        var time = clock();
        Volatile.Write(ref lastFlush, time);
        batch.Reset();
        foreach (var m in flushing)
        {
            if (batch.HasMessages
                && (batch.Length + 4 + WorldBatch.ServerMessageHeaderSize + m.Length > WorldBatch.SoftMaxBytes || batch.Count == WorldBatch.MaxEntries))
            {
                Out(batch.Frame.Span, text: false);
                batch.Reset();
            }

            batch.Add(m.Kind, time, m.Data.AsSpan(m.Offset, m.Length));
        }

        if (batch.HasMessages)
        {
            Out(batch.Frame.Span, text: false);
        }

        flushing.Clear();
    }

    /// <summary>Sends one message now, after (and in one frame with) everything posted before it.</summary>
    public void Send(byte kind, ReadOnlySpan<byte> payload)
    {
        Post(kind, payload.ToArray(), 0, payload.Length);
        Flush();
    }

    /// <summary>Sends a JSON envelope as a text message.</summary>
    public void SendText(string text)
    {
        lock (gate)
        {
            // Whatever was posted before goes first, also when its flush was left to another thread.
            FlushLocked();
            Out(Encoding.UTF8.GetBytes(text), text: true);
        }
    }

    /// <summary>Sends arbitrary bytes as one binary message, past the batch layer (garbage on purpose).</summary>
    public void SendRaw(ReadOnlySpan<byte> frame)
    {
        lock (gate)
        {
            FlushLocked();
            Out(frame, text: false);
        }
    }

    /// <summary>Sends the held frames whose time has come.</summary>
    public void Release(long nowMs)
    {
        lock (gate)
        {
            while (held.Count > 0 && (held.Peek().Due <= nowMs || !faults.Delays))
            {
                var (_, frame, text) = held.Dequeue();
                Put(frame, text);
            }
        }
    }

    public void Close(int code, string reason)
    {
        // What was posted before the close (a refusal's reason, say) leaves before it.
        lock (gate)
        {
            FlushLocked();
        }

        pump.Close(code, reason, closeTimeout);
    }

    public void Abort() => pump.Abort();

    private void Out(ReadOnlySpan<byte> frame, bool text)
    {
        if (faults.Silent || faults.TakeDrop())
        {
            return;
        }

        var delay = faults.DelayMs;
        var jitter = faults.JitterMs;
        if (!faults.Delays && held.Count == 0)
        {
            Put(frame, text);
            return;
        }

        var now = Environment.TickCount64;
        var due = Math.Max(lastDue, now + delay + (jitter > 0 ? Random.Shared.Next(jitter + 1) : 0) + faults.DrawHoldBack());
        lastDue = due;
        held.Enqueue((due, frame.ToArray(), text));
    }

    private readonly record struct Posted(byte Kind, byte[] Data, int Offset, int Length);

    private void Put(ReadOnlySpan<byte> frame, bool text)
    {
        if (pump.Send(frame, text))
        {
            return;
        }

        // A closing socket refuses everything, which is expected; an open one refusing a message means it was lost.
        if (pump.IsReady)
        {
            warnings.Log(logger, "world: a message of {Bytes} bytes to player {Player} could not be sent", frame.Length, PlayerId);
        }
    }
}
