namespace Engine.Animation;

/// <summary>
/// What a layer plays: the state's hashes (of "Layer.State" and of the state's name), its normalized time
/// (whole loops in the integer part), its length in seconds, speed, tag and whether it loops.
/// </summary>
public readonly record struct AnimatorStateInfo(
    int FullPathHash,
    int ShortNameHash,
    float NormalizedTime,
    float Length,
    float Speed,
    float SpeedMultiplier,
    int TagHash,
    bool Loop)
{
    /// <summary>Whether the state is <paramref name="name"/>, given as "State" or "Layer.State".</summary>
    public bool IsName(string name)
    {
        var hash = Animator.StringToHash(name);
        return hash == ShortNameHash || hash == FullPathHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash;
}
