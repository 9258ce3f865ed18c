using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Protocol.World;
using Zyvel.Core;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// The networked identity of a scene object: the id the server gave it, its owning player, its named parameters
/// and the remote calls its components answer. Created and kept by <see cref="GameNetworkHandler"/>. Main thread only.
/// </summary>
public class NetworkObject : NetBase
{
    /// <summary>Parameters an object creates for name hashes no local code has named; more are refused, so a peer cannot grow it without bound.</summary>
    public const int MaxUnknownParams = 64;

    /// <summary>Built-in parameter: the object's scene activity.</summary>
    public const string ActiveParam = "__active";

    /// <summary>Built-in parameter: position.</summary>
    public const string PositionParam = "__position";

    /// <summary>Built-in parameter: rotation.</summary>
    public const string RotationParam = "__rotation";

    /// <summary>Built-in parameter: radius.</summary>
    public const string RadiusParam = "__radius";

    private const int StateBufferCapacity = 128;

    private static readonly ConcurrentDictionary<string, int> NameHashes = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, RpcMethod[]> RpcMethodsByType = new();

    /// <summary>Pairs of component types (answering, unheard) whose shared call names were logged already.</summary>
    private static readonly ConcurrentDictionary<(Type, Type), byte> ReportedShadowing = new();
    private static readonly ConcurrentDictionary<MethodInfo, bool> TakesSender = new();

    [ThreadStatic]
    private static List<Component>? scratch;

    [SerializeField]
    private string resourceAddress = string.Empty;

    [SerializeField]
    private int resourceHashAddress;

    private readonly List<NetParam> networkParams = new();
    private readonly Dictionary<string, NetParam> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, NetParam> byHash = new();
    private readonly Dictionary<int, RpcEntry> rpcs = new();
    private readonly List<Component> outsideReceivers = new();
    private readonly List<NetParam> sendList = new();
    private readonly List<NetParam> receivedList = new();
    private WorldRecordWriter? stateBuffer;
    private int unnamedCount;
    private bool refusalLogged;
    private bool rpcsRegistered;
    private bool listeningToActive;

    /// <summary>Id assigned by the server; key of the handler's registry.</summary>
    public uint NetworkId { get; set; }

    /// <summary>Set on the mirror copy that mirror mode spawns beside an own object.</summary>
    public bool IsMirror { get; set; }

    /// <summary>First integer of the spawn record, kept unchanged.</summary>
    public int SpawnValue { get; set; }

    /// <summary>While set, local parameter writes are ignored and the parameters count as not locally owned.</summary>
    public bool Frozen { get; set; }

    /// <summary>Server time of the spawn record.</summary>
    public double SpawnTime { get; set; }

    /// <summary>Second integer of the spawn record, kept unchanged.</summary>
    public int SpawnValue2 { get; set; }

    /// <summary>The mirror copy of this object, or none.</summary>
    public NetworkObject? Mirror { get; set; }

    /// <summary>The owning player, or none.</summary>
    public NetPlayer? Owner { get; set; }

    /// <summary>Content address of the object's template.</summary>
    public string ResourceAddress
    {
        get => resourceAddress;
        set => resourceAddress = value ?? string.Empty;
    }

    /// <summary>Hash under which the template is registered for spawning.</summary>
    public int ResourceHashAddress
    {
        get => resourceHashAddress;
        set => resourceHashAddress = value;
    }

    /// <summary>The handler that registered the object.</summary>
    public GameNetworkHandler? Handler { get; internal set; }

    /// <summary>The owner is this client's player.</summary>
    public bool IsMine => Owner is { IsLocal: true };

    /// <summary>Mine and not frozen: the parameters use the same rule.</summary>
    public bool IsLocallyOwned => IsMine && !Frozen;

    /// <summary>The replicated scene activity ("__active", true until written).</summary>
    public bool Active
    {
        get => GetBool(ActiveParam, true);
        set => SetBool(ActiveParam, value);
    }

    /// <summary>The replicated radius ("__radius", 0 until written); a negative radius is refused.</summary>
    public float Radius
    {
        get => GetFloat(RadiusParam, 0f);
        set
        {
            if (value < 0)
            {
                throw new ArgumentException("Radius most be bigger than 0.");
            }

            SetFloat(RadiusParam, value);
        }
    }

