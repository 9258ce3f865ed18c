using System.Numerics;

namespace Game.Data;

/// <summary>Where shoes sit on one character model, in the foot bones' space. Main thread.</summary>
public sealed class CharacterShoesSetup
{
    public bool wears { get; set; } = true;

    /// <summary>The heel's seat below the ankle.</summary>
    public Vector3 position { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation { get; set; }

    /// <summary>The foot's width, height and length.</summary>
    public Vector3 size { get; set; }

    public float footScale { get; set; } = 1;

    public Quaternion leftTurn { get; set; } = Quaternion.Identity;

    public Quaternion rightTurn { get; set; } = Quaternion.Identity;

    public Vector3 leftToePosition { get; set; }

    public Vector3 rightToePosition { get; set; }

    public Quaternion leftToeRotation { get; set; } = Quaternion.Identity;

    public Quaternion rightToeRotation { get; set; } = Quaternion.Identity;

    public bool Ready => wears && size.X > 0.001f && size.Y > 0.001f && size.Z > 0.001f;
}
