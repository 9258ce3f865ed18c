using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.CityEnvironment;

/// <summary>
/// The wake around a body in the water: rings of ripples that spread from it, more of them the faster it goes, foam
/// churned up where it moves, and bubbles that rise while it is under the surface. Whoever owns the wake places it
/// at the surface each frame and feeds it the body's speed; a burst of ripples is asked for separately, at the
/// swimmer's stroke. Main thread.
/// </summary>
public sealed class WaterWake : Behaviour
{
    /// <summary>Ripple rings a second while the body floats still, and at full speed.</summary>
    [SerializeField]
    public float idleRipples = 1.5f;

    [SerializeField]
    public float movingRipples = 8f;

    /// <summary>The speed at which the wake is at its fullest, metres per second.</summary>
    [SerializeField]
    public float fullSpeed = 2.2f;

    /// <summary>Foam flecks a second while still; moving adds up to four times as many again.</summary>
    [SerializeField]
    public float idleFoam = 2f;

    /// <summary>How far over the surface the wake sits, so that its rings never sink into the water's own face.</summary>
    [SerializeField]
    public float lift = 0.03f;

    /// <summary>Rings in one stroke's burst.</summary>
    [SerializeField]
    public int rippleBurst = 3;

    [SerializeField]
    public ParticleSystem? ripples;

    [SerializeField]
    public ParticleSystem? foam;

    [SerializeField]
    public ParticleSystem? bubbles;

    private float speed;
    private bool submerged;

    /// <summary>The body's speed through the water the wake was last fed.</summary>
    public float Speed => speed;

    /// <summary>The wake's share of its fullest, 0..1.</summary>
    public float Strength => fullSpeed > 0f ? Math.Clamp(speed / fullSpeed, 0f, 1f) : 0f;

    /// <summary>Puts the wake on the surface at <paramref name="surfacePoint"/>.</summary>
    public void Place(Vector3 surfacePoint) => Transform.Position = surfacePoint + new Vector3(0, lift, 0);

    /// <summary>
    /// Sets the wake from the body's speed (metres per second; not finite or below zero counts as still) and whether
    /// it is under the surface, where it makes bubbles rather than rings and foam.
    /// </summary>
    public void Feed(float metresPerSecond, bool underwater)
    {
        speed = float.IsFinite(metresPerSecond) ? MathF.Max(0f, metresPerSecond) : 0f;
        submerged = underwater;
        var share = Strength;
        SetRate(ripples, underwater ? 0f : idleRipples + ((movingRipples - idleRipples) * share));
        SetRate(foam, underwater ? 0f : idleFoam * (1f + (4f * share)));
        SetRate(bubbles, underwater ? 6f + (10f * share) : 0f);
    }

    /// <summary>A stroke's burst of rings; none while under the surface.</summary>
    public void Ripple()
    {
        if (!submerged && ripples is not null && EngineObject.IsAlive(ripples))
        {
            ripples.Emit(rippleBurst);
        }
    }

    private static void SetRate(ParticleSystem? system, float rate)
    {
        if (system is null || !EngineObject.IsAlive(system))
        {
            return;
        }

        system.RateOverTime = rate;
        if (rate > 0f && !system.IsPlaying)
        {
            system.Play();
        }
    }
}
