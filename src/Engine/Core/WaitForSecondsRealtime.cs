namespace Engine.Core;

/// <summary>Waits the given real (unscaled) seconds; runs on whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
