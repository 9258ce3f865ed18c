/*
 * Swaps the one pet a model carries. Apply keeps a live pet when the same record comes again and
 * only changes its owner; otherwise it removes the old pet and builds a new one if the slot is
 * ready. The record and pet fields are set together once a build succeeds and cleared together on
 * removal.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Game.Data;
using Game.Pets;

namespace Game.Character.Wearables;

/// <summary>
/// The pet slot of a dressed model: makes the pet from its record's template under the model, sets it on the perch
/// bone and gives it to the owner; taking the pet off detaches and removes it. Main thread.
/// </summary>
public sealed class PetPlacement : IPetPlacement
{
    public const string ObjectName = "wear_pet";

    private readonly Transform root;
    private readonly CharacterPetSetup setup;
    private PetData? worn;
    private PetBase? pet;

    public PetPlacement(Transform root, Animator? animator, CharacterPetSetup? setup)
    {
        ArgumentNullException.ThrowIfNull(root);
        this.root = root;
        this.setup = setup ?? new CharacterPetSetup();
        Perch = PetPerch.FindPerch(animator);
    }

    public Transform? Perch { get; }

    public bool Ready => setup.IsValid && Perch is not null;

    public GameObject? Pet => LivePet?.GameObject;

    /// <summary>The live pet, or none.</summary>
    public PetBase? LivePet => pet is { IsDestroyed: false } p ? p : null;

    public void Apply(PetData? data, WearAdjust adjust, Material? material, RootCharacter? owner)
    {
        // A pet destroyed elsewhere makes LivePet null, so the same record then falls through and
        // is built anew.
        if (data is not null && ReferenceEquals(data, worn) && LivePet is { } same)
        {
            if (!ReferenceEquals(same.Owner, owner))
            {
                same.Detach();
                same.AttachTo(owner);
            }
            return;
        }

        // Removal comes before the checks, so a null record, an unready slot or an unusable
        // template leaves no pet.
        Remove();
        if (data is null || !Ready)
        {
            return;
        }

        if (data.prefab is not { } template)
        {
            Log.Warning($"[Pet] \"{data.name}\" has no model; no pet is shown.");
            return;
        }

        // Parented to the model root; the perch is only passed to SetAnchors below.
        var made = GameObject.Instantiate(template, root);
        made.Name = ObjectName;
        if (made.GetComponent<PetBase>() is not { } component)
        {
            Log.Warning($"[Pet] the model of \"{data.name}\" is no pet; it is removed.");
            // Neither field is set yet, so applying this record again retries the build.
            GameObject.Destroy(made);
            return;
        }

        // Sizes under 0.05 count as 0.05: setup scale 2 with size 0 gives 0.1 per axis.
        made.Transform.LocalScale = Vector3.One * setup.scale * MathF.Max(0.05f, data.size);
        worn = data;
        pet = component;
        component.SetAnchors(made.Transform, Perch, root, setup);
        component.AttachTo(owner);
    }

    private void Remove()
    {
        if (LivePet is { } old)
        {
            old.Detach();
            GameObject.Destroy(old.GameObject);
        }

        pet = null;
        worn = null;
    }
}
