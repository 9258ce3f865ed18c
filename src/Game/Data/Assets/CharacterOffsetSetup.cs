using System.Numerics;

namespace Game.Data;

/// <summary>
/// Where things sit on one character model: the badge height, the head box, the waist volume, the held-item offset,
/// the palms, the hit zones and the wearables' placements. A plain record of the character's content record. Main thread.
/// </summary>
public sealed class CharacterOffsetSetup
{
    /// <summary>Height offset of the overhead badge.</summary>
    public float infoOffset { get; set; }

    /// <summary>The head box; none means the model has no head hit zone.</summary>
    public CharacterBoneSetup? head { get; set; }

    /// <summary>The waist volume held items and hands keep clear of.</summary>
    public CharacterWaistSetup waist { get; set; } = new();

    /// <summary>Vertical offset of held items.</summary>
    public float holdYOffset { get; set; }

    /// <summary>From the right hand bone to the palm.</summary>
    public Vector3 rightPalmOffset { get; set; }

    /// <summary>From the left hand bone to the palm.</summary>
    public Vector3 leftPalmOffset { get; set; }

    /// <summary>This model's hit zones; empty uses the default zones.</summary>
    public List<HitZoneSpec> hitZones { get; set; } = [];

    public CharacterGlassesSetup glasses { get; set; } = new();

    public CharacterWatchSetup watch { get; set; } = new();

    public CharacterHatSetup hat { get; set; } = new();

    public CharacterShoesSetup shoes { get; set; } = new();

    public CharacterGlovesSetup gloves { get; set; } = new();

    public CharacterPetSetup pet { get; set; } = new();

    /// <summary>The palm offset of one hand.</summary>
    public Vector3 PalmOffset(HandSide side) => side == HandSide.Left ? leftPalmOffset : rightPalmOffset;

    /// <summary>Sets the palm offset of one hand.</summary>
    public void SetPalmOffset(HandSide side, Vector3 offset)
    {
        if (side == HandSide.Left)
        {
            leftPalmOffset = offset;
        }
        else
        {
            rightPalmOffset = offset;
        }
    }
}
