namespace Engine.Core;

/// <summary>
/// The clocks of the host current on this thread. During a fixed step <see cref="DeltaTime"/> is the fixed step
/// and <see cref="TimeSinceStart"/> the fixed time, so physics code reads one set of names. Main thread.
/// </summary>
public static class Time
{
    private static TimeState State => EngineHost.Current?.TimeState ?? TimeState.Default;

    /// <summary>Scaled seconds of this frame (the fixed step inside a fixed step).</summary>
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public static float MaximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = value;
    }

    /// <summary>Scaled seconds since the host started (the fixed time inside a fixed step).</summary>
    public static float TimeSinceStart => (float)TimeAsDouble;

    public static double TimeAsDouble => State.InFixedStep ? State.FixedTime : State.TimeAsDouble;

    public static float UnscaledTime => (float)State.UnscaledTime;

    public static double UnscaledTimeAsDouble => State.UnscaledTime;

    public static double FixedTime => State.FixedTime;

    /// <summary>Real seconds since the host started, read from its clock now (not at frame start).</summary>
    public static double RealtimeSinceStartup => EngineHost.Current?.RealtimeNow ?? 0;

    public static int FrameCount => State.FrameCount;

    public static bool InFixedStep => State.InFixedStep;

    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }
}