    /// <summary>Every parameter, in creation order.</summary>
    public IReadOnlyList<NetParam> Params => networkParams;

    /// <summary>A parameter holds a local change that has not been sent yet.</summary>
    public bool HasUnsentChanges
    {
        get
        {
            foreach (var p in networkParams)
            {
                if (p.HasChanged)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Whether a remote call came from this object's owner. Handlers that change state on behalf of another player
    /// check it: any peer can send any call, only the owner may steer its object.
    /// </summary>
    public bool IsFromOwner(NetPlayer? sender) => sender is not null && Owner is not null && sender.PlayerId == Owner.PlayerId;

    /// <summary>32-bit FNV-1a over the name's UTF-16 code units as a signed integer, cached per name. Any thread.</summary>
    public static int GetNameHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return NameHashes.GetOrAdd(name, static n => Util.Fnv1a32(n));
    }

    /// <summary>The parameter of that name; created (and named) when missing and <paramref name="create"/> is set.</summary>
    public NetParam? GetParam(string name, bool create = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (byName.TryGetValue(name, out var known))
        {
            return known;
        }

        var param = GetParamByHash(GetNameHash(name), create);
        if (param is null)
        {
            return null;
        }

        if (param.Name is null)
        {
            if (param.FromWire)
            {
                param.FromWire = false;
                unnamedCount--;
            }

            param.Name = name;
        }

        byName[name] = param;
        return param;
    }

    /// <summary>The parameter with that name hash; created when missing and <paramref name="create"/> is set.</summary>
    public NetParam? GetParamByHash(int hash, bool create = true)
    {
        if (byHash.TryGetValue(hash, out var known))
        {
            return known;
        }

        if (!create)
        {
            return null;
        }

        var param = new NetParam { NameHash = hash, NetworkObject = this };
        param.Predictor.SetPredictionType(0);
        networkParams.Add(param);
        byHash[hash] = param;
        return param;
    }

    /// <summary>Sets the prediction type, send rate (Hz, above 0) and accuracy of the named parameter.</summary>
    public void ConfigureParam(string name, int predictionType, float sendRate, float accuracy)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sendRate);
        GetParam(name, true)!.Configure(predictionType, sendRate, accuracy);
    }

    /// <summary>Subscribes to the parameter's change notification; a null callback is ignored.</summary>
    public void AddParamListener(string name, Action? callback)
    {
        if (callback is not null)
        {
            GetParam(name, true)!.OnChange += callback;
        }
    }

    /// <summary>Unsubscribes from the parameter's change notification; a null callback is ignored.</summary>
    public void RemoveParamListener(string name, Action? callback)
    {
        if (callback is not null)
        {
            GetParam(name, true)!.OnChange -= callback;
        }
    }

    public void SetParam(string name, object? value) => GetParam(name, true)!.SetValue(value);

    public void SetBool(string name, bool value) => GetParam(name, true)!.SetValue(WorldValue.FromBool(value));

    public void SetInt(string name, int value) => GetParam(name, true)!.SetValue(WorldValue.FromInt(value));

    public void SetByte(string name, byte value) => GetParam(name, true)!.SetValue(WorldValue.FromByte(value));

    public void SetDouble(string name, double value) => GetParam(name, true)!.SetValue(WorldValue.FromDouble(value));

    public void SetFloat(string name, float value) => GetParam(name, true)!.SetValue(WorldValue.FromFloat(value));

    public void SetVector3(string name, Vector3 value) => GetParam(name, true)!.SetValue(WorldValue.FromVector3(value));

    /// <summary>A two-component vector travels as JSON text, the tag table having no kind for it.</summary>
    public void SetVector2(string name, Vector2 value) => GetParam(name, true)!.SetValue(WorldValue.FromObject(value));

    public void SetRotation(string name, Quaternion value) => GetParam(name, true)!.SetValue(WorldValue.FromRotation(value));

    public void SetString(string name, string? value) => GetParam(name, true)!.SetValue(WorldValue.FromString(value));

