using System.Numerics;

namespace Engine.Physics;

/// <summary>Where a <see cref="RaycastWheel"/> touches the ground and how hard, from the last fixed step. A plain value; its collider belongs to the main thread.</summary>
public struct WheelHit
{
    /// <summary>The contact point on the ground, world space.</summary>
    public Vector3 Point;

    /// <summary>The ground's surface normal there.</summary>
    public Vector3 Normal;

    /// <summary>The rolling direction along the ground (steering included).</summary>
    public Vector3 ForwardDir;

    /// <summary>The sideways direction along the ground (to the wheel's right).</summary>
    public Vector3 SidewaysDir;

    /// <summary>Suspension force pressing the wheel onto the ground (N).</summary>
    public float Force;

    /// <summary>Slip ratio in the rolling direction: positive when the wheel spins faster than the ground passes.</summary>
    public float ForwardSlip;

    /// <summary>Sideways slip angle in radians: positive when the contact patch slides to the right.</summary>
    public float SidewaysSlip;

    /// <summary>The ground collider.</summary>
    public Collider? Collider;
}
