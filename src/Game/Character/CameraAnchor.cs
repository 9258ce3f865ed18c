using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Character;

/// <summary>
/// Ties a character's follow camera to its animated head instead of a fixed pivot. Each late frame it tracks the
/// head bone in the body model's own frame and smooths it; it answers the follow rig's question for the eye point;
/// in first person it moves the skeleton for the frame's picture so the head sits under the camera (and puts it
/// back before the next camera update), and hides the head and the name tag so the view is not filled by them.
/// The head tracking lets go while the body slides or lands, and its height while the body is in the air.
/// Created with the character and kept for its life. Main thread.
/// </summary>
public sealed class CameraAnchor
{
    /// <summary>Seconds the head's smoothing takes to catch up.</summary>
    public const float HeadSmoothTime = 0.4f;

    /// <summary>Seconds a release takes to go fully in or out.</summary>
    public const float ReleaseTime = 0.15f;

    /// <summary>The share of its scale a hidden head keeps.</summary>
    public const float HiddenHeadScale = 0.001f;

    /// <summary>Vertical speed (m/s) above which the body counts as in the air and its head height is not followed.</summary>
    public const float AirborneSpeed = 1.5f;

    public static readonly int SlideRunHash = Animator.StringToHash("slide-run");
    public static readonly int FallingToLandHash = Animator.StringToHash("FallingToLand");

    private readonly RootCharacter owner;
    private readonly List<Behaviour> hiddenRenderers = new();
    private readonly List<Behaviour> scratch = new();

    private RootCharacter? root;
    private Transform? bodyModel;
    private Transform? headBone;
    private Transform? pivotBone;
    private bool initialised;
    private Vector3 smoothedHead;
    private Vector3 smoothedHeadVelocity;
    private Vector3 bodyScale = Vector3.One;
    private bool suspended;
    private float verticalRelease;
    private float stateRelease;
    private bool hidden;
    private Vector3 headScale;
    private bool subscribed;
    private bool shifted;
    private Vector3 pivotHome;
    private float eyeUp;
    private float eyeForward;
    private CameraSystem? subscribedTo;

    public CameraAnchor(RootCharacter root) => owner = root;

    public bool Initialised => initialised;

    public bool Suspended => suspended;

    public bool Hidden => hidden;

    public bool Shifted => shifted;

    public bool Subscribed => subscribed;

    public float VerticalRelease => verticalRelease;

    public float StateRelease => stateRelease;

    public Vector3 SmoothedHead => smoothedHead;

    public Transform? HeadBone => headBone;

    public Transform? PivotBone => pivotBone;

    /// <summary>The name-tag renderers this anchor switched off.</summary>
    public int HiddenRendererCount => hiddenRenderers.Count;

    /// <summary>The root's frame step: a shift still on the skeleton from the last picture is undone first.</summary>
    public void FrameStep() => RestoreAfterCamera();

    /// <summary>Once a late frame: binds to the body's head, smooths it and decides hiding and shifting.</summary>
    public void LateStep(RootCharacter character, bool track, bool shiftEnabled)
    {
        root = character;
        var body = character.Body;
        Transform? newHead = null;
        Transform? newModel = null;
        if (track && body is not null)
        {
            newHead = body.Animator?.GetBoneTransform(HumanBone.Head);
            newModel = newHead is null ? null : body.Transform;
        }
        if (!ReferenceEquals(newHead, headBone) || !ReferenceEquals(newModel, bodyModel))
        {
            // A switched model: the old pivot goes home and the old head regains its scale before the new bones bind.
            Unhide();
            RestoreAfterCamera();
            headBone = newHead;
            bodyModel = newModel;
            pivotBone = body?.Animator?.GetBoneTransform(HumanBone.Hips) ?? newHead?.Parent;
        }
        if (headBone is null || bodyModel is null || !EngineObject.IsAlive(headBone) || !EngineObject.IsAlive(bodyModel))
        {
            suspended = initialised;
            SetSubscribed(shiftEnabled);
            return;
        }
        var dt = Time.DeltaTime;
        bodyScale = bodyModel.LossyScale;
        var local = bodyModel.InverseTransformPoint(headBone.Position);
        if (!initialised || suspended)
        {
            smoothedHead = local;
            smoothedHeadVelocity = Vector3.Zero;
            initialised = true;
            suspended = false;
        }
        else
        {
            smoothedHead = MathX.SmoothDamp(smoothedHead, local, ref smoothedHeadVelocity, HeadSmoothTime, dt);
        }
        var step = dt / ReleaseTime;
        verticalRelease = MathX.MoveTowards(verticalRelease, Airborne(character) ? 1f : 0f, step);
        stateRelease = MathX.MoveTowards(stateRelease, body is not null && InSlideOrLanding(body) ? 1f : 0f, step);
        if (shiftEnabled)
        {
            Hide();
        }
        else
        {
            Unhide();
        }
        SetSubscribed(shiftEnabled);
    }

