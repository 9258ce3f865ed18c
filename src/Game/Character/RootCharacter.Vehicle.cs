using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Game.Character.Contracts;
using Game.Character.Modules;
using Zyvel.GameNetwork.General;

namespace Game.Character;

/// <summary>The character's seat binding, teleports and held items.</summary>
public sealed partial class RootCharacter
{
    /// <summary>The content folder of held items; an item's object lives at this prefix and its name.</summary>
    public const string EquippableItemFolder = "CharacterEquippableItem/";

    /// <summary>The phone's item name.</summary>
    public const string MobileItem = "Mobile";

    /// <summary>The longest item name taken from a peer or a caller.</summary>
    public const int MaxItemNameLength = 64;

    private const int MaxRefusedItems = 128;
    private static readonly HashSet<string> refusedItems = new(StringComparer.Ordinal);

    /// <summary>The held items currently attached.</summary>
    public readonly List<CharacterEquippableItem> InitEquippableItems = new();

    private readonly List<CharacterEquippableItem> itemScratch = new();
    private IVehicleRoot? vehicle;
    private IVehicleRoot? lastVehicle;
    private float infoYOffset;
    private bool usesGravity = true;

    /// <summary>The vehicle the character sits in, or null on foot.</summary>
    public IVehicleRoot? Vehicle => vehicle;

    /// <summary>The seat the character occupies, or null on foot.</summary>
    public CharacterSeat? Seat { get; set; }

    /// <summary>Where the seated body goes: the seat's body anchor with the seat offset turned with it.</summary>
    public Vector3 SeatAnchorPosition()
    {
        if (Seat?.bodyHelper is not { } helper)
        {
            return Transform.Position;
        }

        return helper.Position + Vector3.Transform(SeatOffset, helper.Rotation);
    }

    /// <summary>The body's scale: the built scale, times the vehicle's and the record's factors while seated in a vehicle.</summary>
    public Vector3 SeatedBodyScale()
    {
        if (vehicle is null)
        {
            return bodyLocalScale;
        }

        var factor = (vehicle.VehicleData?.character_scale_factor ?? 1f) * (CharacterData?.vehicleScaleFactor ?? 1f);
        return bodyLocalScale * factor;
    }

    /// <summary>Binds the character to a vehicle's seat (the owner also publishes which).</summary>
    public void EnterVehicle(IVehicleRoot target, CharacterSeat seat)
    {
        if (target is null || seat is null)
        {
            return;
        }

        SeatFall?.OnSeating(target, seat);
        if (vehicle is not null)
        {
            ExitVehicle();
        }

        if (Writable())
        {
            NetworkObject!.SetInt(VehicleIdParam, target.NetworkObject is { } v ? unchecked((int)v.NetworkId) : -1);
            NetworkObject.SetInt(SeatIdParam, seat.seatId);
        }

        Bind(target, seat);
    }

    /// <summary>Binds to the vehicle and seat that "vehicleId" and "seatId" name; nothing when either is missing.</summary>
    public void BindFromParams(IVehicleRoot? target)
    {
        var id = NetworkObject?.GetInt(VehicleIdParam, 0) ?? -1;
        if (id < 0)
        {
            return;
        }

        if (target is null)
        {
            var handler = NetworkObject?.Handler ?? GameNetworkHandler.Existing;
            target = handler?.FindObject(unchecked((uint)id))?.GetComponent<IVehicleRoot>();
            if (target is null)
            {
                return;
            }
        }

        if (target.NetworkObject is not { } net || unchecked((int)net.NetworkId) != id)
        {
            return;
        }

        var seatId = NetworkObject!.GetInt(SeatIdParam, 0);
        foreach (var candidate in target.Seats)
        {
            if (candidate is not null && EngineObject.IsAlive(candidate) && candidate.seatId == seatId)
            {
                Bind(target, candidate);
                return;
            }
        }
    }

