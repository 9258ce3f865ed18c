using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Content.Humanoid;

namespace Game.Content.TestScene;

/// <summary>
/// Shows a <see cref="TestWalker"/>'s walk on the character model it carries: the model's animator gets the
/// walk's speed, whether it stands on the ground, and a jump trigger when a jump starts. The walker moves the
/// body itself, so the model's root motion stays off.
/// </summary>
public sealed class WalkerAnimation : Behaviour
{
    private TestWalker? walker;
    private float shownSpeed;

    public Animator? Model { get; set; }

    /// <summary>The animator's "speed" for the walker's full speed (1 runs).</summary>
    public float FullSpeed { get; set; } = 1f;

    protected override void Awake()
    {
        walker = GetComponent<TestWalker>();
        if (walker is not null)
        {
            walker.Jumped += OnJumped;
        }
    }

    protected override void OnDestroy()
    {
        if (walker is not null)
        {
            walker.Jumped -= OnJumped;
        }
    }

    protected override void LateUpdate()
    {
        if (walker is null || Model is not { } animator || !EngineObject.IsAlive(animator))
        {
            return;
        }
        animator.ApplyRootMotion = false;
        // Eased a little, so that starting and stopping blend through the walk.
        shownSpeed += (walker.SpeedFraction * FullSpeed - shownSpeed) * MathX.Clamp01(10f * Time.DeltaTime);
        animator.SetFloat(HumanoidController.Speed, shownSpeed);
        animator.SetBool(HumanoidController.Grounded, walker.IsGrounded);
    }

    private void OnJumped() => Model?.SetTrigger(HumanoidController.Jump);
}
