using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Protocol.World;
using Zyvel.GameNetwork.General.Core;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// One named, typed replicated value of a <see cref="NetworkObject"/>. The owner writes it through the typed setters
/// and the send loop publishes it at most <see cref="SendRate"/> times a second when it moved beyond
/// <see cref="Accuracy"/> from what was last sent; other clients read what their predictor makes of the received
/// values. Values are held tagged, without boxing. Main thread only.
/// </summary>
public sealed class NetParam
{
    private readonly NetPredicationClass netPredicationClass = new();
    private WorldValue boxedValue;
    private bool isDefault = true;
    private bool valueFromNet;
    private float sendRate = 4f;
    private float accuracy = 0.001f;
    private bool mismatchLogged;

    /// <summary>Raised when a received value has been applied (after the whole record it came in).</summary>
    public event Action? OnChange;

    /// <summary>The parameter's name, set by the first code that names it; null for one known only by its hash.</summary>
    public string? Name { get; set; }

    /// <summary>The 32-bit hash of <see cref="Name"/>: the key on the wire.</summary>
    public int NameHash { get; set; }

    /// <summary>The object the parameter belongs to.</summary>
    public NetworkObject? NetworkObject { get; set; }

    /// <summary>True until the first local write or the first received value.</summary>
    public bool IsDefault
    {
        get => isDefault;
        internal set => isDefault = value;
    }

    /// <summary>The value last serialised for sending.</summary>
    public WorldValue SentValue { get; set; }

    /// <summary>Time stamp of the last local change: the owner's real time plus <see cref="AllocateSwitchOffset"/>.</summary>
    public double LastChangeTime { get; set; }

    /// <summary>Scheduled time of the last send.</summary>
    public double LastSentTime { get; set; }

    /// <summary>Time stamp carried by the last received value.</summary>
    public float NetLocalTime { get; set; }

    /// <summary>Added to local change times after this client took the object over, continuing the previous owner's time line.</summary>
    public float AllocateSwitchOffset { get; set; }

    /// <summary>A local change waits to be sent.</summary>
    public bool HasChanged { get; set; }

    /// <summary>Kept for the parameter's users; nothing here reads it.</summary>
    public float AngleDirection { get; set; }

    /// <summary>Most sends per second (Hz); 4 by default.</summary>
    public float SendRate
    {
        get => sendRate;
        set => sendRate = value;
    }

    /// <summary>Smallest change, against the value last sent, that is worth sending; 0.001 by default.</summary>
    public float Accuracy
    {
        get => accuracy;
        set => accuracy = value;
    }

    /// <summary>Seconds between sends: 1 / <see cref="SendRate"/>.</summary>
    public float SendRateSec => 1f / sendRate;

    /// <summary>The predictor of received values.</summary>
    public NetPredicationClass Predictor => netPredicationClass;

    /// <summary>A change waits and a send period has passed since the last scheduled send.</summary>
    public bool NeedToSend => HasChanged && Now - LastSentTime >= 1d / sendRate;

    /// <summary>The object is this client's and not frozen: only then do writes count.</summary>
    public bool IsLocallyOwned => NetworkObject is { } o && o.IsMine && !o.Frozen;

    /// <summary>The current local value, boxed. Set stores it without change tracking (use <see cref="SetValue(object?)"/> to publish).</summary>
    public object? Value
    {
        get => RawValue.ToObject();
        set
        {
            boxedValue = NetValues.FromObject(value);
            valueFromNet = false;
        }
    }

    /// <summary>The current local value, tagged; after a predictor-only receive it takes the predictor's last value.</summary>
    public WorldValue RawValue
    {
        get
        {
            if (valueFromNet)
            {
                valueFromNet = false;
                boxedValue = netPredicationClass.LastData;
            }

            return boxedValue;
        }
    }

    /// <summary>The value; 0 while default, or when a peer sent a value of another kind.</summary>
    public int Int
    {
        get => isDefault ? 0 : TryRead(WorldValueTag.Int, out var v) ? v.AsInt() : 0;
        set => SetValue(WorldValue.FromInt(value));
    }

    /// <summary>The value; 0 while default, or when a peer sent a value of another kind.</summary>
    public float Float
    {
        get => !isDefault && TryFloat(out var f) ? f : 0f;
        set => SetValue(WorldValue.FromFloat(value));
    }

