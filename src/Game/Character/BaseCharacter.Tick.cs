using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Core;
using Game.Data;

namespace Game.Character;

/// <summary>The body's frame: the owner's input, facing and look, a copy's replicated pose, root motion, air control, the ground probe and the IK pass.</summary>
public sealed partial class BaseCharacter
{
    /// <summary>The owner's frame (the tick): boost, motion clip, input and publication, buttons, facing, rotation.</summary>
    internal void OwnerTick(float dt)
    {
        var r = Root!;
        if (boostTimer > 0.5f)
        {
            boostTimer = 0f;
            speedMultiplier = Energized() ? 1.3f : 1f;
        }

        if (motion is not null)
        {
            motionTimer += dt;
            // A clip of no length has nothing to play: it ends on its first frame.
            if (motionLength <= 0f || MotionProgress() >= 1f)
            {
                motionTimer = 0f;
                motion = null;
                Director?.SetPublicBool("motion", false);
            }
        }

        if (r.Seat is not null || r.SuspendsLocomotion)
        {
            speed = 0f;
            moveInput = Vector2.Zero;
            bodyInput = Vector2.Zero;
            landTurn = false;
            Publish(r, 0f, 0f, 0f);
            if (Director is { } d && d.GetPublicBool("crouch"))
            {
                d.SetPublicBool("crouch", false);
            }
        }
        else
        {
            InputStep(r, dt);
            bodyInput = BodyInput(r);
            Publish(r, speed, bodyInput.X, bodyInput.Y);
            Director?.SetPublicFloat("Speed", speed);
            if (r.Swim is { } s)
            {
                s.Body = this;
            }

            if (r.CanAct)
            {
                ButtonStep(r);
            }

            // A swimmer's body is turned toward its way through the water and leaned by its swim controller; the
            // walk's facing would turn it to the camera and level it each frame.
            if (r.Swim is not { Swimming: true })
            {
                FacingStep(r, dt);
            }
        }

        r.NetworkObject?.SetRotation(RootCharacter.CharacterRotationParam, Transform.Rotation);
        boostTimer += dt;
    }

    private void InputStep(RootCharacter r, float dt)
    {
        // While something holds the walk (a ride the player is carried on), the stick walks nowhere.
        var raw = r.MoveInputHeld ? Vector2.Zero : InputSystemManager.leftStick?.value_2d ?? Vector2.Zero;
        var target = LimitLength(raw);
        target *= r.Weapons?.SpeedFactor ?? 1f;
        target *= SlowWalk ? 0.5f : 1f;
        target *= r.Swim?.SpeedFactor ?? 1f;
        target *= r.MoveSpeedFactor;
        target *= r.PayloadSpeedFactor;
        if (r.cameraFlip)
        {
            target = -target;
        }

        moveInput = MoveTowards(moveInput, target, 10f * dt);
        if (r.PushTimer > 0f)
        {
            r.PushTimer = MathF.Max(0f, r.PushTimer - dt);
            moveInput += new Vector2(0f, -1f);
        }

        speed = moveInput.Length();
    }

    /// <summary>
    /// The walk's input as the figure's clips take it. A walking body faces where the walk wants it (the view,
    /// turned a little toward a sideways input), and the input is taken as it is. A swimmer, though, faces its way
    /// through the water, not the view: one that climbs out sideways to the view turns round to it on land, and
    /// until that turn is done the input is turned by what is left of it, relative to where the body faces, so the
    /// clips carry the body where the stick points instead of off to the side it faces.
    /// </summary>
    private Vector2 BodyInput(RootCharacter r)
    {
        var swims = r.Swim is { Swimming: true };
        if (swims || !landTurn)
        {
            landTurn = swims;
            return moveInput;
        }

        if (faceCamera || camTarget is null || moveInput.LengthSquared() < 1e-8f)
        {
            landTurn = false;
            return moveInput;
        }

        var aimMode = ThrowModule?.IsAiming() == true || r.Weapons?.IsAiming == true || (IsAiming() && OwnAim);
        if (aimMode && r.ForcedHeading is not null)
        {
            landTurn = false;
            return moveInput;
        }

        var desired = Flat(Vector3.Transform(Vector3.Normalize(new Vector3(moveInput.X, 0f, moveInput.Y + 10f)), camTarget.Rotation));
        if (r.cameraFlip)
        {
            desired = -desired;
        }

        var left = SignedAngle(Flat(Transform.Forward), desired);
        if (desired.LengthSquared() < 1e-8f || MathF.Abs(left) < LandTurnDone)
        {
            landTurn = false;
            return moveInput;
        }

        var turned = Vector3.Transform(new Vector3(moveInput.X, 0f, moveInput.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, left * (MathF.PI / 180f)));
        return new Vector2(turned.X, turned.Z);
    }

