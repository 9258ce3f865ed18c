using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Character.Contracts;
using Game.Core;
using Game.Data;

namespace Game.Character.Wearables;

/// <summary>The character root's outfit: a wearables rig on its body model, dressed from "payload" nodes.</summary>
public sealed class WearOutfit : ICharacterOutfit
{
    public WearOutfit(WearRig rig)
    {
        Rig = rig ?? throw new ArgumentNullException(nameof(rig));
    }

    public WearRig Rig { get; }

    public CharacterData_v2? Character => Rig.Data;

    public void Apply(DataNode payload) => Rig.WearFromNode(payload);

    public float ExtraHeight(Vector3 headPoint) => Rig.HatMeasure(headPoint);

    // Gloves stay on while items are held: the held item's grip is made for a gloved or a bare hand alike.
    public void SetHoldsItems(bool holds)
    {
    }
}

/// <summary>
/// Makes a <see cref="WearOutfit"/> for a body model; the model's accessory records come from the character record,
/// or from <see cref="ModelSetup"/> when the content knows the model better (a procedural person has no record).
/// </summary>
public sealed class WearOutfitFactory : ICharacterOutfitFactory
{
    public Func<Transform, CharacterOffsetSetup?>? ModelSetup { get; set; }

    /// <summary>What a character wears when its data lists nothing: a "prob" node.</summary>
    public Func<DataNode>? DefaultWear { get; set; }

    public ICharacterOutfit Create(Transform model, Animator? animator, CharacterData_v2? record, RootCharacter owner)
    {
        var setup = ModelSetup?.Invoke(model);
        return new WearOutfit(new WearRig(model, animator, record, setup) { Owner = owner });
    }

    /// <summary>
    /// The pet the player put on while its character has no record to keep it in (the city's own person); null when
    /// none was chosen, so the default outfit's stands.
    /// </summary>
    public string? OwnPet { get; set; }

    /// <summary>The snapshot the owner publishes: its record's worn items, or the default outfit when it lists none.</summary>
    public DataNode OwnWear(CharacterData_v2? record)
    {
        var snapshot = record?.SaveSnapshot();
        if (snapshot is not null && snapshot.Has("prob"))
        {
            return snapshot;
        }
        snapshot = DefaultWear?.Invoke() is { } wear ? DataNode.FromJson(wear.ToString()) : new DataNode();
        snapshot.Child("character").SetString(record?.name ?? "");
        if (record is null && OwnPet is { } pet)
        {
            snapshot.Child("prob").Child(WearRig.PetSlot).Child("selected").SetString(pet);
        }
        return snapshot;
    }
}
