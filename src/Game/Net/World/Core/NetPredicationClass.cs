using System.Numerics;
using Engine;
using Engine.Core;
using Protocol.World;

namespace Zyvel.GameNetwork.General.Core;

/// <summary>
/// The predictor of one parameter's received values. Vectors, floats and rotations go into a curve; the sender's
/// clock is related to the local one and the regularity of arrivals measured, and a per-value view time trails the
/// newest sample by an adaptive delay, so that values that arrive a few times a second, unevenly, read smoothly every
/// frame. Other kinds pass through as received. Main thread only.
/// </summary>
public sealed class NetPredicationClass
{
    /// <summary>Longest real-time step that one advance of the view time may cover.</summary>
    public const float MAX_STEP = 0.25f;

    /// <summary>Rate change per second of lag.</summary>
    public const float CATCHUP_GAIN = 2f;

    /// <summary>Highest extra rate while the lag is moderate.</summary>
    public const float MAX_SPEED_UP = 0.15f;

    /// <summary>Highest rate reduction.</summary>
    public const float MAX_SLOW_DOWN = 0.15f;

    /// <summary>Highest extra rate while the lag exceeds the maximum lag.</summary>
    public const float MAX_FAST_FORWARD = 1.5f;

    /// <summary>Smallest lag (either way) that makes the view time jump.</summary>
    public const float MIN_SNAP_LAG = 0.5f;

    /// <summary>Smoothing factor of the clock offset, the arrival interval and the falling jitter.</summary>
    public const float ARRIVAL_SMOOTH = 0.125f;

    /// <summary>Base delay when no game-network handler exists.</summary>
    public const float DEFAULT_DELAY = 0.05f;

    public const float MIN_DELAY = 0.015f;

    public const float MAX_DELAY = 0.3f;

    public const float MIN_MAX_LAG = 0.1f;

    public const float MAX_MAX_LAG = 0.6f;

    /// <summary>Clock-offset error beyond which the offset is taken afresh.</summary>
    public const float CLOCK_REBASE = 0.5f;

    /// <summary>Seconds in which the gap between a released value and the next owner's fades to a third.</summary>
    public const float HANDOVER_BLEND = 0.25f;

    private Vector3DataCurve? vector3Data;
    private QuaternionDataCurve? quaternionData;
    private FloatCurve? floatCurve;
    private CurveKind paramType;
    private bool hasCurve;
    private float arrivalInterval;
    private float arrivalJitter;
    private double lastArrivalRealTime;
    private float lastArrivalStamp;
    private bool hasArrivalSample;
    private bool cursorReady;
    private double clockOffset;
    private bool hasClock;
    private WorldValue lastDataBoxed;
    private bool lastDataUnboxed;
    private Vector3 lastVector3;
    private Quaternion lastQuaternion = Quaternion.Identity;
    private float lastFloat;
    private float lastIncomeTime;
    private float newestStamp = float.NegativeInfinity;
    private double lastSeenTime;
    private float viewTime;
    private bool seeded;
    private bool blendPending;
    private bool blending;
    private double blendStart;
    private Vector3 seedVector;
    private Quaternion seedRotation = Quaternion.Identity;
    private float seedFloat;

    /// <summary>Kind of the last sample that went into a curve.</summary>
    public enum CurveKind
    {
        Vector3 = 0,
        Float = 1,
        Vector2 = 2,
        Quaternion = 3,
        Color = 4,
        Other = 5,
    }

    /// <summary>0: the last value is returned as received; any other value: interpolate.</summary>
    public int PredictionType { get; set; }

    /// <summary>Stamp of the last received value of any kind.</summary>
    public float LastIncomeTime => lastIncomeTime;

    /// <summary>The last received value, of any kind (built from the typed copy when that is newer).</summary>
    public WorldValue LastData
    {
        get
        {
            if (lastDataUnboxed)
            {
                lastDataBoxed = paramType switch
                {
                    CurveKind.Quaternion => WorldValue.FromRotation(lastQuaternion),
                    CurveKind.Vector3 => WorldValue.FromVector3(lastVector3),
                    _ => WorldValue.FromFloat(lastFloat),
                };
                lastDataUnboxed = false;
            }

            return lastDataBoxed;
        }
        set
        {
            lastDataBoxed = value;
            lastDataUnboxed = false;
        }
    }

    /// <summary>The view time on the sender's time line (for tests and diagnostics).</summary>
    internal float ViewTime
    {
        get => viewTime;
        set => viewTime = value;
    }

