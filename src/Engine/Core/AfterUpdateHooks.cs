using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>
/// The ordered work that runs once a frame after all updates (see <see cref="AfterUpdateOrder"/>).
/// Add and remove on the main thread; a hook removed while the hooks run is skipped from then on.
/// </summary>
public sealed class AfterUpdateHooks
{
    private readonly List<Entry> entries = new();
    private Entry[] snapshot = Array.Empty<Entry>();
    private bool changed;
    private long sequence;

    public int Count => entries.Count;

    /// <summary>Registers a step. Dispose the result to remove it.</summary>
    public IDisposable Add(int order, Action step, string name)
    {
        ArgumentNullException.ThrowIfNull(step);
        var entry = new Entry(this, order, sequence++, step, name);
        entries.Add(entry);
        entries.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        changed = true;
        return entry;
    }

    /// <summary>The names of the registered steps in the order they run.</summary>
    public IReadOnlyList<string> Names => entries.ConvertAll(e => e.Name);

    internal void Run()
    {
        if (changed)
        {
            snapshot = entries.ToArray();
            changed = false;
        }
        var run = snapshot;
        for (var i = 0; i < run.Length; i++)
        {
            var entry = run[i];
            if (entry.Removed)
            {
                continue;
            }
            try
            {
                entry.Step();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[Engine] after-update step '{entry.Name}' failed:");
            }
        }
    }

    private void Remove(Entry entry)
    {
        if (entries.Remove(entry))
        {
            changed = true;
        }
    }

    private sealed class Entry(AfterUpdateHooks owner, int order, long sequence, Action step, string name) : IDisposable
    {
        public int Order { get; } = order;

        public long Sequence { get; } = sequence;

        public Action Step { get; } = step;

        public string Name { get; } = name;

        public bool Removed { get; private set; }

        public void Dispose()
        {
            if (!Removed)
            {
                Removed = true;
                owner.Remove(this);
            }
        }
    }
}
