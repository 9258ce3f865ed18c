using Engine;
using Engine.Core;
using Game.Core;

namespace Game.Character;

/// <summary>The info point over a character (name, level, citizen score), redrawn when its values change. Main thread.</summary>
public sealed class InfoPointUI : Behaviour
{
    /// <summary>The display is shown.</summary>
    public bool IsShown => IsActiveAndEnabled && GameObject.ActiveInHierarchy;

    /// <summary>Raised by <see cref="Refresh"/>, so the drawing part can redraw.</summary>
    public event Action? Refreshed;

    /// <summary>Redraws the display from the character's current values.</summary>
    public void Refresh() => SafeRaise.Raise(Refreshed, "[Character] info point refreshed");
}
