using Engine;
using Engine.Core;

namespace Game.Places;

/// <summary>The base of every interactive place of the city. Main thread.</summary>
public abstract class InteractionBase : Behaviour
{
    /// <summary>Ends the local player's use of the place.</summary>
    public abstract void Exit();
}
