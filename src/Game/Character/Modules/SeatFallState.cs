namespace Game.Character.Modules;

/// <summary>What the seat-and-fall module does with the body.</summary>
public enum SeatFallState
{
    Free = 0,

    /// <summary>Blending onto a seat's body anchor.</summary>
    Entering = 1,

    /// <summary>Thrown off and falling flat.</summary>
    FlatFall = 2,

    /// <summary>On the seat, the blend done: held at the anchor while the vehicle moves.</summary>
    Seated = 3,
}
