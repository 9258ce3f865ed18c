/*
 * Moves the scroll view's normalized position in a coroutine and refreshes two optional buttons as
 * that position changes. ScrollByPercent works out a clamped target and starts Step, which writes
 * the position frame by frame. While a button is assigned, each change the view reports comes back
 * through the listener to RefreshButtons. Position and SetPosition hide the axis, so `horizontal`
 * should not change during a step.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Framework;

/// <summary>
/// Scrolls a scroll view by a fraction of its range in an eased step, and keeps a towards-start and a towards-end
/// button interactable only while there is room that way. Sits on the scroll view's object. Main thread.
/// </summary>
public class PercentScroll : Behaviour
{
    public ScrollRect? scrollView;
    public float scrollDuration = 0.3f;
    public bool horizontal = true;
    public bool running;
    public float mul = 1;
    public AnimationCurve curve = new(Array.Empty<Keyframe>());
    public Selectable? towardsStart;
    public Selectable? towardsEnd;

    private Coroutine? animation;
    private Action<Vector2>? listener;

    protected override void Awake() => scrollView ??= GetComponent<ScrollRect>();

    protected override void OnEnable()
    {
        if (towardsStart is null && towardsEnd is null)
        {
            return;
        }
        if (scrollView is not null)
        {
            // The delegate is kept in a field because OnDisable must hand the very same one to
            // RemoveListener.
            listener ??= _ => RefreshButtons();
            scrollView.OnValueChanged.AddListener(listener);
        }
        RefreshButtons();
    }

    protected override void OnDisable()
    {
        if (scrollView is not null && listener is not null)
        {
            scrollView.OnValueChanged.RemoveListener(listener);
        }
    }

    /// <summary>Makes each button interactable exactly while the view can still scroll its way.</summary>
    public void RefreshButtons()
    {
        if (scrollView?.Content is not { } content)
        {
            return;
        }
        var frame = scrollView.ViewRect;
        var extent = horizontal ? content.Rect.Width - frame.Rect.Width : content.Rect.Height - frame.Rect.Height;
        // The vertical position is inverted, so progress 0 is where the raw value is 1.
        var progress = horizontal ? scrollView.HorizontalNormalizedPosition : 1 - scrollView.VerticalNormalizedPosition;
        // Content must exceed the view by more than one unit; otherwise both buttons go off.
        var scrollable = extent > 1;
        if (towardsStart is not null)
        {
            // The margins absorb rounding near the ends: at progress 0.995 this button is on and
            // the other off.
            towardsStart.Interactable = scrollable && progress > 0.01f;
        }
        if (towardsEnd is not null)
        {
            towardsEnd.Interactable = scrollable && progress < 0.99f;
        }
    }

    /// <summary>Scrolls by <see cref="mul"/> × <paramref name="fraction"/> of the normalized range, eased.</summary>
    public void ScrollByPercent(float fraction)
    {
        if (scrollView is null)
        {
            return;
        }
        if (animation is not null)
        {
            // A stopped step never reaches its own clean-up, so it is done here. The new target
            // counts from where the old step had got to.
            StopCoroutine(animation);
            animation = null;
            running = false;
        }
        // From 0.5 with mul 1, a fraction of 0.25 gives 0.75 and 0.8 stops at 1.
        var target = Math.Clamp(Position() + mul * fraction, 0f, 1f);
        if (IsActiveAndEnabled)
        {
            animation = StartCoroutine(Step(target));
        }
    }

    private float Position() => horizontal ? scrollView!.HorizontalNormalizedPosition : scrollView!.VerticalNormalizedPosition;

    private void SetPosition(float value)
    {
        if (horizontal)
        {
            scrollView!.HorizontalNormalizedPosition = value;
        }
        else
        {
            scrollView!.VerticalNormalizedPosition = value;
        }
    }

    private IEnumerator Step(float target)
    {
        running = true;
        var start = Position();
        var elapsed = 0f;
        while (elapsed < scrollDuration)
        {
            elapsed += Time.UnscaledDeltaTime;
            var f = scrollDuration > 0 ? Math.Clamp(elapsed / scrollDuration, 0f, 1f) : 1f;
            SetPosition(start + (target - start) * curve.Evaluate(f));
            yield return null;
        }
        // Lands exactly on the target whatever the curve returns at 1, and is the whole move when
        // the duration is 0.
        SetPosition(target);
        running = false;
        animation = null;
    }
}
