namespace Engine.Physics;

/// <summary>
/// The world's list of its bodies, colliders or wheels: each entry knows its own place, so it leaves in constant
/// time (the last entry takes its place). The order is not kept. Main thread.
/// </summary>
internal sealed class RegistryList<T>
    where T : class, IRegistryEntry
{
    private readonly List<T> items = [];

    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    public void Add(T item)
    {
        item.RegistryIndex = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        var index = item.RegistryIndex;
        var last = items[^1];
        items[index] = last;
        last.RegistryIndex = index;
        items.RemoveAt(items.Count - 1);
        item.RegistryIndex = -1;
    }
}
