namespace Engine.Physics;

/// <summary>A wheel's suspension: spring rate in N/m and damper rate in N·s/m. Any thread.</summary>
public struct SuspensionSpring
{
    /// <summary>Force per metre of compression (N/m).</summary>
    public float Spring;

    /// <summary>Force per m/s of compression speed (N·s/m).</summary>
    public float Damper;

    public SuspensionSpring(float spring, float damper)
    {
        Spring = spring;
        Damper = damper;
    }
}
