using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game.Character;
using Game.Character.Modules;
using Game.Data;
using Game.Vehicles;
using Zyvel.GameNetwork.General;

namespace Game.Pets;

/// <summary>
/// The root of every pet model. A pet sits on a perch on its owner's body and can leave it in a numbered mode that the
/// concrete pet drives; the owner's client decides the mode, the free pose and the events, every other client mirrors
/// them through the owner's <see cref="PetChannelBehaviour"/>. Concrete pets fill the hooks. Owner-state reactions:
/// the moving flag goes to <see cref="OnSignal"/> (1 on, 0 off), the rising edge of the owner's busy state (a motion
/// clip such as an emote) to <see cref="PlayJoy"/>, and the time it has lasted to <see cref="OnFreeTick"/> each frame.
/// Main thread.
/// </summary>
public class PetBase : Behaviour
{
    public const float MaxStep = 0.1f;
    public const float TeleportDistanceSq = 9f;
    public const float MovingOnSpeed = 3.4f;
    public const float MovingOffSpeed = 2.6f;
    public const float IdleSpeed = 0.3f;
    public const float MaxFreeDistanceSq = 625f;
    public const float BlendRate = 2f;
    public const float NearCameraSq = 64f;

    /// <summary>The detailed look and the optional distant one; shown and hidden together with the pet.</summary>
    public GameObject? body;
    public GameObject? far_;
    public AudioSource? voice;

    private Transform? bodyRoot;
    private Transform? anchor;
    private Transform? scaleReference;
    private CharacterPetSetup? setup;
    private Quaternion smoothedPerch = Quaternion.Identity;
    private bool perchInitialised;
    private Vector3 ownerLastPosition;
    private float ownerSpeed;
    private float ownerStateTimer;
    private bool moving;
    private bool busy;
    private bool seated;
    private bool visible = true;
    private PetChannelBehaviour? channel;
    private float blend;
    private int lastMode;
    private Vector3 freePosition;
    private Quaternion freeRotation = Quaternion.Identity;

    /// <summary>The random source of reactions that are not shared between clients; tests give a seeded one.</summary>
    public Random Random { get; set; } = Random.Shared;

    public RootCharacter? Owner { get; private set; }

    public float TimeInMode { get; private set; }

    public NetworkObject? OwnerNetworkObject => Owner is { IsDestroyed: false } o ? o.NetworkObject : null;

    /// <summary>The owner is here and this client owns its networked object.</summary>
    public bool IsOwned => OwnerNetworkObject is { IsMine: true };

    public PetChannelBehaviour? Channel => channel;

    public int Mode => channel?.PetState ?? 0;

    public bool IsOffPerch => blend > 0f || Mode != 0;

    public bool IsOwnerMoving => moving;

    public bool IsOwnerBusy => busy;

    public bool IsOwnerSeated => seated;

    public bool IsOwnerIdle => !busy && !seated && ownerSpeed < IdleSpeed;

    public bool Visible => visible;

    public float OwnerSpeed => ownerSpeed;

    public float Blend => blend;

    public Vector3 FreePosition => freePosition;

    public Quaternion FreeRotation => freeRotation;

    public Transform? BodyRoot => bodyRoot;

    public Transform? Anchor => anchor;

    /// <summary>The perch: the anchor's point with the setup's offset, scaled with the model.</summary>
    public Vector3 PerchPoint
    {
        get
        {
            if (anchor is null)
            {
                return Vector3.Zero;
            }

            var scale = scaleReference?.LossyScale.X ?? 1f;
            return anchor.Position + Vector3.Transform((setup?.position ?? Vector3.Zero) * scale, anchor.Rotation);
        }
    }

    public void SetAnchors(Transform? root, Transform? perchAnchor, Transform? scaleRef, CharacterPetSetup? petSetup)
    {
        bodyRoot = root;
        anchor = perchAnchor;
        scaleReference = scaleRef;
        setup = petSetup;
        perchInitialised = false;
        PlaceOnPerch(0f);
    }

    public void AttachTo(RootCharacter? owner)
    {
        Owner = owner;
        channel = owner is { Modules.Count: > PetChannelBehaviour.Index } ? owner.Modules[PetChannelBehaviour.Index] as PetChannelBehaviour : null;
        if (owner is not null)
        {
            ownerLastPosition = owner.Transform.Position;
        }

        if (IsOwned)
        {
            channel?.SetPetState(0);
        }

        OnAttached();
    }

    public void Detach()
    {
        if (channel is not null && IsOwned)
        {
            channel.SetPetState(0);
        }

        OnDetached();
        Owner = null;
        channel = null;
    }

