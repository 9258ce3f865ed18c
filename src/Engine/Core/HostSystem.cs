namespace Engine.Core;

/// <summary>
/// A system of one host that owns a kind of component: the renderer its cameras, renderers and lights, the
/// physics world its bodies, colliders and wheels, the animation pass its animators and skins, the UI its canvases
/// and texts. A component names its system once (<see cref="Behaviour.OwnerIn"/>); the frame loop hands it to
/// the system when it is enabled and takes it back when it is disabled or destroyed, in one place
/// (<see cref="EngineHost"/>), so no component carries its own register-and-remove pair. Main thread.
/// </summary>
public abstract class HostSystem
{
    /// <summary>Takes an enabled component onto the system's list of its kind.</summary>
    internal abstract void Enrol(Behaviour component);

    /// <summary>Takes a disabled or destroyed component off its list (one not on it is ignored).</summary>
    internal abstract void Withdraw(Behaviour component);
}
