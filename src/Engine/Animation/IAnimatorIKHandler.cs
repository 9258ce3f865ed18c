namespace Engine.Animation;

/// <summary>
/// A behaviour on a humanoid animator's object that sets IK goals: called in the animation pass once for each
/// layer with IK asked for, after the pose is made and before the IK is solved (the goals of all such layers are
/// solved together). Main thread.
/// </summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}
