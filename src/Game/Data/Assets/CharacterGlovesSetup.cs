using System.Numerics;

namespace Game.Data;

/// <summary>Where gloves sit on one character model, in the hand bones' space. Main thread.</summary>
public sealed class CharacterGlovesSetup
{
    public bool wears { get; set; } = true;

    /// <summary>The palm's centre from the wrist.</summary>
    public Vector3 position { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation { get; set; }

    /// <summary>The hand's length from the wrist to the finger roots.</summary>
    public float size { get; set; }

    public Quaternion leftTurn { get; set; } = Quaternion.Identity;

    public Quaternion rightTurn { get; set; } = Quaternion.Identity;

    public bool Ready => wears && size > 0.001f;
}
