using Game.Core;

namespace Game.Character.Contracts;

/// <summary>An interactive area a character can stand in. Main thread.</summary>
public interface IInteractiveArea
{
    /// <summary>The shared scene object of the area, or null.</summary>
    UniversalStaticGameObject? StaticObject { get; }
}
