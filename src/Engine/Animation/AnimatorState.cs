namespace Engine.Animation;

/// <summary>
/// A state of a layer: it plays a clip or a blend tree (or nothing), at <see cref="Speed"/> times the parameter
/// <see cref="SpeedParameter"/> when one is named, optionally mirrored left for right, starting its cycle at
/// <see cref="CycleOffset"/>. With <see cref="WriteDefaults"/> the bones and fields its clips do not animate go
/// back to their bind values while it plays (on the first layer).
/// Controller data: build it on any thread, before an animator takes the controller.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        NameHash = Animator.StringToHash(name);
    }

    public string Name { get; }

    public int NameHash { get; }

    public AnimationClip? Clip { get; set; }

    public BlendTree? Tree { get; set; }

    public string? Tag { get; set; }

    public float Speed { get; set; } = 1f;

    public string? SpeedParameter { get; set; }

    public bool Mirror { get; set; }

    /// <summary>Normalized time the state's cycle is shifted by.</summary>
    public float CycleOffset { get; set; }

    public bool WriteDefaults { get; set; } = true;

    public List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        Transitions.Add(t);
        return t;
    }

    /// <summary>Every clip it may play.</summary>
    internal IEnumerable<AnimationClip> Clips()
    {
        if (Clip is not null)
        {
            yield return Clip;
        }
        if (Tree is not null)
        {
            foreach (var child in Tree.Children)
            {
                yield return child.Clip;
            }
        }
    }
}
