namespace Engine.Core;

/// <summary>
/// The behaviours that get one kind of frame call, in the order they were enabled. Removal leaves a hole that
/// the end-of-frame compaction closes, so the loop can run while behaviours come and go.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> items = new();
    private int holes;

    public int Count => items.Count;

    public Behaviour? this[int index] => items[index];

    public int Add(Behaviour b)
    {
        items.Add(b);
        return items.Count - 1;
    }

    public void RemoveAt(int slot)
    {
        if (slot >= 0 && slot < items.Count && items[slot] is not null)
        {
            items[slot] = null;
            holes++;
        }
    }

    public void Compact(Action<Behaviour, int> reslot)
    {
        if (holes == 0)
        {
            return;
        }
        var w = 0;
        for (var r = 0; r < items.Count; r++)
        {
            var b = items[r];
            if (b is null)
            {
                continue;
            }
            items[w] = b;
            reslot(b, w);
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
