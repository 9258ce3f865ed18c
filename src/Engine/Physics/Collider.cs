using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A shape that takes part in the simulation: solid, or a trigger that only reports what passes through it.
/// </summary>
/// <remarks>
/// A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its object or above it; without one
/// it is static and moves only when its transform is moved. Its size follows the transform's scale.
/// Disabling the collider (or deactivating its object) takes it out of the simulation.
/// All members are for the main thread.
/// </remarks>
public abstract class Collider : Behaviour, IRegistryEntry
{
    [SerializeField]
    private bool isTrigger;

    private static int nextId;

    internal PhysicsWorld? World;
    internal readonly int Id = Interlocked.Increment(ref nextId);
    internal readonly List<Collider> IgnoredWith = [];
    internal bool ShapesDirty;
    int IRegistryEntry.RegistryIndex { get; set; } = -1;
    internal readonly List<RigidBodyShape> Shapes = [];
    internal RigidBody? StaticBody;
    internal Rigidbody? Body;
    internal int LastTransformVersion = int.MinValue;

    /// <summary>The step in which the game last moved or rebuilt this collider (a sleeping trigger pair is tested again then).</summary>
    internal int MovedStamp;

    /// <summary>The sleeping pairs this collider is in, left alone until it moves, wakes or changes.</summary>
    internal List<PhysicsWorld.PairState>? ParkedPairs;

    // Pose of this collider relative to its body's transform when it was last built (for child colliders),
    // and the scale it was built with: a change of either means the shapes must be rebuilt.
    internal Vector3 BuiltRelativePosition;
    internal Quaternion BuiltRelativeRotation = Quaternion.Identity;
    internal Vector3 BuiltScale = Vector3.One;

    private ReceiverCache<ICollisionReceiver> ownerReceivers;
    private ReceiverCache<ICollisionReceiver> selfReceivers;
    private ReceiverCache<ITriggerReceiver> ownerTriggerReceivers;
    private ReceiverCache<ITriggerReceiver> selfTriggerReceivers;

    /// <summary>Whether this collider is a trigger: it never pushes, it reports overlaps to <see cref="ITriggerReceiver"/>s.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }
            isTrigger = value;
            World?.OnColliderTriggerChanged(this);
        }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>The world-space box that encloses the collider (empty at the object's position while it is out of the simulation).</summary>
    public Bounds Bounds
    {
        get
        {
            World?.EnsureBuilt();
            if (World is null || Shapes.Count == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            // Computed from the pose rather than taken from the broad phase, whose boxes may be swept ahead.
            var box = ExactBox(Shapes[0]);
            for (var i = 1; i < Shapes.Count; i++)
            {
                var other = ExactBox(Shapes[i]);
                JBoundingBox.CreateMerged(box, other, out box);
            }
            var min = PhysicsConvert.ToNumerics(box.Min);
            var max = PhysicsConvert.ToNumerics(box.Max);
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>
    /// The point of the collider nearest to <paramref name="position"/>: the position itself when it lies
    /// inside; for a mesh, the nearest point of its surface. Main thread.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        World?.EnsureBuilt();
        if (World is null || Shapes.Count == 0)
        {
            return position;
        }
        return World.ClosestPoint(this, position);
    }

    /// <summary>Casts a ray against this collider only (triggers included). Main thread.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        World?.EnsureBuilt();
        if (World is null || Shapes.Count == 0)
        {
            return false;
        }
        return World.RaycastCollider(this, origin, direction, maxDistance, out hit);
    }

    internal bool IsMesh => this is MeshCollider;

    private static JBoundingBox ExactBox(RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        if (body is null)
        {
            return shape.WorldBoundingBox;
        }
        if (shape is TriangleShape triangle)
        {
            // Jitter2 pads a triangle's box by a margin; a mesh's bounds are those of its vertices.
            triangle.GetWorldVertices(out var a, out var b, out var c);
            return new JBoundingBox(JVector.Min(JVector.Min(a, b), c), JVector.Max(JVector.Max(a, b), c));
        }
        shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
        return box;
    }

    /// <summary>Whether a collision call for this collider would reach anyone (its body's object or its own).</summary>
    internal bool HasCollisionReceivers()
    {
        var self = GameObject;
        var owner = Body?.GameObject ?? self;
        return ownerReceivers.Has(owner) || (!ReferenceEquals(owner, self) && selfReceivers.Has(self));
    }

    /// <summary>Whether a trigger call for this collider would reach anyone (its body's object or its own).</summary>
    internal bool HasTriggerReceivers()
    {
        var self = GameObject;
        var owner = Body?.GameObject ?? self;
        return ownerTriggerReceivers.Has(owner) || (!ReferenceEquals(owner, self) && selfTriggerReceivers.Has(self));
    }

    /// <summary>Enabled and in the simulation.</summary>
    internal bool IsRegistered => World is not null;

    /// <summary>
    /// Builds the shapes of this collider in the frame of the body it belongs to.
    /// <paramref name="rotation"/> and <paramref name="translation"/> take collider-local points (already scaled)
    /// into that frame.
    /// </summary>
    internal abstract void BuildShapes(Vector3 scale, Quaternion rotation, Vector3 translation, List<RigidBodyShape> into);

    /// <summary>Volume and centroid (collider-local, scaled) used to place the centre of mass; 0 for shapes without volume.</summary>
    internal abstract float GetVolume(Vector3 scale, out Vector3 centroid);

    /// <summary>Marks the shapes for rebuilding after a change of size or centre.</summary>
    protected void ShapeChanged() => World?.MarkShapesDirty(this);

    /// <summary>Sets a shape field when the value is finite and new, and rebuilds the shape; other values are ignored.</summary>
    protected void SetShapeValue(ref float field, float value)
    {
        if (!float.IsFinite(value) || value == field)
        {
            return;
        }
        field = value;
        ShapeChanged();
    }

    /// <inheritdoc cref="SetShapeValue(ref float, float)"/>
    protected void SetShapeValue(ref Vector3 field, Vector3 value)
    {
        if (!PhysicsWorld.IsFinite(value) || value == field)
        {
            return;
        }
        field = value;
        ShapeChanged();
    }

    private protected override HostSystem OwnerIn(EngineHost host) => PhysicsWorld.For(host);

    internal override void OnRemoved()
    {
        if (World is not null)
        {
            World.ForgetCollider(this);
        }
        else if (IgnoredWith.Count > 0)
        {
            PhysicsWorld.For(GameObject.Host).ForgetCollider(this);
        }
    }

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>Wraps a shape centred on the origin so that it sits at <paramref name="offset"/> with <paramref name="rotation"/>.</summary>
    internal RigidBodyShape Place(RigidBodyShape shape, Quaternion rotation, Vector3 offset)
    {
        var identity = rotation.IsIdentity || Math.Abs(Math.Abs(rotation.W) - 1f) < 1e-7f;
        if (identity && offset.LengthSquared() < 1e-12f)
        {
            return shape;
        }
        var matrix = identity ? JMatrix.Identity : JMatrix.CreateFromQuaternion(PhysicsConvert.ToJitter(rotation));
        return new OwnedTransformedShape(this, shape, PhysicsConvert.ToJitter(offset), matrix);
    }
}
