using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Game.Character.Animation;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Game.Items.Throwing;
using Game.Items.Weapons;
using Game.Places;
using Game.Ui.Framework;
using Zyvel.GameNetwork.General;

namespace Game.Character.Modules;

/// <summary>
/// Aiming and throwing what the character holds. Every client shows the held resource in the right hand (from the
/// replicated "throwItem") and plays the arm's throw; the local player aims with the throw button, sees the arc,
/// the landing marker and the reticle, and on release throws: the thing leaves the hand here at once, the other
/// clients are told the launch velocity, and the server is asked to take one unit. Main thread.
/// </summary>
public sealed class ThrowBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 1;

    public const string ThrowItemParam = "throwItem";
    public const string ThrowAimParam = "throwAim";
    public const string ThrowInput = "throwItem";
    public const string CancelInput = "throwCancel";

    /// <summary>The held picture item the resource is shown with.</summary>
    public const string HeldItemKey = "Item";

    /// <summary>The module event that starts a throw on the other clients: the resource's name hash and the launch velocity.</summary>
    public const byte ThrowCode = 1;

    /// <summary>The server request that takes one unit of a thrown resource; a pick-up asks with another name.</summary>
    public const string ThrowRequest = "ThrowResource";
    public const string RequestSource = "main";

    /// <summary>How long the throwing pose is kept after the release.</summary>
    public const float ThrowWindow = 1.2f;

    /// <summary>Seconds the arm takes to come up when aiming starts.</summary>
    public const float RaiseTime = 0.25f;

    /// <summary>Speed counted as a full walk for the reticle, m/s.</summary>
    public const float FullWalkSpeed = 5f;

    /// <summary>The aim looks this far for something to aim at.</summary>
    public const float AimReach = 200f;

    public const int PosePriority = 20;

    /// <summary>The five arm key poses: the hand's offset from the shoulder in arm lengths, its pointing and its up, in the character's space.</summary>
    public static readonly (Vector3 Hand, Vector3 Forward, Vector3 Up)[] Poses =
    [
        (new(0.3f, 0.22f, -0.52f), new(0.1f, 0.5f, -1f), new(1f, -0.2f, -0.3f)),
        (new(0.32f, 0.25f, -0.66f), new(0.1f, 0.6f, -1f), new(1f, -0.1f, -0.4f)),
        (new(0.25f, 0.62f, 0.1f), new(0f, 1f, 0.4f), new(1f, 0.2f, -0.1f)),
        (new(0.08f, 0.38f, 0.85f), new(0f, 0.3f, 1f), new(1f, -0.4f, 0f)),
        (new(-0.35f, -0.4f, 0.5f), new(-0.3f, -0.75f, 0.6f), new(0.7f, -1f, 0.2f)),
    ];

    /// <summary>The body's bend while aiming, degrees (pitch, turn, roll).</summary>
    public static readonly Vector3 AimBend = new(-6f, 26f, 0f);

    /// <summary>The body's bend at the release.</summary>
    public static readonly Vector3 ReleaseBend = new(14f, -22f, 0f);

    /// <summary>Where the elbow is led, in the character's space, in arm lengths from the shoulder.</summary>
    public static readonly Vector3 ElbowHint = new(-1f, 0.15f, 0f);

    private ThrowSettings settings = ThrowSettings.Current;
    private NetworkObject? networkObject;
    private DynamicCharacterAnimator? dynamicAnimator;
    private readonly ArmIKRig armRig = new();
    private ThrowArc? arc;
    private ThrowAimOverlay? overlay;
    private ResourceData_v2? held;
    private ThrowableProfile profile = new();
    private Sprite? buttonIcon;
    private InputFunction? throwInput;
    private InputFunction? cancelInput;
    private bool subscribed;

    private ThrowPhase phase;
    private float aimStart;
    private float opening;
    private float openingTarget;
    private Quaternion lastView;
    private bool hasLastView;
    private Vector2 cancelPosition;
    private bool overCancel;
    private bool cancelled;
    private Vector3 lastPosition;
    private bool hasLastPosition;

    private float throwStart = float.NegativeInfinity;
    private bool released = true;
    private Vector3 launchOrigin;
    private Vector3? throwFrom;
    private Vector3 launchVelocity;
    private ResourceData_v2? throwing;
    private int throwCount;
    private float nextAimTime = float.NegativeInfinity;
    private float poseHoldUntil = float.NegativeInfinity;

    public ThrowBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>Game time in seconds; tests give their own.</summary>
    public Func<float> Clock { get; set; } = static () => Time.TimeSinceStart;

    /// <summary>The screen point of the pointer; tests give their own.</summary>
    public Func<Vector2> Pointer { get; set; } = static () => Input.MousePosition;

    /// <summary>The point the aim is at; the camera's unless set.</summary>
    public Func<Vector3>? AimPointSource { get; set; }

    /// <summary>Whether the player's energy covers an amount (showing the shortage toast when not); the economy's unless set.</summary>
    public Func<int, bool> EnergyCheck { get; set; } = InteractionBase.HasEnergyFor;

    public ThrowPhase Phase => phase;
    public ResourceData_v2? HeldResource => held;
    public ThrowableProfile Profile => profile;
    public ThrowArc? Arc => arc;
    public ThrowAimOverlay? Overlay => overlay;
    public Vector3 LaunchOrigin => launchOrigin;
    public Vector3 LaunchVelocity => launchVelocity;
    public int ThrowCount => throwCount;
    public float NextAimTime => nextAimTime;
    public float Opening => opening;
    public bool Cancelled => cancelled;
    public bool Released => released;

    /// <summary>What the module shows is seen on every client, so its frame hooks run on copies too.</summary>
    public override bool RunsOnCopies() => true;

    /// <summary>A throw is being aimed; the body then turns with the aim.</summary>
    public bool IsAiming() => phase == ThrowPhase.Aiming || (networkObject is not null && !IsLocal && networkObject.GetBool(ThrowAimParam, false));

    /// <summary>The bend the aim adds to the body's lean, degrees.</summary>
    public Vector3 AimCorrection()
    {
        var now = Clock();
        return phase switch
        {
            ThrowPhase.Aiming => AimBend * Ease((now - aimStart) / RaiseTime),
            ThrowPhase.Throwing => ThrowBend(now - throwStart),
            _ => Vector3.Zero,
        };
    }

    private bool IsLocal => Owner is { } r && (r.NetworkObject is null || r.IsOwner());

    /// <summary>The local player's own character (not a copy, not a stand-in of another player).</summary>
    private bool IsLocalPlayer => IsLocal && Owner is { } r && (WorldManager.Instance?.LocalCharacter is not { } local || ReferenceEquals(local, r));

    public override void OnStart()
    {
        settings = ThrowSettings.Current;
        profile = settings.profile;
        networkObject = Owner?.NetworkObject;
        if (networkObject is not null)
        {
            networkObject.ConfigureParam(ThrowItemParam, 0, 6, 0.001f);
            networkObject.ConfigureParam(ThrowAimParam, 0, 6, 0.001f);
            networkObject.AddParamListener(ThrowItemParam, OnHeldResourceChanged);
            subscribed = true;
        }

        // The owner watches the throw button from the start; a copy wakes when it holds or throws something. A
        // spawned character learns its owner after it woke, so the button's press also wakes the local player's.
        if (IsLocal)
        {
            Enabled = true;
        }

        if (InputSystemManager.Instance is { } input)
        {
            throwInput = input.GetFunction(ThrowInput);
            cancelInput = input.GetFunction(CancelInput);
            throwInput.AddOnDown(OnThrowDown);
        }
    }

    private void OnThrowDown()
    {
        if (!IsLocalPlayer || Owner is not { IsDestroyed: false })
        {
            return;
        }

        Enabled = true;
        if (phase != ThrowPhase.Aiming)
        {
            StartAim(Clock());
        }
    }

    /// <summary>Nothing held, nothing aimed.</summary>
    public void Reset()
    {
        if (networkObject is not null && IsLocal)
        {
            networkObject.SetString(ThrowItemParam, string.Empty);
            networkObject.SetBool(ThrowAimParam, false);
        }

        EndAim();
        OnHeldResourceChanged();
    }

    /// <summary>The owner takes <paramref name="resource"/> in hand for throwing (null or not throwable: nothing).</summary>
    public void Hold(ResourceData_v2? resource)
    {
        if (!IsLocal)
        {
            return;
        }

        var name = resource is { throwable: true } ? resource.name : string.Empty;
        networkObject?.SetString(ThrowItemParam, name);
        ShowHeld(resource is { throwable: true } ? resource : null);
    }

    /// <summary>A change of "throwItem": the picture in the right hand follows it.</summary>
    public void OnHeldResourceChanged()
    {
        var name = networkObject?.GetString(ThrowItemParam, string.Empty) ?? string.Empty;
        ShowHeld(string.IsNullOrEmpty(name) ? null : DynamicCharacterAnimator.FindResource(name));
    }

    private void ShowHeld(ResourceData_v2? resource)
    {
        held = resource;
        if (resource is not null)
        {
            Enabled = true;
        }

        profile = settings.profile;
        buttonIcon = profile.buttonIcon;
        var dynamic = Dynamic();
        if (dynamic is null)
        {
            return;
        }

        if (resource is null)
        {
            if (dynamic.GetHeldItem() is { } item)
            {
                item.Play(Game.Character.Items.HeldItem.PutInState);
            }

            dynamic.RemoveHeldItem();
            return;
        }

        if (dynamic.ShowHeldItem(HeldItemKey, resource.icon, profile.size) is { } shown)
        {
            shown.TakeOut();
        }
    }

    public override void OnUpdate()
    {
        var now = Clock();
        if (IsLocalPlayer)
        {
            LocalInput(now);
        }

        if (phase == ThrowPhase.Throwing)
        {
            if (!released && now >= throwStart + profile.windUp)
            {
                Release();
            }

            if (now >= poseHoldUntil)
            {
                phase = ThrowPhase.Idle;
                SetPictureShown(true);
            }
        }
    }

    public override void OnLateUpdate() => PoseArm(Clock());

    public override void OnBehaviourVector(NetPlayer sender, byte code, int value, Vector3 vector)
    {
        if (code != ThrowCode || IsLocal || !float.IsFinite(vector.X) || !float.IsFinite(vector.Y) || !float.IsFinite(vector.Z))
        {
            return;
        }

        if (FindThrowable(value) is { } resource)
        {
            BeginThrow(resource, vector);
        }
    }

    /// <summary>The throwable resource whose name has that hash, or null.</summary>
    public static ResourceData_v2? FindThrowable(int hash)
    {
        if (ShareResource.IfPresent is not { } shared)
        {
            return null;
        }

        foreach (var resource in shared.AllResources)
        {
            if (resource is { throwable: true } && !string.IsNullOrEmpty(resource.name) && Animator.StringToHash(resource.name) == hash)
            {
                return resource;
            }
        }

        return null;
    }

    /// <summary>
    /// Starts the throw of <paramref name="resource"/> at <paramref name="velocity"/>, leaving from <paramref name="from"/>
    /// (the aim's launch point) or, without one, from the release pose; the release follows after the wind-up.
    /// </summary>
    public void BeginThrow(ResourceData_v2 resource, Vector3 velocity, Vector3? from = null)
    {
        var now = Clock();
        throwing = resource;
        launchVelocity = velocity;
        throwFrom = from;
        throwStart = now;
        profile = settings.profile;
        released = false;
        poseHoldUntil = MathF.Max(poseHoldUntil, now + ThrowWindow);
        phase = ThrowPhase.Throwing;
        Enabled = true;
    }

    public override void OnShutdown() => Dispose();

    /// <summary>Lets go of the parameter, the arc, the overlay and the arm.</summary>
    public void Dispose()
    {
        throwInput?.RemoveOnDown(OnThrowDown);
        if (subscribed && networkObject is not null)
        {
            networkObject.RemoveParamListener(ThrowItemParam, OnHeldResourceChanged);
            subscribed = false;
        }

        if (arc is not null)
        {
            GameObject.Destroy(arc.GameObject);
            arc = null;
        }

        if (overlay is not null)
        {
            GameObject.Destroy(overlay.GameObject);
            overlay = null;
        }

        armRig.Dispose();
    }

    // ---- The local player's aim ----

    private void LocalInput(float now)
    {
        if (InputSystemManager.Instance is { } input)
        {
            throwInput ??= input.GetFunction(ThrowInput);
            cancelInput ??= input.GetFunction(CancelInput);
        }

        var pressedNow = throwInput is { down: true };
        var releasedNow = throwInput is { up: true } || (phase == ThrowPhase.Aiming && throwInput is { pressed: false });
        if (pressedNow && phase != ThrowPhase.Aiming)
        {
            StartAim(now);
        }

        if (phase != ThrowPhase.Aiming)
        {
            return;
        }

        if (cancelInput is { pressed: true })
        {
            Cancel();
            return;
        }

        UpdateAim(now);
        if (releasedNow)
        {
            if (overCancel)
            {
                Cancel();
            }
            else
            {
                Throw(now);
            }
        }
    }

    /// <summary>The throw button went down: aiming starts when a throwable is held, no throw runs, the cooldown is over and the energy suffices.</summary>
    public bool StartAim(float now)
    {
        if (held is null && IsLocal)
        {
            // With nothing in hand the first throwable the backpack holds is taken out.
            Hold(FirstThrowableCarried());
        }

        // A throw runs until its release; its follow-through does not hold up the next aim, the cooldown does.
        if (held is not { throwable: true } resource || phase == ThrowPhase.Aiming || (phase == ThrowPhase.Throwing && !released) || now < nextAimTime)
        {
            return false;
        }

        if (!EnergyCheck(resource.throwEnergy))
        {
            return false;
        }

        phase = ThrowPhase.Aiming;
        SetPictureShown(true);
        aimStart = now;
        cancelled = false;
        opening = settings.restOpen + settings.raiseOpen;
        hasLastView = false;
        networkObject?.SetBool(ThrowAimParam, true);
        EnsureVisuals();
        overlay?.SetShown(true, true);
        return true;
    }

    /// <summary>One frame of aiming: origin, velocity, arc, reticle and the cancel button.</summary>
    public void UpdateAim(float now)
    {
        if (Owner is not { } root)
        {
            return;
        }

        launchOrigin = ReleasePoint(root);
        var aimPoint = AimPointSource?.Invoke() ?? CameraAimPoint(root);
        var toAim = aimPoint - launchOrigin;
        if (settings.nearAim > 0f && toAim.Length() <= settings.nearAim && ThrownObject.SolveLaunch(launchOrigin, aimPoint, out var solved))
        {
            launchVelocity = solved;
        }
        else
        {
            launchVelocity = ThrownObject.LaunchVelocity(toAim, root.Transform.Forward);
        }

        arc?.Show(profile, launchOrigin, launchVelocity, root.Transform, settings.showArcLine, settings.showLanding);
        var dt = Time.DeltaTime;
        StepOpening(now, root, dt);
        if (overlay is not null)
        {
            var cam = CameraSystem.GetNearCamera();
            if (cam is not null && EngineObject.IsAlive(cam))
            {
                // Through the viewport: the camera may draw into a texture of another size than the screen.
                var viewport = cam.WorldToViewportPoint(aimPoint);
                overlay.PlaceReticle(new Vector2(viewport.X * Screen.Width, viewport.Y * Screen.Height));
            }

            cancelPosition = ThrowButtonPosition();
            overlay.PlaceCancel(cancelPosition, settings.cancelOffset);
            overCancel = overlay.IsOverCancel(Pointer());
            overlay.SetHot(overCancel);
            overlay.SetOpening(opening, settings.restOpen * 0.5f);
        }
    }

    /// <summary>The reticle's opening moves toward its target: rest, raising, walking and turning each open it.</summary>
    public void StepOpening(float now, RootCharacter root, float dt)
    {
        var raising = now - aimStart < RaiseTime;
        var position = root.Transform.Position;
        var speed = hasLastPosition && dt > 0f ? Vector3.Distance(new Vector3(position.X, 0f, position.Z), new Vector3(lastPosition.X, 0f, lastPosition.Z)) / dt : 0f;
        lastPosition = position;
        hasLastPosition = true;
        var turnRate = 0f;
        if (CameraSystem.GetNearCamera() is { } cam && EngineObject.IsAlive(cam))
        {
            var view = cam.Transform.Rotation;
            if (hasLastView && dt > 0f)
            {
                turnRate = MathX.Angle(lastView, view) / dt;
            }

            lastView = view;
            hasLastView = true;
        }

        openingTarget = OpeningTarget(settings, raising, speed, turnRate);
        opening = StepToward(opening, openingTarget, settings, dt);
    }

    /// <summary>The opening the reticle heads for.</summary>
    public static float OpeningTarget(ThrowSettings s, bool raising, float speed, float turnRate) =>
        s.restOpen + (raising ? s.raiseOpen : 0f) + (s.walkOpen * MathX.Clamp01(speed / FullWalkSpeed))
        + (s.turnOpen * MathX.Clamp01(s.fullTurnSpeed > 0f ? turnRate / s.fullTurnSpeed : 0f));

    /// <summary>One step of the opening: quick to widen, slower to narrow.</summary>
    public static float StepToward(float current, float target, ThrowSettings s, float dt) =>
        target > current ? MathF.Min(target, current + (s.reticleOpenRate * dt)) : MathF.Max(target, current - (s.reticleCloseRate * dt));

    /// <summary>Aiming ends with nothing thrown.</summary>
    public void Cancel()
    {
        cancelled = true;
        EndAim();
    }

    /// <summary>The release of the throw button away from the cancel button: the throw goes.</summary>
    public void Throw(float now)
    {
        if (phase != ThrowPhase.Aiming || held is not { } resource)
        {
            return;
        }

        var velocity = launchVelocity;
        EndAim();
        throwCount++;
        nextAimTime = now + profile.cooldown;
        poseHoldUntil = now + ThrowWindow;
        AskServer(resource);
        BeginThrow(resource, velocity, launchOrigin);
        SendVector(ThrowCode, Animator.StringToHash(resource.name), velocity);
    }

    private void AskServer(ResourceData_v2 resource)
    {
        if (Zyvel.Core.ServerHandler.Current is not { } server)
        {
            return;
        }

        var name = resource.name;
        server.Request<string>(ThrowRequest, result =>
        {
            var error = result.Ok ? result.Value ?? string.Empty : string.Empty;
            if (error.Length == 0)
            {
                if (!result.Ok)
                {
                    Engine.Diagnostics.Log.Warning("[Throw] The server did not answer the throw of '" + name + "': " + result.Error);
                }

                return;
            }

            UIToast.ShowToast(ShareResource.Localize(error));
            if (held is not null && held.name == name)
            {
                Hold(null);
            }
        }, name, RequestSource);
    }

    private void EndAim()
    {
        if (phase == ThrowPhase.Aiming)
        {
            phase = ThrowPhase.Idle;
        }

        if (networkObject is not null && IsLocal)
        {
            networkObject.SetBool(ThrowAimParam, false);
        }

        arc?.Hide();
        overlay?.SetShown(false, false);
        overCancel = false;
    }

    private void Release()
    {
        released = true;
        if (Owner is not { } root || throwing is null)
        {
            return;
        }

        // The unit is in the air now; the hand shows the next one once the follow-through is over.
        SetPictureShown(false);
        // The thing leaves from the point the aim solved the launch from and drew the arc from, so it meets what was
        // aimed at; a copy, told only the velocity, lets go from its own release pose. Not from the animated palm:
        // it lags the pose, and a copy's body is not animated at all while none of it is in view, its hand left
        // where the last drawn frame had it.
        var palm = throwFrom ?? ReleasePoint(root);
        ThrowSound.PlayAt(profile.throwSfx, palm, profile.throwVolume);
        ThrownObject.Create(throwing, palm, launchVelocity, root.Transform);
    }

    private void SetPictureShown(bool shown)
    {
        if (Dynamic()?.GetHeldItem() is { } item)
        {
            item.PictureVisible = shown && held is not null;
        }
    }

    private void EnsureVisuals()
    {
        if (!IsLocalPlayer)
        {
            return;
        }

        arc ??= ThrowArc.Create(settings.arcMaterial, settings.markerMaterial);
        overlay ??= ThrowAimOverlay.Create();
    }

    private ResourceData_v2? FirstThrowableCarried()
    {
        if (ShareResource.IfPresent is not { } shared || shared.mainBackpack is not { } backpack)
        {
            return null;
        }

        foreach (var resource in shared.AllResources)
        {
            if (resource is { throwable: true } && backpack.CountOf(resource) > 0)
            {
                return resource;
            }
        }

        UIToast.ShowToast(ShareResource.Localize("not_enough_materials"));
        return null;
    }

    // ---- Where things are ----

    private DynamicCharacterAnimator? Dynamic()
    {
        if (dynamicAnimator is not null && EngineObject.IsAlive(dynamicAnimator))
        {
            return dynamicAnimator;
        }

        dynamicAnimator = Owner?.Body?.DynamicAnimator as DynamicCharacterAnimator ?? OwnerComponentInChildren<DynamicCharacterAnimator>();
        return dynamicAnimator;
    }

    private Animator? BodyAnimator() => Owner?.Body?.Animator;

    private float ArmLength()
    {
        if (!armRig.IsBound && BodyAnimator() is { } animator)
        {
            armRig.Bind(animator);
        }

        return armRig.IsBound && armRig.ArmLength > 0.05f ? armRig.ArmLength : 0.6f;
    }

    private Vector3 Shoulder(RootCharacter root) =>
        BodyAnimator()?.GetBoneTransform(HumanBone.RightUpperArm) is { } shoulder && EngineObject.IsAlive(shoulder)
            ? shoulder.Position
            : root.Transform.Position + Vector3.Transform(new Vector3(0.2f, 1.45f, 0f), root.Transform.Rotation);

    /// <summary>
    /// The release point: pose 4's hand from the shoulder. When a wall stands between the two, the thing leaves just
    /// short of the wall, so it never starts on the far side.
    /// </summary>
    public Vector3 ReleasePoint(RootCharacter root)
    {
        var shoulder = Shoulder(root);
        var point = shoulder + Vector3.Transform(Poses[3].Hand * ArmLength(), root.Transform.Rotation);
        var segment = point - shoulder;
        var length = segment.Length();
        if (length > 0.001f)
        {
            var hits = SweepHits;
            var count = Physics.RaycastNonAlloc(shoulder, segment / length, hits, length, ThrownObject.HitMask, QueryTriggerInteraction.Ignore);
            var nearest = length;
            for (var i = 0; i < count; i++)
            {
                if (hits[i].Collider is { } c && hits[i].Distance < nearest && c.GetComponentInParent<RootCharacter>(true) != root)
                {
                    nearest = hits[i].Distance;
                }
            }

            if (nearest < length)
            {
                point = shoulder + (segment / length * MathF.Max(0f, nearest - (settings.radius * 2f)));
            }
        }

        return point;
    }

    private static readonly RaycastHit[] SweepHits = new RaycastHit[16];

    private Vector3 CameraAimPoint(RootCharacter root)
    {
        var cam = CameraSystem.GetNearCamera();
        if (cam is null || !EngineObject.IsAlive(cam))
        {
            return root.Transform.Position + (root.Transform.Forward * 10f) + new Vector3(0f, 1f, 0f);
        }

        var view = cam.Transform;
        var origin = view.Position;
        var forward = view.Forward;
        var hits = SweepHits;
        var count = Physics.RaycastNonAlloc(origin, forward, hits, AimReach, ThrownObject.HitMask, QueryTriggerInteraction.Ignore);
        var nearest = AimReach;
        for (var i = 0; i < count; i++)
        {
            if (hits[i].Collider is { } c && hits[i].Distance < nearest && c.GetComponentInParent<RootCharacter>(true) != root)
            {
                nearest = hits[i].Distance;
            }
        }

        // A person or a creature in the middle of the view is what the player aims at, not the wall behind it.
        nearest = ThrownObject.FirstTargetDistance(new Ray(origin, forward), nearest, root);
        return origin + (forward * nearest);
    }

    /// <summary>Where a throw button would sit on a phone's HUD: low on the right. The cancel button is placed from it.</summary>
    private static Vector2 ThrowButtonPosition() => new(Screen.Width - (Screen.Height * 0.16f), Screen.Height * 0.2f);

    // ---- The arm ----

    private void PoseArm(float now)
    {
        if (Owner is not { } root || Dynamic() is not { } dynamic)
        {
            return;
        }

        var (pose, weight) = ArmPose(now);
        if (weight <= 0.001f)
        {
            dynamic.SetPoseTarget((int)AvatarIKGoal.RightHand, Vector3.Zero, Quaternion.Identity, Vector3.Zero, PosePriority, 0f);
            return;
        }

        var rotation = root.Transform.Rotation;
        var shoulder = Shoulder(root);
        var length = ArmLength();
        var target = shoulder + Vector3.Transform(pose.Hand * length, rotation);
        var forward = Vector3.Transform(Vector3.Normalize(pose.Forward), rotation);
        var up = Vector3.Transform(Vector3.Normalize(pose.Up), rotation);
        var hand = MathX.LookRotation(forward, up);
        var hint = shoulder + Vector3.Transform((ElbowHint * -1f * length * 0.5f) - (Vector3.UnitY * length * 0.5f), rotation);
        dynamic.SetPoseTarget((int)AvatarIKGoal.RightHand, target, hand, hint, PosePriority, weight);
    }

    /// <summary>The arm's pose and weight now: drawn back while aiming, over the top and forward to the release, across the body after it.</summary>
    public (Vector3 Hand, Vector3 Forward, Vector3 Up) Pose(float now) => ArmPose(now).Pose;

    private ((Vector3 Hand, Vector3 Forward, Vector3 Up) Pose, float Weight) ArmPose(float now)
    {
        if (phase == ThrowPhase.Aiming)
        {
            var raise = Ease((now - aimStart) / RaiseTime);
            return (Blend(Poses[0], Poses[1], raise), raise);
        }

        if (phase != ThrowPhase.Throwing)
        {
            return (Poses[0], 0f);
        }

        var s = now - throwStart;
        var windUp = MathF.Max(0.0001f, profile.windUp);
        var swing = MathF.Max(0.0001f, profile.swing);
        var recover = MathF.Max(0.0001f, profile.recover);
        if (s < windUp * 0.5f)
        {
            return (Blend(Poses[1], Poses[2], s / (windUp * 0.5f)), 1f);
        }

        if (s < windUp)
        {
            return (Blend(Poses[2], Poses[3], (s - (windUp * 0.5f)) / (windUp * 0.5f)), 1f);
        }

        if (s < windUp + swing)
        {
            return (Blend(Poses[3], Poses[4], (s - windUp) / swing), 1f);
        }

        return (Poses[4], 1f - Ease((s - windUp - swing) / recover));
    }

    private Vector3 ThrowBend(float s)
    {
        var windUp = MathF.Max(0.0001f, profile.windUp);
        var swing = MathF.Max(0.0001f, profile.swing);
        var recover = MathF.Max(0.0001f, profile.recover);
        if (s < windUp)
        {
            return Vector3.Lerp(AimBend, ReleaseBend, Ease(s / windUp));
        }

        return s < windUp + swing ? ReleaseBend : ReleaseBend * (1f - Ease((s - windUp - swing) / recover));
    }

    private static (Vector3 Hand, Vector3 Forward, Vector3 Up) Blend((Vector3 Hand, Vector3 Forward, Vector3 Up) a, (Vector3 Hand, Vector3 Forward, Vector3 Up) b, float t)
    {
        t = Ease(t);
        return (Vector3.Lerp(a.Hand, b.Hand, t), Vector3.Lerp(a.Forward, b.Forward, t), Vector3.Lerp(a.Up, b.Up, t));
    }

    private static float Ease(float x)
    {
        var t = MathX.Clamp01(x);
        return t * t * (3f - (2f * t));
    }
}
