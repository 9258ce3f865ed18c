namespace Engine.Animation;

/// <summary>
/// The asset an animator runs: parameters and layers of states. Shared by every animator that uses it; it is
/// read when an animator takes it, so change it before handing it out. Saved to and read from JSON by
/// <see cref="AnimationJson"/>. Build on any thread.
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    public List<AnimatorParameter> Parameters { get; } = new();

    public List<AnimatorLayer> Layers { get; } = new();

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        Layers.Add(layer);
        return layer;
    }

    /// <summary>Every clip of every state, each once.</summary>
    public IEnumerable<AnimationClip> AllClips()
    {
        var seen = new HashSet<AnimationClip>(ReferenceEqualityComparer.Instance);
        foreach (var layer in Layers)
        {
            foreach (var state in layer.States)
            {
                foreach (var clip in state.Clips())
                {
                    if (seen.Add(clip))
                    {
                        yield return clip;
                    }
                }
            }
        }
    }
}
