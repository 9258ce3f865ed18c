namespace Engine.Physics;

/// <summary>
/// How much grip a tyre has for a given slip: grip rises in a straight line from zero to
/// <see cref="ExtremumValue"/> at <see cref="ExtremumSlip"/>, eases to <see cref="AsymptoteValue"/> at
/// <see cref="AsymptoteSlip"/> and stays there. Grip is a friction coefficient: times the wheel's load it
/// gives the force. <see cref="Stiffness"/> scales the whole curve (wet road, ice). Any thread.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>The rolling-direction curve new wheels start with (slip is the slip ratio).</summary>
    public static WheelFrictionCurve DefaultForward => new(0.3f, 1.1f, 0.9f, 0.75f);

    /// <summary>The sideways curve new wheels start with (slip is the slip angle in radians).</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.25f, 1.05f, 0.7f, 0.8f);

    /// <summary>The grip coefficient for a slip (its sign is ignored).</summary>
    public readonly float Evaluate(float slip)
    {
        var s = Math.Abs(slip);
        float value;
        if (ExtremumSlip <= 0f || s >= ExtremumSlip)
        {
            if (s >= AsymptoteSlip || AsymptoteSlip <= ExtremumSlip)
            {
                value = AsymptoteValue;
            }
            else
            {
                var t = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
                t = t * t * (3f - 2f * t);
                value = ExtremumValue + (AsymptoteValue - ExtremumValue) * t;
            }
        }
        else
        {
            value = ExtremumValue * s / ExtremumSlip;
        }
        return Math.Max(value, 0f) * Math.Max(Stiffness, 0f);
    }
}
