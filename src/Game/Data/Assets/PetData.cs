using Engine;
using Engine.Core;

namespace Game.Data;

/// <summary>A pet that walks with the character.</summary>
public sealed class PetData : WearData
{
    /// <summary>The template of the pet to spawn.</summary>
    public GameObject? prefab { get; set; }

    /// <summary>The pet's head tilt in degrees while it looks at its owner.</summary>
    public float look { get; set; } = -25;

    public float size { get; set; } = 1;
}
