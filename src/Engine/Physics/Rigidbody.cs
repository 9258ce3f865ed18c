using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Puts its object under the simulation: gravity, forces and contacts move it, and the fixed step
/// writes the new pose to the transform. Moving the transform between steps moves the body (a jump).
/// The colliders on the object and below it (down to the next body) make up its shape.
/// </summary>
/// <remarks>
/// All members are for the main thread. Values that are not finite (NaN, infinity) are refused with a
/// logged "[Physics]" warning and leave the body as it was. Kinematic bodies follow
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/> and push dynamic bodies; forces do not move them.
/// Disabling the component (or its object) takes the body out of the simulation; its colliders then
/// belong to the next body above or stand still as static colliders.
/// </remarks>
public sealed class Rigidbody : Behaviour, IRegistryEntry
{
    [SerializeField]
    private float mass = 1f;

    [SerializeField]
    private float drag;

    [SerializeField]
    private float angularDrag = 0.05f;

    [SerializeField]
    private bool useGravity = true;

    [SerializeField]
    private bool isKinematic;

    [SerializeField]
    private bool detectCollisions = true;

    [SerializeField]
    private RigidbodyConstraints constraints;

    [SerializeField]
    private CollisionDetectionMode collisionDetectionMode;

    [SerializeField]
    private float maxAngularVelocity = 7f;

    [SerializeField]
    private Vector3 centerOfMass;

    [SerializeField]
    private bool centerOfMassSet;

    internal PhysicsWorld? World;
    internal RigidBody? Body;
    int IRegistryEntry.RegistryIndex { get; set; } = -1;
    internal readonly List<Collider> Colliders = [];
    internal readonly List<RaycastWheel> Wheels = [];
    internal bool ShapesDirty;
    internal int LastTransformVersion = int.MinValue;

    // The body's pose (and centre of mass) when the transform last showed it: a body that has not moved since, on a
    // transform that has not moved either, needs no write back (which would mark all the parts below it moved).
    internal JVector ShownCenter;
    internal JQuaternion ShownOrientation;
    internal Vector3 ShownCenterOfMass;
    internal bool Shown;

    /// <summary>The transform, at its <paramref name="version"/>, now shows the body's pose.</summary>
    internal void MarkShown(RigidBody body, int version)
    {
        LastTransformVersion = version;
        ShownCenter = body.Position;
        ShownOrientation = body.Orientation;
        ShownCenterOfMass = EffectiveCenterOfMass;
        Shown = true;
    }

    /// <summary>Whether the transform still shows the body's pose as it is now.</summary>
    internal bool StillShown(RigidBody body, int version)
    {
        if (!Shown || version != LastTransformVersion || ShownCenterOfMass != EffectiveCenterOfMass)
        {
            return false;
        }
        var p = body.Position;
        var o = body.Orientation;
        var c = ShownCenter;
        var q = ShownOrientation;
        return p.X == c.X && p.Y == c.Y && p.Z == c.Z && o.X == q.X && o.Y == q.Y && o.Z == q.Z && o.W == q.W;
    }

    // Centre of mass in effect (the set one or the one computed from the colliders), in the transform's rotation frame.
    internal Vector3 EffectiveCenterOfMass;

    // Forces and impulses gathered since the last step, world space, applied at the start of the next step.
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularAcceleration;
    internal Vector3 PendingAngularImpulse;
    internal Vector3 PendingAngularVelocityChange;
    internal bool HasPending;

    internal bool HasTargetPosition;
    internal Vector3 TargetPosition;
    internal bool HasTargetRotation;
    internal Quaternion TargetRotation = Quaternion.Identity;
    internal bool MovedThisStep;
    internal Vector3 KinematicVelocity;
    internal Vector3 KinematicAngularVelocity;

    // Jitter2 wakes a body only at the start of the next step; until then the request is remembered here.
    internal bool WakeRequested;

    // The step this body was last prepared for, and whether it waits to be prepared for a move at the next.
    internal int PreparedStamp;
    internal bool PrepareQueued;

    internal Vector3 VelocityBeforeStep;
    internal Vector3 AngularVelocityBeforeStep;
    internal Vector3 CenterBeforeStep;

