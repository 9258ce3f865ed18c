using System.Text;

namespace Protocol.Account;

/// <summary>
/// Pending requests by id. Ids are the first 10 hexadecimal digits of a new GUID ("N" form), redrawn on the rare
/// clash with a pending one. Replies are looked up by their UTF-8 id without making a string. Not thread-safe.
/// </summary>
public sealed class RequestIdTable<T>
{
    /// <summary>Length of a request id.</summary>
    public const int IdLength = 10;

    private const int MaxIdBytes = 64;

    private readonly Dictionary<string, T> pending = new(StringComparer.Ordinal);
    private readonly Dictionary<string, T>.AlternateLookup<ReadOnlySpan<char>> bySpan;

    /// <summary>Makes an empty table.</summary>
    public RequestIdTable() => bySpan = pending.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Requests waiting for their reply.</summary>
    public int Count => pending.Count;

    /// <summary>Makes a new id (unique among the pending ones), adds the value under it, returns the id.</summary>
    public string Add(T value)
    {
        Span<char> guid = stackalloc char[32];
        while (true)
        {
            Guid.NewGuid().TryFormat(guid, out _, "N");
            if (!bySpan.ContainsKey(guid[..IdLength]))
            {
                var id = new string(guid[..IdLength]);
                pending.Add(id, value);
                return id;
            }
        }
    }

    /// <summary>Adds a value under an id the caller chose; false when that id is pending already.</summary>
    public bool TryAdd(string id, T value)
    {
        ArgumentNullException.ThrowIfNull(id);
        return pending.TryAdd(id, value);
    }

    /// <summary>Takes the value waiting under a UTF-8 id; false for an id that is not pending.</summary>
    public bool TryRemove(ReadOnlySpan<byte> utf8Id, out T value)
    {
        if (!TryFind(utf8Id, out var actualKey, out value))
        {
            return false;
        }

        pending.Remove(actualKey);
        return true;
    }

    /// <summary>The value waiting under a UTF-8 id, left waiting; false for an id that is not pending.</summary>
    public bool TryGet(ReadOnlySpan<byte> utf8Id, out T value) => TryFind(utf8Id, out _, out value);

    private bool TryFind(ReadOnlySpan<byte> utf8Id, out string actualKey, out T value)
    {
        value = default!;
        actualKey = string.Empty;
        if (utf8Id.Length > MaxIdBytes)
        {
            return false;
        }

        Span<char> chars = stackalloc char[MaxIdBytes];
        if (!Encoding.UTF8.TryGetChars(utf8Id, chars, out var n))
        {
            return false;
        }

        return bySpan.TryGetValue(chars[..n], out actualKey!, out value!);
    }

    /// <summary>Takes the value waiting under an id.</summary>
    public bool TryRemove(string id, out T value) => pending.Remove(id, out value!);

    /// <summary>Whether an id is pending.</summary>
    public bool Contains(string id) => pending.ContainsKey(id);

    /// <summary>Removes and returns every pending value, in no set order (to fail them all when the connection ends).</summary>
    public List<T> TakeAll()
    {
        var all = new List<T>(pending.Values);
        pending.Clear();
        return all;
    }

    /// <summary>Removes and returns the pending values that <paramref name="expired"/> picks (for time-outs).</summary>
    public List<T> TakeWhere(Func<T, bool> expired)
    {
        ArgumentNullException.ThrowIfNull(expired);
        List<T>? taken = null;
        List<string>? keys = null;
        foreach (var (key, value) in pending)
        {
            if (expired(value))
            {
                (keys ??= []).Add(key);
                (taken ??= []).Add(value);
            }
        }

        if (keys is not null)
        {
            foreach (var key in keys)
            {
                pending.Remove(key);
            }
        }

        return taken ?? [];
    }
}
