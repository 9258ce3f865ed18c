using System.Numerics;
using System.Text;
using Microsoft.Extensions.Logging;
using Protocol.Wire;
using Protocol.World;

namespace LocalServer.World;

/// <summary>
/// One world socket on the server: the player it entered as, and its outlet, where the injected faults (silence,
/// drop, delay) apply. Sends are serialised per peer; they may come from any thread.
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
    private readonly ILogger logger;
    private long lastDue;
    private volatile bool refused;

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

    /// <summary>Sends one message as its own batch.</summary>
    public void Send(byte kind, ReadOnlySpan<byte> payload)
    {
        lock (gate)
        {
            batch.Reset();
            batch.Add(kind, clock(), payload);
            Out(batch.Frame.Span, text: false);
        }
    }

    /// <summary>
    /// Sends the messages at <paramref name="ranges"/> of <paramref name="data"/>, all of one kind, in as many batches
    /// as keep each under the usual batch size.
    /// </summary>
    public void SendEach(byte kind, ReadOnlySpan<byte> data, IReadOnlyList<(int Start, int Length)> ranges)
    {
        lock (gate)
        {
            var time = clock();
            batch.Reset();
            foreach (var (start, length) in ranges)
            {
                if (batch.HasMessages
                    && (batch.Length + 4 + WorldBatch.ServerMessageHeaderSize + length > WorldBatch.SoftMaxBytes || batch.Count == WorldBatch.MaxEntries))
                {
                    Out(batch.Frame.Span, text: false);
                    batch.Reset();
                }

                batch.Add(kind, time, data.Slice(start, length));
            }

            if (batch.HasMessages)
            {
                Out(batch.Frame.Span, text: false);
            }
        }
    }

    /// <summary>Sends a JSON envelope as a text message.</summary>
    public void SendText(string text)
    {
        lock (gate)
        {
            Out(Encoding.UTF8.GetBytes(text), text: true);
        }
    }

    /// <summary>Sends arbitrary bytes as one binary message, past the batch layer (garbage on purpose).</summary>
    public void SendRaw(ReadOnlySpan<byte> frame)
    {
        lock (gate)
        {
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

    public void Close(int code, string reason) => pump.Close(code, reason, closeTimeout);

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
