namespace Engine.Core;

/// <summary>
/// A list whose entries know their own place, so one leaves in constant time (the last entry takes its place) and
/// nothing is searched or allocated: the physics world's bodies, colliders and wheels, and the enabled texts that
/// rows of a recycled list switch off and on every frame (an event's subscriber list would copy itself each time).
/// Adding an entry that is in already, or removing one that is not, does nothing. The order is not kept. Main thread.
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
        if (Holds(item))
        {
            return;
        }
        item.RegistryIndex = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!Holds(item))
        {
            return;
        }
        var index = item.RegistryIndex;
        var last = items[^1];
        items[index] = last;
        last.RegistryIndex = index;
        items.RemoveAt(items.Count - 1);
        item.RegistryIndex = -1;
    }

    private bool Holds(T item) =>
        item.RegistryIndex >= 0 && item.RegistryIndex < items.Count && ReferenceEquals(items[item.RegistryIndex], item);
}
