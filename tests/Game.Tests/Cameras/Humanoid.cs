/*
 * Builds a small humanoid from plain transforms, so that camera tests have bones to track without
 * loading a model. RegisterModel wraps the skeleton that Build makes in a body template and
 * registers it under an address, which must happen before a character asks for that address.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Character;

namespace Game.Tests.Cameras;

/// <summary>A small standard skeleton with an animator and a body, for the camera's head tracking.</summary>
internal static class Humanoid
{
    /// <summary>Registers a body template at <paramref name="address"/>: feet at 0, hips at 1 m, head at 1.7 m.</summary>
    public static GameObject RegisterModel(string address, string? firstState = null)
    {
        var model = GameObject.NewTemplate("Model");
        var animator = Build(model.Transform);
        // Without a first state the animator is left with no controller, so nothing plays over the
        // rest pose.
        if (firstState is not null)
        {
            var controller = new AnimatorController("camera test controller");
            controller.AddLayer("Base").AddState(firstState);
            animator.Controller = controller;
        }
        model.AddComponent<BaseCharacter>();
        Assets.RegisterTemplate(address, model);
        return model;
    }

    /// <summary>
    /// Offsets add up along each chain: the head is at 1 + 0.2 + 0.2 + 0.2 + 0.1 = 1.7 m, and a
    /// foot bone at 1 - 0.05 - 0.45 - 0.45 = 0.05 m.
    /// </summary>
    public static Animator Build(Transform root)
    {
        var hips = Bone("Hips", root, new Vector3(0, 1f, 0));
        var spine = Bone("Spine", hips, new Vector3(0, 0.2f, 0));
        var chest = Bone("Chest", spine, new Vector3(0, 0.2f, 0));
        var neck = Bone("Neck", chest, new Vector3(0, 0.2f, 0));
        Bone("Head", neck, new Vector3(0, 0.1f, 0));
        // The sign mirrors the sideways offsets, so left is at negative x.
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var upperLeg = Bone(side + "UpperLeg", hips, new Vector3(0.1f * x, -0.05f, 0));
            var lowerLeg = Bone(side + "LowerLeg", upperLeg, new Vector3(0, -0.45f, 0));
            Bone(side + "Foot", lowerLeg, new Vector3(0, -0.45f, 0));
            var upperArm = Bone(side + "UpperArm", chest, new Vector3(0.2f * x, 0.15f, 0));
            var lowerArm = Bone(side + "LowerArm", upperArm, new Vector3(0.28f * x, 0, 0));
            Bone(side + "Hand", lowerArm, new Vector3(0.25f * x, 0, 0));
        }
        var animator = root.GameObject.AddComponent<Animator>();
        animator.Avatar = Avatar.StandardHumanoid("camera test avatar", 0.08f, 0.08f);
        return animator;
    }

    private static Transform Bone(string name, Transform parent, Vector3 local)
    {
        var bone = new GameObject(name).Transform;
        // The offset is set after parenting, so it counts from the parent bone and not from the
        // world.
        bone.SetParent(parent, worldPositionStays: false);
        bone.LocalPosition = local;
        return bone;
    }
}
