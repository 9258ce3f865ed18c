using Engine.Audio;
using Engine.Rendering;
using Game.Effects;

namespace Game.Pets;

/// <summary>How one pet's droppings look and sound (a field of the pet that drops them).</summary>
public sealed class PetDroppingSettings
{
    /// <summary>Shape of the falling dropping; without it nothing is dropped.</summary>
    public Mesh? mesh;

    /// <summary>Material of the falling dropping.</summary>
    public Material? material;

    /// <summary>Uniform scale of the dropping's object.</summary>
    public float size = 0.03f;

    /// <summary>The splat mark left where it lands.</summary>
    public DecalSettings mark = new();

    /// <summary>Landing sounds; one is drawn per landing.</summary>
    public AudioClip[]? splat;
}
