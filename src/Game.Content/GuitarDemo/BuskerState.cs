using Engine.Animation;
using Morik.StateMachine;

namespace Game.Content.GuitarDemo;

/// <summary>A state of the busker's machine: fades the body into its animator state on entry.</summary>
public class BuskerState : NodeState
{
    /// <summary>The animator state to fade to; none keeps the pose.</summary>
    public string? animation;
    public float fade = 0.2f;

    public override void OnEnter()
    {
        if (!string.IsNullOrEmpty(animation) && GetComponent<Animator>() is { } animator)
        {
            animator.CrossFade(animation, fade);
        }
    }
}
