using Engine;
using Engine.Core;
using Engine.Physics;

namespace Game.Core;

/// <summary>
/// An area that sets how loud the ambience is (inside a shop, under water). The smallest enclosing area wins; its
/// trigger collider tells the audio manager when the listener enters or leaves it. Main thread (trigger calls).
/// </summary>
public sealed class AudioEffectArea : Behaviour, ITriggerReceiver
{
    [SerializeField]
    public Game.Data.AreaAudioEffect? areaAudioEffect;

    /// <summary>Length of the size of the area's collider bounds: the areas are ordered by it.</summary>
    public float BoundsSize => GetComponent<Collider>() is { } c ? c.Bounds.Size.Length() : 0f;

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (SoundAreas.IsListener(other))
        {
            AudioManager.Instance.EnterEffectArea(this);
        }
    }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
        if (SoundAreas.IsListener(other))
        {
            AudioManager.Instance.ExitEffectArea(this);
        }
    }

    protected override void OnDisable()
    {
        if (AudioManager.Existing is { } manager)
        {
            manager.ExitEffectArea(this);
        }
    }
}
