namespace Engine.Physics;

/// <summary>
/// Implemented by components that want to hear when colliders pass through a trigger.
/// </summary>
/// <remarks>
/// Both sides hear it: the components of the trigger's object and those of the other collider's object
/// (and of the attached bodies' objects when the colliders sit on children). Calls come on the main
/// thread after the fixed step, and also reach components that are disabled, so that a component can
/// switch itself on when something enters. A pair that stops existing because a collider was disabled,
/// destroyed or its object deactivated is forgotten without an exit call. Implement only the calls you need.
/// </remarks>
public interface ITriggerReceiver
{
    /// <summary>The first fixed step in which <paramref name="other"/> overlaps. Main thread.</summary>
    void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Every later fixed step in which it still overlaps. Main thread.</summary>
    void OnTriggerStay(Collider other)
    {
    }

    /// <summary>The first fixed step in which it no longer overlaps. Main thread.</summary>
    void OnTriggerExit(Collider other)
    {
    }
}
