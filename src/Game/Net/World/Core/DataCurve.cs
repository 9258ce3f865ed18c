namespace Zyvel.GameNetwork.General.Core;

/// <summary>
/// A fixed ring of at most <see cref="Capacity"/> time-stamped samples, sorted by time, evaluated by blending the
/// two samples around a time. Both arrays are allocated once; a full curve drops its oldest sample in place, so
/// feeding and reading never allocate. Main thread only.
/// </summary>
public abstract class DataCurve<T, TInterpolator>
    where TInterpolator : struct, CurveInterpolator<T>
{
    /// <summary>The most samples a curve holds.</summary>
    public const int Capacity = 32;

    /// <summary>Physical slots wrap with a bit-and.</summary>
    public const int Mask = Capacity - 1;

    private readonly float[] times = new float[Capacity];
    private readonly T[] values = new T[Capacity];
    private readonly T defaultValue;
    private int head;
    private int count;
    private int hint;

    protected DataCurve(T defaultValue) => this.defaultValue = defaultValue;

    /// <summary>Number of samples held.</summary>
    public int Keys => count;

    /// <summary>Time of the oldest sample; 0 when empty.</summary>
    public float MinTime => count == 0 ? 0f : times[head];

    /// <summary>Time of the newest sample; 0 when empty.</summary>
    public float MaxTime => count == 0 ? 0f : times[Ring(count - 1)];

    /// <summary>
    /// Adds a sample, or replaces the value of the sample already held at exactly this time. A time that is not a
    /// finite number is dropped: it compares equal to no time, so the search would take it for one held and
    /// overwrite that sample.
    /// </summary>
    public void AddValue(float time, T value)
    {
        if (!float.IsFinite(time))
        {
            return;
        }

        if (count == 0)
        {
            count = 1;
            times[head] = time;
            values[head] = value;
            return;
        }

        if (time > times[Ring(count - 1)])
        {
            int slot;
            if (count == Capacity)
            {
                slot = head;
                head = (head + 1) & Mask;
            }
            else
            {
                slot = Ring(count);
                count++;
            }

            times[slot] = time;
            values[slot] = value;
            return;
        }

        if (Search(time, out var lo, out _))
        {
            values[Ring(lo)] = value;
            return;
        }

        InsertAt(lo, time, value);
    }

    /// <summary>Removes the sample held at exactly <paramref name="time"/>; any other time changes nothing.</summary>
    public void Remove(float time)
    {
        if (count > 0 && Search(time, out var index, out _))
        {
            RemoveAt(index);
        }
    }

    /// <summary>The value at <paramref name="time"/>: held values at and beyond the ends, a blend between them.</summary>
    public T Evaluate(float time)
    {
        if (count == 0)
        {
            return defaultValue;
        }

        if (time <= times[head])
        {
            return values[head];
        }

        var newest = Ring(count - 1);
        if (time >= times[newest])
        {
            return values[newest];
        }

        // count >= 2 here: a single sample is both the oldest and the newest.
        var h = Math.Min(hint, count - 2);
        var lower = h;
        if (time > times[Ring(h + 1)] && h + 2 <= count - 1 && time <= times[Ring(h + 2)])
        {
            lower = h + 1;
        }

        var t0 = times[Ring(lower)];
        var t1 = times[Ring(lower + 1)];
        if (time < t0 || time > t1)
        {
            if (Search(time, out var lo, out var hi))
            {
                return values[Ring(lo)];
            }

            lower = hi;
            t0 = times[Ring(lower)];
            t1 = times[Ring(lower + 1)];
        }

        hint = lower;
        var u = t0 < t1 ? (time - t0) / (t1 - t0) : 0f;
        return default(TInterpolator).Interpolate(values[Ring(lower)], values[Ring(lower + 1)], u);
    }

    /// <summary>Empties the curve; the arrays stay.</summary>
    public void Clear()
    {
        head = 0;
        count = 0;
        hint = 0;
    }

    private int Ring(int i) => (i + head) & Mask;

    /// <summary>Binary search over logical indices; on a miss <paramref name="lo"/> is where the time would go and <paramref name="hi"/> = lo − 1.</summary>
    private bool Search(float time, out int lo, out int hi)
    {
        lo = 0;
        hi = count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var t = times[Ring(mid)];
            if (time > t)
            {
                lo = mid + 1;
            }
            else if (time < t)
            {
                hi = mid - 1;
            }
            else
            {
                lo = mid;
                hi = mid;
                return true;
            }
        }

        return false;
    }

    private void InsertAt(int index, float time, T value)
    {
        if (count == Capacity)
        {
            if (index == 0)
            {
                // Older than every held sample of a full curve: it would be dropped first anyway.
                return;
            }

            head = (head + 1) & Mask;
            count--;
            index--;
        }

        for (var i = count; i > index; i--)
        {
            var to = Ring(i);
            var from = Ring(i - 1);
            times[to] = times[from];
            values[to] = values[from];
        }

        var slot = Ring(index);
        times[slot] = time;
        values[slot] = value;
        count++;
        hint = 0;
    }

    private void RemoveAt(int index)
    {
        if (index == 0)
        {
            head = (head + 1) & Mask;
        }
        else
        {
            for (var i = index; i < count - 1; i++)
            {
                var to = Ring(i);
                var from = Ring(i + 1);
                times[to] = times[from];
                values[to] = values[from];
            }
        }

        count--;
        hint = 0;
    }
}
