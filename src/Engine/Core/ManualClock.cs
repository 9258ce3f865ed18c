namespace Engine.Core;

/// <summary>A clock that moves only when told; tests drive frames with it. Thread-safe reads.</summary>
public sealed class ManualClock : IClock
{
    private double now;

    public ManualClock(double start = 0)
    {
        now = start;
    }

    public double Now => Volatile.Read(ref now);

    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A clock does not run backwards.");
        }
        Volatile.Write(ref now, now + seconds);
    }
}
