namespace Game.Character;

/// <summary>The character actions the owner's game-pad buttons start.</summary>
public enum CharacterAction
{
    /// <summary>Crouch or stand up ("x", or the "crouch" control).</summary>
    Crouch = 0,

    /// <summary>Hold to aim a throw, let go to throw ("circle", or the "throwItem" control).</summary>
    Throw = 1,

    /// <summary>Take out or put away the phone ("tris").</summary>
    Phone = 2,
}