    /// <summary>Asks for a mode on the owner's client; copies, a hidden pet and a pet without body are refused.</summary>
    public bool RequestMode(int mode)
    {
        if (channel is null || !IsOwned || !visible || bodyRoot is null)
        {
            return false;
        }

        var current = Mode;
        if (mode == current)
        {
            return true;
        }

        if (current == 0)
        {
            freePosition = bodyRoot.Position;
            freeRotation = bodyRoot.Rotation;
            channel.SetPetPose(freePosition, freeRotation);
        }

        channel.SetPetState(mode);
        return true;
    }

    public bool ReturnToPerch() => RequestMode(0);

    /// <summary>Plays an event here at once and sends it to the other clients; only the owner's client speaks.</summary>
    public void SendPetEvent(uint id, int value)
    {
        if (!IsOwned)
        {
            return;
        }

        OnPetEvent(null, id, value);
        channel?.SendPetEvent(id, value);
    }

    public void ReceivePetEvent(NetPlayer? sender, uint id, int value) => OnPetEvent(sender, id, value);

    /// <summary>A float from the pet's random source, both ends included.</summary>
    public float RandomRange(float min, float max) => min + ((max - min) * (float)Random.NextDouble());

    /// <summary>A whole number from the pet's random source, the upper end excluded.</summary>
    public int RandomInt(int min, int maxExclusive) => Random.Next(min, maxExclusive);

    /// <summary>Smooth step from 0 to 1 of <paramref name="x"/>, clamped.</summary>
    public static float SmoothStep01(float x)
    {
        var t = MathX.Clamp01(x);
        return t * t * (3f - (2f * t));
    }

    public static bool IsNearCamera(Vector3 point) =>
        Camera.Main is not { } camera || Vector3.DistanceSquared(camera.Transform.Position, point) < NearCameraSq;

    /// <summary>One clip of the set, at a slightly varied pitch; only for a shown pet near the camera.</summary>
    public void PlayVoice(AudioClip[]? clips, float volume)
    {
        if (clips is not { Length: > 0 } || !visible || voice is null || Owner is null || !IsNearCamera(voice.Transform.Position))
        {
            return;
        }

        voice.Pitch = 0.93f + ((float)Random.NextDouble() * 0.15f);
        voice.PlayOneShot(clips[Random.Next(clips.Length)], volume);
    }

    /// <summary>Whether the owner's state hides the pet: inside a vehicle other than a motorcycle, or the body is gone.</summary>
    public bool ShouldHide()
    {
        if (Owner is not { IsDestroyed: false } o)
        {
            return false;
        }

        if (o.Vehicle is { } vehicle && !IsMotorcycle(vehicle))
        {
            return true;
        }

        return !o.GameObject.ActiveInHierarchy || o.Body is { } b && !b.GameObject.ActiveInHierarchy;
    }

    public static bool IsMotorcycle(Game.Character.Contracts.IVehicleRoot vehicle) =>
        vehicle is VehicleRoot root ? root.IsMotorcycle : vehicle.GameObject.GetComponentInChildren<Motorcycle>(true) is not null;

    /// <summary>What the owner's "ask the pet" key does; false when this pet has nothing to do on request.</summary>
    public virtual bool Ask() => false;

    protected virtual void OnAttached()
    {
    }

    protected virtual void OnDetached()
    {
    }

    protected virtual void OnTick(float dt)
    {
    }

    protected virtual void OnLateTick(float dt)
    {
    }

    public virtual void PlayJoy()
    {
    }

    public virtual void SetHold(int on)
    {
    }

    public virtual void PlayFlap()
    {
    }

    protected virtual void OnFreeTick(float t)
    {
    }

    protected virtual void OnSignal(int value)
    {
    }

    protected virtual void OnModeChanged(int previous, int current)
    {
    }

    protected virtual void OnLanded()
    {
    }

    protected virtual void OnMove(int mode, float dt, ref Vector3 position, ref Quaternion rotation)
    {
    }

    protected virtual void OnPetEvent(NetPlayer? sender, uint id, int value)
    {
    }

    protected override void Update() => Tick(Time.DeltaTime);

    protected override void LateUpdate() => LateTick(Time.DeltaTime);

    /// <summary>One frame step; the frame call passes the frame time.</summary>
    internal void Tick(float frameTime)
    {
        // Visibility is looked at every frame, hidden or not: a pet hidden in a car must come back when its owner
        // gets out.
        if (Owner is not null)
        {
            UpdateVisibility();
        }

        if (!visible)
        {
            return;
        }

        var dt = MathF.Min(frameTime, MaxStep);
        if (Owner is not null && dt > 0f)
        {
            UpdateOwnerState(dt);
        }

        OnTick(dt);
    }

