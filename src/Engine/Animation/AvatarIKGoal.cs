namespace Engine.Animation;

/// <summary>The ends of the limbs that IK can place; the numbers are the ones game code uses.</summary>
public enum AvatarIKGoal
{
    LeftFoot = 0,
    RightFoot = 1,
    LeftHand = 2,
    RightHand = 3,
}
