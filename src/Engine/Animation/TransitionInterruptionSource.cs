namespace Engine.Animation;

/// <summary>Which state's transitions may cut a running transition short.</summary>
public enum TransitionInterruptionSource
{
    None = 0,

    /// <summary>The transitions of the state being left.</summary>
    Source = 1,

    /// <summary>The transitions of the state being entered.</summary>
    Destination = 2,
}