    private void Publish(RootCharacter r, float s, float x, float y)
    {
        if (Animator is { } a)
        {
            SetFloat(a, speedHash, s);
            SetFloat(a, xInputHash, x);
            SetFloat(a, yInputHash, y);
        }

        if (r.NetworkObject is { } net)
        {
            net.SetFloat(RootCharacter.SpeedParam, s);
            net.SetFloat(RootCharacter.XInputParam, x);
            net.SetFloat(RootCharacter.YInputParam, y);
        }
    }

    /// <summary>"crouch" toggles the crouch (a slide at speed); the jump button jumps, standing up first when crouched.</summary>
    private void ButtonStep(RootCharacter r)
    {
        Modules.SlideBehaviour.SlideFromAnimation(r);
        crouchInput ??= InputSystemManager.Instance?.GetFunction(PCInputHandler.Crouch);
        var d = Director;
        if (crouchInput is { down: true })
        {
            if (speed >= 0.6f)
            {
                d?.SetPublicTrigger("Slide", 0.1f);
            }
            else if (crouchEnabled && d is not null)
            {
                d.SetPublicBool("crouch", !d.GetPublicBool("crouch"));
            }
        }

        // The jump is the first slot's own button: the map's slot also counts the crouch control, whose press is
        // the crouch's, not a jump.
        if (r.InputMap is not null && InputSystemManager.x is { down: true })
        {
            if (speed >= 1f && Modules.ClimbBehaviour.TryClimb(r))
            {
                return;
            }

            if (d is null)
            {
                return;
            }

            if (d.GetPublicBool("crouch"))
            {
                d.SetPublicBool("crouch", false);
                d.SetPublicTrigger("Jump", 0.1f);
            }
            else
            {
                d.SetPublicTrigger("Jump", 0.4f);
            }
        }
    }

    private void FacingStep(RootCharacter r, float dt)
    {
        var aimMode = ThrowModule?.IsAiming() == true || r.Weapons?.IsAiming == true || (IsAiming() && OwnAim);
        var forward = Flat(Transform.Forward);
        if (aimMode && r.ForcedHeading is { } heading && Flat(heading) is { } h && h.LengthSquared() > 1e-8f)
        {
            FaceDirection(Vector3.Transform(Vector3.UnitZ, MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(h), 360f * dt)));
            TurnInPlace(0f, dt);
            return;
        }

        if (camTarget is null)
        {
            TurnInPlace(0f, dt);
            return;
        }

        if (faceCamera)
        {
            var look = Flat(camTarget.Forward);
            if (look.LengthSquared() < 1e-8f)
            {
                TurnInPlace(0f, dt);
                return;
            }

            var angle = SignedAngle(forward, look);
            if (MathF.Abs(angle) > 25f)
            {
                facingTurn = true;
            }
            else if (MathF.Abs(angle) < 2f)
            {
                facingTurn = false;
            }

            if (facingTurn)
            {
                FaceDirection(Vector3.Transform(Vector3.UnitZ, MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(look), 720f * dt)));
                TurnInPlace(0f, dt);
            }
            else
            {
                TurnInPlace(angle, dt);
            }

