namespace Tests.Shared.Clocks;

/// <summary>
/// A wall clock the test sets or moves by hand; it never moves by itself. Its timers (and so delays and time-outs
/// counted on it) fire when the clock is moved past them, on the thread that moves it.
/// </summary>
public sealed class ManualTimeProvider(DateTimeOffset now) : TimeProvider
{
    private readonly List<ManualTimer> timers = [];
    private DateTimeOffset now = now;

    /// <summary>A clock that starts at a fixed morning in UTC.</summary>
    public ManualTimeProvider()
        : this(new DateTimeOffset(2025, 3, 1, 8, 0, 0, TimeSpan.Zero))
    {
    }

    public DateTimeOffset Now
    {
        get
        {
            lock (timers)
            {
                return now;
            }
        }
        set => MoveTo(value);
    }

    /// <summary>Timers made on this clock and not disposed.</summary>
    public int TimerCount
    {
        get
        {
            lock (timers)
            {
                return timers.Count;
            }
        }
    }

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => MoveTo(Now + by);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        lock (timers)
        {
            timers.Add(timer);
        }

        return timer;
    }

    private void MoveTo(DateTimeOffset to)
    {
        List<ManualTimer> due;
        lock (timers)
        {
            now = to;
            due = timers.Where(t => t.Due <= now).ToList();
            foreach (var t in due)
            {
                t.Due = t.Period > TimeSpan.Zero ? now + t.Period : DateTimeOffset.MaxValue;
            }
        }

        foreach (var t in due)
        {
            t.Fire();
        }
    }

    private sealed class ManualTimer(ManualTimeProvider clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset Due { get; set; } = DateTimeOffset.MaxValue;

        public TimeSpan Period { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.timers)
            {
                Due = dueTime == Timeout.InfiniteTimeSpan ? DateTimeOffset.MaxValue : clock.now + dueTime;
                Period = period == Timeout.InfiniteTimeSpan ? TimeSpan.Zero : period;
            }

            return true;
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (clock.timers)
            {
                clock.timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
