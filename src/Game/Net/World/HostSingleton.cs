using Engine;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// The single instance of a component per engine host: the registered one while it lives, else one found in the
/// loaded scenes, else a new persistent object of that name. Main thread of the host.
/// </summary>
internal static class HostSingleton<T>
    where T : Behaviour, new()
{
    private static readonly object Key = typeof(T);

    // Looked for every frame by whoever shows its state, also while there is none: a buffer of each thread's own
    // keeps that search from allocating (hosts of different threads may search at once).
    [ThreadStatic]
    private static List<T>? found;

    /// <summary>The live instance without making one, or null.</summary>
    public static T? Existing(Func<T, bool> usable)
    {
        if (EngineHost.Current is not { } host)
        {
            return null;
        }

        if (host.Locals.TryGetValue(Key, out var value) && value is T registered && EngineObject.IsAlive(registered) && usable(registered))
        {
            return registered;
        }

        host.Locals.Remove(Key);
        var candidates = found ??= new List<T>();
        GameObject.FindObjectsOfType(candidates, includeInactive: true);
        try
        {
            foreach (var candidate in candidates)
            {
                if (EngineObject.IsAlive(candidate) && usable(candidate))
                {
                    host.Locals[Key] = candidate;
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

    /// <summary>The live instance, made on a new persistent object named <paramref name="objectName"/> when there is none.</summary>
    public static T Get(string objectName, Func<T, bool> usable)
    {
        var existing = Existing(usable);
        if (existing is not null)
        {
            return existing;
        }

        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is current on this thread.");
        var obj = new GameObject(objectName);
        GameObject.DontDestroyOnLoad(obj);
        var made = obj.AddComponent<T>();
        host.Locals[Key] = made;
        return made;
    }

    /// <summary>Registers <paramref name="instance"/> unless another usable one is registered (a component calls it when it is created).</summary>
    public static void Register(T instance, Func<T, bool> usable)
    {
        if (EngineHost.Current is not { } host)
        {
            return;
        }

        if (host.Locals.TryGetValue(Key, out var value) && value is T registered && !ReferenceEquals(registered, instance)
            && EngineObject.IsAlive(registered) && usable(registered))
        {
            return;
        }

        host.Locals[Key] = instance;
    }

    /// <summary>Forgets <paramref name="instance"/> when it is the registered one.</summary>
    public static void Clear(T instance)
    {
        if (EngineHost.Current is { } host && host.Locals.TryGetValue(Key, out var value) && ReferenceEquals(value, instance))
        {
            host.Locals.Remove(Key);
        }
    }
}
