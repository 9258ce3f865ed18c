using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A solid contact between two colliders, as seen by one of them: the other side, the contact
/// points and how fast the two met.
/// </summary>
/// <remarks>
/// The physics world hands out one reused instance per call (no allocation per contact): read it
/// during <see cref="ICollisionReceiver"/> calls on the main thread and copy what must be kept.
/// </remarks>
public sealed class Collision
{
    private PhysicsWorld.ContactPointData[] points = [];
    private int pointStart;
    private bool flip;

    internal Collision()
    {
    }

    /// <summary>The receiving side's collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The collider touched.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The body of the collider touched; null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The transform of the touched body, or of the touched collider when it is static.</summary>
    public Transform Transform => Collider.AttachedRigidbody?.Transform ?? Collider.Transform;

    /// <summary>The object of the collider touched.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The tag of the object of the collider touched.</summary>
    public string Tag => Collider.GameObject.Tag;

    /// <summary>
    /// Velocity of the receiving side minus velocity of the touched side at the first contact point,
    /// taken before the step that produced the contact (so an impact shows its full speed).
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Sum of the normal impulses at all contact points, along the normals of the receiving side (N·s).</summary>
    public Vector3 Impulse
    {
        get
        {
            var sum = Vector3.Zero;
            for (var i = 0; i < ContactCount; i++)
            {
                var c = GetContact(i);
                sum += c.Normal * c.Impulse;
            }
            return sum;
        }
    }

    /// <summary>Number of contact points (0 for an exit).</summary>
    public int ContactCount { get; private set; }

    /// <summary>The contact point with the given index, normal pointing toward the receiving side.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside 0..<see cref="ContactCount"/>-1.</exception>
    public ContactPoint GetContact(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)ContactCount, nameof(index));
        ref readonly var p = ref points[pointStart + index];
        var normal = flip ? -p.Normal : p.Normal;
        return new ContactPoint(p.Point, normal, p.Separation, p.Impulse, ThisCollider, Collider);
    }

    /// <summary>Copies as many contact points as fit into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetContacts(Span<ContactPoint> into)
    {
        var n = Math.Min(into.Length, ContactCount);
        for (var i = 0; i < n; i++)
        {
            into[i] = GetContact(i);
        }
        return n;
    }

    internal void Set(Collider self, Collider other, PhysicsWorld.ContactPointData[] buffer, int start, int count, bool flipNormals, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        points = buffer;
        pointStart = start;
        ContactCount = count;
        flip = flipNormals;
        RelativeVelocity = relativeVelocity;
    }
}