    /// <summary>
    /// Whether the body slides or lands: it jumps or falls (the head swings with the leap and the landing that comes
    /// after it), or its layer-0 state is, or is turning into, "slide-run" or "FallingToLand".
    /// </summary>
    public static bool InSlideOrLanding(BaseCharacter body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.InJumpOrFall())
        {
            return true;
        }
        if (body.Animator is not { } animator || animator.LayerCount == 0)
        {
            return false;
        }
        var current = animator.GetCurrentAnimatorStateInfo(0).ShortNameHash;
        if (current == SlideRunHash || current == FallingToLandHash)
        {
            return true;
        }
        if (animator.IsInTransition(0))
        {
            var next = animator.GetNextAnimatorStateInfo(0).ShortNameHash;
            return next == SlideRunHash || next == FallingToLandHash;
        }
        return false;
    }

    // In the air, the camera's height is not to bob with the head. The body says so itself when the game marks it off
    // the ground; otherwise a free body rising or dropping faster than a step or a kerb moves it counts.
    private static bool Airborne(RootCharacter character) =>
        IsOffTheGround(character.Body?.Airborne == true, character.RigidBody is { IsKinematic: false } rb ? rb.Velocity.Y : null);

    /// <summary>The condition that lets go of the head's height: the body's airborne query, or a free body's vertical speed above <see cref="AirborneSpeed"/> (null for a held or missing one).</summary>
    public static bool IsOffTheGround(bool bodyAirborne, float? verticalSpeed) =>
        bodyAirborne || (verticalSpeed is { } vy && MathF.Abs(vy) > AirborneSpeed);

    /// <summary>The eye point for the camera: the smoothed head (or the real one) raised by <paramref name="up"/> and moved <paramref name="forward"/> along the flattened direction.</summary>
    public Vector3 EyePoint(Vector3 direction, float up, float forward)
    {
        eyeUp = up;
        eyeForward = forward;
        Vector3 head;
        if (headBone is { } bone && bodyModel is { } model && EngineObject.IsAlive(bone) && EngineObject.IsAlive(model))
        {
            var real = bone.Position;
            if (initialised && !suspended)
            {
                head = model.Position + Vector3.Transform(smoothedHead * bodyScale, model.Rotation);
                if (verticalRelease > 0f)
                {
                    head.Y = float.Lerp(head.Y, real.Y, verticalRelease);
                }
                if (stateRelease > 0f)
                {
                    head = Vector3.Lerp(head, real, stateRelease);
                }
            }
            else
            {
                head = real;
            }
        }
        else
        {
            // No skeleton: the look pivot stands in for the head.
            head = owner.CamTargetPosition;
        }
        var d = new Vector3(direction.X, 0f, direction.Z);
        if (!(d.LengthSquared() > 0.0001f) || !float.IsFinite(d.LengthSquared()))
        {
            d = FlatForward();
        }
        else
        {
            d = Vector3.Normalize(d);
        }
        return head + (Vector3.UnitY * up) + (d * forward);
    }

    /// <summary>Adds or removes the shift and the restore on the camera system's events.</summary>
    public void SetSubscribed(bool on)
    {
        var system = CameraSystem.Instance;
        if (subscribed == on || (on && system is null))
        {
            return;
        }
        if (on)
        {
            system!.onCameraUpdated += ShiftForCamera;
            system.onBeforeCameraUpdate += RestoreAfterCamera;
            subscribedTo = system;
        }
        else if (subscribedTo is { } old)
        {
            old.onCameraUpdated -= ShiftForCamera;
            old.onBeforeCameraUpdate -= RestoreAfterCamera;
            subscribedTo = null;
        }
        subscribed = on;
    }

    /// <summary>After the camera is placed: moves the skeleton so the head is where the camera's eye needs it.</summary>
    public void ShiftForCamera()
    {
        if (CameraSystem.Instance is not { } system || suspended || !initialised || headBone is null || stateRelease >= 1f
            || IsCollapsed() || bodyModel is null || pivotBone is null || shifted
            || !EngineObject.IsAlive(headBone) || !EngineObject.IsAlive(pivotBone))
        {
            return;
        }
        var f = system.Transform.Forward;
        f.Y = 0f;
        if (f.LengthSquared() <= 0.0001f)
        {
            f = bodyModel.Forward;
            f.Y = 0f;
        }
        f = f.LengthSquared() > 1e-12f ? Vector3.Normalize(f) : Vector3.UnitZ;
        var target = system.Transform.Position - (Vector3.UnitY * eyeUp) - (f * eyeForward);
        pivotHome = pivotBone.Position;
        shifted = true;
        var offset = target - headBone.Position;
        offset.Y *= 1f - verticalRelease;
        offset *= 1f - stateRelease;
        pivotBone.Position += offset;
        if (owner.Weapons is { } weapons)
        {
            CarryHeldWeapons(weapons, offset);
        }
    }

    /// <summary>
    /// The weapon step of the shift: the weapons in hand (the one out and one being put away) were placed on the
    /// skeleton before it moved, so they are carried by the same offset and stay in the hands in the picture. The
    /// items place themselves afresh every late frame, so nothing has to be put back.
    /// </summary>
    public static void CarryHeldWeapons(WeaponController weapons, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(weapons);
        if (!(offset.LengthSquared() > 0f) || !float.IsFinite(offset.LengthSquared()))
        {
            return;
        }
        Carry(weapons.Item, offset);
        if (!ReferenceEquals(weapons.HolsteringItem, weapons.Item))
        {
            Carry(weapons.HolsteringItem, offset);
        }
    }

    private static void Carry(CharacterEquippableItem? item, Vector3 offset)
    {
        if (item is not null && EngineObject.IsAlive(item))
        {
            item.Transform.Position += offset;
        }
    }

    /// <summary>Before the next camera update: the skeleton goes back where the animation put it.</summary>
    public void RestoreAfterCamera()
    {
        if (!shifted)
        {
            return;
        }
        shifted = false;
        if (pivotBone is not null && EngineObject.IsAlive(pivotBone))
        {
            pivotBone.Position = pivotHome;
        }
    }

    /// <summary>The body is scaled away (below 0.01 on an axis).</summary>
    public bool IsCollapsed()
    {
        if (bodyModel is null)
        {
            return false;
        }
        var s = bodyModel.LossyScale;
        return MathF.Abs(s.X) < 0.01f || MathF.Abs(s.Y) < 0.01f || MathF.Abs(s.Z) < 0.01f;
    }

    /// <summary>Shrinks the head to nothing and switches the name tag off (what was already off stays off afterwards).</summary>
    public void Hide()
    {
        if (hidden)
        {
            return;
        }
        hidden = true;
        headScale = headBone?.LocalScale ?? Vector3.One;
        hiddenRenderers.Clear();
        if (owner.infoPointUI is { } tag && EngineObject.IsAlive(tag))
        {
            scratch.Clear();
            tag.GameObject.GetComponentsInChildren(scratch, includeInactive: true);
            foreach (var b in scratch)
            {
                if (IsRenderer(b))
                {
                    hiddenRenderers.Add(b);
                }
            }
            scratch.Clear();
        }
        for (var i = hiddenRenderers.Count - 1; i >= 0; i--)
        {
            if (!hiddenRenderers[i].Enabled)
            {
                hiddenRenderers.RemoveAt(i);
            }
            else
            {
                hiddenRenderers[i].Enabled = false;
            }
        }
        if (headBone is not null && EngineObject.IsAlive(headBone))
        {
            headBone.LocalScale = headScale * HiddenHeadScale;
        }
    }

    /// <summary>Gives the head its scale back and switches on again what <see cref="Hide"/> switched off.</summary>
    public void Unhide()
    {
        if (!hidden)
        {
            return;
        }
        hidden = false;
        RestoreAfterCamera();
        if (headBone is not null && EngineObject.IsAlive(headBone))
        {
            headBone.LocalScale = headScale;
        }
        foreach (var r in hiddenRenderers)
        {
            if (EngineObject.IsAlive(r))
            {
                r.Enabled = true;
            }
        }
        hiddenRenderers.Clear();
    }

    /// <summary>The character ends: everything hidden or shifted is undone and the events are left.</summary>
    public void Release()
    {
        Unhide();
        RestoreAfterCamera();
        SetSubscribed(false);
    }

    private Vector3 FlatForward()
    {
        var f = bodyModel is not null && EngineObject.IsAlive(bodyModel) ? bodyModel.Forward : owner.Transform.Forward;
        f.Y = 0f;
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    private static bool IsRenderer(Behaviour b) => b is MeshRenderer or QuadRenderer or WorldText or SkinnedMeshRenderer;
}
