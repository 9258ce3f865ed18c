namespace Engine.Core;

/// <summary>Waits the given scaled seconds; holds while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
