using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Character.Wearables;
using Game.Content.Humanoid;
using Game.Data;

namespace Game.Content.Wearables;

/// <summary>
/// Where wearables sit on the built-in character, in its bones' spaces, for a character of height factor h (its height
/// over 1.75 m): the head ellipsoid centre lies 0.1 h over the head bone with radii 0.083/0.108/0.096 h, the eyes 0.075 h
/// up and 0.085 h ahead, the forearm runs 0.25 h along −x (left), the toes lie 0.14 h ahead of the ankle.
/// </summary>
public static class HumanoidWearSetup
{
    public static CharacterOffsetSetup For(float h)
    {
        var setup = new CharacterOffsetSetup();
        Fill(setup, h);
        return setup;
    }

    /// <summary>Enters the wearables' sizes of a character of height factor <paramref name="h"/> into its record.</summary>
    public static void Fill(CharacterOffsetSetup setup, float h)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.hat = new CharacterHatSetup
        {
            position = new Vector3(0, 0.125f, 0.006f) * h,
            radius = new Vector2(0.088f, 0.1f) * h,
            height = 0.085f * h,
            crown = 0.018f * h,
        };
        setup.glasses = new CharacterGlassesSetup
        {
            position = new Vector3(0, 0.078f, 0.104f) * h,
            width = 0.17f * h,
            depth = 1.05f,
        };
        setup.watch = new CharacterWatchSetup
        {
            // Holder z runs along the forearm toward the hand (−x); the band sits a little above the wrist.
            position = new Vector3(-0.215f, 0, 0) * h,
            rotation = new Vector3(0, -90, 0),
            radius = new Vector2(0.034f, 0.03f) * h,
            limit = new Bounds(new Vector3(0, 0, -0.06f) * h, new Vector3(0, 0, 0.2f) * h),
        };
        setup.gloves = new CharacterGlovesSetup
        {
            position = new Vector3(0.045f, 0, 0.005f) * h,
            size = 0.095f * h,
        };
        setup.shoes = new CharacterShoesSetup
        {
            position = new Vector3(0, -0.04f, 0.03f) * h,
            size = new Vector3(0.115f, 0.09f, 0.3f) * h,
            leftToePosition = new Vector3(0, -0.002f, 0.035f) * h,
            rightToePosition = new Vector3(0, -0.002f, 0.035f) * h,
        };
        // On top of the left shoulder, out from the collar bone towards the arm and a little behind, so a pet clears the head.
        setup.pet = new CharacterPetSetup
        {
            wears = true,
            position = new Vector3(-0.08f, 0.06f, -0.015f) * h,
            scale = 1f,
        };
    }

    /// <summary>The height factor of a built-in character model, from its head bone's height over the model root.</summary>
    public static float HeightFactor(Transform model, Animator? animator)
    {
        if (animator is not { IsHuman: true } || animator.GetBoneTransform(HumanBone.Head) is not { } head)
        {
            return 1f;
        }
        var y = model.InverseTransformPoint(head.Position).Y / MathF.Max(0.001f, model.LossyScale.Y);
        var h = y / 1.55f;
        return float.IsFinite(h) && h > 0.3f && h < 3f ? h : 1f;
    }

    /// <summary>The outfit maker of the city's characters: fitted to the built-in body, a default outfit when the data lists none.</summary>
    public static WearOutfitFactory Factory { get; } = new()
    {
        ModelSetup = model => For(HeightFactor(model, model.GameObject.GetComponent<Animator>())),
        DefaultWear = () => WearableCatalog.DefaultOutfit.Parse(),
    };
}
