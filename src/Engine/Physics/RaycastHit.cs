using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>One hit of a ray, sweep or wheel probe. A plain value; its collider belongs to the main thread.</summary>
public struct RaycastHit
{
    /// <summary>Where the ray or swept shape touched the collider, in world space.</summary>
    public Vector3 Point;

    /// <summary>The surface normal of the hit collider at <see cref="Point"/>, pointing out of it (unit length).</summary>
    public Vector3 Normal;

    /// <summary>Distance travelled from the query's origin to the hit.</summary>
    public float Distance;

    /// <summary>The collider that was hit.</summary>
    public Collider? Collider;

    /// <summary>The body the hit collider belongs to; null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The body's transform when the collider belongs to a body, else the collider's own.</summary>
    public readonly Transform? Transform => Collider is null ? null : Collider.AttachedRigidbody?.Transform ?? Collider.Transform;
}
