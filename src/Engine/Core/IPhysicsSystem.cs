namespace Engine.Core;

/// <summary>
/// Stepped once per fixed step; <see cref="DeliverEvents"/> follows each step so contact and trigger calls
/// reach components on the main thread before that step's fixed-step calls.
/// </summary>
public interface IPhysicsSystem
{
    void Step(float dt);

    void DeliverEvents();
}
