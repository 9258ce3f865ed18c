namespace Engine.Animation;

/// <summary>A controller state as one animator runs it: hashes, resolved transitions, parameter slots and bound clips.</summary>
internal sealed class StateRuntime
{
    public StateRuntime(AnimatorState state, int index, string layerName)
    {
        State = state;
        Index = index;
        FullPathHash = Animator.StringToHash(layerName + "." + state.Name);
        TagHash = state.Tag is null ? 0 : Animator.StringToHash(state.Tag);
        TreeWeights = new float[state.Tree?.Children.Count ?? 0];
        TreeChildren = new ClipBinding[TreeWeights.Length];
    }

    public AnimatorState State { get; }

    public int Index { get; }

    public int FullPathHash { get; }

    public int TagHash { get; }

    public TransitionRuntime[] Transitions { get; set; } = [];

    public int SpeedParameter { get; set; } = -1;

    /// <summary>The state's speed as bound: a value that is not a number was refused and reads 1.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state's cycle offset as bound: a value that is not a number was refused and reads 0.</summary>
    public float CycleOffset { get; set; }

    public ClipBinding? Clip { get; set; }

    public ClipBinding[] TreeChildren { get; }

    public int TreeX { get; set; } = -1;

    public int TreeY { get; set; } = -1;

    /// <summary>The evaluation the weights were worked out in (-1: outside one).</summary>
    public int WeightsStamp { get; set; } = -1;

    /// <summary>The tree's child weights for this frame's parameters.</summary>
    public float[] TreeWeights { get; }
}
