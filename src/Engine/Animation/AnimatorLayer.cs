namespace Engine.Animation;

/// <summary>
/// A state machine of a controller, blended over the layers before it. A mask limits it to the named
/// transforms (an empty mask means all). With <see cref="IKPass"/> the animator asks for IK on it.
/// Controller data: build it on any thread, before an animator takes the controller.
/// </summary>
public sealed class AnimatorLayer
{
    public AnimatorLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Weight the layer starts with; the first layer always weighs 1.</summary>
    public float DefaultWeight { get; set; } = 1f;

    public AnimatorLayerBlending Blending { get; set; }

    /// <summary>Names of the transforms the layer may move; empty: all.</summary>
    public List<string> Mask { get; } = new();

    public bool IKPass { get; set; }

    public List<AnimatorState> States { get; } = new();

    /// <summary>The state the layer starts in; the first state when unset.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Transitions tested from whatever state plays.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var state = new AnimatorState(name) { Clip = clip };
        States.Add(state);
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => States.Find(s => s.Name == name);
}
