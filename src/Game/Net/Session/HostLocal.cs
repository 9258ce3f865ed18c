using Engine;

namespace Game.Net.Session;

/// <summary>
/// State that the session keeps per game client: held in the current engine host's locals, so two clients on two
/// threads of one process stay apart; without a host, one process-wide instance serves.
/// </summary>
/// <remarks>Main thread of the host (or any single thread when there is no host).</remarks>
internal static class HostLocal<T>
    where T : class, new()
{
    private static readonly object Key = typeof(HostLocal<T>);
    private static T? processWide;

    public static T Get()
    {
        var host = EngineHost.Current;
        if (host is null)
        {
            return LazyInitializer.EnsureInitialized(ref processWide);
        }
        if (host.Locals.TryGetValue(Key, out var found))
        {
            return (T)found;
        }
        var made = new T();
        host.Locals[Key] = made;
        return made;
    }
}
