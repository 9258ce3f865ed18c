namespace Engine.Animation;

/// <summary>Facts about the standard humanoid bones: names, sides and mirrors. Pure functions; any thread.</summary>
public static class HumanBones
{
    public const string LeftPrefix = "Left";
    public const string RightPrefix = "Right";

    /// <summary>Number of real bones (<see cref="HumanBone.LastBone"/> is not one).</summary>
    public const int Count = (int)HumanBone.LastBone;

    private static readonly string[] Names = BuildNames();
    private static readonly HumanBone?[] Parents = BuildParents();

    /// <summary>The bone's standard name ("LeftUpperArm"); the built-in humanoid names its transforms so.</summary>
    public static string NameOf(HumanBone bone) =>
        (uint)bone < (uint)Count ? Names[(int)bone] : throw new ArgumentOutOfRangeException(nameof(bone), bone, "not a humanoid bone");

    /// <summary>The bone a standard name stands for, or null.</summary>
    public static HumanBone? FromName(string name)
    {
        var i = Array.IndexOf(Names, name);
        return i < 0 ? null : (HumanBone)i;
    }

    /// <summary>The nearest standard bone above this one in a full humanoid; null for the hips.</summary>
    public static HumanBone? ParentOf(HumanBone bone) => (uint)bone < (uint)Count ? Parents[(int)bone] : null;

    public static bool IsLeft(HumanBone bone) => NameOf(bone).StartsWith(LeftPrefix, StringComparison.Ordinal);

    public static bool IsRight(HumanBone bone) => NameOf(bone).StartsWith(RightPrefix, StringComparison.Ordinal);

    /// <summary>The same bone on the other side; a middle bone is its own mirror.</summary>
    public static HumanBone Mirror(HumanBone bone) => FromName(MirrorName(NameOf(bone))) ?? bone;

    /// <summary>
    /// The name of the same bone on the other side of the body: a leading "Left" becomes "Right" and the other
    /// way round; a name without either prefix is its own mirror.
    /// </summary>
    public static string MirrorName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.StartsWith(LeftPrefix, StringComparison.Ordinal))
        {
            return string.Concat(RightPrefix, name.AsSpan(LeftPrefix.Length));
        }
        if (name.StartsWith(RightPrefix, StringComparison.Ordinal))
        {
            return string.Concat(LeftPrefix, name.AsSpan(RightPrefix.Length));
        }
        return name;
    }

    private static string[] BuildNames()
    {
        var names = new string[Count];
        for (var i = 0; i < Count; i++)
        {
            names[i] = ((HumanBone)i).ToString();
        }
        return names;
    }

    private static HumanBone?[] BuildParents()
    {
        var p = new HumanBone?[Count];
        p[(int)HumanBone.LeftUpperLeg] = p[(int)HumanBone.RightUpperLeg] = HumanBone.Hips;
        p[(int)HumanBone.LeftLowerLeg] = HumanBone.LeftUpperLeg;
        p[(int)HumanBone.RightLowerLeg] = HumanBone.RightUpperLeg;
        p[(int)HumanBone.LeftFoot] = HumanBone.LeftLowerLeg;
        p[(int)HumanBone.RightFoot] = HumanBone.RightLowerLeg;
        p[(int)HumanBone.LeftToes] = HumanBone.LeftFoot;
        p[(int)HumanBone.RightToes] = HumanBone.RightFoot;
        p[(int)HumanBone.Spine] = HumanBone.Hips;
        p[(int)HumanBone.Chest] = HumanBone.Spine;
        p[(int)HumanBone.UpperChest] = HumanBone.Chest;
        p[(int)HumanBone.Neck] = HumanBone.UpperChest;
        p[(int)HumanBone.Head] = HumanBone.Neck;
        p[(int)HumanBone.LeftEye] = p[(int)HumanBone.RightEye] = p[(int)HumanBone.Jaw] = HumanBone.Head;
        p[(int)HumanBone.LeftShoulder] = p[(int)HumanBone.RightShoulder] = HumanBone.UpperChest;
        p[(int)HumanBone.LeftUpperArm] = HumanBone.LeftShoulder;
        p[(int)HumanBone.RightUpperArm] = HumanBone.RightShoulder;
        p[(int)HumanBone.LeftLowerArm] = HumanBone.LeftUpperArm;
        p[(int)HumanBone.RightLowerArm] = HumanBone.RightUpperArm;
        p[(int)HumanBone.LeftHand] = HumanBone.LeftLowerArm;
        p[(int)HumanBone.RightHand] = HumanBone.RightLowerArm;
        // Fingers: proximal on the hand, then intermediate, then distal, five to a hand.
        for (var side = 0; side < 2; side++)
        {
            var first = side == 0 ? (int)HumanBone.LeftThumbProximal : (int)HumanBone.RightThumbProximal;
            var hand = side == 0 ? HumanBone.LeftHand : HumanBone.RightHand;
            for (var finger = 0; finger < 5; finger++)
            {
                var proximal = first + finger * 3;
                p[proximal] = hand;
                p[proximal + 1] = (HumanBone)proximal;
                p[proximal + 2] = (HumanBone)(proximal + 1);
            }
        }
        return p;
    }
}