    /// <summary>The value; false while default, or when a peer sent a value of another kind.</summary>
    public bool Bool
    {
        get => !isDefault && TryRead(WorldValueTag.Bool, out var v) && v.AsBool();
        set => SetValue(WorldValue.FromBool(value));
    }

    /// <summary>The value; null while default, or when a peer sent a value of another kind.</summary>
    public string? String
    {
        get => isDefault ? null : TryRead(WorldValueTag.String, out var v) ? v.AsString() : null;
        set => SetValue(WorldValue.FromString(value));
    }

    /// <summary>The value; the identity while default, or when a peer sent a value of another kind.</summary>
    public Quaternion Quaternion
    {
        get
        {
            if (isDefault)
            {
                return Quaternion.Identity;
            }

            if (IsLocallyOwned)
            {
                return RawValue.AsRotation();
            }

            return netPredicationClass.TryGetQuaternion(out var q) ? q : Neutral(Quaternion.Identity, WorldValueTag.Rotation);
        }

        set => SetValue(WorldValue.FromRotation(value));
    }

    /// <summary>The value; the zero vector while default, or when a peer sent a value of another kind.</summary>
    public Vector3 Vector3
    {
        get => !isDefault && TryVector3(out var v) ? v : Vector3.Zero;
        set => SetValue(WorldValue.FromVector3(value));
    }

    private static double Now => EngineHost.Current?.RealtimeNow ?? 0d;

    /// <summary>The owner's write of a run-time value (see <see cref="SetValue(in WorldValue)"/>).</summary>
    public void SetValue(object? value) => SetValue(NetValues.FromObject(value));

    /// <summary>
    /// The owner's write, the only path by which a local change reaches the network. Ignored unless this client
    /// owns the object and it is not frozen. A value within <see cref="Accuracy"/> of the one last sent is not a
    /// change, so slow drifts add up until they exceed it; the first write is always a change.
    /// </summary>
    public void SetValue(in WorldValue value)
    {
        if (NetworkObject is not { } owner || !owner.IsMine || owner.Frozen)
        {
            return;
        }

        boxedValue = value;
        var wasDefault = isDefault;
        isDefault = false;
        valueFromNet = false;
        if (!wasDefault && !HasChanged && NetValues.NearlyEqual(SentValue, value, accuracy))
        {
            return;
        }

        HasChanged = true;
        LastChangeTime = Now + AllocateSwitchOffset;
        owner.NoteParamChanged();
    }

    /// <summary>Called right after the value was serialised: keeps a steady cadence, restarting it after a pause of more than two periods.</summary>
    public void MarkSent()
    {
        HasChanged = false;
        var period = 1d / sendRate;
        var now = Now;
        LastSentTime = LastSentTime + (2 * period) < now ? now : LastSentTime + period;
        SentValue = RawValue;
    }

    /// <summary>A received value of a kind the predictor does not interpolate, with the sender's time stamp.</summary>
    public void SetValueFromNet(in WorldValue value, double time)
    {
        boxedValue = value;
        NetLocalTime = (float)time;
        valueFromNet = false;
        netPredicationClass.SetValue(value, (float)time);
    }

    /// <summary>
    /// Reads one tagged value of a state record. Rotations, vectors and floats go to the predictor alone (the next
    /// read of <see cref="Value"/> takes its last value); other kinds are stored through <see cref="SetValueFromNet"/>.
    /// </summary>
    public void ReadValueFromNet(WorldRecordReader reader, double time) =>
        ReadValueFromNet(reader, (WorldValueTag)reader.ReadByte(), time);

    /// <summary>
    /// <see cref="ReadValueFromNet(WorldRecordReader, double)"/> for a value whose tag the caller has read already,
    /// with the parameter's head in the state-record loop.
    /// </summary>
    public void ReadValueFromNet(WorldRecordReader reader, WorldValueTag tag, double time)
    {
        switch (tag)
        {
            case WorldValueTag.Rotation:
                netPredicationClass.SetQuaternion(reader.ReadRotation(), (float)time);
                break;
            case WorldValueTag.Vector3:
                netPredicationClass.SetVector3(reader.ReadVector3(), (float)time);
                break;
            case WorldValueTag.Float:
                netPredicationClass.SetFloat(reader.ReadSingle(), (float)time);
                break;
            default:
                SetValueFromNet(reader.ReadValueBody(tag), time);
                return;
        }

        NetLocalTime = (float)time;
        valueFromNet = true;
    }

