using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;

namespace Game.Content.Humanoid;

/// <summary>
/// Where the standard bones of a built-in character sit in its bind pose (a T-pose facing +Z, feet on y = 0,
/// its left toward -X), scaled to a look's build, and the bone objects made from it.
/// </summary>
public static class HumanoidSkeleton
{
    /// <summary>The ankle's height above the sole on a 1.75 m character.</summary>
    public const float AnkleHeight = 0.08f;

    private const float ReferenceHeight = 1.75f;

    /// <summary>Every bone of the built-in character with its parent, in parent-first order.</summary>
    public static IReadOnlyList<HumanBone> Bones { get; } = BuildOrder();

    /// <summary>Each bone's position in the character's space in the bind pose.</summary>
    public static Dictionary<HumanBone, Vector3> BindPositions(HumanoidLook look)
    {
        var h = look.Height / ReferenceHeight;
        var sh = look.ShoulderWidth;
        var hip = look.HipWidth;
        var p = new Dictionary<HumanBone, Vector3>
        {
            [HumanBone.Hips] = new(0, 0.95f * h, 0),
            [HumanBone.Spine] = new(0, 1.04f * h, 0),
            [HumanBone.Chest] = new(0, 1.17f * h, 0),
            [HumanBone.UpperChest] = new(0, 1.30f * h, 0),
            [HumanBone.Neck] = new(0, 1.46f * h, 0),
            [HumanBone.Head] = new(0, 1.55f * h, 0.01f),
        };
        p[HumanBone.Jaw] = p[HumanBone.Head] + new Vector3(0, 0.02f, 0.05f) * h;
        foreach (var s in new[] { -1f, 1f })
        {
            var left = s < 0;
            HumanBone B(HumanBone l, HumanBone r) => left ? l : r;
            p[B(HumanBone.LeftEye, HumanBone.RightEye)] = p[HumanBone.Head] + new Vector3(0.032f * s, 0.075f, 0.085f) * h;
            p[B(HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg)] = new Vector3(0.09f * s * hip, 0.90f * h, 0);
            p[B(HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg)] = new Vector3(0.095f * s * hip, 0.50f * h, 0.005f);
            p[B(HumanBone.LeftFoot, HumanBone.RightFoot)] = new Vector3(0.10f * s * hip, AnkleHeight * h, 0);
            p[B(HumanBone.LeftToes, HumanBone.RightToes)] = new Vector3(0.10f * s * hip, 0.025f * h, 0.14f * h);
            p[B(HumanBone.LeftShoulder, HumanBone.RightShoulder)] = new Vector3(0.035f * s, 1.41f * h, 0);
            p[B(HumanBone.LeftUpperArm, HumanBone.RightUpperArm)] = new Vector3(0.175f * s * sh, 1.41f * h, 0);
            p[B(HumanBone.LeftLowerArm, HumanBone.RightLowerArm)] = new Vector3((0.175f * sh + 0.28f * h) * s, 1.41f * h, 0);
            var wrist = new Vector3((0.175f * sh + 0.53f * h) * s, 1.41f * h, 0);
            p[B(HumanBone.LeftHand, HumanBone.RightHand)] = wrist;
            // Fingers: four in a row across the hand's width, the thumb lower and ahead; three joints each.
            var first = left ? HumanBone.LeftThumbProximal : HumanBone.RightThumbProximal;
            for (var f = 0; f < 5; f++)
            {
                var proximal = (HumanBone)((int)first + f * 3);
                Vector3 root;
                Vector3 step;
                if (f == 0)
                {
                    root = wrist + new Vector3(0.025f * s, -0.012f, 0.035f) * h;
                    step = new Vector3(0.022f * s, -0.004f, 0.016f) * h;
                }
                else
                {
                    var across = (2.5f - f) * 0.02f; // index ahead (toward +Z), little finger behind
                    root = wrist + new Vector3(0.085f * s, 0f, across) * h;
                    var length = f switch { 1 => 0.029f, 2 => 0.032f, 3 => 0.03f, _ => 0.024f };
                    step = new Vector3(length * s, 0f, 0f) * h;
                }
                p[proximal] = root;
                p[proximal + 1] = root + step;
                p[proximal + 2] = root + step * 1.8f;
            }
        }
        return p;
    }

    /// <summary>Makes the bone objects under <paramref name="root"/>, named by the standard names, in the bind pose.</summary>
    public static Dictionary<HumanBone, Transform> Build(Transform root, HumanoidLook look)
    {
        var positions = BindPositions(look);
        var made = new Dictionary<HumanBone, Transform>();
        foreach (var bone in Bones)
        {
            var o = new GameObject(HumanBones.NameOf(bone));
            var parent = HumanBones.ParentOf(bone) is { } p ? made[p] : root;
            o.Transform.SetParent(parent, false);
            var parentPosition = HumanBones.ParentOf(bone) is { } pp ? positions[pp] : Vector3.Zero;
            o.Transform.LocalPosition = positions[bone] - parentPosition;
            made[bone] = o.Transform;
        }
        return made;
    }

    private static List<HumanBone> BuildOrder()
    {
        var order = new List<HumanBone>();
        void Visit(HumanBone b)
        {
            if (order.Contains(b))
            {
                return;
            }
            if (HumanBones.ParentOf(b) is { } parent)
            {
                Visit(parent);
            }
            order.Add(b);
        }
        for (var i = 0; i < HumanBones.Count; i++)
        {
            Visit((HumanBone)i);
        }
        return order;
    }
}
