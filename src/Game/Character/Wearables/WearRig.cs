using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Game.Core;
using Game.Data;

namespace Game.Character.Wearables;

/// <summary>
/// Dresses one character model: reads what is worn in each of the seven slots and how it is adjusted from the
/// character's data node, loads each item's record and hands it to the slot's placement. Lives as long as the model;
/// the objects it makes are children of the model's bones. Main thread.
/// </summary>
public sealed class WearRig
{
    public const string Clothes = "character_clothes";
    public const string Hat = "character_hat";
    public const string Glasses = "character_glasses";
    public const string Watch = "character_watch";
    public const string Gloves = "character_gloves";
    public const string Shoes = "character_shoes";
    public const string PetSlot = "character_pet";

    public static readonly string[] SlotKeys = [Clothes, Hat, Glasses, Watch, Gloves, Shoes, PetSlot];

    public ClothesPlacement ClothesPlacement { get; }
    public HatPlacement HatPlacement { get; }
    public GlassesPlacement GlassesPlacement { get; }
    public WatchPlacement WatchPlacement { get; }
    public GlovesPlacement GlovesPlacement { get; }
    public ShoesPlacement ShoesPlacement { get; }
    public IPetPlacement PetPlacement { get; }

    private GlovesData? gloves;
    private WearAdjust glovesAdjust;
    private Material? glovesMaterial;
    private bool glovesFlag = true;

    /// <param name="setup">The model's accessory records; the character record's own when none is given.</param>
    public WearRig(Transform root, Animator? animator, CharacterData_v2? data, CharacterOffsetSetup? setup = null, IPetPlacement? pet = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        Data = data;
        if (animator is { IsHuman: true })
        {
            Anchor = animator.GetBoneTransform(HumanBone.Chest) ?? animator.GetBoneTransform(HumanBone.Spine);
        }
        var s = setup ?? data?.bodySetup ?? new CharacterOffsetSetup();
        ClothesPlacement = new ClothesPlacement(root);
        HatPlacement = new HatPlacement(root, animator, s.hat);
        GlassesPlacement = new GlassesPlacement(root, animator, s.glasses);
        WatchPlacement = new WatchPlacement(root, animator, s.watch);
        GlovesPlacement = new GlovesPlacement(root, animator, s.gloves);
        ShoesPlacement = new ShoesPlacement(root, animator, s.shoes);
        PetPlacement = pet ?? new PetPlacement(root, animator, s.pet);
    }

    public CharacterData_v2? Data { get; set; }

    public RootCharacter? Owner { get; set; }

    /// <summary>The body anchor: the chest bone, else the spine; none without a humanoid animator.</summary>
    public Transform? Anchor { get; set; }

    public GameObject? Pet => PetPlacement.Pet;

    /// <summary>The material accessories fall back to and clothes are made from; the body's own when none.</summary>
    public Material? Material { get; set; }

    /// <summary>True wears the stored gloves; false takes them off while keeping them to wear again.</summary>
    public bool GlovesFlag
    {
        get => glovesFlag;
        set
        {
            if (value == glovesFlag)
            {
                return;
            }
            glovesFlag = value;
            GlovesPlacement.Apply(value ? gloves : null, glovesAdjust, glovesMaterial);
        }
    }

    /// <summary>The record of <paramref name="name"/> in a slot, or none (an unsafe name is refused and logged).</summary>
    public static WearData? LoadWear(string slotKey, string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        return WearNames.PathOf(slotKey, name) is { } path ? Assets.Load<WearData>(path) : null;
    }

    /// <summary>"prob" → slot → "selected" of a data node; "" when any step is missing.</summary>
    public static string SelectedWear(DataNode? node, string slotKey) =>
        SlotNode(node, slotKey) is { } slot && slot.Has("selected") ? slot.Child("selected").GetString("") : "";

    public static string SelectedWear(CharacterData_v2? data, string slotKey) => SelectedWear(data?.StateNode, slotKey);

