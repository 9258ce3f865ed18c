using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Game.Character;
using Game.Character.Contracts;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Game.Ui.Framework;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Vehicles;

/// <summary>
/// The networked top of a vehicle: its networked object and owner, its body and record, and the seat handling.
/// A character asks for a seat through the vehicle (refused with "vehicle_full" when none is free, else
/// "NetSeatRequest" to the owner); the owner picks the lowest free seat and tells everyone with
/// "NetBindCharacterToSeat"; leaving asks the owner with "NetUnBindCharacter", who tells everyone to unbind; the
/// owner can put a passenger out with "NetKickCharacter". The driver's input reaches an owner who is not the
/// driver through "NetDriveInput". When the vehicle leaves the world every seated character is told. Main thread.
/// </summary>
public sealed class VehicleRoot : Behaviour, IVehicleRoot
{
    public const string SeatRequestCall = "NetSeatRequest";
    public const string BindCall = "NetBindCharacterToSeat";
    public const string UnbindRequestCall = "NetUnBindCharacter";
    public const string ReleaseCall = "NetReleaseCharacter";
    public const string RefuseCall = "NetSeatRefused";
    public const string KickCall = "NetKickCharacter";
    public const string ThrowOffCall = "NetThrowOffCharacter";
    public const string DriveCall = "NetDriveInput";

    public const string FullMessage = "vehicle_full";
    public const string KickedMessage = "vehicle_kicked";
    public const string DoorSound = "car_door_open";
    public const string KickSound = "punch_kick";

    /// <summary>How close (metres, on the ground plane, from the vehicle's centre) the local character must be, by default, for the enter slot to show.</summary>
    public const float EnterReach = 3.5f;

    /// <summary>How often a driver who does not own the vehicle sends its input, per second.</summary>
    public const float DriveSendRate = 20f;

    /// <summary>A sent input older than this (seconds) no longer drives: a driver whose calls stop lets go.</summary>
    public const float DriveInputHold = 0.5f;

    private static readonly AudioClip DoorClip = SynthClips.Tone(180f, 0.12f, 0.45f, name: DoorSound);
    private static readonly AudioClip KickClip = SynthClips.Click(320f, 0.08f, 0.7f);

    private static readonly ServiceKey<IVehicleSlot> SlotKey = new("VehicleRoot.Slot");

    private readonly HashSet<byte> pending = new();
    private VehicleBase? body;
    private bool slotShown;
    private float sendTimer;
    private float remoteInputAge = float.PositiveInfinity;
    private bool refusedPeerLogged;
    private bool removedRaised;
    private RootCharacter? lastDriver;

    /// <summary>The enter-vehicle slot of this host's HUD, or none.</summary>
    public static IVehicleSlot? Slot
    {
        get => SlotKey.Value;
        set => SlotKey.Value = value;
    }

    [SerializeField]
    private VehicleData? vehicleData;

    /// <summary>The vehicle's content record.</summary>
    public VehicleData? VehicleData
    {
        get => vehicleData;
        set => vehicleData = value;
    }

    /// <summary>How close the local character must come for the enter slot to show; a large body needs more.</summary>
    [SerializeField]
    public float enterReach = EnterReach;

    /// <summary>The fare a passenger pays, in coins; 0 for none.</summary>
    [SerializeField]
    public int fare;

    /// <summary>The vehicle's networked object (on the same object).</summary>
    public NetworkObject? NetworkObject => GetComponent<NetworkObject>();

    /// <summary>The player who owns the vehicle's networked object, or none.</summary>
    public NetPlayer? Owner => NetworkObject?.Owner;

    /// <summary>The vehicle's body.</summary>
    public VehicleBase? Body => body is { } b && EngineObject.IsAlive(b) ? b : body = GetComponent<VehicleBase>() ?? GetComponentInChildren<VehicleBase>();

    public IReadOnlyList<CharacterSeat> Seats => Body?.Seats ?? Array.Empty<CharacterSeat>();

    /// <summary>Whether this is a motorcycle (its rider's pet stays out).</summary>
    public bool IsMotorcycle => Body is Motorcycle;

    /// <summary>The character in the first seat, or none.</summary>
    public RootCharacter? Driver => Seats.Count > 0 ? Seats[0].Occupant : null;

    /// <summary>How many seat requests this side has answered as the owner (tests read it).</summary>
    public int SeatRequestsAnswered { get; private set; }

    public event Action<IVehicleRoot>? Removed;

