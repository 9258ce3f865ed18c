using Engine;
using Engine.Core;

namespace Game.Character;

/// <summary>The character's footstep and movement sound; the root tells it once a frame whether it is in water and how fast it goes. Main thread.</summary>
public sealed class MovementSound : Behaviour
{
    /// <summary>The character is in water (swim sounds instead of steps).</summary>
    public bool InWater { get; private set; }

    /// <summary>The speed the sound follows.</summary>
    public float Speed { get; private set; }

    public void SetState(bool inWater, float speed)
    {
        InWater = inWater;
        Speed = float.IsFinite(speed) ? speed : 0f;
    }
}