    /// <summary>The value, or <paramref name="defaultValue"/> while the parameter is default or holds another kind.</summary>
    public bool GetBool(string name, bool defaultValue) =>
        Read(name, WorldValueTag.Bool, out var v) ? v.AsBool() : defaultValue;

    /// <summary>The value, or <paramref name="defaultValue"/> while the parameter is default or holds another kind.</summary>
    public int GetInt(string name, int defaultValue) =>
        Read(name, WorldValueTag.Int, out var v) ? v.AsInt() : defaultValue;

    /// <summary>The value, or <paramref name="defaultValue"/> while the parameter is default or holds another kind.</summary>
    public string? GetString(string name, string? defaultValue) =>
        Read(name, WorldValueTag.String, out var v) ? v.AsString() : defaultValue;

    /// <summary>The value, or <paramref name="defaultValue"/> while the parameter is default or holds another kind.</summary>
    public byte GetByte(string name, byte defaultValue) =>
        Read(name, WorldValueTag.Byte, out var v) ? v.AsByte() : defaultValue;

    /// <summary>The value, or <paramref name="defaultValue"/> while the parameter is default or holds another kind.</summary>
    public double GetDouble(string name, double defaultValue) =>
        Read(name, WorldValueTag.Double, out var v) ? v.AsDouble() : defaultValue;

    /// <summary>Through the parameter's typed accessor, so that other clients read the predictor.</summary>
    public float GetFloat(string name, float defaultValue)
    {
        var p = GetParam(name, true)!;
        return !p.IsDefault && p.TryFloat(out var f) ? f : defaultValue;
    }

    /// <summary>Through the parameter's typed accessor, so that other clients read the predictor.</summary>
    public Vector3 GetVector3(string name, Vector3 defaultValue)
    {
        var p = GetParam(name, true)!;
        return !p.IsDefault && p.TryVector3(out var v) ? v : defaultValue;
    }

    /// <summary>The parameter's <see cref="NetParam.Vector3"/>.</summary>
    public Vector3 GetVector3(string name) => GetParam(name, true)!.Vector3;

    /// <summary>The zero vector while default.</summary>
    public Vector2 GetVector2(string name)
    {
        var p = GetParam(name, true)!;
        if (p.IsDefault)
        {
            return Vector2.Zero;
        }

        var value = p.GetTaggedValue();
        return value.Tag is WorldValueTag.Json or WorldValueTag.Object || p.IsLocallyOwned
            ? NetValues.ToVector2(value)
            : Vector2.Zero;
    }

    /// <summary>The identity rotation while default or when the value is of another kind.</summary>
    public Quaternion GetRotation(string name)
    {
        var p = GetParam(name, true)!;
        if (p.IsDefault)
        {
            return Quaternion.Identity;
        }

        try
        {
            return p.Quaternion;
        }
        catch (InvalidCastException)
        {
            // This client's own value of another kind.
            return Quaternion.Identity;
        }
    }

    /// <summary>
    /// The parameter's value when it is set and of <paramref name="tag"/>. A received value of another kind is a peer's
    /// fault, logged once for the parameter; this client's own is read past quietly, as the default.
    /// </summary>
    private bool Read(string name, WorldValueTag tag, out WorldValue value)
    {
        var p = GetParam(name, true)!;
        value = default;
        if (p.IsDefault)
        {
            return false;
        }

        if (p.IsLocallyOwned)
        {
            value = p.GetTaggedValue();
            return value.Tag == tag || (tag == WorldValueTag.String && value.Tag == WorldValueTag.Null);
        }

        return p.TryRead(tag, out value);
    }

    /// <summary>Sends a remote call without arguments to every client (target 0).</summary>
    public void SendRpc(string name) => SendRpc(name, RemoteCallTarget.All, []);

    /// <summary>Sends a remote call without arguments to <paramref name="target"/> (<see cref="RemoteCallTarget"/>).</summary>
    public void SendRpc(string name, byte target) => SendRpc(name, target, []);

    /// <summary>Sends a remote call to every client (target 0).</summary>
    public void SendRpc(string name, params object?[] arguments) => SendRpc(name, RemoteCallTarget.All, arguments);

