namespace Engine;

/// <summary>A member of a <see cref="SlotList{T}"/>: it keeps its own index there, -1 when it is in none.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// A list whose members know their index, so one leaves by a swap with the last: no search and no allocation.
/// Rows of a recycled list are switched off and on every frame, which an event's copy-on-change subscriber list
/// would turn into garbage. Order is not kept. Main thread only, like its owners.
/// </summary>
internal sealed class SlotList<T>
    where T : class, ISlotted
{
    private readonly List<T> items = [];

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (IsIn(item))
        {
            return;
        }
        item.Slot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!IsIn(item))
        {
            return;
        }
        var slot = item.Slot;
        var last = items[^1];
        items[slot] = last;
        last.Slot = slot;
        items.RemoveAt(items.Count - 1);
        item.Slot = -1;
    }

    private bool IsIn(T item) => item.Slot >= 0 && item.Slot < items.Count && ReferenceEquals(items[item.Slot], item);
}
