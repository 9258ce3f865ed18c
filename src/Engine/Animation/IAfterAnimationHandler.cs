namespace Engine.Animation;

/// <summary>
/// A behaviour on an animator's object called once a frame after every animator of the host has written its pose
/// and solved its IK: bones it turns here stay turned for the frame's drawing (crouch, lean, finger poses).
/// Main thread.
/// </summary>
public interface IAfterAnimationHandler
{
    void OnAfterAnimation();
}
