using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Core;

namespace Game.CityEnvironment;

/// <summary>
/// An area that applies an <see cref="Game.Data.AreaAudioEffect"/> (how loud the ambience is inside a shop, under
/// water) while the listener's probe is inside; the smallest enclosing area wins. It stays in force when the area
/// is only disabled, until the probe leaves or the area is destroyed. Main thread (trigger calls).
/// </summary>
public sealed class AudioEffectArea : Behaviour, ITriggerReceiver
{
    [SerializeField]
    public Game.Data.AreaAudioEffect? areaAudioEffect;

    /// <summary>Length of the size of the area's collider bounds: the areas are ordered by it.</summary>
    public float BoundsSize => GetComponent<Collider>() is { } c ? c.Bounds.Size.Length() : 0f;

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (AmbientListenerProbe.IsProbe(other))
        {
            AudioManager.Existing?.EnterEffectArea(this);
        }
    }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
        if (AmbientListenerProbe.IsProbe(other))
        {
            AudioManager.Existing?.ExitEffectArea(this);
        }
    }

    protected override void OnDestroy() => AudioManager.Existing?.ExitEffectArea(this);
}