    internal float ArrivalInterval => arrivalInterval;

    internal float ArrivalJitter => arrivalJitter;

    internal double ClockOffset => clockOffset;

    internal bool HasClock => hasClock;

    internal bool CursorReady => cursorReady;

    private static double Now => EngineHost.Current?.RealtimeNow ?? 0d;

    /// <summary>
    /// Stores the type; a value received before is fed again so that it is read the new way. It goes in at the stamp
    /// it came with and is not measured as an arrival: it arrived long ago, and taking it as a new one would re-base
    /// the sender's clock on a stale stamp.
    /// </summary>
    public void SetPredictionType(int type)
    {
        PredictionType = type;
        var last = LastData;
        if (!last.IsNone)
        {
            Feed(last, lastIncomeTime, measure: false);
        }
    }

    /// <summary>
    /// A received value of any kind, routed by its kind. This and the typed setters drop a value whose stamp is
    /// not a finite number: taken as the newest stamp, it would leave the view time, and so the value, NaN for good.
    /// </summary>
    public void SetValue(in WorldValue value, float stamp)
    {
        if (float.IsFinite(stamp))
        {
            Feed(value, stamp, measure: true);
        }
    }

    public void SetVector3(Vector3 value, float stamp)
    {
        if (!float.IsFinite(stamp))
        {
            return;
        }

        MeasureArrival(stamp);
        PutVector3(value, stamp);
    }

    public void SetFloat(float value, float stamp)
    {
        if (!float.IsFinite(stamp))
        {
            return;
        }

        MeasureArrival(stamp);
        PutFloat(value, stamp);
    }

    public void SetQuaternion(Quaternion value, float stamp)
    {
        if (!float.IsFinite(stamp))
        {
            return;
        }

        MeasureArrival(stamp);
        PutQuaternion(value, stamp);
    }

    /// <summary>Back to the unplaced, unmeasured state with empty curves; the view time, clock offset and last values stay.</summary>
    public void Clear()
    {
        vector3Data?.Clear();
        quaternionData?.Clear();
        floatCurve?.Clear();
        hasArrivalSample = false;
        cursorReady = false;
        hasClock = false;
        arrivalInterval = 0f;
        arrivalJitter = 0f;
        newestStamp = float.NegativeInfinity;
        seeded = blendPending = blending = false;
    }

    /// <summary>
    /// The hand-over seed of a client that stops owning the object: the curve starts afresh from its own last value
    /// at its own stamp, and the view stands on that stamp, so what it reads goes on from the pose it showed. The
    /// sender's clock is left to the next owner's first arrival: a stamp taken from its own clock would put the view
    /// ahead of what the next owner, a link behind, sends. The next owner goes on from the pose its own copy showed,
    /// which trailed this one's by its view delay: the gap between the two at the first read of its values is
    /// carried and fades over <see cref="HANDOVER_BLEND"/>, instead of being crossed in a frame.
    /// </summary>
    public void Seed(in WorldValue value, float stamp)
    {
        if (!float.IsFinite(stamp))
        {
            return;
        }

        Clear();
        Feed(value, stamp, measure: false);
        viewTime = stamp;
        cursorReady = true;
        lastSeenTime = Now;
        blending = blendPending = false;
        seeded = true;
        switch (value.Tag)
        {
            case WorldValueTag.Vector3:
                seedVector = value.AsVector3();
                break;
            case WorldValueTag.Rotation:
                seedRotation = value.AsRotation();
                break;
            case WorldValueTag.Float:
                seedFloat = value.AsFloat();
                break;
            default:
                seeded = false;
                break;
        }
    }

    /// <summary>The current value as a tagged value.</summary>
    public WorldValue GetValue()
    {
        if (!TryAdvance(out var time))
        {
            return LastData;
        }

        return paramType switch
        {
            CurveKind.Quaternion => WorldValue.FromRotation(Blend(Quaternions.Evaluate(time))),
            CurveKind.Float => WorldValue.FromFloat(Blend(Floats.Evaluate(time))),
            CurveKind.Vector3 => WorldValue.FromVector3(Blend(Vectors.Evaluate(time))),
            _ => LastData,
        };
    }

    public Vector3 GetVector3()
    {
        if (TryAdvance(out var time) && paramType == CurveKind.Vector3)
        {
            return Blend(Vectors.Evaluate(time));
        }

        if (!lastDataUnboxed)
        {
            return lastDataBoxed.Tag == WorldValueTag.Vector3 ? lastDataBoxed.AsVector3() : Vector3.Zero;
        }

        return paramType == CurveKind.Vector3 ? lastVector3 : Vector3.Zero;
    }