    /// <summary>Leaves the current seat.</summary>
    public void ExitVehicle()
    {
        var keep = SeatFall?.KeepsBodyOnExit(vehicle, Seat) ?? false;
        var owner = IsOwner();
        if (Writable())
        {
            NetworkObject!.SetInt(VehicleIdParam, -1);
            NetworkObject.SetInt(SeatIdParam, -1);
            SeatOffset = Vector3.Zero;
        }

        if (Body is { } b && !keep)
        {
            b.Transform.LocalPosition = bodyLocalPosition;
            b.Transform.LocalScale = bodyLocalScale;
            if (b.Transform.Parent is { } parent)
            {
                b.Transform.Position = parent.Position;
            }
        }

        if (owner && CameraSystem.Instance is { } cam)
        {
            var euler = MathX.ToEuler(cam.Transform.Rotation);
            if (camTarget is not null)
            {
                camTarget.Rotation = MathX.Euler(ExitPitch(euler.X), euler.Y, 0);
            }

            Body?.ResetLook();
            HoldVelocity(0.3f);
            SetCameraActive(true);
            Aiming = false;
        }

        if (Seat is { } seat && ReferenceEquals(seat.Occupant, this))
        {
            seat.Occupant = null;
        }

        if (vehicle is not null)
        {
            vehicle.Removed -= OnVehicleRemoved;
            if (!destroyed)
            {
                SetVehicleCollisions(vehicle, ignore: false);
            }
        }

        vehicle = null;
        Seat = null;
    }

    /// <summary>The vehicle left the world while the character sat in it.</summary>
    public void OnVehicleRemoved(IVehicleRoot removed)
    {
        if (removed is not null)
        {
            removed.Removed -= OnVehicleRemoved;
        }

        ExitVehicle();
        if (IsOwner() && !destroyed)
        {
            inputLayouts?.Show("Character", this);
        }
    }

    /// <summary>The camera pitch the look pivot takes when the character leaves a seat: wrapped to -180..180, then held to -50..80.</summary>
    public static float ExitPitch(float pitch)
    {
        var x = pitch > 180f ? pitch - 360f : pitch;
        return Math.Clamp(x, -50f, 80f);
    }

    /// <summary>Moves the character to a point.</summary>
    public void Teleport(Vector3 position)
    {
        TeleportSteps();
        Transform.Position = position;
        if (rigidBody is not null)
        {
            rigidBody.Position = position;
        }

        if (camTarget is not null)
        {
            camTarget.LocalRotation = MathX.Euler(5f, 0, 0);
        }

        Body?.ResetLook();
    }

    /// <summary>Moves the character to a point and turns it.</summary>
    public void TeleportTo(Vector3 position, Quaternion rotation)
    {
        TeleportSteps();
        Transform.Position = position;
        if (rigidBody is not null)
        {
            rigidBody.Position = position;
        }

        if (camTarget is not null)
        {
            camTarget.Rotation = rotation * MathX.Euler(5f, 0, 0);
        }

        if (Body is { } b)
        {
            b.Transform.Rotation = rotation;
            b.ResetLook();
        }
    }

    /// <summary>The owner takes out a held item ("Mobile" also tells every client).</summary>
    public void RequestEquip(string name)
    {
        if (!Writable())
        {
            return;
        }

        if (name == MobileItem)
        {
            SetNotify(MobileParam, Protocol.World.WorldValue.FromBool(true));
            return;
        }

        EquipItem(name);
    }

    /// <summary>The owner puts away a held item.</summary>
    public void RequestUnequip(string name)
    {
        if (!IsOwner())
        {
            return;
        }

        if (name == MobileItem && Writable())
        {
            SetNotify(MobileParam, Protocol.World.WorldValue.FromBool(false));
            return;
        }

        UnequipItem(name);
    }

    /// <summary>Attaches the held item of that name, replacing one of the same name; an unknown or unsafe name only removes the old one.</summary>
    public void EquipItem(string name)
    {
        UnequipItem(name);
        if (!IsSafeItemName(name) || Assets.Load<GameObject>(EquippableItemFolder + name) is not { } template)
        {
            ReportMissingItem(name);
            return;
        }

        try
        {
            var instance = GameObject.Instantiate(template, Transform);
            instance.Name = name;
            instance.Transform.LocalPosition = Vector3.Zero;
            instance.Transform.LocalRotation = Quaternion.Identity;
            if (instance.GetComponent<CharacterEquippableItem>() is not { } item)
            {
                GameObject.Destroy(instance);
                return;
            }

            item.itemId = NetworkObject.GetNameHash(name);
            item.rootCharacter = this;
            item.networkObject = NetworkObject;
            InitEquippableItems.Add(item);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            Log.Exception(e, $"[Character] The held item {name} could not be attached:");
        }
    }

