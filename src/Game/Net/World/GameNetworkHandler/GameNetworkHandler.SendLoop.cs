using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Protocol.World;

namespace Zyvel.GameNetwork.General;

public sealed partial class GameNetworkHandler
{
    /// <summary>Seconds between clock pings.</summary>
    public const float PingInterval = 0.25f;

    /// <summary>Round-trip samples the estimate is made from.</summary>
    public const int RttWindow = 8;

    private readonly WorldBatchWriter outgoing = new(serverForm: false);
    private readonly WorldBatchWriter atOnce = new(serverForm: false, capacity: 64);
    private readonly List<NetworkObject> changedScratch = new();
    private readonly List<Listener> fixedTickListeners = new();
    private readonly List<Listener> frameListeners = new();
    private readonly float[] rttSamples = new float[RttWindow];
    private int rttIndex;
    private int rttCount;
    private float rttSum;
    private bool hasRtt;
    private bool joined;
    private bool hasSync;
    private double lastSyncServerTime = double.NegativeInfinity;
    private double lastSyncLocalTime;
    private double sharedClockOffset;
    private double sharedClockCheckedAt;
    private float syncInterval;
    private bool hasSyncInterval;

    /// <summary>Seconds past the last server time message that <see cref="ServerTimeNow"/> runs on by the local clock; beyond, it stands still.</summary>
    public const double ServerTimeReach = 1.0;

    /// <summary>The estimated gap between the server's time messages (seconds).</summary>
    public float SyncInterval => syncInterval;

    /// <summary>
    /// The server's time now as this client estimates it: the last server time plus the local time since it came,
    /// so it moves smoothly between the messages; when they stop for longer than <see cref="ServerTimeReach"/> it
    /// stands still, as the server's clock is then unknown.
    /// </summary>
    public double ServerTimeNow => ServerTime + Math.Clamp(Time.UnscaledTimeAsDouble - lastSyncLocalTime, 0, ServerTimeReach);

    /// <summary>Ticks run in the last frame.</summary>
    public int LastFrameTicks { get; private set; }