    public Quaternion GetQuaternion()
    {
        if (TryAdvance(out var time) && paramType == CurveKind.Quaternion)
        {
            return Blend(Quaternions.Evaluate(time));
        }

        if (!lastDataUnboxed)
        {
            return lastDataBoxed.Tag == WorldValueTag.Rotation ? lastDataBoxed.AsRotation() : Quaternion.Identity;
        }

        return paramType == CurveKind.Quaternion ? lastQuaternion : Quaternion.Identity;
    }

    public float GetFloat()
    {
        if (TryAdvance(out var time) && paramType == CurveKind.Float)
        {
            return Blend(Floats.Evaluate(time));
        }

        if (!lastDataUnboxed)
        {
            return lastDataBoxed.Tag == WorldValueTag.Float ? lastDataBoxed.AsFloat() : 0f;
        }

        return paramType == CurveKind.Float ? lastFloat : 0f;
    }

    /// <summary>The current value when the value held is a float; false for a value of another kind or none.</summary>
    public bool TryGetFloat(out float value)
    {
        var ok = Holds(CurveKind.Float, WorldValueTag.Float);
        value = ok ? GetFloat() : 0f;
        return ok;
    }

    /// <summary>The current value when the value held is a vector; false for a value of another kind or none.</summary>
    public bool TryGetVector3(out Vector3 value)
    {
        var ok = Holds(CurveKind.Vector3, WorldValueTag.Vector3);
        value = ok ? GetVector3() : Vector3.Zero;
        return ok;
    }

    /// <summary>The current value when the value held is a rotation; false for a value of another kind or none.</summary>
    public bool TryGetQuaternion(out Quaternion value)
    {
        var ok = Holds(CurveKind.Quaternion, WorldValueTag.Rotation);
        value = ok ? GetQuaternion() : Quaternion.Identity;
        return ok;
    }

    private Vector3DataCurve Vectors => vector3Data ??= new Vector3DataCurve();

    private QuaternionDataCurve Quaternions => quaternionData ??= new QuaternionDataCurve();

    private FloatCurve Floats => floatCurve ??= new FloatCurve();

    /// <summary>The share of the hand-over gap still carried; 0 once it has faded (or there is none).</summary>
    private float BlendWeight()
    {
        if (!blending)
        {
            return 0f;
        }

        var w = MathF.Exp(-(float)(Now - blendStart) / HANDOVER_BLEND);
        if (w < 1e-3f)
        {
            blending = false;
            return 0f;
        }

        return w;
    }

    /// <summary>Takes the gap at the first read after the next owner's first value arrived.</summary>
    private bool StartBlend()
    {
        if (!blendPending)
        {
            return false;
        }

        blendPending = false;
        blending = true;
        blendStart = Now;
        return true;
    }

    private Vector3 Blend(Vector3 value)
    {
        if (StartBlend())
        {
            seedVector -= value;
        }

        var w = BlendWeight();
        return w > 0f ? value + (seedVector * w) : value;
    }

    private float Blend(float value)
    {
        if (StartBlend())
        {
            seedFloat -= value;
        }

        var w = BlendWeight();
        return w > 0f ? value + (seedFloat * w) : value;
    }

