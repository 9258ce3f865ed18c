using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Character.Body;

namespace Morik.Animate;

/// <summary>
/// Corrects the animated pose of a humanoid: plants both feet on uneven ground through the animator's foot goals,
/// lowers the pelvis so the lower foot can reach (and by the crouch's drop, the feet held where they stand), and
/// leans spine, shoulders and head into acceleration, turns and slopes. Far from the camera it leaves the animation
/// alone. On the model object beside its animator. Main thread.
/// </summary>
public sealed class Puppeteer : Behaviour, IAnimatorIKHandler, IAfterAnimationHandler, IBodyPuppeteer
{
    public const int HitBufferSize = 8;

    /// <summary>Layers that are never ground for the feet.</summary>
    public static readonly string[] NotGroundLayers = ["Ignore Raycast", "Water", "UI", "MiniMap", "Post-Processing", "UI3DRenderer", "Character", "VehicleBlock"];

    public LayerMask footStepLayerMask;
    public float groundedDistance = 0.3f;
    public float footIK_weight = 1f;
    public float footOffset;
    public float maxStepUp = 0.45f;
    public float maxStepDown = 0.45f;
    public float maxFootAngle = 40f;
    public float footSmoothing = 18f;
    public float pelvisSmoothing = 10f;
    public float offsetHeight = 0.05f;
    public float weight = 1f;
    public Vector3 bodyBend;
    public Vector3 headBend;
    public float slopeLean = 15f;
    public float accelerationLean = 2.5f;
    public float turnLean = 1.5f;
    public float maxLean = 6f;
    public float leanStiffness = 90f;
    public float leanDamping = 13f;
    public float lodDistance = 20f;

    /// <summary>
    /// The question asked before the camera's distance, for every puppeteer at once: false leaves every body to
    /// its animation (a low quality setting may say so).
    /// </summary>
    public static Func<bool> GlobalCondition { get; set; } = static () => true;

    // One buffer for every probe of every puppeteer: main thread only.
    private static readonly RaycastHit[] hits = new RaycastHit[HitBufferSize];

    public bool initialized;
    public bool grounded;
    public float groundedWeight;
    public float ikWeight;
    public float pelvisOffset;
    public Vector3 forward = Vector3.UnitZ;
    public Vector3 right = Vector3.UnitX;
    public Vector3 up = Vector3.UnitY;

    private Animator? animator;
    private Rigidbody? body;
    private readonly FootSolver leftFoot = new(AvatarIKGoal.LeftFoot);
    private readonly FootSolver rightFoot = new(AvatarIKGoal.RightFoot);
    private readonly LeanSolver lean = new();

    /// <summary>
    /// Other character code's switch (true by default): while it is off the feet are not planted (the grounded
    /// weight falls) and the lean fades out, as for a body that is seated, swimming or hanging.
    /// </summary>
    public bool Allowed { get; set; } = true;

    /// <summary>The crouch's pelvis drop (m), on top of the ground correction; the feet stay where they stand.</summary>
    public float PelvisDrop { get; set; }

    /// <summary>
    /// The crouch's lean of the lowest spine bone (degrees about the right axis). It goes through this pass so that
    /// one owner tells the animated spine from the leaned one; two writers would each take the other's lean for
    /// animation on a frame the animator skipped and lean again.
    /// </summary>
    public float SpineLean { get; set; }

    public float FootIKWeight
    {
        get => footIK_weight;
        set => footIK_weight = value;
    }

    public Vector3 BodyBend
    {
        get => bodyBend;
        set => bodyBend = value;
    }

    public FootSolver LeftFoot => leftFoot;

    public FootSolver RightFoot => rightFoot;

    public LeanSolver Lean => lean;

    protected override void Awake() => SetUp();

    protected override void OnEnable()
    {
        lean.Reset();
    }

    /// <summary>Takes the animator and rigid body and finds the bones; true when feet and lean can both work.</summary>
    public bool SetUp()
    {
        animator = GetComponent<Animator>();
        body = GetComponent<Rigidbody>() ?? Transform.Parent?.GameObject.GetComponentInParent<Rigidbody>();
        if (footStepLayerMask.Value == 0)
        {
            footStepLayerMask = ~((1 << 2) | LayerMask.GetMask(NotGroundLayers));
        }

        if (animator is null)
        {
            initialized = false;
            return false;
        }

        var feet = leftFoot.SetUp(animator) & rightFoot.SetUp(animator);
        initialized = feet & lean.SetUp(animator);
        return initialized;
    }

