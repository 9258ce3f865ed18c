namespace Game.Character.Modules;

/// <summary>What the allocation module does with the body on its assigned object.</summary>
public enum AllocationState
{
    Free = 0,
    SittingDown = 1,
    Seated = 2,
    StandingUp = 3,
}
