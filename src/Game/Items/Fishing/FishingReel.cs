namespace Game.Items.Fishing;

/// <summary>
/// The fight with a hooked fish: the reel progress (0..1) slips back by <see cref="DecayPerSecond"/> each second,
/// each press of the reel button wins <see cref="PressGain"/> of it, and a fish not landed within
/// <see cref="EscapeSeconds"/> of its bite gets away. Plain state, stepped by the play mode.
/// </summary>
public sealed class FishingReel
{
    public const float DecayPerSecond = 0.16f;

    /// <summary>One fourteenth: fourteen quick presses land a fish.</summary>
    public const float PressGain = 0.0714286f;

    public const float EscapeSeconds = 5f;

    /// <summary>How far the fish is reeled in, 0..1.</summary>
    public float Progress { get; private set; }

    /// <summary>When the fight began, in game seconds.</summary>
    public double Since { get; private set; }

    public bool Landed => Progress >= 1f;

    public void Begin(double now)
    {
        Progress = 0f;
        Since = now;
    }

    /// <summary>The progress slips back for <paramref name="dt"/> seconds (never below 0, never once landed).</summary>
    public void Decay(float dt)
    {
        if (!Landed && dt > 0f && float.IsFinite(dt))
        {
            Progress = MathF.Max(0f, Progress - (DecayPerSecond * dt));
        }
    }

    /// <summary>One press; true when it landed the fish.</summary>
    public bool Press()
    {
        if (Landed)
        {
            return false;
        }
        Progress = MathF.Min(1f, Progress + PressGain);
        return Landed;
    }

    /// <summary>Sets the progress another client reported (in hundredths), held to 0..1.</summary>
    public void SetFromHundredths(int value) => Progress = Math.Clamp(value / 100f, 0f, 1f);

    public bool Escaped(double now) => !Landed && now - Since >= EscapeSeconds;
}
