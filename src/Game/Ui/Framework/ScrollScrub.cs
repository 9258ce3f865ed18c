using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// Turns a scroll view's offset into the pose of two animation states: <see cref="scrollState"/> on layer 0
/// follows the scrolling, <see cref="pullState"/> on layer 1 the pull past the top. The animation controller is
/// kept disabled and evaluated only on change, so its pose is a pure function of the offset. Main thread.
/// </summary>
public class ScrollScrub : Behaviour
{
    public ScrollRect? scroll;
    public float range = 400;
    public float pullRange = 140;
    public string scrollState = "Scroll";
    public string pullState = "Pull";
    public Animator? animator;

    private int scrollStateHash;
    private int pullStateHash;
    private float lastScroll = -1;
    private float lastPull = -1;
    private Action<Vector2>? listener;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        if (animator is not null)
        {
            animator.Enabled = false;
        }
        scrollStateHash = Animator.StringToHash(scrollState);
        pullStateHash = Animator.StringToHash(pullState);
    }

    protected override void OnEnable()
    {
        if (scroll is not null)
        {
            listener ??= _ => RefreshPose();
            scroll.OnValueChanged.AddListener(listener);
        }
        lastScroll = -1;
        lastPull = -1;
        RefreshPose();
    }

    protected override void OnDisable()
    {
        if (scroll is not null && listener is not null)
        {
            scroll.OnValueChanged.RemoveListener(listener);
        }
    }

    public void RefreshPose()
    {
        if (scroll?.Content is not { } content || animator is null)
        {
            return;
        }
        var y = content.AnchoredPosition.Y;
        var s = range > 0 ? Math.Clamp(y / range, 0f, 1f) : 0f;
        var p = pullRange > 0 ? Math.Clamp(-y / pullRange, 0f, 1f) : 0f;
        if (s == lastScroll && p == lastPull)
        {
            return;
        }
        lastScroll = s;
        lastPull = p;
        animator.Enabled = true;
        animator.Play(scrollStateHash, 0, s);
        if (animator.LayerCount > 1)
        {
            animator.SetLayerWeight(1, p > 0 ? 1 : 0);
            animator.Play(pullStateHash, 1, p);
        }
        animator.Update(0);
        animator.Enabled = false;
    }
}
