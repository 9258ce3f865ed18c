namespace Engine.Physics;

/// <summary>
/// Implemented by components that want to hear about solid contacts of their object's colliders.
/// </summary>
/// <remarks>
/// Calls come on the main thread, after the fixed step that found the contact, to every component of
/// the body's object (and of the collider's own object when the collider sits on a child) that
/// implements this interface, enabled or not. The <see cref="Collision"/> passed in is reused by the
/// physics world: read it during the call and copy what must be kept. Implement only the calls you need.
/// </remarks>
public interface ICollisionReceiver
{
    /// <summary>The first fixed step in which the two colliders touch. Main thread.</summary>
    void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Every later fixed step in which they still touch while the bodies are awake. Main thread.</summary>
    void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>The first fixed step in which they no longer touch (no contact points). Main thread.</summary>
    void OnCollisionExit(Collision collision)
    {
    }
}
