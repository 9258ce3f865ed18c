namespace LocalServer;

/// <summary>The last <c>capacity</c> items added, oldest first: what the server keeps of things clients send it. Thread-safe.</summary>
internal sealed class BoundedList<T>
{
    private readonly Queue<T> items = new();
    private readonly int capacity;

    public BoundedList(int capacity) => this.capacity = capacity;

    /// <summary>Items added so far, dropped ones included.</summary>
    public long Added { get; private set; }

    public long Add(T item)
    {
        lock (items)
        {
            if (items.Count == capacity)
            {
                items.Dequeue();
            }

            items.Enqueue(item);
            return ++Added;
        }
    }

    /// <summary>Adds the item <paramref name="make"/> makes from the running count (1 for the first).</summary>
    public T Add(Func<long, T> make)
    {
        lock (items)
        {
            var item = make(Added + 1);
            Add(item);
            return item;
        }
    }

    public IReadOnlyList<T> ToList()
    {
        lock (items)
        {
            return items.ToList();
        }
    }
}
