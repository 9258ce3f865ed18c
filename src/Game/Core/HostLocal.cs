using Engine;

namespace Game.Core;

/// <summary>
/// A value kept per engine host (in <see cref="EngineHost.Locals"/>), so that two game clients in one process
/// keep their own single instances and state. Main thread of the host.
/// </summary>
internal sealed class HostLocal<T>
    where T : class
{
    private readonly object key = new();

    /// <summary>The value of the host current on this thread, or null (also when no host is current).</summary>
    public T? Value
    {
        get => Get(EngineHost.Current);
        set
        {
            var host = EngineHost.Current ?? throw NoHost();
            if (value is null)
            {
                host.Locals.Remove(key);
            }
            else
            {
                host.Locals[key] = value;
            }
        }
    }

    public T? Get(EngineHost? host) => host is not null && host.Locals.TryGetValue(key, out var v) ? v as T : null;

    /// <summary>The current host's value, made by <paramref name="make"/> on first use.</summary>
    public T GetOrCreate(Func<T> make)
    {
        var host = EngineHost.Current ?? throw NoHost();
        if (host.Locals.TryGetValue(key, out var v) && v is T t)
        {
            return t;
        }
        var made = make();
        host.Locals[key] = made;
        return made;
    }

    public static InvalidOperationException NoHost() =>
        new("No engine host is current on this thread; call this on the game's main thread.");
}