    /// <summary>
    /// Queues the remote call (message kind 15) for the end of the frame: this object's id, the call name's hash,
    /// the target byte and the arguments (at most 255).
    /// </summary>
    public void SendRpc(string name, byte target, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(name);
        arguments ??= [];
        if (arguments.Length > WorldRecordWriter.MaxArguments)
        {
            throw new ArgumentException($"a remote call carries at most {WorldRecordWriter.MaxArguments} arguments", nameof(arguments));
        }

        CurrentHandler()?.QueueRemoteCall(this, GetNameHash(name), target, arguments);
    }

    /// <summary>
    /// The remote call of <see cref="SendRpc(string, byte, object?[])"/> with arguments of types known here: each is
    /// written straight into the handler's queue as the tagged value its boxed form would give, so the bytes are the
    /// same and nothing is boxed or gathered into an array for numbers, vectors, rotations and text. A call that names
    /// its target binds here by itself; one that leaves the target out keeps the array path, since overloads without
    /// the target would turn a call such as <c>SendRpc(name, 1)</c>, which goes to target 1, into one argument.
    /// </summary>
    public void SendRpc<T1>(string name, byte target, T1 a)
    {
        if (BeginCall(name, target, 1) is not { } h)
        {
            return;
        }

        var w = h.Writer;
        try
        {
            w.WriteValue(NetValues.From(a));
        }
        catch
        {
            h.Handler.CancelRemoteCall();
            throw;
        }

        h.Handler.EndRemoteCall();
    }

    /// <inheritdoc cref="SendRpc{T1}(string, byte, T1)"/>
    public void SendRpc<T1, T2>(string name, byte target, T1 a, T2 b)
    {
        if (BeginCall(name, target, 2) is not { } h)
        {
            return;
        }

        var w = h.Writer;
        try
        {
            w.WriteValue(NetValues.From(a));
            w.WriteValue(NetValues.From(b));
        }
        catch
        {
            h.Handler.CancelRemoteCall();
            throw;
        }

        h.Handler.EndRemoteCall();
    }

    /// <inheritdoc cref="SendRpc{T1}(string, byte, T1)"/>
    public void SendRpc<T1, T2, T3>(string name, byte target, T1 a, T2 b, T3 c)
    {
        if (BeginCall(name, target, 3) is not { } h)
        {
            return;
        }

        var w = h.Writer;
        try
        {
            w.WriteValue(NetValues.From(a));
            w.WriteValue(NetValues.From(b));
            w.WriteValue(NetValues.From(c));
        }
        catch
        {
            h.Handler.CancelRemoteCall();
            throw;
        }

        h.Handler.EndRemoteCall();
    }

    /// <inheritdoc cref="SendRpc{T1}(string, byte, T1)"/>
    public void SendRpc<T1, T2, T3, T4>(string name, byte target, T1 a, T2 b, T3 c, T4 d)
    {
        if (BeginCall(name, target, 4) is not { } h)
        {
            return;
        }

        var w = h.Writer;
        try
        {
            w.WriteValue(NetValues.From(a));
            w.WriteValue(NetValues.From(b));
            w.WriteValue(NetValues.From(c));
            w.WriteValue(NetValues.From(d));
        }
        catch
        {
            h.Handler.CancelRemoteCall();
            throw;
        }

        h.Handler.EndRemoteCall();
    }

    /// <inheritdoc cref="SendRpc{T1}(string, byte, T1)"/>
    public void SendRpc<T1, T2, T3, T4, T5>(string name, byte target, T1 a, T2 b, T3 c, T4 d, T5 e)
    {
        if (BeginCall(name, target, 5) is not { } h)
        {
            return;
        }

        var w = h.Writer;
        try
        {
            w.WriteValue(NetValues.From(a));
            w.WriteValue(NetValues.From(b));
            w.WriteValue(NetValues.From(c));
            w.WriteValue(NetValues.From(d));
            w.WriteValue(NetValues.From(e));
        }
        catch
        {
            h.Handler.CancelRemoteCall();
            throw;
        }

        h.Handler.EndRemoteCall();
    }

