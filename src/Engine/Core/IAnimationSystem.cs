namespace Engine.Core;

/// <summary>Evaluated once a frame after the late calls, before the after-all-updates hooks. Main thread.</summary>
public interface IAnimationSystem
{
    void Evaluate(float dt);
}
