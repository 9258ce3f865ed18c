namespace Engine.Core;

/// <summary>
/// What lives as long as one <see cref="EngineHost"/>: its services (audio, rendering) and the game's per-host
/// single instances and state. A value is found by its type (<see cref="Get{T}()"/>) or by a
/// <see cref="ServiceKey{T}"/> when one type is kept more than once, so every lookup is typed and two hosts in one
/// process never share a value. Main thread of the host.
/// </summary>
public sealed class HostServices
{
    private readonly Dictionary<object, object> values = new();

    /// <summary>How many values the host keeps. Main thread.</summary>
    public int Count => values.Count;

    /// <summary>The value kept for the type <typeparamref name="T"/>, or null. Main thread.</summary>
    public T? Get<T>()
        where T : class => Get(TypeKey<T>.Key);

    /// <summary>The value kept under <paramref name="key"/>, or null. Main thread.</summary>
    public T? Get<T>(ServiceKey<T> key)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) ? (T)value : null;
    }

    /// <summary>Keeps <paramref name="value"/> for the type <typeparamref name="T"/>; null forgets it. Main thread.</summary>
    public void Set<T>(T? value)
        where T : class => Set(TypeKey<T>.Key, value);

    /// <summary>Keeps <paramref name="value"/> under <paramref name="key"/>; null forgets it. Main thread.</summary>
    public void Set<T>(ServiceKey<T> key, T? value)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value is null)
        {
            values.Remove(key);
        }
        else
        {
            values[key] = value;
        }
    }

    /// <summary>The value kept for the type <typeparamref name="T"/>, made by <paramref name="make"/> on first use. Main thread.</summary>
    public T GetOrAdd<T>(Func<T> make)
        where T : class => GetOrAdd(TypeKey<T>.Key, make);

    /// <summary>The value kept under <paramref name="key"/>, made by <paramref name="make"/> on first use. Main thread.</summary>
    public T GetOrAdd<T>(ServiceKey<T> key, Func<T> make)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(make);
        if (values.TryGetValue(key, out var value))
        {
            return (T)value;
        }
        var made = make() ?? throw new InvalidOperationException($"The factory of '{key.Name}' returned null.");
        values[key] = made;
        return made;
    }

    /// <summary>
    /// Forgets the value of the type <typeparamref name="T"/> when it is <paramref name="expected"/> (any value when
    /// null), so that an instance going away cannot forget the one that replaced it. True when one was forgotten.
    /// Main thread.
    /// </summary>
    public bool Remove<T>(T? expected = null)
        where T : class => Remove(TypeKey<T>.Key, expected);

    /// <summary>As <see cref="Remove{T}(T)"/>, under <paramref name="key"/>. Main thread.</summary>
    public bool Remove<T>(ServiceKey<T> key, T? expected = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.TryGetValue(key, out var value) || (expected is not null && !ReferenceEquals(value, expected)))
        {
            return false;
        }
        values.Remove(key);
        return true;
    }

    /// <summary>The error of a per-host lookup made on a thread with no current host.</summary>
    public static InvalidOperationException NoHost() =>
        new("No engine host is current on this thread; call this on the game's main thread.");

    // One key per closed type, shared by every host, so a lookup by type allocates nothing.
    private static class TypeKey<T>
        where T : class
    {
        public static readonly ServiceKey<T> Key = new(typeof(T).FullName ?? typeof(T).Name);
    }
}