    /// <summary>The handler's remote call opened with its head and count, or none when no session would carry it.</summary>
    private OpenCall? BeginCall(string name, byte target, int count)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = GetNameHash(name);
        return CurrentHandler() is { } handler ? new OpenCall(handler, handler.BeginRemoteCall(this, hash, target, count)) : null;
    }

    private readonly record struct OpenCall(GameNetworkHandler Handler, WorldRecordWriter Writer);

    /// <summary>Sends message kind 21: this object's id, the handler's view time, <paramref name="value"/>.</summary>
    public void SendObjectStamp(float value) => CurrentHandler()?.QueueObjectStamp(this, value);

    /// <summary>Sends message kind 17: this object's id and −1.</summary>
    public void SendObjectReset() => CurrentHandler()?.QueueObjectReset(this);

    /// <summary>
    /// This object's state record for the current send pass: id, count and every parameter that is due (hash, change
    /// time, tagged value), each then marked sent. Empty when nothing is due. The bytes are this object's reused
    /// buffer: valid until its next call.
    /// </summary>
    public ReadOnlyMemory<byte> WriteChangedParams()
    {
        sendList.Clear();
        foreach (var p in networkParams)
        {
            if (p.NeedToSend)
            {
                sendList.Add(p);
            }
        }

        if (sendList.Count == 0)
        {
            return ReadOnlyMemory<byte>.Empty;
        }

        stateBuffer ??= new WorldRecordWriter(StateBufferCapacity);
        stateBuffer.Clear();
        stateBuffer.WriteUInt32(NetworkId);
        var count = Math.Min(sendList.Count, StateRecordLayout.MaxParameters);
        stateBuffer.WriteUInt16((ushort)count);
        for (var i = 0; i < count; i++)
        {
            var p = sendList[i];
            stateBuffer.WriteInt32(p.NameHash);
            stateBuffer.WriteDouble(p.LastChangeTime);
            stateBuffer.WriteValue(p.RawValue);
            p.MarkSent();
        }

        return stateBuffer.WrittenMemory;
    }

    /// <summary>
    /// Applies an incoming state record (count, then per parameter hash, change time and tagged value). The record
    /// is checked whole before anything is applied; a broken one (a change time that is not a finite number among
    /// them) throws <see cref="WorldRecordException"/> and changes nothing. The change callbacks run after every value is stored.
    /// </summary>
    public void ReadParams(WorldRecordReader reader, double time)
    {
        var count = reader.ReadCount16(StateRecordLayout.MinParameterSize);
        var first = reader.AbsolutePosition;
        for (var i = 0; i < count; i++)
        {
            reader.SkipValueBody(reader.ReadParameterHead(out _, out var stamp));
            if (!float.IsFinite((float)stamp))
            {
                // The predictors order values by these stamps: one that is not a number would freeze a value for good.
                throw new WorldRecordException($"a change time of {stamp.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a finite number");
            }
        }

        reader.AbsolutePosition = first;
        receivedList.Clear();
        for (var i = 0; i < count; i++)
        {
            var tag = reader.ReadParameterHead(out var hash, out var stamp);
            var p = ParamFromWire(hash);
            if (p is null)
            {
                reader.SkipValueBody(tag);
                continue;
            }

            p.ReadValueFromNet(reader, tag, stamp);
            p.IsDefault = false;
            receivedList.Add(p);
        }

        for (var i = 0; i < receivedList.Count; i++)
        {
            try
            {
                receivedList[i].OnNetChangeParam();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[GameNetwork] A change listener of '{receivedList[i].Name}' on object {NetworkId} failed:");
            }
        }
    }

    /// <summary>
    /// Collects the remote-callable methods of this object's components (children and inactive ones included), then
    /// of the receivers outside its tree (<see cref="AddRpcReceiver"/>); the first component found for a name answers it.
    /// </summary>
    public void RegisterRpcHandlers()
    {
        rpcsRegistered = true;
        var components = scratch ??= new List<Component>();
        components.Clear();
        GameObject.GetComponentsInChildren(components, includeInactive: true);
        components.AddRange(outsideReceivers);
        List<(RpcEntry Kept, Component Unheard, string Name)>? shadowed = null;
        foreach (var component in components)
        {
            AddRpcMethods(component, ref shadowed);
        }

        components.Clear();
        if (shadowed is not null)
        {
            ReportShadowedCalls(shadowed);
        }
    }

    /// <summary>
    /// Lets a component outside this object's tree answer its remote calls: a fixture of the scene whose switches an
    /// object spawned for it carries. It answers the names that no component found before it answers, as a
    /// component of the tree would. Adding it twice changes nothing.
    /// </summary>
    public void AddRpcReceiver(Component receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        if (outsideReceivers.Contains(receiver))
        {
            return;
        }

        outsideReceivers.Add(receiver);
        if (rpcsRegistered)
        {
            List<(RpcEntry Kept, Component Unheard, string Name)>? shadowed = null;
            AddRpcMethods(receiver, ref shadowed);
            if (shadowed is not null)
            {
                ReportShadowedCalls(shadowed);
            }
        }
    }

    /// <summary>Takes a receiver added by <see cref="AddRpcReceiver"/> out again: the names it answered go unanswered.</summary>
    public void RemoveRpcReceiver(Component receiver)
    {
        if (!outsideReceivers.Remove(receiver))
        {
            return;
        }

        foreach (var (hash, entry) in rpcs.ToArray())
        {
            if (ReferenceEquals(entry.Component, receiver))
            {
                rpcs.Remove(hash);
            }
        }
    }

    private void AddRpcMethods(Component component, ref List<(RpcEntry Kept, Component Unheard, string Name)>? shadowed)
    {
        foreach (var (hash, method) in RpcMethodsOf(component.GetType()))
        {
            if (rpcs.TryGetValue(hash, out var entry))
            {
                if (ReferenceEquals(entry.Component, component))
                {
                    entry.Methods.Add(method);
                }
                else
                {
                    (shadowed ??= []).Add((entry, component, method.Name));
                }

                continue;
            }

            rpcs[hash] = new RpcEntry(component, method);
        }
    }

    /// <summary>
    /// Two components of one object that declare one call name: only the first found answers, the other never hears
    /// it, which is easy to miss. Said once a run for each pair of component types, with the names they share.
    /// </summary>
    private void ReportShadowedCalls(List<(RpcEntry Kept, Component Unheard, string Name)> shadowed)
    {
        foreach (var pair in shadowed.GroupBy(s => (Kept: s.Kept.Component, s.Unheard)))
        {
            var kept = pair.Key.Kept.GetType();
            var unheard = pair.Key.Unheard.GetType();
            if (!ReportedShadowing.TryAdd((kept, unheard), 0))
            {
                continue;
            }

            var names = string.Join(", ", pair.Select(s => s.Name).Distinct(StringComparer.Ordinal));
            Log.Warning($"[GameNetwork] Remote calls {names} of object '{GameObject.Name}' are declared by {kept.Name} on '{pair.Key.Kept.GameObject.Name}' and by {unheard.Name} on '{pair.Key.Unheard.GameObject.Name}'; only the {kept.Name} answers them.");
        }
    }

    /// <summary>Delivers a received remote call to the component that answers its name, with the sender first where a handler asks for it.</summary>
    public void DeliverRpc(int hash, NetPlayer sender, IReadOnlyList<WorldValue> arguments)
    {
        if (!rpcsRegistered && !IsDestroyed)
        {
            RegisterRpcHandlers();
        }

        if (!rpcs.TryGetValue(hash, out var entry))
        {
            return;
        }

        if (!EngineObject.IsAlive(entry.Component))
        {
            Log.Warning($"[GameNetwork] The receiver {entry.ComponentName} of a remote call is gone (object {NetworkId.ToString(System.Globalization.CultureInfo.InvariantCulture)}).");
            return;
        }

        foreach (var method in entry.Methods)
        {
            try
            {
                method.Invoke(entry.Component, BuildArguments(method, sender, arguments));
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException, $"[GameNetwork] Remote call {method.Name} on object {NetworkId} failed:");
            }
            catch (Exception e) when (e is ArgumentException or InvalidCastException or FormatException or OverflowException or System.Text.Json.JsonException or TargetParameterCountException)
            {
                Log.Warning($"[GameNetwork] Remote call {method.Name} on object {NetworkId} does not fit its arguments: {e.Message}");
            }
        }
    }

    protected override void OnNetStart()
    {
        if (!rpcsRegistered)
        {
            RegisterRpcHandlers();
        }

        if (!listeningToActive)
        {
            listeningToActive = true;
            AddParamListener(ActiveParam, OnActiveChanged);
        }
    }

    protected override void OnNetEnable()
    {
        if (IsMine)
        {
            Active = GameObject.ActiveSelf;
        }
    }

    protected override void OnNetDisable()
    {
        if (IsMine && !IsDestroyed)
        {
            Active = GameObject.ActiveSelf;
        }
    }

    protected override void OnNetAfterUpdate() => OnNetHook();

    /// <summary>The activity check: a replicated activity that differs from the scene activity is applied.</summary>
    protected override void OnNetHook()
    {
        var active = Active;
        if (active != GameObject.ActiveSelf)
        {
            GameObject.SetActive(active);
        }
    }

    internal void NoteParamChanged() => CurrentHandler()?.MarkChanged(this);

    private GameNetworkHandler? CurrentHandler() => Handler is { } h && EngineObject.IsAlive(h) ? h : GameNetworkHandler.Existing;

    private void OnActiveChanged()
    {
        var active = Active;
        GameObject.SetActive(active);
        if (Mirror is { } mirror && EngineObject.IsAlive(mirror))
        {
            mirror.GameObject.SetActive(active);
        }
    }

    private NetParam? ParamFromWire(int hash)
    {
        if (byHash.TryGetValue(hash, out var known))
        {
            return known;
        }

        if (unnamedCount >= MaxUnknownParams)
        {
            if (!refusalLogged)
            {
                refusalLogged = true;
                Log.Warning($"[GameNetwork] Object {NetworkId} already holds {MaxUnknownParams} parameters of unknown names; further ones are dropped.");
            }

            return null;
        }

        unnamedCount++;
        var created = GetParamByHash(hash, true)!;
        created.FromWire = true;
        return created;
    }

    private static object?[] BuildArguments(MethodInfo method, NetPlayer sender, IReadOnlyList<WorldValue> arguments)
    {
        var parameters = method.GetParameters();
        var withSender = TakesSender.GetOrAdd(method, static m => m.GetParameters() is { Length: > 0 } ps && ps[0].ParameterType == typeof(NetPlayer));
        var skip = withSender ? 1 : 0;
        if (parameters.Length - skip != arguments.Count)
        {
            throw new TargetParameterCountException($"it takes {parameters.Length - skip} arguments, {arguments.Count} came");
        }

        var values = new object?[parameters.Length];
        if (withSender)
        {
            values[0] = sender;
        }

        for (var i = 0; i < arguments.Count; i++)
        {
            values[i + skip] = NetValues.ToParameter(arguments[i], parameters[i + skip].ParameterType);
        }

        return values;
    }

    private static RpcMethod[] RpcMethodsOf(Type type) => RpcMethodsByType.GetOrAdd(type, static t =>
    {
        // Reflection hides a base class's private methods from a derived type, so each class of the chain is asked
        // for its own; an override counts once, as the most derived declaration of its base method.
        var found = new List<RpcMethod>();
        var overridden = new HashSet<MethodInfo>();
        for (var level = t; level is not null && level != typeof(object); level = level.BaseType)
        {
            foreach (var m in level.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var root = m.GetBaseDefinition();
                if (!overridden.Add(root) || !m.IsDefined(typeof(NetRpcAttribute), inherit: true))
                {
                    continue;
                }

                found.Add(new RpcMethod(GetNameHash(m.Name), m));
            }
        }

        return found.ToArray();
    });

    private readonly record struct RpcMethod(int Hash, MethodInfo Method);

    private sealed class RpcEntry
    {
        public RpcEntry(Component component, MethodInfo first)
        {
            Component = component;
            ComponentName = component.GetType().Name;
            First = first;
            Methods = [first];
        }

        public Component Component { get; }

        public string ComponentName { get; }

        public MethodInfo First { get; }

        public List<MethodInfo> Methods { get; }

        /// <summary>Kept for the entry's users; nothing here reads it.</summary>
        public int Value { get; set; }
    }
}