            return;
        }

        var desired = Vector3.Transform(Vector3.Normalize(new Vector3(moveInput.X, 0f, moveInput.Y + 10f)), camTarget.Rotation);
        if (r.cameraFlip)
        {
            desired = -desired;
        }

        desired = Flat(desired);
        if (desired.LengthSquared() < 1e-8f)
        {
            TurnInPlace(0f, dt);
            return;
        }

        var wanted = MathX.LookRotation(desired);
        var turned = TurnInPlaceActive
            ? Quaternion.Slerp(Transform.Rotation, wanted, Math.Clamp(20f * dt, 0f, 1f))
            : MathX.RotateTowards(Transform.Rotation, wanted, (aimMode ? 300f : 150f) * dt);
        var before = forward;
        FaceDirection(Vector3.Transform(Vector3.UnitZ, turned));
        TurnInPlace(SignedAngle(before, desired), dt);
    }

    /// <summary>The turn-in-place step: started by an angle beyond half a degree while the body faces the camera, held 0.06 s.</summary>
    public void TurnInPlace(float angle) => TurnInPlace(angle, Time.DeltaTime);

    internal void TurnInPlace(float angle, float dt)
    {
        var direction = angle > 0.5f ? 1f : angle < -0.5f ? -1f : 0f;
        if (direction != 0f && faceCamera)
        {
            if (!turnStepping)
            {
                turnStepping = true;
                Root?.CrossFadeAnimation("moving", 0.15f);
            }

            turnDirection = direction;
            turnHold = 0.06f;
        }

        if (turnHold > 0f)
        {
            var net = Root?.NetworkObject;
            net?.SetFloat(RootCharacter.XInputParam, turnDirection);
            net?.SetFloat(RootCharacter.YInputParam, 0f);
            if (net is not null && net.GetFloat(RootCharacter.SpeedParam, 0f) < TurnStepSpeed)
            {
                net.SetFloat(RootCharacter.SpeedParam, TurnStepSpeed);
            }

            if (Animator is { } a)
            {
                SetFloat(a, xInputHash, turnDirection);
                a.Speed = TurnStepRate();
            }

            turnHold -= dt;
        }
        else if (turnStepping && direction == 0f)
        {
            turnStepping = false;
            Root?.CrossFadeAnimation("idle", 0.06f);
            if (Animator is { } a)
            {
                a.Speed = 1f;
            }
        }
    }

    /// <summary>Whether the body is turned away from the camera: beyond 40° (50° while aiming), back below 2°.</summary>
    public bool TurnAwayTest()
    {
        if (!faceCamera || !(IsAiming() || Root?.Aiming == true) || camTarget is null)
        {
            turnAway = false;
            return false;
        }

        var look = Flat(camTarget.Forward);
        if (look.LengthSquared() < 1e-8f)
        {
            return false;
        }

        var angle = MathF.Abs(SignedAngle(Flat(Transform.Forward), look));
        var threshold = IsAiming() ? 50f : 40f;
        if (angle > threshold)
        {
            turnAway = true;
        }
        else if (angle < 2f)
        {
            turnAway = false;
        }

        return turnAway;
    }

    /// <summary>The owner's look after animation: pitch, yaw steering, the look pivot's easing and the lean.</summary>
    internal void OwnerLook(float dt)
    {
        var look = LookInput();
        var e = MathX.ToEuler(lookRotation);
        var pitch = e.X > 180f ? e.X - 360f : e.X;
        var yaw = e.Y;
        pitch = PitchStep(pitch, look.Y, look.Length(), ref pitchReturnArmed, ref pitchReturnVelocity, dt);
        if (yawSeeking)
        {
            var goal = yaw + MathX.DeltaAngle(yaw, yawTarget);
            yaw = MathX.SmoothDamp(yaw, goal, ref yawVelocity, LookSmoothTime, dt);
            yawSeeking = MathF.Abs(MathX.DeltaAngle(yaw, yawTarget)) > 0.5f;
        }

        lookRotation = MathX.Euler(pitch, yaw + (look.X * 0.5f), 0f);
        if (camTarget is not null)
        {
            var k = 1f - MathF.Exp(-((look.Length() * 0.5f) + 15f) * dt);
            camTarget.Rotation = Quaternion.Slerp(camTarget.Rotation, lookRotation, k);
        }

        var bodyYaw = MathX.ToEuler(Transform.Rotation).Y;
        leanRate = MathX.Lerp(leanRate, MathX.DeltaAngle(leanYaw, bodyYaw), 15f * dt);
        leanYaw += leanRate * 15f * dt;
        if (puppeteer is not null && Root is { } r)
        {
            var bend = (r.Weapons?.BodyBend(leanRate) ?? Vector3.Zero) + (Vector3.UnitY * (16f * r.BodyBendUp));
            if (ThrowModule is { } t)
            {
                bend += t.AimCorrection();
            }

            puppeteer.BodyBend = bend;
        }
    }

    /// <summary>
    /// One frame of the look pitch: the input turns it (vertical × −0.5) within −50..80; an armed return eases it to
    /// 10 while there is no input, and disarms on input or once it is at 10.5 or below.
    /// </summary>
    public static float PitchStep(float pitch, float verticalLook, float lookLength, ref bool armed, ref float velocity, float dt)
    {
        pitch = Math.Clamp(pitch + (verticalLook * -0.5f), MinPitch, MaxPitch);
        if (lookLength > 0.01f || pitch <= PitchReturnStop)
        {
            armed = false;
        }

        if (armed)
        {
            pitch = MathX.SmoothDamp(pitch, PitchReturnTarget, ref velocity, LookSmoothTime, dt);
        }

        return pitch;
    }

    private static Vector2 LookInput()
    {
        var raw = InputSystemManager.rightStick?.value_2d ?? Vector2.Zero;
        var curve = InputSystemManager.Instance?.curve1;
        var sensitivity = SettingsManager.CameraIntensity;
        // A broken setting must not freeze or spin the view.
        sensitivity = float.IsFinite(sensitivity) && sensitivity > 0f ? sensitivity : 1f;
        var mouse = MouseLook();
        var x = (Curve(curve, raw.X) + mouse.X) * sensitivity;
        var y = (Curve(curve, raw.Y) + mouse.Y) * sensitivity;
        if (SettingsManager.InvertCameraY)
        {
            y = -y;
        }

        return new Vector2(x, y);
    }

    /// <summary>The mouse while its right button is held, in look units: it turns the view as far as the follow camera's own pivot would.</summary>
    private static Vector2 MouseLook()
    {
        if (!Input.GetMouseButton(1))
        {
            return Vector2.Zero;
        }

        var delta = new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")) * (2f * CharacterFollowRig.MouseTurnRate);
        return float.IsFinite(delta.X) && float.IsFinite(delta.Y) ? delta : Vector2.Zero;
    }

    private static float Curve(AnimationCurve? curve, float v) =>
        curve is null ? v : MathF.CopySign(curve.Evaluate(MathF.Abs(v)), v);

    /// <summary>A copy after animation: the owner's rotation, speed and inputs; the turn-in-place pair sets the playback rate.</summary>
    internal void ApplyRemote()
    {
        if (Root?.NetworkObject is not { } net)
        {
            return;
        }

        if (net.GetParam(RootCharacter.CharacterRotationParam, false) is { IsDefault: false } rotation)
        {
            Transform.Rotation = rotation.Quaternion;
        }

        speed = net.GetFloat(RootCharacter.SpeedParam, 0f);
        var x = net.GetFloat(RootCharacter.XInputParam, 0f);
        var y = net.GetFloat(RootCharacter.YInputParam, 0f);
        remoteTurnStep = IsRemoteTurnStep(speed, x);
        if (Animator is not { } a)
        {
            return;
        }

        SetFloat(a, speedHash, speed);
        SetFloat(a, xInputHash, x);
        SetFloat(a, yInputHash, y);
        a.Speed = remoteTurnStep ? TurnStepRate() : 1f;
    }

    /// <summary>Root motion on the owner: the clip's displacement becomes the walk velocity the modules may reshape.</summary>
    public void OnAnimatorMove()
    {
        var dt = Time.DeltaTime;
        if (!Drives || Root is not { } r || RootBody is not { } body || r.Seat is not null
            || r.Swim is { Swimming: true } || r.SuspendsLocomotion || Animator is not { Enabled: true } a || !(dt > 0f))
        {
            return;
        }

        var delta = a.DeltaPosition;
        if (a.DeltaRotation != Quaternion.Identity)
        {
            FaceDirection(Vector3.Transform(Transform.Forward, a.DeltaRotation));
        }

        var velocity = delta / dt;
        if (Airborne)
        {
            velocity = AirVelocity(velocity);
        }
        else
        {
            airborne = false;
            // A walk fading in already goes at the input's pace: the start of a walk is not held back by the fade.
            if (a.LayerCount > 0 && (IsMovingState(a.GetCurrentAnimatorStateInfo(0))
                || (a.IsInTransition(0) && IsMovingState(a.GetNextAnimatorStateInfo(0)))))
            {
                var flat = new Vector3(velocity.X, 0f, velocity.Z);
                // Clips without travel of their own still walk where the input points; so does a body still turning
                // round to the walk's facing off the water, whose clips would carry it along its turn.
                var direction = landTurn && bodyInput.LengthSquared() > 1e-8f
                    ? Vector3.Normalize(Flat(Vector3.Transform(new Vector3(bodyInput.X, 0f, bodyInput.Y), Transform.Rotation)))
                    : flat.LengthSquared() > 1e-8f
                    ? Vector3.Normalize(flat)
                    : bodyInput.LengthSquared() > 1e-8f ? Vector3.Normalize(Vector3.Transform(new Vector3(bodyInput.X, 0f, bodyInput.Y), Transform.Rotation)) : Vector3.Zero;
                velocity = new Vector3(direction.X * InputMagnitude() * StrafeTopSpeed, velocity.Y, direction.Z * InputMagnitude() * StrafeTopSpeed);
            }
        }

        velocity *= speedMultiplier;
        var modules = r.Modules;
        for (var i = 0; i < modules.Count; i++)
        {
            if (modules[i].Enabled)
            {
                velocity = modules[i].OnVelocity(velocity);
            }
        }

        body.UseGravity = MathF.Abs(velocity.Y) < 0.001f;
        if (r.CarryVelocity is { } carry)
        {
            velocity += new Vector3(carry.X, 0f, carry.Z);
        }

        r.AddMove(velocity);
        lastRootDelta = delta;
    }

    // A figure may walk in more than one state (straight on, or strafing about a look): any state tagged as a walk
    // counts, as the movement sound already reads it.
    private static bool IsMovingState(AnimatorStateInfo state) =>
        state.ShortNameHash == movingHash || state.TagHash == movingHash;

    /// <summary>Air control: the horizontal velocity at take-off, steered by the input toward the walk velocity.</summary>
    public Vector3 AirVelocity(Vector3 velocity) => AirVelocity(velocity, Time.DeltaTime);

    internal Vector3 AirVelocity(Vector3 velocity, float dt)
    {
        if (!airborne)
        {
            var v = RootBody?.Velocity ?? velocity;
            airVelocity = new Vector3(v.X, 0f, v.Z) * speedMultiplier;
            airborne = true;
        }

        var input = new Vector3(moveInput.X, 0f, moveInput.Y);
        if (Root?.cameraFlip == true)
        {
            input = -input;
        }

        if (camTarget is not null)
        {
            var yaw = MathX.ToEuler(camTarget.Rotation).Y;
            input = Vector3.Transform(input, MathX.Euler(0f, yaw, 0f));
        }

        if (input.LengthSquared() > 1f)
        {
            input = Vector3.Normalize(input);
        }

        var incoming = new Vector3(velocity.X, 0f, velocity.Z);
        var walk = input.LengthSquared() > 1e-8f ? Vector3.Normalize(input) * (InputMagnitude() * StrafeTopSpeed) : Vector3.Zero;
        var steered = MathX.MoveTowards(incoming, walk, airControl * Math.Clamp(input.Length(), 0f, 1f));
        airVelocity = MathX.MoveTowards(airVelocity, steered, airAcceleration * dt);
        return new Vector3(airVelocity.X, velocity.Y, airVelocity.Z);
    }

    /// <summary>The gap between the feet and the ground below (99.7 with nothing below; 0 when the probe starts inside something).</summary>
    public float GroundDistance()
    {
        if (RootBody is not { } body || EngineHost.Current?.Physics is not PhysicsWorld)
        {
            return 99.7f;
        }

        var radius = 0.3f;
        if (Root?.mainCollider is CapsuleCollider capsule && EngineObject.IsAlive(capsule))
        {
            radius = capsule.Radius * capsule.Transform.LossyScale.X;
        }

        var origin = body.Position + (Vector3.UnitY * ((0.7f * radius) + 0.3f));
        var count = Physics.SphereCastNonAlloc(origin, 0.7f * radius, -Vector3.UnitY, groundHits, 100f, GroundMask, QueryTriggerInteraction.Ignore);
        return GroundGap(groundHits.AsSpan(0, count), body);
    }

    /// <summary>The ground probe's result from its hits: own hits skipped, a hit at 0 gives 0, else the nearest less 0.3.</summary>
    public static float GroundGap(ReadOnlySpan<RaycastHit> hits, Rigidbody? own)
    {
        var nearest = 100f;
        foreach (var hit in hits)
        {
            if (own is not null && ReferenceEquals(hit.Rigidbody, own))
            {
                continue;
            }

            if (hit.Distance <= 0f)
            {
                return 0f;
            }

            nearest = MathF.Min(nearest, hit.Distance);
        }

        return MathF.Max(0f, nearest - 0.3f);
    }

    /// <summary>The head's look clamped to the body's reach: yaw within <c>lookMaxYaw</c> (fading beyond), pitch within <c>lookMaxPitch</c>.</summary>
    public Vector3 ClampLook(Vector3 direction, out float weight)
    {
        var r = Root;
        return ClampLook(Transform.Rotation, direction, r?.lookMaxYaw ?? 65f, r?.lookMaxPitch ?? 30f, r?.lookFadeAngle ?? 40f, out weight);
    }

    public static Vector3 ClampLook(Quaternion model, Vector3 direction, float maxYaw, float maxPitch, float fade, out float weight)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, model);
        if (direction.LengthSquared() < 1e-8f)
        {
            weight = 0f;
            return forward;
        }

        var local = Vector3.Transform(Vector3.Normalize(direction), Quaternion.Inverse(model));
        var yaw = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
        var pitch = MathF.Asin(Math.Clamp(local.Y, -1f, 1f)) * (180f / MathF.PI);
        weight = MathF.Abs(yaw) <= maxYaw ? 1f : 1f - MathX.InverseLerp(maxYaw, maxYaw + fade, MathF.Abs(yaw));
        var clamped = MathX.Euler(-Math.Clamp(pitch, -maxPitch, maxPitch), Math.Clamp(yaw, -maxYaw, maxYaw), 0f);
        return Vector3.Transform(Vector3.Transform(Vector3.UnitZ, clamped), model);
    }

    /// <summary>The IK pass: hand requests through the arbiter, then the head's look at the replicated look direction.</summary>
    public void OnAnimatorIK(int layerIndex)
    {
        if (layerIndex != 0 || Root is not { } r)
        {
            return;
        }

        if (r.Seat is { } seat)
        {
            Submit(seat.ikHelpers, CharacterIKHelper.SeatPriority);
        }

        Submit(r.handTargets, 300);
        var items = r.InitEquippableItems;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is { } item && EngineObject.IsAlive(item))
            {
                Submit(item.ikHelpers, item.ikPriority);
            }
        }

        dynamicAnimator?.UseArbiter(handIK);
        var dt = Time.DeltaTime;
        var wanted = LookCondition() && dynamicAnimator?.BlocksLook != true ? 1f : 0f;
        lookWeight = MathX.MoveTowards(lookWeight, wanted, dt / 0.3f);
        if (lookWeight > 0f)
        {
            handIK.RequestWeight(AvatarIKGoal.LeftHand, 550, lookWeight);
            handIK.RequestWeight(AvatarIKGoal.RightHand, 550, lookWeight);
        }

        var a = Animator;
        handIK.Apply(a);
        if (a is null)
        {
            return;
        }

        var w = (r.NetworkObject?.GetFloat(RootCharacter.LookWeightParam, 0f) ?? 0f) * r.LookGain;
        if (w <= 0.001f)
        {
            return;
        }

        var clamped = ClampLook(r.LookPoint, out var clampWeight);
        w *= clampWeight;
        if (w > 0.001f && head is not null)
        {
            a.SetLookAtWeight(w, r.lookBodyWeight, r.lookHeadWeight, r.lookEyesWeight, r.lookClampWeight);
            a.SetLookAtPosition(head.Position + (clamped * 2f));
        }
    }

    // By index: this runs for every visible character each frame and must not allocate.
    private void Submit(List<CharacterIKHelper> helpers, int priority)
    {
        for (var i = 0; i < helpers.Count; i++)
        {
            if (helpers[i] is { } helper && EngineObject.IsAlive(helper))
            {
                helper.Submit(handIK, priority);
            }
        }
    }

    /// <summary>The body's procedural animator, when the game gives it one.</summary>
    public Body.IDynamicBodyAnimator? DynamicAnimator
    {
        get => dynamicAnimator;
        set => dynamicAnimator = value;
    }

    // A body whose controller lacks a value (a plain model) is left alone rather than logging every frame.
    private static void SetFloat(Animator a, int hash, float value)
    {
        if (a.HasParameter(hash))
        {
            a.SetFloat(hash, value);
        }
    }

    private static bool Energized() =>
        GameManager.Current?.EnergizingResource is EnergizingResource { IsEffectActive: true };

    private static Vector2 LimitLength(Vector2 v)
    {
        var length = v.Length();
        return length > 1f ? v / length : v;
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float step)
    {
        var d = target - current;
        var length = d.Length();
        return length <= step || length < 1e-9f ? target : current + (d / length * step);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The signed angle (degrees) about world up from one flat direction to another.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to)
    {
        from.Y = 0f;
        to.Y = 0f;
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
        {
            return 0f;
        }

        var a = MathF.Atan2(from.X, from.Z);
        var b = MathF.Atan2(to.X, to.Z);
        return MathX.DeltaAngle(a * (180f / MathF.PI), b * (180f / MathF.PI));
    }
}