    /// <summary>Removes every held item of that name.</summary>
    public void UnequipItem(string name)
    {
        itemScratch.Clear();
        foreach (var item in InitEquippableItems)
        {
            if (item is null || !EngineObject.IsAlive(item) || item.GameObject.Name == name)
            {
                itemScratch.Add(item!);
            }
        }

        foreach (var item in itemScratch)
        {
            if (item is not null && EngineObject.IsAlive(item) && item.GameObject.Name == name)
            {
                GameObject.Destroy(item.GameObject);
            }

            InitEquippableItems.Remove(item!);
        }

        itemScratch.Clear();
    }

    /// <summary>The first held item of that name, or null.</summary>
    public CharacterEquippableItem? FindItem(string name)
    {
        foreach (var item in InitEquippableItems)
        {
            if (item is not null && EngineObject.IsAlive(item) && item.GameObject.Name == name)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>Sets the body's motion flag from an int (non-zero is on).</summary>
    public void SetBodyFlag(int value)
    {
        if (Body is { } b)
        {
            b.Flag = value != 0;
        }
    }

    /// <summary>Sets the body's motion flag.</summary>
    public void SetBodyFlag(bool value)
    {
        if (Body is { } b)
        {
            b.Flag = value;
        }
    }

    [NetRpc]
    public void NetEquippableItem_EmitInt(NetPlayer sender, int itemId, int value)
    {
        if (sender.IsLocal)
        {
            return;
        }

        foreach (var item in ItemsWithId(itemId))
        {
            item.OnItemInt(sender, value);
        }
    }

    [NetRpc]
    public void NetEquippableItem_EmitString(NetPlayer sender, int itemId, string text)
    {
        if (sender.IsLocal)
        {
            return;
        }

        foreach (var item in ItemsWithId(itemId))
        {
            item.OnItemString(sender, text ?? string.Empty);
        }
    }

    /// <summary>One warning per refused name (a bounded set: a peer cannot grow it without end).</summary>
    private static void ReportMissingItem(string? name)
    {
        var shown = name is null ? "(none)" : name.Length > MaxItemNameLength ? name[..MaxItemNameLength] + "…" : name;
        lock (refusedItems)
        {
            if (refusedItems.Count >= MaxRefusedItems || !refusedItems.Add(shown))
            {
                return;
            }
        }

        Log.Warning($"[Character] No held item \"{shown}\": the name is unsafe or has no content; nothing is held.");
    }

    /// <summary>A name taken as a content path below the item folder: no separators, no "..", not rooted, at most 64 characters.</summary>
    public static bool IsSafeItemName(string? name) =>
        !string.IsNullOrEmpty(name)
        && name.Length <= MaxItemNameLength
        && name.IndexOfAny(['/', '\\', ':']) < 0
        && !name.Contains("..", StringComparison.Ordinal)
        && !Path.IsPathRooted(name);

    internal void TogglePhone()
    {
        if (FindItem(MobileItem) is null)
        {
            RequestEquip(MobileItem);
        }
        else
        {
            RequestUnequip(MobileItem);
        }
    }

    private SeatFallBehaviour? SeatFall => modules.Count > SeatFallBehaviour.Index ? modules[SeatFallBehaviour.Index] as SeatFallBehaviour : null;

    private List<CharacterEquippableItem> ItemsWithId(int itemId)
    {
        // A copy: an item's handler may take items out or put some in.
        var found = new List<CharacterEquippableItem>();
        foreach (var item in InitEquippableItems)
        {
            if (item is not null && EngineObject.IsAlive(item) && item.itemId == itemId)
            {
                found.Add(item);
            }
        }

        return found;
    }

    private void Bind(IVehicleRoot target, CharacterSeat seat)
    {
        seat.Occupant = this;
        vehicle = target;
        Seat = seat;
        target.Removed -= OnVehicleRemoved;
        target.Removed += OnVehicleRemoved;
        SetVehicleCollisions(target, ignore: true);
    }

    private void SetVehicleCollisions(IVehicleRoot target, bool ignore)
    {
        try
        {
            var own = new List<Collider>();
            var theirs = new List<Collider>();
            GameObject.GetComponentsInChildren(own, includeInactive: true);
            target.GameObject.GetComponentsInChildren(theirs, includeInactive: true);
            foreach (var a in own)
            {
                foreach (var b in theirs)
                {
                    Physics.IgnoreCollision(a, b, ignore);
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            Log.Exception(e, "[Character] Collisions between the character and its vehicle could not be switched:");
        }
    }

    /// <summary>Part of the frame step: follows the seat while seated, and lets physics have the body on foot.</summary>
    private void SeatStep()
    {
        var seated = Seat is not null;
        if (networkPhysics is not null)
        {
            networkPhysics.apply = !seated;
        }

        if (rigidBody is { } rb)
        {
            var gravity = !seated && !(platformTracker?.UsesFrameCarry() ?? false);
            if (gravity != usesGravity)
            {
                usesGravity = gravity;
                rb.UseGravity = gravity;
            }
        }

        if (!seated)
        {
            if (Body is { } onFoot)
            {
                onFoot.Transform.LocalScale = bodyLocalScale;
            }

            if (rigidBody is not null && vehicleMadeKinematic)
            {
                vehicleMadeKinematic = false;
                rigidBody.IsKinematic = false;
            }

            return;
        }

        try
        {
            Transform.Position = SeatAnchorPosition();
            if (Body is { } b)
            {
                b.Transform.Rotation = Seat!.bodyHelper?.Rotation ?? Transform.Rotation;
                if (b.Animator?.GetBoneTransform(HumanBone.Hips) is { } hips)
                {
                    b.Transform.Position += SeatAnchorPosition() - hips.Position;
                }

                b.Transform.LocalScale = SeatedBodyScale();
            }

            if (rigidBody is not null && !rigidBody.IsKinematic)
            {
                vehicleMadeKinematic = true;
                rigidBody.IsKinematic = true;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            Log.Exception(e, "[Character] The seated body could not be placed this frame:");
        }
    }

    private bool vehicleMadeKinematic;

    /// <summary>The two steps a teleport runs first: off the seat, and no velocity carried to the new place.</summary>
    private void TeleportSteps()
    {
        if (vehicle is not null)
        {
            ExitVehicle();
        }

        if (rigidBody is { IsKinematic: false } rb)
        {
            rb.Velocity = Vector3.Zero;
        }
    }

    private void LeaveVehicleOnDestroy()
    {
        if (vehicle is not null)
        {
            vehicle.Removed -= OnVehicleRemoved;
        }
    }

    private void StartHeldItems()
    {
        if (NetworkObject?.GetBool(MobileParam, false) == true)
        {
            EquipItem(MobileItem);
        }
    }

    private void OnMobileChanged()
    {
        if (NetworkObject?.GetBool(MobileParam, false) == true)
        {
            EquipItem(MobileItem);
        }
        else
        {
            UnequipItem(MobileItem);
        }
    }

    /// <summary>Copies follow the owner's binding: a named seat binds, -1 leaves.</summary>
    private void OnVehicleIdChanged()
    {
        if (IsOwner())
        {
            return;
        }

        var id = NetworkObject?.GetInt(VehicleIdParam, 0) ?? -1;
        if (id < 0)
        {
            if (vehicle is not null)
            {
                ExitVehicle();
            }

            return;
        }

        var seatId = NetworkObject!.GetInt(SeatIdParam, 0);
        if (vehicle?.NetworkObject is { } v && unchecked((int)v.NetworkId) == id && Seat is { } s && s.seatId == seatId)
        {
            return;
        }

        if (vehicle is not null)
        {
            ExitVehicle();
        }

        BindFromParams(null);
    }
}
