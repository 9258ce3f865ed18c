using System.Numerics;

namespace Game.Data;

/// <summary>Where the character's pet sits on the model: the perch offset and turn in the perch bone's frame. Main thread.</summary>
public sealed class CharacterPetSetup
{
    /// <summary>This kind of character can carry a pet.</summary>
    public bool wears { get; set; }

    /// <summary>Perch offset in the anchor's frame, in metres before the model's scale.</summary>
    public Vector3 position { get; set; }

    /// <summary>Euler angles in degrees of the pet relative to the anchor.</summary>
    public Vector3 rotation { get; set; }

    public float scale { get; set; } = 1f;

    /// <summary>A pet can sit here: the model wears one and its scale is not vanishingly small.</summary>
    public bool IsValid => wears && scale > 0.001f;
}
