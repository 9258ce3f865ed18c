/*
 * Passes a value to listeners in the order they were added: edits touch only the list and set a
 * flag, and the next Invoke copies the list into the array it loops over.
 */
using Engine.Diagnostics;

namespace Engine.Ui;

/// <summary>A widget's notification with a value (see <see cref="UiEvent"/>). Main thread.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = [];
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Takes out the first match only, so a listener added twice still runs once per call.
        if (listeners.Remove(listener))
        {
            changed = true;
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke(T value)
    {
        if (changed)
        {
            // A nested Invoke may replace this field, but the outer loop keeps the array it
            // started with.
            snapshot = listeners.ToArray();
            changed = false;
        }
        foreach (var listener in snapshot)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[UI] a listener failed:");
            }
        }
    }
}
