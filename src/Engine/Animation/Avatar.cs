namespace Engine.Animation;

/// <summary>
/// How an animator's bones map to the standard humanoid: which transform (by name, under the animator's object)
/// plays each <see cref="HumanBone"/>, and the heights of the ankles above the soles in the bind pose. An avatar
/// without a humanoid map is generic: clips still animate its transforms by name, but it has no IK or look-at.
/// Shared data; build it on any thread, use it on the main thread.
/// </summary>
public sealed class Avatar
{
    private readonly string?[] boneNames = new string?[HumanBones.Count];

    public Avatar(string name = "Avatar")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>True when the hips, the spine, the head and both arms and legs are mapped.</summary>
    public bool IsHuman
    {
        get
        {
            foreach (var required in RequiredBones)
            {
                if (boneNames[(int)required] is null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Height of the left ankle above the sole in the bind pose, in metres.</summary>
    public float LeftFeetBottomHeight { get; set; }

    /// <summary>Height of the right ankle above the sole in the bind pose, in metres.</summary>
    public float RightFeetBottomHeight { get; set; }

    /// <summary>Bones a humanoid cannot do without.</summary>
    public static IReadOnlyList<HumanBone> RequiredBones { get; } =
    [
        HumanBone.Hips, HumanBone.Spine, HumanBone.Head,
        HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot,
        HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot,
        HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand,
    ];

    /// <summary>An avatar that maps every standard bone to the transform of its standard name.</summary>
    public static Avatar StandardHumanoid(string name, float leftFeetBottomHeight, float rightFeetBottomHeight)
    {
        var avatar = new Avatar(name) { LeftFeetBottomHeight = leftFeetBottomHeight, RightFeetBottomHeight = rightFeetBottomHeight };
        for (var i = 0; i < HumanBones.Count; i++)
        {
            avatar.boneNames[i] = HumanBones.NameOf((HumanBone)i);
        }
        return avatar;
    }

    /// <summary>The transform name that plays <paramref name="bone"/>, or null when this avatar has none.</summary>
    public string? GetBoneName(HumanBone bone) => (uint)bone < (uint)HumanBones.Count ? boneNames[(int)bone] : null;

    /// <summary>Maps <paramref name="bone"/> to the transform of that name (null: unmapped).</summary>
    public void SetBoneName(HumanBone bone, string? transformName)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)bone, (uint)HumanBones.Count, nameof(bone));
        boneNames[(int)bone] = transformName;
    }
}
