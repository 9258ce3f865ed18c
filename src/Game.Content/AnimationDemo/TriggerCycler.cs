using Engine;
using Engine.Animation;
using Engine.Core;

namespace Game.Content.AnimationDemo;

/// <summary>Sets an animator trigger every <see cref="Interval"/> seconds, so a one-shot clip keeps being shown.</summary>
public sealed class TriggerCycler : Behaviour
{
    private Animator? animator;
    private float wait;

    public string Trigger { get; set; } = "";

    public float Interval { get; set; } = 2f;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        wait -= Time.DeltaTime;
        if (wait > 0f || animator is null || Trigger.Length == 0)
        {
            return;
        }
        wait = Interval;
        animator.SetTrigger(Trigger);
    }
}
