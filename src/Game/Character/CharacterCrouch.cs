using Engine;
using Engine.Core;

namespace Game.Character;

/// <summary>The crouch pose of a body: how far (0..1) the body is lowered after the animation. Main thread.</summary>
public sealed class CharacterCrouch : Behaviour
{
    /// <summary>The pose weight, 0 standing, 1 fully crouched.</summary>
    public float weight;
}
