using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The physics of one engine host: a Jitter2 world with our bodies, colliders, triggers, layers and
/// wheels on top, stepped by the host's fixed step.
/// </summary>
/// <remarks>
/// <para>Each fixed step (<see cref="Step"/>): transforms that the game moved since the last step move
/// their bodies; wheels, kinematic moves and queued forces are applied; Jitter2 steps once on the calling
/// thread; the new poses are written to the transforms; contacts and trigger overlaps are compared with
/// the previous step. <see cref="DeliverEvents"/> then calls the receivers.</para>
/// <para>Everything here runs on the host's main thread. The world steps single-threaded: the collision
/// filters it installs record trigger overlaps under a lock and would stay correct on worker threads,
/// but the receivers and the transforms they touch belong to the main thread.</para>
/// </remarks>
public sealed partial class PhysicsWorld : HostSystem, IPhysicsSystem, IDisposable, ITransformWatcher
{
    /// <summary>The smallest edge, radius or extent a collider gets, so that zero scales stay valid shapes.</summary>
    internal const float MinimumExtent = 1e-3f;

    private readonly World world;
    private readonly PairFilter filter;
    private readonly RegistryList<Rigidbody> bodies = new();
    private readonly RegistryList<Collider> colliders = new();
    private readonly RegistryList<RaycastWheel> wheels = new();
    private readonly List<object> dirty = [];
    private readonly List<Rigidbody> prepareScratch = [];
    private readonly List<Rigidbody> prepareQueued = [];
    private readonly Dictionary<ulong, IOwnedShape> shapesById = [];
    private readonly List<RigidBodyShape> shapeScratch = [];
    private readonly List<Collider> colliderScratch = [];
    private readonly List<RaycastWheel> wheelScratch = [];
    private readonly int[] layerCollisionMasks = new int[LayerMask.LayerCount];
    private readonly HashSet<long> ignoredPairs = [];

    // The transforms of bodies and colliders that moved since the last step: a resting city costs nothing to
    // sync, and a step does work only for what the game or the last step moved.
    private readonly List<Transform> movedTransforms = [];
    private readonly Dictionary<Transform, WatchedTransform> watched = [];
    private bool anyDirty;
    private float dampingDt = 0.02f;
    private bool disposed;

    // The host that installed this world (For): its main thread is the only one that may step or query it.
    private EngineHost? owner;

    /// <summary>Creates an empty world with gravity (0, -9.81, 0). Prefer <see cref="For"/>, which also installs it on a host.</summary>
    public PhysicsWorld()
    {
        Owns<Rigidbody>(AddBody, RemoveBody);
        Owns<Collider>(AddCollider, RemoveCollider);
        Owns<RaycastWheel>(AddWheel, RemoveWheel);
        world = new World();
        filter = new PairFilter(this);
        world.BroadPhaseFilter = filter;
        world.NarrowPhaseFilter = filter;
        Array.Fill(layerCollisionMasks, -1);
        InitQueries();
    }

    /// <summary>
    /// The physics world of the host current on this thread, created and installed on first use.
    /// Main thread.
    /// </summary>
    /// <exception cref="InvalidOperationException">No host is current on this thread, or the host runs another physics system.</exception>
    public static PhysicsWorld Current
    {
        get
        {
            var host = EngineHost.Current
                ?? throw new InvalidOperationException("No engine host is current on this thread; physics needs one (run inside a frame or call MakeCurrent).");
            return For(host);
        }
    }

    /// <summary>World gravity in m/s². Main thread.</summary>
    public Vector3 Gravity
    {
        get => PhysicsConvert.ToNumerics(world.Gravity);
        set
        {
            if (IsFinite(value))
            {
                world.Gravity = PhysicsConvert.ToJitter(value);
            }
            else
            {
                Log.Warning($"[Physics] refused non-finite gravity {value}");
            }
        }
    }

