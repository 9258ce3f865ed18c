namespace LocalServer;

/// <summary>The per-world cache of "sessions/WorldCache": text values with lifetimes, kept apart per session text. Thread-safe.</summary>
internal sealed class WorldCacheStore
{
    private readonly object gate = new();
    private readonly Dictionary<(string Session, string Key), (string Value, DateTimeOffset Until)> entries = [];
    private readonly TimeProvider clock;

    public WorldCacheStore(TimeProvider clock) => this.clock = clock;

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
            entries[(session, key)] = (next.ToString("R", System.Globalization.CultureInfo.InvariantCulture), Until(lifetime));
            return next;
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