    private Quaternion Blend(Quaternion value)
    {
        if (StartBlend())
        {
            // The turn from the next owner's rotation to the released one.
            seedRotation = Quaternion.Normalize(seedRotation * Quaternion.Conjugate(value));
        }

        var w = BlendWeight();
        return w > 0f ? Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, seedRotation, w) * value) : value;
    }

    private bool Holds(CurveKind kind, WorldValueTag tag) =>
        lastDataUnboxed ? paramType == kind : lastDataBoxed.Tag == tag;

    private void Feed(in WorldValue value, float stamp, bool measure)
    {
        switch (value.Tag)
        {
            case WorldValueTag.None:
                if (measure)
                {
                    MeasureArrival(stamp);
                }

                lastIncomeTime = stamp;
                break;
            case WorldValueTag.Vector3:
                if (measure)
                {
                    MeasureArrival(stamp);
                }

                PutVector3(value.AsVector3(), stamp);
                break;
            case WorldValueTag.Float:
                if (measure)
                {
                    MeasureArrival(stamp);
                }

                PutFloat(value.AsFloat(), stamp);
                break;
            case WorldValueTag.Rotation:
                if (measure)
                {
                    MeasureArrival(stamp);
                }

                PutQuaternion(value.AsRotation(), stamp);
                break;
            default:
                if (measure)
                {
                    MeasureArrival(stamp);
                }

                hasCurve = false;
                lastIncomeTime = stamp;
                break;
        }

        lastDataBoxed = value;
        lastDataUnboxed = false;
    }

    private void PutVector3(Vector3 value, float stamp)
    {
        paramType = CurveKind.Vector3;
        hasCurve = true;
        Vectors.AddValue(stamp, value);
        lastVector3 = value;
        lastDataUnboxed = true;
        lastIncomeTime = stamp;
        newestStamp = MathF.Max(newestStamp, stamp);
    }

    private void PutFloat(float value, float stamp)
    {
        paramType = CurveKind.Float;
        hasCurve = true;
        Floats.AddValue(stamp, value);
        lastFloat = value;
        lastDataUnboxed = true;
        lastIncomeTime = stamp;
        newestStamp = MathF.Max(newestStamp, stamp);
    }

    private void PutQuaternion(Quaternion value, float stamp)
    {
        paramType = CurveKind.Quaternion;
        hasCurve = true;
        Quaternions.AddValue(stamp, value);
        lastQuaternion = value;
        lastDataUnboxed = true;
        lastIncomeTime = stamp;
        newestStamp = MathF.Max(newestStamp, stamp);
    }

    private void MeasureArrival(float stamp)
    {
        if (seeded)
        {
            // The next owner's first value: its time line replaces the seed, the view is placed on it afresh, and the
            // gap to the released value is carried by the blend.
            seeded = false;
            blendPending = true;
            vector3Data?.Clear();
            quaternionData?.Clear();
            floatCurve?.Clear();
            newestStamp = float.NegativeInfinity;
            cursorReady = false;
        }

        var now = Now;
        var sample = stamp - now;
        if (!hasClock || Math.Abs(sample - clockOffset) > CLOCK_REBASE)
        {
            clockOffset = sample;
            hasClock = true;
        }
        else
        {
            clockOffset += (sample - clockOffset) * ARRIVAL_SMOOTH;
        }

        if (hasArrivalSample)
        {
            var gap = stamp - lastArrivalStamp;
            var real = now - lastArrivalRealTime;
            if (gap > 0f && gap < 1f && real < 1d)
            {
                arrivalInterval = arrivalInterval <= 0f ? gap : arrivalInterval + ((gap - arrivalInterval) * ARRIVAL_SMOOTH);
                var d = (float)Math.Abs(real - gap);
                arrivalJitter = d > arrivalJitter ? d : arrivalJitter + ((d - arrivalJitter) * ARRIVAL_SMOOTH);
            }
        }
        else
        {
            hasArrivalSample = true;
        }

        lastArrivalRealTime = now;
        lastArrivalStamp = stamp;
    }

    private bool TryAdvance(out float time)
    {
        if (PredictionType == 0 || !hasCurve)
        {
            time = viewTime;
            return false;
        }

        var now = Now;
        var dt = (float)Math.Clamp(now - lastSeenTime, 0d, MAX_STEP);
        lastSeenTime = now;
        var baseDelay = GameNetworkHandler.Existing is { } handler ? handler.InterpolationDelay : DEFAULT_DELAY;
        var delay = Math.Clamp(MathF.Max(arrivalInterval + (2f * arrivalJitter), baseDelay), MIN_DELAY, MAX_DELAY);
        var maxLag = Math.Clamp((1.5f * arrivalInterval) + (3f * delay), MIN_MAX_LAG, MAX_MAX_LAG);
        var target = (float)((hasClock ? now + clockOffset : lastIncomeTime) - delay);
        var snapLag = MathF.Max(3f * maxLag, MIN_SNAP_LAG);
        var lag = target - viewTime;
        if (!cursorReady || lag < -snapLag || lag > snapLag)
        {
            viewTime = target;
            cursorReady = true;
        }
        else
        {
            var limit = lag > maxLag ? MAX_FAST_FORWARD : MAX_SPEED_UP;
            var rate = 1f + Math.Clamp(CATCHUP_GAIN * lag, -MAX_SLOW_DOWN, limit);
            viewTime += dt * rate;
        }

        // From the newest stamp held, not the last to arrive: a late sample older than the rest must not pull the view back.
        var bound = MathF.Max(newestStamp, lastIncomeTime) + delay + arrivalInterval;
        if (viewTime > bound)
        {
            viewTime = bound;
        }

        time = viewTime;
        return true;
    }
}
