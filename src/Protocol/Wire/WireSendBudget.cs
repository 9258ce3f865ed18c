namespace Protocol.Wire;

/// <summary>
/// Framed bytes waiting to be sent, counted over every socket pump that shares this budget (all the sockets of one
/// server), on top of each pump's own cap: with many slow readers the per-socket caps alone add up to gigabytes. Past
/// <see cref="Limit"/> the pump whose own queue holds at least its fair share (the limit over the pumps sharing it)
/// is cut off when it queues more; a pump below its share still sends, so one slow reader cannot stop the others.
/// Thread-safe.
/// </summary>
public sealed class WireSendBudget
{
    private long queued;
    private int users;

    /// <param name="limit">Bytes that may wait over all the pumps together.</param>
    public WireSendBudget(long limit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);
        Limit = limit;
    }

    /// <summary>Bytes that may wait over all the pumps together.</summary>
    public long Limit { get; }

    /// <summary>Bytes waiting now over all the pumps.</summary>
    public long Queued => Interlocked.Read(ref queued);

    /// <summary>Pumps running on this budget now.</summary>
    public int Users => Volatile.Read(ref users);

    /// <summary>Counts <paramref name="bytes"/> more for a pump that holds <paramref name="ownQueued"/> already; false (nothing counted) when that pump is to be cut off.</summary>
    public bool TryTake(long bytes, long ownQueued)
    {
        if (Interlocked.Add(ref queued, bytes) <= Limit || ownQueued + bytes < Limit / Math.Max(1, Users))
        {
            return true;
        }

        Interlocked.Add(ref queued, -bytes);
        return false;
    }

    /// <summary>Bytes that went out, or were dropped with their socket.</summary>
    public void Return(long bytes) => Interlocked.Add(ref queued, -bytes);

    /// <summary>A pump starts running on this budget.</summary>
    public void Join() => Interlocked.Increment(ref users);

    /// <summary>A pump has ended.</summary>
    public void Leave() => Interlocked.Decrement(ref users);
}
