namespace Engine.Core;

/// <summary>
/// A typed key of a value kept per host in <see cref="HostServices"/>, for a type kept under more than one key (or
/// state private to the class that holds the key). Each key is its own slot; the members that take no host use the
/// host current on the calling thread. Main thread of the host.
/// </summary>
public sealed class ServiceKey<T>(string name)
    where T : class
{
    /// <summary>What the key is for, in error messages.</summary>
    public string Name { get; } = name;

    /// <summary>The value of the host current on this thread, or null (also when no host is current); setting null forgets it.</summary>
    /// <exception cref="InvalidOperationException">Set with no current host.</exception>
    public T? Value
    {
        get => Get(EngineHost.Current);
        set => (EngineHost.Current ?? throw HostServices.NoHost()).Services.Set(this, value);
    }

    /// <summary>The value of <paramref name="host"/>, or null (also when the host is null).</summary>
    public T? Get(EngineHost? host) => host?.Services.Get(this);

    /// <summary>The current host's value, made by <paramref name="make"/> on first use.</summary>
    /// <exception cref="InvalidOperationException">No host is current.</exception>
    public T GetOrCreate(Func<T> make) => (EngineHost.Current ?? throw HostServices.NoHost()).Services.GetOrAdd(this, make);

    public override string ToString() => Name;
}
