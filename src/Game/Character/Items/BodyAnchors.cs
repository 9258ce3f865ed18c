using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Data;

namespace Game.Character.Items;

/// <summary>
/// The body geometry held items use: points on the body an item can hang from, the volume of the belly hands and
/// items keep out of, and where the palms are. All of it comes from the humanoid bones and the model's offset
/// setup; a body without the setup has no anchors and no volume. Main thread.
/// </summary>
public static class BodyAnchors
{
    /// <summary>In front of the belly and a little low, in waist radii.</summary>
    public static readonly Vector3 BellyDirection = new(0f, -0.3f, 0.5f);

    /// <summary>Above the head, in head heights.</summary>
    public static readonly Vector3 OverHeadDirection = new(0f, 0.5f, 0f);

    /// <summary>To the side and behind (hips, back, shoulder), in waist radii; x is mirrored for the left side.</summary>
    public static readonly Vector3 SideDirection = new(0.75f, 0f, -0.55f);

    /// <summary>The offset setup of the character's model, or null.</summary>
    public static CharacterOffsetSetup? Setup(BaseCharacter? character) =>
        character is not null && EngineObject.IsAlive(character) ? character.data?.bodySetup : null;

    /// <summary>A body point and its rotation (the body's facing); false when the body, its data or its setup is missing, or a bone it needs.</summary>
    public static bool GetAnchor(BaseCharacter? character, ItemAnchor anchor, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        if (anchor == ItemAnchor.None || Setup(character) is not { } setup || character!.Animator is not { } animator)
        {
            return false;
        }

        var root = character.Transform;
        var scale = root.LossyScale.X;
        var facing = root.Rotation;
        var waist = setup.waist.radius * scale;
        var hips = animator.GetBoneTransform(HumanBone.Hips);
        var chest = animator.GetBoneTransform(HumanBone.Chest) ?? animator.GetBoneTransform(HumanBone.Spine);
        var head = animator.GetBoneTransform(HumanBone.Head);
        switch (anchor)
        {
            case ItemAnchor.Belly when hips is not null:
                position = setup.waist.WaistCenter(hips, root) + Vector3.Transform(BellyDirection * waist * 2f, facing);
                break;
            case ItemAnchor.Chest when chest is not null:
                position = chest.Position + Vector3.Transform(new Vector3(0f, 0f, waist * 1.4f), facing);
                break;
            case ItemAnchor.RightHip or ItemAnchor.LeftHip when hips is not null:
                var side = SideDirection with { X = anchor == ItemAnchor.LeftHip ? -SideDirection.X : SideDirection.X };
                position = setup.waist.WaistCenter(hips, root) + Vector3.Transform(side * waist * 1.6f, facing);
                break;
            case ItemAnchor.Back when chest is not null:
                position = chest.Position + Vector3.Transform(SideDirection with { X = 0f } * waist * 1.6f, facing);
                break;
            case ItemAnchor.RightShoulder when animator.GetBoneTransform(HumanBone.RightUpperArm) is { } arm:
                position = arm.Position + Vector3.Transform(SideDirection * waist * 0.5f, facing) + (Vector3.UnitY * waist * 0.4f);
                break;
            case ItemAnchor.OverHead when head is not null:
                var height = setup.head is { } box ? MathF.Abs(box.size.Y) * scale * 2f : 0.25f * scale;
                position = head.Position + (OverHeadDirection * height * 2f);
                break;
            case ItemAnchor.Face when head is not null:
                position = head.Position + Vector3.Transform(new Vector3(0f, -0.05f * scale, 0.35f * scale), facing);
                rotation = facing * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                return true;
            case ItemAnchor.RightPalm when animator.GetBoneTransform(HumanBone.RightHand) is { } hand:
                var finger = animator.GetBoneTransform(HumanBone.RightMiddleProximal);
                position = finger is null ? hand.Position + GetPalmOffset(character, 1) : Vector3.Lerp(hand.Position, finger.Position, 0.5f);
                rotation = hand.Rotation;
                return true;
            default:
                return false;
        }

        rotation = facing;
        return true;
    }

    /// <summary>
    /// Pushes a point out of the belly volume so it keeps at least <paramref name="clearance"/> from it; a point
    /// already that far away, or a body without the volume, is left alone.
    /// </summary>
    public static void ClearBody(BaseCharacter? character, ref Vector3 point, float clearance)
    {
        if (Setup(character) is not { } setup || character!.Animator?.GetBoneTransform(HumanBone.Hips) is not { } hips)
        {
            return;
        }

        point += setup.waist.FitToWaist(hips, character.Transform, point, MathF.Max(0f, clearance));
    }

    /// <summary>The palm offset of one hand (0 left, 1 right) in world space, carried by the hand bone; zero without the setup or the bone.</summary>
    public static Vector3 GetPalmOffset(BaseCharacter? character, int hand)
    {
        if (Setup(character) is not { } setup)
        {
            return Vector3.Zero;
        }

        var bone = character!.Animator?.GetBoneTransform(hand == 0 ? HumanBone.LeftHand : HumanBone.RightHand);
        if (bone is null)
        {
            return Vector3.Zero;
        }

        var local = hand == 0 ? setup.leftPalmOffset : setup.rightPalmOffset;
        return Vector3.Transform(local * bone.LossyScale.X, bone.Rotation);
    }

    /// <summary>The width of the right palm (twice the hand bone to the middle finger's root); 0 when either bone is missing.</summary>
    public static float GetPalmSize(BaseCharacter? character)
    {
        if (character is null || !EngineObject.IsAlive(character) || character.Animator is not { } animator
            || animator.GetBoneTransform(HumanBone.RightHand) is not { } hand || animator.GetBoneTransform(HumanBone.RightMiddleProximal) is not { } finger)
        {
            return 0f;
        }

        return 2f * Vector3.Distance(hand.Position, finger.Position);
    }
}
