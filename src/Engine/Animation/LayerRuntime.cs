namespace Engine.Animation;

/// <summary>One layer's run: its states, what plays, the running cross-fade and the weight.</summary>
internal sealed class LayerRuntime
{
    public LayerRuntime(AnimatorLayer layer, StateRuntime[] states, float weight)
    {
        Layer = layer;
        States = states;
        Weight = weight;
        foreach (var s in states)
        {
            StateByHash.TryAdd(s.State.NameHash, s.Index);
            StateByHash.TryAdd(s.FullPathHash, s.Index);
        }
    }

    public AnimatorLayer Layer { get; }

    public StateRuntime[] States { get; }

    public Dictionary<int, int> StateByHash { get; } = new();

    public TransitionRuntime[] AnyState { get; set; } = [];

    public Playback Current = Playback.None;

    public Playback Next = Playback.None;

    /// <summary>Seconds the running cross-fade has lasted and will last in all.</summary>
    public float FadeElapsed;

    public float FadeDuration;

    /// <summary>The transition that started the running cross-fade; null for one started from code (never interrupted).</summary>
    public TransitionRuntime? Fade;

    public float Weight;

    public bool InTransition => Next.IsPlaying;

    /// <summary>How far the cross-fade is, 0..1 (0 when none runs).</summary>
    public float Blend => !Next.IsPlaying ? 0f : FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);
}
