/*
 * Keeps a list of timed calls and makes the due ones through MessageDispatcher each time Run is
 * called. Add stores an absolute due time on the host's clock, and Run compares it with the same
 * clock. Cancel and Run only mark entries; the sweep at the end of Run takes them out, so an
 * invoked method may add or cancel calls while the loop is going.
 */
using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>Delayed and repeating calls by method name. Main thread.</summary>
internal sealed class InvokeScheduler
{
    private readonly EngineHost host;
    private readonly List<Entry> entries = new();

    public InvokeScheduler(EngineHost host)
    {
        this.host = host;
    }

    /// <summary>
    /// A negative delay counts as zero; a rate of zero or less means a single call.
    /// </summary>
    public void Add(Behaviour owner, string method, float delay, float rate) =>
        entries.Add(new Entry(owner, method, host.TimeState.TimeAsDouble + Math.Max(0, delay), rate));

    public void Cancel(Behaviour owner, string? method)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner && (method is null || e.Method == method))
            {
                e.Cancelled = true;
            }
        }
    }

    public bool IsInvoking(Behaviour owner, string? method) =>
        entries.Exists(e => !e.Cancelled && e.Owner == owner && (method is null || e.Method == method));

    public void Run()
    {
        if (entries.Count == 0)
        {
            return;
        }
        var now = host.TimeState.TimeAsDouble;
        // Calls added by an invoked method land past this count and wait for the next Run.
        var count = entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || now < e.At)
            {
                continue;
            }
            if (e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            if (e.Rate > 0)
            {
                // Steps from the due time, not from now, so lateness does not build up. One call
                // is made per Run: due at 1.0 with rate 0.1 and now 1.35, it next falls due at 1.1
                // and is called again on the following Run.
                e.At += e.Rate;
            }
            else
            {
                // Marked before the call, so IsInvoking no longer counts it inside the invoked
                // method.
                e.Cancelled = true;
            }
            if (!MessageDispatcher.TryCall(e.Owner, e.Method, null))
            {
                Log.Warning($"[Engine] '{e.Owner.Name}' has no method '{e.Method}' to invoke.");
                e.Cancelled = true;
            }
        }
        entries.RemoveAll(static e => e.Cancelled);
    }

    private sealed class Entry(Behaviour owner, string method, double at, float rate)
    {
        public Behaviour Owner { get; } = owner;

        public string Method { get; } = method;

        public double At { get; set; } = at;

        public float Rate { get; } = rate;

        public bool Cancelled { get; set; }
    }
}
