namespace Engine.Core;

/// <summary>The clocks of one host, advanced by its frame loop. Main thread.</summary>
public sealed class TimeState
{
    internal static readonly TimeState Default = new();

    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float FixedDeltaTime = 0.02f;
    public float TimeScale = 1f;
    public float MaximumDeltaTime = 1f / 3f;
    public double TimeAsDouble;
    public double UnscaledTime;
    public double FixedTime;
    public double RealtimeSinceStartup;
    public int FrameCount;
    public bool InFixedStep;
    public int TargetFrameRate = -1;
}
