namespace Engine.Animation;

/// <summary>A transition with its destination and parameters resolved to indices.</summary>
internal sealed class TransitionRuntime(AnimatorTransition source, int destination, ConditionRuntime[] conditions)
{
    public AnimatorTransition Source { get; } = source;

    public int Destination { get; } = destination;

    public ConditionRuntime[] Conditions { get; } = conditions;
}
