namespace Game.Ui.Screens.Missions;

/// <summary>The easing curves of the mission button's ring and the rows' fills. Pure functions of t.</summary>
public static class MissionEasing
{
    /// <summary>Overshoots past 1 and settles (overshoot 1.70158).</summary>
    public static float BackEaseOut(float t) => 1 + ((t - 1) * (t - 1) * ((2.70158f * (t - 1)) + 1.70158f));

    /// <summary>Pulls back below 0 before it goes (overshoot 1.70158).</summary>
    public static float BackEaseIn(float t) => t * t * ((2.70158f * t) - 1.70158f);

    /// <summary>The rows' fill: an overshoot of 1.2.</summary>
    public static float FillEaseOut(float t) => 1 + ((t - 1) * (t - 1) * ((2.2f * (t - 1)) + 1.2f));

    /// <summary>Quadratic ease-out.</summary>
    public static float QuadOut(float u) => 1 - ((1 - u) * (1 - u));

    /// <summary>Cubic ease-out.</summary>
    public static float CubicOut(float u) => 1 - ((1 - u) * (1 - u) * (1 - u));

    /// <summary>A scale that wobbles around 1 and dies away: 1 + 0.22 × 1.6 × (1 − t)² × sin(2.5 π t); 1 at t = 0 and t = 1.</summary>
    public static float WobbleEase(float t)
    {
        t = Math.Clamp(t, 0, 1);
        var decay = (1 - t) * (1 - t);
        return 1 + (0.22f * 1.6f * decay * MathF.Sin(2.5f * MathF.PI * t));
    }
}
