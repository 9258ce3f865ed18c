namespace Game.Character.Modules;

/// <summary>What the ledge module is doing with the character.</summary>
public enum LedgeState
{
    Idle = 0,
    Reaching = 1,
    Hanging = 2,
    ClimbingUp = 3,
    LettingGo = 4,
}
