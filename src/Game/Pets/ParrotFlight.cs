namespace Game.Pets;

/// <summary>The leg of a parrot's flight while it is off the perch.</summary>
public enum ParrotFlight
{
    Circling = 0,
    ToSpot = 1,
    Returning = 2,
}
