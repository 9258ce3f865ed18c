using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Game.Items.Throwing;

namespace Game.Data;

/// <summary>How one kind of throwable behaves in the hand, in flight and where it lands. Main thread.</summary>
public sealed class ThrowableProfile
{
    /// <summary>Seconds after a throw starts before the next aim may begin.</summary>
    public float cooldown { get; set; } = 0.8f;

    /// <summary>Seconds from the start of the throw to the release.</summary>
    public float windUp { get; set; } = 0.07f;

    public float swing { get; set; } = 0.12f;

    public float recover { get; set; } = 0.38f;

    /// <summary>The icon's size in flight, in metres.</summary>
    public float size { get; set; } = 0.18f;

    /// <summary>Degrees a second the icon turns in flight.</summary>
    public float spin { get; set; } = 720f;

    public Sprite? buttonIcon { get; set; }

    /// <summary>Without a material no trail is made.</summary>
    public Material? trailMaterial { get; set; }

    public float trailTime { get; set; } = 0.22f;

    public float trailWidth { get; set; } = 0.07f;

    public Color trailColor { get; set; } = new(1f, 1f, 1f, 0.55f);

    public string throwSfx { get; set; } = "throw_whoosh";

    public float throwVolume { get; set; } = 1f;

    public string waterSfx { get; set; } = "water_splash";

    public float waterVolume { get; set; } = 0.25f;

    public float hitPush { get; set; } = 300f;

    public float hitShake { get; set; } = 0.35f;

    /// <summary>Seconds of daze after a hit on the head; 0 or less for none.</summary>
    public float headDaze { get; set; } = 3f;

    public float creatureDamage { get; set; } = 10f;

    /// <summary>The landing of <paramref name="resource"/>: the splash sound on water, then the resource's own effect.</summary>
    public void PlayImpact(in ThrowHit hit, ResourceData_v2? resource)
    {
        if (hit.water)
        {
            ThrowSound.PlayAt(waterSfx, hit.point, waterVolume);
        }

        ThrowImpact.Play(resource?.throwImpact, hit);
    }
}
