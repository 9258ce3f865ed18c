namespace Engine.Animation;

/// <summary>The middle joints whose direction an IK hint sets.</summary>
public enum AvatarIKHint
{
    LeftKnee = 0,
    RightKnee = 1,
    LeftElbow = 2,
    RightElbow = 3,
}
