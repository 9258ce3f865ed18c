namespace Engine.Physics;

/// <summary>How a value given to <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> changes the body's motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next fixed step (mass counts).</summary>
    Force = 0,

    /// <summary>An acceleration in m/s², applied over the next fixed step (mass ignored).</summary>
    Acceleration = 1,

    /// <summary>An instant impulse in N·s (mass counts).</summary>
    Impulse = 2,

    /// <summary>An instant change of velocity in m/s (mass ignored).</summary>
    VelocityChange = 3,
}
