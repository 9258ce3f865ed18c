namespace Engine.Animation;

/// <summary>A named value of a controller that game code sets and transitions test, with its starting value. Immutable; any thread.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
        NameHash = Animator.StringToHash(name);
    }

    public string Name { get; }

    public int NameHash { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>The starting value: the float, the int, or non-zero for true.</summary>
    public float DefaultValue { get; }
}
