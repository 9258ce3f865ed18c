using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Data;

namespace Game.Character.Wearables;

/// <summary>
/// The pet slot of a dressed model. The pet itself comes with the pets; until then the rig's pet slot finds its perch
/// and holds no pet.
/// </summary>
public interface IPetPlacement
{
    /// <summary>The bone the pet perches on.</summary>
    Transform? Perch { get; }

    /// <summary>A pet can be worn on this model.</summary>
    bool Ready { get; }

    /// <summary>The live pet's object, or none.</summary>
    GameObject? Pet { get; }

    void Apply(PetData? data, WearAdjust adjust, Material? material, RootCharacter? owner);
}

/// <summary>The pet slot while no pet placement is given: it knows the perch and wears nothing.</summary>
public sealed class PetPerch : IPetPlacement
{
    public PetPerch(Animator? animator)
    {
        Perch = FindPerch(animator);
    }

    public Transform? Perch { get; }

    public bool Ready => false;

    public GameObject? Pet => null;

    public PetData? Requested { get; private set; }

    public void Apply(PetData? data, WearAdjust adjust, Material? material, RootCharacter? owner) => Requested = data;

    /// <summary>The left shoulder, else the upper chest, else the chest; none without a humanoid animator.</summary>
    public static Transform? FindPerch(Animator? animator)
    {
        if (animator is not { IsHuman: true })
        {
            return null;
        }
        return animator.GetBoneTransform(HumanBone.LeftShoulder)
            ?? animator.GetBoneTransform(HumanBone.UpperChest)
            ?? animator.GetBoneTransform(HumanBone.Chest);
    }
}