    /// <summary>The owner's value, or what the predictor makes of the received ones.</summary>
    public object? GetValue() => GetTaggedValue().ToObject();

    /// <summary>
    /// The current value when it is of <paramref name="tag"/> (a null reads as a string). The owner's own value of
    /// another kind is a fault of the code that wrote it and throws; a received one is a peer's, which the getters
    /// read as their neutral value, with one logged line for the parameter.
    /// </summary>
    /// <exception cref="InvalidCastException">This client owns the object and wrote a value of another kind.</exception>
    internal bool TryRead(WorldValueTag tag, out WorldValue value)
    {
        value = GetTaggedValue();
        if (value.Tag == tag || (tag == WorldValueTag.String && value.Tag == WorldValueTag.Null))
        {
            return true;
        }

        if (IsLocallyOwned)
        {
            throw new InvalidCastException($"parameter '{Name}' holds a {value.Tag} value, not a {tag}");
        }

        NoteMismatch(value.Tag, tag);
        return false;
    }

    /// <summary>The owner's float, or the predictor's when it holds one; false (logged once) for a peer's value of another kind.</summary>
    internal bool TryFloat(out float value)
    {
        if (IsLocallyOwned)
        {
            value = RawValue.AsFloat();
            return true;
        }

        return netPredicationClass.TryGetFloat(out value) || Mismatch(WorldValueTag.Float);
    }

    /// <summary>The owner's vector, or the predictor's when it holds one; false (logged once) for a peer's value of another kind.</summary>
    internal bool TryVector3(out Vector3 value)
    {
        if (IsLocallyOwned)
        {
            value = RawValue.AsVector3();
            return true;
        }

        return netPredicationClass.TryGetVector3(out value) || Mismatch(WorldValueTag.Vector3);
    }

    /// <summary>
    /// Hand-over when this client stops owning the object: what it wrote stays what it reads until the next owner
    /// sends, instead of falling back to the last value it received (the spawn pose, or none at all).
    /// </summary>
    internal void Release()
    {
        if (isDefault)
        {
            return;
        }

        var own = RawValue;
        if (!own.IsNone)
        {
            netPredicationClass.Seed(own, (float)LastChangeTime);
            NetLocalTime = (float)LastChangeTime;
        }
    }

    /// <summary><see cref="GetValue"/> without boxing.</summary>
    public WorldValue GetTaggedValue() => IsLocallyOwned ? RawValue : netPredicationClass.GetValue();

    /// <summary>
    /// Take-over when this client becomes the owner: the value received last counts as sent, and later change
    /// stamps continue the previous owner's time line.
    /// </summary>
    public void Allocate()
    {
        SentValue = RawValue;
        var now = Now;
        AllocateSwitchOffset = (float)(NetLocalTime - now);
        LastChangeTime = now + AllocateSwitchOffset;
        var last = netPredicationClass.LastData;
        if (!last.IsNone)
        {
            netPredicationClass.SetValue(last, (float)LastChangeTime);
        }
    }

    /// <summary>Raises <see cref="OnChange"/>.</summary>
    public void OnNetChangeParam() => OnChange?.Invoke();

    /// <summary>Created for a name hash that arrived from the wire before any local code named it.</summary>
    internal bool FromWire { get; set; }

    /// <summary>Sets the prediction type, send rate and accuracy.</summary>
    internal void Configure(int predictionType, float rate, float minChange)
    {
        netPredicationClass.SetPredictionType(predictionType);
        sendRate = rate;
        accuracy = minChange;
    }

    private T Neutral<T>(T neutral, WorldValueTag expected)
    {
        Mismatch(expected);
        return neutral;
    }

    private bool Mismatch(WorldValueTag expected)
    {
        NoteMismatch(netPredicationClass.LastData.Tag, expected);
        return false;
    }

    private void NoteMismatch(WorldValueTag held, WorldValueTag expected)
    {
        if (mismatchLogged)
        {
            return;
        }

        mismatchLogged = true;
        var id = NetworkObject?.NetworkId.ToString(CultureInfo.InvariantCulture) ?? "?";
        Log.Warning($"[GameNetwork] Parameter '{Name ?? NameHash.ToString(CultureInfo.InvariantCulture)}' of object {id} holds a {held} value "
            + $"where a {expected} is read; it reads as the neutral value until one of its kind comes.");
    }

    public override string ToString() => $"{Name ?? NameHash.ToString(System.Globalization.CultureInfo.InvariantCulture)} = {boxedValue}";
}
