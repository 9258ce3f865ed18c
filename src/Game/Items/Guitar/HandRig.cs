using System.Numerics;
using Engine.Core;

namespace Game.Items.Guitar;

/// <summary>One hand the guitar bends: its bone, four fingers of three joints (index to little, root to tip), the rest frame and the curl of each finger.</summary>
public sealed class HandRig
{
    public const int Fingers = 4;
    public const int Joints = 3;

    public Transform? hand;

    /// <summary>Finger bones, finger-major: index 0..2, middle 3..5, ring 6..8, little 9..11.</summary>
    public readonly Transform?[] bones = new Transform?[Fingers * Joints];

    /// <summary>Turns a look rotation along the fingers (palm up) into the hand bone's rotation.</summary>
    public Quaternion restOffset = Quaternion.Identity;

    /// <summary>The axis the fingers curl about, in the hand's frame.</summary>
    public Vector3 curlAxis = Vector3.UnitX;

    public readonly float[] curl = new float[Fingers];
    public readonly float[] targetCurl = new float[Fingers];

    public Transform? Bone(int finger, int joint) => bones[(finger * Joints) + joint];
}
