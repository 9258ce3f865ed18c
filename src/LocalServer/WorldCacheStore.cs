namespace LocalServer;

/// <summary>
/// The per-world cache of "sessions/WorldCache": text values with lifetimes, kept apart per session text. Expired
/// entries are swept every <see cref="SweepInterval"/>, not only when read, and at most <see cref="MaxEntries"/> are
/// kept, so that keys nobody reads again cannot fill the memory. Thread-safe.
/// </summary>
internal sealed class WorldCacheStore : IDisposable
{
    public const int MaxEntries = 100_000;

    public static readonly TimeSpan SweepInterval = TimeSpan.FromSeconds(10);

    private readonly object gate = new();
    private readonly Dictionary<(string Session, string Key), (string Value, DateTimeOffset Until)> entries = [];
    private readonly TimeProvider clock;
    private readonly ITimer sweeper;

    public WorldCacheStore(TimeProvider clock)
    {
        this.clock = clock;
        sweeper = clock.CreateTimer(_ => Sweep(), null, SweepInterval, SweepInterval);
    }

    public int Count
    {
        get
        {
            lock (gate)
            {
                return entries.Count;
            }
        }
    }

    public void Dispose() => sweeper.Dispose();

    /// <summary>Removes every expired entry.</summary>
    public void Sweep()
    {
        lock (gate)
        {
            SweepLocked();
        }
    }

    private void SweepLocked()
    {
        var now = clock.GetUtcNow();
        foreach (var (key, entry) in entries)
        {
            if (entry.Until <= now)
            {
                entries.Remove(key);
            }
        }
    }

    public bool Exists(string session, string key)
    {
        lock (gate)
        {
            return TryGetLocked(session, key, out _);
        }
    }

    public void Set(string session, string key, string value, TimeSpan lifetime)
    {
        lock (gate)
        {
            RoomFor(session, key);
            entries[(session, key)] = (value, Until(lifetime));
        }
    }

    public string? Get(string session, string key)
    {
        lock (gate)
        {
            return TryGetLocked(session, key, out var value) ? value : null;
        }
    }

    /// <summary>Adds to the stored number (0 when absent, expired or not a number); the lifetime starts again.</summary>
    public double Increment(string session, string key, double amount, TimeSpan lifetime)
    {
        lock (gate)
        {
            var current = TryGetLocked(session, key, out var text)
                && double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d)
                ? d
                : 0;
            var next = current + amount;
            RoomFor(session, key);
            entries[(session, key)] = (next.ToString("R", System.Globalization.CultureInfo.InvariantCulture), Until(lifetime));
            return next;
        }
    }

    /// <summary>A new key needs room: expired entries go first; a cache full of live ones refuses it.</summary>
    private void RoomFor(string session, string key)
    {
        if (entries.Count < MaxEntries || entries.ContainsKey((session, key)))
        {
            return;
        }

        SweepLocked();

        if (entries.Count >= MaxEntries)
        {
            throw new ScriptException($"the world cache is full ({MaxEntries} entries)");
        }
    }

    private DateTimeOffset Until(TimeSpan lifetime)
    {
        var now = clock.GetUtcNow();
        return lifetime >= DateTimeOffset.MaxValue - now ? DateTimeOffset.MaxValue : now + lifetime;
    }

    private bool TryGetLocked(string session, string key, out string value)
    {
        value = string.Empty;
        if (!entries.TryGetValue((session, key), out var entry))
        {
            return false;
        }

        if (entry.Until <= clock.GetUtcNow())
        {
            entries.Remove((session, key));
            return false;
        }

        value = entry.Value;
        return true;
    }
}
