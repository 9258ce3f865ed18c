using Engine;
using Engine.Core;

namespace Game.Core;

/// <summary>
/// The one instance of a component per engine host, kept in the host's services under its type, so two game clients
/// in one process keep their own. Every single instance of the game goes through here: <see cref="Get"/> returns the
/// live one, adopts one from the loaded scenes when the type allows it, or makes a new object kept across scene
/// loads; a component claims the place as it wakes (<see cref="Claim"/>) and gives it up as it goes
/// (<see cref="Release"/>). <paramref name="usable"/> filters out an instance that is alive but on its way out.
/// Main thread of the host.
/// </summary>
public static class HostSingleton<T>
    where T : Behaviour, new()
{
    // Whoever shows a single instance's state looks for it every frame, also while there is none: a buffer of each
    // thread's own keeps that search from allocating (hosts on different threads may search at once).
    [ThreadStatic]
    private static List<T>? found;

    /// <summary>The registered instance of the current host when it is alive and usable, or null; never adopts or makes one.</summary>
    public static T? Live(Func<T, bool>? usable = null) => Live(EngineHost.Current, usable);

    /// <summary>The registered instance of <paramref name="host"/> when it is alive and usable, or null.</summary>
    public static T? Live(EngineHost? host, Func<T, bool>? usable = null) =>
        host?.Services.Get<T>() is { } registered && EngineObject.IsAlive(registered) && (usable is null || usable(registered))
            ? registered
            : null;

    /// <summary>
    /// The live instance, else the first usable one found in the loaded scenes (inactive ones included), which then
    /// becomes the instance; null when there is none. Never makes one.
    /// </summary>
    public static T? Existing(Func<T, bool>? usable = null)
    {
        if (EngineHost.Current is not { } host)
        {
            return null;
        }
        if (Live(host, usable) is { } live)
        {
            return live;
        }
        host.Services.Remove<T>();
        var candidates = found ??= new List<T>();
        GameObject.FindObjectsOfType(candidates, includeInactive: true);
        try
        {
            foreach (var candidate in candidates)
            {
                if (EngineObject.IsAlive(candidate) && (usable is null || usable(candidate)))
                {
                    host.Services.Set(candidate);
                    return candidate;
                }
            }
        }
        finally
        {
            // Holds no component past the search.
            candidates.Clear();
        }
        return null;
    }

    /// <summary>
    /// The live instance; else, when <paramref name="adopt"/>, one found in the loaded scenes; else a new one on a new
    /// object named <paramref name="objectName"/> kept across scene loads.
    /// </summary>
    /// <exception cref="InvalidOperationException">No host is current on this thread.</exception>
    public static T Get(string objectName, bool adopt, Func<T, bool>? usable = null)
    {
        var found = adopt ? Existing(usable) : Live(usable);
        return found ?? Make(new GameObject(objectName), usable);
    }

    /// <summary>
    /// Makes the instance on <paramref name="holder"/> (a new object the caller has prepared), kept across scene loads.
    /// Call it only when there is no live, usable instance; when the new component's wake-up still finds one in its
    /// place, that one is returned.
    /// </summary>
    /// <exception cref="InvalidOperationException">No host is current on this thread.</exception>
    public static T Make(GameObject holder, Func<T, bool>? usable = null)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var host = EngineHost.Current ?? throw HostServices.NoHost();
        GameObject.DontDestroyOnLoad(holder);
        var made = holder.AddComponent<T>();
        if (Live(host, usable) is { } claimed)
        {
            return claimed;
        }
        host.Services.Set(made);
        return made;
    }

    /// <summary>
    /// Registers <paramref name="instance"/> unless another live, usable instance is registered; true when
    /// <paramref name="instance"/> is the instance now. A component calls it as it wakes and decides what a second
    /// one does (stays unregistered, or destroys its own object).
    /// </summary>
    public static bool Claim(T instance, Func<T, bool>? usable = null)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (EngineHost.Current is not { } host)
        {
            return false;
        }
        if (Live(host, usable) is { } registered && !ReferenceEquals(registered, instance))
        {
            return false;
        }
        host.Services.Set(instance);
        return true;
    }

    /// <summary>Forgets <paramref name="instance"/> when it is the registered one (alive or not); true then.</summary>
    public static bool Release(T instance) => EngineHost.Current?.Services.Remove(instance) ?? false;
}
