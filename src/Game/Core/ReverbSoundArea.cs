using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;

namespace Game.Core;

/// <summary>
/// A room-like space (a tunnel, a hall) with a reverb preset and a low-pass cut-off. It registers itself with the
/// audio manager while enabled; the manager asks it whether the listener stands inside its collider. Main thread.
/// </summary>
public sealed class ReverbSoundArea : Behaviour
{
    [SerializeField]
    public ReverbPreset reverb = ReverbPreset.Off;

    /// <summary>Low-pass cut-off inside the area, in Hz (22000: none).</summary>
    [SerializeField]
    public float lowPass = 22000f;

    /// <summary>Whether <paramref name="point"/> lies inside the bounds of the area's collider (false without one).</summary>
    public bool Contains(System.Numerics.Vector3 point) => GetComponent<Collider>() is { } collider && collider.Bounds.Contains(point);

    protected override void OnEnable() => AudioManager.Instance.AddReverbArea(this);

    protected override void OnDisable()
    {
        if (AudioManager.Existing is { } manager)
        {
            manager.RemoveReverbArea(this);
        }
    }
}
