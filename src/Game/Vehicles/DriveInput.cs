namespace Game.Vehicles;

/// <summary>
/// What the driver asks of a vehicle body in one step: throttle and brake 0..1, steer −1 (left)..1 (right),
/// handbrake, and the vertical axis a helicopter lifts with or a jet ski ignores (−1..1). A plain value.
/// </summary>
public readonly record struct DriveInput(float Throttle, float Brake, float Steer, bool Handbrake, float Lift)
{
    /// <summary>No input: the vehicle coasts (or hovers).</summary>
    public static DriveInput None => default;

    /// <summary>Whether every axis is a finite number.</summary>
    public bool IsFinite => float.IsFinite(Throttle) && float.IsFinite(Brake) && float.IsFinite(Steer) && float.IsFinite(Lift);

    /// <summary>The same input held to its ranges; none for an input with a non-finite axis.</summary>
    public DriveInput Clamped() => IsFinite
        ? new DriveInput(Math.Clamp(Throttle, 0f, 1f), Math.Clamp(Brake, 0f, 1f), Math.Clamp(Steer, -1f, 1f), Handbrake, Math.Clamp(Lift, -1f, 1f))
        : None;
}