    /// <summary>Open without a main camera or within the distance; the global condition is asked first.</summary>
    public bool GateOpen()
    {
        if (!GlobalCondition())
        {
            return false;
        }

        if (Camera.Main is not { } camera)
        {
            return true;
        }

        return Vector3.DistanceSquared(camera.Transform.Position, Transform.Position) < lodDistance * lodDistance;
    }

    protected override void FixedUpdate()
    {
        if (initialized)
        {
            lean.Sample(body is not null && EngineObject.IsAlive(body) ? body.Position : Transform.Position, Time.FixedDeltaTime);
        }
    }

    public void OnAnimatorIK(int layerIndex)
    {
        if (layerIndex == 0 && initialized && IsActiveAndEnabled)
        {
            FootPass(Time.DeltaTime);
        }
    }

    public void OnAfterAnimation()
    {
        if (initialized && IsActiveAndEnabled)
        {
            LeanPass(Time.DeltaTime);
        }
    }

    private void CacheAxes()
    {
        forward = Transform.Forward;
        right = Transform.Right;
        up = Transform.Up;
    }

    /// <summary>The feet and pelvis, in the animator's IK pass.</summary>
    public void FootPass(float dt)
    {
        var a = animator!;
        CacheAxes();
        var gateOpen = GateOpen();
        grounded = gateOpen && Probe(Transform.Position + (up * 0.5f), 0.1f, groundedDistance + 0.5f, out _);
        var groundedTarget = grounded && Allowed ? 1f : 0f;
        groundedWeight = Blend(groundedWeight, groundedTarget, (groundedTarget > groundedWeight ? 10f : 4f) * dt);
        ikWeight = Blend(ikWeight, footIK_weight, 5f * dt);
        var drop = MathF.Max(0f, PelvisDrop);
        if (!gateOpen)
        {
            // Far away the ground is not looked at; a crouch still bends the legs over the feet.
            if (drop > 0f)
            {
                leftFoot.Read(a);
                rightFoot.Read(a);
                a.BodyPosition -= up * drop;
                leftFoot.Apply(a, this, 0f, true);
                rightFoot.Apply(a, this, 0f, true);
            }

            return;
        }

        leftFoot.Probe(a, this, dt);
        rightFoot.Probe(a, this, dt);
        // The offset lowers the pelvis a little so the legs are never stretched straight; the clamp comes last, so
        // the pelvis never goes below its lowest reach.
        var target = Math.Clamp(MathF.Min(leftFoot.footHeight, rightFoot.footHeight) - offsetHeight, -maxStepDown, 0f);
        pelvisOffset += (target - pelvisOffset) * (1f - MathF.Exp(-pelvisSmoothing * dt));
        var w = groundedWeight * ikWeight;
        if (w <= 0f && drop <= 0f)
        {
            return;
        }

        a.BodyPosition += up * ((pelvisOffset * w) - drop);
        leftFoot.Apply(a, this, w, drop > 0f);
        rightFoot.Apply(a, this, w, drop > 0f);
    }

