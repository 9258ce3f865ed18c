namespace Engine.Animation;

/// <summary>
/// A behaviour on an animator's object that sets IK goals: called in the animation pass once for each layer
/// with IK asked for, after the pose is made and before the IK is solved. Main thread.
/// </summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}