    internal void LateTick(float frameTime)
    {
        if (!visible)
        {
            return;
        }

        var dt = MathF.Min(frameTime, MaxStep);
        if (anchor is not null && bodyRoot is not null)
        {
            PlaceOnPerch(dt);
            if (Owner is not null)
            {
                UpdateFreeBlend(dt);
            }
        }

        OnLateTick(dt);
    }

    private void UpdateVisibility()
    {
        var show = !ShouldHide();
        if (show == visible)
        {
            return;
        }

        visible = show;
        body?.SetActive(show);
        far_?.SetActive(show);
    }

    private void UpdateOwnerState(float dt)
    {
        var o = Owner!;
        var p = o.Transform.Position;
        var delta = p - ownerLastPosition;
        ownerLastPosition = p;
        var h = new Vector3(delta.X, 0f, delta.Z);
        if (h.LengthSquared() < TeleportDistanceSq)
        {
            ownerSpeed = MathX.LerpUnclamped(ownerSpeed, h.Length() / dt, 1f - MathF.Exp(-8f * dt));
        }
        else
        {
            // A teleport, not a run: the speed keeps its value and the pet goes home.
            ReturnToPerch();
        }

        var nowSeated = o.Seat is not null;
        if (nowSeated != seated)
        {
            seated = nowSeated;
            SetHold(seated ? 1 : 0);
        }

        var threshold = moving ? MovingOffSpeed : MovingOnSpeed;
        var nowMoving = !seated && ownerSpeed > threshold;
        if (nowMoving != moving)
        {
            moving = nowMoving;
            OnSignal(moving ? 1 : 0);
        }

        var nowBusy = !seated && o.Body?.HasMotion() == true;
        if (nowBusy && !busy)
        {
            ownerStateTimer = 0f;
            PlayJoy();
        }
        else if (nowBusy)
        {
            OnFreeTick(ownerStateTimer);
        }

        busy = nowBusy;
        ownerStateTimer += dt;
    }

    private void PlaceOnPerch(float dt)
    {
        if (anchor is null || bodyRoot is null)
        {
            return;
        }

        bodyRoot.Position = PerchPoint;
        var target = anchor.Rotation * MathX.Euler(setup?.rotation ?? Vector3.Zero);
        var f = Vector3.Transform(Vector3.UnitZ, target);
        f.Y = 0f;
        if (f.LengthSquared() >= 0.05f && scaleReference is not null)
        {
            var heading = Vector3.Transform(Vector3.UnitZ, scaleReference.Rotation);
            heading.Y = 0f;
            if (heading.LengthSquared() > 0.0001f)
            {
                // Keeps the pet upright and facing with its owner while the shoulder bone rolls with the walk.
                target = Quaternion.Slerp(MathX.LookRotation(heading), target, 0.3f);
            }
        }

        smoothedPerch = perchInitialised ? Quaternion.Slerp(smoothedPerch, target, 1f - MathF.Exp(-14f * dt)) : target;
        perchInitialised = true;
        bodyRoot.Rotation = smoothedPerch;
    }

    private void UpdateFreeBlend(float dt)
    {
        var body = bodyRoot!;
        var mode = Mode;
        if (mode != lastMode)
        {
            var previous = lastMode;
            lastMode = mode;
            TimeInMode = 0f;
            OnModeChanged(previous, mode);
        }
        else
        {
            TimeInMode += dt;
        }

        if (mode != 0)
        {
            if (IsOwned)
            {
                OnMove(mode, dt, ref freePosition, ref freeRotation);
                channel?.SetPetPose(freePosition, freeRotation);
                if (Vector3.DistanceSquared(freePosition, body.Position) > MaxFreeDistanceSq)
                {
                    ReturnToPerch();
                    freePosition = body.Position;
                    freeRotation = body.Rotation;
                }
            }
            else if (channel is not null)
            {
                freePosition = channel.PetPosition;
                freeRotation = channel.PetRotation;
            }
        }
        else if (blend <= 0f)
        {
            freePosition = body.Position;
            freeRotation = body.Rotation;
        }

        if (blend <= 0f && mode == 0)
        {
            return;
        }

        blend = MathX.MoveTowards(blend, mode != 0 ? 1f : 0f, BlendRate * dt);
        var w = SmoothStep01(blend);
        body.Position = Vector3.Lerp(body.Position, freePosition, w);
        body.Rotation = Quaternion.Slerp(body.Rotation, freeRotation, w);
        if (blend <= 0f)
        {
            OnLanded();
        }
    }
}
