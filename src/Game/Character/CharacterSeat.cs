using Engine;
using Engine.Core;

namespace Game.Character;

/// <summary>One place to sit (in a vehicle, on a bench, at a workplace) with the limb targets of whoever sits there. Main thread.</summary>
public sealed class CharacterSeat : Behaviour
{
    /// <summary>The seat's number within its vehicle or place; sent in the seat calls.</summary>
    public byte seatId;

    /// <summary>Where the seated body goes and how it is turned.</summary>
    public Transform? bodyHelper;

    /// <summary>The limb targets of this seat.</summary>
    public List<CharacterIKHelper> ikHelpers = new();

    /// <summary>The character bound to the seat, or null.</summary>
    public RootCharacter? Occupant { get; set; }

    /// <summary>A seat of a vehicle: its vertical input comes from the up and down arrows.</summary>
    public bool InVehicle { get; set; } = true;
}
