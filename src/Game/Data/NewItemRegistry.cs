using Engine;
using Engine.Core;
using Game.Core;

namespace Game.Data;

/// <summary>
/// Which items the player has not looked at yet, for the "new" markers: items of two kinds (wearables and other
/// items) become new when they come to the player and stop being new once marked seen. Per engine host; the change
/// notification tells the markers to look again. Main thread.
/// </summary>
public static class NewItemRegistry
{
    private static readonly ServiceKey<State> Slot = new("NewItemRegistry");

    public static event Action? Changed
    {
        add => AtomicDelegate.Add(ref Current.Changed, value);
        remove => AtomicDelegate.Remove(ref Current.Changed, value);
    }

    private static State Current => Slot.Value ??= new State();

    /// <summary>The registry id of a wearable: its kind key and a suffix (the item's name).</summary>
    public static string WearableId(string kind, string suffix) => kind + "/" + suffix;

    /// <summary>Records that an item came to the player; <paramref name="wearable"/> picks the kind.</summary>
    public static void MarkNew(string id, bool wearable)
    {
        if (string.IsNullOrEmpty(id) || !(wearable ? Current.Wearables : Current.Items).Add(id))
        {
            return;
        }
        SafeRaise.Raise(Current.Changed, "[NewItemRegistry] Changed");
    }

    /// <summary>The player has looked at the item: it is no longer new, of either kind.</summary>
    public static void MarkSeen(string id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return;
        }
        var removed = Current.Wearables.Remove(id) | Current.Items.Remove(id);
        if (removed)
        {
            SafeRaise.Raise(Current.Changed, "[NewItemRegistry] Changed");
        }
    }

    public static bool IsNewWearable(string id) => Current.Wearables.Contains(id);

    public static bool IsNewItem(string id) => Current.Items.Contains(id);

    private sealed class State
    {
        public readonly HashSet<string> Wearables = new(StringComparer.Ordinal);
        public readonly HashSet<string> Items = new(StringComparer.Ordinal);
        public Action? Changed;
    }
}
