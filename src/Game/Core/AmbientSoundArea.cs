using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;

namespace Game.Core;

/// <summary>
/// A stretch of the city with its own ambient loop. Its trigger collider tells the audio manager when the listener
/// enters or leaves it. Main thread (trigger calls).
/// </summary>
public sealed class AmbientSoundArea : Behaviour, ITriggerReceiver
{
    [SerializeField]
    public AudioClip? clip;

    [SerializeField]
    public float volume = 1f;

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (SoundAreas.IsListener(other))
        {
            AudioManager.Instance.EnterAmbientArea(this);
        }
    }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
        if (SoundAreas.IsListener(other))
        {
            AudioManager.Instance.ExitAmbientArea(this);
        }
    }

    protected override void OnDisable()
    {
        if (AudioManager.Existing is { } manager)
        {
            manager.ExitAmbientArea(this);
        }
    }
}