    /// <summary>Whether queries that leave it to the world (<see cref="QueryTriggerInteraction.UseGlobal"/>) report triggers. Main thread.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Sub-steps per fixed step (1 = none); more makes stiff stacks and fast wheels steadier at a cost. Main thread.</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Whether bodies at rest may fall asleep (default true). Main thread.</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Number of enabled rigid bodies. Main thread.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Number of enabled colliders. Main thread.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>The physics world of a host, created and installed as its physics system on first use. Main thread.</summary>
    /// <exception cref="InvalidOperationException">The host runs another physics system.</exception>
    public static PhysicsWorld For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        switch (host.Physics)
        {
            case PhysicsWorld existing:
                return existing;
            case null:
                var created = new PhysicsWorld { owner = host };
                host.Physics = created;
                return created;
            default:
                throw new InvalidOperationException("The host already runs another physics system.");
        }
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds. Main thread (called by the host).</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        owner?.AssertMainThread("The physics step");
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }
        if (dt != dampingDt)
        {
            dampingDt = dt;
            foreach (var rb in bodies)
            {
                ApplyDamping(rb);
            }
        }

        SyncFromTransforms();
        SimulateWheels(dt);
        PrepareBodies(dt);

        stepStamp++;
        FindKinematicTriggerOverlaps();
        world.Step(dt, multiThread: false);
        WriteBack();
        WakeParkedPairs();
        CollectContacts();
        CollectTriggers();
    }

    /// <summary>Makes two layers pass through each other (or collide again). Affects triggers too. Main thread.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A layer is outside 0..31.</exception>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)layer1, (uint)LayerMask.LayerCount, nameof(layer1));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)layer2, (uint)LayerMask.LayerCount, nameof(layer2));
        if (ignore)
        {
            layerCollisionMasks[layer1] &= ~(1 << layer2);
            layerCollisionMasks[layer2] &= ~(1 << layer1);
            CollisionRulesChanged();
            RemoveContactsWhere(static (w, a, b) => !w.LayersCollide(a.GameObject.Layer, b.GameObject.Layer));
        }
        else
        {
            layerCollisionMasks[layer1] |= 1 << layer2;
            layerCollisionMasks[layer2] |= 1 << layer1;
            CollisionRulesChanged();
        }
    }

    /// <summary>Whether two layers pass through each other. Main thread.</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < LayerMask.LayerCount && (uint)layer2 < LayerMask.LayerCount && !LayersCollide(layer1, layer2);

    /// <summary>The mask of layers that collide with <paramref name="layer"/>. Main thread.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer < LayerMask.LayerCount ? layerCollisionMasks[layer] : 0;

    /// <summary>
    /// Makes two colliders pass through each other (or touch again), contacts and triggers alike. The choice
    /// lasts until it is undone or a collider is destroyed. Main thread.
    /// </summary>
    public void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        if (ReferenceEquals(collider1, collider2))
        {
            return;
        }
        var key = PairKey(collider1.Id, collider2.Id);
        CollisionRulesChanged();
        if (ignore)
        {
            if (ignoredPairs.Add(key))
            {
                collider1.IgnoredWith.Add(collider2);
                collider2.IgnoredWith.Add(collider1);
            }
            RemoveContactsWhere((_, a, b) => (a == collider1 && b == collider2) || (a == collider2 && b == collider1));
        }
        else if (ignoredPairs.Remove(key))
        {
            collider1.IgnoredWith.Remove(collider2);
            collider2.IgnoredWith.Remove(collider1);
        }
    }

    /// <summary>Whether two colliders were told to pass through each other. Main thread.</summary>
    public bool GetIgnoreCollision(Collider collider1, Collider collider2) =>
        collider1 is not null && collider2 is not null && ignoredPairs.Contains(PairKey(collider1.Id, collider2.Id));

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var t in watched.Keys)
        {
            if (ReferenceEquals(t.Watcher, this))
            {
                t.Watcher = null;
            }
            t.WatchQueued = false;
        }
        watched.Clear();
        movedTransforms.Clear();
        world.Dispose();
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    internal bool LayersCollide(int layerA, int layerB) =>
        (uint)layerA < LayerMask.LayerCount && (uint)layerB < LayerMask.LayerCount && (layerCollisionMasks[layerA] & (1 << layerB)) != 0;

    /// <summary>Whether the pair may touch at all: different bodies, collisions on, layers and per-pair choices.</summary>
    internal bool CanCollide(Collider a, Collider b)
    {
        var bodyA = a.Body;
        var bodyB = b.Body;
        if (bodyA is not null && ReferenceEquals(bodyA, bodyB))
        {
            return false;
        }
        if (bodyA is { DetectCollisions: false } || bodyB is { DetectCollisions: false })
        {
            return false;
        }
        if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer))
        {
            return false;
        }
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a.Id, b.Id));
    }

    // ---- registration -------------------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        if (rb.World == this)
        {
            return;
        }
        rb.World = this;
        bodies.Add(rb);
        kinematicDirty = true;

        var body = world.CreateRigidBody();
        body.Tag = rb;
        rb.Body = body;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
        body.EnableCcd = rb.CollisionDetectionMode == CollisionDetectionMode.Continuous;
        ApplyDamping(rb);
        rb.EffectiveCenterOfMass = rb.CenterOfMassSet ? rb.SetCenterOfMass : Vector3.Zero;
        var t = rb.Transform;
        SetPose(body, t.Position + Vector3.Transform(rb.EffectiveCenterOfMass, t.Rotation), t.Rotation);
        rb.MarkShown(body, t.Version);
        Watch(t).Body = rb;

        // Colliders already in the world on this object and below now move with this body.
        colliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(colliderScratch);
        foreach (var c in colliderScratch)
        {
            if (c.World == this && !ReferenceEquals(c.Body, rb) && ReferenceEquals(FindBody(c), rb))
            {
                Detach(c);
                Attach(c, rb);
            }
        }
        wheelScratch.Clear();
        rb.GameObject.GetComponentsInChildren(wheelScratch);
        foreach (var w in wheelScratch)
        {
            if (w.World == this)
            {
                BindWheel(w);
            }
        }
        MarkBodyDirty(rb);
        QueuePrepare(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this)
        {
            return;
        }
        bodies.Remove(rb);
        rb.World = null;
        kinematicDirty = true;
        if (watched.TryGetValue(rb.Transform, out var watch) && ReferenceEquals(watch.Body, rb))
        {
            watch.Body = null;
            Unwatch(rb.Transform, watch);
        }

        // Its colliders fall back to the next body above, or become static.
        colliderScratch.Clear();
        colliderScratch.AddRange(rb.Colliders);
        foreach (var c in colliderScratch)
        {
            RemoveShapes(c);
            c.Body = null;
            rb.Colliders.Remove(c);
            var next = FindBody(c);
            if (next is not null)
            {
                Attach(c, next);
            }
            else
            {
                MarkStaticDirty(c);
            }
        }
        wheelScratch.Clear();
        wheelScratch.AddRange(rb.Wheels);
        foreach (var w in wheelScratch)
        {
            BindWheel(w);
        }
        rb.Wheels.Clear();
        world.Remove(rb.Body!);
        rb.Body = null;
        rb.ShapesDirty = false;
        rb.ClearPending();
        rb.HasTargetPosition = rb.HasTargetRotation = false;
    }

    internal void AddCollider(Collider c)
    {
        if (c.World == this)
        {
            return;
        }
        c.World = this;
        colliders.Add(c);
        Watch(c.Transform).Colliders.Add(c);
        var rb = FindBody(c);
        if (rb is not null)
        {
            Attach(c, rb);
        }
        else
        {
            MarkStaticDirty(c);
        }
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this)
        {
            return;
        }
        ForgetPairs(c);
        Detach(c);
        colliders.Remove(c);
        c.World = null;
        c.ShapesDirty = false;
        if (watched.TryGetValue(c.Transform, out var watch))
        {
            watch.Colliders.Remove(c);
            Unwatch(c.Transform, watch);
        }
    }

    /// <summary>Watches a transform of a body or collider; queues it so that the next step looks at it once.</summary>
    private WatchedTransform Watch(Transform t)
    {
        if (!watched.TryGetValue(t, out var watch))
        {
            watch = new WatchedTransform();
            watched.Add(t, watch);
            t.Watcher = this;
        }
        if (!t.WatchQueued)
        {
            t.WatchQueued = true;
            movedTransforms.Add(t);
        }
        return watch;
    }

    private void Unwatch(Transform t, WatchedTransform watch)
    {
        if (watch.Body is null && watch.Colliders.Count == 0)
        {
            watched.Remove(t);
            if (ReferenceEquals(t.Watcher, this))
            {
                t.Watcher = null;
            }
        }
    }

    /// <summary>
    /// The animation pass's workers write bones, and a collider under a bone (a held item) is told of it from there,
    /// so the moved list takes a lock. The step reads it on the main thread while no pass runs.
    /// </summary>
    void ITransformWatcher.TransformMoved(Transform transform)
    {
        lock (movedTransforms)
        {
            movedTransforms.Add(transform);
        }
    }

    /// <summary>A destroyed collider also drops its per-pair ignore choices.</summary>
    internal void ForgetCollider(Collider c)
    {
        RemoveCollider(c);
        foreach (var other in c.IgnoredWith)
        {
            ignoredPairs.Remove(PairKey(c.Id, other.Id));
            other.IgnoredWith.Remove(c);
        }
        c.IgnoredWith.Clear();
    }

    internal void AddWheel(RaycastWheel w)
    {
        if (w.World == this)
        {
            return;
        }
        w.World = this;
        wheels.Add(w);
        BindWheel(w);
    }

    internal void RemoveWheel(RaycastWheel w)
    {
        if (w.World != this)
        {
            return;
        }
        w.Body?.Wheels.Remove(w);
        w.Body = null;
        wheels.Remove(w);
        w.World = null;
    }

    // ---- settings that reach the Jitter2 body -------------------------------------------------

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.Body is null)
        {
            return;
        }
        // Drag d slows the body by the factor 1 / (1 + d·dt) per step, the usual implicit form that never
        // reverses the motion however large d is. Jitter2 takes the lost fraction per step.
        var linear = 1f - 1f / (1f + rb.Drag * dampingDt);
        var angular = 1f - 1f / (1f + rb.AngularDrag * dampingDt);
        rb.Body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }
        kinematicDirty = true;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.KinematicVelocity = rb.KinematicAngularVelocity = Vector3.Zero;
            rb.ClearPending();
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            ApplyMass(rb);
        }
        body.SetActivationState(true);
        rb.WakeRequested = !rb.IsKinematic;
        QueuePrepare(rb);
    }

    /// <summary>Mass and inertia from the solid, volume-bearing shapes (about the centre of mass), scaled to the body's mass.</summary>
    internal void ApplyMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null)
        {
            return;
        }
        var inertia = JSymmetricMatrix.Zero;
        var unitMass = 0f;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger || c.IsMesh)
            {
                continue;
            }
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
                inertia += shapeInertia;
                unitMass += shapeMass;
            }
        }
        if (unitMass <= 0f || !JSymmetricMatrix.Inverse(inertia, out _))
        {
            // No solid volume: the inertia of a unit sphere of this mass keeps the body well behaved.
            var i = 0.4f * rb.Mass;
            body.SetMassInertia(new JSymmetricMatrix(i, 0f, 0f, i, 0f, i), rb.Mass, setAsInverse: false);
            return;
        }
        body.SetMassInertia(JSymmetricMatrix.Multiply(inertia, rb.Mass / unitMass), rb.Mass, setAsInverse: false);
    }

    // ---- shapes ---------------------------------------------------------------------------------

    internal void MarkShapesDirty(Collider c)
    {
        if (c.World != this)
        {
            return;
        }
        if (c.Body is not null)
        {
            MarkBodyDirty(c.Body);
        }
        else
        {
            MarkStaticDirty(c);
        }
    }

    internal void MarkBodyDirty(Rigidbody rb)
    {
        if (rb.World != this || rb.ShapesDirty)
        {
            return;
        }
        rb.ShapesDirty = true;
        dirty.Add(rb);
        anyDirty = true;
    }

    internal void OnColliderTriggerChanged(Collider c)
    {
        if (c.World != this)
        {
            return;
        }
        // A collider that turns into a trigger must stop pushing at once, and one that turns solid
        // must stop counting as an overlap: drop its contacts and let the next step find them anew.
        RemoveContactsWhere((_, a, b) => a == c || b == c);
        MarkShapesDirty(c);
    }

    /// <summary>Rebuilds whatever shapes changed since the last build. Main thread.</summary>
    internal void EnsureBuilt()
    {
        if (!anyDirty)
        {
            return;
        }
        anyDirty = false;
        for (var i = 0; i < dirty.Count; i++)
        {
            try
            {
                switch (dirty[i])
                {
                    case Rigidbody rb when rb.World == this && rb.ShapesDirty:
                        rb.ShapesDirty = false;
                        RebuildBody(rb);
                        foreach (var built in rb.Colliders)
                        {
                            Touch(built);
                        }
                        break;
                    case Collider c when c.World == this && c.ShapesDirty:
                        c.ShapesDirty = false;
                        if (c.Body is null)
                        {
                            RebuildStatic(c);
                            Touch(c);
                        }
                        break;
                }
            }
            catch (Exception e)
            {
                // One unusable shape must not keep the rest of the world from being built.
                Log.Exception(e, $"[Physics] building the shapes of \"{(dirty[i] as Component)?.Name}\" failed:");
            }
        }
        dirty.Clear();
    }

    private void MarkStaticDirty(Collider c)
    {
        if (c.ShapesDirty)
        {
            return;
        }
        c.ShapesDirty = true;
        dirty.Add(c);
        anyDirty = true;
    }

    private Rigidbody? FindBody(Component component)
    {
        var rb = component.GameObject.GetComponentInParent<Rigidbody>();
        return rb is not null && rb.World == this ? rb : null;
    }

    private void Attach(Collider c, Rigidbody rb)
    {
        Touch(c);
        c.Body = rb;
        rb.Colliders.Add(c);
        MarkBodyDirty(rb);
    }

    /// <summary>Takes a collider's shapes out of its body (or removes its static body).</summary>
    private void Detach(Collider c)
    {
        Touch(c);
        if (c.Body is not null)
        {
            RemoveShapes(c);
            c.Body.Colliders.Remove(c);
            MarkBodyDirty(c.Body);
            c.Body = null;
        }
        else if (c.StaticBody is not null)
        {
            foreach (var s in c.Shapes)
            {
                shapesById.Remove(s.ShapeId);
            }
            c.Shapes.Clear();
            world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
    }

    private void RemoveShapes(Collider c)
    {
        var body = c.Body?.Body ?? c.StaticBody;
        foreach (var s in c.Shapes)
        {
            shapesById.Remove(s.ShapeId);
            if (body is not null && ReferenceEquals(s.RigidBody, body))
            {
                body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
        }
        c.Shapes.Clear();
    }

    private void AddShapes(Collider c, RigidBody body)
    {
        foreach (var s in shapeScratch)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            shapesById[s.ShapeId] = (IOwnedShape)s;
            c.Shapes.Add(s);
        }
        shapeScratch.Clear();
    }

    /// <summary>How many times a body's shapes have been built (a measure for tests and diagnostics).</summary>
    internal int BodyBuilds { get; private set; }

    private void RebuildBody(Rigidbody rb)
    {
        BodyBuilds++;
        var body = rb.Body!;
        var t = rb.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var inverse = Quaternion.Conjugate(rotation);

        foreach (var c in rb.Colliders)
        {
            RemoveShapes(c);
            var ct = c.Transform;
            c.BuiltScale = ct.LossyScale;
            if (ReferenceEquals(ct, t))
            {
                c.BuiltRelativePosition = Vector3.Zero;
                c.BuiltRelativeRotation = Quaternion.Identity;
            }
            else
            {
                c.BuiltRelativePosition = Vector3.Transform(ct.Position - position, inverse);
                c.BuiltRelativeRotation = Quaternion.Normalize(inverse * ct.Rotation);
            }
            c.LastTransformVersion = ct.Version;
        }

        var com = rb.SetCenterOfMass;
        if (!rb.CenterOfMassSet)
        {
            var volume = 0f;
            var weighted = Vector3.Zero;
            foreach (var c in rb.Colliders)
            {
                if (c.IsTrigger)
                {
                    continue;
                }
                var v = c.GetVolume(c.BuiltScale, out var centroid);
                weighted += (c.BuiltRelativePosition + Vector3.Transform(centroid, c.BuiltRelativeRotation)) * v;
                volume += v;
            }
            com = volume > 0f ? weighted / volume : Vector3.Zero;
        }
        rb.EffectiveCenterOfMass = com;

        foreach (var c in rb.Colliders)
        {
            c.BuildShapes(c.BuiltScale, c.BuiltRelativeRotation, c.BuiltRelativePosition - com, shapeScratch);
            AddShapes(c, body);
        }
        ApplyMass(rb);
        SetPose(body, position + Vector3.Transform(com, rotation), rotation);
        rb.MarkShown(body, t.Version);
    }

    private void RebuildStatic(Collider c)
    {
        RemoveShapes(c);
        var t = c.Transform;
        if (c.StaticBody is null)
        {
            var body = world.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            c.StaticBody = body;
        }
        SetPose(c.StaticBody, t.Position, t.Rotation);
        c.BuiltScale = t.LossyScale;
        c.BuiltRelativePosition = Vector3.Zero;
        c.BuiltRelativeRotation = Quaternion.Identity;
        c.LastTransformVersion = t.Version;
        c.BuildShapes(c.BuiltScale, Quaternion.Identity, Vector3.Zero, shapeScratch);
        AddShapes(c, c.StaticBody);
    }

    /// <summary>Sets a body's pose only when it differs: every set drops the body's contact cache.</summary>
    private static void SetPose(RigidBody body, Vector3 position, Quaternion rotation)
    {
        var p = PhysicsConvert.ToJitter(position);
        var q = PhysicsConvert.ToJitter(Quaternion.Normalize(rotation));
        if (body.Position != p)
        {
            body.Position = p;
        }
        var o = body.Orientation;
        if (o.X != q.X || o.Y != q.Y || o.Z != q.Z || o.W != q.W)
        {
            body.Orientation = q;
        }
    }

    // ---- the step ---------------------------------------------------------------------------------

    /// <summary>
    /// Moves bodies whose transforms moved, and rebuilds colliders whose scale or placement changed: only those on
    /// the moved list (which also holds the bodies the last step wrote back; their versions match and they are
    /// passed over).
    /// </summary>
    private void SyncFromTransforms()
    {
        EnsureBuilt();
        for (var i = 0; i < movedTransforms.Count; i++)
        {
            var t = movedTransforms[i];
            t.WatchQueued = false;
            if (!watched.TryGetValue(t, out var watch))
            {
                continue;
            }
            if (watch.Body is { } body && body.World == this)
            {
                SyncBody(body);
            }
            var list = watch.Colliders;
            for (var j = 0; j < list.Count; j++)
            {
                SyncCollider(list[j]);
            }
        }
        movedTransforms.Clear();
        EnsureBuilt();
    }

    private static void SyncBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var version = t.Version;
        if (version != rb.LastTransformVersion)
        {
            SetPose(rb.Body!, t.Position + Vector3.Transform(rb.EffectiveCenterOfMass, t.Rotation), t.Rotation);
            rb.MarkShown(rb.Body!, version);
        }
    }

    private void SyncCollider(Collider c)
    {
        var t = c.Transform;
        var version = t.Version;
        if (version == c.LastTransformVersion)
        {
            return;
        }
        c.LastTransformVersion = version;
        Touch(c);
        var rb = c.Body;
        if (rb is null)
        {
            if (!NearlyEqual(t.LossyScale, c.BuiltScale))
            {
                MarkStaticDirty(c);
            }
            else if (c.StaticBody is not null)
            {
                SetPose(c.StaticBody, t.Position, t.Rotation);
            }
            return;
        }
        if (!NearlyEqual(t.LossyScale, c.BuiltScale))
        {
            MarkBodyDirty(rb);
            return;
        }
        if (ReferenceEquals(t, rb.Transform))
        {
            return;
        }
        var bodyTransform = rb.Transform;
        var inverse = Quaternion.Conjugate(bodyTransform.Rotation);
        var relativePosition = Vector3.Transform(t.Position - bodyTransform.Position, inverse);
        var relativeRotation = inverse * t.Rotation;

        // The place in the body is found from world positions, whose rounding grows with the distance from the
        // origin: a body moving hundreds of metres out would otherwise see its own unmoved child colliders as
        // moved, and rebuild their shapes, every step.
        var reach = MathF.Max(t.Position.Length(), bodyTransform.Position.Length());
        var tolerance = MathF.Max(1e-5f, RelativeRounding * reach);
        if (Vector3.DistanceSquared(relativePosition, c.BuiltRelativePosition) >= tolerance * tolerance
            || Math.Abs(Quaternion.Dot(relativeRotation, c.BuiltRelativeRotation)) < 1f - 1e-6f)
        {
            MarkBodyDirty(rb);
        }
    }

    /// <summary>The body and colliders that sit on one watched transform.</summary>
    private sealed class WatchedTransform
    {
        public Rigidbody? Body;
        public readonly List<Collider> Colliders = [];
    }

    /// <summary>Body pose set from the transform at once (a jump), for pose setters between steps.</summary>
    internal void SyncBodyFromTransform(Rigidbody rb)
    {
        if (rb.Body is null)
        {
            return;
        }
        EnsureBuilt();
        var t = rb.Transform;
        SetPose(rb.Body, t.Position + Vector3.Transform(rb.EffectiveCenterOfMass, t.Rotation), t.Rotation);
        rb.MarkShown(rb.Body, t.Version);
    }

    private void SimulateWheels(float dt)
    {
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.Body is null)
            {
                BindWheel(w);
                if (w.Body is null)
                {
                    continue;
                }
            }
            if (w.Body.IsKinematic)
            {
                continue;
            }
            try
            {
                w.Simulate(this, dt);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[Physics] wheel \"{w.Name}\" failed its step");
            }
        }
    }

    private void BindWheel(RaycastWheel w)
    {
        var rb = FindBody(w);
        if (ReferenceEquals(rb, w.Body))
        {
            return;
        }
        w.Body?.Wheels.Remove(w);
        w.Body = rb;
        rb?.Wheels.Add(w);
    }

    /// <summary>
    /// Prepares the bodies this step can change: the awake ones, the kinematic ones and those told to move. A
    /// sleeping body has no queued force (a force wakes it) and its velocity before the step is nil.
    /// </summary>
    private void PrepareBodies(float dt)
    {
        var upcoming = stepStamp + 1;
        prepareScratch.Clear();
        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is Rigidbody rb && rb.World == this && rb.PreparedStamp != upcoming)
            {
                rb.PreparedStamp = upcoming;
                prepareScratch.Add(rb);
            }
        }
        RefreshKinematicBodies();
        foreach (var rb in kinematicBodies)
        {
            if (rb.World == this && rb.PreparedStamp != upcoming)
            {
                rb.PreparedStamp = upcoming;
                prepareScratch.Add(rb);
            }
        }
        foreach (var rb in prepareQueued)
        {
            rb.PrepareQueued = false;
            if (rb.World == this && rb.Body is not null && rb.PreparedStamp != upcoming)
            {
                rb.PreparedStamp = upcoming;
                prepareScratch.Add(rb);
            }
        }
        prepareQueued.Clear();
        // Preparing may move a transform and set a pose; Jitter2's active list is not walked meanwhile.
        for (var i = 0; i < prepareScratch.Count; i++)
        {
            PrepareBody(prepareScratch[i], dt);
        }
        prepareScratch.Clear();
    }

    /// <summary>A body told to move while it may sleep is prepared at the next step. Main thread.</summary>
    internal void QueuePrepare(Rigidbody rb)
    {
        if (rb.World == this && !rb.PrepareQueued)
        {
            rb.PrepareQueued = true;
            prepareQueued.Add(rb);
        }
    }

    /// <summary>Kinematic moves become velocities for this step; queued forces become velocity changes.</summary>
    private void PrepareBody(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        rb.MovedThisStep = false;
        rb.WakeRequested = false;
        if (rb.IsKinematic)
        {
            if (rb.HasTargetPosition || rb.HasTargetRotation)
            {
                var rotation = PhysicsConvert.ToNumerics(body.Orientation);
                var center = PhysicsConvert.ToNumerics(body.Position);
                var targetRotation = rb.HasTargetRotation ? rb.TargetRotation : rotation;
                var targetPosition = rb.HasTargetPosition ? rb.TargetPosition : center - Vector3.Transform(rb.EffectiveCenterOfMass, rotation);
                var targetCenter = targetPosition + Vector3.Transform(rb.EffectiveCenterOfMass, targetRotation);
                rb.KinematicVelocity = (targetCenter - center) / dt;
                rb.KinematicAngularVelocity = AngularVelocityBetween(rotation, targetRotation, dt);
                body.Velocity = PhysicsConvert.ToJitter(rb.KinematicVelocity);
                body.AngularVelocity = PhysicsConvert.ToJitter(rb.KinematicAngularVelocity);
                rb.HasTargetPosition = rb.HasTargetRotation = false;
                rb.MovedThisStep = true;
            }
            else
            {
                rb.KinematicVelocity = rb.KinematicAngularVelocity = Vector3.Zero;
            }
        }
        else
        {
            if (rb.HasTargetPosition || rb.HasTargetRotation)
            {
                var t = rb.Transform;
                if (rb.HasTargetPosition && rb.HasTargetRotation)
                {
                    t.SetPositionAndRotation(rb.TargetPosition, rb.TargetRotation);
                }
                else if (rb.HasTargetPosition)
                {
                    t.Position = rb.TargetPosition;
                }
                else
                {
                    t.Rotation = rb.TargetRotation;
                }
                rb.HasTargetPosition = rb.HasTargetRotation = false;
                SyncBodyFromTransform(rb);
            }
            if (rb.HasPending)
            {
                var velocity = body.Velocity + PhysicsConvert.ToJitter(rb.PendingAcceleration * dt + rb.PendingVelocityChange);
                var angularImpulse = PhysicsConvert.ToJitter(rb.PendingTorque * dt + rb.PendingAngularImpulse);
                var angularChange = JVector.Transform(angularImpulse, body.Data.InverseInertiaWorld);
                var angular = PhysicsConvert.ToNumerics(body.AngularVelocity + angularChange)
                    + rb.PendingAngularAcceleration * dt + rb.PendingAngularVelocityChange;
                body.Velocity = velocity;
                body.AngularVelocity = PhysicsConvert.ToJitter(Rigidbody.ClampLength(angular, rb.MaxAngularVelocity));
                rb.ClearPending();
            }
        }
        rb.VelocityBeforeStep = PhysicsConvert.ToNumerics(body.Velocity);
        rb.AngularVelocityBeforeStep = PhysicsConvert.ToNumerics(body.AngularVelocity);
        rb.CenterBeforeStep = PhysicsConvert.ToNumerics(body.Position);
    }

    /// <summary>Writes the poses of the bodies that moved back to their transforms.</summary>
    private void WriteBack()
    {
        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not Rigidbody rb)
            {
                continue;
            }
            var body = active[i];
            var t = rb.Transform;
            // A body that kept still under a transform that shows it already (a person placed by the frame and
            // moved there): writing the same pose back would only mark every part below the transform moved.
            if (!rb.StillShown(body, t.Version))
            {
                var rotation = PhysicsConvert.ToNumerics(body.Orientation);
                var position = PhysicsConvert.ToNumerics(body.Position) - Vector3.Transform(rb.EffectiveCenterOfMass, rotation);
                t.SetPositionAndRotation(position, rotation);
                rb.MarkShown(body, t.Version);
            }
            var version = t.Version;
            foreach (var c in rb.Colliders)
            {
                if (ReferenceEquals(c.Transform, t))
                {
                    c.LastTransformVersion = version;
                }
            }
            if (rb.IsKinematic)
            {
                // The move is done; without another one the body stays where it is.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else
            {
                var w = body.AngularVelocity;
                var max = rb.MaxAngularVelocity;
                if (w.LengthSquared() > max * max)
                {
                    body.AngularVelocity = w * (max / w.Length());
                }
            }
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    private static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>Share of a world coordinate's size taken as rounding when a child collider's place in its body is recomputed.</summary>
    private const float RelativeRounding = 2e-6f;

    /// <summary>Removes the contacts (arbiters) of collider pairs that must no longer touch.</summary>
    private void RemoveContactsWhere(Func<PhysicsWorld, Collider, Collider, bool> predicate)
    {
        arbiterScratch.Clear();
        var contacts = world.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (!shapesById.TryGetValue(cd.Key.Key1, out var a) || !shapesById.TryGetValue(cd.Key.Key2, out var b))
            {
                continue;
            }
            if (predicate(this, a.Owner, b.Owner) && world.GetArbiter(cd.Key.Key1, cd.Key.Key2, out var arbiter) && arbiter is not null)
            {
                arbiterScratch.Add(arbiter);
            }
        }
        foreach (var arbiter in arbiterScratch)
        {
            world.Remove(arbiter);
        }
        arbiterScratch.Clear();
    }

    private readonly List<Arbiter> arbiterScratch = [];

    /// <summary>The Jitter2 filters: layers and per-pair choices decide pairs; triggers record overlaps and never push.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter edges = new();

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IOwnedShape a || proxyB is not IOwnedShape b)
            {
                return false;
            }
            var ca = a.Owner;
            var cb = b.Owner;
            return !ReferenceEquals(ca, cb) && owner.CanCollide(ca, cb);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var ca = ((IOwnedShape)shapeA).Owner;
            var cb = ((IOwnedShape)shapeB).Owner;
            if (ca.IsTrigger || cb.IsTrigger)
            {
                if (penetration >= 0f)
                {
                    owner.RecordOverlap(ca, cb);
                }
                return false;
            }
            return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
