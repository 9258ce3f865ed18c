using Engine;
using Engine.Core;

namespace Game.Ui.Hud.Controls;

/// <summary>A group of on-screen controls shown by its object's name ("Character", "Car"), told what it controls. Main thread.</summary>
public sealed class InputLayout : Behaviour
{
    /// <summary>What the layout drives now (the character, a vehicle); null when it was shown without one.</summary>
    public GameObject? Target { get; private set; }

    public void SetTarget(GameObject? target) => Target = target;
}
