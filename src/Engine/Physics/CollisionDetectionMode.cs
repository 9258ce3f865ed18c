namespace Engine.Physics;

/// <summary>How a rigid body is kept from passing through thin colliders at speed.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the start of each fixed step only.</summary>
    Discrete = 0,

    /// <summary>Fast motion is swept so the body does not tunnel (costs more per step).</summary>
    Continuous = 1,
}
