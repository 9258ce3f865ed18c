/*
 * Each method builds a new delegate from a snapshot of the caller's field and swaps it in,
 * retrying when another thread changed the field meanwhile.
 */
namespace Game.Core;

/// <summary>Adds and removes callbacks of an immutable delegate list by compare-and-swap: safe from any thread.</summary>
internal static class AtomicDelegate
{
    public static void Add<T>(ref T? field, T? value)
        where T : Delegate
    {
        if (value is null)
        {
            return;
        }
        T? seen, next;
        do
        {
            // Read again on every pass, since a failed exchange leaves the snapshot stale.
            seen = Volatile.Read(ref field);
            next = (T)Delegate.Combine(seen, value);
        }
        while (Interlocked.CompareExchange(ref field, next, seen) != seen);
    }

    public static void Remove<T>(ref T? field, T? value)
        where T : Delegate
    {
        if (value is null)
        {
            return;
        }
        T? seen, next;
        do
        {
            seen = Volatile.Read(ref field);
            // Removing the last callback gives null; one not in the list leaves it as it was.
            next = (T?)Delegate.Remove(seen, value);
        }
        while (Interlocked.CompareExchange(ref field, next, seen) != seen);
    }
}
