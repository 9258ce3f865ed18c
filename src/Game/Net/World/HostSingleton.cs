using Engine;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// The single instance of a component per engine host: the registered one while it lives, else one found in the
/// loaded scenes, else a new persistent object of that name. Main thread of the host.
/// </summary>
internal static class HostSingleton<T>
    where T : Behaviour, new()
{
    private static readonly ServiceKey<T> Key = new(typeof(T).Name);

    /// <summary>The live instance without making one, or null.</summary>
    public static T? Existing(Func<T, bool> usable)
    {
        if (EngineHost.Current is not { } host)
        {
            return null;
        }

        if (host.Services.Get(Key) is { } registered && EngineObject.IsAlive(registered) && usable(registered))
        {
            return registered;
        }

        host.Services.Remove(Key);
        foreach (var found in GameObject.FindObjectsOfType<T>(includeInactive: true))
        {
            if (EngineObject.IsAlive(found) && usable(found))
            {
                host.Services.Set(Key, found);
                return found;
            }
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
        host.Services.Set(Key, made);
        return made;
    }

    /// <summary>Registers <paramref name="instance"/> unless another usable one is registered (a component calls it when it is created).</summary>
    public static void Register(T instance, Func<T, bool> usable)
    {
        if (EngineHost.Current is not { } host)
        {
            return;
        }

        if (host.Services.Get(Key) is { } registered && !ReferenceEquals(registered, instance)
            && EngineObject.IsAlive(registered) && usable(registered))
        {
            return;
        }

        host.Services.Set(Key, instance);
    }

    /// <summary>Forgets <paramref name="instance"/> when it is the registered one.</summary>
    public static void Clear(T instance)
    {
        EngineHost.Current?.Services.Remove(Key, instance);
    }
}
