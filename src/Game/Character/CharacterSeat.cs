using Engine;
using Engine.Core;

namespace Game.Character;

/// <summary>A seat a character can occupy (a vehicle's, a bench's); who sits there is the character's business. Main thread.</summary>
public sealed class CharacterSeat : Behaviour
{
    /// <summary>A seat of a vehicle: its vertical input comes from the up and down arrows.</summary>
    public bool InVehicle { get; set; } = true;
}