    /// <summary>Subscribes <paramref name="tick"/> to the fixed ticks of the view clock, for as long as <paramref name="owner"/> lives.</summary>
    public void AddFixedTickListener(Behaviour owner, Action tick)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(tick);
        fixedTickListeners.Add(new Listener(owner, tick));
    }

    public void RemoveFixedTickListener(Action tick) => fixedTickListeners.RemoveAll(l => l.Tick == tick);

    /// <summary>Subscribes <paramref name="frame"/> to the frame step, for as long as <paramref name="owner"/> lives.</summary>
    public void AddFrameListener(Behaviour owner, Action frame)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(frame);
        frameListeners.Add(new Listener(owner, frame));
    }

    public void RemoveFrameListener(Action frame) => frameListeners.RemoveAll(l => l.Tick == frame);

    /// <summary>Sets the view position and radius and sends them with the next clock ping.</summary>
    public void SetViewInfo(System.Numerics.Vector3 position, float radius)
    {
        ViewPosition = position;
        ViewRadius = radius;
        ViewInfoNeedToSend = true;
    }

    /// <summary>
    /// The frame step, after all updates; nothing but the requests' time-out runs until the welcome has arrived. Measures the link, moves the
    /// view clock, pings, runs the fixed ticks (which apply the messages whose time has come), sends the changed
    /// parameters of this client's objects and flushes the queue. Allocates nothing in steady state.
    /// </summary>
    public void FrameStep()
    {
        if (dying)
        {
            return;
        }

        // A request made before the welcome still ends after its time-out, whether or not the welcome ever comes.
        ExpireRequests();
        if (!joined)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        var dts = Time.DeltaTime;
        StepPing(dt);
        StepJitter(dt);
        StepViewClock(dts);
        ViewInfoTimer += dt;
        if (ViewInfoTimer >= PingInterval)
        {
            ViewInfoTimer = ViewInfoTimer - PingInterval >= PingInterval ? 0f : ViewInfoTimer - PingInterval;
            SendAtOnce(ClientMessageKind.Ping, Time.UnscaledTime);
            if (ViewInfoNeedToSend)
            {
                ViewInfoNeedToSend = false;
                var w = BeginQueued(ClientMessageKind.View);
                w.WriteVector3(ViewPosition);
                w.WriteSingle(ViewRadius);
                EndQueued();
            }
        }

        RunTicks();
        if (dying || !joined)
        {
            // A handler of this frame's messages ended the session or joined another one.
            return;
        }

        Call(frameListeners, "frame listener");
        SendChangedObjects();
        Flush();
    }

    /// <summary>Sends the queued messages as one frame.</summary>
    public void Flush()
    {
        if (!outgoing.HasMessages)
        {
            return;
        }

        Emit(outgoing.Frame);
        outgoing.Reset();
    }

    internal void QueueRemoteCall(NetworkObject obj, int hash, byte target, object?[] arguments)
    {
        var w = BeginRemoteCall(obj, hash, target, arguments.Length);
        try
        {
            foreach (var argument in arguments)
            {
                w.WriteValue(NetValues.FromObject(argument));
            }
        }
        catch
        {
            CancelQueued();
            throw;
        }

        EndQueued();
    }

    /// <summary>
    /// Opens a queued remote call (message kind 15) and writes its head and argument count; the caller writes the
    /// <paramref name="count"/> arguments into the returned writer, then ends it with <see cref="EndRemoteCall"/> or,
    /// when writing failed, takes it back with <see cref="CancelRemoteCall"/>.
    /// </summary>
    internal WorldRecordWriter BeginRemoteCall(NetworkObject obj, int hash, byte target, int count)
    {
        var w = BeginQueued(ClientMessageKind.RemoteCall);
        try
        {
            new RemoteCallHead(obj.NetworkId, hash, target).Write(w);
            w.WriteByte((byte)count);
        }
        catch
        {
            CancelQueued();
            throw;
        }

        return w;
    }

    internal void EndRemoteCall() => EndQueued();

    internal void CancelRemoteCall() => CancelQueued();

    internal void QueueObjectStamp(NetworkObject obj, float value)
    {
        var w = BeginQueued(ClientMessageKind.ObjectStamp);
        w.WriteUInt32(obj.NetworkId);
        w.WriteDouble(ViewTime);
        w.WriteSingle(value);
        EndQueued();
    }

    internal void QueueObjectReset(NetworkObject obj)
    {
        var w = BeginQueued(ClientMessageKind.ObjectReset);
        w.WriteUInt32(obj.NetworkId);
        w.WriteSingle(-1f);
        EndQueued();
    }

    /// <summary>A round-trip sample from a clock pong that echoes <paramref name="pingTime"/>.</summary>
    private void OnPong(float pingTime)
    {
        var sample = Math.Clamp((Time.UnscaledTime - pingTime) * 1000f, 0f, 3000f);
        if (rttCount == RttWindow)
        {
            rttSum -= rttSamples[rttIndex];
        }
        else
        {
            rttCount++;
        }

        rttSamples[rttIndex] = sample;
        rttSum += sample;
        rttIndex = (rttIndex + 1) % RttWindow;
        var min = float.MaxValue;
        for (var i = 0; i < rttCount; i++)
        {
            min = MathF.Min(min, rttSamples[i]);
        }

        // Between the minimum and the midpoint of minimum and mean: queueing shows in the mean, the path in the minimum.
        var mean = rttSum / rttCount;
        LastRttMs = min + ((mean - min) * 0.25f);
        if (!hasRtt)
        {
            hasRtt = true;
            SmoothedPingMs = LastRttMs;
        }

        SincePong = 0;
        if (pingTime > HeardProgress)
        {
            HeardProgress = pingTime;
        }
    }

    /// <summary>
    /// The server's clock as this client reckons it now: this client's unscaled time plus the offset its server time
    /// messages give (see <see cref="SharedClockOffset"/>). Every client of a world reads about the same value at the
    /// same moment, so what runs by it (a ferry's timetable) is in the same place on every screen. NaN before the welcome.
    /// </summary>
    public double SharedClock => joined ? Time.UnscaledTimeAsDouble + sharedClockOffset : double.NaN;

    /// <summary>Local seconds the shared clock is ahead of this client's unscaled clock by.</summary>
    public double SharedClockOffset => sharedClockOffset;

    // A server time is read here a little after it was sent (the way over, and the wait for the frame that takes it
    // from the queue), never before: each reading gives an offset at most the true one. So the largest offset seen
    // stands, eased down by a little each second to follow the two clocks' drift, and a far smaller one (the server's
    // clock set back) is taken at once.
    private void TakeSharedClockSample(double serverTime, double localTime)
    {
        var sample = serverTime - localTime;
        var eased = sharedClockOffset - (SharedClockDrift * Math.Max(0, localTime - sharedClockCheckedAt));
        sharedClockOffset = sample > eased || sample < eased - SharedClockJump ? sample : eased;
        sharedClockCheckedAt = localTime;
    }

    /// <summary>Seconds per second the shared clock's offset may ease down by between readings.</summary>
    public const double SharedClockDrift = 0.002;

    /// <summary>An offset this far below the one held (this client's clock jumped ahead) is taken as it is.</summary>
    public const double SharedClockJump = 0.5;

    /// <summary>A server time message: the clock sync and the jitter of the sync interval.</summary>
    private void OnServerTime(double t)
    {
        if (!double.IsFinite(t))
        {
            // Once taken, an infinite time would hold every later sync back for the rest of the session.
            throw new WorldRecordException($"server time {t.ToString(CultureInfo.InvariantCulture)} is not a finite number");
        }

        if (!(t > lastSyncServerTime))
        {
            return;
        }

        var now = Time.UnscaledTimeAsDouble;
        if (hasSync)
        {
            var b = t - lastSyncServerTime;
            var d = now - lastSyncLocalTime;
            if (b > 0 && b < 1 && d < 1)
            {
                if (!hasSyncInterval)
                {
                    hasSyncInterval = true;
                    syncInterval = (float)b;
                }
                else
                {
                    syncInterval += ((float)b - syncInterval) / 8f;
                }

                var deviation = (float)Math.Abs(d - b) * 1000f;
                if (deviation > JitterPeakMs)
                {
                    JitterPeakMs = deviation;
                }
                else
                {
                    JitterPeakMs += (deviation - JitterPeakMs) / 8f;
                }
            }
        }

        hasSync = true;
        lastSyncServerTime = t;
        lastSyncLocalTime = now;
        ServerTime = t;
        TakeSharedClockSample(t, now);
    }

    /// <summary>The welcome's reset: the snapshot's time starts the tick and view clocks and the measurements begin anew.</summary>
    private void ResetClocks(double serverTime)
    {
        ServerTime = serverTime;
        TickTime = serverTime;
        ViewTime = serverTime;
        lastSyncServerTime = serverTime;
        lastSyncLocalTime = Time.UnscaledTimeAsDouble;
        sharedClockOffset = serverTime - lastSyncLocalTime;
        sharedClockCheckedAt = lastSyncLocalTime;
        hasSync = false;
        hasSyncInterval = false;
        syncInterval = 0;
        JitterPeakMs = 0;
        JitterMs = 0;
        SmoothedPingMs = 0;
        LastRttMs = 0;
        hasRtt = false;
        rttCount = 0;
        rttIndex = 0;
        rttSum = 0;
        SincePong = 0;
        TimeViewSpeed = 1f;
        InterpolationDelay = 0.015f;
        ViewInfoTimer = PingInterval;
        HeardProgress = 0;
    }

    private void StepPing(float dt)
    {
        var target = MathF.Min(MathF.Max(LastRttMs, MathF.Max(0f, SincePong - 1f) * 1000f), 3000f);
        SincePong += dt;
        var tau = target > SmoothedPingMs ? 0.12f : 0.75f;
        SmoothedPingMs += (target - SmoothedPingMs) * (1f - MathF.Exp(-dt / tau));
    }

    private void StepJitter(float dt)
    {
        JitterPeakMs = MathF.Max(0f, JitterPeakMs - (25f * dt));
        if (JitterPeakMs > JitterMs)
        {
            JitterMs = JitterPeakMs;
        }
        else
        {
            JitterMs += (JitterPeakMs - JitterMs) * (1f - MathF.Exp(-dt / 0.75f));
        }

        InterpolationDelay = Math.Clamp(JitterMs * 0.002f, 0.015f, 0.2f);
    }

    private void StepViewClock(float dts)
    {
        var lag = 2 * (ServerTime - ViewTime);
        var targetSpeed = lag < -0.25 ? 0.75f : 1f + (float)Math.Min(lag, 0.5);
        TimeViewSpeed += (targetSpeed - TimeViewSpeed) * (1f - MathF.Exp(-4f * dts));
        ViewTime += dts * TimeViewSpeed;
        var maxBehind = Math.Clamp(4.0 * InterpolationDelay, 0.15, 1.0);
        if (ViewTime > ServerTime)
        {
            ViewTime = ServerTime;
        }

        if (ViewTime < ServerTime - maxBehind)
        {
            ViewTime = ServerTime - maxBehind;
        }
    }

    private void RunTicks()
    {
        if (TickInterval <= 0)
        {
            TickInterval = DefaultTickInterval;
        }

        var ticks = 0;
        var max = MaxTicksPerFrame;
        while (TickTime < ViewTime && ticks < max && joined && !dying)
        {
            ticks++;
            TickTime += TickInterval;
            DeliverDelayed();
            Call(fixedTickListeners, "fixed-tick listener");
        }

        LastFrameTicks = ticks;
    }

    private void SendChangedObjects()
    {
        if (netObjectsHashChangeParams.Count == 0)
        {
            return;
        }

        changedScratch.Clear();
        foreach (var obj in netObjectsHashChangeParams)
        {
            changedScratch.Add(obj);
        }

        WorldRecordWriter? w = null;
        var countAt = 0;
        var messageStart = 0;
        var records = 0;
        foreach (var obj in changedScratch)
        {
            if (!PassesOwnership(obj))
            {
                netObjectsHashChangeParams.Remove(obj);
                continue;
            }

            var record = obj.WriteChangedParams();
            if (record.IsEmpty)
            {
                continue;
            }

            // A parameter that was not due in this pass still waits: its object stays for a later frame, or that
            // change would only leave with the parameter's next write.
            if (!obj.HasUnsentChanges)
            {
                netObjectsHashChangeParams.Remove(obj);
            }

            if (w is not null && (records == ushort.MaxValue || w.Length - messageStart + record.Length + 4 > MaxBatchBytes))
            {
                w.PatchUInt16(countAt, (ushort)records);
                EndQueued();
                w = null;
            }

            if (w is null)
            {
                w = BeginQueued(ClientMessageKind.States);
                messageStart = w.Length;
                countAt = w.Length;
                w.WriteUInt16(0);
                records = 0;
            }

            w.WriteInt32(record.Length);
            w.WriteBytes(record.Span);
            records++;
        }

        if (w is not null)
        {
            w.PatchUInt16(countAt, (ushort)records);
            EndQueued();
        }

        changedScratch.Clear();
    }

    private WorldRecordWriter BeginQueued(byte kind)
    {
        if (outgoing.Length >= MaxBatchBytes || outgoing.Count >= WorldBatch.MaxEntries)
        {
            Flush();
        }

        return outgoing.Begin(kind);
    }

    private void EndQueued() => outgoing.End();

    private void CancelQueued() => outgoing.Cancel();

    /// <summary>Sends one message now, as a one-message frame, bypassing the queue.</summary>
    private void SendAtOnce(byte kind, float value)
    {
        atOnce.Reset();
        atOnce.Begin(kind).WriteSingle(value);
        atOnce.End();
        Emit(atOnce.Frame);
    }

    private void Emit(ReadOnlyMemory<byte> frame)
    {
        try
        {
            FrameReady?.Invoke(frame);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[GameNetwork] Sending a frame failed:");
        }
    }

    private static void Call(List<Listener> listeners, string what)
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            if (!EngineObject.IsAlive(listener.Owner))
            {
                listeners.RemoveAt(i--);
                continue;
            }

            try
            {
                listener.Tick();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[GameNetwork] A {what} failed:");
            }
        }
    }

    private readonly record struct Listener(Behaviour Owner, Action Tick);
}