    /// <summary>The lean of spine, shoulders and head, after the frame's animation.</summary>
    public void LeanPass(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        lean.Capture();
        lean.UpdateTurnRate(Transform.EulerAngles.Y, dt);
        CacheAxes();
        var leanTarget = GateOpen() && Allowed ? weight : 0f;
        lean.leanWeight = Blend(lean.leanWeight, leanTarget, 3f * dt);
        if (lean.leanWeight > 0f)
        {
            var flat = new Vector3(forward.X, 0f, forward.Z);
            flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.Zero;
            var speed = new Vector2(lean.velocity.X, lean.velocity.Z).Length();
            var pitch = grounded ? Math.Clamp(Vector3.Dot(lean.acceleration, flat) * accelerationLean, -maxLean, maxLean) : 0f;
            var roll = grounded ? Math.Clamp(speed * lean.turnRate * turnLean, -maxLean, maxLean) : 0f;
            lean.Spring(new Vector2(pitch, roll), MathF.Min(dt, 0.05f), leanStiffness, leanDamping);
            var n = up;
            if (grounded && leftFoot.normal + rightFoot.normal is var sum && sum.LengthSquared() > 1e-8f)
            {
                n = Vector3.Normalize(sum);
            }

            var slopeForward = Vector3.Dot(n, forward);
            var slopeRight = Vector3.Dot(n, right);
            var bodyLean = new Vector3(bodyBend.X + lean.lean.X - (slopeForward * slopeLean), bodyBend.Y, bodyBend.Z + lean.lean.Y + (slopeRight * slopeLean)) * lean.leanWeight;
            var headLean = new Vector3(headBend.X - (slopeForward * slopeLean * 0.3f), headBend.Y, headBend.Z) * lean.leanWeight;
            lean.Bend(bodyLean, headLean, forward, right, up);
        }

        if (SpineLean != 0f && lean.spine.Length > 0)
        {
            var flat = new Vector3(forward.X, 0f, forward.Z);
            var side = flat.LengthSquared() > 1e-8f ? Vector3.Cross(Vector3.UnitY, Vector3.Normalize(flat)) : right;
            var first = lean.spine[0];
            first.Rotation = Quaternion.CreateFromAxisAngle(side, SpineLean * (MathF.PI / 180f)) * first.Rotation;
        }

        lean.Store();
    }

    /// <summary>A sphere cast straight down: the nearest hit at a positive distance that is not the character's own body.</summary>
    public bool Probe(Vector3 origin, float radius, float length, out RaycastHit hit)
    {
        hit = default;
        var count = Physics.SphereCastNonAlloc(origin, radius, -Vector3.UnitY, hits, length, footStepLayerMask, QueryTriggerInteraction.Ignore);
        var found = false;
        for (var i = 0; i < count; i++)
        {
            var h = hits[i];
            if (h.Distance <= 0f || (body is not null && ReferenceEquals(h.Rigidbody, body)))
            {
                continue;
            }

            if (!found || h.Distance < hit.Distance)
            {
                hit = h;
                found = true;
            }
        }

        return found;
    }

    private static float Blend(float from, float to, float k) => from + ((to - from) * Math.Clamp(k, 0f, 1f));

    /// <summary>One foot: its probe of the ground under it and its goal.</summary>
    public sealed class FootSolver
    {
        public readonly AvatarIKGoal goal;
        public Vector3 animatedPosition;
        public Quaternion animatedRotation = Quaternion.Identity;
        public bool hasHit;
        public float footHeight;
        public Vector3 normal;
        public Vector3 ikPoint;

        public FootSolver(AvatarIKGoal goal) => this.goal = goal;

        public bool SetUp(Animator animator) =>
            animator.IsHuman && animator.GetBoneTransform(goal == AvatarIKGoal.LeftFoot ? HumanBone.LeftFoot : HumanBone.RightFoot) is not null;

        public void Read(Animator a)
        {
            animatedPosition = a.GetIKPosition(goal);
            animatedRotation = a.GetIKRotation(goal);
        }

        public void Probe(Animator a, Puppeteer p, float dt)
        {
            Read(a);
            var rootHeight = p.Transform.Position.Y;
            var origin = new Vector3(animatedPosition.X, rootHeight + p.maxStepUp + 0.05f, animatedPosition.Z);
            float targetHeight;
            Vector3 targetNormal;
            hasHit = p.Probe(origin, 0.05f, p.maxStepUp + p.maxStepDown, out var hit);
            if (hasHit)
            {
                targetHeight = Math.Clamp(hit.Point.Y - rootHeight, -p.maxStepDown, p.maxStepUp);
                targetNormal = hit.Normal;
            }
            else
            {
                targetHeight = 0f;
                targetNormal = p.up;
            }

            var k = 1f - MathF.Exp(-p.footSmoothing * dt);
            footHeight += (targetHeight - footHeight) * k;
            normal += (targetNormal - normal) * k;
        }

