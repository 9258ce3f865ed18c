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
public sealed class AmbientSoundArea : Behaviour, ITriggerReceiver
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

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (!global && AmbientListenerProbe.IsProbe(other))
        {
            AudioManager.Existing?.EnterAmbientArea(this);
        }
    }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
        if (!global && AmbientListenerProbe.IsProbe(other))
        {
            AudioManager.Existing?.ExitAmbientArea(this);
        }
    }

    protected override void OnDisable()
    {
        if (!global)
        {
            AudioManager.Existing?.ExitAmbientArea(this);
        }
    }
}
