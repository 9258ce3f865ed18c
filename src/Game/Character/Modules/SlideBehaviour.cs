/*
 * Runs a steep-slope slide as a small hand-made physics simulation. TryStartSlide or
 * SlideFromAnimation passes through CanSlide to StartSlide, which sets the first velocity, takes
 * over the body's drag and sends the begin code. From then on OnFixedUpdate probes the ground,
 * lets SlideStep work out the next velocity and writes it to the body, until a stop condition
 * calls StopSlide, which gives drag and gravity back and sends the end code. Copies receive only
 * the two codes, so they run BeginSlide, EndSlide and the pose in OnUpdate without touching the
 * physics. Each step measures the last one through appliedVelocity and lastPosition, so both must
 * be stored whenever a velocity is handed over.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Zyvel.GameNetwork.General;

namespace Game.Character.Modules;

/// <summary>
/// Sliding down a steep slope out of a run. The owner simulates the slide in every physics step (gravity along the
/// slope, friction, a speed cap, steering, a push into the slope, and the checks for being blocked, stalled or in
/// the air) and tells the copies when it begins and ends; copies only play the pose. Main thread.
/// </summary>
public sealed class SlideBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 7;

    /// <summary>
    /// Sent over the network by StartSlide and StopSlide and read in OnBehaviourInt, so the values
    /// must be the same on all clients.
    /// </summary>
    public const byte BeginCode = 0;
    public const byte EndCode = 1;

    /// <summary>
    /// Starting needs 12 degrees, but a running slide carries on over gentler ground. With friction
    /// 0.12, the pull straight downhill beats it above about 6.8 degrees (tangent 0.12); below
    /// FlatSlopeDegrees the fixed braking takes over.
    /// </summary>
    public const float StartSlopeDegrees = 12f;
    public const float FlatSlopeDegrees = 6f;
    public const float FlatBraking = 6f;
    public const float Friction = 0.12f;
    public const float MaxSpeed = 14f;
    public const float MinStartSpeed = 2.5f;
    public const float SteerRate = 3f;
    public const float GroundPush = 1.5f;
    /// <summary>
    /// Share of the given speed the body must really make along the given direction; below it, the
    /// measured motion replaces the planned velocity.
    /// </summary>
    public const float BlockedRatio = 0.6f;
    public const float BlockedMinSpeed = 0.5f;
    public const float StallSpeed = 0.3f;
    public const float StallTime = 0.6f;
    public const float AirTimeLimit = 0.5f;
    public const float EndSpeed = 1.2f;
    /// <summary>
    /// A fraction of the animation's length (normalized time), while PoseHoldAfter is in seconds
    /// since the slide began.
    /// </summary>
    public const float PoseHoldTime = 0.38f;
    public const float PoseHoldAfter = 0.15f;
    public const string SlideRunState = "slide-run";

    private static readonly int SlideRunHash = Animator.StringToHash(SlideRunState);
    /// <summary>
    /// Shared by all instances and overwritten by each probe, so a result must be copied out before
    /// the next cast. More than 8 hits do not fit.
    /// </summary>
    private static readonly RaycastHit[] HitBuffer = new RaycastHit[8];

    private bool sliding;
    private float slideTime;
    /// <summary>
    /// The slide's own speed along the ground. The push into the slope is added only to
    /// appliedVelocity, so it does not build up from step to step.
    /// </summary>
    private Vector3 velocity;
    private Vector3 appliedVelocity;
    private Vector3 lastPosition;
    /// <summary>
    /// True once a step has handed a velocity to the body; until then there is no earlier position
    /// to measure against.
    /// </summary>
    private bool applied;
    private Vector3 groundNormal = Vector3.UnitY;
    private float airTime;
    private float stallTime;
    private float savedDrag;
    private int groundMask;
    /// <summary>
    /// Set by StopSlide so that a slide animation still playing does not start the next slide at
    /// once. Only SlideFromAnimation heeds it; TryStartSlide does not.
    /// </summary>
    private bool restartBlocked;

    public SlideBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>A slide is in progress on this client.</summary>
    public bool Sliding => sliding;

    /// <summary>The slide velocity along the ground; tests set it to put a slide in a known state.</summary>
    internal Vector3 SlideVelocity
    {
        get => velocity;
        set => velocity = value;
    }

    internal Vector3 AppliedVelocity => appliedVelocity;

    internal float StallSeconds => stallTime;

    internal bool RestartBlocked => restartBlocked;

    /// <summary>Test input: overrides the movement stick when set.</summary>
    internal Func<Vector2>? MoveInput { get; set; }

    /// <summary>What the module shows is seen on every client, so its frame hooks run on copies too.</summary>
    public override bool RunsOnCopies() => true;

    /// <summary>
    /// Calls BeginSlide and EndSlide rather than StartSlide and StopSlide, which would change the
    /// body and send the code again. Unknown codes are ignored.
    /// </summary>
    public override void OnBehaviourInt(NetPlayer sender, byte code, int value)
    {
        switch (code)
        {
            case BeginCode:
                BeginSlide();
                break;
            case EndCode:
                EndSlide();
                break;
        }
    }

    public override void OnStart() => groundMask = GroundMask();

    private static int GroundMask() => (1 << GameLayers.Default) | (1 << GameLayers.Ground) | (1 << GameLayers.Road);

    public override void OnDisabled()
    {
        if (sliding && Owner?.RigidBody is { } rb)
        {
            rb.Drag = savedDrag;
        }

        sliding = false;
    }

    /// <summary>
    /// Gives zero during a slide, whose velocity is written straight to the body in OnFixedUpdate.
    /// </summary>
    public override Vector3 OnVelocity(Vector3 v) => sliding ? Vector3.Zero : v;

    /// <summary>The angle of a ground normal from straight up, in degrees.</summary>
    public static float SlopeDegrees(Vector3 normal) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(normal), Vector3.UnitY), -1f, 1f)) * (180f / MathF.PI);

    /// <summary>Ground at least <see cref="StartSlopeDegrees"/> steep; a hair of rounding under the limit still counts.</summary>
    public static bool SteepEnough(Vector3 normal) => SlopeDegrees(normal) >= StartSlopeDegrees - 1e-3f;

    /// <summary>
    /// One step of the slide's speed along <paramref name="direction"/> on ground of <paramref name="normal"/>:
    /// the downhill pull, the friction (a fixed braking on near-flat ground), clamped to 0..<see cref="MaxSpeed"/>.
    /// </summary>
    public static float SpeedStep(float speed, Vector3 direction, Vector3 normal, Vector3 gravity, float dt, out float downhill, out float friction)
    {
        // With gravity 9.81 and a 12 degree slope faced straight downhill, the pull is 2.04 and
        // the friction 0.12 * 9.60 = 1.15, a gain of 0.89 m/s each second. Heading uphill makes
        // the pull negative.
        downhill = Vector3.Dot(gravity, direction);
        friction = SlopeDegrees(normal) < FlatSlopeDegrees ? FlatBraking : Friction * MathF.Abs(Vector3.Dot(gravity, normal));
        // The floor at zero keeps braking from turning into motion backwards.
        return MathF.Min(MaxSpeed, MathF.Max(0f, speed + (downhill - friction) * dt));
    }

    public float ProbeRadius()
    {
        var root = Owner;
        if (root?.mainCollider is CapsuleCollider capsule)
        {
            return capsule.Radius * root.Transform.LocalScale.X;
        }

        return 0.3f;
    }

    /// <summary>
    /// A mask of zero means OnStart has not run yet; the probes are public and can be called before
    /// it.
    /// </summary>
    private void EnsureMask()
    {
        if (groundMask == 0)
        {
            groundMask = GroundMask();
        }
    }

    /// <summary>
    /// Hits at distance zero, already touching where the cast starts, and the character's own body
    /// are not ground. The null test matters: without it, a character with no body would match
    /// every collider that has none either.
    /// </summary>
    private bool Skip(in RaycastHit hit) =>
        hit.Distance <= 0f || (Owner?.RigidBody is { } own && ReferenceEquals(hit.Rigidbody, own));

    /// <summary>
    /// Casts a slightly narrowed sphere whose underside starts 0.1 above the root's position, so it
    /// finds ground down to 0.45 below. For a radius of 0.3 the sphere is 0.27 and its centre
    /// starts 0.37 up.
    /// </summary>
    public bool SphereProbe(out RaycastHit hit)
    {
        hit = default;
        if (Owner is not { } root)
        {
            return false;
        }

        EnsureMask();
        var r = ProbeRadius() * 0.9f;
        var origin = root.Transform.Position + new Vector3(0, r + 0.1f, 0);
        var count = Physics.SphereCastNonAlloc(origin, r, -Vector3.UnitY, HitBuffer, 0.55f, groundMask, QueryTriggerInteraction.Ignore);
        return Nearest(count, out hit);
    }

    /// <summary>
    /// The buffer is not taken to be sorted, so all hits are compared; of two at equal distance the
    /// first stays.
    /// </summary>
    private bool Nearest(int count, out RaycastHit hit)
    {
        hit = default;
        var found = false;
        for (var i = 0; i < count; i++)
        {
            if (Skip(HitBuffer[i]) || (found && HitBuffer[i].Distance >= hit.Distance))
            {
                continue;
            }

            hit = HitBuffer[i];
            found = true;
        }

        return found;
    }

    /// <summary>
    /// Uses only X and Z of the point; the ray starts 0.3 above the root's height and reaches 0.55
    /// below it. On a miss the normal is straight up and the result false.
    /// </summary>
    public bool GroundNormalAt(Vector3 point, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        if (Owner is not { } root)
        {
            return false;
        }

        EnsureMask();
        var origin = new Vector3(point.X, root.Transform.Position.Y + 0.3f, point.Z);
        var count = Physics.RaycastNonAlloc(origin, -Vector3.UnitY, HitBuffer, 0.85f, groundMask, QueryTriggerInteraction.Ignore);
        if (!Nearest(count, out var hit))
        {
            return false;
        }

        normal = hit.Normal;
        return true;
    }

    /// <summary>
    /// The sphere decides whether there is ground, rays decide its slope, since a sphere touching
    /// an edge can report a tilted normal that belongs to no surface. The ray goes under the
    /// contact first, then under the root; if both miss, the ground counts as level, which cannot
    /// start a slide.
    /// </summary>
    public bool ProbeGround(out RaycastHit hit)
    {
        if (!SphereProbe(out hit))
        {
            return false;
        }

        if (GroundNormalAt(hit.Point, out var normal) || GroundNormalAt(Owner!.Transform.Position, out normal))
        {
            hit.Normal = normal;
        }
        else
        {
            hit.Normal = Vector3.UnitY;
        }

        return true;
    }

    /// <summary>
    /// The cheap state checks come first and the ground probe last, so the physics queries run only
    /// for an owner who could otherwise slide. A missing Body, Swim or NetworkObject does not
    /// itself forbid the slide.
    /// </summary>
    public bool CanSlide()
    {
        if (Owner is not { } root || root.RigidBody is not { IsKinematic: false })
        {
            return false;
        }

        if (root.IsAnyModuleInControl() || root.Aiming || root.NetworkObject is { Frozen: true } || root.Seat is not null)
        {
            return false;
        }

        if (root.Body is { } body && (body.InJumpOrFall() || body.IsAiming()))
        {
            return false;
        }

        if (root.Swim is { InWater: true } || !root.IsOwner() || !ProbeGround(out var hit))
        {
            return false;
        }

        return SteepEnough(hit.Normal);
    }

    /// <summary>
    /// Must not be called during a slide: savedDrag would then take the zero set here and the real
    /// drag would be lost. Both static entry points check this first.
    /// </summary>
    public void StartSlide()
    {
        if (Owner is not { } root || root.RigidBody is not { } rb)
        {
            return;
        }

        groundNormal = ProbeGround(out var hit) && hit.Normal.LengthSquared() > 0.5f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        var v = OnPlane(rb.Velocity, groundNormal);
        var forward = root.Body is { } body ? body.Transform.Forward : root.Transform.Forward;
        // Above 0.5 m/s the motion gives the direction, below that the facing does. A run at 6 m/s
        // along the slope keeps its 6, while a standing start gets MinStartSpeed, 2.5. With no
        // usable direction the velocity is zero.
        var d = v.LengthSquared() > 0.25f ? v : OnPlane(forward, groundNormal);
        d = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.Zero;
        velocity = d * MathF.Max(MinStartSpeed, Vector3.Dot(v, d));
        savedDrag = rb.Drag;
        rb.Drag = 0f;
        airTime = 0f;
        stallTime = 0f;
        applied = false;
        restartBlocked = false;
        if (root.Body?.Director is { } director)
        {
            director.SetPublicBool("slopeSlide", true);
            // The trigger is skipped when the slide animation already plays, as it does on the way
            // in from SlideFromAnimation.
            if (!InSlideRun(root.Body))
            {
                director.SetPublicTrigger("Slide", 0.1f);
            }
        }

        BeginSlide();
        SendInt(BeginCode, 0);
    }

    /// <summary>
    /// Does nothing without a slide, so drag is restored and the end code sent only once for each
    /// slide.
    /// </summary>
    public void StopSlide()
    {
        if (!sliding)
        {
            return;
        }

        restartBlocked = true;
        if (Owner?.RigidBody is { } rb)
        {
            rb.Drag = savedDrag;
            rb.UseGravity = true;
        }

        Owner?.Body?.Director?.SetPublicBool("slopeSlide", false);
        EndSlide();
        SendInt(EndCode, 0);
    }

    public void BeginSlide()
    {
        slideTime = 0f;
        sliding = true;
        Enabled = true;
    }

    public void EndSlide()
    {
        // Cleared before Enabled, so an OnDisabled that follows finds no slide and leaves the drag
        // alone.
        sliding = false;
        Enabled = false;
        // Blends back to the last animation asked for, on copies as well, unless that is the slide
        // itself.
        if (Owner is { } root && root.Body?.Animator is { } animator && root.LastCrossFade is { Length: > 0 } last && last != SlideRunState)
        {
            animator.CrossFadeInFixedTime(last, 0.25f);
        }
    }

    private static bool InSlideRun(BaseCharacter? body) =>
        body?.Animator is { LayerCount: > 0 } a && a.GetCurrentAnimatorStateInfo(0).ShortNameHash == SlideRunHash;

    public override void OnFixedUpdate()
    {
        if (!sliding || Owner is not { } root || !root.IsOwner())
        {
            return;
        }

        var rb = root.RigidBody;
        if (rb is null || rb.IsKinematic || root.Swim is { InWater: true } || root.Seat is not null)
        {
            StopSlide();
            return;
        }

        // Without ground the hit's normal is zero, but SlideStep then takes its airborne branch
        // and does not read it.
        var grounded = ProbeGround(out var hit);
        if (SlideStep(Time.FixedDeltaTime, Physics.Gravity, rb.Position, grounded, hit.Normal))
        {
            // SlideStep already adds gravity itself, so the engine's gravity would count twice.
            // StopSlide turns it on again.
            rb.UseGravity = false;
            rb.Velocity = appliedVelocity;
            lastPosition = rb.Position;
            applied = true;
        }
    }

    /// <summary>
    /// The slide's own part of a physics step, from where the body is and what the ground probe found: true when
    /// the slide goes on and <see cref="AppliedVelocity"/> is to be given to the body.
    /// </summary>
    internal bool SlideStep(float dt, Vector3 gravity, Vector3 position, bool grounded, Vector3 hitNormal)
    {
        // Compares the motion really made with the velocity given last step. If 10 m/s was given
        // and the body made 5, that is under 6, so the slide goes on from the measured motion
        // instead of pressing against the obstacle. At low speed the ground push alone can trip
        // this test, which does little then, as the measured motion is about the planned one.
        if (applied && dt > 0f)
        {
            var w = (position - lastPosition) / dt;
            var given = appliedVelocity.Length();
            if (given > BlockedMinSpeed && Vector3.Dot(w, appliedVelocity / given) < BlockedRatio * given)
            {
                velocity = OnPlane(w, groundNormal);
            }

            // One step at StallSpeed or faster sets the timer back to zero, so only an unbroken
            // stall of more than 0.6 s ends the slide.
            stallTime = w.Length() < StallSpeed ? stallTime + dt : 0f;
            if (stallTime > StallTime)
            {
                StopSlide();
                return false;
            }
        }

        // Off the ground the velocity falls freely, with no steering, friction, push or speed cap.
        // Bumps shorter than AirTimeLimit do not end the slide; on landing the cap applies again.
        if (!grounded)
        {
            airTime += dt;
            velocity += gravity * dt;
            if (airTime > AirTimeLimit)
            {
                StopSlide();
                return false;
            }

            appliedVelocity = velocity;
            lastPosition = position;
            applied = true;
            return true;
        }

        airTime = 0f;
        groundNormal = hitNormal.LengthSquared() > 1e-8f ? Vector3.Normalize(hitNormal) : Vector3.UnitY;
        // Drops the part of the velocity that points into or out of the new ground, so a change of
        // slope or a landing costs speed.
        velocity = OnPlane(velocity, groundNormal);
        var speed = velocity.Length();
        var d = speed > 0.0001f ? velocity / speed : Vector3.Zero;
        var newSpeed = SpeedStep(speed, d, groundNormal, gravity, dt, out var downhill, out var friction);
        // A slow slide goes on while the pull beats the friction, so a start on a steep slope can
        // gather speed; EndSpeed ends it only where friction wins or equals the pull.
        if (newSpeed > 0.0001f && (newSpeed >= EndSpeed || downhill > friction))
        {
            var side = Vector3.Cross(groundNormal, d);
            // Only the sideways part of the stick counts, so it turns the slide but neither speeds
            // it up nor brakes it. Full side input at 6 m/s turns 3 / 6 = 0.5 radians per second;
            // the floor of 1 limits the turn at low speed.
            var turn = Vector3.Dot(SteerInput(), side) * SteerRate * dt / MathF.Max(1f, newSpeed);
            var steered = d + side * turn;
            d = steered.LengthSquared() > 1e-8f ? Vector3.Normalize(steered) : d;
            velocity = d * newSpeed;
        }
        else if (newSpeed > 0.0001f)
        {
            // Slower than the end speed with the friction winning: the slide is over.
            StopSlide();
            return false;
        }
        else
        {
            // Come to rest on a slope the pull may still win on: held for this step; the stall timer ends it.
            velocity = Vector3.Zero;
        }

        // The push holds the body against the slope, so that small dips do not count as air.
        appliedVelocity = velocity - GroundPush * groundNormal;
        lastPosition = position;
        applied = true;
        return true;
    }

    /// <summary>
    /// Leaves a running transition alone, since starting a cross-fade each frame would keep it from
    /// finishing.
    /// </summary>
    public override void OnUpdate()
    {
        slideTime += Time.DeltaTime;
        if (Owner?.Body?.Animator is not { LayerCount: > 0 } a || a.IsInTransition(0))
        {
            return;
        }

        var state = a.GetCurrentAnimatorStateInfo(0);
        if (state.ShortNameHash != SlideRunHash)
        {
            if (a.HasState(0, SlideRunHash))
            {
                a.CrossFadeInFixedTime(SlideRunState, 0.15f, 0);
            }

            return;
        }

        // Jumps back to the hold point whenever the animation has run past it, which freezes the
        // pose there for the rest of the slide.
        if (state.NormalizedTime > PoseHoldTime && slideTime > PoseHoldAfter)
        {
            a.Play(SlideRunHash, 0, PoseHoldTime);
        }
    }

    public Vector3 SteerInput()
    {
        if (Owner is not { } root || root.Body?.CamTarget is not { } cam)
        {
            return Vector3.Zero;
        }

        var input = MoveInput?.Invoke() ?? InputSystemManager.leftStick?.value_2d ?? Vector2.Zero;
        if (input.Length() < 0.0001f)
        {
            return Vector3.Zero;
        }

        var world = Vector3.Transform(new Vector3(input.X, 0, input.Y), cam.Rotation);
        if (root.cameraFlip)
        {
            world = -world;
        }

        world.Y = 0f;
        if (world.LengthSquared() < 0.000001f)
        {
            return Vector3.Zero;
        }

        // Flattening shortens the vector when the camera looks down, so the stick's own length is
        // put back. Stick 0.8 with the camera 60 degrees down leaves 0.4 on the ground, and the
        // result is 0.8 again.
        return Vector3.Normalize(world) * MathF.Min(1f, input.Length());
    }

    private static Vector3 OnPlane(Vector3 v, Vector3 normal) => v - Vector3.Dot(v, normal) * normal;

    /// <summary>
    /// Gives null when the root is missing, its list is too short or another module sits at Index;
    /// the static methods below then answer false or do nothing.
    /// </summary>
    private static SlideBehaviour? Of(RootCharacter? root) =>
        root is not null && root.Modules.Count > Index ? root.Modules[Index] as SlideBehaviour : null;

    public static bool IsSliding(RootCharacter? root) => Of(root)?.sliding ?? false;

    public static bool CanSlide(RootCharacter? root) => Of(root)?.CanSlide() ?? false;

    public static bool TryStartSlide(RootCharacter? root)
    {
        if (Of(root) is not { sliding: false } module || !module.CanSlide())
        {
            return false;
        }

        module.StartSlide();
        return true;
    }

    /// <summary>
    /// Ends a slide only on the client whose network object it is; a root without a network object
    /// gets false.
    /// </summary>
    public static bool StopSlide(RootCharacter? root)
    {
        if (Of(root) is not { sliding: true } module || root!.NetworkObject is not { IsMine: true })
        {
            return false;
        }

        module.StopSlide();
        return true;
    }

    /// <summary>
    /// Gives the level heading, and false below 0.1 m/s. Copies do not simulate the velocity, so
    /// they normally get false even while sliding.
    /// </summary>
    public static bool SlideDirection(RootCharacter? root, out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (Of(root) is not { sliding: true } module)
        {
            return false;
        }

        var flat = new Vector3(module.velocity.X, 0, module.velocity.Z);
        if (flat.LengthSquared() < 0.01f)
        {
            return false;
        }

        direction = Vector3.Normalize(flat);
        return true;
    }

    /// <summary>The body's hand-over: once the run has turned into the slide animation on steep ground, the slide takes the body.</summary>
    public static void SlideFromAnimation(RootCharacter? root)
    {
        // The order matters: LeftSlideRun lifts the block as a side effect, and it is asked only
        // while the block is set. A slide that ended with its animation still playing therefore
        // stops here until that animation is left.
        if (Of(root) is not { } module || module.sliding || module.restartBlocked && !module.LeftSlideRun(root!) || !module.CanSlide())
        {
            return;
        }

        if (!InSlideRun(root!.Body))
        {
            module.restartBlocked = false;
            return;
        }

        module.StartSlide();
    }

    /// <summary>Clears the restart block once the animation has left the slide, so the next run can slide again.</summary>
    private bool LeftSlideRun(RootCharacter root)
    {
        if (InSlideRun(root.Body))
        {
            return false;
        }

        restartBlocked = false;
        return true;
    }
}
