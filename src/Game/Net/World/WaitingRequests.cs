namespace Zyvel.GameNetwork.General;

/// <summary>
/// Requests of the world session waiting for their answer, by id, with the time each was sent. Ended requests leave
/// the table before the caller runs any of their callbacks, so a callback may start or end requests itself and no
/// request is ended twice. Main thread.
/// </summary>
internal sealed class WaitingRequests<TId, TRequest>
    where TId : notnull
{
    private readonly Dictionary<TId, (TRequest Request, double SentAt)> byId;
    private readonly List<TId> expiredIds = new();

    public WaitingRequests(IEqualityComparer<TId>? comparer = null) => byId = new(comparer);

    public int Count => byId.Count;

    /// <summary>Keeps <paramref name="request"/> under <paramref name="id"/>; its time-out counts from <paramref name="sentAt"/>.</summary>
    public void Add(TId id, TRequest request, double sentAt) => byId[id] = (request, sentAt);

    /// <summary>Takes the request waiting under <paramref name="id"/>; false when none does.</summary>
    public bool TryTake(TId id, out TRequest request)
    {
        if (byId.Remove(id, out var waiting))
        {
            request = waiting.Request;
            return true;
        }

        request = default!;
        return false;
    }

    /// <summary>Forgets the request under <paramref name="id"/> without ending it.</summary>
    public void Remove(TId id) => byId.Remove(id);

    /// <summary>Takes every waiting request (none when the table is empty).</summary>
    public TRequest[] TakeAll()
    {
        if (byId.Count == 0)
        {
            return [];
        }

        var all = new TRequest[byId.Count];
        var i = 0;
        foreach (var waiting in byId.Values)
        {
            all[i++] = waiting.Request;
        }

        byId.Clear();
        return all;
    }

    /// <summary>
    /// Takes the requests that have waited <paramref name="timeout"/> seconds or longer by <paramref name="now"/>;
    /// none when <paramref name="timeout"/> is zero or less (no limit). Allocates only when some expired.
    /// </summary>
    public TRequest[] TakeExpired(double now, float timeout)
    {
        if (byId.Count == 0 || timeout <= 0f)
        {
            return [];
        }

        expiredIds.Clear();
        foreach (var (id, waiting) in byId)
        {
            if (now - waiting.SentAt >= timeout)
            {
                expiredIds.Add(id);
            }
        }

        if (expiredIds.Count == 0)
        {
            return [];
        }

        var expired = new TRequest[expiredIds.Count];
        for (var i = 0; i < expired.Length; i++)
        {
            byId.Remove(expiredIds[i], out var waiting);
            expired[i] = waiting.Request;
        }

        expiredIds.Clear();
        return expired;
    }
}
