namespace Game.Character.Modules;

/// <summary>Blending onto seats and falling flat. Its place in the module list (index 4) and its hooks are fixed; its steps come with the behaviour itself. Main thread.</summary>
public sealed class SeatFallBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 4;

    public SeatFallBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>What the module shows is seen on every client, so its frame hooks run on copies too.</summary>
    public override bool RunsOnCopies() => true;

    /// <summary>True while its state is not idle; nothing has started it until the module's behaviour is filled in.</summary>
    public override bool IsInControl() => Busy;

    /// <summary>The module holds the body (set by the module's own steps).</summary>
    internal bool Busy { get; set; }

    /// <summary>The character is about to be bound to a seat.</summary>
    public void OnSeating(Contracts.IVehicleRoot vehicle, CharacterSeat seat)
    {
    }

    /// <summary>Whether the module keeps the body where it is when the character leaves this seat (it blends it off itself).</summary>
    public bool KeepsBodyOnExit(Contracts.IVehicleRoot? vehicle, CharacterSeat? seat) => false;
}
