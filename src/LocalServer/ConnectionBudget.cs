namespace LocalServer;

/// <summary>
/// One budget for every TCP connection of the server, plain or upgraded, account or world: at most
/// <see cref="Total"/> at once (what the descriptor limit leaves room for). Connections that have not signed in or
/// entered yet ("unproven") have a small share of their own, <see cref="Unproven"/>: a new one at that cap, or at
/// the total, closes the oldest unproven one, so sockets that never sign in cannot lock anyone out, and a signed-in
/// player always finds room to come back. Thread-safe.
/// </summary>
internal sealed class ConnectionBudget
{
    private readonly object gate = new();
    private readonly LinkedList<ConnectionSlot> unproven = new();
    private int open;

    public ConnectionBudget(int total, int unprovenCap)
    {
        Total = Math.Max(1, total);
        Unproven = Math.Clamp(unprovenCap, 1, Total);
    }

    /// <summary>Most connections open at once.</summary>
    public int Total { get; }

    /// <summary>Most connections open at once that have not signed in or entered.</summary>
    public int Unproven { get; }

    /// <summary>Connections open now.</summary>
    public int Open
    {
        get
        {
            lock (gate)
            {
                return open;
            }
        }
    }

    /// <summary>Connections open now that have not signed in or entered.</summary>
    public int OpenUnproven
    {
        get
        {
            lock (gate)
            {
                return unproven.Count;
            }
        }
    }

    /// <summary>The log lines of connections closed to make room or for want of it, each at most once every few seconds.</summary>
    public ThrottledWarning Warnings { get; } = new();

    /// <summary>Unproven connections closed to make room for newer ones.</summary>
    public long Evicted { get; private set; }

    /// <summary>
    /// A place for a new connection, closing the oldest unproven one (<paramref name="evicted"/>) when that is what
    /// makes room; null when every place is held by connections that signed in.
    /// </summary>
    /// <param name="abort">Cuts the new connection, should it later have to make room for another.</param>
    /// <param name="evicted">The connection that was closed for this one, to be cut by the caller outside the lock.</param>
    public ConnectionSlot? TryAdmit(Action abort, out ConnectionSlot? evicted)
    {
        lock (gate)
        {
            evicted = null;
            if (unproven.Count >= Unproven || open >= Total)
            {
                if (unproven.First is { } oldest)
                {
                    evicted = oldest.Value;
                    RemoveLocked(evicted);
                    Evicted++;
                }
            }

            if (open >= Total)
            {
                return null;
            }

            var slot = new ConnectionSlot(this, abort);
            slot.Node = unproven.AddLast(slot);
            open++;
            return slot;
        }
    }

    /// <summary>The connection signed in or entered: it no longer counts as unproven and is never closed for room.</summary>
    internal void Prove(ConnectionSlot slot)
    {
        lock (gate)
        {
            if (slot.Node is { } node && !slot.Released)
            {
                unproven.Remove(node);
                slot.Node = null;
            }
        }
    }

    internal void Release(ConnectionSlot slot)
    {
        lock (gate)
        {
            RemoveLocked(slot);
        }
    }

    private void RemoveLocked(ConnectionSlot slot)
    {
        if (slot.Released)
        {
            return;
        }

        slot.Released = true;
        if (slot.Node is { } node)
        {
            unproven.Remove(node);
            slot.Node = null;
        }

        open--;
    }
}
