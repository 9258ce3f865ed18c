using System.Numerics;
using Engine.Animation;

namespace Game.Data;

/// <summary>The body part a hit touched; stored as a 32-bit number by content and the damage factors.</summary>
public enum HitBodyPart
{
    Head = 0,
    Stomach = 1,
    UpperArm = 2,
    Thigh = 3,
    Neck = 4,
    Hand = 5,
    Foot = 6,
    Chest = 7,
    Forearm = 8,
    Shin = 9,
}

/// <summary>The volume of a hit zone.</summary>
public enum HitZoneShape
{
    /// <summary>Between two bones.</summary>
    Capsule = 0,

    /// <summary>Around one bone.</summary>
    Sphere = 1,

    /// <summary>The head box of the body setup.</summary>
    HeadBox = 2,

    /// <summary>The waist volume of the body setup.</summary>
    Waist = 3,
}

/// <summary>
/// One hit zone of a model: a volume on its bones tagged with the body part it reports. Radii and offsets are in
/// units of the character's body scale (the shoulder width). Main thread.
/// </summary>
public sealed class HitZoneSpec
{
    public string name { get; set; } = "Zone";

    public HitBodyPart part { get; set; } = HitBodyPart.Stomach;

    public HitZoneShape shape { get; set; } = HitZoneShape.Capsule;

    /// <summary>First bone: the capsule's start or the sphere's bone.</summary>
    public HumanBone from { get; set; } = HumanBone.Hips;

    /// <summary>Second bone: the capsule's end.</summary>
    public HumanBone to { get; set; } = HumanBone.Spine;

    public float radius { get; set; } = 0.2f;

    /// <summary>Reach beyond <see cref="from"/>, as a share of the bone-to-bone distance.</summary>
    public float extendStart { get; set; }

    /// <summary>Reach beyond <see cref="to"/>, same unit; negative shortens the capsule.</summary>
    public float extendEnd { get; set; }

    /// <summary>Offset of the whole zone in the body's local frame.</summary>
    public Vector3 offset { get; set; }

    /// <summary>Also build the zone on the other side of the body.</summary>
    public bool mirror { get; set; }

    /// <summary>Widen and move the capsule to take in the belly.</summary>
    public bool fitBelly { get; set; }

    public HitZoneSpec Clone() => (HitZoneSpec)MemberwiseClone();
}