        /// <summary>
        /// Sets the goal. With a crouch drop the foot is held with full weight where the ground correction (by
        /// <paramref name="w"/>) puts it, so the lowered body bends the knees instead of pushing the feet down.
        /// </summary>
        public void Apply(Animator a, Puppeteer p, float w, bool hold)
        {
            var up = p.up;
            var n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : up;
            var tilt = FromTo(up, n, p.maxFootAngle);
            var rootHeight = p.Transform.Position.Y;
            var sole = goal == AvatarIKGoal.LeftFoot ? a.LeftFeetBottomHeight : a.RightFeetBottomHeight;
            var lift = Math.Clamp((animatedPosition.Y - rootHeight - sole) / 0.12f, 0f, 1f);
            var target = animatedPosition + (up * (footHeight + p.footOffset));
            var tilted = Quaternion.Normalize(tilt * animatedRotation);
            if (hold)
            {
                ikPoint = Vector3.Lerp(animatedPosition, target, w);
                a.SetIKPosition(goal, ikPoint);
                a.SetIKPositionWeight(goal, 1f);
                a.SetIKRotation(goal, Quaternion.Slerp(animatedRotation, tilted, (1f - lift) * w));
                a.SetIKRotationWeight(goal, 1f);
                return;
            }

            ikPoint = target;
            a.SetIKPosition(goal, target);
            a.SetIKPositionWeight(goal, w);
            a.SetIKRotation(goal, tilted);
            a.SetIKRotationWeight(goal, (1f - lift) * w);
        }

        /// <summary>The turn of <paramref name="from"/> onto <paramref name="to"/>, at most <paramref name="maxDegrees"/> along the same arc.</summary>
        public static Quaternion FromTo(Vector3 from, Vector3 to, float maxDegrees)
        {
            var axis = Vector3.Cross(from, to);
            var sin = axis.Length();
            var cos = Vector3.Dot(from, to);
            if (sin < 1e-6f)
            {
                return Quaternion.Identity;
            }

            var angle = MathF.Min(MathF.Atan2(sin, cos), maxDegrees * (MathF.PI / 180f));
            return Quaternion.CreateFromAxisAngle(axis / sin, angle);
        }
    }

    /// <summary>The upper body's lean: spring, motion sampling and the bones it turns.</summary>
    public sealed class LeanSolver
    {
        public Transform[] spine = [];
        public Transform? head;
        public Transform? leftShoulder;
        public Transform? rightShoulder;
        public Transform[] bones = [];
        public Quaternion[] animated = [];
        public Quaternion[] written = [];
        public Vector3 lastPosition;
        public Vector3 velocity;
        public Vector3 acceleration;
        public bool sampled;
        public float lastYaw;
        public float turnRate;
        public bool turnSampled;
        public Vector2 lean;
        public Vector2 leanVelocity;
        public float leanWeight;

        public bool SetUp(Animator a)
        {
            if (!a.IsHuman)
            {
                return false;
            }

            var list = new List<Transform>();
            foreach (var b in (ReadOnlySpan<HumanBone>)[HumanBone.Spine, HumanBone.Chest, HumanBone.UpperChest])
            {
                if (a.GetBoneTransform(b) is { } t)
                {
                    list.Add(t);
                }
            }

            head = a.GetBoneTransform(HumanBone.Head);
            if (head is null || list.Count == 0)
            {
                return false;
            }

            spine = list.ToArray();
            leftShoulder = a.GetBoneTransform(HumanBone.LeftShoulder);
            rightShoulder = a.GetBoneTransform(HumanBone.RightShoulder);
            list.Add(head);
            if (leftShoulder is not null)
            {
                list.Add(leftShoulder);
            }

            if (rightShoulder is not null)
            {
                list.Add(rightShoulder);
            }

            bones = list.ToArray();
            animated = new Quaternion[bones.Length];
            written = new Quaternion[bones.Length];
            for (var i = 0; i < bones.Length; i++)
            {
                animated[i] = written[i] = bones[i].Rotation;
            }

            return true;
        }

        public void Reset()
        {
            sampled = false;
            turnSampled = false;
            turnRate = 0f;
            lean = Vector2.Zero;
            leanVelocity = Vector2.Zero;
        }

