namespace Engine.Core;

/// <summary>
/// A system of one host that owns kinds of component: the renderer its cameras, renderers and lights, the physics
/// world its bodies, colliders and wheels, the animation pass its animators and skins, the UI its canvases, the text
/// system its texts. A system names each kind once with how it takes one on and off its list (<see cref="Owns{T}"/>);
/// a component names its system once (<see cref="Behaviour.OwnerIn"/>); the frame loop hands it to the system when
/// it is enabled and takes it back when it is disabled or destroyed, in one place (<see cref="EngineHost"/>), so no
/// component carries its own register-and-remove pair. Main thread.
/// </summary>
public abstract class HostSystem
{
    private readonly List<Kind> kinds = [];

    /// <summary>
    /// Components of <typeparamref name="T"/> (a class, or an interface components implement) are this system's: <paramref name="add"/> takes
    /// an enabled one onto its list, <paramref name="remove"/> a disabled or destroyed one off it (ignoring one not on it).
    /// The first kind named that fits a component is the one used. Call from the system's constructor.
    /// </summary>
    private protected void Owns<T>(Action<T> add, Action<T> remove)
        where T : class =>
        kinds.Add(new Kind(typeof(T), c => add((T)(object)c), c => remove((T)(object)c)));

    internal void Enrol(Behaviour component) => KindOf(component)?.Add(component);

    internal void Withdraw(Behaviour component) => KindOf(component)?.Remove(component);

    private Kind? KindOf(Behaviour component)
    {
        foreach (var kind in kinds)
        {
            if (kind.Type.IsInstanceOfType(component))
            {
                return kind;
            }
        }
        return null;
    }

    private sealed record Kind(Type Type, Action<Behaviour> Add, Action<Behaviour> Remove);
}
