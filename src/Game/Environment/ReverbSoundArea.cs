using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.Core;

namespace Game.CityEnvironment;

/// <summary>
/// A space with its own reverb preset and low-pass cut-off (under a bridge, a tunnel, under water). It is registered
/// with the audio manager while the listener's probe is inside; the manager asks it whether the listener stands far
/// enough inside (<see cref="IsInside"/>). A <see cref="global"/> area is the manager's fallback and ignores the
/// probe. Main thread.
/// </summary>
public sealed class ReverbSoundArea : ListenerProbeArea
{
    /// <summary>How close the collider's nearest point must be to a point for it to count as inside, squared metres.</summary>
    public const float InsideTolerance = 1e-4f;

    [SerializeField]
    public bool global;

    [SerializeField]
    public ReverbPreset reverb = ReverbPreset.Underwater;

    /// <summary>Low-pass cut-off inside the area, Hz.</summary>
    [SerializeField]
    public float lowPass = 650f;

    /// <summary>Metres the listener must be inside before the area counts (measured upward).</summary>
    [SerializeField]
    public float margin = 0.15f;

    private Collider? own;

    /// <summary>
    /// Whether <paramref name="point"/>, raised by <see cref="margin"/>, lies inside the area's collider; false
    /// without a collider or with a disabled one.
    /// </summary>
    public bool IsInside(Vector3 point)
    {
        own ??= GetComponent<Collider>();
        if (own is null || own.IsDestroyed || !own.Enabled)
        {
            return false;
        }

        var raised = point + (Vector3.UnitY * margin);
        return Vector3.DistanceSquared(own.ClosestPoint(raised), raised) < InsideTolerance;
    }

    /// <summary>What the scene builder does with a new area: its collider becomes a trigger on "Ignore Raycast".</summary>
    public void PrepareVolume()
    {
        if (GetComponent<Collider>() is { } collider)
        {
            collider.IsTrigger = true;
            GameObject.Layer = GameLayers.IgnoreRaycast;
        }
    }

    protected override bool IsGlobal => global;

    protected override void Enter(AudioManager manager) => manager.AddReverbArea(this);

    protected override void Leave(AudioManager manager) => manager.RemoveReverbArea(this);
}
