namespace Game.Character.Modules;

/// <summary>Where a throw stands: nothing, the aim, or the throw itself until its pose ends.</summary>
public enum ThrowPhase
{
    Idle = 0,
    Aiming = 1,
    Throwing = 2,
}
