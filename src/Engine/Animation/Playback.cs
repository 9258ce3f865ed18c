namespace Engine.Animation;

/// <summary>A state playing on a layer: its normalized time now and a frame ago.</summary>
internal struct Playback
{
    public int State;
    public float NormalizedTime;
    public float PreviousTime;

    /// <summary>Set when the state was just entered, so events at its very start time fire too.</summary>
    public bool Entered;

    public static Playback None => new() { State = -1 };

    public readonly bool IsPlaying => State >= 0;

    public static Playback Start(int state, float normalizedTime) =>
        new() { State = state, NormalizedTime = normalizedTime, PreviousTime = normalizedTime, Entered = true };
}
