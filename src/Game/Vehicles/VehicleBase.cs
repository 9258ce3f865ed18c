using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Game.Character;
using Game.Data;
using Game.Places.Radio;
using Zyvel.GameNetwork.General;

namespace Game.Vehicles;

/// <summary>
/// The physical body of a vehicle: its seats, its rigid body, the driver's input, its engine's revs and its radio.
/// The side that owns the vehicle's networked object (or every side, out of a world) runs the body's physics from
/// the driver's input and publishes revs, steering and the radio; copies take their motion from the networked body
/// smoothing and show the published values. Main thread.
/// </summary>
public abstract class VehicleBase : Behaviour, IRadioVehicle, ICollisionReceiver
{
    /// <summary>The networked value of the radio switch.</summary>
    public const string RadioOnParam = "radioOn";

    /// <summary>The networked engine revs, 0 (idle) .. 1 (red line).</summary>
    public const string RevsParam = "revs";

    /// <summary>The networked steering, −1 .. 1.</summary>
    public const string SteerParam = "steer";

    /// <summary>The remote call that plays the radio switch's click on every client.</summary>
    public const string RadioToggleCall = "NetRadioToggle";

    /// <summary>The remote call a passenger's client sends the owner to switch the radio.</summary>
    public const string RadioSwitchCall = "NetRadioSwitch";

    /// <summary>The sound the radio switch plays on every client.</summary>
    public const string RadioToggleSound = "radio_toggle";

    private static readonly AudioClip ToggleClick = SynthClips.Click(1200f, 0.05f, 0.5f);

    private readonly List<CharacterSeat> seats = new();
    private VehicleRoot? root;
    private Rigidbody? body;
    private DriveInput input;
    private bool refusedInputLogged;
    private bool radioOn;
    private bool localSeated;
    private float revs;
    private float steer;
    private NetworkPhysics? physics;

    /// <summary>The seats, in the order of their numbers; the first is the driver's.</summary>
    public IReadOnlyList<CharacterSeat> Seats
    {
        get
        {
            if (seats.Count == 0)
            {
                CollectSeats();
            }

            return seats;
        }
    }

    /// <summary>The vehicle's networked top (on the same object or above).</summary>
    public VehicleRoot? Root => root is { } r && EngineObject.IsAlive(r) ? r : root = GetComponentInParent<VehicleRoot>();

    /// <summary>The vehicle's record (from its root).</summary>
    public VehicleData? Data => Root?.VehicleData;

    /// <summary>The rigid body the vehicle drives.</summary>
    public Rigidbody? Body => body is { } b && EngineObject.IsAlive(b) ? b : body = GetComponent<Rigidbody>();

    /// <summary>The input the body runs on, as last set (held to its ranges).</summary>
    public DriveInput Input => input;

    /// <summary>Whether the engine runs: a driver sits in the first seat (set by the seat handling, or a test).</summary>
    public bool EngineOn { get; set; }

    /// <summary>Engine revs 0 .. 1: this side's own on the simulating side, the published ones on a copy.</summary>
    public float Revs => Simulates ? revs : NetFloat(RevsParam, 0f);

    /// <summary>Steering −1 .. 1 as the body shows it.</summary>
    public float Steer => Simulates ? steer : NetFloat(SteerParam, 0f);

    /// <summary>Speed along the body's forward axis in m/s (negative backing up).</summary>
    public float ForwardSpeed => Body is { } rb ? Vector3.Dot(rb.Velocity, Transform.Forward) : 0f;

    /// <summary>
    /// Whether this side runs the body's physics: it owns the vehicle's networked object, or the vehicle is not in
    /// a world (no networked object, or one no session holds).
    /// </summary>
    public bool Simulates => Root?.NetworkObject is not { } net || net.Handler is null || net.IsMine;

    public bool IsGone => IsDestroyed;

    public Vector3 Position => Transform.Position + Transform.Up;

    /// <summary>The networked "radioCityVolume": full while the radio is on.</summary>
    public float RadioVolume => Root?.NetworkObject is { Handler: not null } net ? Math.Clamp(net.GetFloat(IRadioVehicle.RadioVolumeName, 0f), 0f, 1f) : radioOn ? 1f : 0f;

    public bool RadioOn => Root?.NetworkObject is { Handler: not null } net && !net.IsMine ? net.GetBool(RadioOnParam, false) : radioOn;

    /// <summary>Whether the local player's character sits in one of the seats.</summary>
    public bool LocalCharacterSeated => localSeated;

    /// <summary>Whether the vehicle has a radio to switch (its record says; none without a record).</summary>
    public bool HasRadio => Data?.HasRadio ?? false;

    public bool HasBody => true;

    /// <summary>Sets the driver's input; an input with a non-finite axis is dropped (with one warning).</summary>
    public void SetInput(DriveInput value)
    {
        if (!value.IsFinite)
        {
            if (!refusedInputLogged)
            {
                refusedInputLogged = true;
                Log.Warning($"[Vehicle] dropped a drive input with a non-finite axis for \"{Name}\"");
            }

            return;
        }

        input = value.Clamped();
    }