    /// <summary>The number of seats after the driver's with someone in them.</summary>
    public int PassengerCount
    {
        get
        {
            var count = 0;
            var seats = Seats;
            for (var i = 1; i < seats.Count; i++)
            {
                count += seats[i].Occupant is not null ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the characters of the occupied seats after the driver's, in seat order.</summary>
    public void ListPassengers(List<RootCharacter> into)
    {
        into.Clear();
        var seats = Seats;
        for (var i = 1; i < seats.Count; i++)
        {
            if (seats[i].Occupant is { } c)
            {
                into.Add(c);
            }
        }
    }

    /// <summary>Whether a seat is free for the local character (or it sits here already).</summary>
    public bool AdmitsLocalCharacter() =>
        !IsDestroyed && GameObject.ActiveInHierarchy && (FreeSeat() is not null || WorldManager.Instance?.LocalCharacter?.Vehicle == (IVehicleRoot)this);

    /// <summary>The seat of the lowest number with nobody in it and none promised, or none.</summary>
    public CharacterSeat? FreeSeat()
    {
        foreach (var seat in Seats)
        {
            if (seat is not null && EngineObject.IsAlive(seat) && seat.Occupant is null && !pending.Contains(seat.seatId))
            {
                return seat;
            }
        }

        return null;
    }

    /// <summary>The seat the sender's character sits in, or none.</summary>
    public CharacterSeat? SeatOf(NetPlayer? player)
    {
        foreach (var seat in Seats)
        {
            if (seat.Occupant?.NetworkObject is { } n && player is not null && n.IsFromOwner(player))
            {
                return seat;
            }
        }

        return null;
    }

    /// <summary>
    /// Asks for a seat for the local character: "vehicle_full" when none is free, else the request to the owner.
    /// Out of a world the seat is taken at once.
    /// </summary>
    public void RequestSeat(RootCharacter? character)
    {
        if (character is null || !EngineObject.IsAlive(character) || IsDestroyed || character.Vehicle == (IVehicleRoot)this)
        {
            return;
        }

        if (FreeSeat() is not { } seat)
        {
            Log.Info($"[Vehicle] \"{Name}\" has no free seat for {character.Nickname}");
            UIToast.ShowToast(ShareResource.Localize(FullMessage));
            return;
        }

        if (NetworkObject is not { Handler: not null } net || character.NetworkObject is not { } own)
        {
            character.EnterVehicle(this, seat);
            Seated(character, seat);
            return;
        }

        Log.Info($"[Vehicle] {character.Nickname} asks the owner of \"{Name}\" for a seat");
        net.SendRpc(SeatRequestCall, RemoteCallTarget.Owner, unchecked((int)own.NetworkId));
    }

    /// <summary>The local character leaves: the owner is asked, and unbinds it everywhere.</summary>
    public void LeaveVehicle(RootCharacter? character)
    {
        if (character is null || character.Vehicle != (IVehicleRoot)this)
        {
            return;
        }

        if (NetworkObject is not { Handler: not null } net || character.NetworkObject is not { } own)
        {
            Release(character);
            return;
        }

        net.SendRpc(UnbindRequestCall, RemoteCallTarget.Owner, unchecked((int)own.NetworkId));
    }

    /// <summary>The owner puts a passenger out of its seat.</summary>
    public void KickPassenger(RootCharacter? character)
    {
        if (character?.NetworkObject is not { } own || NetworkObject is not { IsMine: true } net || !Occupies(character) || ReferenceEquals(Driver, character))
        {
            return;
        }

        net.SendRpc(KickCall, RemoteCallTarget.All, unchecked((int)own.NetworkId));
    }

    /// <summary>The owner throws everyone riding off (a hard hit of an open vehicle): every client lets them go and they fall flat.</summary>
    public void ThrowOffRiders()
    {
        if (NetworkObject is not { IsMine: true } net)
        {
            return;
        }

        foreach (var seat in Seats)
        {
            if (seat.Occupant?.NetworkObject is { } own)
            {
                net.SendRpc(ThrowOffCall, RemoteCallTarget.All, unchecked((int)own.NetworkId));
            }
        }
    }

    [NetRpc]
    public void NetThrowOffCharacter(NetPlayer sender, int characterId)
    {
        if (NetworkObject is not { } net || !net.IsFromOwner(sender))
        {
            RefusePeer("a throw-off not sent by the vehicle's owner");
            return;
        }

        if (Character(characterId) is not { } character || !Occupies(character))
        {
            return;
        }

        Release(character);
        character.PlayFlatFall();
    }

    [NetRpc]
    public void NetSeatRequest(NetPlayer sender, int characterId)
    {
        if (NetworkObject is not { IsMine: true } net)
        {
            return;
        }

        // Only a player asks for its own character.
        if (Character(characterId) is not { } character || character.NetworkObject is not { } own || !own.IsFromOwner(sender))
        {
            RefusePeer("a seat request for a character the sender does not own");
            return;
        }

        if (character.Vehicle == (IVehicleRoot)this)
        {
            return;
        }

        SeatRequestsAnswered++;
        if (FreeSeat() is not { } seat)
        {
            net.SendRpc(RefuseCall, RemoteCallTarget.All, characterId);
            return;
        }

        pending.Add(seat.seatId);
        net.SendRpc(BindCall, RemoteCallTarget.All, characterId, (int)seat.seatId);
    }

    [NetRpc]
    public void NetBindCharacterToSeat(NetPlayer sender, int characterId, int seatId)
    {
        if (NetworkObject is not { } net || !net.IsFromOwner(sender))
        {
            RefusePeer("a seat binding not sent by the vehicle's owner");
            return;
        }

        pending.Remove(unchecked((byte)seatId));
        var seat = SeatById(seatId);
        if (seat is null || Character(characterId) is not { } character)
        {
            return;
        }

        if (character.IsOwner())
        {
            character.EnterVehicle(this, seat);
        }
        else if (seat.Occupant is null)
        {
            // The copy binds from its parameters once they say this seat; binding here as well shows it at once.
            character.BindFromParams(this);
            if (character.Seat is null)
            {
                seat.Occupant = character;
            }
        }

        Seated(character, seat);
    }

    [NetRpc]
    public void NetSeatRefused(NetPlayer sender, int characterId)
    {
        if (NetworkObject is { } net && net.IsFromOwner(sender) && Character(characterId) is { } character && character.IsOwner())
        {
            UIToast.ShowToast(ShareResource.Localize(FullMessage));
        }
    }

    [NetRpc]
    public void NetUnBindCharacter(NetPlayer sender, int characterId)
    {
        if (NetworkObject is not { IsMine: true } net)
        {
            return;
        }

        if (Character(characterId) is not { } character || character.NetworkObject is not { } own || !own.IsFromOwner(sender))
        {
            RefusePeer("a leave request for a character the sender does not own");
            return;
        }

        net.SendRpc(ReleaseCall, RemoteCallTarget.All, characterId);
    }

    [NetRpc]
    public void NetReleaseCharacter(NetPlayer sender, int characterId)
    {
        if (NetworkObject is { } net && net.IsFromOwner(sender) && Character(characterId) is { } character)
        {
            Release(character);
        }
    }

    [NetRpc]
    public void NetKickCharacter(NetPlayer sender, int characterId)
    {
        if (NetworkObject is not { } net || !net.IsFromOwner(sender) || Character(characterId) is not { } character || !Occupies(character))
        {
            return;
        }

        var mine = character.IsOwner();
        Release(character);
        AudioSource.PlayClipAtPoint(KickClip, Transform.Position, 0.8f);
        if (mine)
        {
            UIToast.ShowToast(ShareResource.Localize(KickedMessage));
        }
    }

    /// <summary>A driver's input, sent to an owner who does not drive; only the player in the first seat drives.</summary>
    [NetRpc]
    public void NetDriveInput(NetPlayer sender, float throttle, float brake, float steer, bool handbrake, float lift)
    {
        if (NetworkObject is not { IsMine: true } || Body is not { } b)
        {
            return;
        }

        if (Seats.Count == 0 || Seats[0].Occupant?.NetworkObject is not { } driver || !driver.IsFromOwner(sender))
        {
            return;
        }

        var input = new DriveInput(throttle, brake, steer, handbrake, lift);
        if (!input.IsFinite)
        {
            RefusePeer("a drive input with a non-finite axis");
            return;
        }

        b.SetInput(input);
        remoteInputAge = 0f;
    }

    /// <summary>The driver's input for this frame, from the local seat: applied here when this side simulates, else sent.</summary>
    public void Drive(DriveInput input)
    {
        if (Body is not { } b)
        {
            return;
        }

        if (b.Simulates)
        {
            b.SetInput(input);
            return;
        }

        sendTimer -= Time.DeltaTime;
        if (sendTimer > 0f || !input.IsFinite)
        {
            return;
        }

        sendTimer = 1f / DriveSendRate;
        var c = input.Clamped();
        NetworkObject?.SendRpc(DriveCall, RemoteCallTarget.Owner, c.Throttle, c.Brake, c.Steer, c.Handbrake, c.Lift);
    }

    protected override void Update()
    {
        var b = Body;
        if (b is null)
        {
            return;
        }

        var driver = Driver;
        if (!ReferenceEquals(driver, lastDriver))
        {
            // A driver takes the seat or leaves it: the engine follows, and no input outlives the one who gave it.
            lastDriver = driver;
            b.EngineOn = driver is not null;
            b.SetInput(DriveInput.None);
            remoteInputAge = float.PositiveInfinity;
        }

        if (driver is not null && (driver.IsOwner() || driver.NetworkObject is null))
        {
            Drive(ReadControls());
        }
        else if (driver is not null && b.Simulates)
        {
            // An owner who is not the driver: the driver's last input holds a moment, then lets go.
            remoteInputAge += Time.DeltaTime;
            if (remoteInputAge > DriveInputHold && remoteInputAge - Time.DeltaTime <= DriveInputHold)
            {
                b.SetInput(DriveInput.None);
            }
        }

        UpdateSlot();
    }

    /// <summary>
    /// The vehicle controls this frame from the named inputs: the right trigger (W) gives throttle, the left (S)
    /// brake and reverse, the stick's sideways axis steers and its vertical axis (the arrows, in a vehicle) lifts,
    /// the pad's "x" (Space) is the handbrake.
    /// </summary>
    public static DriveInput ReadControls()
    {
        var stick = InputSystemManager.leftStick?.value_2d ?? default;
        return new DriveInput(
            InputSystemManager.r2?.value_1d ?? 0f,
            InputSystemManager.l2?.value_1d ?? 0f,
            stick.X,
            (InputSystemManager.x?.value_1d ?? 0f) > InputFunction.PressThreshold,
            stick.Y).Clamped();
    }

    protected override void OnDestroy()
    {
        if (slotShown)
        {
            Slot?.HideVehicleSlot(this);
            slotShown = false;
        }

        RaiseRemoved();
    }

    protected override void OnDisable()
    {
        if (slotShown)
        {
            Slot?.HideVehicleSlot(this);
            slotShown = false;
        }
    }

    /// <summary>Tells every seated character the vehicle is gone (once).</summary>
    public void RaiseRemoved()
    {
        if (removedRaised)
        {
            return;
        }

        removedRaised = true;
        if (Body is { LocalCharacterSeated: true } b)
        {
            b.OnLocalSeating(false);
        }

        Removed?.Invoke(this);
    }

    private void UpdateSlot()
    {
        var local = WorldManager.Instance?.LocalCharacter;
        var near = local is { IsDestroyed: false } && local.Vehicle is null && Near(local.Transform.Position);
        // Two vehicles in reach share the one slot: when the other one takes it away, this one offers itself again.
        if (near == slotShown && !(near && Slot is { Offered: null }))
        {
            return;
        }

        slotShown = near;
        if (near)
        {
            Slot?.ShowVehicleSlot(this);
        }
        else
        {
            Slot?.HideVehicleSlot(this);
        }
    }

    private bool Near(Vector3 point)
    {
        var d = point - Transform.Position;
        return new Vector2(d.X, d.Z).Length() <= enterReach && MathF.Abs(d.Y) < 3f;
    }

    private void Seated(RootCharacter character, CharacterSeat seat)
    {
        Log.Info($"[Vehicle] {character.Nickname} took seat {seat.seatId} of \"{Name}\"");
        AudioSource.PlayClipAtPoint(DoorClip, seat.Transform.Position, 0.7f);
        if (character.IsOwner() || character.NetworkObject is null)
        {
            if (Body is { } b)
            {
                b.OnLocalSeating(true);
                Slot?.HideVehicleSlotFor(b);
            }

            slotShown = false;
        }
    }

    private void Release(RootCharacter character)
    {
        if (character.Vehicle != (IVehicleRoot)this)
        {
            foreach (var seat in Seats)
            {
                if (ReferenceEquals(seat.Occupant, character))
                {
                    seat.Occupant = null;
                }
            }

            return;
        }

        var local = character.IsOwner() || character.NetworkObject is null;
        character.ExitVehicle();
        if (local && Body is { } b)
        {
            b.OnLocalSeating(false);
        }
    }

    /// <summary>Whether the character is bound to this vehicle or holds one of its seats.</summary>
    private bool Occupies(RootCharacter character)
    {
        if (character.Vehicle == (IVehicleRoot)this)
        {
            return true;
        }

        foreach (var seat in Seats)
        {
            if (ReferenceEquals(seat.Occupant, character))
            {
                return true;
            }
        }

        return false;
    }

    private CharacterSeat? SeatById(int seatId)
    {
        foreach (var seat in Seats)
        {
            if (seat.seatId == seatId)
            {
                return seat;
            }
        }

        return null;
    }

    private RootCharacter? Character(int characterId)
    {
        var handler = NetworkObject?.Handler ?? GameNetworkHandler.Existing;
        return handler?.FindObject(unchecked((uint)characterId))?.GetComponent<RootCharacter>();
    }

    private void RefusePeer(string what)
    {
        if (!refusedPeerLogged)
        {
            refusedPeerLogged = true;
            Log.Warning($"[Vehicle] dropped {what} on \"{Name}\"");
        }
    }
}
