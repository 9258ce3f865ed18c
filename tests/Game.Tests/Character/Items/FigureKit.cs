/*
 * Builds the bare test figure that the held item tests measure against. Figure creates one object
 * per bone in Pose, then adds the animator and the character body with its data. The same Pose
 * values serve as the expected positions in the tests, so changing a height here changes what
 * those tests compare.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Character;
using Game.Data;

namespace Game.Tests.Character.Items;

/// <summary>A standing figure on a flat humanoid skeleton (bones at plain heights, facing +z), some bones left out on request.</summary>
internal static class FigureKit
{
    /// <summary>
    /// Left is -x and right is +x, mirrored at equal heights. The values are relative to the
    /// figure's root, and as the figure stands at the origin they are world positions too.
    /// </summary>
    public static readonly Dictionary<HumanBone, Vector3> Pose = new()
    {
        [HumanBone.Hips] = new(0, 1.0f, 0),
        [HumanBone.Spine] = new(0, 1.15f, 0),
        [HumanBone.Chest] = new(0, 1.3f, 0),
        [HumanBone.Neck] = new(0, 1.55f, 0),
        [HumanBone.Head] = new(0, 1.65f, 0),
        [HumanBone.LeftUpperLeg] = new(-0.1f, 0.95f, 0),
        [HumanBone.RightUpperLeg] = new(0.1f, 0.95f, 0),
        [HumanBone.LeftLowerLeg] = new(-0.1f, 0.5f, 0),
        [HumanBone.RightLowerLeg] = new(0.1f, 0.5f, 0),
        [HumanBone.LeftFoot] = new(-0.1f, 0.08f, 0),
        [HumanBone.RightFoot] = new(0.1f, 0.08f, 0),
        [HumanBone.LeftToes] = new(-0.1f, 0.02f, 0.15f),
        [HumanBone.RightToes] = new(0.1f, 0.02f, 0.15f),
        [HumanBone.LeftUpperArm] = new(-0.2f, 1.45f, 0),
        [HumanBone.RightUpperArm] = new(0.2f, 1.45f, 0),
        [HumanBone.LeftLowerArm] = new(-0.45f, 1.45f, 0),
        [HumanBone.RightLowerArm] = new(0.45f, 1.45f, 0),
        [HumanBone.LeftHand] = new(-0.7f, 1.45f, 0),
        [HumanBone.RightHand] = new(0.7f, 1.45f, 0),
        [HumanBone.LeftMiddleProximal] = new(-0.8f, 1.45f, 0),
        [HumanBone.RightMiddleProximal] = new(0.8f, 1.45f, 0),
    };

    /// <summary>The figure's body, with an offset setup (head box, waist, palms) unless <paramref name="withSetup"/> is off.</summary>
    public static BaseCharacter Figure(bool withSetup = true, params HumanBone[] without)
    {
        var go = new GameObject("Figure");
        foreach (var (bone, at) in Pose)
        {
            // A bone left out gets no object at all, so code that asks for it must cope without
            // one. Callers have to pass withSetup first to reach this list.
            if (Array.IndexOf(without, bone) >= 0)
            {
                continue;
            }

            var b = new GameObject(HumanBones.NameOf(bone));
            // The bones hang directly under the root and not under one another, so turning or
            // moving one leaves the others in place.
            b.Transform.SetParent(go.Transform, false);
            b.Transform.LocalPosition = at;
        }

        go.AddComponent<Animator>().Avatar = Avatar.StandardHumanoid("Figure", 0.08f, 0.08f);
        var body = go.AddComponent<BaseCharacter>();
        // The data is set in both cases; without a setup only bodySetup is left unset, which is
        // what the fallback tests rely on.
        body.data = new CharacterData_v2 { name = "Figure" };
        if (withSetup)
        {
            // The waist's front lies at 0.02 + 0.15 = 0.17 m ahead of the hips, which decides
            // whether a test's item is inside the belly. The palm offsets mirror each other, so
            // equal weights would cancel out.
            body.data.bodySetup = new CharacterOffsetSetup
            {
                head = new CharacterBoneSetup { size = new Vector3(0.2f, 0.25f, 0.22f), positionOffset = new Vector3(0, 0.05f, 0) },
                waist = new CharacterWaistSetup { radius = 0.15f, height = 0.05f, forward = 0.02f, length = 0.2f },
                rightPalmOffset = new Vector3(0.05f, 0, 0),
                leftPalmOffset = new Vector3(-0.05f, 0, 0),
            };
        }

        return body;
    }
}