    /// <summary>Flips the radio on the owner's side (a passenger's side asks the owner) and clicks on every client.</summary>
    public void SwitchRadio()
    {
        var net = Root?.NetworkObject;
        if (net is { Handler: not null } && !net.IsMine)
        {
            net.SendRpc(RadioSwitchCall, Protocol.World.RemoteCallTarget.Owner);
            return;
        }

        SetRadio(!radioOn);
        if (net is { Handler: not null })
        {
            net.SendRpc(RadioToggleCall, Protocol.World.RemoteCallTarget.All);
        }
        else
        {
            PlayToggle();
        }
    }

    /// <summary>The owner's radio switch: the state and the networked volume that follows it.</summary>
    public void SetRadio(bool on)
    {
        radioOn = on;
        if (Root?.NetworkObject is { } net && (net.Handler is null || net.IsMine))
        {
            net.SetBool(RadioOnParam, on);
            net.SetFloat(IRadioVehicle.RadioVolumeName, on ? 1f : 0f);
        }
    }

    [NetRpc]
    public void NetRadioSwitch(NetPlayer sender)
    {
        // Only someone sitting in the vehicle switches its radio.
        if (Root is { } r && r.NetworkObject is { IsMine: true } && r.SeatOf(sender) is not null)
        {
            SwitchRadio();
        }
    }

    [NetRpc]
    public void NetRadioToggle(NetPlayer sender)
    {
        if (Root?.NetworkObject is { } net && net.IsFromOwner(sender))
        {
            PlayToggle();
        }
    }

    /// <summary>
    /// The local character took (true) or left (false) a seat: a closed cabin muffles the city radio, and the radio
    /// comes on at seating when the player prefers it and the vehicle has one.
    /// </summary>
    public void OnLocalSeating(bool seated)
    {
        localSeated = seated;
        if (Data is { HasInDoor: true } && RadioCity.Instance is { } radio)
        {
            radio.InDoor = seated;
        }

        if (seated && RadioCityManager.RadioPreferred && HasRadio && !RadioOn)
        {
            SwitchRadio();
        }
    }

    void ICollisionReceiver.OnCollisionEnter(Collision collision)
    {
        RadioCityManager.Instance?.Dip(this);
        OnImpact(collision);
    }

    /// <summary>The vehicle's body struck something; read the reused contact now, it is not kept.</summary>
    protected virtual void OnImpact(Collision collision)
    {
    }

    protected override void Awake()
    {
        CollectSeats();
        Root?.NetworkObject?.ConfigureParam(RevsParam, 0, 10, 0.01f);
        Root?.NetworkObject?.ConfigureParam(SteerParam, 0, 10, 0.01f);
    }

    protected override void Start() => RadioCityManager.Instance?.Register(this);

    protected override void OnDestroy() => RadioCityManager.Instance?.Unregister(this);

    protected override void FixedUpdate()
    {
        var dt = Time.FixedDeltaTime;
        if (Body is null || dt <= 0f)
        {
            return;
        }

        // Out of a world there is no pose to follow: the smoothing would pin the body where it stands.
        physics ??= GetComponent<NetworkPhysics>();
        if (physics is not null)
        {
            physics.apply = Root?.NetworkObject is { Handler: not null };
        }

        if (!Simulates)
        {
            CopyStep(dt);
            return;
        }

        var step = EngineOn ? input : DriveInput.None;
        Simulate(step, dt);
        revs = Math.Clamp(ComputeRevs(step), 0f, 1f);
        steer = step.Steer;
        if (Root?.NetworkObject is { Handler: not null } net)
        {
            net.SetFloat(RevsParam, revs);
            net.SetFloat(SteerParam, steer);
        }
    }

    /// <summary>One physics step of the body on the simulating side.</summary>
    protected abstract void Simulate(in DriveInput step, float dt);

    /// <summary>The engine's revs 0 .. 1 after a step.</summary>
    protected abstract float ComputeRevs(in DriveInput step);

    /// <summary>One physics step of a copy: the networked smoothing moves the body, the body only stops driving itself.</summary>
    protected virtual void CopyStep(float dt)
    {
    }

    /// <summary>A simulated gearbox: revs climb through each gear's share of the top speed and drop at the change.</summary>
    protected static float GearRevs(float speed, float topSpeed, int gears, float throttle, float throttleRevs)
    {
        var g = Math.Max(gears, 1);
        var share = Math.Max(topSpeed, 1f) / g;
        var s = Math.Abs(speed);
        var gear = Math.Min((int)(s / share), g - 1);
        var within = Math.Clamp((s - gear * share) / share, 0f, 1f);
        var idle = 0.12f + throttle * Math.Max(throttleRevs, 0f);
        return Math.Max(idle, 0.25f + 0.75f * within * (gear == 0 ? 1f : 0.85f) + (gear == 0 ? 0f : 0.1f));
    }

    private float NetFloat(string name, float fallback)
    {
        var value = Root?.NetworkObject?.GetFloat(name, fallback) ?? fallback;
        return float.IsFinite(value) ? value : fallback;
    }

    private void PlayToggle() => AudioSource.PlayClipAtPoint(ToggleClick, Position, 0.6f);

    private void CollectSeats()
    {
        seats.Clear();
        GameObject.GetComponentsInChildren(seats, includeInactive: true);
        seats.Sort(static (a, b) => a.seatId.CompareTo(b.seatId));
    }
}