        /// <summary>One physics step of the motion sampler; a jump faster than 30 m/s (a teleport) restarts it.</summary>
        public void Sample(Vector3 position, float dt)
        {
            if (dt <= 0f)
            {
                return;
            }

            if (!sampled)
            {
                lastPosition = position;
                velocity = Vector3.Zero;
                acceleration = Vector3.Zero;
                sampled = true;
                return;
            }

            var v = (position - lastPosition) / dt;
            lastPosition = position;
            if (v.LengthSquared() > 900f)
            {
                sampled = false;
                return;
            }

            var old = velocity;
            velocity += (v - velocity) * (1f - MathF.Exp(-6f * dt));
            acceleration += (((velocity - old) / dt) - acceleration) * (1f - MathF.Exp(-4f * dt));
        }

        public void UpdateTurnRate(float yawDegrees, float dt)
        {
            if (!turnSampled)
            {
                lastYaw = yawDegrees;
                turnRate = 0f;
                turnSampled = true;
                return;
            }

            var change = ((yawDegrees - lastYaw + 540f) % 360f) - 180f;
            lastYaw = yawDegrees;
            var rate = change * (MathF.PI / 180f) / dt;
            if (MathF.Abs(rate) > 20f)
            {
                rate = 0f;
            }

            turnRate += (rate - turnRate) * (1f - MathF.Exp(-5f * dt));
        }

        public void Spring(Vector2 target, float h, float stiffness, float damping)
        {
            leanVelocity += ((target - lean) * h * stiffness) - (leanVelocity * h * damping);
            lean += leanVelocity * h;
        }

        /// <summary>A bone the animation did not pose this frame gets its animated rotation back, so leans never pile up.</summary>
        public void Capture()
        {
            for (var i = 0; i < bones.Length; i++)
            {
                var now = bones[i].Rotation;
                if (now != written[i])
                {
                    animated[i] = now;
                }
                else
                {
                    bones[i].Rotation = animated[i];
                }
            }
        }

        public void Store()
        {
            for (var i = 0; i < bones.Length; i++)
            {
                written[i] = bones[i].Rotation;
            }
        }

        /// <summary>
        /// Degrees (x pitch about right, y twist about up, z roll about forward): the spine bones share the body
        /// lean; the shoulders take back half the pitch and their own side's roll; the head takes back half the
        /// body's pitch and its roll, and adds its own bend.
        /// </summary>
        public void Bend(Vector3 body, Vector3 headLean, Vector3 forward, Vector3 right, Vector3 up)
        {
            var count = spine.Length;
            var step = Turn(body.X / count, body.Z / count, 0.6f * body.Y / count, forward, right, up);
            foreach (var bone in spine)
            {
                bone.Rotation = Quaternion.Normalize(step * bone.Rotation);
            }

            // A roll toward the left lowers the left shoulder: that side alone is lifted back.
            if (leftShoulder is not null)
            {
                var rollBack = body.Z > 0f ? -body.Z : 0f;
                leftShoulder.Rotation = Quaternion.Normalize(Turn(-0.5f * body.X, rollBack, 0.5f * body.Y, forward, right, up) * leftShoulder.Rotation);
            }

            if (rightShoulder is not null)
            {
                var rollBack = body.Z < 0f ? -body.Z : 0f;
                rightShoulder.Rotation = Quaternion.Normalize(Turn(-0.5f * body.X, rollBack, 0.5f * body.Y, forward, right, up) * rightShoulder.Rotation);
            }

            if (head is not null)
            {
                var turn = Turn((-0.5f * body.X) - headLean.X, headLean.Z - body.Z, (0.5f * body.Y) + headLean.Y, forward, right, up);
                head.Rotation = Quaternion.Normalize(turn * head.Rotation);
            }
        }

        private static Quaternion Turn(float pitch, float roll, float twist, Vector3 forward, Vector3 right, Vector3 up)
        {
            const float r = MathF.PI / 180f;
            return Quaternion.CreateFromAxisAngle(up, twist * r)
                * Quaternion.CreateFromAxisAngle(forward, roll * r)
                * Quaternion.CreateFromAxisAngle(right, pitch * r);
        }
    }
}
