namespace Game.CityEnvironment;

/// <summary>
/// The weather's animation: looks keyed over the day (0 midnight, 0.5 noon, 1 the next midnight), blended by the float
/// parameter "time" and wrapping round midnight. Main thread.
/// </summary>
public sealed class WeatherAnimation
{
    public const string TimeParameter = "time";

    private readonly List<(float Time, WeatherLook Look)> keys = [];
    private float time;

    /// <summary>The keys, in time order.</summary>
    public IReadOnlyList<(float Time, WeatherLook Look)> Keys => keys;

    /// <summary>Adds a look at <paramref name="at"/> (0..1) of the day.</summary>
    public WeatherAnimation Key(float at, WeatherLook look)
    {
        if (!float.IsFinite(at) || at < 0 || at > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(at), "a key lies in 0..1 of the day");
        }
        var index = FirstAfter(at);
        keys.Insert(index < 0 ? keys.Count : index, (at, look));
        return this;
    }

    /// <summary>Sets a float parameter; the animation knows "time" only.</summary>
    public void SetFloat(string name, float value)
    {
        if (name == TimeParameter && float.IsFinite(value))
        {
            time = value - MathF.Floor(value);
        }
    }

    public float GetFloat(string name) => name == TimeParameter ? time : 0f;

    /// <summary>Writes the look of the current time into <paramref name="look"/>; no keys leave it as it is.</summary>
    public void Evaluate(ref WeatherLook look)
    {
        if (keys.Count == 0)
        {
            return;
        }
        if (keys.Count == 1)
        {
            look = keys[0].Look;
            return;
        }
        var next = FirstAfter(time);
        var (fromTime, from) = next <= 0 ? keys[^1] : keys[next - 1];
        var (toTime, to) = next < 0 ? keys[0] : keys[next];
        var span = toTime - fromTime;
        var into = time - fromTime;
        if (span <= 0)
        {
            span += 1;
        }
        if (into < 0)
        {
            into += 1;
        }
        look = WeatherLook.Lerp(from, to, span <= 0 ? 0 : into / span);
    }

    /// <summary>
    /// The first key later than <paramref name="at"/>, or -1. A plain loop: this runs every frame, and a predicate
    /// that captures the time would be a new object each call.
    /// </summary>
    private int FirstAfter(float at)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i].Time > at)
            {
                return i;
            }
        }
        return -1;
    }
}
