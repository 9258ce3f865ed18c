using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.Core;

namespace Game.CityEnvironment;

/// <summary>
/// A stretch of the city with its own ambient loop (street, park, harbour). While the listener's probe is inside, the
/// area is registered with the audio manager, which picks and fades the ambient; a <see cref="global"/> area is the
/// manager's fallback and ignores the probe. Main thread (trigger calls).
/// </summary>
public sealed class AmbientSoundArea : ListenerProbeArea
{
    [SerializeField]
    public bool global;

    [SerializeField]
    public AudioClip? clip;

    [SerializeField]
    public float volume = 0.1f;

    /// <summary>What the scene builder does with a new area: a non-global area's collider becomes a trigger on "Ignore Raycast".</summary>
    public void PrepareVolume()
    {
        if (!global && GetComponent<Collider>() is { } collider)
        {
            collider.IsTrigger = true;
            GameObject.Layer = GameLayers.IgnoreRaycast;
        }
    }

    protected override bool IsGlobal => global;

    protected override void Enter(AudioManager manager) => manager.EnterAmbientArea(this);

    protected override void Leave(AudioManager manager) => manager.ExitAmbientArea(this);
}
