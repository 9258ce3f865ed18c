namespace Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to <see cref="Destination"/>: when all conditions hold, and, with an
/// exit time, once the source state's normalized time has passed it. A transition needs a condition or an exit
/// time. The cross-fade lasts <see cref="Duration"/>: seconds with <see cref="HasFixedDuration"/>, else a
/// fraction of the source state's length; the destination starts at the normalized time <see cref="Offset"/>.
/// Controller data: build it on any thread, before an animator takes the controller.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        Destination = destination;
    }

    public string Destination { get; }

    public List<AnimatorCondition> Conditions { get; } = new();

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state; below 1 it is tested on every loop.</summary>
    public float ExitTime { get; set; } = 1f;

    public bool HasFixedDuration { get; set; } = true;

    public float Duration { get; set; } = 0.25f;

    public float Offset { get; set; }

    public TransitionInterruptionSource InterruptionSource { get; set; }

    /// <summary>For transitions from any state: whether it may fire while its destination already plays.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }
}