    /// <summary>Mass in kilograms; inertia follows the colliders' shapes scaled to this mass.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"[Physics] refused mass {value} for \"{Name}\": it must be finite and above zero");
                return;
            }
            mass = value;
            World?.ApplyMass(this);
        }
    }

    /// <summary>Linear drag: each second the velocity loses about this fraction (0 = none).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning($"[Physics] refused drag {value} for \"{Name}\"");
                return;
            }
            drag = value;
            World?.ApplyDamping(this);
        }
    }

    /// <summary>Angular drag, like <see cref="Drag"/> for turning.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning($"[Physics] refused angular drag {value} for \"{Name}\"");
                return;
            }
            angularDrag = value;
            World?.ApplyDamping(this);
        }
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Whether the body is moved by the game only (<see cref="MovePosition"/>, transform) and not by forces and contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }
            isKinematic = value;
            World?.ApplyMotionType(this);
        }
    }

    /// <summary>Whether the body's colliders touch anything (contacts and triggers); off lets everything pass through.</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set
        {
            if (detectCollisions == value)
            {
                return;
            }
            detectCollisions = value;
            World?.CollisionRulesChanged();
            if (!value)
            {
                Body?.ClearContactCache();
            }
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value)
            {
                return;
            }
            constraints = value;
            if (Body is not null)
            {
                Body.AllowedMotion = ToMotionAxes(value);
            }
        }
    }

    /// <summary>Whether fast motion is swept so that the body cannot pass through thin colliders.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => collisionDetectionMode;
        set
        {
            collisionDetectionMode = value;
            if (Body is not null)
            {
                Body.EnableCcd = value == CollisionDetectionMode.Continuous;
            }
        }
    }

    /// <summary>Upper limit of the turning speed in radians per second.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Warning($"[Physics] refused max angular velocity {value} for \"{Name}\"");
                return;
            }
            maxAngularVelocity = value;
        }
    }

    /// <summary>
    /// Velocity of the centre of mass in m/s, world space. A kinematic body reports the velocity of its
    /// last move (zero after a step without one) and ignores this setter: it moves only by
    /// <see cref="MovePosition"/>, <see cref="MoveRotation"/> or its transform.
    /// </summary>
    public Vector3 Velocity
    {
        get => Body is null ? Vector3.Zero : isKinematic ? KinematicVelocity : PhysicsConvert.ToNumerics(Body.Velocity);
        set
        {
            if (!Refuse(value, "velocity") && Body is not null && !isKinematic)
            {
                Body.Velocity = PhysicsConvert.ToJitter(value);
                if (value != Vector3.Zero)
                {
                    Wake();
                }
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world space; kinematic bodies as for <see cref="Velocity"/>.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? Vector3.Zero : isKinematic ? KinematicAngularVelocity : PhysicsConvert.ToNumerics(Body.AngularVelocity);
        set
        {
            if (!Refuse(value, "angular velocity") && Body is not null && !isKinematic)
            {
                Body.AngularVelocity = PhysicsConvert.ToJitter(ClampLength(value, maxAngularVelocity));
                if (value != Vector3.Zero)
                {
                    Wake();
                }
            }
        }
    }

    /// <summary>
    /// The body's position (that of its transform). Setting it moves the body and the transform at once,
    /// as a jump: nothing on the way is pushed.
    /// </summary>
    public Vector3 Position
    {
        get => Body is null ? Transform.Position : PhysicsConvert.ToNumerics(Body.Position) - Vector3.Transform(EffectiveCenterOfMass, Rotation);
        set
        {
            if (!Refuse(value, "position"))
            {
                Transform.Position = value;
                World?.SyncBodyFromTransform(this);
            }
        }
    }

    /// <summary>The body's rotation (that of its transform). Setting it turns body and transform at once.</summary>
    public Quaternion Rotation
    {
        get => Body is null ? Transform.Rotation : PhysicsConvert.ToNumerics(Body.Orientation);
        set
        {
            if (!Refuse(value, "rotation"))
            {
                Transform.Rotation = Quaternion.Normalize(value);
                World?.SyncBodyFromTransform(this);
            }
        }
    }

    /// <summary>
    /// Centre of mass relative to the transform's position, in the transform's rotated axes (world units).
    /// Computed from the colliders' volumes until set.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            World?.EnsureBuilt();
            return centerOfMassSet || World is null ? centerOfMass : EffectiveCenterOfMass;
        }
        set
        {
            if (Refuse(value, "centre of mass"))
            {
                return;
            }
            centerOfMass = value;
            centerOfMassSet = true;
            World?.MarkBodyDirty(this);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (Body is null)
            {
                return Transform.Position + Vector3.Transform(centerOfMass, Transform.Rotation);
            }
            World!.EnsureBuilt();
            return PhysicsConvert.ToNumerics(Body.Position);
        }
    }

    /// <summary>
    /// Whether the body sleeps: it has come to rest and is not simulated until something wakes it. A body
    /// woken since the last step (a force, a velocity, <see cref="WakeUp"/>) no longer counts as sleeping.
    /// </summary>
    public bool IsSleeping => Body is not null && !isKinematic && !Body.IsActive && !WakeRequested;

    internal bool CenterOfMassSet => centerOfMassSet;

    internal Vector3 SetCenterOfMass => centerOfMass;

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        centerOfMass = Vector3.Zero;
        World?.MarkBodyDirty(this);
    }

    /// <summary>Wakes the body so that the next step simulates it.</summary>
    public void WakeUp() => Wake();

    /// <summary>Puts the body, and the bodies touching it, to sleep at once: they stop until something wakes them.</summary>
    public void Sleep()
    {
        if (Body is null || isKinematic)
        {
            return;
        }
        ClearPending();
        WakeRequested = false;
        Body.World.ForceSleepIsland(Body.Island);
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next step. A kinematic body travels
    /// there with the velocity that takes it, pushing what is in the way; a dynamic body jumps.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (Refuse(position, "move position"))
        {
            return;
        }
        TargetPosition = position;
        HasTargetPosition = true;
        World?.QueuePrepare(this);
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Refuse(rotation, "move rotation"))
        {
            return;
        }
        TargetRotation = Quaternion.Normalize(rotation);
        HasTargetRotation = true;
        World?.QueuePrepare(this);
    }

    /// <summary>Adds a world-space force at the centre of mass; see <see cref="ForceMode"/> for its units.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Refuse(force, "force"))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                PendingVelocityChange += force / mass;
                break;
            default:
                PendingVelocityChange += force;
                break;
        }
        MarkPending();
    }

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a world-space torque; see <see cref="ForceMode"/> for its units (acceleration modes ignore inertia).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Refuse(torque, "torque"))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            default:
                PendingAngularVelocityChange += torque;
                break;
        }
        MarkPending();
    }

    /// <summary>Adds a torque given in the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a world-space force acting at a world-space point: it pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Refuse(force, "force") || Refuse(position, "force position"))
        {
            return;
        }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Velocity of the body's material at a world-space point (turning included).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is null)
        {
            return Vector3.Zero;
        }
        var com = PhysicsConvert.ToNumerics(Body.Position);
        return Velocity + Vector3.Cross(AngularVelocity, worldPoint - com);
    }

    private protected override HostSystem OwnerIn(EngineHost host) => PhysicsWorld.For(host);

    internal override void OnRemoved() => World?.RemoveBody(this);

    internal void ClearPending()
    {
        PendingAcceleration = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularAcceleration = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
        HasPending = false;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }
        return axes;
    }

    internal static Vector3 ClampLength(Vector3 v, float max)
    {
        var lengthSquared = v.LengthSquared();
        return lengthSquared > max * max ? v * (max / MathF.Sqrt(lengthSquared)) : v;
    }

    private void MarkPending()
    {
        if (isKinematic)
        {
            ClearPending();
            return;
        }
        HasPending = true;
        World?.QueuePrepare(this);
        if (Body is not null && !Body.IsActive)
        {
            Wake();
        }
    }

    private void Wake()
    {
        if (Body is null)
        {
            return;
        }
        Body.SetActivationState(true);
        WakeRequested = !isKinematic;
        // Jitter2 lists the body as awake only once its next step has begun: it is prepared for that step anyway.
        World?.QueuePrepare(this);
    }

    private bool Refuse(Vector3 v, string what)
    {
        if (PhysicsWorld.IsFinite(v))
        {
            return false;
        }
        Log.Warning($"[Physics] refused non-finite {what} {v} for \"{Name}\"");
        return true;
    }

    private bool Refuse(Quaternion q, string what)
    {
        if (float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f)
        {
            return false;
        }
        Log.Warning($"[Physics] refused unusable {what} {q} for \"{Name}\"");
        return true;
    }
}
