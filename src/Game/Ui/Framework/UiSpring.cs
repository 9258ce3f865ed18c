namespace Game.Ui.Framework;

/// <summary>
/// The UI's spring: a velocity eased toward the remaining distance. Widgets step it with the frame time capped at
/// 1/30 s so a slow frame never makes a spring jump.
/// </summary>
public static class UiSpring
{
    /// <summary>Longest frame time a widget steps with.</summary>
    public const float MaxStep = 1 / 30f;

    /// <summary>One step of <paramref name="x"/> toward <paramref name="target"/>: v += ((t − x) − v)·k, x += v·h.</summary>
    public static float SpringStep(float x, float target, ref float velocity, float k, float h)
    {
        velocity += (target - x - velocity) * k;
        return x + velocity * h;
    }

    /// <summary>One step with the usual constants for a frame of <paramref name="frameTime"/> seconds.</summary>
    public static float Step(float x, float target, ref float velocity, float frameTime)
    {
        var dt = Math.Clamp(frameTime, 0f, MaxStep);
        return SpringStep(x, target, ref velocity, Math.Clamp(14 * dt, 0f, 1f), 16 * dt);
    }
}
