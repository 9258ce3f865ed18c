namespace Engine.Animation;

/// <summary>
/// A behaviour on an animator's object that takes the root motion itself: while one is there the animator does
/// not move its object but calls this once a frame, with <see cref="Animator.DeltaPosition"/> and
/// <see cref="Animator.DeltaRotation"/> set. Main thread.
/// </summary>
public interface IAnimatorMoveHandler
{
    void OnAnimatorMove();
}