    public static WearAdjust ReadWearAdjust(DataNode? node, string slotKey) => WearAdjust.FromNode(SlotNode(node, slotKey));

    public static WearAdjust ReadWearAdjust(CharacterData_v2? data, string slotKey) => ReadWearAdjust(data?.StateNode, slotKey);

    // Reads only: Child would add the missing keys to a node that may be someone else's data.
    private static DataNode? SlotNode(DataNode? node, string slotKey)
    {
        if (node is null || !node.Has("prob"))
        {
            return null;
        }
        var prob = node.Child("prob");
        return prob.Kind == DataNode.KindObject && prob.Has(slotKey) ? prob.Child(slotKey) : null;
    }

    /// <summary>
    /// Wears every slot from a data node. A slot with no name, an unknown name or an unsafe one is taken off, so a
    /// copy always shows what the owner's data lists now.
    /// </summary>
    public void WearFromNode(DataNode? node)
    {
        foreach (var slot in SlotKeys)
        {
            var name = SelectedWear(node, slot);
            var adjust = ReadWearAdjust(node, slot);
            var record = LoadWear(slot, name);
            if (record is null && name.Length > 0 && WearNames.IsSafe(name))
            {
                Log.Warning($"{WearNames.Tag} no record \"props/{slot}/{name}\"; the slot is left empty.");
            }
            WearItem(slot, record, adjust, Material);
        }
    }

    public void WearItem(string slotKey, WearData? record, WearAdjust adjust, Material? material)
    {
        switch (slotKey)
        {
            case Clothes:
                ClothesPlacement.Apply(record as ClothesData, material);
                break;
            case Hat:
                HatPlacement.Apply(record as HatData, adjust, material);
                break;
            case Glasses:
                GlassesPlacement.Apply(record as GlassesData, adjust, material);
                break;
            case Watch:
                WatchPlacement.Apply(record as WatchData, adjust, material);
                break;
            case Gloves:
                gloves = record as GlovesData;
                glovesAdjust = adjust;
                glovesMaterial = material;
                GlovesPlacement.Apply(glovesFlag ? gloves : null, adjust, material);
                break;
            case Shoes:
                ShoesPlacement.Apply(record as ShoesData, adjust, material);
                break;
            case PetSlot:
                PetPlacement.Apply(record as PetData, adjust, material, Owner);
                break;
        }
    }

    public bool CanWear(string slotKey) => slotKey switch
    {
        Clothes => ClothesPlacement.RendererCount > 0,
        Hat => HatPlacement.Ready,
        Glasses => GlassesPlacement.Ready,
        Watch => WatchPlacement.Ready,
        Gloves => GlovesPlacement.Ready,
        Shoes => ShoesPlacement.Ready,
        PetSlot => PetPlacement.Ready,
        _ => false,
    };

    /// <summary>The objects a slot put on the model: the bone pieces of gloves and shoes, the holder of the others.</summary>
    public void CollectWornParts(string slotKey, List<Transform> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        switch (slotKey)
        {
            case Gloves:
                into.AddRange(GlovesPlacement.BoneObjects.Select(o => o.Transform));
                return;
            case Shoes:
                into.AddRange(ShoesPlacement.BoneObjects.Select(o => o.Transform));
                return;
        }
        var holder = slotKey switch
        {
            Hat => HatPlacement.Holder,
            Glasses => GlassesPlacement.Holder,
            Watch => WatchPlacement.Holder,
            PetSlot => PetPlacement.Perch,
            _ => null,
        };
        if (holder is not null)
        {
            into.Add(holder);
        }
    }

    public bool TryGetGlassesPoint(out Vector3 point, out float width) => GlassesPlacement.TryGetPoint(out point, out width);

    /// <summary>How far the worn hat's top reaches above <paramref name="point"/>; 0 without a hat.</summary>
    public float HatMeasure(Vector3 point) => HatPlacement.TryGetPoint(out var top) ? MathF.Max(0, top.Y - point.Y) : 0f;
}
