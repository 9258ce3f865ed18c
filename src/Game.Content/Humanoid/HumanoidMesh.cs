using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;

namespace Game.Content.Humanoid;

/// <summary>
/// The built-in character's low-poly body, skinned to the standard bones: a torso lofted from hips to shoulders,
/// arms and legs that blend into each other at the joints, hands with three-jointed fingers and a thumb, shod
/// feet, a neck and a head with hair, eyes and a nose, coloured by the look. The shirt and the trousers are marked in
/// <see cref="Mesh.Uv1"/> (x the shirt, y the trousers), so that an outfit's material can recolour them alone.
/// </summary>
public static class HumanoidMesh
{
    /// <summary>The cloth mask of the shirt and its sleeves.</summary>
    public static readonly Vector2 Top = new(1f, 0f);

    /// <summary>The cloth mask of the trousers.</summary>
    public static readonly Vector2 Bottom = new(0f, 1f);

    private const int FullLimbSides = 8;
    private const int FarLimbSides = 5;
    private const int FingerSides = 5;

    /// <param name="far">
    /// The lighter body for a figure seen from afar, on the same bones: five-sided limbs, mitten hands without
    /// fingers, a coarser head without the nose; about half the triangles.
    /// </param>
    public static SkinnedMesh Build(HumanoidLook look, bool far = false)
    {
        ArgumentNullException.ThrowIfNull(look);
        var limbSides = far ? FarLimbSides : FullLimbSides;
        var p = HumanoidSkeleton.BindPositions(look);
        var bones = HumanoidSkeleton.Bones;
        int I(HumanBone b) => IndexOf(bones, b);
        var h = look.Height / 1.75f;
        var g = look.Girth;
        var sh = look.ShoulderWidth;
        var hip = look.HipWidth;
        var skin = new SkinBuilder();

        // Torso: crotch to the base of the neck, widest at the shoulders.
        var hips = I(HumanBone.Hips);
        var spine = I(HumanBone.Spine);
        var chest = I(HumanBone.Chest);
        var upper = I(HumanBone.UpperChest);
        var neck = I(HumanBone.Neck);
        // A torso ring is the shirt, the trousers or (mask zero) the bare neck, coloured by the look to match.
        SkinBuilder.Ring Torso(float y, float rx, float rz, BoneWeight4 w, Vector2 cloth, float z = 0f) =>
            new(new Vector3(0, y * h, z * h), Vector3.UnitX, rx, Vector3.UnitZ, rz * g, w, cloth == Top ? look.Shirt : cloth == Bottom ? look.Trousers : look.Skin, cloth);
        skin.Loft(
        [
            Torso(0.84f, 0.11f * hip, 0.085f, BoneWeight4.Single(hips), Bottom),
            Torso(0.92f, 0.165f * hip, 0.105f, BoneWeight4.Single(hips), Bottom),
            Torso(1.00f, 0.158f * hip, 0.1f, BoneWeight4.Pair(hips, spine, 0.5f), Bottom),
            Torso(1.02f, 0.152f * g, 0.1f, BoneWeight4.Pair(hips, spine, 0.6f), Top),
            Torso(1.12f, 0.145f * g, 0.1f, BoneWeight4.Pair(spine, chest, 0.3f), Top),
            Torso(1.24f, 0.16f * sh, 0.11f, BoneWeight4.Pair(chest, upper, 0.4f), Top, 0.005f),
            Torso(1.35f, 0.185f * sh, 0.105f, BoneWeight4.Single(upper), Top, 0.005f),
            Torso(1.43f, 0.17f * sh, 0.085f, BoneWeight4.Pair(upper, neck, 0.15f), Top),
            Torso(1.47f, 0.06f, 0.055f, BoneWeight4.Pair(upper, neck, 0.6f), Vector2.Zero),
        ], limbSides, capStart: true, capEnd: false);

        // Neck and head.
        var head = I(HumanBone.Head);
        skin.Limb(p[HumanBone.Neck] - new Vector3(0, 0.02f * h, 0), p[HumanBone.Head] + new Vector3(0, 0.03f * h, 0), new Vector2(0.05f, 0.05f) * g, new Vector2(0.047f, 0.047f) * g, neck, upper, head, look.Skin, limbSides, false, false);
        var headCenter = p[HumanBone.Head] + new Vector3(0, 0.1f, 0.012f) * h;
        var headRadii = new Vector3(0.083f, 0.108f, 0.096f) * h;
        skin.Ellipsoid(headCenter, headRadii, head, far ? 5 : 8, far ? 8 : 12, dir =>
            dir.Y > 0.35f || (dir.Z < -0.1f && dir.Y > -0.55f) || (dir.Y > 0.05f && MathF.Abs(dir.X) > 0.85f) ? look.Hair : look.Skin);
        if (!far)
        {
            skin.Ellipsoid(headCenter + new Vector3(0, -0.012f, 0.095f) * h, new Vector3(0.014f, 0.024f, 0.02f) * h, head, 3, 6, _ => new Color(look.Skin.R * 0.92f, look.Skin.G * 0.9f, look.Skin.B * 0.9f));
        }
        foreach (var eye in new[] { HumanBone.LeftEye, HumanBone.RightEye })
        {
            var eyeColor = new Color(0.08f, 0.07f, 0.07f);
            skin.Ellipsoid(p[eye] + new Vector3(0, 0, 0.004f), new Vector3(0.012f, 0.009f, 0.006f) * h, I(eye), far ? 2 : 3, far ? 4 : 6, _ => eyeColor);
        }

        foreach (var left in new[] { true, false })
        {
            HumanBone B(HumanBone l, HumanBone r) => left ? l : r;
            var s = left ? -1f : 1f;

            // Leg: thigh, shin, then a shoe from heel to toe.
            var thigh = B(HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg);
            var shin = B(HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg);
            var foot = B(HumanBone.LeftFoot, HumanBone.RightFoot);
            var toes = B(HumanBone.LeftToes, HumanBone.RightToes);
            skin.Limb(p[thigh] + new Vector3(0, 0.04f * h, 0), p[shin], new Vector2(0.082f, 0.085f) * g, new Vector2(0.056f, 0.058f) * g, I(thigh), hips, I(shin), look.Trousers, limbSides, false, false, mask: Bottom);
            skin.Limb(p[shin], p[foot] + new Vector3(0, 0.02f * h, 0), new Vector2(0.056f, 0.058f) * g, new Vector2(0.04f, 0.042f) * g, I(shin), I(thigh), I(foot), look.Trousers, limbSides, false, false, mask: Bottom);
            // The soles rest on y = 0 whatever the girth: each ring stands as high as it is thick.
            var heel = new Vector3(p[foot].X, 0.047f * g, p[foot].Z - 0.045f * h);
            var ball = new Vector3(p[toes].X, 0.033f * g, p[toes].Z);
            var toeTip = new Vector3(p[toes].X, 0.022f * g, p[toes].Z + 0.065f * h);
            skin.Limb(heel, ball, new Vector2(0.045f, 0.045f) * g, new Vector2(0.048f, 0.03f) * g, I(foot), I(shin), I(toes), look.Shoes, limbSides, true, false);
            skin.Limb(ball, toeTip, new Vector2(0.048f, 0.03f) * g, new Vector2(0.036f, 0.02f) * g, I(toes), I(foot), -1, look.Shoes, limbSides, false, true);

            // Arm: a sleeved upper arm, a bare forearm, the hand.
            var shoulder = B(HumanBone.LeftShoulder, HumanBone.RightShoulder);
            var upperArm = B(HumanBone.LeftUpperArm, HumanBone.RightUpperArm);
            var forearm = B(HumanBone.LeftLowerArm, HumanBone.RightLowerArm);
            var hand = B(HumanBone.LeftHand, HumanBone.RightHand);
            skin.Limb(p[shoulder], p[upperArm], new Vector2(0.06f, 0.06f) * g, new Vector2(0.058f, 0.058f) * g, I(shoulder), upper, I(upperArm), look.Shirt, limbSides, false, false, mask: Top);
            var sleeveEnd = Vector3.Lerp(p[upperArm], p[forearm], 0.55f);
            skin.Limb(p[upperArm], sleeveEnd, new Vector2(0.058f, 0.056f) * g, new Vector2(0.05f, 0.047f) * g, I(upperArm), I(shoulder), -1, look.Shirt, limbSides, false, false, mask: Top);
            skin.Limb(sleeveEnd - new Vector3(0.01f * s, 0, 0), p[forearm], new Vector2(0.043f, 0.04f) * g, new Vector2(0.04f, 0.037f) * g, I(upperArm), -1, I(forearm), look.Skin, limbSides, false, false);
            skin.Limb(p[forearm], p[hand], new Vector2(0.04f, 0.037f) * g, new Vector2(0.031f, 0.024f) * g, I(forearm), I(upperArm), I(hand), look.Skin, limbSides, false, false);
            // The palm: flat, as wide as the four fingers.
            var knuckles = p[hand] + new Vector3(0.085f * s * h, 0, 0);
            skin.Limb(p[hand], knuckles, new Vector2(0.035f, 0.017f) * h, new Vector2(0.043f, 0.014f) * h, I(hand), I(forearm), -1, look.Skin, limbSides, false, true);

            var firstFinger = left ? HumanBone.LeftThumbProximal : HumanBone.RightThumbProximal;
            for (var f = 0; f < (far ? 0 : 5); f++)
            {
                var proximal = (HumanBone)((int)firstFinger + f * 3);
                var middle = proximal + 1;
                var distal = proximal + 2;
                var tip = p[distal] + (p[distal] - p[middle]) * 1.1f;
                var r = (f == 0 ? 0.011f : 0.0085f) * h;
                skin.Limb(p[proximal], p[middle], new Vector2(r, r), new Vector2(r * 0.95f, r * 0.95f), I(proximal), I(hand), I(middle), look.Skin, FingerSides, false, false);
                skin.Limb(p[middle], p[distal], new Vector2(r * 0.95f, r * 0.95f), new Vector2(r * 0.88f, r * 0.88f), I(middle), I(proximal), I(distal), look.Skin, FingerSides, false, false);
                skin.Limb(p[distal], tip, new Vector2(r * 0.88f, r * 0.88f), new Vector2(r * 0.75f, r * 0.75f), I(distal), I(middle), -1, look.Skin, FingerSides, false, true);
            }
        }

        var names = new string[bones.Count];
        var bindPoses = new Matrix4x4[bones.Count];
        for (var i = 0; i < bones.Count; i++)
        {
            names[i] = HumanBones.NameOf(bones[i]);
            // The bind pose holds no turns: a bone's space is the character's space moved to the joint.
            bindPoses[i] = Matrix4x4.CreateTranslation(-p[bones[i]]);
        }
        return skin.Build((far ? "Humanoid far body " : "Humanoid body ") + look.Name, names, bindPoses);
    }

    private static int IndexOf(IReadOnlyList<HumanBone> bones, HumanBone bone)
    {
        for (var i = 0; i < bones.Count; i++)
        {
            if (bones[i] == bone)
            {
                return i;
            }
        }
        throw new ArgumentException($"{bone} is not a bone of the built-in character", nameof(bone));
    }
}
